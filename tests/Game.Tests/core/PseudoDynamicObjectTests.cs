/*
 * Drives a car into a lamp post, or pushes the post directly, to check when a standing prop turns
 * into a physics body and when it goes back. LampPost and Car build the two parties, and Crash
 * runs them into each other on a fresh host so that the same collision can be repeated with
 * another threshold. ImpulseProbe supplies the measured impulse that the threshold test feeds back
 * as StayImpulse. Crash replaces the shared _host, so objects from an earlier run belong to a
 * disposed host.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Game.GlobalComponent;

namespace Game.Tests.Core;

/// <summary>Keeps the impulse of the first contact its object sees.</summary>
public class ImpulseProbe : Behaviour, ICollisionEnterHandler
{
    /// <summary>
    /// Negative means no contact yet; a length cannot be negative, so the first contact ends the
    /// recording.
    /// </summary>
    public float Impulse = -1f;
    public void OnCollisionEnter(Collision c) { if (Impulse < 0f) Impulse = c.Impulse.Length(); }
}

public class PseudoDynamicObjectTests : IDisposable
{
    const float Step = 0.02f;
    const float CarSpeed = 6f;
    HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static PseudoDynamicObject LampPost(Vector3 at, float stayImpulse = 1000f)
    {
        // Assembled while inactive, so StayImpulse and the probe are in place before activation.
        var go = new GameObject("LampPost", active: false) { Layer = Layers.SmallDynamic };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.3f, 6f, 0.3f);
        // Half the height of 6, which puts the foot of the box at the object's position.
        box.Center = new Vector3(0f, 3f, 0f);
        var pdo = go.AddComponent<PseudoDynamicObject>();
        pdo.StayImpulse = stayImpulse;
        go.AddComponent<ImpulseProbe>();
        go.SetActive(true);
        return pdo;
    }

    static Rigidbody Car()
    {
        var go = new GameObject("Car");
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 4f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, CarSpeed);
        return rb;
    }

    /// <summary>A car driving into a lamp post; returns the impulse of the hit and the car's speed a few steps later.</summary>
    (float impulse, PseudoDynamicObject post, float carSpeedAfter) Crash(float stayImpulse)
    {
        // Each run needs the same starting state, because the caller compares impulses of separate
        // runs for exact equality.
        _host.Dispose();
        _host = new HeadlessHost();
        var post = LampPost(new Vector3(0f, -1f, 4f), stayImpulse);
        var car = Car();
        _host.Frames(1, Step);
        // Set again after the first frame, so the run-up begins at exactly CarSpeed. The car's
        // front is at z = 2 and the post's face at 3.85, a gap covered in about 0.31 s of the 0.6
        // s that follow.
        car.Velocity = new Vector3(0f, 0f, CarSpeed);
        _host.Frames(30, Step);
        return (post.GetComponent<ImpulseProbe>()!.Impulse, post, car.Velocity.Z);
    }

    [Fact]
    public void AHitBelowTheThreshold_LeavesThePostStanding_AndOneAtItKnocksItOver()
    {
        // No hit reaches this threshold, so the run only measures the impulse.
        var (measured, _, _) = Crash(float.MaxValue);
        Assert.True(measured > 0f, "the car never touched the post");

        // The next float above the measured impulse: the hit falls short by the smallest possible
        // step. The later run with the measured value itself shows that an equal impulse is
        // enough.
        var (i1, standing, stoppedSpeed) = Crash(MathF.BitIncrement(measured));
        Assert.Equal(measured, i1);
        Assert.False(standing.IsDynamic);
        Assert.Null(standing.GetComponent<Rigidbody>());
        Assert.True(stoppedSpeed < CarSpeed * 0.5f, $"the car went through a standing post at {stoppedSpeed}");

        var (i2, knocked, goingSpeed) = Crash(measured);
        Assert.Equal(measured, i2);
        Assert.True(knocked.IsDynamic);
        Assert.NotNull(knocked.OwnRigidbody);
        Assert.Equal(100f, knocked.OwnRigidbody!.Mass);
        // The car keeps the speed of the collision instead of stopping dead against the post.
        Assert.True(goingSpeed > CarSpeed * 0.8f, $"the car stopped at {goingSpeed}");
    }

    [Fact]
    public void APushedProp_IsSlowedToTheCapForFiveSeconds_ThenNoLonger()
    {
        var pdo = LampPost(new Vector3(0f, 100f, 0f));
        _host.Frame(Step);
        pdo.ReplaceOnDynamic(new Vector3(200f * 100f, 0f, 0f), Vector3.Zero);
        // 200 frames of 0.02 s are 4 s, inside the five seconds; the 1.5 s added later bring the
        // total to 5.5 s, past them.
        for (int i = 0; i < 200; i++)
        {
            _host.Frame(Step);
            Assert.True(pdo.OwnRigidbody!.Velocity.Length() <= pdo.MaxVelocity + 1e-3f, $"frame {i}: {pdo.OwnRigidbody.Velocity.Length()}");
        }
        Assert.Equal(pdo.MaxVelocity, pdo.OwnRigidbody!.Velocity.Length(), 1);

        _host.Seconds(1.5f, Step);
        // A second push adds to the same body, and the cap is over.
        pdo.ReplaceOnDynamic(new Vector3(200f * 100f, 0f, 0f), Vector3.Zero);
        _host.Frames(2, Step);
        Assert.Single(pdo.GetComponents<Rigidbody>());
        Assert.True(pdo.OwnRigidbody!.Velocity.Length() > 200f);
    }

    [Fact]
    public void SwitchingTheObjectOff_PutsAKnockedPropBack_WhileDisablingTheComponentDoesNot()
    {
        var pdo = LampPost(new Vector3(3f, 0f, 5f));
        pdo.isAnimated = true;
        var animator = pdo.GameObject.AddComponent<Animator>();
        _host.Frame(Step);
        pdo.ReplaceOnDynamic(new Vector3(0f, 500f, 800f), new Vector3(50f, 0f, 0f));
        _host.Frames(20, Step);
        Assert.False(animator.Enabled);
        Assert.True(Vector3.Distance(pdo.Transform.Position, new Vector3(3f, 0f, 5f)) > 0.5f);

        // Disabling the component must keep the body; the reset is expected only from deactivating
        // the whole object below.
        pdo.Enabled = false;
        Assert.NotNull(pdo.OwnRigidbody);
        pdo.Enabled = true;

        pdo.GameObject.SetActive(false);
        pdo.GameObject.SetActive(true);
        _host.Frames(10, Step);
        Assert.False(pdo.IsDynamic);
        Assert.Null(pdo.GetComponent<Rigidbody>());
        Assert.Equal(new Vector3(3f, 0f, 5f), pdo.Transform.Position);
        Assert.Equal(Quaternion.Identity, pdo.Transform.Rotation);
        Assert.True(animator.Enabled);
    }
}
