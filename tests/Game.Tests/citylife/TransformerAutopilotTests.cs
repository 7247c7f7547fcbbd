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

    static GameObject Robot()
    {
        var go = new GameObject(RobotTemplate, active: false) { Layer = Layers.Character };
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 200f;
        body.FreezeRotation = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Height = 2f;
        var status = go.AddComponent<HitEntity>();
        status.Health.Max = status.Health.Current = 500f;
        var model = new GameObject("RobotModel");
        model.Transform.SetParent(go.Transform, false);
        var change = new GameObject("TransformationModel");
        change.Transform.SetParent(go.Transform, false);
        var t = go.AddComponent<Transformer>();
        t.robotModel = model;
        t.transformationModel = change;
        return go;
    }

    [Fact]
    public void TheDrop_TakesTheRobotInTheCarsPlace_CountsItAsATransformer_AndGivesTheAutopilotBack()
    {
        Templates.Register(RobotTemplate, Robot);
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
        Assert.InRange(Vector3.Distance(stoodAt, robot.Transform.Position), 0f, 1f);
        Assert.True(robot.GetComponent<Transformer>()!.transformating);
        Assert.Equal(1, Traffic.currentTransformersCount);
        robot.GetComponent<HitEntity>()!.OnHit(DamageType.Bullet, null, 1000f, Vector3.Zero, Vector3.Zero);
        Assert.True(pilot.DriverWasKilled);
        Pool.ReturnToPool(robot);
        Assert.Equal(0, Traffic.currentTransformersCount);
    }
}
