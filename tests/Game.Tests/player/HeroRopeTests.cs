/*
 * Drives the hero's rope, swing and snap moves through simulated input and checks the states,
 * positions and velocities that follow. Tests set flags on In, or call Motor directly, then let
 * Host step game time, mostly in 0.02 s frames, and read the outcome from Motor, _rope, _swing and
 * the hero's rigidbody. The constructor equips the hero and waits out the first cooldown, so a
 * test body may shoot at once. Timing matters throughout: rope phases and cooldowns are checked at
 * set moments after a press. A second class checks the rope's point generator alone, with no
 * scene.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.CharacterController;
using Game.Combat;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Hero;

namespace Game.Tests.Player;

/// <summary>The hero with its rope and swing, a camera eye behind it and the city's wall layer ahead.</summary>
public class HeroRopeTests : HeroFixture
{
    readonly Rope _rope;
    readonly Swing _swing;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no rope state or cooldown carries over
    /// between them. The two fields are read only after both Equip calls and Initialization; the
    /// null-forgiving marks check nothing at run time, so a missing rope or swing would show up
    /// only at its first use in a test.
    /// </summary>
    public HeroRopeTests()
    {
        HeroTraversal.Equip(Hero);
        HeroRope.Equip(Hero);
        Motor.Initialization();
        var eye = new GameObject("Eye");
        // The eye stands 1.6 m up and 3 m behind the hero's start and keeps its default rotation,
        // so a shot runs level towards +z. That height is what puts a wall hit at y 1.6 and the
        // target derived from it at 0.6.
        eye.Transform.Position = new Vector3(0f, 1.6f, -3f);
        Motor.cameraTransform = eye.Transform;
        _rope = Motor.rope!;
        _swing = Hero.GetComponent<Swing>()!;
        // Past the first rope cooldown.
        Host.Seconds(1.1f);
    }

    /// <summary>
    /// The centre lies half the 10 m depth beyond z, so the near face stands exactly at z.
    /// Wall(20f) fills z 20 to 30 and y 0 to 30, and the gap to the wall can be measured from 20.
    /// </summary>
    GameObject Wall(float z) => Box("Wall", new Vector3(0, 15f, z + 5f), new Vector3(40, 30, 10), Layers.SimpleStaticObject);

    /// <summary>
    /// Takes the input field by reference, so the button is down for exactly one 0.02 s frame and
    /// is up again before the caller's checks run.
    /// </summary>
    void Press(ref bool button)
    {
        button = true;
        Host.Frame(0.02f);
        button = false;
    }

    [Fact]
    public void ARopeAtAWall_ShowsTheHelixThenTheStraightRope_AndEndsClimbingHalfAMetreOffIt()
    {
        Wall(20f);
        Press(ref In.shootRope);
        Assert.Equal(AnimationController.RopeShootState.FlyStarting, Motor.ropeState);
        Assert.Equal(Rope.State.increasing, _rope.state);
        Assert.True(_rope.RopeEnabled);
        // The wall target sits a metre below where the ray met the face.
        Assert.Equal(0.6f, Motor.target.Point.Y, 2);

        // With the press frame 0.24 s have passed, which is inside the straightening phase. The
        // next 0.2 s bring the total to 0.44 s, just past the 0.4 s that increasing and
        // straightening take together.
        Host.Seconds(0.22f);
        Assert.Equal(Rope.State.straightening, _rope.state);
        // A helix has about ten points per metre, so a wall some 20 m off gives around 200, while
        // the straight rope checked below needs just its two ends.
        Assert.True(_rope.lr!.PositionCount > 100, $"helix of {_rope.lr.PositionCount} points");
        Host.Seconds(0.2f);
        Assert.Equal(Rope.State.decreasing, _rope.state);
        Assert.Equal(2, _rope.lr.PositionCount);
        Assert.Equal(AnimationController.RopeShootState.Flying, Motor.ropeState);

        Host.UntilStep("the hero reaches the wall", () => Motor.CurAnimState == AnimState.WallClimb, 300, 0.02f);
        Host.Seconds(0.1f);
        // The wall's near face is at z 20, so this is the distance from the hero's origin to the
        // face. The range allows a few tenths either side of half a metre.
        float gap = 20f - Hero.Transform.Position.Z;
        Assert.InRange(gap, 0.2f, 0.9f);
        Assert.False(Motor.ropeIsActive);
        Assert.False(_rope.RopeEnabled);
    }

    [Fact]
    public void AMiss_RetractsAndCostsNoStamina_AndRopeActionsStayASecondApart()
    {
        // A cost of 20 is set so that a charge for the miss would be plain to see. Nothing stands
        // ahead yet, so the first shot has nothing to hit.
        Motor.StaminaCost = 20f;
        float stamina = Body.stats.stamina.Current;
        Press(ref In.shootRope);
        Assert.True(_rope.failShoot);
        Assert.False(Motor.ropeIsActive);
        Assert.Equal(stamina, Body.stats.stamina.Current, 3);
        // Increasing and straightening take 0.4 s; the retraction counted from the shot is over at once.
        Host.Seconds(0.45f);
        Assert.Equal(Rope.State.disabled, _rope.state);

        var wall = Wall(20f);
        // This press comes about 0.47 s after the first shot and is refused. The next comes about
        // 1.09 s after that shot and is accepted, which also shows that a refused press does not
        // restart the wait: only some 0.6 s separate those two.
        Press(ref In.shootRope);
        Assert.Equal(AnimationController.RopeShootState.Default, Motor.ropeState);
        Host.Seconds(0.6f);
        Press(ref In.shootRope);
        Assert.Equal(AnimationController.RopeShootState.FlyStarting, Motor.ropeState);
        // One charge of 20 in total, so neither the miss nor the refused press took any stamina.
        Assert.Equal(stamina - 20f, Body.stats.stamina.Current, 1);
        wall.SetActive(false);
    }

    [Fact]
    public void AShotStraightUp_HasAFiniteReach()
    {
        // The camera looks straight up, so the up hint has to be another axis: a hint parallel to
        // the view direction would leave the roll undefined. The ray meets nothing, and the rope
        // must still get an end point at a bounded distance.
        Motor.cameraTransform!.Rotation = Quaternions.LookRotation(Vectors.Up, Vectors.Back);
        Press(ref In.shootRope);
        float reach = _rope.offset.Length();
        Assert.True(float.IsFinite(reach) && reach > 100f && reach < 600f, $"reach {reach}");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(150f)]
    public void ADragFromAnyDistance_NeverPushesTheTargetAway(float distance)
    {
        var prop = Box("Crate", new Vector3(0f, 0.5f, distance), Vector3.One, Layers.SmallDynamic);
        var body = prop.AddComponent<Rigidbody>();
        // Only the hit point is filled in, at the crate's own position, so Push is tested without
        // a real shot.
        Motor.target = new RaycastHit { Point = prop.Transform.Position };
        Motor.Push(body, 6f, 6f, Vector3.Zero);
        // The crate lies ahead on +z, so a positive Z velocity would carry it away from the hero.
        // The velocity is read straight after the call, with no frame stepped, and 1e-4 leaves
        // room for rounding.
        Assert.True(body.Velocity.Z <= 1e-4f, $"pushed away at {body.Velocity.Z} m/s");
    }

    // Weightless, so the swing's own forces alone move the hero.
    void HoldTheSwingFrom(float height)
    {
        // The rigidbody and the transform are moved together so that physics and scene agree on
        // the start point.
        Rb.Position = Hero.Transform.Position = new Vector3(0f, height, 0f);
        Rb.UseGravity = false;
        // The button stays down and gravity stays off on return. The caller has to clear In.swing
        // to let go, and has to switch gravity back on if the test needs it.
        In.swing = true;
        Host.UntilStep("the swing starts", () => Motor.swingState == AnimationController.SwingShootState.Flying, 200, 0.02f);
    }

    [Fact]
    public void ASwing_HangsFromFiftyMetresUp_InItsRange_AndStopsTheHeroSoonAfterTheRelease()
    {
        HoldTheSwingFrom(20f);
        var joint = Hero.GetComponent<SpringJoint>()!;
        Assert.InRange(_swing.swingPoint.Y - Hero.Transform.Position.Y, 49f, 51f);
        // The joint's limits are shares of the distance at the start of the hang: for 50 m the
        // rope may reach 40 m and shrink to 12.5 m.
        Assert.Equal(0.8f * _swing.distanceFromPoint, joint.MaxDistance, 2);
        Assert.Equal(0.25f * _swing.distanceFromPoint, joint.MinDistance, 2);
        Assert.Equal(4.5f, joint.MassScale);
        // The hero's mass is 1 while the swing hangs and must be back at 75 after the release, or
        // later forces would act on a far lighter body.
        Assert.Equal(1f, Rb.Mass);
        Host.Seconds(0.1f);
        // The rope is cut into quality segments, which takes one more point than there are
        // segments.
        Assert.Equal(_swing.quality + 1, _swing.LinePoints.Length);

        In.swing = false;
        Host.Frame(0.02f);
        Assert.Equal(AnimationController.SwingShootState.Default, Motor.swingState);
        Assert.Equal(75f, Rb.Mass);
        Assert.Null(Hero.GetComponent<SpringJoint>());
        Host.Seconds(0.8f);
        Assert.True(Rb.Velocity.Length() < 5f, $"still at {Rb.Velocity.Length()} m/s");
    }

    [Fact]
    public void SwingAttemptsOneAfterAnother_EachHangOnOneJoint_AndTheLastReleaseLeavesTheHeroFalling()
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            // Each round starts again from the same height with gravity off, so a later attempt
            // differs from the first only by what the earlier ones left behind.
            HoldTheSwingFrom(200f);
            Host.Seconds(0.5f);
            // A joint left over from an earlier round would make this two or more, and the hero
            // would hang from several anchors.
            Assert.Single(Hero.GetComponents<SpringJoint>());
            var joint = Hero.GetComponent<SpringJoint>()!;
            // The anchor is set for this attempt, not left where the first one hung.
            Assert.Equal(joint.ConnectedAnchor, _swing.swingPoint);
            In.swing = false;
            Host.Frame(0.02f);
            Assert.Equal(AnimationController.SwingShootState.Default, Motor.swingState);
            // Past the rope's cooldown before the next press.
            Host.Seconds(1.1f);
            Assert.Empty(Hero.GetComponents<SpringJoint>());
        }
        // No joint of any attempt still acts: a rope from 50 m above would slow the fall.
        Rb.Velocity = new Vector3(0f, -3f, 0f);
        Host.Seconds(0.5f);
        // The expected speed follows whatever gravity setting the release left: -3 - 9.81 * 0.5 =
        // -7.9 m/s with gravity, or an unchanged -3 without it. A joint still pulling would break
        // either figure.
        Assert.Equal(-3f - (Rb.UseGravity ? 9.81f * 0.5f : 0f), Rb.Velocity.Y, 1);
    }

    [Fact]
    public void TheSwingRope_WavesLikeAPluckedString_AndTakesANewWaveShapeAtOnce()
    {
        HoldTheSwingFrom(20f);
        Host.Frame(0.02f);

        // Off the straight line from the hand by the wave, the ends held, the middle bent most (three half waves).
        float Bend(int i)
        {
            var p = _swing.LinePoints;
            // The cast matters: integer division would give 0 for each point but the last. The
            // bend is the distance from point i to the place at the same share t of the straight
            // line between the rope's ends.
            float t = (float)i / _swing.quality;
            return Vector3.Distance(p[i], Vector3.Lerp(p[0], p[^1], t));
        }
        // Three half waves put a crest at t = 1/2 and resting nodes at 1/3 and 2/3. That is why
        // the middle is compared both with a point beside the end and with the one a third of the
        // way along.
        float middle = Bend(_swing.quality / 2);
        Assert.True(middle > 0.05f, $"middle bent {middle} m");
        Assert.True(Bend(1) < middle / 5f, $"end bent {Bend(1)} m against {middle} m");
        Assert.True(Bend(_swing.quality / 3) < middle / 5f, "a node of the wave stays on the line");

        // One frame is all the rope gets to follow each change, so a wave shape kept from the
        // start of the swing would fail here.
        _swing.waveHeight = 0f;
        Host.Frame(0.02f);
        Assert.True(Bend(_swing.quality / 2) < 1e-3f, $"still bent {Bend(_swing.quality / 2)} m with no wave");
        // A single half wave has no node between the ends, so the point at one third, at rest
        // before, must now leave the line.
        _swing.waveHeight = 1f;
        _swing.waveCount = 1;
        Host.Frame(0.02f);
        Assert.True(Bend(_swing.quality / 3) > 0.05f, "one half wave bends the whole rope");
    }

    // Under gravity from 20 m up: the first attempt swings from its lowest point, and a held button starts the
    // next attempt from the high point where the last one let go.
    [Fact]
    public void AHeldSwing_IsAPendulumUnderItsAnchor_OnATautRope_ThroughThreeAttempts()
    {
        Rb.Position = Hero.Transform.Position = new Vector3(0f, 20f, 0f);
        In.swing = true;
        SpringJoint? attempt = null;
        int attempts = 0, steps = 0;
        float lowest = float.MaxValue;
        // The loop ends on the first checked step of the fourth attempt, by which time three have
        // been followed from start to finish, or after 2000 steps, which is 40 s of game time.
        while (attempts < 4 && steps++ < 2000)
        {
            Host.Frame(0.02f);
            var joint = Hero.GetComponent<SpringJoint>();
            // Steps between two attempts have no hanging rope to measure, so they are skipped but
            // still count towards the limit.
            if (Motor.swingState != AnimationController.SwingShootState.Flying || joint == null) continue;
            // The button is held throughout, so a different joint object is what tells a new
            // attempt from the last one.
            if (!ReferenceEquals(joint, attempt)) { attempt = joint; attempts++; }
            var p = Rb.Position;
            // The distance is judged against the one this attempt began with: for a 50 m start it
            // must stay between 47.5 and 60 m.
            float d = Vector3.Distance(p, _swing.swingPoint), start = _swing.distanceFromPoint;
            Assert.True(p.Y < _swing.swingPoint.Y, $"attempt {attempts}, step {steps}: {p.Y:F1} m up under an anchor at {_swing.swingPoint.Y:F1} m");
            // Taut: the hero neither falls in toward the anchor nor drifts off it.
            Assert.True(d > 0.95f * start && d < 1.2f * start, $"attempt {attempts}, step {steps}: {d:F1} m off the anchor, {start:F1} m at the start");
            // Height relative to the anchor, so attempts with different anchors can share one
            // minimum. On a rope of about 50 m, more than 45 m below means the hero passed nearly
            // straight under it.
            lowest = MathF.Min(lowest, p.Y - _swing.swingPoint.Y);
        }
        Assert.True(attempts >= 3, $"{attempts} attempts in {steps} steps");
        // Each swing passes under its anchor, not round beside it.
        Assert.True(lowest < -45f, $"lowest {lowest:F1} m under the anchor");
    }

    [Fact]
    public void ReleasingAHeldSwingAtItsLowPoint_FlingsTheHeroOnForward()
    {
        HoldTheSwingFrom(20f);
        // HoldTheSwingFrom switched gravity off, and without it the hero would not swing down
        // through a low point.
        Rb.UseGravity = true;
        // The speed condition keeps the later ratio meaningful and the direction safe to
        // normalise: from just over 20 m/s, the release must give more than 30.
        Host.UntilStep("a low pass after a turn", () => Motor.swingsDone >= 1 && Motor.swingAngle < 15f && Rb.Velocity.Length() > 20f, 600, 0.02f);
        var before = Rb.Velocity;
        In.swing = false;
        Host.Frame(0.02f);
        var after = Rb.Velocity;
        Assert.Equal(AnimationController.SwingShootState.Default, Motor.swingState);
        Assert.True(after.Length() > 1.5f * before.Length(), $"{before.Length():F1} m/s before, {after.Length():F1} after");
        // A dot product above 0.7 between unit vectors keeps the fling within about 45 degrees of
        // the motion before it.
        Assert.True(Vector3.Dot(Vector3.Normalize(after), Vector3.Normalize(before)) > 0.7f, $"flung along {after}, moving along {before}");
    }

    [Fact]
    public void ASwingReleasedBeforeItsWaitEnds_GoesToTheWallClimbState()
    {
        Rb.Position = Hero.Transform.Position = new Vector3(0f, 20f, 0f);
        In.swing = true;
        // One frame is enough to request the swing but not to get past FlyStarting, so the release
        // below comes before the hang begins. The request must then lapse without leaving a joint
        // or an active rope.
        Host.Frame(0.02f);
        Assert.Equal(AnimationController.SwingShootState.FlyStarting, Motor.swingState);
        In.swing = false;
        Host.Seconds(0.5f);
        Assert.Equal(AnimationController.SwingShootState.Default, Motor.swingState);
        Assert.Null(Hero.GetComponent<SpringJoint>());
        Assert.False(Motor.ropeIsActive);
    }

    /// <summary>
    /// The object is built inactive, so the scanner is already disabled and the manager already
    /// points to it when both are activated.
    /// </summary>
    TargetController Scanner()
    {
        var go = new GameObject("Targets", active: false);
        var scanner = go.AddComponent<TargetController>();
        // Held by hand: no scan replaces the target.
        scanner.Enabled = false;
        var targets = go.AddComponent<TargetManager>();
        targets.mainTargetController = scanner;
        go.SetActive(true);
        return scanner;
    }

    /// <summary>
    /// Builds a zip point in its free state: on the ZipPoint layer, with the trigger sphere on and
    /// the box off. Arriving swaps all three, and the next snap has to swap them back.
    /// </summary>
    static GameObject Zip(Vector3 at)
    {
        var go = new GameObject("Zip", active: false) { Layer = Layers.ZipPoint, Tag = AnimationController.ZipPointTag };
        go.Transform.Position = at;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 1f;
        sphere.IsTrigger = true;
        var box = go.AddComponent<BoxCollider>();
        box.Enabled = false;
        go.SetActive(true);
        return go;
    }

    GameObject SnapTo(TargetController scanner, Vector3 at)
    {
        var zip = Zip(at);
        // The target must be in place before the call, because InstantMoveNow picks its
        // destination at once.
        scanner.currentTarget = zip.Transform;
        Motor.InstantMoveNow(true);
        return zip;
    }

    [Fact]
    public void ASnap_ZipsToThePoint_HangsThereWithoutGravity_AndTheNextSnapGivesThePointItsTriggerBack()
    {
        var scanner = Scanner();
        var first = SnapTo(scanner, new Vector3(0f, 12f, 10f));
        Assert.True(Motor.canMoveInstant);
        Host.UntilStep("the hero arrives", () => !Motor.canMoveInstant, 100, 0.02f);
        Assert.True(Vector3.Distance(Hero.Transform.Position, first.Transform.Position) < 0.2f);
        Assert.Equal(8, first.Layer);
        Assert.True(first.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(first.GetComponent<SphereCollider>()!.Enabled);
        Host.Seconds(1f);
        Assert.False(Rb.UseGravity);
        // A second of free fall would drop the hero almost 5 m, from 12 to about 7, so staying
        // above 11 shows that it really hangs.
        Assert.True(Hero.Transform.Position.Y > 11f, $"hanging at {Hero.Transform.Position}");

        var second = Zip(new Vector3(10f, 12f, 10f));
        scanner.currentTarget = second.Transform;
        Motor.InstantMoveNow(true);
        // No frame is stepped after the second snap, so the first point must be restored inside
        // the call itself.
        Assert.Equal(Layers.ZipPoint, first.Layer);
        Assert.True(first.GetComponent<SphereCollider>()!.Enabled);
        Assert.False(first.GetComponent<BoxCollider>()!.Enabled);
    }

    bool InState(string name) => Motor.MainAnimator!.GetCurrentAnimatorStateInfo(0).IsName(name);

    /// <summary>
    /// Searches the hero's hierarchy for the prefixed bone name and throws when there is none, so a
    /// missing bone is not mistaken for a position.
    /// </summary>
    Vector3 BonePosition(string bone)
    {
        foreach (var t in Hero.GetComponentsInChildren<Transform>())
            if (t.GameObject.Name == Game.Scenes.Rigs.HumanoidRig.Prefix + bone) return t.Position;
        throw new InvalidOperationException($"no bone {bone}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void EachSwingStunt_PlaysItsOwnClip_WithTheRopeHandOverTheHead_UntilTheRelease(int stunt)
    {
        Rb.Position = Hero.Transform.Position = new Vector3(0f, 20f, 0f);
        Rb.UseGravity = false;
        In.swing = true;
        // This frame makes the swing request, which picks a stunt. The parameter can be overridden
        // only afterwards, or the draw would replace it.
        Host.Frame(0.02f);
        // The request drew a stunt at random; this case takes its own.
        Motor.MainAnimator!.SetInteger("SwingStunt", stunt);
        string state = Game.Scenes.Hero.HeroSwingClips.StuntState(stunt);
        Host.UntilStep("the stunt plays", () => InState(state), 100, 0.02f);
        Assert.Equal(AnimationController.SwingShootState.Flying, Motor.swingState);
        Host.Seconds(0.6f);
        float hand = BonePosition("RightHand").Y, head = BonePosition("Head").Y;
        Assert.True(hand > head + 0.2f, $"the rope hand at {hand}, the head at {head}");

        In.swing = false;
        Host.UntilStep("the release leaves the stunt", () => !InState(state), 50, 0.02f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASnap_ZipsInItsOwnPose_PerchesOnArrival_AndAJumpEndsThePerch(bool superFlying)
    {
        if (superFlying)
        {
            Body.defMoveState = Game.Character.Player.MoveState.Fly;
            Host.UntilStep("super flight starts", () => Motor.IsSuperFlying && InState("SuperFly"), 50, 0.02f);
        }
        SnapTo(Scanner(), new Vector3(0f, 12f, 10f));
        Host.UntilStep("the zip pose shows", () => InState(Game.Scenes.Hero.HeroSwingClips.SnapZipState), 20, 0.02f);
        Host.UntilStep("the hero arrives", () => !Motor.canMoveInstant, 100, 0.02f);
        Host.UntilStep("the perch shows", () => InState(Game.Scenes.Hero.HeroSwingClips.SnapHangState), 20, 0.02f);
        Host.Seconds(1f);
        Assert.True(InState(Game.Scenes.Hero.HeroSwingClips.SnapHangState));

        In.jump = true;
        Host.UntilStep("the jump ends the perch", () => !InState(Game.Scenes.Hero.HeroSwingClips.SnapHangState), 30, 0.02f);
    }

    [Fact]
    public void ASnapWhileTheScannerLocksAHead_GoesToTheNearestZipPointInSight_OrNowhere()
    {
        var scanner = Scanner();
        var head = new GameObject("HeadHitBox") { Tag = "LockOnTarget" };
        head.Transform.Position = new Vector3(0f, 1.7f, 4f);
        scanner.currentTarget = head.Transform;
        Motor.InstantMoveNow(true);
        Assert.False(Motor.canMoveInstant);

        var far = Zip(new Vector3(0f, 12f, 30f));
        var near = Zip(new Vector3(5f, 12f, 10f));
        // The two lists are parallel, one distance per target by index. The head is nearest at 4
        // but is no zip point, and the far point is listed before the near one, so neither plain
        // distance nor list order gives the right answer.
        scanner.visibleTargets.AddRange([head.Transform, far.Transform, near.Transform]);
        scanner.visibleTargetsDist.AddRange([4f, 32f, 12f]);
        Motor.InstantMoveNow(true);
        Assert.True(Motor.canMoveInstant);
        Assert.Same(near.Transform, Motor.tempTarget);
    }

    [Fact]
    public void TheCape_HangsFromTheChest_SoItSinksWithACrouchingHero()
    {
        var cape = Hero.GetComponentsInChildren<Transform>().First(t => t.GameObject.Name == HeroCape.Name);
        // Lets the standing pose settle first, since the height read next is the baseline for the
        // crouch.
        Host.Seconds(0.5f);
        float standing = cape.Position.Y;
        In.crouch = true;
        Host.Seconds(1f);
        float chest = BonePosition(HeroCape.ChestBone).Y;
        Assert.True(cape.Position.Y < standing - 0.2f, $"the cape at {cape.Position.Y}, standing at {standing}");
        Assert.InRange(cape.Position.Y - chest, 0f, 0.3f);
    }

    [Fact]
    public void TheSnapTemplateSpeed_IsNotZero()
    {
        Assert.Equal(HeroRope.InstantMoveSpeed, Motor.moveInstantSpeed);
        Assert.True(Motor.useRope);
    }
}

public class RopeCurveTests
{
    /// <summary>
    /// One point per 0.1 m plus two: 5 m gives 50 + 2 and 20 m gives 200 + 2. At 30 m the count
    /// stays at 202, because the helix stops at 20 m and the last point alone jumps to the target.
    /// </summary>
    [Theory]
    [InlineData(5f, 52, 5f)]
    [InlineData(20f, 202, 20f)]
    [InlineData(30f, 202, 30f)]
    public void TheHelix_HasAPointPerTenthOfAMetreUpToTwentyMetres_AndEndsAtTheTarget(float distance, int count, float lastZ)
    {
        var maker = new RopePointsMaker(Rope.PhiSpeed, Rope.MaxR, Rope.MaxL, Rope.Dz);
        var points = maker.CreateCurve(distance);
        Assert.Equal(count, points.Length);
        Assert.Equal(lastZ, points[^1].Z, 3);
        Assert.True(points[^2].Z <= 20.001f);
        // At 1 the straightening is complete, so the points must all lie on the z axis.
        var straight = maker.straighteningPoints(1f);
        foreach (var p in straight)
        {
            Assert.Equal(0f, p.X, 5);
            Assert.Equal(0f, p.Y, 5);
        }
    }
}
