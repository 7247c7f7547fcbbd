/*
 * Adapts the common vehicle to a bicycle. Drive switches the rider's trigger on and GetOut
 * switches it off, so it works only during a ride. OnCollisionEnter replaces the base handling and
 * passes the impact speed to the BikeController.
 */
using Engine;
using Engine.Animation;
using Game.Character;

namespace Game.Vehicle;

/// <summary>The bicycle: ridden on the hero's legs; contacts never damage it or what it hits, a hard one throws the rider.</summary>
public class DrivableBike : DrivableVehicle
{
    public Transform? metarig;
    public BikeTrigger? BikeTrigger;
    [NonSerialized] Animator? bikeAnimator;

    public Animator? animator => bikeAnimator.IsAlive() ? bikeAnimator : bikeAnimator = GetComponentInChildren<Animator>(true);

    public override VehicleType GetVehicleType() => VehicleType.Bicycle;
    public override bool HasEnterAnimation() => false;
    public override bool HasExitAnimation() => false;
    public override bool IsControlsPlayerAnimations() => true;

    public override void Init() { }

    public override void Drive(Player driver)
    {
        base.Drive(driver);
        if (!BikeTrigger.IsAlive()) return;
        BikeTrigger!.Enabled = true;
        // Follows base.Drive, since the trigger looks up the attached controller here.
        BikeTrigger.Init();
    }

    public override void GetOut()
    {
        base.GetOut();
        if (BikeTrigger.IsAlive()) BikeTrigger!.Enabled = false;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        if (PlayerInteractionsManager.Instance is not { inVehicle: true } || AttachedController is not BikeController bike) return;
        // The value is signed: riding into a wall at 10 m/s gives +10, while bodies moving apart
        // give a negative number.
        bike.DropFromSpeed(ContactSign.ImpactSpeed(collision.RelativeVelocity, collision.GetContact(0).Normal));
    }
}
