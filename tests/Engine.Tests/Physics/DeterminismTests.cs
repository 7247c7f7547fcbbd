/*
 * Builds the same pile of crates in two hosts, one after the other, and demands exactly equal
 * final positions. Each run disposes its host before the next begins, so neither inherits the
 * other's objects.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Physics;

public class DeterminismTests
{
    static Vector3[] Run()
    {
        using var host = new HeadlessHost();
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject($"crate{i}");
            // Crates start 0.05 apart in height, shifted and turned, so they tumble into many
            // contacts where a change in solving order would show.
            go.Transform.Position = new Vector3((i % 3) * 0.6f, 0.5f + i * 1.05f, (i % 2) * 0.3f);
            go.Transform.Rotation = Quaternions.Euler(0, i * 17, 0);
            go.AddComponent<BoxCollider>();
            go.AddComponent<EventProbe>();
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        host.Frames(150, 0.02f);
        return bodies.Select(b => b.Transform.Position).ToArray();
    }

    [Fact]
    public void SingleThreadedStepping_IsBitIdenticalRunToRun()
    {
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);
    }
}
