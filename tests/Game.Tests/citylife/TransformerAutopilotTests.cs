using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Traffic;
using Game.Traffic;
using Game.Vehicle;

namespace Game.Tests.Citylife;

/// <summary>A robot's car form: where a police car would let its driver out, the robot stands up in its place.</summary>
public sealed class TransformerAutopilotTests : ChaseFixture
{
    const string RobotTemplate = "TestRobot";

    [Fact]
    public void TheDrop_TakesTheRobotInTheCarsPlace_CountsItAsATransformer_AndGivesTheAutopilotBack()
    {
        Templates.Register(RobotTemplate, () => Vehicles.TransformerTests.RobotObject(RobotTemplate));
        var car = Pool.GetFromPool(Templates.Get("Sedan"), new Vector3(-6f, 0.1f, -10f), Quaternion.Identity).GetComponent<DrivableVehicle>()!;
        car.GameObject.AddComponent<CarTransformer>().NPCRobotPrefab = Templates.Get(RobotTemplate);
        var pilot = Pool.GetFromPool(Templates.Get(AutopilotTemplate.TransformerName)).GetComponent<TransformerAutopilot>()!;
        pilot.Transform.SetParent(car.Transform, false);
        bool returned = false;
        Pool.AddBeforeReturnEvent(pilot.GameObject, _ => returned = true);
        pilot.InitChase(car.MainRigidbody!);
        car.MainRigidbody!.Velocity = Vector3.Zero;
        var stoodAt = car.Transform.Position;
        // The robot takes the car's place within the frame, so the car is last seen a frame earlier.
        Host.Until(() =>
        {
            if (pilot.DriverExit) return true;
            stoodAt = car.Transform.Position;
            return false;
        }, 300);

        Assert.True(returned);
        var robot = pilot.transformer!;
        Assert.True(Pool.IsInUse(robot));
        // It stands where its car form had its offset from it.
        Assert.InRange(Vector3.Distance(stoodAt, robot.Transform.Position), 1f, 2f);
        Assert.True(robot.GetComponent<Transformer>()!.transformating);
        Assert.Equal(1, Traffic.currentTransformersCount);
        robot.GetComponent<HitEntity>()!.OnHit(DamageType.Bullet, null, 1000f, Vector3.Zero, Vector3.Zero);
        Assert.True(pilot.DriverWasKilled);
        Pool.ReturnToPool(robot);
        Assert.Equal(0, Traffic.currentTransformersCount);
    }
}
