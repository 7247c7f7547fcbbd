/*
 * Runs the smart NPC controller and its weapons, animation and motor through scripted fights, and
 * checks which weapon, target, state and speed come out. Every test gets its NPC from Fighter,
 * then either calls a controller or motor method directly or lets Host run frames, and reads the
 * state back. The target is the hero's Body or a stand-alone one from GangDummy. A 0.5 s decision
 * interval sets most waits: 0.6 s is just past the first decision. Tests that need shots to be
 * cast call ShotCaster before they create the fighter.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Npc;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Tests.Citylife;

/// <summary>Fighting NPCs on the fixture's street: the hero at the origin, NPCs from the game's templates.</summary>
public class CombatNpcTests : NpcFixture
{
    /// <summary>
    /// Frame length in seconds handed to Host, so 0.6 s is 30 frames. The time windows below are
    /// tight around decisions and cooldowns, so a coarser step can move an event across a check.
    /// </summary>
    const float Step = 0.02f;

    /// <summary>An NPC of the kind turned smart against the target, as every caller does it.</summary>
    SmartHumanoidController Fighter(string kind, Vector3 at, HitEntity target)
    {
        // The controller must be switched first: the cast below only holds once CurrentController
        // is the smart one. The target is added before any frame runs here, so the first decision
        // already has it.
        var npc = Npc(Spawn(kind, at));
        npc.ChangeController(BaseNPC.NPCControllerType.Smart);
        var smart = (SmartHumanoidController)npc.CurrentController!;
        smart.AddPersonalTarget(target);
        smart.InitBackToDummyLogic();
        return smart;
    }

    /// <summary>
    /// A target other than the hero. The Character layer puts it in both masks that ShotCaster
    /// sets, and the offset raises the point NPCs shoot at one metre above its origin.
    /// </summary>
    HitEntity GangDummy(Vector3 at)
    {
        var dummy = Dummy(at);
        dummy.Faction = Faction.Gang;
        dummy.GameObject.Layer = Layers.Character;
        dummy.NPCShootVectorOffset = new Vector3(0f, 1f, 0f);
        return dummy;
    }

    /// <summary>
    /// Single throws unless the set holds exactly one ranged weapon, so this suits the pistol
    /// carriers and not NpcCivilian, whose only weapon is a melee one.
    /// </summary>
    static RangedWeapon Gun(SmartHumanoidController smart) => smart.WeaponController!.Weapons.OfType<RangedWeapon>().Single();

    /// <summary>The target manager that casts the shots, with a camera nobody looks through.</summary>
    static void ShotCaster()
    {
        // Both objects are built inactive and switched on last, so the manager becomes active with
        // its camera and masks already in place.
        var cam = new GameObject("Camera", active: false);
        var camera = cam.AddComponent<Camera>();
        cam.SetActive(true);
        var tm = new GameObject("TargetManager", active: false);
        var targets = tm.AddComponent<TargetManager>();
        targets.Camera = camera;
        // Shots can hit the Default layer as well as characters, while aiming considers characters
        // alone.
        targets.ShootingLayerMask = Layers.Mask(Layers.Default, Layers.Character);
        targets.AimingLayerMask = 1 << Layers.Character;
        tm.SetActive(true);
    }

    /// <summary>
    /// Where a switch is expected the row starts with the opposite weapon. The rows that expect no
    /// change start with the knife, so a wrong switch to the pistol would show.
    /// </summary>
    [Theory]
    [InlineData(1.5f, WeaponArchetype.Ranged, WeaponArchetype.Melee)]  // below the melee distance
    [InlineData(5f, WeaponArchetype.Melee, WeaponArchetype.Ranged)]    // between 2 and 15 m
    [InlineData(14.9f, WeaponArchetype.Melee, WeaponArchetype.Ranged)]
    [InlineData(2f, WeaponArchetype.Melee, WeaponArchetype.Melee)]     // exactly 2 m changes nothing
    [InlineData(16f, WeaponArchetype.Melee, WeaponArchetype.Melee)]    // out of range keeps what it holds
    public void AnOfficer_PicksHisPistolOrKnifeByDistance(float distance, WeaponArchetype holding, WeaponArchetype expected)
    {
        var smart = Fighter("NpcPolice", new Vector3(0f, 0f, 6f), Body);
        Assert.Equal(WeaponArchetype.Ranged, smart.WeaponController!.CurrentArchetype); // a set with a gun starts with it
        smart.WeaponController.ActivateWeaponByType(holding);

        // The distance under test is the argument, not the 6 m between officer and hero. No frame
        // is stepped in this test, so the controller's own decisions don't interfere.
        smart.SwitchOnComfortWeapon(distance);

        Assert.Equal(expected, smart.WeaponController.CurrentArchetype);
    }

    [Theory]
    [InlineData(0f, 15f)]
    [InlineData(1.2f, 30f)] // h² 1.44: in the air, twice the firing distance
    public void ATargetInTheAir_DoublesTheFiringDistance(float height, float distance)
    {
        var target = GangDummy(new Vector3(0f, height, 8f));
        // The officer stands beside the hero, about 8.5 m from the target over the ground (√(3² +
        // 8²)). That is inside both 15 m and 30 m, so AttackEnemy must be true in either row.
        var smart = Fighter("NpcPolice", new Vector3(0f, 0f, 0f) + new Vector3(3f, 0f, 0f), target);
        Host.Seconds(0.6f, Step);
        Assert.Equal(ActionState.Enemy, smart.CurrentActionState);
        Assert.Equal(distance, smart.CurrentAttackDistance);
        Assert.True(smart.AttackEnemy);
    }

    [Fact]
    public void ATargetWithNoGroundUnderIt_IsFoughtWhereItIs_NotAtTheWorldsOrigin()
    {
        // X, Y and Z are all non-zero, so a position left at the zero vector after a failed ground
        // search can't pass for the right answer.
        var target = GangDummy(new Vector3(25f, 0.3f, 10f)); // beyond the street's edge
        var smart = Fighter("NpcPolice", new Vector3(15f, 0f, 10f), target);
        Host.Seconds(0.6f, Step);
        Assert.Equal(target.Transform.Position, smart.EnemyTargetPosition);
    }

    [Theory]
    [InlineData(0.08f, ActionState.RunOut)]
    [InlineData(0.081f, ActionState.Enemy)]
    public void ANeutralNpc_FleesAtEightPercentHealthOrLess(float health, ActionState state)
    {
        var smart = Fighter("NpcMafia", new Vector3(0f, 0f, 6f), Body);
        var status = smart.CurrentControlledNpc!.StatusNpc!;
        // Health is set as a share of the maximum, so the limit is tested whatever the maximum is:
        // out of 100, 8 flees and 8.1 still fights. It is set before the first decision reads it.
        status.Health.Current = status.Health.Max * health;
        Host.Seconds(0.6f, Step);
        Assert.Equal(state, smart.CurrentActionState);
    }

    [Fact]
    public void PersonalTargets_WinOverNearerOnesInSight()
    {
        // From the officer at z = 6 this one is 10 m away and the personal target 30 m, so a
        // choice by distance alone would take the wrong one.
        var near = GangDummy(new Vector3(0f, 0f, 16f));
        var far = GangDummy(new Vector3(0f, 0f, 36f));
        var smart = Fighter("NpcPolice", new Vector3(0f, 0f, 6f), far);
        smart.AddTarget(near, false);
        Host.Seconds(0.6f, Step);
        Assert.Same(far, smart.EnemyTarget);
    }

    [Fact]
    public void ACoward_SprintsAwayAtTwoAndAHalfTimesItsRunSpeedForTwoSeconds_ThenRuns()
    {
        var smart = Fighter("NpcCivilian", new Vector3(0f, 0f, 4f), Body);
        var npc = smart.CurrentControlledNpc!.Transform;
        Host.Seconds(0.6f, Step);
        // State and speed are compared as one pair, so a failure shows both values.
        Assert.Equal((ActionState.RunOut, smart.RunSpeed * SmartHumanoidController.RunOutSpeedCounter), (smart.CurrentActionState, smart.MoveSpeed));
        // This brings the time to 3.1 s. A sprint that began at about 0.5 s and lasts two seconds
        // is over by then.
        Host.Seconds(2.5f, Step);
        Assert.Equal(smart.RunSpeed, smart.MoveSpeed);
        // It turned its back on the hero and got away.
        Assert.True(npc.Position.Z > 6f, $"at {npc.Position}");
        // A dot product above 0.7 means he faces within about 45 degrees of +z, straight away from
        // the hero.
        Assert.True(Vector3.Dot(npc.Forward, Vectors.Forward) > 0.7f);
    }

    [Fact]
    public void AnOfficer_ShootsTheHero_AtThePaceOfHisGun_AndTheHerosHealthFalls()
    {
        ShotCaster();
        var smart = Fighter("NpcPolice", new Vector3(0f, 0f, 8f), Body);
        var gun = Gun(smart);
        int before = gun.AmmoCount;
        float health = Body.Health.Current;
        // After the first decision 4.1 s remain, about five cycles of 0.8 s, which sits in the
        // middle of the accepted 4 to 6 shots.
        Host.Seconds(4.6f, Step);

        var animator = smart.CurrentControlledNpc!.NPCAnimator!;
        // The clip's speed is the inverse of the gun's delay, so one pass of the shooting state
        // takes one delay: 0.5 s would give a speed of 2.
        Assert.Equal(1f / gun.AttackDelay, animator.GetFloat(SmartNpcClips.ShootSpeed), 4);
        // From the first decision at 0.5 s, one shot a cycle of 0.8 s.
        Assert.InRange(before - gun.AmmoCount, 4, 6);
        Assert.True(Body.Health.Current < health);
    }

    [Fact]
    public void AnOfficersShot_WaitsWhileHisPistolPointsAway_AndLeavesOnceItPointsAtTheHero()
    {
        ShotCaster();
        var smart = Fighter("NpcPolice", new Vector3(0f, 0f, 8f), Body);
        var gun = Gun(smart);
        // Short of the first decision at 0.5 s, so the muzzle is turned before he can fire.
        Host.Seconds(0.1f, Step);
        // As if the arm hung at his side: the muzzle turned to the ground.
        gun.Muzzle!.LocalRotation = Quaternions.Euler(90f, 0f, 0f);
        int before = gun.AmmoCount;
        // Long enough for several shots at his normal pace, so an unchanged count means that the
        // shot was held back and not merely late.
        Host.Seconds(3f, Step);
        Assert.Equal(before, gun.AmmoCount);

        gun.Muzzle.LocalRotation = Quaternion.Identity;
        Host.Seconds(2f, Step);
        Assert.True(gun.AmmoCount < before);
    }

    [Fact]
    public void AnOfficer_HoldsHisFireWithAFriendInTheLine_AndSideStepsBeforeHeShoots()
    {
        var smart = Fighter("NpcPolice", new Vector3(0f, 0f, 8f), Body);
        // Shoulder to shoulder across the line, whichever hand holds the gun.
        foreach (float x in new[] { -0.4f, 0f, 0.4f }) Spawn("NpcPolice", new Vector3(x, 0f, 4f));
        var gun = Gun(smart);
        var npc = smart.CurrentControlledNpc!.Transform;
        int before = gun.AmmoCount;
        // Just past the first decision: he has seen the blocked line, kept his ammunition and
        // started the side step, but has had no time to finish it.
        Host.Seconds(0.7f, Step);
        Assert.Equal(before, gun.AmmoCount);
        Assert.True(smart.StrafeTimer > 0f);
        Host.Seconds(3f, Step);
        // Facing the hero down -z, his right is -x.
        Assert.True(npc.Position.X < -0.5f, $"at {npc.Position}");
        Assert.True(gun.AmmoCount < before);
    }

    [Fact]
    public void WithNoTargetLeft_ItSearchesAfterTheBackOff_AndGoesBackToCalmThreeSecondsLater()
    {
        var target = GangDummy(new Vector3(0f, 0f, 12f));
        var smart = Fighter("NpcPolice", new Vector3(0f, 0f, 6f), target);
        var npc = smart.CurrentControlledNpc!;
        Host.Seconds(1f, Step);
        // The fight has run for a second, so the target is lost in mid-combat. From here the calm
        // state is due after 12.5 s of back-off and 3 s of search, about 15.5 s; the checks at 15
        // s and 16.5 s lie on either side of it.
        target.Dead = true;
        // The back-off counts 0.02 a decision: 25 decisions, 12.5 s.
        Host.Seconds(12.5f, Step);
        Assert.Equal(BaseNPC.NPCControllerType.Smart, npc.CurrentControllerType);
        Host.Seconds(2.5f, Step);
        Assert.Equal(BaseNPC.NPCControllerType.Smart, npc.CurrentControllerType);
        Host.Seconds(1.5f, Step);
        Assert.Equal(BaseNPC.NPCControllerType.Simple, npc.CurrentControllerType);
        Assert.False(smart.IsInited);
        // The fighter's animator went with its controller; the set went back to the pool.
        Assert.Same(NpcTemplates.Controller, npc.NPCAnimator!.RuntimeAnimatorController);
        // A set still counted as in use would mean that the controller kept its weapons after the
        // change.
        Assert.Equal(0, Pool.GetConfig(SmartNpcTemplate.PistolKnifeSet)!.ItemsInUse);
    }

    [Theory]
    [InlineData(120f, true)]
    [InlineData(90f, false)]
    public void ALookPointFarToTheSide_TurnsAStandingNpcOnTheSpot_ByAFrameSizedStep(float angle, bool turns)
    {
        var smart = Fighter("NpcPolice", new Vector3(0f, 0f, 6f), Body);
        var npc = smart.CurrentControlledNpc!.Transform;
        // Facing +z makes the angle of the look point equal to the turn the motor has to make.
        npc.Rotation = Quaternion.Identity;
        var motor = smart.AnimationController!;
        float a = angle * Mathf.Deg2Rad;
        // At 120 degrees this is 4.33 m to the right and 2.5 m behind, level with the NPC, so only
        // a turn about the vertical is asked for.
        var look = npc.Position + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 5f;

        // Only the look point is set. The rest of the input stays at its default, so the NPC is
        // standing still.
        motor.Move(new SmartHumanoidAnimationController.Input { LookPos = look });

        if (!turns)
        {
            Assert.Equal(0f, motor.TurnAmount);
            return;
        }
        // Radians, not degrees added to radians: about 2.1, and a turn of a few degrees this frame, not a spin.
        Assert.Equal(angle * Mathf.Deg2Rad, motor.TurnAmount, 2);
        float turned = Quaternions.Angle(Quaternion.Identity, npc.Rotation);
        Assert.InRange(turned, 1f, 10f);
    }

    [Fact]
    public void AnNpcRisingFast_KeepsItsGroundStateForTheFrame()
    {
        var smart = Fighter("NpcPolice", new Vector3(0f, 0f, 6f), Body);
        var motor = smart.AnimationController!;
        var body = smart.CurrentControlledNpc!.NPCRigidbody!;
        Host.Frame(Step);
        motor.Move(default);
        Assert.True(motor.OnGround);
        // Five metres up, with the body still marked as grounded by the Move before. At 3 m/s
        // upwards that state is kept; at 2 m/s it is worked out again and lost. The fast case must
        // come first, because it relies on the earlier state.
        body.Transform.Position += new Vector3(0f, 5f, 0f);
        body.Velocity = new Vector3(0f, 3f, 0f);
        motor.Move(default);
        Assert.True(motor.OnGround);
        body.Velocity = new Vector3(0f, 2f, 0f);
        motor.Move(default);
        Assert.False(motor.OnGround);
    }

    [Fact]
    public void ADryPistol_GivesWayToTheKnife_UntilTheSetIsTakenAgainWithItsSpareAmmunition()
    {
        var smart = Fighter("NpcPolice", new Vector3(0f, 0f, 6f), Body);
        var hands = smart.WeaponController!;
        var gun = Gun(smart);
        int spare = gun.AmmoOutOfCartridgeCount;
        // Both the cartridge and the spare rounds have to be emptied, otherwise the gun still has
        // something to fire.
        gun.ammoInCartridgeCount = 0;
        gun.AmmoOutOfCartridgeCount = 0;
        Host.Frame(Step);
        Assert.Equal(WeaponArchetype.Melee, hands.CurrentArchetype);
        // An empty gun can't be forced back into his hands: the call reports false.
        Assert.False(hands.ActivateWeaponByType(WeaponArchetype.Ranged));

        var npc = smart.CurrentControlledNpc!;
        npc.ChangeController(BaseNPC.NPCControllerType.Simple);
        npc.ChangeController(BaseNPC.NPCControllerType.Smart);
        // Read anew from the NPC, since the change to Simple and back ended the earlier
        // controller's hold on the set. The same gun object returns, so its count can be compared
        // with the spare rounds noted at the start.
        var again = ((SmartHumanoidController)npc.CurrentController!).WeaponController!;
        Assert.Same(gun, again.CurrentWeapon);
        Assert.Equal(spare, gun.AmmoCount);
    }

    [Fact]
    public void ASetOfOneWeapon_NeverSwitches()
    {
        var smart = Fighter("NpcCivilian", new Vector3(0f, 0f, 6f), Body);
        var hands = smart.WeaponController!;
        Assert.Single(hands.Weapons);
        // One distance from each band: below 2 m, between 2 and 15 m, and out of range.
        foreach (float d in new[] { 1f, 5f, 20f }) smart.SwitchOnComfortWeapon(d);
        Assert.False(hands.ActivateWeaponByType(WeaponArchetype.Ranged));
        Assert.Equal(WeaponArchetype.Melee, hands.CurrentArchetype);
    }

    [Fact]
    public void ABrawler_PunchesUpClose_OneBlowAnEntryOfTheAttackState()
    {
        var brawler = Fighter("NpcCivilian", new Vector3(1.2f, 0f, 0f), GangDummy(new Vector3(0f, 0f, 0f)));
        brawler.NPCActionType = ActionType.Agressive;
        var fists = (MeleeWeapon)brawler.WeaponController!.CurrentWeapon!;
        int blows = 0;
        var count = fists.PerformAttackEvent;
        // The earlier handler is wrapped, not replaced, so the blow still does its work while it
        // is counted.
        fists.PerformAttackEvent = w => { blows++; count?.Invoke(w); };
        // Used for both the run and the upper limit. With a delay of 1 s the limit is 4: blows at
        // 0, 1, 2 and 3 s.
        const float seconds = 3f;
        Host.Seconds(seconds, Step);
        // One blow per cooldown at most: the animation enters the state once per attack.
        Assert.InRange(blows, 2, (int)(seconds / fists.AttackDelay) + 1);
    }

    [Fact]
    public void AForcedGetOut_HoldsTheNpcUntilItsAnimationIsNinetyPercentThrough()
    {
        var smart = Fighter("NpcPolice", new Vector3(0f, 0f, 8f), Body);
        var motor = smart.AnimationController!;
        var gun = Gun(smart);
        int before = gun.AmmoCount;
        motor.StartInCar(0, force: true, driverDead: false);
        Assert.True(motor.CantMove);
        // The two waits stop at 85 and 95 percent of the animation, on either side of the 90
        // percent at which he is released.
        Host.Seconds(0.85f * DummyDriver.PullOutLength, Step);
        Assert.True(motor.CantMove);
        Assert.Equal(before, gun.AmmoCount);
        Host.Seconds(0.1f * DummyDriver.PullOutLength, Step);
        Assert.False(motor.CantMove);
    }

    [Fact]
    public void AnOfficerKnockedDown_GetsUpAndFightsOn()
    {
        var smart = Fighter("NpcPolice", new Vector3(0f, 0f, 8f), Body);
        var officer = (HumanoidStatusNPC)smart.CurrentControlledNpc!.StatusNpc!;
        Host.Seconds(1f, Step);
        officer.ReplaceOnRagdoll(true, DamageType.MeleeHit);
        Assert.False(officer.GameObject.ActiveSelf);
        // Allows up to 600 frames, 12 s at this step, for the ragdoll to give the officer back.
        Host.UntilStep("he gets up", () => officer.GameObject.ActiveSelf, 600, Step);
        var gun = Gun(smart);
        // Counted only after he is up, so shots from before the fall can't satisfy the last check.
        int before = gun.AmmoCount;
        Host.Seconds(3f, Step);
        Assert.Same(smart, smart.CurrentControlledNpc?.CurrentController);
        Assert.Same(Body, smart.EnemyTarget);
        Assert.True(gun.AmmoCount < before);
    }

    [Fact]
    public void AGunWithNoDelay_LeavesTheShootingPaceAsItWas()
    {
        var smart = Fighter("NpcPolice", new Vector3(0f, 0f, 8f), Body);
        var animator = smart.CurrentControlledNpc!.NPCAnimator!;
        Host.Frame(Step);
        Gun(smart).AttackDelay = 0f;
        // The state is entered by hand to reach the pace calculation directly. Dividing by a zero
        // delay would give infinity, so the speed has to stay at 1.
        new NPCShootingAssistant().OnStateEnter(animator, default, 1);
        Assert.Equal(1f, animator.GetFloat(SmartNpcClips.ShootSpeed));
    }

    [Fact]
    public void BothSidesBlockedWithTheFrontBlocked_TheNpcTurnsRight()
    {
        var smart = Fighter("NpcPolice", new Vector3(0f, 0f, 8f), Body);
        // Taken from the NPC's own facing, while the wanted direction is world +z. The expected
        // result is the normalized sum, halfway between the two when they are at right angles.
        var right = smart.CurrentControlledNpc!.Transform.Right;
        smart.UpdateSensorInfo(HumanoidSensorType.Front);
        smart.UpdateSensorInfo(HumanoidSensorType.Right);
        smart.UpdateSensorInfo(HumanoidSensorType.Left);
        var v = smart.CalculateMoveVectorWithObstaclesAvoid(Vectors.Forward, true, SmartHumanoidController.EvadeTime);
        Assert.Equal(Vector3.Normalize(Vectors.Forward + right), v);
    }
}
