/*
 * Checks that colliders keep up with their settings, their transforms and their place in the
 * hierarchy. Shape tests compare Bounds with values worked out by hand, and raycasts confirm that
 * the physics world holds the same shape. Tests that scale, reparent or move a collider run a step
 * before they look. Mesh, compound and template tests let bodies drop and judge the shape by the
 * height at which they come to rest.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public class ColliderTests : PhysicsTestBase
{
    [Fact]
    public void Capsule_AxisCentreHeightAndRadius_ChangeAtRunTime()
    {
        var go = new GameObject("pillar");
        var cap = go.AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f;
        cap.Height = 2f;
        // Height counts the round caps, so a capsule of height 2 centred on the origin ends at y =
        // -1.
        Assert.Equal(-1f, Bounds(cap).Min.Y, 3);

        cap.Height = 4f;
        Assert.Equal(-2f, Bounds(cap).Min.Y, 3);
        // Raising the centre by 1 moves the low end from -2 to -1.
        cap.Center = new Vector3(0, 1, 0);
        Assert.Equal(-1f, Bounds(cap).Min.Y, 3);
        // Direction 2 lays the capsule along z: it now reaches z = -2, and its lowest point is the
        // centre height less the radius, 1 - 0.5 = 0.5.
        cap.Direction = 2;
        Assert.Equal(-2f, Bounds(cap).Min.Z, 3);
        Assert.Equal(0.5f, Bounds(cap).Min.Y, 3);
        cap.Radius = 1f;
        Assert.Equal(0f, Bounds(cap).Min.Y, 3);

        // No step has run since the shape changed, so the query itself must see the latest values.
        // The ray starts at z = -10 and meets the cap at z = -2, a distance of 8.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 1, -10), Vectors.Forward, out var hit));
        Assert.Equal(8f, hit.Distance, 2);
    }

    static Bounds Bounds(Collider c) => c.Bounds;

    [Fact]
    public void CapsuleHeight_ChangedOnARestingBody_LiftsIt_WithoutEndingItsGroundContact()
    {
        Ground();
        var go = new GameObject("hero");
        go.Transform.Position = new Vector3(0, 1, 0);
        var cap = go.AddComponent<CapsuleCollider>();
        var rb = go.AddComponent<Rigidbody>();
        // Keeps the capsule upright; if it tipped over, the heights below would mean nothing.
        rb.FreezeRotation = true;
        var probe = go.AddComponent<EventProbe>();
        Steps(50);
        Assert.InRange(go.Transform.Position.Y, 0.97f, 1.02f);
        // The two writes belong together: the new low end is -0.25 - 0.75 = -1, just where it was.
        // With the height alone changed it would be at -0.75, and the body would drop.
        cap.Height = 1.5f;
        cap.Center = new Vector3(0, -0.25f, 0);
        Steps(30);
        Assert.InRange(go.Transform.Position.Y, 0.97f, 1.02f);
        // One entry and no exit over both phases show that the shape change did not break the
        // contact and start it again.
        Assert.Equal(1, probe.CollisionEnter);
        Assert.Equal(0, probe.CollisionExit);
    }

    [Fact]
    public void BoundsAndClosestPoint_FollowScaleAndRotation()
    {
        var go = Box("crate", new Vector3(10, 0, 0), new Vector3(1, 2, 1));
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        go.Transform.Rotation = Quaternions.Euler(0, 90, 0);
        var col = go.GetComponent<BoxCollider>()!;
        Steps(1);
        var b = col.Bounds;
        Assert.Equal(new Vector3(10, 0, 0), b.Center);
        // Scaled to 2×2×1 locally, turned so the local x runs along world z.
        Assert.Equal(0.5f, b.Extents.X, 3);
        Assert.Equal(1f, b.Extents.Y, 3);
        Assert.Equal(1f, b.Extents.Z, 3);
        // The point is above and beyond the box, so each coordinate is clamped to the bounds: x
        // stays 10, y goes from 5 to 1 and z from 7 to 1.
        var closest = col.ClosestPointOnBounds(new Vector3(10, 5, 7));
        Assert.True(Vector3.Distance(new Vector3(10, 1, 1), closest) < 1e-3f, $"closest {closest}");
    }

    /// <summary>
    /// Builds a flat square at y = 0 from two triangles. Both are wound so that (b-a)×(c-a) points
    /// along +y, which makes the top the solid side; swapping two indices of a triangle would turn
    /// it over.
    /// </summary>
    static Mesh Floor(float half)
    {
        var m = new Mesh("floor")
        {
            Vertices = [new(-half, 0, -half), new(half, 0, -half), new(half, 0, half), new(-half, 0, half)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        return m;
    }

    [Fact]
    public void StaticTriangleMesh_StopsABall_AndIsHitByRaysFromAbove()
    {
        var floor = new GameObject("floor");
        var mc = floor.AddComponent<MeshCollider>();
        mc.SharedMesh = Floor(10f);
        var ball = DynamicSphere("ball", new Vector3(0, 2, 0));
        Steps(100);
        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.52f);
        // This ray and the one at (-3, 2) fall on opposite sides of the shared diagonal, so
        // between them both triangles are tested.
        Assert.True(Engine.Physics.Raycast(new Vector3(3, 5, -2), Vectors.Down, out var hit));
        Assert.Same(mc, hit.Collider);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.Single(Engine.Physics.RaycastAll(new Vector3(-3, 5, 2), Vectors.Down, 10f));
        // Single-sided: solid from the side its faces are wound toward, as the renderer draws them.
        Assert.False(Engine.Physics.Raycast(new Vector3(3, -5, -2), Vectors.Up, 10f));
    }

    [Fact]
    public void ColliderReparented_JoinsTheBodyItNowHangsUnder_AndLeavesItWhenTakenOff()
    {
        var rb = DynamicBox("cart", new Vector3(0, 10, 0), Vector3.One);
        rb.UseGravity = false;
        var crate = Box("crate", new Vector3(3, 10, 0), Vector3.One);
        var col = crate.GetComponent<BoxCollider>()!;
        Steps(1);
        Assert.Null(col.AttachedRigidbody);
        crate.Transform.SetParent(rb.Transform);
        Steps(1);
        Assert.Same(rb, col.AttachedRigidbody);
        // Two equal boxes at local x = 0 and 3 balance at 1.5, so the crate's mass share has
        // joined the cart.
        Assert.Equal(1.5f, rb.CenterOfMass.X, 2);
        crate.Transform.SetParent(null);
        Steps(1);
        Assert.Null(col.AttachedRigidbody);
        // The crate must stay in the world as a collider of its own after leaving the cart, at the
        // place where it was let go.
        Assert.True(Engine.Physics.Raycast(new Vector3(3, 20, 0), Vectors.Down, out var hit));
        Assert.Same(col, hit.Collider);
    }

    [Fact]
    public void ConvexMesh_FallsAsADynamicBody_AndRestsOnItsHull()
    {
        Ground();
        var go = new GameObject("rock");
        go.Transform.Position = new Vector3(0, 3, 0);
        var mc = go.AddComponent<MeshCollider>();
        mc.Convex = true;
        // The hull of a cube is the cube itself, so the rest height is again half of 1.
        mc.SharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        go.AddComponent<Rigidbody>();
        Steps(120);
        Assert.InRange(go.Transform.Position.Y, 0.47f, 0.53f);
    }

    [Fact]
    public void CompoundBody_OfChildColliders_RestsOnAllOfThem()
    {
        Ground();
        var table = new GameObject("table");
        table.Transform.Position = new Vector3(0, 2, 0);
        foreach (var x in new[] { -1f, 1f })
        {
            var leg = new GameObject("leg");
            leg.Transform.SetParent(table.Transform, false);
            // Each leg is 1 high and centred 0.5 below the root, so its foot is 1 below and the
            // table comes to rest at y = 1.
            leg.Transform.LocalPosition = new Vector3(x, -0.5f, 0);
            leg.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1, 1);
        }
        var rb = table.AddComponent<Rigidbody>();
        Steps(100);
        Assert.InRange(table.Transform.Position.Y, 0.97f, 1.02f);
        // The legs stand 1 m to either side of the root. If only one carried weight, the table
        // would tip.
        Assert.True(Quaternions.Angle(table.Transform.Rotation, Quaternion.Identity) < 1f);
        Assert.Equal(2, rb.GetComponentsInChildren<BoxCollider>().Count(c => c.AttachedRigidbody == rb));
    }

    [Fact]
    public void ChildColliderMovedByScript_OnAKinematicBody_MovesInTheWorld()
    {
        var arm = new GameObject("arm");
        arm.AddComponent<Rigidbody>().IsKinematic = true;
        var hand = Box("hand", new Vector3(0, 0, 2), Vector3.One);
        hand.Transform.SetParent(arm.Transform);
        Steps(1);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 2), Vectors.Down, 10f));
        // The box is 1 deep and now covers z = 4.5 to 5.5. A ray at z = 2 would still hit if the
        // old pose had been left behind.
        hand.Transform.LocalPosition = new Vector3(0, 0, 5);
        Steps(1);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 2), Vectors.Down, 10f));
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 5), Vectors.Down, 10f));
    }

    [Fact]
    public void InstantiatedTemplate_GetsItsOwnBody()
    {
        Ground();
        // An inactive template takes no part in the simulation, and its copies start inactive too,
        // which is why each is switched on below.
        var template = new GameObject("crate", active: false);
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().Mass = 5f;
        var a = EngineObject.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(3, 5, 0), Quaternion.Identity);
        a.SetActive(true);
        b.SetActive(true);
        Steps(150);
        Assert.InRange(a.Transform.Position.Y, 0.47f, 0.52f);
        Assert.InRange(b.Transform.Position.Y, 0.47f, 0.52f);
        Assert.Equal(5f, b.GetComponent<Rigidbody>()!.Mass);
        // The template sits at the origin, half inside the ground, so a live body there would have
        // been pushed out.
        Assert.Equal(0f, template.Transform.Position.Y);
    }
}
