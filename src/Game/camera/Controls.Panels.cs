/*
 * Maps a vehicle type to a control set and hands panel switches to ControlsPanelManager, whose
 * Instance getter throws if no manager is found.
 */
using Game.Vehicle;

namespace Game.Cameras;

/// <summary>The panel side of the controls: which on-screen control set is open.</summary>
public static partial class Controls
{
    public static void SetControlsByVehicle(VehicleType vehicleType)
    {
        ControlsType kind = vehicleType switch
        {
            VehicleType.Car => ControlsType.Car,
            VehicleType.Motorbike => ControlsType.Moto,
            VehicleType.Bicycle => ControlsType.Bike,
            VehicleType.Tank => ControlsType.Tank,
            VehicleType.Copter => ControlsType.Copter,
            VehicleType.Mech => ControlsType.Mech,
            _ => ControlsType.None,
        };
        // A vehicle type without a mapping leaves the current panel open instead of asking the
        // manager for a None panel.
        if (kind != ControlsType.None) SetControlsByType(kind);
    }

    public static void SetControlsByType(ControlsType controlsType) => ControlsPanelManager.Instance.SwitchPanel(controlsType);

    public static void SetControlsSubPanel(ControlsType controlsType, int index) => ControlsPanelManager.Instance.SwitchSubPanel(controlsType, index);
}
