/*
 * Checks a robot that changes into a car and back, driving the real component through
 * StartTransform and then stepping physics time until the timed change has run. Robot builds and
 * activates a robot at Spot by way of RobotObject, and Wall puts obstacles into the volume the car
 * would need. StartTransform only begins a change and reports whether it began, so the tests read
 * form, parent and models after waiting. After a change to car the robot is a child of the car,
 * which is how the tests reach the car. The waits are computed from the component's own durations,
 * plus a small margin for the last step.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.Scenes.Vehicles;
using Game.Vehicle;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>The robot that turns into a car: room checks, the timed change, the shared health and the attempt cooldown.</summary>
public sealed class TransformerTests : VehicleFixture
{
    /// <summary>
    /// The street's top lies at y 0, so the robot starts 5 cm above it. At x 0 it also stands clear
    /// of the hero, who starts at x -6.
    /// </summary>
    static readonly Vector3 Spot = new(0f, 0.05f, 40f);

    /// <summary>
    /// The pose is set while the object is still inactive, so activation already sees the final
    /// place and yaw. The two frames let the components start before a test calls them.
    /// </summary>
    Transformer Robot(float yaw = 0f)
    {
        var go = RobotObject("Robot");
        go.Transform.SetPositionAndRotation(Spot, Quaternion.CreateFromAxisAngle(Vectors.Up, yaw * Mathf.Deg2Rad));
        go.SetActive(true);
        Host.Frames(2);
        return go.GetComponent<Transformer>()!;
    }

    /// <summary>An inactive robot with 500 health that turns into a sedan 1.5 m ahead of itself.</summary>
    internal static GameObject RobotObject(string name)
    {
        // Stays inactive until the caller activates it, so that the Transformer has its models,
        // box and car template before it wakes. The caller must set the pose and then activate.
        var go = new GameObject(name, active: false) { Layer = Layers.Character };
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 200f;
        body.FreezeRotation = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Height = 2f;
        capsule.Radius = 0.4f;
        var status = go.AddComponent<HitEntity>();
        status.Health.Max = status.Health.Current = 500f;
        var model = new GameObject("RobotModel");
        model.Transform.SetParent(go.Transform, false);
        var change = new GameObject("TransformationModel");
        change.Transform.SetParent(go.Transform, false);
        // The box the car needs: ahead of the robot, in its own axes.
        var boxGo = new GameObject("TransformationBox") { Layer = Layers.Trigger };
        boxGo.Transform.SetParent(go.Transform, false);
        var box = boxGo.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Along the robot's own z the box runs from 1.5 - 2.2 = -0.7 to 1.5 + 2.2 = 3.7 m, and
        // across it 1 m to either side. The wall positions in the tests are chosen against these
        // numbers.
        box.Size = new Vector3(2f, 1.4f, 4.4f);
        box.Center = new Vector3(0f, 0.8f, 1.5f);
        var t = go.AddComponent<Transformer>();
        t.robotModel = model;
        t.transformationModel = change;
        t.transformationCollider = box;
        t.carOffset = new Vector3(0f, 0f, 1.5f);
        t.carPrefab = Templates.Get(CarModels.Sedan.Name);
        // Only static objects and terrain count as obstacles here. The Character layer is left
        // out, so the robot's own capsule, which stands inside the box, does not block the change.
        t.SpaceCheckMask = Layers.Mask(Layers.SimpleStaticObject, Layers.Terrain);
        return go;
    }

    /// <summary>
    /// Activated last, so the collider enters the world with its final place and size.
    /// </summary>
    static void Wall(Vector3 at, Vector3 size)
    {
        var wall = new GameObject("Wall", active: false) { Layer = Layers.SimpleStaticObject };
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
        wall.SetActive(true);
    }

    [Fact]
    public void TheChangeToCar_TakesThePoseAndTheAnimation_AndTheCarCarriesTheRobotsHealth()
    {
        var robot = Robot();
        Assert.True(robot.StartTransform(null, null));
        Assert.True(robot.transformating);
        // Just past the T-pose phase, where the robot model gives way to the transformation model.
        Physics(robot.timeToTPose + 0.05f);
        Assert.False(robot.robotModel!.ActiveSelf);
        Assert.True(robot.transformationModel!.ActiveSelf);
        Physics(robot.timeToTransformation * 0.5f);
        // The box grows with the animation.
        Assert.InRange(robot.transformationCollider!.Size.Z, 4.4f * 0.4f, 4.4f * 0.6f);
        // The second half of the animation, with 0.05 s over so that the final step has run before
        // the form is read.
        Physics(robot.timeToTransformation * 0.5f + 0.05f);
        Assert.Equal(TransformerForm.Car, robot.currentForm);
        Assert.False(robot.transformating);
        var car = robot.Transform.Parent!.GetComponent<DrivableCar>()!;
        Assert.NotNull(car);
        // 40 + 1.5 = 41.5: the car appears at carOffset ahead of the robot, compared to one
        // decimal.
        Assert.Equal(Spot.Z + 1.5f, car.Transform.Position.Z, 1);

        var own = robot.GetComponent<HitEntity>()!;
        // The hit goes to the car's status, yet the robot's own entity is read: 500 - 120 = 380.
        car.GetVehicleStatus()!.OnHit(DamageType.Bullet, null, 120f, car.Transform.Position, Vectors.Forward, 0f);
        Assert.Equal(380f, own.Health.Current, 1);

        // Lets the one-second gap between attempts pass, or the change back could be refused.
        Physics(1.1f);
        Assert.True(robot.StartTransform(null, null));
        // The robot leaves the car as soon as the change back starts, not when it ends.
        Assert.Null(robot.Transform.Parent);
        Physics(robot.timeToTransformation + 0.1f);
        Assert.Equal(TransformerForm.Robot, robot.currentForm);
        Assert.True(robot.robotModel.ActiveSelf);
        Assert.Equal(380f, own.Health.Current, 1);
    }

    [Fact]
    public void AttemptsAreASecondApart_AndIgnoredDuringAChange()
    {
        var robot = Robot();
        // The wall fills z 42 to 43, inside the box's 39.3 to 43.7, so the attempt fails for lack
        // of room.
        Wall(Spot + new Vector3(0f, 1f, 2.5f), new Vector3(4f, 2f, 1f));
        Assert.False(robot.StartTransform(null, null));
        float tried = robot.transformationTryTime;
        Physics(0.5f);
        Assert.False(robot.StartTransform(null, null));
        // An attempt within the second is dropped before it is recorded. If it moved the time on,
        // a caller who kept trying would extend the cooldown.
        Assert.Equal(tried, robot.transformationTryTime);
        Assert.Equal(TransformerForm.Robot, robot.currentForm);
        // 0.5 + 0.6 = 1.1 s since the recorded attempt, so this one is made in earnest: it fails
        // again on the wall, but sets a new time.
        Physics(0.6f);
        Assert.False(robot.StartTransform(null, null));
        Assert.NotEqual(tried, robot.transformationTryTime);

        var free = Robot();
        free.Transform.Position = Spot + new Vector3(30f, 0f, 0f);
        Host.Frames(1);
        Assert.True(free.StartTransform(null, null));
        // Longer than the cooldown, so the refusal that follows comes from the change still under
        // way.
        Physics(1.2f);
        Assert.False(free.StartTransform(null, null));
    }

    [Fact]
    public void TheRoomCheck_TurnsTheBoxWithTheRobot()
    {
        // Turned to face +x, the box lies along +x: a wall there blocks, one where an unturned box would lie does not.
        var robot = Robot(90f);
        Wall(Spot + new Vector3(0f, 1f, 2.5f), new Vector3(4f, 2f, 1f));
        Assert.True(robot.EnoughSpaceForCar());
        // Spans x 2.3 to 3.3, within the turned box's -0.7 to 3.7. The first wall, at z offsets 2
        // to 3, lies beyond the box's 1 m half width.
        Wall(Spot + new Vector3(2.8f, 1f, 0f), new Vector3(1f, 2f, 4f));
        Assert.False(robot.EnoughSpaceForCar());
    }

    [Fact]
    public void DeInitDuringAChange_StopsItAndHidesTheParts()
    {
        var robot = Robot();
        Assert.True(robot.StartTransform(null, null));
        // Stops the change part way, when there is something to undo.
        Physics(1f);
        robot.DeInit();
        // Gives a change that was still running the time to show itself in the asserts below.
        Physics(robot.timeToTransformation);
        Assert.False(robot.transformating);
        Assert.False(robot.transformationModel!.ActiveSelf);
        Assert.False(robot.transformationCollider!.GameObject.ActiveSelf);
        Assert.Equal(TransformerForm.Robot, robot.currentForm);
        Assert.Null(robot.Transform.Parent);
    }
}
