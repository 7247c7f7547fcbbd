using System.Numerics;
using Engine;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.Tests.Citylife;

/// <summary>A pedestrian on a short sidewalk: the legs it walks, when it asks for the next, and when it turns back.</summary>
public class PedestrianWalkTests : NpcFixture
{
    const float Spacing = 4f;
    readonly TrafficManager _traffic;
    readonly RoadPoint[] _walk;

    public PedestrianWalkTests()
    {
        _traffic = new GameObject("Traffic").AddComponent<TrafficManager>();
        Host.Frame();
        // A dead-end sidewalk along +z at x = 10, two lines each way.
        _walk = new RoadPoint[5];
        for (int i = 0; i < _walk.Length; i++) _walk[i] = new RoadPoint(new Vector3(10f, 0f, 6f + i * Spacing), 2);
        for (int i = 0; i + 1 < _walk.Length; i++)
        {
            _walk[i].RoadLinks = [.. _walk[i].RoadLinks, new RoadLink(_walk[i + 1], 0f)];
            _walk[i + 1].RoadLinks = [.. _walk[i + 1].RoadLinks, new RoadLink(_walk[i], 0f)];
        }
        _traffic.AddPoints(_walk, _traffic.sectorToSidewalkPoints, _traffic.listPointsSidewalk!);
    }

    PedestrianHumanoidController Walker(int from, int to, int line)
    {
        _traffic.CalcTargetSidewalkPoint(_walk[from], _walk[to], line, out var start, out var end);
        var npc = Npc(Spawn("NpcCivilian", start));
        npc.Transform.Rotation = Quaternions.LookRotation(Vector3.Normalize(end - start), Vectors.Up);
        npc.ChangeController(BaseNPC.NPCControllerType.Pedestrian, out var controller);
        npc.QuietControllerType = BaseNPC.NPCControllerType.Pedestrian;
        var pedestrian = Assert.IsType<PedestrianHumanoidController>(controller);
        pedestrian.InitPedestrianPath(_walk[from], _walk[to], line);
        return pedestrian;
    }

    Vector3 LaneEnd(RoadPoint from, RoadPoint to, int line)
    {
        _traffic.CalcTargetSidewalkPoint(from, to, line, out _, out var end);
        return end;
    }

    [Fact]
    public void APedestrian_WalksItsLine_AndAsksForTheNextLegAtTheNextTick_NotOnArrival()
    {
        var walker = Walker(1, 2, 2);
        var body = walker.CurrentControlledNpc!.Transform;
        Assert.Equal(LaneEnd(_walk[1], _walk[2], 2), walker.MovePoint);
        // Walking +z, the right hand is +x: line 2 lies one and a half sidewalk lines out.
        Assert.Equal(10f + 1.5f * _traffic.SideWalkLineSize, walker.MovePoint.X, 4);

        Host.UntilStep("walks off", () => walker.IsMoving, 10);
        Host.UntilStep("arrives", () => !walker.IsMoving, 600);
        Assert.Same(_walk[2], walker.CurrentToPoint);
        Assert.Equal(walker.MovePoint.X, body.Position.X, 1);
        float arrived = Time.Elapsed;
        Host.UntilStep("takes the next leg", () => !ReferenceEquals(walker.CurrentToPoint, _walk[2]), 60);
        Assert.InRange(Time.Elapsed - arrived, 0.01f, PedestrianHumanoidController.LegsPeriod + 0.03f);
        Assert.Same(_walk[2], walker.CurrentFromPoint);
        // Along a plain sidewalk there is one way on that is not back.
        Assert.Same(_walk[3], walker.CurrentToPoint);
        Assert.Equal(2, walker.CurrentLine);
        Host.UntilStep("walks the new leg", () => walker.IsMoving, 10);
    }

    [Fact]
    public void AtTheDeadEnd_ThePedestrianComesBackOnTheOtherSide()
    {
        var walker = Walker(3, 4, 1);
        Host.UntilStep("turns at the end", () => ReferenceEquals(walker.CurrentFromPoint, _walk[4]), 900);
        Assert.Same(_walk[3], walker.CurrentToPoint);
        // Walking -z the right hand is -x.
        Assert.True(walker.MovePoint.X < 10f, $"walks back at x {walker.MovePoint.X}");
    }

    [Theory]
    // How long the pedestrian stands held: the car parks in front a second less, the sensor holding on after it.
    [InlineData(3.5f, false)]
    [InlineData(4.5f, true)]
    public void APedestrianHeldByAParkedCar_TurnsBackOnlyAfterMoreThanFourSeconds(float held, bool turnsBack)
    {
        var walker = Walker(0, 1, 1);
        var ahead = walker.CurrentControlledNpc!.Transform.Position + new Vector3(0f, 0.9f, 3f);
        var car = Wall(ahead, new Vector3(2f, 1.4f, 1f));
        var sensor = walker.ObstacleSensor!;
        Host.UntilStep("meets the car", () => !sensor.CanMove, 400);
        var stoppedAt = walker.CurrentControlledNpc!.Transform.Position;
        Host.Seconds(held - DummyNPCSensor.HoldTime);
        EngineObject.Destroy(car);

        Host.Seconds(DummyNPCSensor.HoldTime + PedestrianHumanoidController.LegsPeriod + 0.1f);
        if (turnsBack)
        {
            Assert.Same(_walk[1], walker.CurrentFromPoint);
            Assert.Same(_walk[0], walker.CurrentToPoint);
        }
        else
        {
            // It walked on: to the end of its leg or already along the next.
            Assert.NotSame(_walk[0], walker.CurrentToPoint);
            Assert.True(walker.CurrentControlledNpc!.Transform.Position.Z > stoppedAt.Z + 0.3f);
        }
    }

    [Fact]
    public void APedestrianOffItsLeg_HeldWithBothEndsOfItAhead_TurnsBackAlongAWayBehindIt()
    {
        // Put down south of both ends of its leg, with a pole just ahead: turning the leg round leaves its move
        // point ahead, past the pole.
        var walker = Walker(2, 3, 1);
        var body = walker.CurrentControlledNpc!.Transform;
        body.Position = new Vector3(10f, 0f, 12.5f);
        body.Rotation = Quaternion.Identity;
        Wall(new Vector3(10f, 0.9f, 13.4f), new Vector3(0.2f, 1.8f, 0.2f));
        Host.UntilStep("held by the pole", () => !walker.ObstacleSensor!.CanMove, 50);
        Host.UntilStep("walks away", () => body.Position.Z < 11.5f, 1000);
        Assert.Same(_walk[2], walker.CurrentFromPoint);
        Assert.Same(_walk[1], walker.CurrentToPoint);
    }

    [Fact]
    public void APedestrianHeldByACarsCorner_StepsAwayFromIt_BeforeTurningBackPastIt()
    {
        // Walking south on line 2 (x 9.55), stopped with a car's front corner at its left shoulder: the car's side
        // holds it going on, the corner holds it going back to the far side's line.
        var walker = Walker(3, 2, 2);
        var body = walker.CurrentControlledNpc!.Transform;
        body.Position = new Vector3(9.55f, 0f, 15f);
        body.Rotation = Quaternions.LookRotation(-Vector3.UnitZ, Vectors.Up);
        Wall(new Vector3(12.4f, 0.9f, 14.63f), new Vector3(5.4f, 1.4f, 2.1f));
        Host.UntilStep("held by the car", () => !walker.ObstacleSensor!.CanMove, 50);
        Host.UntilStep("walks back past the car", () => body.Position.Z > 16.5f, 1500);
        Assert.Same(_walk[2], walker.CurrentFromPoint);
        Assert.Same(_walk[3], walker.CurrentToPoint);
    }

    [Fact]
    public void APedestrianPutDownWithoutALeg_StartsFromTheNearestSidewalkPointOnALineOfIt()
    {
        var npc = Npc(Spawn("NpcCivilian", _walk[2].Point + new Vector3(0.5f, 0f, 0.5f)));
        npc.ChangeController(BaseNPC.NPCControllerType.Pedestrian, out var controller);
        var walker = Assert.IsType<PedestrianHumanoidController>(controller);

        Assert.Same(_walk[2], walker.CurrentFromPoint);
        Assert.Contains(walker.CurrentToPoint, new[] { _walk[1], _walk[3] });
        Assert.InRange(walker.CurrentLine, 1, 2);
        Assert.Equal(LaneEnd(walker.CurrentFromPoint!, walker.CurrentToPoint!, walker.CurrentLine), walker.MovePoint);

        // Back in the pool the leg is gone; a pedestrian with no sidewalk in reach stands where it is.
        Pool.ReturnToPool(npc.GameObject);
        Assert.Null(walker.CurrentFromPoint);
        EngineObject.Destroy(_traffic.GameObject);
        Host.Frame();
        var lone = Npc(Spawn("NpcCivilian", new Vector3(-5f, 0f, 40f)));
        lone.ChangeController(BaseNPC.NPCControllerType.Pedestrian, out controller);
        walker = Assert.IsType<PedestrianHumanoidController>(controller);
        Assert.Null(walker.CurrentFromPoint);
        Host.Seconds(1f);
        Assert.False(walker.IsMoving);
    }
}
