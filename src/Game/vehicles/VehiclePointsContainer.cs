using Engine;

namespace Game.Vehicle;

/// <summary>
/// A vehicle's points. Doors by index: 0 on the vehicle's left (−x) side, 1 on its right, 2 where a pulled-out
/// driver is put, 3 where the hero stands for a forced entry, 4 where a dead driver falls.
/// </summary>
[Serializable]
public sealed class VehiclePointsContainer
{
    public Transform? CenterOfMass;
    public Transform? DriverPosition;
    public Transform? TrafficDriverPosition;
    public Transform[] EnterFromPositions = [];
    public Transform? JumpOutPosition;
    /// <summary>What the camera follows while the vehicle is driven, when not the vehicle itself: above a big one, so the view clears its top.</summary>
    public Transform? CameraTarget;
}
