using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Game.Character.CharacterController;
using Game.Scenes.Hero;

namespace Game.Tests.Player;

public class HeroMotorAirTests : HeroFixture
{
    public HeroMotorAirTests() : base(new Vector3(0, 40f, 0)) { }

    [Fact]
    public void Falling_TheStickSteersTowardAirSpeed_AndTheHeroDriftsForward()
    {
        In.camMove = Vectors.Right;
        Host.Seconds(0.5f);
        Assert.False(Motor.AnimOnGround);
        Assert.True(Rb.UseGravity);
        // The hero turns to the move; air control pulls the flat velocity toward 80 % of air speed, and the hero's
        // own forward push of 0.1 a step adds up to 2.5 m/s more at this blend rate.
        Host.Seconds(1f);
        Assert.InRange(Hero.Transform.EulerAngles.Y, 80f, 100f);
        Assert.InRange(Rb.Velocity.X, 4.8f, 7.3f);
        Assert.InRange(MathF.Abs(Rb.Velocity.Z), 0f, 1f);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
    }

    [Fact]
    public void WithAnAnimatorThatIsNotInitialised_TheStepStillSetsTheVelocity()
    {
        Motor.MainAnimator!.RuntimeAnimatorController = null;
        In.camMove = Vectors.Right;
        Host.Seconds(1f);
        Assert.False(Motor.MainAnimator.IsInitialized);
        Assert.True(Rb.Velocity.X > 3f);
        Assert.Empty(Host.Warnings);
    }

    [Fact]
    public void Falling_IsLimitedToMaxFallSpeed()
    {
        Motor.MaxFallSpeed = 5f;
        Host.Seconds(1.5f);
        Assert.False(Motor.AnimOnGround);
        // The motor caps the velocity it sets; gravity then adds one physics step before the next cap.
        Assert.InRange(Rb.Velocity.Y, -5.3f, -4.8f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]    // falling in Move uses the fall multiplier
    [InlineData(1f, 3f)]    // the jump multiplier applies only to other states
    public void WithGravityMultipliers_AFallInMoveFallsByTheFallMultiplier(float fall, float jump)
    {
        Motor.useGravityMults = true;
        Motor.fallGravityMultiplier = fall;
        Motor.jumpGravityMultiplier = jump;
        Host.Seconds(0.2f);
        float v0 = Rb.Velocity.Y;
        Host.Seconds(0.5f);
        float g = Physics.Gravity.Y;
        Assert.InRange(Rb.Velocity.Y - v0, fall * g * 0.5f - 0.4f, fall * g * 0.5f + 0.4f);
        Assert.Equal(fall, Motor.gravityMultiplier);
    }
}

public class HeroMotorHeadroomTests : HeroFixture
{
    [Theory]
    [InlineData(0.45f, false)]  // the headroom ray starts 0.2 below the top of the capsule and reaches 0.7
    [InlineData(0.55f, true)]
    public void Jump_UnderACeiling_NeedsHalfAMetreAboveTheHead(float gap, bool allowed)
    {
        Box("Ceiling", new Vector3(0, HeroBody.Height + gap + 0.5f, 0), new Vector3(4, 1, 4));
        Host.Seconds(0.5f);
        Assert.Equal(allowed, Motor.CanJump());
        In.jump = true;
        Host.Frames(2);
        Assert.Equal(allowed, Motor.CurAnimState == AnimState.Jump);
    }

    [Theory]
    [InlineData(1.5f, false, AnimState.Crouch)]
    [InlineData(1.5f, true, AnimState.Move)]    // crouch held: nothing to prevent
    [InlineData(2.1f, false, AnimState.Move)]   // above the standing height
    public void PreventStandingInLowHeadroom_CrouchesUnderALowRoof(float roofBottom, bool crouchHeld, AnimState expected)
    {
        Box("Roof", new Vector3(0, roofBottom + 0.5f, 0), new Vector3(4, 1, 4));
        Host.Seconds(0.3f);
        Motor.input.crouch = crouchHeld;
        Motor.PreventStandingInLowHeadroom();
        Assert.Equal(expected, Motor.CurAnimState);
    }
}

public class HeroMotorEventTests : HeroFixture
{
    [Fact]
    public void TheDodgeClip_PlaysTheDodgeSound_AndClearsItsFlagNearTheEnd()
    {
        var powers = Hero.GetComponent<Character.RobotPowers>()!;
        var sound = new GameObject("DodgeSound").AddComponent<AudioSource>();
        sound.Clip = AudioClip.Create("dodge", 4410, 1, 44100);
        powers.Dodge = sound;
        Host.Seconds(0.5f);
        int serial = sound.PlaySerial;

        var a = Motor.MainAnimator!;
        a.SetBool("Dodge", true);
        Host.Seconds(0.15f);
        Assert.Equal("Dodge", BaseState);
        Assert.True(sound.PlaySerial > serial);
        Host.Seconds(2f);
        Assert.False(a.GetBool("Dodge"));
        Assert.Equal("Grounded", BaseState);
    }
}

public class HeroControllerTests : HeroFixture
{
    const AnimatorControllerParameterType F = AnimatorControllerParameterType.Float;
    const AnimatorControllerParameterType I = AnimatorControllerParameterType.Int;
    const AnimatorControllerParameterType B = AnimatorControllerParameterType.Bool;
    const AnimatorControllerParameterType T = AnimatorControllerParameterType.Trigger;

    // Every parameter the motor and its stages write or read, with the kind they use it as.
    public static TheoryData<string, AnimatorControllerParameterType> Parameters => new()
    {
        { "Forward", F }, { "Turn", F }, { "StrafeDir", F }, { "Strafe", B }, { "Crouch", B }, { "IsMoving", B },
        { "Stamina", F }, { "OnGround", B }, { "Jump", F }, { "JumpLeg", F }, { "Sprint", B }, { "IsFlying", B },
        { "IsOnWater", B }, { "NearWall", B }, { "Gliding", B }, { "UseSuperheroLandings", B }, { "Flying", B },
        { "GroundedSpeedMultiplier", F }, { "Reset", T }, { "Die", T }, { "ClimbLow", T }, { "ClimbMedium", T },
        { "InstantSnapMove", B }, { "InstantSnapDistance", F }, { "SpecialJump", B }, { "Dodge", B },
        { "ShootRopeFly", T }, { "ShootRopeDrag", T }, { "RopeFail", T }, { "ShootSwingFly", T }, { "SwingStunt", I },
        { "InSwingStunt", F }, { "SwingEndStunt", F }, { "DoMelee", B }, { "Melee", I }, { "MeleeWeaponType", I },
        { "MeleeWeaponAttackSpeed", F }, { "DoSmash", B }, { "RangedWeaponShoot", B }, { "RangedWeaponRecharge", B },
        { "RangedWeaponType", I }, { "IsWebThrow", T }, { "PowerSkill", B }, { "IndexSkill", I }, { "Barrel Skill", B },
        { "StopPower", T }, { "GetIn", T }, { "GetOut", T }, { "JumpOut", B }, { "ForceGet", B }, { "VehicleType", I },
        { "CharacterLeftFromVehicle", B }, { "StartInCar", T }, { "DeadInCar", B }, { "out", B }, { "GetOutHeli", B },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void DeclaresEveryMotorParameter_WithItsKind(string name, AnimatorControllerParameterType kind)
        => Assert.Equal(kind, Motor.MainAnimator!.GetParameterType(name));
}

public class HeroMotorAnimatorTests : HeroFixture
{
    [Fact]
    public void Running_WritesTheLocomotionParameters_AndTheLeadingLegFollowsTheRunCycle()
    {
        var a = Motor.MainAnimator!;
        Host.Seconds(0.5f);
        Assert.False(a.GetBool("IsMoving"));
        Assert.True(a.GetBool("OnGround"));
        Assert.Equal(0.9f, a.GetFloat("Stamina"), 3);

        In.camMove = Vectors.Forward;
        In.inputMove = new Vector3(0, 1, 0);
        Host.Seconds(1f);
        Assert.True(a.GetBool("IsMoving"));
        Assert.Equal(0.8f, a.GetFloat("Forward"), 2);
        Assert.False(a.GetBool("Sprint"));
        bool lead = false, trail = false;
        for (int i = 0; i < 90; i++)
        {
            Host.Frame();
            float leg = a.GetFloat("JumpLeg");
            lead |= MathF.Abs(leg - 0.8f) < 0.01f;
            trail |= MathF.Abs(leg + 0.8f) < 0.01f;
        }
        Assert.True(lead && trail);
    }

    [Fact]
    public void SuperFlying_StretchesTheCapsuleToFlyHeight()
    {
        Host.Seconds(0.3f);
        Motor.IsSuperFlying = true;
        Motor.animState = AnimState.Fly;
        Host.Seconds(1f);
        Assert.Equal(AnimState.Fly, Motor.CurAnimState);
        Assert.Equal(1.2f * HeroBody.Height, Motor.capsule!.Height, 2);
        Assert.Equal(0.6f * HeroBody.Height, Motor.capsule.Center.Y, 2);
    }
}
