/*
 * Exercises DummyDriver, the seated model that stands for an NPC in a vehicle, through each way it
 * can leave the seat. SeatDriver puts a pooled dummy on the driver point, and the tests then enter
 * the car, hit the driver's box, kick or rope the bike, or call the exit methods directly. Leaving
 * the seat yields a separate NPC, reached through InitedStatusNPC, while HaveDriver tells whether
 * the seat is still taken. The pulled-out tests are timed against the drag and length constants of
 * DummyDriver, so their waits add up from the moment of entry.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Npc;
using Game.Scenes.Rigs;
using Game.Scenes.Vehicles;
using Game.Vehicle;

namespace Game.Tests.Vehicles;

/// <summary>The NPC at the wheel of a traffic car: its hit box, being pulled out, killed in the seat or thrown out.</summary>
public class SeatedDriverTests : GetInFixture
{
    /// <summary>
    /// Takes a dummy from the pool and seats it. InitDriver comes last, once the dummy is already
    /// parented and placed in the car. The default template is a plain driver; the police one is
    /// passed where the test needs it.
    /// </summary>
    DummyDriver SeatDriver(DrivableVehicle car, string template = DriverTemplates.DummyDriverTemplate)
    {
        var dummy = Pool.GetFromPool(Templates.Get(template)).GetComponent<DummyDriver>()!;
        // The traffic seats its driver on the car's driver point.
        dummy.Transform.SetParent(car.Transform, false);
        // Set in world space after parenting, so the local offset comes out right whatever the
        // car's own pose.
        dummy.Transform.Position = car.VehiclePoints.DriverPosition!.Position;
        dummy.InitDriver(car);
        return dummy;
    }

    [Fact]
    public void EnteringACarWithALivingDriver_PullsItOut_AsACrime_AndItFightsTheHero()
    {
        var car = Car(new Vector3(0f, 0f, 4f));
        var dummy = SeatDriver(car, DriverTemplates.PoliceDummyDriverTemplate);
        Assert.True(dummy.HaveDriver);
        Assert.Same(dummy.DriverStatus, car.CurrentDriver);
        GetIn(car);
        Assert.True(Interactions.forceEnter);
        Host.Seconds(0.1f);
        var npc = dummy.InitedStatusNPC!;
        // A living driver is put out at door point 2; a dead one uses point 4, as a later test
        // checks.
        Assert.InRange(Vector3.Distance(npc.Transform.Position, Door(car, 2).Position), 0f, 0.05f);
        // The crime is not counted at the moment of entry. Police is still 0 after 0.1 s and reads
        // -1 once the further 3.1 s have run.
        Assert.Equal(0f, Police);
        Host.Seconds(3.1f);
        Assert.Equal(-1f, Police);
        var smart = Npc(npc).CurrentController as SmartHumanoidController;
        Assert.NotNull(smart);
        // The hero at the wheel is hunted through its hit box there.
        Assert.Contains(smart!.personalTargets, t => t == Body || t == Body.InitiatedDriverStatus);
        Assert.False(dummy.HaveDriver);
    }

    [Fact]
    public void ADriverSeatedInEveryCar_KeepsItsFeetOnTheFloor_AndItsHeadUnderTheRoof()
    {
        // Necks that sit too low are gathered over all car kinds and reported together at the end,
        // whereas a floor or roof failure stops at the first bone.
        var hidden = new List<string>();
        foreach (var kind in CarModels.Kinds)
        {
            var car = Pool.GetFromPool(Templates.Get(kind.Name), new Vector3(0f, 0f, 4f), Quaternion.Identity).GetComponent<DrivableVehicle>()!;
            var dummy = SeatDriver(car);
            // One frame lets the seated pose reach the bones before they are measured.
            Host.Frame();
            foreach (var bone in dummy.GetComponentsInChildren<Transform>())
            {
                if (!bone.GameObject.Name.StartsWith(HumanoidRig.Prefix, StringComparison.Ordinal)) continue;
                // Heights are taken in the car's own space, because Clearance, Height and BodyTop
                // describe the model and not its place in the world.
                var local = car.Transform.InverseTransformPoint(bone.Position);
                Assert.True(local.Y >= kind.Clearance, $"{kind.Name}: {bone.GameObject.Name} at {local.Y:F2} m is below the floor at {kind.Clearance}");
                // The hair reaches a little above the head's top bone.
                if (bone.GameObject.Name.EndsWith("HeadTop_End", StringComparison.Ordinal))
                    Assert.True(local.Y <= CarModels.Height(kind) - 0.05f, $"{kind.Name}: the head's top at {local.Y:F2} m meets the roof at {CarModels.Height(kind)}");
                // The head rises clear of the body into the windows, where the street and the camera see it.
                if (bone.GameObject.Name.EndsWith("Neck", StringComparison.Ordinal) && local.Y <= CarModels.BodyTop(kind))
                    hidden.Add($"{kind.Name}: the neck at {local.Y:F2} m is below the windows at {CarModels.BodyTop(kind):F2}");
            }
            // The dummy is a child of the car, so it is released and pooled before the car is.
            // Each kind then starts with an empty spot at the same position.
            dummy.DeInitDriver();
            Pool.ReturnToPool(dummy.GameObject);
            Pool.ReturnToPool(car.GameObject);
        }
        Assert.Empty(hidden);
    }

    [Fact]
    public void APulledDriver_IsHauledFromTheSeatToTheDoor_ThenStandsAndFights()
    {
        var car = Car(new Vector3(0f, 0f, 4f));
        var dummy = SeatDriver(car);
        GetIn(car);
        Host.Seconds(0.1f);
        var npc = Npc(dummy.InitedStatusNPC!);
        var animator = npc.NPCAnimator!;
        var hips = npc.SpecificNpcLinks!.Hips!.Transform;
        var motor = ((SmartHumanoidController)npc.CurrentController!).AnimationController!;
        // Compares hashes because the animator reports its current state as a hash and not as a
        // name.
        Assert.Equal(Animator.StringToHash(SmartNpcClips.PulledOutState), animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        // Still seated: its hips where the seated model's were, on the driver point, not out at the door.
        Assert.InRange(Vector3.Distance(hips.Position, car.VehiclePoints.DriverPosition!.Position), 0f, 0.15f);

        // With the 0.1 s already run, this lands 0.1 s past the end of the drag.
        Host.Seconds(DummyDriver.PullOutDragEnd);
        // The NPC's root stands at the door from the start, and the drag is an offset of RootModel
        // that runs down to zero. A leftover offset would leave the visible body away from its
        // root.
        Assert.Equal(Vector3.Zero, npc.RootModel!.Transform.LocalPosition);
        var door = Door(car, 2).Position;
        // Only X and Z are compared, since the hips are well above the door point.
        Assert.InRange(Vector2.Distance(new Vector2(hips.Position.X, hips.Position.Z), new Vector2(door.X, door.Z)), 0f, 0.3f);
        Assert.True(motor.CantMove);

        // Brings the total to PullOutLength plus 0.4 s, past the end of the pull, when the motor
        // must be free to move again.
        Host.Seconds(DummyDriver.PullOutLength - DummyDriver.PullOutDragEnd + 0.3f);
        Assert.False(motor.CantMove);
        Assert.NotEqual(Animator.StringToHash(SmartNpcClips.PulledOutState), animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        // Hips 0.85 to 1.1 m above the door point mean the NPC is on its feet and not lying or
        // crouching.
        Assert.InRange(hips.Position.Y - door.Y, 0.85f, 1.1f);
        // An up vector with Y above 0.99 allows a tilt of about 8°.
        Assert.True(npc.Transform.Up.Y > 0.99f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASuperKickOrARopePull_AtARiddenMotorcycle_ThrowsItsRiderOff_AndTheBikeFallsFree(bool kick)
    {
        Game.Scenes.Hero.HeroPowers.Equip(Hero);
        // Stamina is filled so that a lack of it cannot be what stops the kick.
        Body.stats.stamina.Max = Body.stats.stamina.Current = 100f;
        var t = Hero.Transform;
        // The bike stands 1.6 m ahead, turned a quarter turn, so the hero faces its side.
        var bike = Pool.GetFromPool(Templates.Get(BikeTemplates.Motorcycle), t.Position + t.Forward * 1.6f, Quaternion.CreateFromAxisAngle(Vectors.Up, MathF.PI / 2f) * t.Rotation).GetComponent<DrivableMotorcycle>()!;
        var rider = SeatDriver(bike);
        Host.Seconds(0.5f);
        Assert.True(rider.HaveDriver);
        if (kick)
        {
            // The button is down for one frame only; the 0.8 s after it give the kick time to
            // land.
            Engine.Input.SetButton(Game.Character.SuperKick.SuperKickAxisName, true);
            Host.Frame();
            Engine.Input.SetButton(Game.Character.SuperKick.SuperKickAxisName, false);
            Host.Seconds(0.8f);
        }
        else
        {
            // The rope has hit the bike's body and its pull is due.
            var motor = Hero.GetComponent<Game.Character.CharacterController.AnimationController>()!;
            // The ray writes its hit straight into motor.target, the field Drag works from, so no
            // rope has to be fired. The mask limits it to the BigDynamic layer.
            Assert.True(Engine.Physics.Raycast(t.Position + Vectors.Up * 0.6f, t.Forward, out motor.target, 5f, Layers.Mask(Layers.BigDynamic)));
            // Backdated by the delay plus 0.1 s, so Drag finds the wait already over.
            motor.startTime = Time.Elapsed - motor.dragDelay - 0.1f;
            motor.Drag();
            Host.Frame();
        }
        Assert.False(rider.HaveDriver);
        // With its rider gone the bike has no rigidbody constraints left, so nothing holds it
        // upright.
        Assert.Equal(RigidbodyConstraints.None, bike.MainRigidbody!.Constraints);
    }

    [Theory]
    [InlineData(DamageType.Bullet, true, 0f)]
    [InlineData(DamageType.Instant, true, 10f)]
    [InlineData(DamageType.Bullet, false, 10f)]
    public void InAnArmouredCar_ADriverTakesOnlyInstantDamage(DamageType type, bool armoured, float lost)
    {
        var car = Car(new Vector3(0f, 0f, 4f));
        var dummy = SeatDriver(car);
        var box = dummy.DriverStatus!;
        // Armour is a flag on the driver's box, set here directly. With it a 10-point bullet costs
        // nothing, while 10 points of Instant damage still cost 10.
        box.InArmoredVehicle = armoured;
        float before = box.Health.Current;
        box.OnHit(type, null, 10f, Vector3.Zero, Vector3.Zero);
        Assert.Equal(before - lost, box.Health.Current, 3);
    }

    [Fact]
    public void TheHerosShotAtADriver_IsAnAttackOnIt_AndAKillLeavesItDeadInTheSeat()
    {
        var car = Car(new Vector3(0f, 0f, 4f));
        var dummy = SeatDriver(car);
        // One point of damage is enough: the attack counts because Body is named as the attacker,
        // before any kill.
        dummy.DriverStatus!.OnHit(DamageType.Bullet, Body, 1f, Vector3.Zero, Vector3.Zero);
        Assert.Equal(-1f, Police);
        dummy.DriverStatus!.OnHit(DamageType.Bullet, Body, 1000f, Vector3.Zero, Vector3.Zero);
        Assert.True(dummy.DriverDead);
        // A dead driver still occupies the seat until something takes it out.
        Assert.True(dummy.HaveDriver);
    }

    [Fact]
    public void ADeadDriver_FallsOutAtPointFour_AfterItsFall_AsABodyThatStaysDown()
    {
        var car = Car(new Vector3(0f, 0f, 4f));
        var dummy = SeatDriver(car);
        // No attacker is named here, since only the death matters to this test.
        dummy.DriverStatus!.OnHit(DamageType.Bullet, null, 1000f, Vector3.Zero, Vector3.Zero);
        dummy.InitOutOfVehicle(false, null, false);
        Host.Seconds(0.1f);
        var npc = dummy.InitedStatusNPC!;
        Assert.InRange(Vector3.Distance(npc.Transform.Position, Door(car, 4).Position), 0f, 0.05f);
        // Makes 1.8 s since the exit, by when the NPC has to have its ragdoll.
        Host.Seconds(1.7f);
        Assert.True(npc.CurrentRagdoll.IsAlive());
    }

    [Fact]
    public void ADriverAlreadyOut_CannotGetOutOrBeThrownAgain()
    {
        var car = Car(new Vector3(0f, 0f, 4f));
        var dummy = SeatDriver(car);
        dummy.InitOutOfVehicle(false, null, false);
        // Counted after the first exit has taken its NPC. A repeated exit or throw that took
        // another would raise the number of items in use.
        int inUse = Pool.GetConfig(DriverTemplates.DriverNpcTemplate)!.ItemsInUse;
        dummy.InitOutOfVehicle(false, null, false);
        dummy.DropRagdoll(null, Vector3.Zero, false, false, 0f);
        Assert.Equal(inUse, Pool.GetConfig(DriverTemplates.DriverNpcTemplate)!.ItemsInUse);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.001f, 20f)]
    [InlineData(1f, 30f)]
    public void AThrownDriversPush_IsAVelocityChangeCappedAtThirtyMetresASecond(float direction, float speed)
    {
        // The 0.001 case gives 20, below the cap, so it passes unchanged; the full force is far
        // above and is cut to 30. The zero case makes sure that no direction gives no push and not
        // NaN.
        var push = DummyDriver.CappedDrop(new Vector3(0f, 0f, direction) * DummyDriver.DropForce);
        Assert.Equal(speed, push.Length(), 3);
    }
}
