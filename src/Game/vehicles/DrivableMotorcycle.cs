/*
 * Runs a two-wheeler on top of the shared vehicle base, mainly by deciding when its body may roll.
 * Drive attaches the hero's controller through the base and then freezes the roll; throwing an NPC
 * rider, or returning the bike to the pool, frees it again and resets the inertia. SetDummyDriver
 * seats an NPC and subscribes to its damage event, and both that event and hard collisions end in
 * ThrowRider.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>The motorcycle: it leans into turns, can be mounted at any speed, and anything that hurts its rider throws the rider off.</summary>
public class DrivableMotorcycle : DrivableVehicle
{
    public const float DamageForDropMultipler = 0.003f;
    /// <summary>A signed impact above this throws a seated NPC rider.</summary>
    public const float RiderDropImpact = 10f;

    public BikeTrigger? BikeTrigger;
    [NonSerialized] Animator? bikeAnimator;
    [NonSerialized] PoolEventProcessor.PoolEvent? onReturn;
    [NonSerialized] PoolEventProcessor.PoolEvent? onRiderReturn;
    [NonSerialized] HitEntity.ApplyDamage? onRiderDamage;
    /// <summary>
    /// Held apart from DummyDriver, which the base sets to null in its own callback when the rider
    /// returns to the pool; ForgetRider still needs the status to unsubscribe.
    /// </summary>
    [NonSerialized] DriverStatus? subscribedRider;

    public Animator? animator => bikeAnimator.IsAlive() ? bikeAnimator : bikeAnimator = GetComponentInChildren<Animator>(true);

    public override VehicleType GetVehicleType() => VehicleType.Motorbike;

    /// <summary>
    /// Replaces the base test, so speed does not matter: entry is refused only when the bike is
    /// deep and a live sensor also reports water.
    /// </summary>
    public override bool IsAbleToEnter() => !DeepInWater || !(WaterSensor.IsAlive() && WaterSensor!.InWater);

    public override void Init()
    {
        GetVehicleStatus()?.Initialization(true);
        ChangeBodyColor(BodyRenderers);
        // Undoes the box inertia and any roll freeze before the pooled copy is used again.
        PoolManager.Instance.AddBeforeReturnEvent(GameObject, onReturn ??= _ =>
        {
            MainRigidbody?.ResetInertiaTensor();
            ConstraintsSetup(false);
        });
        ApplyCenterOfMassFree();
    }

    /// <summary>
    /// Lifts the constraints while mass centre and inertia are written, then puts back whatever was
    /// set before.
    /// </summary>
    void ApplyCenterOfMassFree()
    {
        var body = MainRigidbody;
        var kept = body?.Constraints ?? RigidbodyConstraints.None;
        if (body != null) body.Constraints = RigidbodyConstraints.None;
        ApplyCenterOfMass(VehiclePoints.CenterOfMass);
        if (body != null) body.Constraints = kept;
    }

    public override void ApplyStabilization(float force) { }

    public override void ConstraintsSetup(bool isIn)
    {
        // Assigns the whole constraint set, so any other frozen axis is released too.
        if (MainRigidbody is { } body) body.Constraints = isIn ? RigidbodyConstraints.FreezeRotationZ : RigidbodyConstraints.None;
    }

    public override void Drive(Player driver)
    {
        base.Drive(driver);
        // These steps run even when the base returned early because a controller was already
        // attached.
        ApplyCenterOfMass(VehiclePoints.CenterOfMass);
        ConstraintsSetup(true);
        if (!BikeTrigger.IsAlive()) return;
        BikeTrigger!.Enabled = true;
        BikeTrigger.Init();
    }

    public override void GetOut()
    {
        base.GetOut();
        if (BikeTrigger.IsAlive()) BikeTrigger!.Enabled = false;
    }

    /// <summary>The lean: the roll moves toward half a degree per unit of steering.</summary>
    public override void SteerStabilization(float steer)
    {
        var t = Transform;
        var e = t.Rotation.EulerAngles();
        // Steering 30 aims at -15 degrees; a 0.02 s step covers 0.3 of the way, so from 0 the roll
        // reaches -4.5. The clamp stops steps longer than 1/15 s from overshooting.
        float z = Mathf.LerpAngle(e.Z, -0.5f * steer, System.Math.Clamp(15f * Time.DeltaTime, 0f, 1f));
        t.Rotation = Quaternions.Euler(e.X, e.Y, z);
    }

    public override void StopVehicle()
    {
        // Also runs each time the vehicle is enabled, through the base's OnEnable.
        foreach (var wheel in WheelsBelow())
        {
            wheel.MotorTorque = 0f;
            wheel.BrakeTorque = 400f;
        }
        if (MainRigidbody is { IsKinematic: false } body) body.Velocity = Vector3.Zero;
    }

    public override Vector3 GetExitPosition(bool toLeft)
    {
        var doors = VehiclePoints.EnterFromPositions;
        // Door 0 is the left one here, the reverse of the base.
        int index = toLeft ? 0 : 1;
        return index < doors.Length && doors[index].IsAlive() ? doors[index].Position : Transform.Position;
    }

    /// <summary>
    /// Unlike the base, one blocked side is not enough: the result is true only when both rays hit,
    /// and the upward offset then replaces any door offset.
    /// </summary>
    public override bool IsDoorBlockedOffset(int blockedLayerMask, Transform driver, out Vector3 offset, bool horizontalCheckOnly)
    {
        offset = Vector3.Zero;
        float height = VehicleSpecificPrefab != null ? VehicleSpecificPrefab.MaxHeight : 2f;
        var t = Transform;
        var origin = t.Position + t.Up * height * 0.5f;
        var doors = VehiclePoints.EnterFromPositions;
        bool left = Physics.Raycast(origin, -t.Right, ExitLeftMinDistance, blockedLayerMask);
        bool right = Physics.Raycast(origin, t.Right, ExitRightMinDistance, blockedLayerMask);
        if (left && doors.Length > 0 && doors[0].IsAlive()) offset = doors[0].Position - driver.Position;
        if (right && doors.Length > 1 && doors[1].IsAlive()) offset = doors[1].Position - driver.Position;
        if (left && right) offset = Vectors.Up * ExitUpMinDistance;
        return left && right;
    }

    public override void SetDummyDriver(DummyDriver? driver)
    {
        base.SetDummyDriver(driver);
        if (driver == null) return;
        subscribedRider = driver.DriverStatus;
        if (subscribedRider != null) subscribedRider.DamageEvent += onRiderDamage ??= OnDriverStatusDamageEvent;
        PoolManager.Instance.AddBeforeReturnEvent(driver.GameObject, onRiderReturn ??= ForgetRider);
    }

    void ForgetRider(GameObject _)
    {
        if (subscribedRider != null && onRiderDamage != null) subscribedRider.DamageEvent -= onRiderDamage;
        subscribedRider = null;
        // With the hero's controller attached, the roll must stay frozen.
        if (AttachedController != null) return;
        ConstraintsSetup(false);
        MainRigidbody?.ResetInertiaTensor();
    }

    public override void OnDriverStatusDamageEvent(float damage, HitEntity? owner)
    {
        var rider = DummyDriver;
        // Damage without an owner leaves the rider seated.
        if (!rider.IsAlive() || owner == null) return;
        var at = rider!.DriverStatus != null ? rider.DriverStatus.Transform.Position : rider.Transform.Position;
        var direction = owner.Transform.Position - at;
        // An owner at the rider's own position gives no push instead of NaN; the rider is still
        // thrown.
        direction = direction.LengthSquared() > 1e-10f ? Vector3.Normalize(direction) : Vector3.Zero;
        // Pushes away from the owner: 100 damage gives a push of length 0.3.
        ThrowRider(owner, -direction * damage * DamageForDropMultipler);
    }

    /// <summary>
    /// Callers must first check that DummyDriver is alive.
    /// </summary>
    void ThrowRider(HitEntity? disturber, Vector3 push)
    {
        var rider = DummyDriver!;
        rider.DropRagdoll(disturber, push, !rider.DriverDead, false, 0f);
        ConstraintsSetup(false);
        MainRigidbody?.ResetInertiaTensor();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        base.OnCollisionEnter(collision);
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        float a = ContactSign.ImpactSpeed(collision.RelativeVelocity, contact.Normal);
        if (AttachedController is MotorcycleController controller) controller.DropFromSpeed(a);
        var disturber = collision.GameObject.GetComponent<VehicleStatus>()?.GetVehicleDriver();
        // The sign counts here, while the base damages by absolute size: 12 throws the rider, -12
        // does not.
        if (a > RiderDropImpact && DummyDriver.IsAlive()) ThrowRider(disturber, contact.Normal);
    }
}
