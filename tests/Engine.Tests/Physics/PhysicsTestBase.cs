/*
 * Gives each physics test its own headless host and short helpers for building scenes. The host is
 * a field of this base, so it exists before a derived constructor's body runs and scenes may be
 * built there; xUnit makes a new instance per test case and disposes it afterwards. The static
 * helpers take no host, and only Steps advances time.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Physics;

/// <summary>Builds small physics scenes in code on a headless host stepping at the fixed step.</summary>
public abstract class PhysicsTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected const float Step = 0.02f;

    /// <summary>
    /// Looked up on each use rather than kept, so it follows whichever system is active.
    /// </summary>
    protected PhysicsSystem World => PhysicsSystem.Active;

    public virtual void Dispose() => Host.Dispose();

    /// <summary>Exactly <paramref name="n"/> fixed steps: one 0.02 s frame each.</summary>
    protected void Steps(int n) => Host.Frames(n, Step);

    protected static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name);
        go.Layer = layer;
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// The box is 1 high and its centre lies 0.5 below y, so its top face is exactly at y.
    /// </summary>
    protected static GameObject Ground(float y = 0f) => Box("ground", new Vector3(0, y - 0.5f, 0), new Vector3(200, 1, 200));

    protected static Rigidbody DynamicSphere(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A crate with a child ball: a compound body (5 kg) of two colliders; switched off unless <paramref name="active"/>.</summary>
    protected static (Rigidbody Body, BoxCollider Box, SphereCollider Ball) Crate(Vector3 at, bool active = true)
    {
        var go = new GameObject("crate", active);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 5f;
        var child = new GameObject("ball");
        child.Transform.SetParent(go.Transform, false);
        // The crate's top is at 0.5 and the ball's radius is 0.25, so the ball rests on it and the
        // whole body reaches 1 above its centre.
        child.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        var ball = child.AddComponent<SphereCollider>();
        ball.Radius = 0.25f;
        return (rb, box, ball);
    }

    protected static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = Box(name, position, size);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }
}
