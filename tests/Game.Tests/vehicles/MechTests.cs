/*
 * Tests walking machines from the pool, from their input handling to their guns. Input passes from
 * buttons and stick through the controller to the animation controller, which sets animator
 * triggers and floats, and the clips then move the body. Some tests feed the animation controller
 * or a single method directly, while others seat the hero, wait until the machine has stood up and
 * then press the real buttons. Anything that needs a driven mech has to begin with that wait.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Scenes.Vehicles;
using Game.Vehicle;
using Game.Vehicle.Mech;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>The walkers: turns once per press, the half-turn, the steps' pitch, walking by root motion and the guns.</summary>
public sealed class MechTests : VehicleFixture
{
    /// <summary>
    /// Gives a parked mech facing +z, with a few frames run so that its parts are set up before a
    /// test reaches into them.
    /// </summary>
    DrivableMech Mech(string template)
    {
        var mech = Pool.GetFromPool(Templates.Get(template), new Vector3(0f, 0.05f, 0f), Quaternion.Identity).GetComponent<DrivableMech>()!;
        Host.Frames(3);
        return mech;
    }

    DrivableMech DrivenBigfoot()
    {
        var mech = Mech(MechTemplates.BigfootTemplate);
        Drive(mech);
        // Waits out the stand-up clip with half a second to spare, so that steering and shooting
        // are not tried while the mech is still rising.
        Physics(MechTemplates.StandUpSeconds + 0.5f);
        return mech;
    }

    /// <summary>
    /// Reads the trigger and clears it in one go. A trigger nobody consumes stays set, so without
    /// the reset an old press would be taken for a new one.
    /// </summary>
    static bool Fired(Animator animator, int trigger)
    {
        bool on = animator.GetBool(trigger);
        animator.ResetTrigger(trigger);
        return on;
    }

    /// <summary>
    /// The turns share one lock: the first press sets a trigger, and nothing more fires until an
    /// update arrives with the buttons released and the stick no longer pulled back.
    /// </summary>
    [Fact]
    public void TurnButtonsAndTheStickBack_FireOncePerPress()
    {
        var mech = Mech(MechTemplates.BigfootTemplate);
        var anim = mech.AnimationController!;
        var animator = anim.animator!;
        // Builds one update's input; whatever is not named counts as released or centred.
        MechInputs Press(bool right = false, bool left = false, float y = 0f) => new() { right90 = right, left90 = left, move = new Vector2(0f, y) };

        anim.Move(Press(right: true));
        Assert.True(Fired(animator, MechAnimationController.Right90));
        // Right is still held, and pulling the stick back on top of it must not add a half-turn
        // either.
        anim.Move(Press(right: true));
        anim.Move(Press(right: true, y: -1f));
        Assert.False(Fired(animator, MechAnimationController.Right90));
        Assert.False(Fired(animator, MechAnimationController.Turn180));
        // Released but the stick is still back beyond −0.9: nothing frees the buttons yet.
        anim.Move(Press(y: -0.95f));
        anim.Move(Press(left: true));
        Assert.False(Fired(animator, MechAnimationController.Left90));
        // One neutral update opens the lock, and the same left press that was ignored above now
        // fires.
        anim.Move(Press());
        anim.Move(Press(left: true));
        Assert.True(Fired(animator, MechAnimationController.Left90));
        anim.Move(Press());
        // The trigger set by the first of these two updates is still there after the second. Once
        // it has been read and cleared, a third update with the stick held back sets nothing.
        anim.Move(Press(y: -1f));
        anim.Move(Press(y: -1f));
        Assert.True(Fired(animator, MechAnimationController.Turn180));
        anim.Move(Press(y: -1f));
        Assert.False(Fired(animator, MechAnimationController.Turn180));

        // The spider only blends: no turn triggers at all.
        var spider = Mech(MechTemplates.DorazeTemplate).AnimationController!;
        // The same inputs go into the blend values instead, so the pulled-back stick appears as −1
        // in the forward float.
        spider.Move(Press(right: true, y: -1f));
        Assert.False(Fired(spider.animator!, MechAnimationController.Right90));
        Assert.False(Fired(spider.animator!, MechAnimationController.Turn180));
        Assert.Equal(-1f, spider.animator!.GetFloat(MechAnimationController.Forward));
    }

    /// <summary>
    /// Forward steps scale by 0.8/1.2 and add 0.4: half stick gives 0.3333 + 0.4 = 0.7333, full
    /// stick 1.0667. Sideways the factor is the whole 0.8, giving 1.2. On the diagonal the stick's
    /// length of 1.41421 is first cut by 0.7 to about 0.99, so the pitch is 1.06, near that of a
    /// straight walk.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1.2f)]
    [InlineData(0f, 0.5f, 0.7333f)]
    [InlineData(0f, 1f, 1.0667f)]
    [InlineData(1f, 1f, 0.7f * 1.41421f * 0.8f / 1.2f + 0.4f)]
    public void StepPitch_FollowsTheStick(float x, float y, float pitch)
    {
        // Read from the template itself, since the pitch depends only on the stick and needs no
        // mech in the world.
        var controller = Templates.Get(MechTemplates.BigfootControllerTemplate).GetComponent<MechController>()!;
        Assert.Equal(pitch, controller.MovePitch(new Vector2(x, y)), 3);
    }

    [Fact]
    public void Driven_ItStandsUpWalksByItsClipsAndTurns90_AndSitsDownWhenLeft()
    {
        var mech = DrivenBigfoot();
        var body = mech.MainRigidbody!;
        // While driven, the body may turn about the vertical axis but not tip over; the lock must
        // be gone again after the get-out.
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, body.Constraints);
        Assert.True(mech.AnimationController!.animator!.Enabled);
        var start = mech.Transform.Position;
        Throttle(1f);
        Physics(3f);
        Throttle(0f);
        Physics(0.5f);
        float walked = Vector3.Dot(mech.Transform.Position - start, Vectors.Forward);
        // Three seconds at full speed would cover three times WalkSpeed. The range leaves room for
        // the start, the stop and the rhythm of the clips.
        Assert.InRange(walked, MechTemplates.WalkSpeed * 1.5f, MechTemplates.WalkSpeed * 4f);

        Engine.Input.SetButton(MechController.TurnRightButton, true);
        // Held longer than one turn takes, so a button that repeated would begin a second quarter
        // turn and spoil the heading.
        Physics(MechTemplates.Turn90Seconds + 0.6f);
        Engine.Input.SetButton(MechController.TurnRightButton, false);
        Physics(0.3f);
        // Held all along, the button gave one quarter turn to the right (toward +x).
        Assert.True(mech.Transform.Forward.X > 0.9f, $"forward {mech.Transform.Forward}");

        mech.GetOut();
        // Constraints and guns are released almost at once, but the animator runs on for a delay
        // so that the sitting-down clip can play before it is switched off.
        Host.Frames(2);
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        Assert.Null(mech.GunController);
        Physics(MechAnimationController.DisableAnimatorDelay + 0.2f);
        Assert.False(mech.AnimationController.animator.Enabled);
    }

    [Fact]
    public void Guns_LasersOnFire_LauncherOnFire2_WithTheReloadShown()
    {
        var targets = new GameObject("TargetManager", active: false);
        // Every layer counts as a target for the guns. The mask is set before the manager wakes,
        // and the manager exists before the mech is driven.
        targets.AddComponent<Game.Combat.TargetManager>().ShootingLayerMask = ~0;
        targets.SetActive(true);
        var mech = DrivenBigfoot();
        var guns = mech.GunController!;
        Assert.NotNull(guns.rangedWeapon1);
        Assert.NotNull(guns.rangedWeapon2);
        Assert.NotNull(guns.rangeWeaponProjectile);
        int lasers = 0, missiles = 0;
        // Only the first laser is counted, so the range of 3 to 6 below is the rate of one gun
        // over a second and not of the pair.
        guns.rangedWeapon1!.PerformAttackEvent += _ => lasers++;
        guns.rangeWeaponProjectile!.PerformAttackEvent += _ => missiles++;

        Engine.Input.SetButton(MechGunController.FirstWeaponShootStateName, true);
        Physics(1f);
        // Each gun shows its beam from its muzzle while it fires, and lets it go soon after.
        foreach (var gun in new[] { guns.rangedWeapon1, guns.rangedWeapon2! })
        {
            var beam = gun.GetComponent<Game.Weapons.LaserTracer>()!.currentLaser!;
            Assert.True(beam.PositionCount >= 2);
            Assert.True(System.Numerics.Vector3.Distance(beam.GetPosition(0), gun.Muzzle!.Position) < 0.5f);
        }
        Engine.Input.SetButton(MechGunController.FirstWeaponShootStateName, false);
        Assert.InRange(lasers, 3, 6);
        Assert.Equal(0, missiles);
        // Half a second after release the beam must have no points left, or it would hang in the
        // air.
        Physics(0.5f);
        Assert.Equal(0, guns.rangedWeapon1.GetComponent<Game.Weapons.LaserTracer>()!.currentLaser!.PositionCount);

        Engine.Input.SetButton(MechGunController.SecondWeaponShootStateName, true);
        // The button stays down for half a second but only one missile leaves, because the
        // launcher is already recharging.
        Physics(0.5f);
        Engine.Input.SetButton(MechGunController.SecondWeaponShootStateName, false);
        Assert.Equal(1, missiles);
        Assert.True(guns.rangeWeaponProjectile.IsRecharging);
    }

    /// <summary>
    /// The mech faces +z, and the permitted sector lies around −z. A side share of 0.3 is about 17°
    /// off that axis and passes; 0.6 is about 31° and does not. Straight along +z is refused.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, true)]
    [InlineData(0.3f, 0f, -1f, true)]
    [InlineData(0.6f, 0f, -1f, false)]
    [InlineData(0f, 0f, 1f, false)]
    public void LimitedDirections_PermitOnlyTheSectorOfTheMechsAxis(float x, float y, float z, bool permitted)
    {
        var mech = Mech(MechTemplates.BigfootTemplate);
        // A gun controller on an object of its own: the check needs only the flag and the mech
        // whose axis it measures against.
        var gun = new GameObject("Guns").AddComponent<MechGunController>();
        gun.LimitedShotDirections = true;
        gun.currentMech = mech;
        Assert.Equal(permitted, gun.DirectionPermittedForShooting(new Vector3(x, y, z)));
        // With the limit switched off, the same directions must pass, including those refused
        // above.
        gun.LimitedShotDirections = false;
        Assert.True(gun.DirectionPermittedForShooting(new Vector3(x, y, z)));
    }
}
