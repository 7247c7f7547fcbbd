using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Vehicles;
using Game.Vehicle;
using Xunit;

namespace Game.Tests.Vehicles;

/// <summary>The city's robot car: the pair of templates, the robot stepping out of its car to fight, and folding back.</summary>
public sealed class RobotCarTests : VehicleFixture
{
    static readonly Vector3 Spot = new(4f, 0.1f, 60f);

    /// <summary>What the robot's autopilot leaves when it stops: the car, and its robot taken from the pool in car form.</summary>
    (DrivableVehicle Car, Transformer Robot) StoppedRobotCar()
    {
        var car = Pool.GetFromPool(Templates.Get(RobotCarTemplates.CarTemplate), Spot, Quaternion.Identity).GetComponent<DrivableVehicle>()!;
        Host.Frames(3);
        var robot = Pool.GetFromPool(Templates.Get(RobotCarTemplates.RobotTemplate), car.Transform.Position, Quaternion.Identity).GetComponent<Transformer>()!;
        Host.Frames(1);
        robot.currentForm = TransformerForm.Car;
        return (car, robot);
    }

    [Fact]
    public void TheCarCarriesItsRobotsToughness_AndTheRobotNamesItsCar()
    {
        var carTemplate = Templates.Get(RobotCarTemplates.CarTemplate);
        var robotTemplate = Templates.Get(RobotCarTemplates.RobotTemplate);
        Assert.Same(robotTemplate, carTemplate.GetComponent<CarTransformer>()!.NPCRobotPrefab);
        Assert.Same(carTemplate, robotTemplate.GetComponent<Transformer>()!.carPrefab);
        Assert.NotNull(carTemplate.GetComponent<DrivableCarForTransformer>());

        var car = Pool.GetFromPool(carTemplate, Spot, Quaternion.Identity).GetComponent<DrivableVehicle>()!;
        Host.Frames(2);
        var status = car.GetVehicleStatus()!;
        Assert.Equal(RobotCarTemplates.RobotHealth, status.Health.Max);
        Assert.Equal(RobotCarTemplates.RobotExperience, status.ExperienceForAKill);
        Assert.True(car.IsTransformerCar);
        Assert.False(car.IsAbleToEnter());
    }

    [Fact]
    public void AStoppedRobotCar_FoldsIntoARobotThatFightsTheHero_AndFoldsBackIntoItsCar()
    {
        var (car, robot) = StoppedRobotCar();
        Assert.True(robot.StartTransform(car, Body));
        var torso = robot.transformationModel!.Transform.Find("Torso")!;
        Physics(0.2f);
        float early = torso.LocalScale.X;
        Physics(Transformer.DefaultTimeToTransformation * 0.5f);
        // Car to robot: the body block shrinks from the car's width towards a chest.
        Assert.True(torso.LocalScale.X < early - 0.2f, $"torso {early} → {torso.LocalScale.X}");
        Assert.False(car.GameObject.ActiveSelf);
        Physics(Transformer.DefaultTimeToTransformation * 0.5f + 0.2f);

        Assert.Equal(TransformerForm.Robot, robot.currentForm);
        Assert.True(robot.robotModel!.ActiveSelf);
        Assert.False(robot.transformationModel.ActiveSelf);
        Assert.Equal(Spot.Z - RobotCarTemplates.CarOffset.Z, robot.Transform.Position.Z, 1);
        var npc = robot.GetComponent<BaseNPC>()!;
        var smart = Assert.IsType<SmartHumanoidController>(npc.CurrentController);
        Assert.Contains<HitEntity>(Body, smart.targetInSightSensor);

        Physics(1.1f);
        Assert.True(robot.StartTransform(null, null));
        Physics(robot.timeToTPose + Transformer.DefaultTimeToTransformation + 0.2f);
        Assert.Equal(TransformerForm.Car, robot.currentForm);
        var folded = robot.Transform.Parent!.GetComponent<DrivableCarForTransformer>();
        Assert.NotNull(folded);
        // Damage crosses the forms: the new car takes the robot's own health.
        Assert.Same(robot.GetComponent<HitEntity>()!.Health, folded!.GetVehicleStatus()!.Health);
    }

    [Fact]
    public void ARobotWithNoTargetStandsCalm_ItsRootCarriedAsBeforeTheChange()
    {
        var (car, robot) = StoppedRobotCar();
        Assert.True(robot.StartTransform(car, null));
        Physics(Transformer.DefaultTimeToTransformation + 0.2f);
        Assert.Equal(TransformerForm.Robot, robot.currentForm);
        // A calm NPC's root is moved kinematically; a dynamic one would fall over and drift.
        Assert.True(robot.GetComponent<Rigidbody>()!.IsKinematic);
    }
}
