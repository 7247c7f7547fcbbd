/*
 * Checks what collision callbacks report and which settings let two colliders touch, slide or
 * bounce. Callback tests put EventProbe components on the objects, step until or past the contact
 * and compare the probes' counts, velocities and normals. The layer, friction and bounce tests
 * judge by how the bodies move. Ignored layer pairs are kept in Engine.Physics and not in the
 * scene, so tests that set one clear it again as their last act.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class ContactTests : PhysicsTestBase
{
    [Fact]
    public void HeadOnImpact_ReportsRelativeVelocityAndNormalsWithTheDocumentedSigns()
    {
        var a = DynamicSphere("a", new Vector3(-2, 5, 0));
        var b = DynamicSphere("b", new Vector3(2, 5, 0));
        a.UseGravity = b.UseGravity = false;
        var pa = a.GameObject.AddComponent<EventProbe>();
        var pb = b.GameObject.AddComponent<EventProbe>();
        Steps(1);
        a.Velocity = new Vector3(5, 0, 0);
        b.Velocity = new Vector3(-5, 0, 0);
        // The spheres start with 3 m between their surfaces and close at 10 m/s, so they meet
        // after about 15 steps. Stopping at the first entry keeps the data of the impact itself.
        Host.Until(() => pa.CollisionEnter > 0, 100, Step);

        Assert.Equal(1, pa.CollisionEnter);
        // Both sides must have been told by the end of the same step, once each.
        Assert.Equal(1, pb.CollisionEnter);
        // Other minus this, before the solver: a sees b coming at −10, b sees a at +10.
        Assert.Equal(-10f, pa.EnterRelativeVelocity.X, 1);
        Assert.Equal(10f, pb.EnterRelativeVelocity.X, 1);
        // Normals point from the other body into the receiver.
        Assert.True(pa.EnterNormal.X < -0.99f, $"a normal {pa.EnterNormal}");
        Assert.True(pb.EnterNormal.X > 0.99f, $"b normal {pb.EnterNormal}");
        // Closing in: relative velocity along the normal is positive on both sides.
        Assert.True(Vector3.Dot(pa.EnterRelativeVelocity, pa.EnterNormal) > 0f);
        Assert.True(Vector3.Dot(pb.EnterRelativeVelocity, pb.EnterNormal) > 0f);
        // The solver pushed a back (−x) and b back (+x).
        Assert.True(pa.EnterImpulse.X < -1f && pb.EnterImpulse.X > 1f, $"{pa.EnterImpulse} {pb.EnterImpulse}");
        Assert.Same(b.GetComponent<SphereCollider>(), pa.EnterOther);
        Assert.True(pa.EnterContacts >= 1);
    }

    [Fact]
    public void AHitThatPartsWithinTheStep_StillReportsItsContactPointsOnEntry()
    {
        var post = new GameObject("post");
        var capsule = post.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        post.AddComponent<Rigidbody>().IsKinematic = true;
        var probe = post.AddComponent<EventProbe>();
        var crate = DynamicBox("crate", new Vector3(0, 0, 3), new Vector3(0.5f, 0.5f, 0.5f));
        crate.UseGravity = false;
        Steps(1);
        // The crate moves 0.3 m a step, so it can hit and be thrown back before the step is over.
        crate.Velocity = new Vector3(0, 0, -15f);

        Host.Until(() => probe.CollisionEnter > 0, 50, Step);

        // Contact points have to be kept from the moment of the hit. If they were read after the
        // bodies parted, the probe would see a count of 0 and store a zero normal.
        Assert.True(probe.EnterContacts >= 1, $"{probe.EnterContacts} contacts");
        Assert.True(probe.EnterNormal.Z < -0.99f, $"normal {probe.EnterNormal}");
        // The post stands still, so other minus this is the crate's full -15. The tight precision
        // rules out a value read after the solver slowed it.
        Assert.Equal(-15f, probe.EnterRelativeVelocity.Z, 2);
    }

    [Fact]
    public void RestingBody_GetsEnterThenStay_AndExitWhenLifted_ForwardedFromAChildCollider()
    {
        Ground();
        var body = new GameObject("body");
        body.Transform.Position = new Vector3(0, 1, 0);
        var foot = new GameObject("foot");
        foot.Transform.SetParent(body.Transform);
        // The foot is 0.2 thick, so its underside is 0.6 below the root and the body drops 0.4 m
        // before it lands.
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        foot.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        var rb = body.AddComponent<Rigidbody>();
        var onBody = body.AddComponent<EventProbe>();
        var onFoot = foot.AddComponent<EventProbe>();
        var ground = GameObject.Find("ground")!.AddComponent<EventProbe>();
        Steps(60);
        // One touch is reported in three places: on the object with the collider, on the parent
        // that carries the body and on the static ground.
        Assert.Equal(1, onBody.CollisionEnter);
        Assert.Equal(1, onFoot.CollisionEnter);
        Assert.Equal(1, ground.CollisionEnter);
        // The landing takes about 15 of the 60 steps, which leaves far more than ten for Stay.
        Assert.True(onBody.CollisionStay > 10);
        Assert.Equal("ground", onBody.EnterOther!.GameObject.Name);

        // Writing the position takes the foot away at once without a separating motion, and the
        // contact must still end with an exit on both sides.
        rb.Transform.Position = new Vector3(0, 10, 0);
        Steps(2);
        Assert.Equal(1, onBody.CollisionExit);
        Assert.Equal(1, ground.CollisionExit);
    }

    [Fact]
    public void DisabledCollider_EndsItsContacts()
    {
        Ground();
        var rb = DynamicBox("crate", new Vector3(0, 0.6f, 0), Vector3.One);
        var probe = rb.GameObject.AddComponent<EventProbe>();
        Steps(10);
        Assert.Equal(1, probe.CollisionEnter);
        // This probe joins after the touch began and so sees only its end. The exit is read here,
        // on the side whose collider stays enabled.
        var ground = GameObject.Find("ground")!.AddComponent<EventProbe>();
        rb.GetComponent<BoxCollider>()!.Enabled = false;
        Steps(1);
        Assert.Equal(1, ground.CollisionExit);
    }

    [Fact]
    public void LayerMatrix_LetsIgnoredLayersPassThrough()
    {
        Engine.Physics.IgnoreLayerCollision(Layers.Ragdoll, Layers.Terrain);
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), Layers.Terrain);
        var limb = DynamicSphere("limb", new Vector3(0, 1, 0));
        limb.GameObject.Layer = Layers.Ragdoll;
        // This one keeps its default layer and serves as the control: it must land on the floor
        // that the limb falls through.
        var crate = DynamicSphere("crate", new Vector3(3, 1, 0));
        Steps(50);
        Assert.True(limb.Transform.Position.Y < -1f);
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.55f);
        // The layers are given in the opposite order from the call that set them, so the matrix
        // has to be symmetric.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(Layers.Terrain, Layers.Ragdoll));
        Engine.Physics.IgnoreLayerCollision(Layers.Ragdoll, Layers.Terrain, false);
    }

    [Fact]
    public void LayerChangedWhileResting_ToAnIgnoredLayer_LetsTheBodyFall()
    {
        Engine.Physics.IgnoreLayerCollision(Layers.Ragdoll, Layers.Default);
        Ground();
        var rb = DynamicBox("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Steps(200);
        Assert.True(rb.IsSleeping());
        // The crate is asleep here, so the layer change alone has to wake it and drop the contact
        // that holds it up.
        rb.GameObject.Layer = Layers.Ragdoll;
        Steps(30);
        // Free fall for 0.6 s covers about 1.8 m, so a crate that starts at 0.5 is well past this
        // mark.
        Assert.True(rb.Transform.Position.Y < -0.5f);
        Engine.Physics.IgnoreLayerCollision(Layers.Ragdoll, Layers.Default, false);
    }

    [Fact]
    public void MaterialSwap_ChangesFrictionFromTheNextStep()
    {
        var floor = Ground();
        // Zero with Minimum makes the pair frictionless whatever the floor has, and 2 with Maximum
        // likewise sets the pair to at least 2.
        var ice = new PhysicMaterial("ice") { DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum };
        var glue = new PhysicMaterial("glue") { DynamicFriction = 2f, StaticFriction = 2f, FrictionCombine = PhysicMaterialCombine.Maximum };
        var rb = DynamicBox("puck", new Vector3(0, 0.5f, 0), Vector3.One);
        // Stops the box from tipping over when the glue grabs its underside.
        rb.FreezeRotation = true;
        var col = rb.GetComponent<BoxCollider>()!;
        col.Material = ice;
        Steps(10);
        rb.Velocity = new Vector3(5, 0, 0);
        Steps(25);
        Assert.True(rb.Velocity.X > 4.8f, $"on ice {rb.Velocity}");
        col.Material = glue;
        Steps(25);
        // Friction of 2 slows the box by about 20 m/s², so 5 m/s is gone in some 13 of the 25
        // steps.
        Assert.True(rb.Velocity.X < 0.1f, $"on glue {rb.Velocity}");
        _ = floor;
    }

    [Fact]
    public void Bounciness_MakesABallBounce()
    {
        var floor = Ground();
        floor.GetComponent<BoxCollider>()!.Material = new PhysicMaterial { Bounciness = 1f, BounceCombine = PhysicMaterialCombine.Maximum };
        var ball = DynamicSphere("ball", new Vector3(0, 3, 0));
        float peakAfterBounce = 0f;
        bool bounced = false;
        for (int i = 0; i < 150; i++)
        {
            Steps(1);
            // The ball only falls until it first bounces, so a clear upward speed marks the
            // bounce. Without this flag the starting height of 3 would count as the peak and the
            // test would pass with no bounce.
            if (ball.Velocity.Y > 1f) bounced = true;
            if (bounced) peakAfterBounce = MathF.Max(peakAfterBounce, ball.Transform.Position.Y);
        }
        // The mark lies between the rest height of 0.5 and the drop height of 3, which leaves room
        // for lost energy.
        Assert.True(peakAfterBounce > 1.5f, $"peak {peakAfterBounce}");
    }
}
