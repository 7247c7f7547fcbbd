using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>
/// The ray's own walk of the broad phase and the closed-form shape tests, against what they replace: the general
/// convex ray cast of the physics library, and a brute-force test of every collider.
/// </summary>
public class RayWalkTests : PhysicsTestBase
{
    public static TheoryData<string> Shapes => new() { "capsule", "placed box", "placed sphere", "placed capsule" };

    static (RigidBodyShape Fast, RigidBodyShape General) Pair(string kind)
    {
        var turn = JMatrix.CreateFromQuaternion(J.Q(Quaternion.Normalize(new Quaternion(0.3f, -0.5f, 0.2f, 0.8f))));
        var at = new JVector(0.4f, -0.3f, 0.7f);
        return kind switch
        {
            "capsule" => (new ColliderCapsuleShape(null!, 0.4f, 1.2f), new CapsuleShape(0.4f, 1.2f)),
            "placed box" => (new ColliderTransformedShape(null!, new BoxShape(0.6f, 1.8f, 0.4f), at, turn), new TransformedShape(new BoxShape(0.6f, 1.8f, 0.4f), at, turn)),
            "placed sphere" => (new ColliderTransformedShape(null!, new SphereShape(0.5f), at, turn), new TransformedShape(new SphereShape(0.5f), at, turn)),
            _ => (new ColliderTransformedShape(null!, new ColliderCapsuleShape(null!, 0.3f, 1f), at, turn), new TransformedShape(new CapsuleShape(0.3f, 1f), at, turn)),
        };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedFormShapeRays_AgreeWithTheGeneralConvexCast(string kind)
    {
        var (fast, general) = Pair(kind);
        var random = new Random(7);
        int hits = 0, inside = 0;
        for (int i = 0; i < 400; i++)
        {
            // Rays from all round toward points near the shape; one in eight starts inside it.
            var from = i % 8 == 0 ? Centre(kind) + RandomIn(random, 0.15f) : RandomIn(random, 4f);
            var toward = Centre(kind) + RandomIn(random, 1.2f) - from;
            if (toward.LengthSquared() < 1e-6f) continue;
            var o = J.V(from);
            var d = J.V(Vector3.Normalize(toward));
            bool a = fast.LocalRayCast(o, d, out var na, out float la);
            bool b = general.LocalRayCast(o, d, out var nb, out float lb);
            // The general cast can answer a ray that passes close by with a hit far beyond anything; queries
            // never reach that far.
            if (b && lb > 100f) b = false;
            Assert.True(a == b, $"{kind} ray {i}: closed form {a} ({la}), general {b} ({lb})");
            if (!a) continue;
            Assert.Equal(lb, la, 2e-3f);
            if (lb <= 0f) { inside++; continue; }
            hits++;
            Assert.True(JVector.Dot(na, J.V(Vector3.Normalize(J.V(nb)))) > 0.99f, $"{kind} ray {i}: normals {na} and {nb}");
        }
        Assert.True(hits > 40 && inside > 10, $"{hits} hits, {inside} inside");
    }

    static Vector3 Centre(string kind) => kind == "capsule" ? Vector3.Zero : new Vector3(0.4f, -0.3f, 0.7f);

    internal static Vector3 RandomIn(Random r, float half)
        => new((float)(r.NextDouble() * 2 - 1) * half, (float)(r.NextDouble() * 2 - 1) * half, (float)(r.NextDouble() * 2 - 1) * half);

    [Fact]
    public void Rays_ThroughACrowdOfShapes_FindWhatTestingEveryColliderFinds()
    {
        // Loose colliders of every kind, turned, and bodies made of several turned parts, in a 20 m cube.
        var random = new Random(3);
        var colliders = new List<Collider>();
        for (int i = 0; i < 160; i++)
        {
            var go = new GameObject("loose " + i);
            go.Transform.Position = RandomIn(random, 10f);
            go.Transform.Rotation = Quaternion.Normalize(new Quaternion(RandomIn(random, 1f), 1f));
            colliders.Add(AddShape(go, i % 3, random));
        }
        for (int i = 0; i < 30; i++)
        {
            var root = new GameObject("body " + i);
            root.Transform.Position = RandomIn(random, 10f);
            root.AddComponent<Rigidbody>().IsKinematic = true;
            for (int k = 0; k < 3; k++)
            {
                var part = new GameObject($"part {i}.{k}");
                part.Transform.SetParent(root.Transform, false);
                part.Transform.LocalPosition = RandomIn(random, 1.5f);
                part.Transform.LocalRotation = Quaternion.Normalize(new Quaternion(RandomIn(random, 1f), 1f));
                colliders.Add(AddShape(part, k, random));
            }
        }
        Steps(1);

        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            var from = RandomIn(random, 13f);
            // Every fifth ray runs along an axis, where the box tests meet a zero direction.
            var dir = i % 5 == 0 ? Axis(i / 5 % 6) : Vector3.Normalize(RandomIn(random, 1f));
            float reach = 5f + (float)random.NextDouble() * 25f;
            var expected = BruteForce(colliders, from, dir, reach);

            bool found = Engine.Physics.Raycast(from, dir, out var hit, reach, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide);
            Assert.Equal(expected.Count > 0, found);
            var all = Engine.Physics.RaycastAll(from, dir, reach, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide, sort: true);
            Assert.Equal(expected.Select(e => e.Collider), all.Select(h => h.Collider!));
            for (int k = 0; k < all.Length; k++) Assert.Equal(expected[k].Distance, all[k].Distance, 1e-4f);
            if (!found) continue;
            hits++;
            Assert.Same(expected[0].Collider, hit.Collider);
            Assert.Equal(expected[0].Distance, hit.Distance, 1e-4f);
            Assert.True(Vector3.Dot(hit.Normal, dir) <= 0f, "the normal faces the caster");
        }
        Assert.True(hits > 60, $"{hits} of 300 rays hit");
    }

    /// <summary>A box, sphere or capsule of a random size on <paramref name="go"/>, by <paramref name="kind"/> 0, 1 or 2.</summary>
    internal static Collider AddShape(GameObject go, int kind, Random r)
    {
        float size = 0.5f + (float)r.NextDouble() * 2.5f;
        switch (kind)
        {
            case 0:
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(size, size * 0.5f + 0.2f, size * 1.5f);
                return box;
            case 1:
                var sphere = go.AddComponent<SphereCollider>();
                sphere.Radius = size * 0.5f;
                return sphere;
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = size * 0.3f;
                capsule.Height = size * 1.5f;
                capsule.Direction = (int)(r.NextDouble() * 3) % 3;
                return capsule;
        }
    }

    static Vector3 Axis(int k) => k switch
    {
        0 => Vector3.UnitX,
        1 => -Vector3.UnitX,
        2 => Vector3.UnitY,
        3 => -Vector3.UnitY,
        4 => Vector3.UnitZ,
        _ => -Vector3.UnitZ,
    };

    // Every collider's own shapes, tested one by one: the nearest entry of each that lies ahead and within reach.
    static List<(Collider Collider, float Distance)> BruteForce(List<Collider> colliders, Vector3 from, Vector3 dir, float reach)
    {
        var found = new List<(Collider, float)>();
        foreach (var c in colliders)
        {
            float nearest = float.PositiveInfinity;
            foreach (var s in c._shapes)
                if (s.RayCast(J.V(from), J.V(dir), out _, out float l) && l > 0f && l < reach && l < nearest) nearest = l;
            if (nearest < float.PositiveInfinity) found.Add((c, nearest));
        }
        found.Sort((a, b) => a.Item2.CompareTo(b.Item2));
        return found;
    }

    [Theory]
    [InlineData(false, 5f, 14f)]   // inside the capsule: it reports what lies beyond
    [InlineData(false, 4.6f, 14.4f)] // on its surface, going in
    [InlineData(false, 5.4f, 13.6f)] // on its far side, going out
    [InlineData(true, 5f, 14f)]    // the same capsule as a part of a body
    [InlineData(true, 4.6f, 14.4f)]
    [InlineData(true, 5.4f, 13.6f)]
    public void Rays_StartingInsideOrOnACapsule_DoNotSeeIt(bool partOfABody, float startZ, float distance)
    {
        var wall = Box("wall", new Vector3(0, 0, 20), new Vector3(4, 4, 2)); // faces z = 19
        var capsule = new GameObject("capsule");
        capsule.Transform.Position = new Vector3(0, 0, 5);
        if (partOfABody)
        {
            capsule.AddComponent<Rigidbody>().IsKinematic = true;
            capsule = new GameObject("part");
            capsule.Transform.SetParent(GameObject.Find("capsule")!.Transform, false);
        }
        var shape = capsule.AddComponent<CapsuleCollider>();
        shape.Radius = 0.4f;
        shape.Height = 2f;

        var from = new Vector3(0, 0.3f, startZ);
        Assert.True(Engine.Physics.Raycast(from, Vectors.Forward, out var hit, 100f));
        Assert.Same(wall, hit.GameObject);
        Assert.Equal(distance, hit.Distance, 3);
        // From outside, the same ray stops at the capsule's skin.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0.3f, 0), Vectors.Forward, out hit, 100f));
        Assert.Same(capsule, hit.GameObject);
        Assert.Equal(4.6f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }
}
