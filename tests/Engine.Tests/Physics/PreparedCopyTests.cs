using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>A switched-off tree prepared ahead (a pool's new copy) has its physics built, meets nothing while off, and behaves as new when on.</summary>
public class PreparedCopyTests : PhysicsTestBase
{
    [Fact]
    public void Prepared_MeetsNothingWhileOff_AndSwitchedOnUsesWhatWasBuilt()
    {
        Ground();
        Steps(1);
        int before = World.World.RigidBodies.Count;
        var (rb, box, ball) = Crate(new Vector3(0f, 3f, 0f), active: false);
        Engine.Physics.Prepare(rb.GameObject);
        Assert.Equal(before + 1, World.World.RigidBodies.Count);
        var body = rb._parkedJb;
        Assert.NotNull(body);
        var boxShape = Assert.Single(box._spareShapes);
        var ballShape = Assert.Single(ball._spareShapes);

        // Off, it is nowhere: a ray through its place meets nothing and a ball dropped through it reaches the ground.
        var dropped = DynamicSphere("dropped", new Vector3(0f, 4.5f, 0f), radius: 0.2f);
        Steps(60);
        Assert.False(Engine.Physics.Raycast(new Vector3(-5f, 3f, 0f), Vectors.Right, 10f));
        Assert.InRange(dropped.Transform.Position.Y, 0.15f, 0.25f);
        EngineObject.Destroy(dropped.GameObject);

        rb.Transform.Position = new Vector3(20f, 3f, 0f);
        rb.GameObject.SetActive(true);
        Steps(1);
        Assert.Same(body, rb._jb);
        Assert.Same(boxShape, Assert.Single(box._shapes));
        Assert.Same(ballShape, Assert.Single(ball._shapes));
        Steps(150);
        Assert.InRange(rb.Transform.Position.X, 19.9f, 20.1f);
        Assert.InRange(rb.Transform.Position.Y, 0.47f, 0.53f);
        Assert.Equal(5f, rb.Mass);
        Assert.True(Engine.Physics.Raycast(new Vector3(15f, 1.25f, 0f), Vectors.Right, out var hit, 10f));
        Assert.Same(ball, hit.Collider);
    }

    [Fact]
    public void DestroyedBeforeItEverWoke_LeavesTheWorld()
    {
        Steps(1);
        int before = World.World.RigidBodies.Count;
        var (rb, _, _) = Crate(new Vector3(0f, 5f, 0f), active: false);
        Engine.Physics.Prepare(rb.GameObject);
        Assert.Equal(before + 1, World.World.RigidBodies.Count);
        EngineObject.Destroy(rb.GameObject);
        Steps(1);
        Assert.Equal(before, World.World.RigidBodies.Count);
    }

    public static TheoryData<string, float> CapsuleChanges => new()
    {
        // What a controller changes on the prepared capsule before its first switch-on, and where a ray from
        // x = -5 at the body's height then meets it.
        { "nothing", 0.5f },
        { "centre", 0.5f },
        { "radius", 1f },
    };

    [Theory]
    [MemberData(nameof(CapsuleChanges))]
    public void ACapsuleChangedBeforeItsFirstSwitchOn_KeepsItsShapeAtTheNewSize(string change, float radius)
    {
        var go = new GameObject("walker", active: false);
        go.Transform.Position = new Vector3(0f, 5f, 0f);
        var capsule = go.AddComponent<CapsuleCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        Engine.Physics.Prepare(go);
        var shape = Assert.Single(capsule._spareShapes);
        if (change == "centre") capsule.Center = new Vector3(0f, 1f, 0f);
        if (change == "radius") capsule.Radius = 1f;
        go.SetActive(true);
        Steps(1);
        Assert.Same(shape, Assert.Single(capsule._shapes));
        float y = change == "centre" ? 6f : 5f;
        Assert.True(Engine.Physics.Raycast(new Vector3(-5f, y, 0f), Vectors.Right, out var hit, 10f));
        Assert.Equal(5f - radius, hit.Distance, 0.01f);
        Assert.Same(capsule, hit.Collider);
    }

    [Fact]
    public void NewBodies_HaveRoomForTheirFirstContacts()
    {
        // The room is made through accessors to the physics library's own fields: a library that renamed them
        // would leave new bodies growing their contact lists in the step again.
        var go = new GameObject("probe");
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>();
        Steps(1);
        Assert.True(ContactRoom.Reserve(rb._jb!));
    }
}
