using System.Numerics;
using Engine;
using Game.Character.CharacterController;
using Game.Scenes.Hero;

namespace Game.Tests.Player;

public class HeroMotorGroundTests : HeroFixture
{
    [Fact]
    public void StandingStill_OnTheGround_HoldsStillWithoutGravity_OnTheHighFrictionMaterial()
    {
        Host.Seconds(1f);
        Assert.True(Motor.AnimOnGround);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
        Assert.Equal("Grounded", BaseState);
        Assert.InRange(Hero.Transform.Position.Y, -0.03f, 0.02f);
        Assert.True(Rb.Velocity.Length() < 0.05f);
        Assert.False(Rb.UseGravity);
        Assert.Same(Motor.advancedSettings.highFrictionMaterial, Motor.coll!.Material);
        Assert.Empty(Host.Warnings);
    }

    [Theory]
    [InlineData(false, 0.8f, 3.5f)]  // 80 % of the stick: the run clip
    [InlineData(true, 1f, 6.6f)]     // sprint clip, and the body runs 10 % faster above ground
    public void GroundSpeed_ComesFromTheClipsRootMotion(bool sprint, float forward, float speed)
    {
        In.camMove = Vectors.Forward;
        In.inputMove = new Vector3(0, 1, 0);
        In.sprint = sprint;
        Host.Seconds(1.5f);
        Assert.Equal(forward, Motor.GetForwardAmount(), 3);
        Assert.Same(Motor.advancedSettings.zeroFrictionMaterial, Motor.coll!.Material);
        float z = Hero.Transform.Position.Z;
        Host.Seconds(1f);
        Assert.InRange(Hero.Transform.Position.Z - z, speed - 0.3f, speed + 0.3f);
        Assert.InRange(Hero.Transform.Position.Y, -0.03f, 0.03f);
        Assert.Empty(Host.Warnings);
    }

    [Fact]
    public void MovingSideways_TurnsTheBodyTowardTheMove_AndItRunsThatWay()
    {
        In.camMove = Vectors.Right;
        Host.Seconds(1.5f);
        Assert.InRange(Hero.Transform.EulerAngles.Y, 87f, 93f);
        float x = Hero.Transform.Position.X;
        Host.Seconds(1f);
        Assert.InRange(Hero.Transform.Position.X - x, 3.2f, 3.8f);
    }

    [Fact]
    public void StandingStill_TurnsTowardALookPointBehind_UntilItIsWithinTheThresholdAngle()
    {
        In.lookPos = new Vector3(-1f, 1f, -10f);
        Host.Seconds(3f);
        var local = Hero.Transform.InverseTransformPoint(In.lookPos);
        float angle = MathF.Abs(MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg);
        Assert.InRange(angle, 95f, 100.5f);
    }

    [Fact]
    public void Jump_RisesWithJumpPower_FallsThroughMove_AndLandsBackOnTheGround()
    {
        int jumps = 0;
        Motor.JumpEvent += () => jumps++;
        Host.Seconds(0.5f);
        In.jump = true;
        Host.Frames(2);
        Assert.Equal(1, jumps);
        Assert.Equal(AnimState.Jump, Motor.CurAnimState);
        Assert.False(Motor.AnimOnGround);
        Assert.InRange(Rb.Velocity.Y, 10f, 12.01f);

        float apex = 0f;
        bool sawFallInMove = false;
        for (int i = 0; i < 240 && !(Motor.AnimOnGround && Rb.Velocity.Y > -0.1f && apex > 1f); i++)
        {
            Host.Frame();
            apex = MathF.Max(apex, Hero.Transform.Position.Y);
            if (!Motor.AnimOnGround && Rb.Velocity.Y < -4f && Motor.CurAnimState == AnimState.Move) sawFallInMove = true;
        }
        Assert.InRange(apex, 7f, 8f);   // 12² / 2g, plus the jump's own step before gravity is back
        Assert.True(sawFallInMove);
        Host.Seconds(0.5f);
        Assert.True(Motor.AnimOnGround);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
        Assert.Equal("Grounded", BaseState);
        Assert.InRange(Hero.Transform.Position.Y, -0.03f, 0.03f);
    }

    [Fact]
    public void RunningJump_CarriesTheMoveAtAirSpeed_PlusTheForwardPush()
    {
        In.camMove = Vectors.Forward;
        In.sprint = true;
        Host.Seconds(1f);
        In.jump = true;
        Host.Frames(2);
        // camMove × airSpeed + forward × jumpPower × jumpPowerForward, sprinting 10 % faster off the ground
        Assert.InRange(Rb.Velocity.Z, (6f + 3f) * 1.1f - 0.05f, (6f + 3f) * 1.1f + 0.3f);
        Assert.Equal(50f, Motor.fallToGlideSpeed);
    }

    public static TheoryData<string> Refusals => ["ceiling", "repeat", "crouch", "aim", "airborne animation"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Jump_IsRefused(string why)
    {
        Host.Seconds(0.5f);
        switch (why)
        {
            case "ceiling": Box("Ceiling", new Vector3(0, HeroBody.Height + 0.4f + 0.5f, 0), new Vector3(4, 1, 4)); break;
            case "crouch": In.crouch = true; break;
            case "aim": In.AttackState.Aim = true; break;
            case "airborne animation": Motor.MainAnimator!.Play("Airborne"); break;
        }
        Host.Frames(2);
        if (why == "repeat") Motor.lastAirTime = Time.Elapsed;
        In.jump = true;
        Host.Frames(2);
        Assert.True(Motor.AnimOnGround, why);
        Assert.NotEqual(AnimState.Jump, Motor.CurAnimState);
        Assert.True(Rb.Velocity.Y < 1f);
    }

    [Fact]
    public void Jump_UnderAHighCeiling_AndAfterTheRepeatDelay_IsAllowed()
    {
        Box("Ceiling", new Vector3(0, HeroBody.Height + 1f + 0.5f, 0), new Vector3(4, 1, 4));
        Host.Seconds(0.5f);
        Motor.lastAirTime = Time.Elapsed - 0.3f;
        In.jump = true;
        Host.Frames(2);
        Assert.Equal(AnimState.Jump, Motor.CurAnimState);
    }

    [Fact]
    public void Crouch_ShrinksTheCapsule_AndStandingUpRestoresIt()
    {
        In.crouch = true;
        Host.Seconds(1f);
        Assert.Equal(AnimState.Crouch, Motor.CurAnimState);
        Assert.Equal("Crouch", BaseState);
        Assert.Equal(0.6f * HeroBody.Height, Motor.capsule!.Height, 2);
        Assert.Equal(0.3f * HeroBody.Height, Motor.capsule.Center.Y, 2);
        In.crouch = false;
        Host.Seconds(1f);
        Assert.Equal(HeroBody.Height, Motor.capsule.Height, 2);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
    }

    [Fact]
    public void Dodge_HighJumpsOnceWhereTheRopeStageRuns()
    {
        Host.Seconds(0.5f);
        In.dodge = true;
        Host.Frames(2);
        Assert.True(Motor.AnimOnGround);  // the stage runs only with the rope

        Motor.useRope = true;
        In.dodge = true;
        Host.Frames(2);
        Assert.False(Motor.AnimOnGround);
        Assert.InRange(Rb.Velocity.Y, 9f, 10.01f);
        Assert.True(Motor.MainAnimator!.GetBool("SpecialJump"));
        Host.Seconds(0.2f);
        Assert.Equal("SpecialJump", BaseState);   // played on the way up, not after the landing
        Assert.False(Motor.AnimOnGround);
        Host.Seconds(3f);
        Assert.True(Motor.AnimOnGround);
        Assert.False(Motor.MainAnimator.GetBool("SpecialJump")); // cleared by the clip's event
        Assert.Empty(Host.Warnings);
    }
}

public class HeroMotorJumpFlyTests : HeroFixture
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void JumpFly_OnTheGround_HopsWithoutLeavingTheState_WhereTheRopeStageRuns(bool rope, bool hops)
    {
        int jumps = 0;
        Motor.JumpEvent += () => jumps++;
        Motor.useRope = rope;
        Host.Seconds(0.5f);
        In.jumpFly = true;
        Host.Frames(2);
        Assert.Equal(hops ? 1 : 0, jumps);
        Assert.Equal(!hops, Motor.AnimOnGround);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
        if (hops) Assert.InRange(Rb.Velocity.Y, 9f, 10.01f);
    }
}

public class HeroMotorStateTests : HeroFixture
{
    [Theory]
    [InlineData(AnimState.Move, false, "die", AnimState.Death)]
    [InlineData(AnimState.Death, false, "", AnimState.Death)]
    [InlineData(AnimState.Death, false, "reset", AnimState.Move)]
    [InlineData(AnimState.Move, false, "crouch", AnimState.Crouch)]
    [InlineData(AnimState.Move, false, "aim", AnimState.MoveAim)]
    [InlineData(AnimState.MoveAim, false, "", AnimState.Move)]
    [InlineData(AnimState.Fly, true, "aim", AnimState.FlyAim)]
    [InlineData(AnimState.FlyAim, true, "", AnimState.Fly)]
    [InlineData(AnimState.Fly, true, "crouch", AnimState.Fly)]
    [InlineData(AnimState.FlyAim, true, "crouch,aim", AnimState.FlyAim)]
    [InlineData(AnimState.Jump, true, "", AnimState.Fly)]
    [InlineData(AnimState.Obstacle, false, "die", AnimState.Obstacle)]
    [InlineData(AnimState.WallClimb, false, "aim", AnimState.WallClimb)]
    public void StateUpdate(AnimState from, bool superFlying, string inputs, AnimState expected)
    {
        Host.Seconds(0.2f);
        Motor.animState = from;
        Motor.IsSuperFlying = superFlying;
        In.die = inputs.Contains("die");
        In.reset = inputs.Contains("reset");
        In.crouch = inputs.Contains("crouch");
        In.AttackState.Aim = inputs.Contains("aim");
        Motor.Move(In);
        Assert.Equal(expected, Motor.CurAnimState);
    }

    [Fact]
    public void Dying_PlaysDeathUntilReset_ThenTheResetStandsTheHeroUp()
    {
        In.die = true;
        Host.Seconds(1f);
        Assert.Equal(AnimState.Death, Motor.CurAnimState);
        Assert.Equal("Death", BaseState);
        In.die = false;
        Host.Seconds(0.5f);
        Assert.Equal(AnimState.Death, Motor.CurAnimState);

        Motor.Reset();
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
        Assert.True(Motor.AnimOnGround);
        In.reset = true;
        Host.Seconds(1f);
        Assert.Equal("Grounded", BaseState);
    }

    [Fact]
    public void NoAnimator_MoveDoesNothing()
    {
        Host.Seconds(0.2f);
        Motor.MainAnimator = null;
        In.camMove = Vectors.Forward;
        In.die = true;
        Host.Seconds(0.5f);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
        Assert.Equal(0f, Motor.GetForwardAmount());
    }
}

public class HeroMotorStickTests : HeroFixture
{
    public HeroMotorStickTests() : base(new Vector3(0, 0.1f, 0)) { }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.1f)]
    public void ABodyJustAboveTheGround_IsPulledDown_UnlessSomethingBlocksTheWayAhead(bool wallAhead, float expectedY)
    {
        if (wallAhead) Box("Wall", new Vector3(0, 1, 0.6f), new Vector3(2, 2, 0.2f));
        Host.Seconds(1f);
        Assert.True(Motor.AnimOnGround);
        Assert.InRange(Hero.Transform.Position.Y, expectedY - 0.03f, expectedY + 0.02f);
    }
}

public class HeroLandingTests : HeroFixture
{
    public HeroLandingTests() : base(ground: true) { }

    [Theory]
    [InlineData(10f, false, 0f)]
    [InlineData(12f, false, 4f)]       // (12 − 10)² × 75 / 75
    [InlineData(20f, false, 100f)]
    [InlineData(12f, true, 0f)]        // no fall damage in water
    public void FallImpact_HurtsAboveTenMetresPerSecond(float speed, bool inWater, float damage)
    {
        Body.IsInWater = inWater;
        float before = Body.Health.Current;
        Body.OnFallImpact(new Vector3(0, -speed, 0));
        Assert.Equal(damage, before - Body.Health.Current, 3);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(16f, true)]
    public void ADrop_ReportsTheFallVelocityOnceOnLanding_AndHurtsOnlyAHardOne(float height, bool hurts)
    {
        Hero.Transform.Position = new Vector3(0, height, 0);
        var reported = new List<Vector3>();
        var hero = Body;
        Motor.OnFallImpactCallback = v => { reported.Add(v); hero.OnFallImpact(v); };
        Host.Seconds(3f);
        Assert.Single(reported);
        float impact = MathF.Sqrt(2f * 9.81f * height);
        // Sampled up to five physics steps before the touch-down.
        Assert.InRange(-reported[0].Y, impact - 1.3f, impact + 0.2f);
        float excess = MathF.Max(0f, -reported[0].Y - 10f);
        Assert.Equal(100f - excess * excess, Body.Health.Current, 2);
        Assert.Equal(hurts, Body.Health.Current < 100f);
        Assert.True(Motor.AnimOnGround);
    }
}

public class HeroSwimTests : HeroFixture
{
    readonly GameObject _water;

    public HeroSwimTests() : base(new Vector3(0, -1f, 0), ground: false)
    {
        _water = Box("Water", new Vector3(0, -5f, 0), new Vector3(100, 10, 100), Layers.Water, trigger: true);
        Box("Seabed", new Vector3(0, -30.5f, 0), new Vector3(100, 1, 100));
    }

    [Fact]
    public void SwimmingForcesMove_AndLeavingTheLastWaterVolumeEndsIt()
    {
        var second = Box("Pool", new Vector3(0, -5f, 0), new Vector3(10, 10, 10), Layers.Water, trigger: true);
        Host.Seconds(1f);
        Motor.animState = AnimState.Jump;
        Host.Frames(2);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);

        _water.SetActive(false);
        Host.Seconds(0.3f);
        Assert.True(Body.IsSwiming);      // still inside the other volume
        Assert.False(Rb.UseGravity);

        second.SetActive(false);
        Host.Seconds(0.5f);
        Assert.False(Body.IsSwiming);
        Assert.False(Motor.MainAnimator!.GetBool("IsOnWater"));
        Assert.True(Rb.UseGravity);
        Assert.True(Rb.Velocity.Y < -2f);
    }

    [Fact]
    public void InWater_TheHeroFloatsAtSwimDepth_WithoutGravity_AndSwimsAtTheStrokesSpeed()
    {
        var powers = Hero.GetComponent<Character.RobotPowers>()!;
        powers.waterStatic = new GameObject("SplashStill", active: false);
        powers.waterMoving = new GameObject("SplashMoving", active: false);
        Host.Seconds(2f);
        Assert.True(powers.waterStatic.ActiveSelf);
        Assert.False(powers.waterMoving.ActiveSelf);
        Assert.True(Body.IsSwiming);
        Assert.False(Rb.UseGravity);
        Assert.False(Motor.AnimOnGround);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
        Assert.Equal("Swim", BaseState);
        Assert.True(Motor.MainAnimator!.GetBool("IsOnWater"));
        Assert.InRange(Hero.Transform.Position.Y, -1.7f, -1.5f);
        Assert.True(Flat(Rb.Velocity).Length() < 0.05f);  // treading water

        In.camMove = Vectors.Forward;
        In.inputMove = new Vector3(0, 1, 0);
        Host.Seconds(1.5f);
        Assert.False(powers.waterStatic.ActiveSelf);
        Assert.True(powers.waterMoving.ActiveSelf);
        float z = Hero.Transform.Position.Z;
        Host.Seconds(1f);
        Assert.InRange(Hero.Transform.Position.Z - z, 1.0f, 1.4f);   // the stroke travels 1.2 m/s
        Assert.InRange(Hero.Transform.Position.Y, -1.7f, -1.5f);
        Assert.Empty(Host.Warnings);
    }

    [Theory]
    [InlineData("jump")]
    [InlineData("swing")]
    [InlineData("jumpFly")]
    public void Jump_LeavesTheWaterUpward(string press)
    {
        // With the rope stage running, jump-fly reaches the water jump twice in one step; it still jumps once.
        Motor.useRope = press == "jumpFly";
        int jumps = 0;
        Motor.JumpEvent += () => jumps++;
        Host.Seconds(1f);
        In.jump = press == "jump";
        In.swing = press == "swing";
        In.jumpFly = press == "jumpFly";
        Host.Frames(2);
        In.swing = false;
        Assert.Equal(1, jumps);
        Assert.Equal(AnimState.Jump, Motor.CurAnimState);
        Assert.InRange(Rb.Velocity.Y, 10f, 12.01f);
        Host.Seconds(0.3f);
        Assert.False(Body.IsSwiming);
        Assert.True(Hero.Transform.Position.Y > 0.5f);
    }
}

public class HeroMotorStepTests : HeroFixture
{
    [Theory]
    [InlineData(8f, true)]   // rising faster than half the jump power: the sensor is not asked
    [InlineData(5f, false)]
    public void RisingFast_KeepsTheGroundFlagAsItWas(float rise, bool stillOnGround)
    {
        Host.Seconds(0.2f);
        Hero.Transform.Position = new Vector3(0, 3f, 0);
        Host.Frames(2);                       // the sensor now finds nothing below
        Motor.AnimOnGround = true;
        Rb.Velocity = new Vector3(0, rise, 0);
        Motor.Move(In);
        Assert.Equal(stillOnGround, Motor.AnimOnGround);
    }

    [Fact]
    public void SprintEffect_ShowsWhileSprintingOnTheGround_AndGoesOneAndAHalfSecondsAfterTheLastSprintStep()
    {
        var effect = new GameObject("SprintEffect", active: false);
        Motor.sprintEffect = effect;
        In.camMove = Vectors.Forward;
        In.sprint = true;
        Host.Seconds(0.5f);
        Assert.True(effect.ActiveSelf);
        In.sprint = false;
        Host.Seconds(1.4f);
        Assert.True(effect.ActiveSelf);
        Host.Seconds(0.2f);
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void WithPowerSkillSet_TheBodysVelocityIsLeftToTheAnimation()
    {
        Host.Seconds(0.5f);
        Motor.MainAnimator!.SetBool("PowerSkill", true);
        In.camMove = Vectors.Forward;   // would stand still: no root motion from the move conversion
        In.jump = true;
        Rb.Velocity = new Vector3(2f, 0f, 0f);
        Motor.Move(In);
        Assert.Equal(2f, Rb.Velocity.X, 3);
        Assert.Equal(0f, Motor.GetForwardAmount());
        Assert.NotEqual(AnimState.Jump, Motor.CurAnimState);
    }

    [Fact]
    public void Controller_HasTheStatesTheMotorTestsByName()
    {
        var a = Motor.MainAnimator!;
        foreach (var state in new[] { "Grounded", "RopeDrag", "Fail" })
            Assert.True(a.HasState(0, Engine.Animation.Animator.StringToHash(state)), state);
        Assert.Empty(Host.Warnings);
    }
}
