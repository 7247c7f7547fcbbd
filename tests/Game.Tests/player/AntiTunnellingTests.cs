/*
 * Checks the two guards that keep the hero out of solid geometry, using a small physics scene
 * stepped at 0.02 s. Hero builds a capsule body, with DontGoThroughThings on request, and Launch
 * makes it fast enough to cross a thin box within one step. The tests then compare where the body
 * ends up. The DontGoTrowBuilding tests call its trigger handler directly instead of flying a body
 * into it.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.CharacterController;

namespace Game.Tests.Player;

public class TriggerCounter : Behaviour, ITriggerEnterHandler
{
    public int Entries;
    public Collider? Last;
    public void OnTriggerEnter(Collider other)
    {
        Entries++;
        Last = other;
    }
}

public class AntiTunnellingTests : SensorScene
{
    /// <summary>A capsule hero with its feet at the body's origin, flying at 20 m per step along z.</summary>
    (Rigidbody Body, AnimationController Motor) Hero(bool guarded, bool onGround = false)
    {
        var go = new GameObject("Hero") { Tag = "Player" };
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        // A centre at half the height of 1.8 puts the feet at the origin, so the body's Y is the
        // height of its soles. With gravity off and rotation frozen, nothing but the given
        // velocity moves it.
        capsule.Center = new Vector3(0, 0.9f, 0);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        var motor = go.AddComponent<AnimationController>();
        motor.AnimOnGround = onGround;
        if (guarded) go.AddComponent<DontGoThroughThings>();
        return (body, motor);
    }

    void Launch(Rigidbody body)
    {
        // The body rests at z 0 for two steps. The next one would carry it to z 20, clean over a
        // wall at z 10, without overlapping it at the end of any step.
        Steps(2);
        body.Velocity = new Vector3(0, 0, 1000f); // 20 m in one 0.02 s step
    }

    [Fact]
    public void FastBody_StopsInFrontOfAThinWall_AtFiveMetresPerSecondAtMost()
    {
        Box("Wall", new Vector3(0, 1, 10), new Vector3(6, 4, 0.1f));
        var (body, _) = Hero(guarded: true);
        Launch(body);

        Steps(3);

        var z = body.Transform.Position.Z;
        // The wall is 0.1 thick, so its near face is at 9.95; the body has to end up in front of
        // that but not be thrown far back.
        Assert.InRange(z, 9f, 9.95f);
        Assert.InRange(body.Transform.Position.Y, -0.05f, 0.05f);
        Assert.True(body.Velocity.Length() <= 5.01f, $"speed {body.Velocity.Length()}");
        // Fifty steps are one second, in which the remaining speed of up to 5 m/s could still push
        // the body through.
        Steps(50);
        Assert.True(body.Transform.Position.Z < 10f, $"z {body.Transform.Position.Z}");
    }

    [Theory]
    [InlineData(false, false)] // no guard
    [InlineData(true, true)]   // guard, but on the ground it makes no correction
    public void WithoutTheGuardOrOnTheGround_TheBodyTunnels(bool guarded, bool onGround)
    {
        Box("Wall", new Vector3(0, 1, 10), new Vector3(6, 4, 0.1f));
        var (body, _) = Hero(guarded, onGround);
        Launch(body);
        Steps(3);
        Assert.True(body.Transform.Position.Z > 20f, $"z {body.Transform.Position.Z}");
    }

    [Fact]
    public void AfterAPauseOfAThirdOfASecond_TheWayAcrossThePauseIsNotChecked()
    {
        Box("Wall", new Vector3(0, 1, 10), new Vector3(6, 4, 0.1f));
        var (body, _) = Hero(guarded: true);
        var guard = body.GetComponent<DontGoThroughThings>()!;
        Steps(2);
        // Switched off as in a vehicle, which drives through the gate; out again on the far side.
        guard.Enabled = false;
        Host.Seconds(0.5f);
        // The straight line from z 0 to z 20 crosses the wall. If the guard compared with its
        // position from before the pause, it would pull the body back.
        body.Position = new Vector3(0, 0, 20);
        guard.Enabled = true;

        Steps(2);

        Assert.InRange(body.Transform.Position.Z, 19.9f, 20.1f);
    }

    [Fact]
    public void TriggerCrossedInOneStep_StillHearsTheEntry_AndTheFlightGoesOn()
    {
        var gate = Box("Gate", new Vector3(0, 1, 10), new Vector3(6, 4, 0.1f), trigger: true);
        var counter = gate.AddComponent<TriggerCounter>();
        var (body, _) = Hero(guarded: true);
        Launch(body);
        Steps(2);
        // The body is never inside the gate at the end of a step, so the entry has to be delivered
        // by the guard, and exactly once.
        Assert.Equal(1, counter.Entries);
        Assert.Same(body.GetComponent<CapsuleCollider>(), counter.Last);
        Assert.True(body.Transform.Position.Z > 20f);
    }

    [Fact]
    public void HeroInsideABuilding_IsWalkedOutOntoTerrain()
    {
        Ground(top: 0f, layer: Layers.Terrain);
        Box("Building", new Vector3(0, 4, 0), new Vector3(24, 8, 24), Layers.ComplexStaticObject);
        var trigger = Box("Inside", new Vector3(0, 4, 0), new Vector3(24, 8, 24), trigger: true);
        var guard = trigger.AddComponent<DontGoTrowBuilding>();
        var (body, _) = Hero(guarded: false);
        body.Transform.Position = new Vector3(0, 1, 0);
        Steps(1);

        // The body was moved by its transform, so one step runs before the handler is called.
        guard.OnTriggerEnter(body.GetComponent<CapsuleCollider>()!);

        var p = body.Transform.Position;
        Assert.Equal(1f, p.Y, 3);
        // The building is 24 wide and centred on the origin, so its edges lie at 12; being past
        // one of them on either axis is enough.
        Assert.True(MathF.Abs(p.X) > 12f || MathF.Abs(p.Z) > 12f, $"still over the building at {p}");
    }

    [Fact]
    public void OnlyTheHeroIsMoved()
    {
        Ground(top: 0f, layer: Layers.Terrain);
        var guard = Box("Inside", new Vector3(0, 10, 0), new Vector3(24, 20, 24), trigger: true).AddComponent<DontGoTrowBuilding>();
        var crate = Box("Crate", new Vector3(0, 1, 0), Vector3.One);
        // No step runs after the call, so a changed position could only come from the handler.
        guard.OnTriggerEnter(crate.GetComponent<BoxCollider>()!);
        Assert.Equal(new Vector3(0, 1, 0), crate.Transform.Position);
    }
}
