/*
 * Runs the hero against real boxes to check wall climbing, mounting a roof, jumping off a wall and
 * vaulting obstacles. Each test places a box, sets the input through In, lets the host step, and
 * then reads the motor's state and the rigidbody. HeroDriver hands that input to the motor in each
 * fixed step and clears a jump after one, while the stick stays as set.
 */
using System.Numerics;
using Engine;
using Game.Character.CharacterController;
using Game.Scenes.Hero;

namespace Game.Tests.Player;

/// <summary>The hero with its wall sensors in front of a building face or an obstacle.</summary>
public class HeroClimbTests : HeroFixture
{
    public HeroClimbTests()
    {
        // The gear goes on before Initialization, so the motor is set up with the wall sensors
        // already on the hero.
        HeroTraversal.Equip(Hero);
        Motor.Initialization();
    }

    // A wall whose face stands 0.8 m ahead of the hero.
    GameObject Wall(float height, int layer = Layers.SimpleStaticObject)
        => Box("Wall", new Vector3(0, height / 2f, 0.8f + 5f), new Vector3(20, height, 10), layer);

    [Fact]
    public void AWallAhead_IsClimbed_PushedInAtItsForwardSpeed_AndUpByTheStick()
    {
        Wall(30f);
        Host.Step("the sensors see the wall", () => Host.Frames(3));
        Assert.Equal(AnimState.WallClimb, Motor.CurAnimState);
        Assert.True(Motor.hasWall);
        Assert.False(Rb.UseGravity);
        // The entry lifts the hero clear of the ground.
        Assert.InRange(Hero.Transform.Position.Y, 0.8f, 1.2f);

        In.inputMove = new Vector3(0, 1, 0);
        Host.Seconds(1f);
        // The velocity is turned into the hero's own axes, so Z is the push into the wall and Y
        // the climb, whatever way the hero faces.
        var local = Hero.Transform.InverseTransformDirection(Rb.Velocity);
        Assert.Equal(Motor.ClimbingForwardSpeed * 2.5f, local.Z, 2);
        Assert.True(local.Y > 1f, $"climbing at {local.Y} m/s");
        float y = Hero.Transform.Position.Y;
        Host.Seconds(1f);
        Assert.True(Hero.Transform.Position.Y > y + 1f, $"from {y} to {Hero.Transform.Position.Y}");
        Assert.Equal(AnimState.WallClimb, Motor.CurAnimState);
        // Facing the wall it touches.
        Assert.True(Vector3.Dot(Hero.Transform.Forward, Vectors.Forward) > 0.99f);
        Assert.True(Vector3.Dot(Motor.WallNormal, -Vectors.Forward) > 0.999f, Motor.WallNormal.ToString());
    }

    [Fact]
    public void AtTheTopEdge_TheHeroMountsTheRoofInOneShortMove()
    {
        Wall(4f);
        In.inputMove = new Vector3(0, 1, 0);
        bool mounted = false;
        float mountedAt = 0f;
        Host.UntilStep("the top sensor clears the edge", () =>
        {
            // The start is latched on the first step that shows tweening, because the move is over
            // within about a quarter of a second and its length is measured from here.
            if (Motor.tweening && !mounted) { mounted = true; mountedAt = Time.Elapsed; }
            return mounted;
        }, 400, 0.02f);
        // The limit of 20 steps of 0.02 s allows 0.4 s, well over the 0.26 s accepted below, so a
        // slightly slow move fails on its duration instead of on the wait.
        Host.UntilStep("the mount move ends", () => !Motor.tweening, 20, 0.02f);
        Assert.InRange(Time.Elapsed - mountedAt, 0.18f, 0.26f);
        In.inputMove = Vector3.Zero;
        Host.Seconds(1.5f);
        var p = Hero.Transform.Position;
        // The wall is 4 m high with its face at Z 0.8, so standing near Y 4 and beyond Z 0.9 means
        // on the roof and not hanging at the edge.
        Assert.InRange(p.Y, 3.9f, 4.2f);
        Assert.True(p.Z > 0.9f, $"on the roof past the edge: {p}");
        Assert.True(Motor.AnimOnGround);
        Assert.NotEqual(AnimState.WallClimb, Motor.CurAnimState);
    }

    [Fact]
    public void AJumpOffTheWall_PushesAlongItsNormal_AndTurnsTheHeroAround()
    {
        Wall(30f);
        Host.Seconds(0.5f);
        Assert.True(Vector3.Dot(Motor.WallNormal, -Vectors.Forward) > 0.999f, Motor.WallNormal.ToString());
        // Velocity and yaw are taken before the jump because both checks below compare against
        // them: 500 / 75 is about 6.7 m/s of change away from the wall.
        var before = Rb.Velocity;
        float yaw = Hero.Transform.EulerAngles.Y;
        In.jump = true;
        Host.Frame(0.02f);
        Assert.NotEqual(AnimState.WallClimb, Motor.CurAnimState);
        Assert.True(Motor.climbingSensors!.Disabled);
        // An impulse of 500 on the 75 kg hero, straight out of the wall.
        Assert.InRange(before.Z - Rb.Velocity.Z, 500f / 75f - 0.5f, 500f / 75f + 13f);
        Host.Frame(0.02f);
        // The turn is read one step after the push. DeltaAngle gives the signed shortest turn, so
        // the check holds even if the yaw wraps past 360.
        Assert.Equal(150f, Mathf.DeltaAngle(yaw, Hero.Transform.EulerAngles.Y), 1);
    }

    [Fact]
    public void WithoutTheWallClimbSwitch_AWallIsOnlyAWall()
    {
        Motor.EnableClimbWalls = false;
        Wall(30f);
        Host.Seconds(0.5f);
        Assert.Equal(AnimState.Move, Motor.CurAnimState);
        Assert.False(Motor.hasWall);
    }

    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(1.2f, true)]
    [InlineData(2.2f, false)]
    public void AJumpBeforeAnObstacle_ClimbsLowAndMediumOnesOnly(float height, bool climbs)
    {
        // The box is 2 m deep around Z 2.5, which puts its near face 1.5 m ahead of the hero.
        Box("Obstacle", new Vector3(0, height / 2f, 1.5f + 1f), new Vector3(4, height, 2));
        Host.Seconds(0.5f);
        In.jump = true;
        Host.Frame(0.02f);
        Assert.Equal(climbs ? AnimState.Obstacle : AnimState.Jump, Motor.CurAnimState);
        if (!climbs) return;
        Host.UntilStep("the climb carries the hero onto the top", () => Motor.CurAnimState != AnimState.Obstacle, 150, 0.02f);
        Host.Seconds(0.5f);
        Assert.InRange(Hero.Transform.Position.Y, height - 0.05f, height + 0.2f);
        // The climb must leave the hero's collider enabled, or the hero would have nothing to
        // stand on the obstacle with.
        Assert.True(Motor.coll!.Enabled);
    }
}

