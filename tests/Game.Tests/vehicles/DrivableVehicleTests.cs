/*
 * Exercises drivable cars taken from the pool against a running headless world: how a driver is
 * attached and released, when entry is refused, where the driver gets out, and how the body is
 * weighed and painted. The fixture supplies the host, pool, templates and hero, and each test
 * moves time on by frames or seconds before it looks at the result. Vehicle events reach the test
 * through a recording bus that the constructor installs in the global event manager, so the order
 * of "in" and "out" can be checked. Several tests check just before and just after a time limit,
 * so the waits belong together with the delays in the vehicle code.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Vehicles;
using Game.Vehicle;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>Records the vehicle events of the quest bus.</summary>
public sealed class VehicleBus : IEvent
{
    /// <summary>
    /// Entries stay in the order they were raised, so comparing the whole list checks the order and
    /// also that nothing was raised twice.
    /// </summary>
    public readonly List<string> Events = new();
    public void GetLevelEvent(int level) { }
    public void NpcKilledEvent(Vector3 position, Faction faction, Game.Combat.HitEntity victim, Game.Combat.HitEntity? killer) => Events.Add("killed " + victim.Name);
    public void GetIntoVehicleEvent(DrivableVehicle vehicle) => Events.Add("in");
    public void GetOutVehicleEvent(DrivableVehicle vehicle) => Events.Add("out");
    public void VehicleDrawingEvent(DrivableVehicle vehicle) => Events.Add("drawing");
}

/// <summary>Taking and losing a driver, entering, the exit side, contacts, the sector check and the body colour.</summary>
public sealed class DrivableVehicleTests : VehicleFixture
{
    /// <summary>
    /// xUnit builds a new test class object for each test case, so every case starts with an empty
    /// event list.
    /// </summary>
    readonly VehicleBus bus = new();

    /// <summary>
    /// Runs after the fixture's constructor and before the test body, so the bus is in place before
    /// a car can report its first driver. The event manager holds it statically, which is why it
    /// must be set again for each case.
    /// </summary>
    public DrivableVehicleTests() => GameEventManager.Event = bus;

    /// <summary>
    /// Follows one controller through its whole life: attached on entry, kept on a second Drive,
    /// held while the door swings, then released. The parked look and the driven look are
    /// opposites: the simple model and substrate collider are on while parked, the wheels while
    /// driven.
    /// </summary>
    [Fact]
    public void Drive_AttachesOnePooledController_AndGetOut_ReleasesItAfterTheDoor()
    {
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f));
        Assert.True(car.SimpleModel!.ActiveSelf);
        Assert.True(car.VehicleSubstrateColider!.ActiveSelf);
        Assert.False(car.Wheels!.ActiveSelf);

        Drive(car);
        var controller = car.AttachedController!;
        Assert.Equal(car.Transform, controller.Transform.Parent);
        Assert.False(car.SimpleModel.ActiveSelf);
        Assert.True(car.Wheels.ActiveSelf);
        Assert.False(car.VehicleSubstrateColider.ActiveSelf);
        Assert.Equal(Game.GlobalComponent.Faction.Player, car.GetVehicleStatus()!.Faction);
        Assert.Equal(["in"], bus.Events);
        Assert.IsType<CarSpecific>(controller.VehicleSpecific);
        Assert.Equal(VehicleList.Universal, controller.VehicleSpecific!.Name);

        // Driving an already driven car must change nothing. The same controller stays, and the
        // event list further down still holds a single "in".
        car.Drive(Body);
        Assert.Same(controller, car.AttachedController);

        // The release has two stages. AttachedController is cleared at once, while
        // ControllerBeingDetached keeps the same object until the door delay has run out.
        car.GetOut();
        Assert.Null(car.AttachedController);
        Assert.Same(controller, car.ControllerBeingDetached);
        Host.Seconds(2.9f);
        // The door still swings: the controller waits on the car.
        Assert.Equal(car.Transform, controller.Transform.Parent);
        Assert.Equal(["in"], bus.Events);
        // 2.9 s plus 0.2 s crosses the three-second mark. Only then come the "out" event, the
        // switched-off controller, the parked look and the neutral faction, so code that reacts to
        // "out" finds the car already released.
        Host.Seconds(0.2f);
        Assert.Equal(["in", "out"], bus.Events);
        Assert.False(controller.GameObject.ActiveSelf);
        Assert.True(car.SimpleModel.ActiveSelf);
        Assert.True(car.VehicleSubstrateColider.ActiveSelf);
        Assert.Equal(Game.GlobalComponent.Faction.NoneFaction, car.GetVehicleStatus()!.Faction);
    }

    /// <summary>
    /// The three rows turn the car by nothing, by a quarter turn, and by a yaw with a tilt. The
    /// expected tensor has no term for the rotation, so a box measured along the world axes would
    /// fail the turned rows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(37f, 12f)]
    public void ATakenCar_GetsTheInertiaOfItsUprightStatusBox_HoweverItIsTurned_WithoutRebuildingItsBody(float yaw, float tilt)
    {
        var kind = CarModels.Van;
        var placement = Quaternions.Euler(tilt, yaw, 0f);
        var physics = Engine.PhysicsSystem.Active;
        // A frame lets pending physics work finish first, so the rebuild count taken next can only
        // grow through the take itself.
        Host.Frame();
        int rebuilds = physics.RebuildCount;
        // Taken straight from the pool, with no frame between the count and the check, because a
        // step would let the physics rebuild the shapes.
        var car = Pool.GetFromPool(Templates.Get(kind.Name), new Vector3(0f, 0.1f, 0f), placement).GetComponent<DrivableCar>()!;
        // The take's own set-up leaves the body's shapes to the next step.
        Assert.Equal(rebuilds, physics.RebuildCount);
        // The box height leaves out the ground clearance: it spans the body from its underside to
        // the roof.
        var size = new Vector3(kind.Width, CarModels.Height(kind) - kind.Clearance, kind.Length);
        float k = car.MainRigidbody!.Mass * DrivableVehicle.MagicConstant;
        // Each axis uses the squares of the two sides across it. A box of 2 × 1.5 × 5 would give
        // 27.25k about X, 29k about Y and 6.25k about Z.
        var expected = new Vector3(k * (size.Y * size.Y + size.Z * size.Z), k * (size.X * size.X + size.Z * size.Z), k * (size.X * size.X + size.Y * size.Y));
        var inertia = car.MainRigidbody.InertiaTensor;
        // The tolerance is a thousandth of the expected value, since the three axes differ widely
        // in size.
        Assert.Equal(expected.X, inertia.X, expected.X * 1e-3f);
        Assert.Equal(expected.Y, inertia.Y, expected.Y * 1e-3f);
        Assert.Equal(expected.Z, inertia.Z, expected.Z * 1e-3f);
        // A dot product near 1 means the same rotation, so measuring the box upright must leave
        // the car turned as it was placed.
        Assert.True(Quaternion.Dot(placement, car.Transform.Rotation) > 0.9999f);
    }

    /// <summary>
    /// The limit itself is excluded: 19.9 lets the hero in, exactly 20 does not.
    /// </summary>
    [Theory]
    [InlineData(19.9f, true)]
    [InlineData(20f, false)]
    [InlineData(25f, false)]
    public void ABody_IsEnteredOnlyBelowTwentyMetresASecond(float speed, bool able)
    {
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f));
        // Set directly and read without a step between, so neither drag nor ground contact can
        // shift the speed away from the limit.
        car.MainRigidbody!.Velocity = new Vector3(0f, 0f, speed);
        Assert.Equal(able, car.IsAbleToEnter());
    }

    /// <summary>
    /// Each obstacle to entry is raised alone and cleared again, with a successful check between,
    /// so a refusal can only come from the condition just set.
    /// </summary>
    [Fact]
    public void DeepWater_AnOpeningDoor_AndARobotsCar_KeepTheHeroOut()
    {
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f));
        Assert.True(car.IsAbleToEnter());
        car.DeepInWater = true;
        Assert.False(car.IsAbleToEnter());
        car.DeepInWater = false;

        // The door blocks entry from the moment it starts to open, and 1.6 s later entry is
        // possible again.
        car.OpenVehicleDoor(VehicleDoor.LeftDoor, false);
        Assert.False(car.IsAbleToEnter());
        Host.Seconds(1.6f);
        Assert.True(car.IsAbleToEnter());

        // A transforming NPC robot's car carries its transformer: never entered on request.
        var robot = new GameObject("RobotCar", active: false);
        robot.AddComponent<Rigidbody>();
        robot.AddComponent<CarTransformer>();
        var robotCar = robot.AddComponent<DrivableCarForTransformer>();
        robot.SetActive(true);
        Assert.False(robotCar.IsAbleToEnter());
        // The same car component without a transformer beside it can be entered. It has no enter
        // animation of its own and takes over the player's animations.
        var own = new GameObject("HeroCarForm", active: false);
        own.AddComponent<Rigidbody>();
        var ownCar = own.AddComponent<DrivableCarForTransformer>();
        own.SetActive(true);
        Assert.True(ownCar.IsAbleToEnter());
        Assert.False(ownCar.HasEnterAnimation());
        Assert.True(ownCar.IsControlsPlayerAnimations());
    }

    /// <summary>
    /// The rows give the order of choice. With no wall the offset points to −x by
    /// ExitLeftMinDistance; a left wall turns it to +x; walls on both sides give no side offset but
    /// 3 up. The flag is already true when only the left is walled, although the right side is
    /// still free.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, -1f, 0f)]
    [InlineData(true, false, true, 1f, 0f)]
    [InlineData(true, true, true, 0f, 3f)]
    public void TheExitSide_IsTheLeftDoor_ThenTheRight_ThenUp(bool wallLeft, bool wallRight, bool blocked, float sideX, float offsetY)
    {
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f));
        if (wallLeft) Wall(new Vector3(-2f, 1f, 0f));
        if (wallRight) Wall(new Vector3(2f, 1f, 0f));
        // One fixed step brings the new walls into the physics world before the door check queries
        // it.
        Host.Frame(Time.FixedDeltaTime);
        // The mask holds only the walls' layer, so colliders on other layers cannot count as an
        // obstacle.
        int mask = Layers.Mask(Layers.SimpleStaticObject);
        Assert.Equal(blocked, car.IsDoorBlockedOffset(mask, Hero.Transform, out var offset, true));
        Assert.Equal(sideX * car.ExitLeftMinDistance, offset.X, 3);
        Assert.Equal(offsetY, offset.Y, 3);
        // Door 0 is on the −x side; the exit leaves by door 1 only toward the left point.
        Assert.True(car.GetExitPosition(false).X < 0f);
        Assert.True(car.GetExitPosition(true).X > 0f);
    }

    /// <summary>
    /// Puts a box 0.4 wide, 3 high and 6 long beside the car. At x = −2 it covers −2.2 to −1.8,
    /// close enough to block the door. Layer, place and size are set while the object is inactive,
    /// so it enters the world complete.
    /// </summary>
    static void Wall(Vector3 at)
    {
        var wall = new GameObject("Wall", active: false) { Layer = Layers.SimpleStaticObject };
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 3f, 6f);
        wall.SetActive(true);
    }

    /// <summary>
    /// Takes points relative to the rigidbody's position: x = 1 gives true, x = −1 false, and x = 0
    /// false as well, so the comparison is strict. The shared z of 2 has no influence.
    /// </summary>
    [Fact]
    public void PointOnTheLeft_IsStrictlyNearerTheRightSide_AndTheCentrePlaneIsNeither()
    {
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f));
        var at = car.MainRigidbody!.Position;
        Assert.True(car.PointOnTheLeft(at + new Vector3(1f, 0f, 2f)));
        Assert.False(car.PointOnTheLeft(at + new Vector3(-1f, 0f, 2f)));
        Assert.False(car.PointOnTheLeft(at + new Vector3(0f, 0f, 2f)));
    }

    /// <summary>
    /// The return value tells whether an obstacle was added, so the second call gives false while
    /// the first one still stands. The obstacle copies its size from the vehicle source's collider,
    /// and its removal is checked a frame later.
    /// </summary>
    [Fact]
    public void AddObstacle_AddsOneCarvingObstacleOfTheSourceBox()
    {
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f));
        Assert.True(car.AddObstacle());
        Assert.False(car.AddObstacle());
        var obstacle = car.GetComponent<Engine.Navigation.NavMeshObstacle>()!;
        Assert.Equal(car.GetVehicleSource()!.SourceCollider!.Size, obstacle.Size);
        Assert.True(obstacle.Carving);
        Assert.False(obstacle.CarveOnlyStationary);
        car.RemoveObstacle();
        Host.Frame();
        Assert.False(car.HasObstacle);
    }

    [Fact]
    public void EachCopy_PaintsItsColoredSlot_AndKeepsTheOtherSlots()
    {
        var car = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f));
        var renderer = (MeshRenderer)car.BodyRenderers[0];
        // The body is one mesh with several material slots. Only the body slot takes the car's own
        // coloured material, recognised by the "#colored" mark in its name; the glass slot keeps
        // the material named "Glass".
        var slots = renderer.SharedMaterials;
        Assert.Same(car.GetBodyMaterial(), slots[CarModels.BodySlot]);
        Assert.Contains("#colored", slots[CarModels.BodySlot].Name);
        Assert.Equal("Glass", slots[CarModels.GlassSlot].Name);
        // Only the windows are see-through, and tinted: the seated driver shows through them, the body stays solid.
        for (int i = 0; i < slots.Length; i++) Assert.Equal(i == CarModels.GlassSlot, slots[i].Transparent);
        Assert.InRange(slots[CarModels.GlassSlot].Color.A, 0.2f, 0.7f);

        // The driven look wears the same paint.
        Drive(car);
        // The driven look has a renderer of its own below the controller. Comparing by reference
        // shows that it shares the parked car's material, so a change of paint reaches both looks.
        var body = car.AttachedController!.VehicleSpecific!.GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(car.GetBodyMaterial(), body.SharedMaterials[CarModels.BodySlot]);
    }

    [Fact]
    public void AVehicleWithoutAController_FailsAtInit_AndCannotBeDriven()
    {
        // The expected message is registered before the car is taken, because the error is logged
        // while the pooled copy initialises. The name carries "(Clone)" because the copy reports
        // it, not the template.
        Host.ExpectLog(DrivableVehicle.LogTag, "Broken(Clone) DrivableVehicle is missing VehicleControllerPrefab");
        // A template built just for this test, so clearing its controller prefab cannot spoil the
        // shared templates other cars come from.
        var template = CarTemplates.BuildCar(CarModels.Sedan);
        template.Name = "Broken";
        template.GetComponent<DrivableCar>()!.VehicleControllerPrefab = null;
        var car = Pool.GetFromPool(template, new Vector3(0f, 0.1f, 0f), Quaternion.Identity).GetComponent<DrivableCar>()!;
        // Drive must simply leave the car without a controller here, not throw.
        car.Drive(Body);
        Assert.Null(car.AttachedController);
    }

    [Fact]
    public void AParkedCarOutsideTheActiveSectors_LeavesTheWorldAtItsTenSecondCheck()
    {
        // Size, line count and viewer are set while the object is inactive, so the manager wakes
        // with its final grid around the hero.
        var sectors = new GameObject("SectorManager", active: false);
        var manager = sectors.AddComponent<SectorManager>();
        manager.SectorSize = 100f;
        manager.SectorLineCount = 4;
        SectorManager.ViewerProvider = () => Hero.Transform;
        sectors.SetActive(true);
        var near = Car(CarModels.Sedan, new Vector3(0f, 0.1f, 0f));
        // At z = 900 this car is nine sector lengths of 100 away from the near one, well outside a
        // grid of four lines.
        var far = Car(CarModels.Taxi, new Vector3(10f, 0.1f, 900f));
        // Half a second beyond the ten-second check, so each car has been tested once against the
        // sectors. The far car must be both inactive and back in the pool, ready for reuse.
        Host.Seconds(10.5f);
        Assert.True(near.GameObject.ActiveSelf);
        Assert.False(far.GameObject.ActiveSelf);
        Assert.False(Pool.IsInUse(far.GameObject));
    }
}
