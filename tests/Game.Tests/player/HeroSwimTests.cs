/*
 * Checks how water volumes take hold of the hero and let go again: floating without gravity,
 * swimming at stroke speed, jumping out, and falling once the last volume is gone. The constructor
 * starts the hero submerged with no ground, and each test first lets time pass so that swimming
 * has begun before it acts.
 */
using System.Numerics;
using Engine;
using Game.Character.CharacterController;

namespace Game.Tests.Player;

public class HeroSwimTests : HeroFixture
{
    readonly GameObject _water;

    public HeroSwimTests() : base(new Vector3(0, -1f, 0), ground: false)
    {
        // The box reaches from y -10 to 0, so the surface is at 0 and the hero starts 1 m under
        // it. The seabed's top at -30 is far out of its reach.
        _water = Box("Water", new Vector3(0, -5f, 0), new Vector3(100, 10, 100), Layers.Water, trigger: true);
        Box("Seabed", new Vector3(0, -30.5f, 0), new Vector3(100, 1, 100));
    }

    [Fact]
    public void SwimmingForcesMove_AndLeavingTheLastWaterVolumeEndsIt()
    {
        // Lies inside the larger volume, so the hero is in two at once and leaving one must not
        // end the swim.
        var second = Box("Pool", new Vector3(0, -5f, 0), new Vector3(10, 10, 10), Layers.Water, trigger: true);
        Host.Seconds(1f);
        // A state forced from outside must be turned back to Move within two frames.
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
        // The first 1.5 s bring the hero up to speed; the distance is then measured over exactly
        // one second, so metres read as m/s.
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
        // Counts events because a second jump in the same step could leave the same velocity and
        // go unnoticed.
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
