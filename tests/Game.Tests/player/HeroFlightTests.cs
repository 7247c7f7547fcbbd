/*
 * Checks gliding and super flight in three settings: 40 m up, just above the ground, and in front
 * of a building. Each class equips the traversal gear and initialises the motor, and the tests
 * then steer through In and read velocity, drag and pose. A glide starts by itself from a fast
 * fall, whereas super flight starts when the body's defMoveState is set to Fly and ends with
 * ResetMoveState. Neither change acts at once: the motor picks it up in a later step, so tests
 * advance the host before asserting.
 */
using System.Numerics;
using Engine;
using Game.Character.CharacterController;
using Game.Scenes.Hero;

namespace Game.Tests.Player;

/// <summary>The hero with its traversal gear high above a ground box: glides and super flight.</summary>
public class HeroFlightTests : HeroFixture
{
    public HeroFlightTests() : base(new Vector3(0, 40f, 0))
    {
        HeroTraversal.Equip(Hero);
        Motor.Initialization();
    }

    /// <summary>
    /// Only sets the wish to fly; the motor enters super flight in the steps that follow.
    /// </summary>
    void EnterFlyMode() => Body.defMoveState = Character.Player.MoveState.Fly;

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(1f, 13f)]
    public void AFastFallWithRoomBelow_Glides_AtFiveForwardPlusTenTimesTheStick(float stick, float speed)
    {
        In.camMove = new Vector3(0, 0, stick);
        In.lookPos = new Vector3(0, 40, 100);
        // Ends on the first gliding step, within 100 steps of 0.02 s, which is two seconds of
        // falling.
        Host.UntilStep("the fall passes 10 m/s", () => Motor.IsGliding, 100, 0.02f);
        Assert.True(Rb.Velocity.Y < -10f + 0.5f);
        Host.Frame(0.02f);
        // The stick is 80 % of itself without sprint: 10 × 0.8 on top of the 5 forward.
        Assert.Equal(speed, Rb.Velocity.Z, 1);
        Assert.Equal(0f, Rb.Velocity.X, 2);
        Assert.True(Motor.HipAttachmentAnimator!.GetBool("Open"), "the cape opens in the glide");
        Host.UntilStep("the glide ends on the ground", () => Motor.AnimOnGround, 400, 0.02f);
        Host.Frame(0.02f);
        Assert.False(Motor.IsGliding);
        Assert.False(Motor.HipAttachmentAnimator.GetBool("Open"));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void AGlideNeedsFiveMetresFreeBelow_TriggersDoNotCount(bool solid, bool trigger, bool enough)
    {
        // The ledge's top is at 36.5, only 3.5 m below the hero at 40, so it blocks the glide. The
        // zone's top at 38 is closer still but is a trigger and must be ignored.
        if (solid) Box("Ledge", new Vector3(0, 36f, 0), new Vector3(4, 1, 4));
        if (trigger) Box("Zone", new Vector3(0, 37f, 0), new Vector3(4, 2, 4), trigger: true);
        Assert.Equal(enough, Motor.EnoughHeightForGlide());
    }

    [Fact]
    public void FlyMode_StartsSuperFlight_AndTheHeroHovers()
    {
        int started = 0;
        Motor.StartSuperFlyEvent += () => started++;
        In.lookPos = new Vector3(0, 40, 100);
        // Falling first gives the hero a downward speed, so the test can show that flight lets it
        // fade.
        Host.Seconds(0.3f);
        EnterFlyMode();
        Host.Frames(2);
        Assert.True(Motor.IsSuperFlying);
        Assert.Equal(1, started);
        Assert.Equal(1f, Rb.Drag);
        // The fall it started from dies away by drag alone: nothing pulls the hovering hero down.
        float falling = Rb.Velocity.Y;
        Host.Seconds(3f);
        Assert.False(Rb.UseGravity);
        // Both speeds are negative, so this asks for under a quarter of the fall to remain. Drag 1
        // over 3 s leaves about 5 %: a fall of 3 m/s ends near 0.15, far inside the 0.75 allowed.
        Assert.True(Rb.Velocity.Y > falling * 0.25f && Rb.Velocity.Y <= 0f, $"from {falling} to {Rb.Velocity.Y}");
        Assert.Equal(AnimState.Fly, Motor.CurAnimState);
    }

    [Theory]
    [InlineData(0f, 1f, false, 0f, 8f)]
    [InlineData(0f, -1f, false, 0f, -4f)]
    [InlineData(1f, 0f, false, 4f, 0f)]
    [InlineData(0f, 1f, true, 0f, 30f)]
    public void SuperFlight_FliesAtItsSpeeds(float x, float y, bool sprint, float vx, float vz)
    {
        In.lookPos = new Vector3(0, 40, 100);
        EnterFlyMode();
        Host.Seconds(0.5f);
        // The stick counts 80 % without sprint: 10 forward, 5 back and sideways, 30 sprinting.
        In.inputMove = new Vector3(x, y, 0);
        In.camMove = new Vector3(x, 0, y);
        In.sprint = sprint;
        // The look point is set again from where the hero is now, so the aim is level. A point
        // fixed at height 40 would tilt the flight if the hero had sunk, and the check on Y allows
        // just 0.15 m/s.
        In.lookPos = Hero.Transform.Position + Vectors.Forward * 100f;
        Host.Seconds(0.5f);
        Assert.InRange(Rb.Velocity.X, vx - 0.15f, vx + 0.15f);
        Assert.InRange(Rb.Velocity.Z, vz - 0.15f, vz + 0.15f);
        Assert.InRange(Rb.Velocity.Y, -0.15f, 0.15f);
    }

    [Fact]
    public void WithTheStickCentred_TheFlightDriftsToAStopByDragOne()
    {
        In.lookPos = new Vector3(0, 40, 100);
        EnterFlyMode();
        Host.Seconds(0.5f);
        In.inputMove = new Vector3(0, 1, 0);
        In.camMove = Vectors.Forward;
        Host.Seconds(0.5f);
        In.inputMove = Vector3.Zero;
        In.camMove = Vector3.Zero;
        float speed = Rb.Velocity.Z;
        Host.Seconds(0.5f);
        // Samples half a second apart must keep falling but stay above zero. Drag 1 keeps about 61
        // % per half second, so 8 m/s goes to roughly 4.9 and then 2.9; a sudden stop would fail.
        float half = Rb.Velocity.Z;
        Host.Seconds(0.5f);
        Assert.Equal(1f, Rb.Drag);
        Assert.True(speed > half && half > Rb.Velocity.Z && Rb.Velocity.Z > 0f, $"{speed}, {half}, {Rb.Velocity.Z}");
    }

    [Fact]
    public void LeavingFlyMode_StopsTheFlight_BackToItsDragAndUpright()
    {
        int stopped = 0;
        Motor.StopSuperFlyEvent += () => stopped++;
        EnterFlyMode();
        Host.Seconds(0.5f);
        In.sprint = true;
        In.inputMove = new Vector3(0, 1, 0);
        In.camMove = Vectors.Forward;
        // 50 m down over 100 m ahead is a slope of about 27°, which gives the body a clear pitch
        // to lose when the flight ends.
        In.lookPos = Hero.Transform.Position + new Vector3(0, -50, 100);
        Host.Seconds(0.3f);
        Assert.True(Hero.Transform.EulerAngles.X is > 1f and < 90f, "sprinting, the body pitches toward the look point");
        // A single step after this must undo the whole flight: the stop event fires once, and
        // drag, pitch and capsule direction are back.
        Body.ResetMoveState();
        In.sprint = false;
        Host.Frame(0.02f);
        Assert.False(Motor.IsSuperFlying);
        Assert.Equal(1, stopped);
        Assert.Equal(Motor.defaultDrag, Rb.Drag);
        Assert.Equal(0f, Hero.Transform.EulerAngles.X, 2);
        Assert.Equal(1, Motor.capsule!.Direction);
    }
}

/// <summary>Super flight just above the ground, and the fly buttons.</summary>
public class HeroLowFlightTests : HeroFixture
{
    public HeroLowFlightTests() : base(new Vector3(0, 0.05f, 0))
    {
        HeroTraversal.Equip(Hero);
        Motor.Initialization();
    }

    [Theory]
    [InlineData(-50f, 5f)]
    [InlineData(50f, -60f)]
    public void NearTheGround_ASprintingFlightPitchesDownAtMostFiveDegrees_AndKeepsANoseUp(float lookHeight, float maxPitch)
    {
        Host.Seconds(0.3f);
        Body.defMoveState = Character.Player.MoveState.Fly;
        In.sprint = true;
        In.inputMove = new Vector3(0, 1, 0);
        In.camMove = Vectors.Forward;
        In.lookPos = new Vector3(0, lookHeight, 100);
        // The look point at -50 asks for a dive of about 27°, so a result of 5 shows the limit at
        // work and not the aim.
        Host.Frames(3);
        Assert.True(Motor.AnimOnGround);
        // Euler angles read from 0 to 360, so the pitch is made signed first: 330 becomes -30,
        // while 5 stays 5.
        float pitch = Mathf.DeltaAngle(0f, Hero.Transform.EulerAngles.X);
        if (lookHeight < 0) Assert.Equal(maxPitch, pitch, 1);
        // A nose-up flight near the ground reads 330°: it must stay nose-up, not turn into a 5° dive.
        else Assert.True(pitch < -5f, $"pitch {pitch}");
    }

    [Fact]
    public void TheFlyButtons_SwitchAtMostOncePerCooldown_AndComeBack()
    {
        var fly = new GameObject("FLY");
        var land = new GameObject("LAND");
        Motor.FlyInputs = [fly, land];
        Host.Seconds(1.5f);
        // A last switch at -10 s lies far enough back for the cooldown to be over, so this call
        // switches both buttons off and returns the new start time.
        float start = Motor.SwitchButtonsState(Motor.FlyInputs, -10f, Motor.FlyInputsCD);
        // Called again within the cooldown, it must return the same start and leave the buttons
        // off; a second switch would turn them on again.
        float again = Motor.SwitchButtonsState(Motor.FlyInputs, start, Motor.FlyInputsCD);
        Assert.Equal(start, again);
        Assert.False(fly.ActiveSelf);
        Assert.False(land.ActiveSelf);
        // The motor needs the start time to switch the buttons back by itself. They are still off
        // after 0.5 s and on after 1.1 s.
        Motor.FlyInputsCDstart = start;
        Host.Seconds(0.5f);
        Assert.False(fly.ActiveSelf);
        Host.Seconds(0.6f);
        Assert.True(fly.ActiveSelf);
        Assert.True(land.ActiveSelf);
    }
}

/// <summary>Super flight into a building's face.</summary>
public class HeroWallFlightTests : HeroFixture
{
    public HeroWallFlightTests() : base(new Vector3(0, 20f, 0))
    {
        HeroTraversal.Equip(Hero);
        Motor.Initialization();
        // With wall climbing on, touching the building could turn the flight into a climb.
        Motor.EnableClimbWalls = false;
    }

    [Fact]
    public void FlyingIntoAWall_SlidesAlongIt_AndFlipsTheTurn()
    {
        // The building is 10 m deep around Z 8, so its face is at Z 3, the limit used in the last
        // check.
        Box("Building", new Vector3(0, 20f, 8f), new Vector3(40, 40, 10), Layers.SimpleStaticObject);
        // Heading 30° off the wall's normal.
        In.lookPos = new Vector3(50, 20, 87);
        Body.defMoveState = Character.Player.MoveState.Fly;
        Host.Seconds(0.3f);
        Hero.Transform.Rotation = Quaternions.Euler(0f, 30f, 0f);
        In.inputMove = new Vector3(0, 1, 0);
        In.camMove = Vectors.Forward;
        int flipped = 0;
        // Waits for a step where the wall contact and the flipped turn hold together, since the
        // normal and the slide are only worth checking from then on.
        Host.UntilStep("the flight touches the wall", () =>
        {
            if (Motor.FlyNearWalls && Motor.turnAnimMult == -1) flipped++;
            return flipped > 0;
        }, 100, 0.02f);
        Assert.True(Vector3.Dot(Motor.collisionNormal, -Vectors.Forward) > 0.9f, Motor.collisionNormal.ToString());
        // Along the face at nearly the whole 8 m/s, not the 4 m/s its slant alone would give, and never into it.
        float x = Hero.Transform.Position.X;
        Host.Seconds(1f);
        // The slant alone would carry the hero about 4 m in this second, so 5.5 m shows that speed
        // is redirected along the face.
        Assert.True(Hero.Transform.Position.X - x > 5.5f, $"from x {x} to {Hero.Transform.Position}");
        Assert.True(Hero.Transform.Position.Z < 3f - 0.25f, Hero.Transform.Position.ToString());
    }
}
