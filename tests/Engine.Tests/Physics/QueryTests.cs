/*
 * Checks rays, linecasts, sphere and capsule casts and overlaps against a small scene whose
 * distances can be worked out by hand. The constructor builds the same four boxes for each test
 * case, and some tests add objects nearer the origin to stand in front of them. No test here steps
 * the world, so each query has to pick up created, moved or disabled objects by itself. Most rays
 * start at the origin and run along +z, which makes the expected distance the z of the first face
 * met.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Queries against a row of boxes along +z: a wall on layer Terrain, a trigger, a character box.</summary>
public class QueryTests : PhysicsTestBase
{
    /// <summary>
    /// Along z they span 4.5 to 5.5, 9 to 11, 19 to 21 and 29.5 to 30.5. The expected distances
    /// below rest on these numbers, so moving a box means reworking them.
    /// </summary>
    readonly GameObject _near, _trigger, _far, _character;

    public QueryTests()
    {
        _near = Box("near", new Vector3(0, 0, 5), new Vector3(2, 2, 1), Layers.Terrain);   // faces z = 4.5
        _trigger = Box("zone", new Vector3(0, 0, 10), new Vector3(2, 2, 2));              // faces z = 9
        _trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        _far = Box("far", new Vector3(0, 0, 20), new Vector3(2, 2, 2));                    // faces z = 19
        _character = Box("hero", new Vector3(0, 0, 30), new Vector3(1, 2, 1), Layers.Character);
        // The only body in the row, so hits on the hero carry a Rigidbody while hits on the wall
        // carry null. Being kinematic, it is not pulled down by gravity.
        _character.AddComponent<Rigidbody>().IsKinematic = true;
    }

    [Fact]
    public void Raycast_ReturnsTheNearestHitWithFullDetails()
    {
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0.5f, 0), Vectors.Forward, out var hit));
        Assert.Same(_near.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(_near, hit.GameObject);
        Assert.Null(hit.Rigidbody);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0.5f, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.False(hit.IsTrigger);
    }

    /// <summary>
    /// Each row takes away the nearest remaining answer: without Terrain the zone is first, without
    /// triggers the far box, and with only Character the hero.
    /// </summary>
    [Theory]
    [InlineData(Engine.Physics.AllLayers, QueryTriggerInteraction.Collide, 4.5f, "near")]
    [InlineData(~(1 << Layers.Terrain), QueryTriggerInteraction.Collide, 9f, "zone")]
    [InlineData(~(1 << Layers.Terrain), QueryTriggerInteraction.Ignore, 19f, "far")]
    [InlineData(1 << Layers.Character, QueryTriggerInteraction.Collide, 29.5f, "hero")]
    public void Raycast_HonoursMaskAndTriggerChoice(int mask, QueryTriggerInteraction qti, float distance, string name)
    {
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vectors.Forward, out var hit, 100f, mask, qti));
        Assert.Equal(name, hit.GameObject!.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(name == "zone", hit.IsTrigger);
        if (name == "hero") Assert.Same(_character.GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    [Fact]
    public void Raycast_StopsAtMaxDistance_AndLinecastBetweenPoints()
    {
        // The wall's face is at 4.5, so a ray of length 4 ends short of it.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vectors.Forward, 4f));
        // The segment passes the face by 0.1. The distance is in world units from the start, not a
        // fraction of the segment.
        Assert.True(Engine.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 4.6f), out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        // Runs through the gap between the zone, which ends at z 11, and the far box, which starts
        // at 19.
        Assert.False(Engine.Physics.Linecast(new Vector3(0, 0, 12), new Vector3(0, 0, 18)));
    }

    [Fact]
    public void RaycastAll_FindsEveryCollider_SortedOnRequest_AndNonAllocIsBounded()
    {
        var all = Engine.Physics.RaycastAll(Vector3.Zero, Vectors.Forward, 100f, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide, sort: true);
        Assert.Equal(new[] { "near", "zone", "far", "hero" }, all.Select(h => h.GameObject!.Name).ToArray());
        Assert.Equal(new[] { 4.5f, 9f, 19f, 29.5f }, all.Select(h => MathF.Round(h.Distance, 3)).ToArray());

        // No sorting is asked for here, so only the count is checked: four colliders less the
        // trigger.
        var noTriggers = Engine.Physics.RaycastAll(Vector3.Zero, Vectors.Forward, 100f, Engine.Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(3, noTriggers.Length);

        // Four colliders lie on the ray but only two fit. The call returns the number written, and
        // the check covers the order of those two, not which ones were kept.
        var buffer = new RaycastHit[2];
        int n = Engine.Physics.RaycastNonAlloc(Vector3.Zero, Vectors.Forward, buffer, 100f, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide, sort: true);
        Assert.Equal(2, n);
        Assert.True(buffer[0].Distance <= buffer[1].Distance);
    }

    [Fact]
    public void SphereCast_HitsTheSurfaceWithTheNormalFacingTheCaster_AndSkipsWhatItStartsIn()
    {
        Assert.True(Engine.Physics.SphereCast(new Vector3(0, 0, 0), 0.5f, Vectors.Forward, out var hit, 100f));
        Assert.Equal("near", hit.GameObject!.Name);
        // The distance is how far the centre travels, 4.5 - 0.5 = 4, while the point lies on the
        // wall itself at z 4.5.
        Assert.Equal(4f, hit.Distance, 2);
        Assert.Equal(4.5f, hit.Point.Z, 2);
        Assert.True(hit.Normal.Z < -0.99f, $"normal {hit.Normal}");

        // Started inside "near": it is not reported, the next one is.
        Assert.True(Engine.Physics.SphereCast(new Vector3(0, 0, 5), 0.3f, Vectors.Forward, out hit, 100f, Engine.Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("far", hit.GameObject!.Name);

        // This call takes no sort argument, yet the next line relies on near-to-far order.
        var all = Engine.Physics.SphereCastAll(new Vector3(0, 0, 0), 0.5f, Vectors.Forward, 100f, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "near", "zone", "far", "hero" }, all.Select(h => h.GameObject!.Name).ToArray());
    }

    [Fact]
    public void CapsuleCast_SweepsAnUprightCapsule()
    {
        // The capsule's bottom passes under "near" (which spans y -1..1), its top does not.
        Assert.True(Engine.Physics.CapsuleCast(new Vector3(3, 0.5f, 5), new Vector3(3, 2.5f, 5), 0.4f, -Vectors.Right, out var hit, 10f));
        Assert.Equal("near", hit.GameObject!.Name);
        Assert.Equal(1.6f, hit.Distance, 2);
        Assert.True(hit.Normal.X > 0.99f);
        // With the lower centre raised to 1.5 the lowest point is y 1.1, which clears the wall's
        // top by 0.1.
        Assert.False(Engine.Physics.CapsuleCast(new Vector3(3, 1.5f, 5), new Vector3(3, 2.5f, 5), 0.4f, -Vectors.Right, out _, 10f));
        Assert.Single(Engine.Physics.CapsuleCastAll(new Vector3(3, 0.5f, 5), new Vector3(3, 2.5f, 5), 0.4f, -Vectors.Right, 10f));
    }

    [Fact]
    public void Overlaps_OfSphereBoxAndCapsule_AreExact()
    {
        // Sphere touching only the corner region of "near": the bounding boxes overlap, the shapes do not.
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(1.5f, 1.5f, 4), 0.6f));
        // Here the centre is level with the wall in z and 0.2 off in x and y, about 0.28 away, so
        // the sphere overlaps it.
        Assert.Single(Engine.Physics.OverlapSphere(new Vector3(1.2f, 1.2f, 4.8f), 0.6f));

        var zoneOnly = Engine.Physics.OverlapSphere(new Vector3(0, 0, 10), 1f, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal("zone", Assert.Single(zoneOnly).GameObject.Name);
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(0, 0, 10), 1f, Engine.Physics.AllLayers, QueryTriggerInteraction.Ignore));

        // A long thin box along z reaches into "near" and "zone"; turned 90° about y it lies between them.
        var longBox = new Vector3(0.2f, 0.2f, 3f);
        Assert.Equal(2, Engine.Physics.OverlapBox(new Vector3(0, 0, 7), longBox, Quaternion.Identity, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide).Length);
        Assert.Empty(Engine.Physics.OverlapBox(new Vector3(0, 0, 7), longBox, Quaternions.Euler(0, 90, 0), Engine.Physics.AllLayers, QueryTriggerInteraction.Collide));

        // The far end's centre is at z 4.2 and the radius 0.5 carries it to 4.7, past the wall's
        // face at 4.5.
        Assert.Single(Engine.Physics.OverlapCapsule(new Vector3(0, 0, 2), new Vector3(0, 0, 4.2f), 0.5f));
        Assert.True(Engine.Physics.CheckSphere(new Vector3(0, 0, 20), 0.1f));
        // The mask has all bits but bit 0, and the far box was made on layer 0, so the same sphere
        // now finds nothing.
        Assert.False(Engine.Physics.CheckSphere(new Vector3(0, 0, 20), 0.1f, ~0 ^ 1));

        var buffer = new Collider[1];
        // The sphere covers z 4 to 10 and so reaches both the wall and the zone; the result is
        // capped by the one-slot array.
        Assert.Equal(1, Engine.Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 7), 3f, buffer, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void Queries_SeeObjectsCreatedAndMovedByScriptBeforeAnyStep()
    {
        var post = Box("post", new Vector3(0, 0, 2), Vector3.One);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vectors.Forward, out var hit));
        Assert.Same(post, hit.GameObject);
        // The post is 1 deep, so its face moves from z 1.5 to 2.5.
        post.Transform.Position = new Vector3(0, 0, 3);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vectors.Forward, out hit));
        Assert.Equal(2.5f, hit.Distance, 3);
        post.SetActive(false);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vectors.Forward, out hit));
        Assert.Equal("near", hit.GameObject!.Name);
        // Switched on again first, so that the disabled collider alone is what hides the post in
        // the last check.
        post.SetActive(true);
        post.GetComponent<BoxCollider>()!.Enabled = false;
        // With no hit the name becomes an empty string, so a miss fails the comparison instead of
        // reading a missing object.
        Assert.Equal("near", Engine.Physics.Raycast(Vector3.Zero, Vectors.Forward, out hit) ? hit.GameObject!.Name : "");
    }

    [Fact]
    public void Queries_SeeAColliderCarriedByItsParent_AfterBodiesMovedInBetween()
    {
        // The holder has neither collider nor body, so moving it reaches the post's collider only
        // through the hierarchy.
        var holder = new GameObject("holder");
        var post = Box("post", new Vector3(0, 0, 2), Vector3.One);
        post.Transform.SetParent(holder.Transform, true);
        // Kept at x 20, well off the ray: its moves change the state of the physics without ever
        // being an answer.
        var mover = Box("mover", new Vector3(20, 0, 0), Vector3.One);
        mover.AddComponent<Rigidbody>();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vectors.Forward, out var hit));
        Assert.Same(post, hit.GameObject);
        // Only a body moves: the post stays where it was found.
        mover.Transform.Position = new Vector3(20, 0, 3);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vectors.Forward, out hit));
        Assert.Equal(1.5f, hit.Distance, 3);
        // The post's parent moves it, then a body moves again: the next ray finds the post where it went.
        holder.Transform.Position = new Vector3(0, 0, 1);
        mover.Transform.Position = new Vector3(20, 0, 6);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vectors.Forward, out hit));
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void IgnoreRaycastLayer_IsSkippedByDefault()
    {
        // The post's face at z 1.5 is nearer than the wall, so a ray that names no mask must be
        // leaving this layer out; AllLayers brings it back.
        var post = Box("post", new Vector3(0, 0, 2), Vector3.One, Layers.IgnoreRaycast);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vectors.Forward, out var hit));
        Assert.Equal("near", hit.GameObject!.Name);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vectors.Forward, out hit, 100f, Engine.Physics.AllLayers));
        Assert.Same(post, hit.GameObject);
    }

    [Fact]
    public void Casts_LookThroughTheHierarchiesTheyAreToldToSkip()
    {
        // A shooter with a child hit box, and its ragdoll elsewhere in the scene, both in the line of fire.
        var shooter = Box("shooter", new Vector3(0, 0, 2), Vector3.One);
        var part = Box("arm", new Vector3(0, 0, 3), new Vector3(0.5f, 0.5f, 0.5f));
        // Passing true keeps the arm at z 3 in the world, so it still stands in the line of fire.
        part.Transform.SetParent(shooter.Transform, true);
        var ragdoll = Box("ragdoll", new Vector3(0, 0, 3.8f), new Vector3(1, 1, 0.2f));

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vectors.Forward, out var hit, 100f, Engine.Physics.AllLayers, new CastIgnore(shooter.Transform, ragdoll.Transform), QueryTriggerInteraction.Ignore));
        Assert.Equal("near", hit.GameObject!.Name);
        // Skipping the shooter also skips the arm, its child; otherwise the arm's face at z 2.75
        // would come before the ragdoll's at 3.7.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vectors.Forward, out hit, 100f, Engine.Physics.AllLayers, new CastIgnore(shooter.Transform), QueryTriggerInteraction.Ignore));
        Assert.Equal("ragdoll", hit.GameObject!.Name);
        Assert.True(Engine.Physics.SphereCast(Vector3.Zero, 0.2f, Vectors.Forward, out hit, 100f, Engine.Physics.AllLayers, new CastIgnore(shooter.Transform, ragdoll.Transform), QueryTriggerInteraction.Ignore));
        Assert.Equal("near", hit.GameObject!.Name);
        // An empty skip list skips nothing.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vectors.Forward, out hit, 100f, Engine.Physics.AllLayers, default(CastIgnore), QueryTriggerInteraction.Ignore));
        Assert.Equal("shooter", hit.GameObject!.Name);
    }

    /// <summary>
    /// The far box's face is at z 19, so each distance is 19 less the start: 19 - 4.5 = 14.5.
    /// Neither the face a ray starts on nor the one it leaves through counts as a hit.
    /// </summary>
    [Theory]
    [InlineData(5f, "far", 14f)]     // inside "near" (z 4.5..5.5): it reports what lies beyond
    [InlineData(4.5f, "far", 14.5f)] // on its face, going in
    [InlineData(5.5f, "far", 13.5f)] // on its back face, going out
    public void Rays_StartingInsideOrOnACollider_DoNotSeeIt(float startZ, string name, float distance)
    {
        var from = new Vector3(0, 0.5f, startZ);
        Assert.True(Engine.Physics.Raycast(from, Vectors.Forward, out var hit, 100f, Engine.Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(name, hit.GameObject!.Name);
        Assert.Equal(distance, hit.Distance, 3);
        // The list form must leave out the wall as well, and the zone is missing because triggers
        // are ignored.
        var all = Engine.Physics.RaycastAll(from, Vectors.Forward, 100f, Engine.Physics.AllLayers, QueryTriggerInteraction.Ignore, sort: true);
        Assert.Equal(new[] { "far", "hero" }, all.Select(h => h.GameObject!.Name).ToArray());
    }
}
