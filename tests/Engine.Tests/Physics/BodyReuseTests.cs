/*
 * Checks what survives when a rigid body is switched off and on: the simulation body and shapes
 * are reused, while motion, size and the set of attached colliders must match the new state. The
 * tests share a pattern of building a crate (a box and a ball under one body), stepping, switching
 * off, changing something, switching on and stepping again. Results are read through raycasts and
 * through internal fields. The steps matter, because switching and destroying are checked only
 * after the world has advanced.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>A body switched off and on again (a pooled copy going back and out) reuses what it had, and behaves as new.</summary>
public class BodyReuseTests : PhysicsTestBase
{
    [Fact]
    public void SwitchedOffAndOn_KeepsItsBodyAndShapes_AndComesBackAtRestWhereItWasPut()
    {
        Ground();
        var (rb, box, ball) = Crate(new Vector3(0f, 3f, 0f));
        Steps(20);
        Assert.True(rb.Velocity.Y < -1f, "falling before it goes");
        // These references are kept so that identity can be compared later. The body's own field
        // is null while it is off, so it cannot be read then.
        var body = rb._jb;
        var boxShape = box._shapes[0];
        var ballShape = ball._shapes[0];

        rb.GameObject.SetActive(false);
        Steps(2);
        // Out of the world while off: nothing to hit where it was, and no body of its own in the simulation.
        Assert.False(Engine.Physics.Raycast(new Vector3(-5f, rb.Transform.Position.Y, 0f), Vectors.Right, 10f));
        Assert.Null(rb._jb);

        // Moved while off: the crate must reappear here and not where it was falling.
        rb.Transform.Position = new Vector3(20f, 3f, 0f);
        rb.GameObject.SetActive(true);
        Steps(1);
        Assert.Same(body, rb._jb);
        Assert.Same(boxShape, box._shapes[0]);
        Assert.Same(ballShape, ball._shapes[0]);
        // One step of gravity adds only a little speed, well under 0.5, whereas the crate was
        // falling faster than 1 when it left.
        Assert.True(rb.Velocity.Length() < 0.5f, $"starts from rest, not at the speed it left with: {rb.Velocity}");

        Steps(150);
        Assert.InRange(rb.Transform.Position.X, 19.9f, 20.1f);
        // The crate has landed: its box is 1 m high, so the centre rests about 0.5 above the
        // ground.
        Assert.InRange(rb.Transform.Position.Y, 0.47f, 0.53f);
        Assert.Equal(5f, rb.Mass);
        // At y = 1.25 the ray passes over the box, whose top is near 1, and meets only the ball.
        // That shows the second shape came back in its place too.
        Assert.True(Engine.Physics.Raycast(new Vector3(15f, 1.25f, 0f), Vectors.Right, out var hit, 10f));
        Assert.Same(ball, hit.Collider);
    }

    /// <summary>
    /// The value is half the box's width along X: a size of 4 gives 2, a scale of 2 on the 1 m box
    /// gives 1, and the unchanged box gives 0.5.
    /// </summary>
    public static TheoryData<string, float> Resizes => new()
    {
        // What changes while the body is off, and where a ray from x = -5 then meets the crate's box.
        { "box size", 2f },
        { "scale", 1f },
        { "nothing", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Resizes))]
    public void ChangedWhileOff_ComesBackAtTheNewSize(string change, float halfWidth)
    {
        var (rb, box, _) = Crate(new Vector3(0f, 5f, 0f));
        // Without gravity the crate stays at y = 5, level with the ray. From x = -5 the hit is
        // then at 5 - halfWidth, so 3, 4 or 4.5.
        rb.UseGravity = false;
        Steps(2);
        rb.GameObject.SetActive(false);
        Steps(1);
        if (change == "box size") box.Size = new Vector3(4f, 1f, 1f);
        if (change == "scale") rb.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        rb.GameObject.SetActive(true);
        Steps(1);
        Assert.True(Engine.Physics.Raycast(new Vector3(-5f, 5f, 0f), Vectors.Right, out var hit, 10f));
        Assert.Equal(5f - halfWidth, hit.Distance, 0.01f);
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void ASphereResizedWhileOff_GetsAShapeOfTheNewRadius()
    {
        var rb = DynamicSphere("ball", new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        var sphere = rb.GetComponent<SphereCollider>()!;
        Steps(2);
        var before = sphere._shapes[0];
        rb.GameObject.SetActive(false);
        // Off, resize and on happen with no step in between, so the change must be noticed when
        // the body returns. A reused shape would still have the old radius; the new one puts the
        // hit at 5 - 1.5 = 3.5.
        sphere.Radius = 1.5f;
        rb.GameObject.SetActive(true);
        Steps(1);
        Assert.NotSame(before, sphere._shapes[0]);
        Assert.True(Engine.Physics.Raycast(new Vector3(-5f, 5f, 0f), Vectors.Right, out var hit, 10f));
        Assert.Equal(3.5f, hit.Distance, 0.01f);
    }

    [Fact]
    public void DestroyedWhileOff_LeavesTheWorld()
    {
        Steps(1);
        // Counted after a first step and compared as a difference, so bodies the world already
        // holds do not matter.
        int before = World.World.RigidBodies.Count;
        var (rb, _, _) = Crate(new Vector3(0f, 5f, 0f));
        Steps(1);
        Assert.Equal(before + 1, World.World.RigidBodies.Count);
        rb.GameObject.SetActive(false);
        Steps(1);
        // Switching off does not lower the count, since the body is kept for reuse. It must leave
        // when the object is destroyed, or discarded crates would pile up in the world.
        Assert.Equal(before + 1, World.World.RigidBodies.Count);
        EngineObject.Destroy(rb.GameObject);
        Steps(1);
        Assert.Equal(before, World.World.RigidBodies.Count);
    }
    public static TheoryData<string> ChangesWhileTheBodyIsOff => new() { "added deep", "removed", "moved in", "moved out", "nothing" };

    // With the body switched off its colliders are static; switched on, it takes every registered collider below it
    // and no other, wherever that collider came from meanwhile.
    [Theory]
    [MemberData(nameof(ChangesWhileTheBodyIsOff))]
    public void ABodySwitchedOn_TakesTheCollidersBelowItThatRegisteredWhileItWasOff(string change)
    {
        var (rb, box, ball) = Crate(new Vector3(0f, 5f, 0f));
        rb.UseGravity = false;
        var stick = Box("stick", new Vector3(10f, 5f, 0f), new Vector3(0.2f, 0.2f, 2f)).GetComponent<BoxCollider>()!;
        Steps(2);
        // Only the body component is disabled here, not the whole object, so the colliders stay
        // active and lose just their link to it.
        rb.Enabled = false;
        Steps(1);
        Assert.Null(box.AttachedRigidbody);
        Assert.Null(ball.AttachedRigidbody);

        var expected = new List<Collider> { box, ball };
        // The "nothing" case matches no branch and keeps the starting pair, as a control.
        switch (change)
        {
            case "added deep":
                // Below an object that holds no collider of its own.
                var arm = new GameObject("arm");
                arm.Transform.SetParent(ball.Transform, false);
                var hand = new GameObject("hand");
                hand.Transform.SetParent(arm.Transform, false);
                expected.Add(hand.AddComponent<SphereCollider>());
                break;
            case "removed":
                EngineObject.Destroy(ball.GameObject);
                expected.Remove(ball);
                break;
            case "moved in":
                // The stick was created 10 m from the crate, so it is the parent chain and not
                // nearness that makes it part of the body.
                stick.Transform.SetParent(ball.Transform, true);
                expected.Add(stick);
                break;
            case "moved out":
                ball.Transform.SetParent(stick.Transform, true);
                expected.Remove(ball);
                break;
        }
        // Lets the change, including a destroyed ball, take effect while the body is still off.
        Steps(1);
        rb.Enabled = true;
        Steps(1);

        // Both sides are sorted by name because the order in which the body gathers its colliders
        // is not under test.
        Assert.Equal(expected.OrderBy(c => c.Name), rb._colliders.OrderBy(c => c.Name));
        foreach (var c in expected) Assert.Same(rb, c.AttachedRigidbody);
        if (change == "moved out") Assert.Null(ball.AttachedRigidbody);
        if (change != "moved in") Assert.Null(stick.AttachedRigidbody);
        // The count that spares the walk is back to nothing once every collider is gone.
        EngineObject.Destroy(rb.GameObject);
        // Both roots are destroyed because the ball or the stick may by now hang below the other
        // one.
        EngineObject.Destroy(stick.GameObject);
        Steps(1);
        Assert.Equal(0, rb.Transform._collidersBelow);
        Assert.Equal(0, stick.Transform._collidersBelow);
    }
}
