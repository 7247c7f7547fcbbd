/*
 * Steps the physics world to check that a jointed parent and child stay together as they fall, and
 * that a resting body falls again after a spell as kinematic.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class RagdollTests : PhysicsTestBase
{
    [Fact]
    public void NestedBodies_JointedParentToChild_FallTogetherWithoutDrifting()
    {
        Ground();
        var hips = DynamicBox("hips", new Vector3(0, 3, 0), new Vector3(0.4f, 0.3f, 0.3f), 10f);
        var leg = Box("leg", new Vector3(0, 2.5f, 0), new Vector3(0.15f, 0.6f, 0.15f));
        leg.Transform.SetParent(hips.Transform);
        var legBody = leg.AddComponent<Rigidbody>();
        legBody.Mass = 3f;
        var joint = leg.AddComponent<CharacterJoint>();
        joint.ConnectedBody = hips;
        // The anchor is in the leg's own space: 2.5 + 0.3 puts the socket at y = 2.8, the same
        // point as 0.2 below the hips at y = 3, so the gap measured below starts at zero.
        joint.Anchor = new Vector3(0, 0.3f, 0);
        joint.Axis = -Vector3.UnitY;
        hips.AngularVelocity = new Vector3(0, 0, 2);
        float worst = 0f;
        for (int i = 0; i < 120; i++)
        {
            Steps(1);
            var socketOnLeg = leg.Transform.TransformPoint(new Vector3(0, 0.3f, 0));
            var socketOnHips = hips.Transform.TransformPoint(new Vector3(0, -0.2f, 0));
            // Keeping the largest gap of the 120 steps catches a joint that opens and then closes
            // again.
            worst = MathF.Max(worst, Vector3.Distance(socketOnLeg, socketOnHips));
        }
        Assert.True(worst < 0.05f, $"the joint opened by {worst}");
        Assert.True(hips.Transform.Position.Y < 1f, "fell");
        Assert.Same(legBody, leg.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }
}

public class KinematicSwitchTests : PhysicsTestBase
{
    [Fact]
    public void ABodyRestingOnTheGround_TurnedKinematicAndBack_KeepsSteppingAndLandsAgain()
    {
        Ground();
        var box = DynamicBox("box", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), 5f);
        box.GameObject.AddComponent<EventProbe>();
        Steps(60);
        box.IsKinematic = true;
        Steps(5);
        box.Transform.Position = new Vector3(0, 1.5f, 0);
        Steps(5);
        box.IsKinematic = false;
        Steps(60);
        // A 0.5 m box at rest has its centre near 0.25; one left hanging would still read 1.5.
        Assert.InRange(box.Transform.Position.Y, 0.2f, 0.3f);
    }
}
