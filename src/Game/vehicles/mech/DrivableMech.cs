/*
 * Seats a driver in a walking vehicle and gives the mech its guns for as long as the ride lasts.
 * Drive locks the body's pitch and roll and takes a gun controller from the pool; GetOut frees the
 * body and sends the controller back. The guns are shut down by a callback that runs before the
 * pool takes the controller, so nothing here calls their DeInit directly.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Vehicle.Mech;

/// <summary>A walking machine: it moves only as its animations move it; getting in and out is instant.</summary>
public class DrivableMech : DrivableVehicle
{
    public MechGunController? GunControllerPrefab;
    public MechAnimationController? AnimationController;
    /// <summary>The upper part a spider turns with the camera.</summary>
    public Transform? rotatedPart;
    public Transform? LasergunPoint1;
    public Transform? LasergunPoint2;
    public Transform? LauncherPoint1;
    [NonSerialized] public MechGunController? gunControll;
    [NonSerialized] PoolEventProcessor.PoolEvent? deInitGun;

    public MechGunController? GunController => gunControll;

    public override VehicleType GetVehicleType() => VehicleType.Mech;
    public override bool HasExitAnimation() => false;
    public override bool HasEnterAnimation() => false;

    public override void Init()
    {
        base.Init();
        ResetInertia();
        if (AnimationController == null) AnimationController = GetComponent<MechAnimationController>();
    }

    public override void DeInit()
    {
        base.DeInit();
        ResetInertia();
    }

    void ResetInertia() => ApplyCenterOfMass(VehiclePoints.CenterOfMass);

    public override void Drive(Player driver)
    {
        base.Drive(driver);
        FreezeRotation(true);
        // A mech without a gun prefab is driven unarmed. A live controller from an earlier Drive
        // is kept, so a second call without GetOut adds no second set of guns.
        if (GunControllerPrefab == null || gunControll.IsAlive()) return;
        var pool = PoolManager.Instance;
        gunControll = pool.GetFromPool(GunControllerPrefab);
        pool.AddBeforeReturnEvent(gunControll.GameObject, deInitGun ??= o => o.GetComponent<MechGunController>()?.DeInit());
        gunControll.Transform.SetParent(Transform, false);
        gunControll.Transform.LocalPosition = Vector3.Zero;
        gunControll.Transform.LocalRotation = Quaternion.Identity;
        gunControll.Init(this, driver);
    }

    public override void GetOut()
    {
        base.GetOut();
        FreezeRotation(false);
        // Returning the object triggers the callback registered in Drive, which detaches and
        // returns the lasers and the launcher; dropping the field alone would leave them in use.
        if (gunControll.IsAlive()) PoolManager.Instance.ReturnToPool(gunControll!.GameObject);
        gunControll = null;
    }

    /// <summary>Driven, only yaw stays free.</summary>
    public void FreezeRotation(bool freeze)
    {
        var body = MainRigidbody;
        if (body == null) return;
        body.Constraints = freeze ? RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ : RigidbodyConstraints.None;
    }
}
