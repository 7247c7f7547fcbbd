/*
 * Compares the engine's sphere and box overlaps with a plain reference over a crowded random
 * scene. The test fills the world with loose colliders and compound bodies, steps once, then asks
 * 400 random queries both ways and expects the same colliders in the same order. Reference asks
 * the broad-phase tree directly for candidates, then filters and tests them one at a time. One
 * seeded Random feeds both scene and queries, so adding or reordering a draw changes everything
 * after it.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests.Physics;

/// <summary>
/// The overlaps' own walk of the broad phase, against what it replaces: the tree's box query listing every candidate,
/// then the layer and trigger filter and the exact test on each, in the list's order.
/// </summary>
public class OverlapWalkTests : PhysicsTestBase
{
    const int Other = 9;

    [Fact]
    public void Overlaps_ThroughACrowdOfShapes_FindWhatTheTreesBoxQueryAndTheExactTestFind_InItsOrder()
    {
        // Loose colliders of every kind, turned, and bodies of several turned parts, on two layers, some triggers.
        var random = new Random(5);
        Func<float, Vector3> randomIn = half => RayWalkTests.RandomIn(random, half);
        for (int i = 0; i < 200; i++)
        {
            // The remainders 4, 3 and 7 share no factor, so layer, shape kind and trigger flag mix
            // freely: i = 28 is a trigger of kind 1 on layer 9.
            var go = new GameObject("loose " + i) { Layer = i % 4 == 0 ? Other : 0 };
            go.Transform.Position = randomIn(10f);
            // With w fixed at 1 the length is at least 1, so normalizing never divides by zero.
            go.Transform.Rotation = Quaternion.Normalize(new Quaternion(randomIn(1f), 1f));
            RayWalkTests.AddShape(go, i % 3, random).IsTrigger = i % 7 == 0;
        }
        for (int i = 0; i < 30; i++)
        {
            var root = new GameObject("body " + i);
            root.Transform.Position = randomIn(10f);
            root.AddComponent<Rigidbody>().IsKinematic = true;
            for (int k = 0; k < 3; k++)
            {
                var part = new GameObject($"part {i}.{k}") { Layer = k == 2 ? Other : 0 };
                part.Transform.SetParent(root.Transform, false);
                part.Transform.LocalPosition = randomIn(1.5f);
                part.Transform.LocalRotation = Quaternion.Normalize(new Quaternion(randomIn(1f), 1f));
                RayWalkTests.AddShape(part, k, random);
            }
        }
        Steps(1);

        int found = 0, truncated = 0;
        var few = new Collider[3];
        for (int i = 0; i < 400; i++)
        {
            var at = randomIn(12f);
            float radius = 0.2f + (float)random.NextDouble() * 3f;
            // Together with the next line this repeats every six queries and covers both masks
            // with both trigger choices.
            int mask = i % 3 == 0 ? 1 << Other : Engine.Physics.AllLayers;
            var qti = i % 2 == 0 ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
            var sphere = new SupportPrimitives.Sphere(radius);
            var sphereBox = new JBoundingBox(J.V(at - new Vector3(radius)), J.V(at + new Vector3(radius)));
            var expected = Reference(sphere, JQuaternion.Identity, J.V(at), sphereBox, mask, qti);
            Assert.Equal(expected, Engine.Physics.OverlapSphere(at, radius, mask, qti));
            Assert.Equal(expected.Count > 0, Engine.Physics.CheckSphere(at, radius, mask, qti));
            // A short array keeps the first ones met.
            int n = Engine.Physics.OverlapSphereNonAlloc(at, radius, few, mask, qti);
            // Both sides stop at three, so this checks the count as well as the order. Slots from
            // n on may still hold colliders of an earlier query and are left out.
            Assert.Equal(expected.Take(few.Length), few.Take(n));
            if (expected.Count > few.Length) truncated++;

            var half = new Vector3(0.3f, 1f, 2f) * (0.5f + (float)random.NextDouble());
            var turn = Quaternion.Normalize(new Quaternion(randomIn(1f), 1f));
            var m = Matrix4x4.CreateFromQuaternion(turn);
            // Half extents of the world-aligned box around the turned one. Row vectors are used,
            // so each world axis sums a column of the matrix: a quarter turn about y makes (0.3,
            // 1, 2) into (2, 1, 0.3). A smaller reach would make Reference miss colliders.
            var reach = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            var boxes = Reference(new SupportPrimitives.Box(J.V(half)), J.Q(turn), J.V(at), new JBoundingBox(J.V(at - reach), J.V(at + reach)), mask, qti);
            Assert.Equal(boxes, Engine.Physics.OverlapBox(at, half, turn, mask, qti));
            Assert.Equal(boxes.Count > 0, Engine.Physics.CheckBox(at, half, turn, mask, qti));
            found += expected.Count + boxes.Count;
        }
        // Guards against an empty success: the queries must really have met colliders and really
        // have overflowed the short array.
        Assert.True(found > 400 && truncated > 20, $"{found} found, {truncated} truncated");
    }

    // The tree's own candidate list, filtered and tested one by one, each collider once.
    List<Collider> Reference<T>(in T support, JQuaternion q, JVector p, JBoundingBox box, int mask, QueryTriggerInteraction qti)
        where T : struct, ISupportMappable
    {
        var candidates = new List<IDynamicTreeProxy>();
        World.World.DynamicTree.Query(candidates, box);
        var result = new List<Collider>();
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape cs) continue;
            var c = cs.Owner;
            if ((mask & (1 << c.GameObject.Layer)) == 0 || (c.IsTrigger && qti == QueryTriggerInteraction.Ignore)) continue;
            // One collider may own several shapes in the tree. It keeps the place of its first
            // overlapping shape; a shape that fails the exact test leaves later ones their chance.
            if (result.Contains(c)) continue;
            if (NarrowPhase.Overlap(support, shape, q, shape.RigidBody.Orientation, p, shape.RigidBody.Position)) result.Add(c);
        }
        return result;
    }
}
