using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>The car form of the transforming robot: always enterable, never animated, and it drowns its hero deep down.</summary>
public class DrivableCarForTransformer : DrivableCar
{
    public const float DamagePerDrow = 10f;
    public const float waterDepth = -14f;

    public override VehicleType GetVehicleType() => VehicleType.Car;
    public override bool HasEnterAnimation() => false;
    public override bool HasExitAnimation() => false;
    public override bool IsControlsPlayerAnimations() => true;
    /// <summary>
    /// The hero's own car form is taken by the transformation, never by a request; an NPC robot's car (one carrying
    /// a <see cref="CarTransformer"/>) must not be taken either, so no request gets in.
    /// </summary>
    public override bool IsAbleToEnter() => !IsTransformerCar;

    /// <summary>Health is not refilled: the car carries the robot's.</summary>
    public override void Init()
    {
        if (VehicleControllerPrefab == null)
        {
            Log.Error(LogTag, Name + " DrivableVehicle is missing VehicleControllerPrefab");
            return;
        }
        GetVehicleStatus()?.Initialization(false);
        ApplyCenterOfMass(VehiclePoints.CenterOfMass);
        ChangeBodyColor(BodyRenderers);
        if (WaterSensor.IsAlive()) WaterSensor!.Init();
    }

    protected override void FixedUpdate()
    {
        float height = VehicleSpecificPrefab != null ? VehicleSpecificPrefab.MaxHeight : 2f;
        if (CurrentDriver is { IsPlayer: true } driver && Transform.Position.Y + height * 0.5f < waterDepth)
            driver.OnHit(DamageType.Water, null, DamagePerDrow * Time.DeltaTime, Vector3.Zero, Vector3.Zero, 0f);
        base.FixedUpdate();
    }
}
