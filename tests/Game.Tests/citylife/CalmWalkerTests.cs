/*
 * Checks how street NPCs move: simple walkers that head for a set point and stop for obstacles,
 * and pedestrians on a board, gyro or bicycle. A test spawns an NPC through the inherited fixture,
 * takes its controller, gives it a point or an event and steps the host until the outcome can be
 * read. Riders are made by changing an NPC to its Pedestrian controller, which shows the ride and
 * fits the body to it. A hit or a change of controller undoes that and leaves a dropped copy of
 * the ride, which the tests follow through the pool's in-use counts.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Npc;
using Game.Scenes.Pedestrians;

namespace Game.Tests.Citylife;

/// <summary>The simple walker's walk to its point, the sensor that holds it, and the riding pedestrians.</summary>
public class CalmWalkerTests : NpcFixture
{
    static readonly Vector3 Far = new(-10f, 0f, 20f);

    /// <summary>
    /// The cast makes a test fail at once if the NPC does not start under the simple controller.
    /// </summary>
    SimpleHumanoidController Calm(HitEntity status) => (SimpleHumanoidController)Npc(status).CurrentController!;

    /// <summary>
    /// Leaves height out, so that settling on the ground does not count as walking.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void ASimpleNpc_WalksToItsPointOnTheWalkClip_AndStandsWithinTheStoppingDistance()
    {
        var npc = Spawn("NpcCivilian", Far);
        var calm = Calm(npc);
        var target = Far + new Vector3(6f, 0f, 0f);
        calm.SetMovePoint(target);

        Host.UntilStep("starts walking", () => calm.IsMoving && Npc(npc).NPCAnimator!.GetBool("Walk"), 5);
        Host.UntilStep("arrives", () => !calm.IsMoving, 600);
        float left = Vector3.Distance(npc.Transform.Position, target);
        // The walker halts on the first step that brings it within the stopping distance, so what
        // is left may fall short of that distance by one step's travel, but not exceed it.
        Assert.InRange(left, calm.StoppingDistance - 0.1f, calm.StoppingDistance);
        Assert.Equal(Far.Y, npc.Transform.Position.Y, 3);
        // The Walk flag is read half a second after arrival, which leaves it time to drop.
        Host.Frames(30);
        Assert.False(Npc(npc).NPCAnimator!.GetBool("Walk"));
        // Facing its point by then.
        var facing = npc.Transform.Forward;
        Assert.True(Vector3.Dot(facing, Vectors.Right) > 0.99f, $"faces {facing}");
    }

    [Fact]
    public void AMovePointWithinTheStoppingDistance_NeverStartsAWalk()
    {
        var npc = Spawn("NpcCivilian", Far);
        var calm = Calm(npc);
        // A point 0.9 m away is already within reach. The flags are checked on all 120 frames,
        // because a walk that started and stopped again would not show at the end.
        calm.SetMovePoint(Far + new Vector3(0.9f, 0f, 0f));
        for (int i = 0; i < 120; i++)
        {
            Host.Frame();
            Assert.False(calm.IsMoving);
            Assert.False(Npc(npc).NPCAnimator!.GetBool("Walk"));
        }
        Assert.Equal(0f, Flat(npc.Transform.Position, Far), 3);
    }

    [Theory]
    // Facing the point: no turn. Facing away: the step's share of the half turn. Square to it: twice the step's share.
    [InlineData(0f, 0.05f, 0f)]
    [InlineData(180f, 0.05f, 9f)]
    [InlineData(90f, 0.05f, 9f)]
    [InlineData(-90f, 0.05f, -9f)]
    // Little left to turn: the whole of it at once.
    [InlineData(10f, 0.05f, 10f)]
    public void TheTurnTowardThePoint_TakesTheStepOverWhatIsLeft(float offDegrees, float step, float turnedDegrees)
    {
        var target = Quaternions.AngleAxis(offDegrees, Vectors.Up).Rotate(Vectors.Forward) * 5f;
        // The cases fit a share of the remaining turn equal to step / ((1 - cos off) / 2), capped
        // at 1. For 90° that is 0.05 / 0.5 = 0.1, so 9°; for 180° it is 0.05, again 9°. For 10°
        // the divisor is about 0.0076, so the cap applies and the full 10° is turned.
        var turned = SimpleHumanoidController.TurnedTowards(Quaternion.Identity, Vector3.Zero, target, step);
        var forward = turned.Rotate(Vectors.Forward);
        float angle = Vectors.SignedAngle(Vectors.Forward, forward, Vectors.Up);
        Assert.Equal(MathF.Abs(turnedDegrees), MathF.Abs(angle), 1);
        // A half turn may go either way round, so its sign is left unchecked.
        if (turnedDegrees != 0f && offDegrees != 180f) Assert.Equal(MathF.Sign(turnedDegrees), MathF.Sign(angle));
        Assert.Equal(0f, forward.Y, 4);
    }

    [Fact]
    public void SomethingInFrontHoldsTheWalker_UntilASecondAfterItHasGone()
    {
        var npc = Spawn("NpcCivilian", Far);
        npc.Transform.Rotation = Quaternion.Identity;
        var calm = Calm(npc);
        calm.SetMovePoint(Far + new Vector3(0f, 0f, 10f));
        // The box is 0.8 deep around a point 1.2 m ahead, so its near face stands 0.8 m from the
        // walker, on the straight line to its point.
        var parked = Wall(Far + new Vector3(0f, 1f, 1.2f), new Vector3(2f, 1.4f, 0.8f));
        Host.Frames(10);
        var sensor = calm.ObstacleSensor!;
        Host.AssertStep("held", () => !calm.IsMoving && !sensor.CanMove);
        var held = npc.Transform.Position;
        Host.Seconds(1f);
        Assert.Equal(0f, Flat(held, npc.Transform.Position), 3);

        EngineObject.Destroy(parked);
        Host.Frames(3);
        // The clock is read three frames after the wall has gone; that small delay is covered by
        // the 0.1 s allowed on either side of HoldTime.
        float gone = Engine.Time.Elapsed;
        Host.UntilStep("walks on", () => calm.IsMoving, 200);
        Assert.InRange(Engine.Time.Elapsed - gone, DummyNPCSensor.HoldTime - 0.1f, DummyNPCSensor.HoldTime + 0.1f);
    }

    [Fact]
    public void TheSensor_IsNotHeldByOtherTriggers()
    {
        var npc = Spawn("NpcCivilian", Far);
        npc.Transform.Rotation = Quaternion.Identity;
        var zone = new GameObject("Zone", active: false) { Layer = Layers.Trigger };
        // The zone reaches from 0.5 m behind the walker to 2.5 m ahead of it, so it overlaps the
        // space in which the wall of the previous test holds a walker.
        zone.Transform.Position = Far + new Vector3(0f, 1f, 1f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 3f, 3f);
        zone.AddComponent<Rigidbody>().IsKinematic = true;
        zone.SetActive(true);
        Host.Frames(10);
        Assert.True(Calm(npc).ObstacleSensor!.CanMove);
    }

    public static TheoryData<HumanoidBehaiviour, float, float, bool, bool> RideSetUps => new()
    {
        // behaviour, capsule centre height, model yaw, IK, seated
        { HumanoidBehaiviour.SkateBoard, 0.67f, 90f, false, false },
        { HumanoidBehaiviour.HoverBoard, 0.7f, 0f, false, false },
        { HumanoidBehaiviour.Gyro, 0.7f, 0f, true, false },
        { HumanoidBehaiviour.SmallBicycle, 0.7f, 0f, true, true },
    };

    /// <summary>
    /// An unlisted behaviour gives null here despite the operator, and the caller then fails on its
    /// first use of the ride.
    /// </summary>
    PedestrianRides.Ride RideOf(HumanoidBehaiviour behaviour) => Array.Find(PedestrianRides.Rides, r => r.Behaviour == behaviour)!;

    (HumanoidStatusNPC Status, PedestrianHumanoidController Rider) Rider(HumanoidBehaiviour behaviour, Vector3 at)
    {
        // The ride's own row names the rider template to spawn, and the change to Pedestrian is
        // what puts the NPC on the ride.
        var status = Spawn(RideOf(behaviour).Rider, at);
        Npc(status).ChangeController(BaseNPC.NPCControllerType.Pedestrian, out var controller);
        return (status, Assert.IsType<PedestrianHumanoidController>(controller));
    }

    /// <summary>
    /// The capsule belongs to the root model, not to the object that carries the status.
    /// </summary>
    static CapsuleCollider Capsule(BaseNPC npc) => npc.RootModel!.GetComponent<CapsuleCollider>()!;

    [Theory]
    [MemberData(nameof(RideSetUps))]
    public void ARider_ShowsItsRide_AndFitsTheBodyToIt(HumanoidBehaiviour behaviour, float centre, float yaw, bool ik, bool seated)
    {
        var (status, rider) = Rider(behaviour, Far);
        var npc = Npc(status);

        // No frame has run since the change of controller, so the ride, capsule, yaw and pose must
        // have been set within that call.
        Assert.Equal(behaviour, rider.behaiviour);
        Assert.True(rider.behvObject!.ActiveInHierarchy);
        Assert.Equal(new Vector3(0f, centre, 0f), Capsule(npc).Center);
        Assert.Equal(yaw, npc.RootModel!.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(ik, rider.IsIK);
        Assert.Equal(seated, npc.NPCAnimator!.GetBool("BiCycle"));
    }

    [Fact]
    public void ARideRolls_AtItsOwnSpeed_AlongTheRidersForward()
    {
        var (status, rider) = Rider(HumanoidBehaiviour.SkateBoard, Far);
        // With no rotation forward is +Z, so the distance covered can be read from Z alone.
        status.Transform.Rotation = Quaternion.Identity;
        rider.SetMovePoint(Far + new Vector3(0f, 0f, 20f));
        Host.Seconds(2f);
        float travelled = status.Transform.Position.Z - Far.Z;
        // The range is tight around speed × 2 s, which leaves no room for a slow run-up.
        Assert.InRange(travelled, rider.speed * 2f - 0.1f, rider.speed * 2f + 0.05f);
        Assert.False(Npc(status).NPCAnimator!.GetBool("Walk"));
    }

    [Theory]
    [InlineData(HumanoidBehaiviour.Gyro)]
    [InlineData(HumanoidBehaiviour.SmallBicycle)]
    public void ARidersHandsAndFeet_ArePinnedToTheRidesGoals(HumanoidBehaiviour behaviour)
    {
        var (status, rider) = Rider(behaviour, Far);
        // The animator needs some frames to place the limbs before bone positions mean anything.
        Host.Frames(5);
        var animator = Npc(status).NPCAnimator!;
        foreach (var (goal, bone, target) in new[]
        {
            (AvatarIKGoal.LeftHand, HumanBodyBones.LeftHand, rider.leftHand!),
            (AvatarIKGoal.RightHand, HumanBodyBones.RightHand, rider.rightHand!),
            (AvatarIKGoal.LeftFoot, HumanBodyBones.LeftFoot, rider.leftFoot!),
            (AvatarIKGoal.RightFoot, HumanBodyBones.RightFoot, rider.rightFoot!),
        })
        {
            Assert.Equal(1f, animator.GetIKPositionWeight(goal));
            float off = Vector3.Distance(animator.GetBoneTransform(bone)!.Position, target.Position);
            Assert.True(off < 0.03f, $"{bone} is {off} m from its goal");
        }
        // Foot rotation comes from a transform of its own, footRotation, not from the foot's
        // position goal.
        Assert.Equal(rider.footRotation!.Rotation, animator.GetIKRotation(AvatarIKGoal.LeftFoot));
    }

    [Fact]
    public void ABoardRidersFeet_AreLeftToTheAnimation()
    {
        var (status, _) = Rider(HumanoidBehaiviour.SkateBoard, Far);
        Host.Frames(3);
        var animator = Npc(status).NPCAnimator!;
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
        Assert.Equal(0f, animator.GetIKRotationWeight(AvatarIKGoal.RightFoot));
    }

    [Fact]
    public void ASkateboarderHit_TurnsSmartOnItsFeet_AndLeavesTheBoardLyingWhereItWas()
    {
        var (status, rider) = Rider(HumanoidBehaiviour.SkateBoard, Far);
        var npc = Npc(status);
        Host.Frames(3);
        // Noted before the hit, because the ride object is switched off by it and the dropped copy
        // must appear at this spot.
        var boardAt = rider.behvObject!.Transform.Position;
        var dropped = RideOf(HumanoidBehaiviour.SkateBoard).Dropped;

        status.OnHit(DamageType.Bullet, Body, 5f, status.Transform.Position, Vectors.Forward, 0f);

        // Nothing is stepped after OnHit, so the new controller, the on-foot capsule centre of
        // 0.85 and the dropped board must all be in place when it returns.
        Assert.IsType<SmartHumanoidController>(npc.CurrentController);
        Assert.Equal(new Vector3(0f, 0.85f, 0f), Capsule(npc).Center);
        Assert.Equal(Quaternion.Identity, npc.RootModel!.Transform.LocalRotation);
        Assert.False(rider.behvObject.ActiveSelf);
        Assert.Equal(1, Pool.GetConfig(dropped)!.ItemsInUse);
        var board = LiveCopy(dropped);
        Assert.True(Vector3.Distance(board.Transform.Position, boardAt) < 0.01f);
    }

    /// <summary>
    /// Finds a pooled object by comparing the template behind each body in use. It looks through
    /// the Rigidbody entries that fit the buffer of 64 and throws when none matches, so callers
    /// never get null.
    /// </summary>
    GameObject LiveCopy(string template)
    {
        var bodies = new Rigidbody[64];
        int n = Pool.GetItemInUse(bodies);
        for (int i = 0; i < n; i++)
            if (Pool.PrefabOf(bodies[i]) == Templates.Get(template)) return bodies[i].GameObject;
        throw new InvalidOperationException("no copy of " + template + " in use");
    }

    [Fact]
    public void ADroppedRide_GoesBackToItsPool_AfterItsTimeInTheStreet()
    {
        var (status, _) = Rider(HumanoidBehaiviour.SmallBicycle, Far);
        var dropped = RideOf(HumanoidBehaiviour.SmallBicycle).Dropped;
        // Changing the controller is enough to leave the bicycle behind; no hit is needed.
        Npc(status).ChangeController(BaseNPC.NPCControllerType.Simple);
        Assert.Equal(1, Pool.GetConfig(dropped)!.ItemsInUse);

        // The two waits end 1 s before and 0.5 s after the lifetime. Steps of 0.05 s keep the
        // number of frames low over such a long wait.
        Host.Seconds(PedestrianHumanoidController.DroppedRideLifetime - 1f, 0.05f);
        Assert.Equal(1, Pool.GetConfig(dropped)!.ItemsInUse);
        Host.Seconds(1.5f, 0.05f);
        Assert.Equal(0, Pool.GetConfig(dropped)!.ItemsInUse);
    }

    [Fact]
    public void ARiderBackInThePool_StandsUprightOnFootUnderItsNextController()
    {
        var (status, _) = Rider(HumanoidBehaiviour.SkateBoard, Far);
        var npc = Npc(status);
        // The NPC goes back while still riding, so the board's capsule and the sideways model have
        // to be undone on the way to its next use.
        Pool.ReturnToPool(status.GameObject);

        var again = Spawn(RideOf(HumanoidBehaiviour.SkateBoard).Rider, Far);
        // Proves the pool handed out the same NPC again; on a fresh one the checks below would say
        // nothing about the reset.
        Assert.Same(npc, Npc(again));
        Assert.Equal(BaseNPC.NPCControllerType.Simple, npc.CurrentControllerType);
        Assert.Equal(new Vector3(0f, 0.85f, 0f), Capsule(npc).Center);
        Assert.Equal(Quaternion.Identity, npc.RootModel!.Transform.LocalRotation);
    }
}
