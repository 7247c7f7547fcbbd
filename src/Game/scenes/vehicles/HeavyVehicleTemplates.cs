using Engine;

namespace Game.Scenes.Vehicles;

/// <summary>The tank, the two walkers and the robot car with what they take from the pool while driven.</summary>
public static class HeavyVehicleTemplates
{
    public static void Register(Catalogue.Builder catalogue)
    {
        TankTemplates.Register(catalogue);
        MechTemplates.Register(catalogue);
        RobotCarTemplates.Register(catalogue);
    }
}
