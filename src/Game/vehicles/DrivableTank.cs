using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.Vehicle;

/// <summary>The tank: two tracks of wheel colliders, a turret on a hinge and a main gun taken from the pool while driven.</summary>
public class DrivableTank : DrivableVehicle
{
    public const float RunOverDamage = 100f;

    public TankGunController? GunController;
    public WheelCollider[] WheelCollidersLeft = [];
    public WheelCollider[] WheelCollidersRight = [];
    public Transform[] WheelTransformsLeft = [];
    public Transform[] WheelTransformsRight = [];
    public Transform[] UselessGearTransformsLeft = [];
    public Transform[] UselessGearTransformsRight = [];
    public Transform[] TrackBoneTransformsLeft = [];
    public Transform[] TrackBoneTransformsRight = [];
    public Renderer? TrackObjectLeft;
    public Renderer? TrackObjectRight;
    public Transform? ExhaustGasPoint;
    public Transform? Tower;
    public Transform? MainGun;
    public Transform? MainGunOut;
    [NonSerialized] TankGunController? gun;
    [NonSerialized] PoolEventProcessor.PoolEvent? deInitGun;

    /// <summary>The gun taken while driven; none otherwise.</summary>
    public TankGunController? TakenGun => gun;

    public override VehicleType GetVehicleType() => VehicleType.Tank;
    public override bool HasEnterAnimation() => false;
    public override bool HasExitAnimation() => false;
    public override bool IsControlsPlayerAnimations() => false;

    /// <summary>A tank an autopilot drives is taken only once its crew has left or died.</summary>
    public override bool IsAbleToEnter()
    {
        if (!base.IsAbleToEnter()) return false;
        var autopilot = GetComponentInChildren<Autopilot>(true);
        return autopilot == null || autopilot.DriverExit || autopilot.DriverWasKilled;
    }

    public override void Drive(Player driver)
    {
        base.Drive(driver);
        if (GunController == null || gun.IsAlive()) return;
        var pool = PoolManager.Instance;
        gun = pool.GetFromPool(GunController);
        pool.AddBeforeReturnEvent(gun.GameObject, deInitGun ??= o => o.GetComponent<TankGunController>()?.DeInit());
        gun.Transform.SetParent(Transform, false);
        gun.Transform.LocalPosition = Vector3.Zero;
        gun.Transform.LocalRotation = Quaternion.Identity;
        gun.Init(this, driver);
    }

    public override void GetOut()
    {
        base.GetOut();
        ReturnGun();
    }

    public override void DeInit()
    {
        base.DeInit();
        ReturnGun();
    }

    void ReturnGun()
    {
        if (gun.IsAlive()) PoolManager.Instance.ReturnToPool(gun!.GameObject);
        gun = null;
    }

    /// <summary>Runs an NPC over; the base handler only gets here from an impact of at least <see cref="DrivableVehicle.SpeedForImpact"/>.</summary>
    public override void OnCollisionSpecific(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var npc = collision.GameObject.GetComponent<BaseStatusNPC>();
        if (npc == null) return;
        var contact = collision.GetContact(0);
        npc.OnHit(DamageType.Collision, CurrentDriver, RunOverDamage, contact.Point, contact.Normal, 0f);
    }
}
