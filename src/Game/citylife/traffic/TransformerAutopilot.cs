/*
 * Swaps a transformer car's autopilot for a robot from the pool. DropPassangers halts the car,
 * puts the robot in its place, starts the change of shape and returns the autopilot's own object
 * to the pool. The robot's death sets DriverWasKilled until ChangeDropedCopKillEvent unhooks the
 * handler.
 */
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Traffic;

/// <summary>The car form of a city robot: where a police car lets its driver out, this car stands up as the robot.</summary>
public class TransformerAutopilot : Autopilot
{
    /// <summary>The robot it released.</summary>
    [NonSerialized] public GameObject? transformer;
    [NonSerialized] HitEntity? robotStatus;
    /// <summary>
    /// Created at the first drop and reused by later ones; while null, there is nothing to unhook.
    /// </summary>
    [NonSerialized] HitEntity.AliveStateChagedEvent? onRobotDied;

    public override void DropPassangers()
    {
        DriverExit = true;
        if (rootBody.IsAlive()) rootBody!.Velocity = System.Numerics.Vector3.Zero;
        isWorking = false;
        BrakeAndStopNavigator();
        var car = drivableVehicle;
        var robotTemplate = car != null ? car.GetComponent<CarTransformer>()?.NPCRobotPrefab : null;
        var pool = PoolManager.Instance;
        if (car != null && robotTemplate != null)
        {
            var robot = pool.GetFromPool(robotTemplate);
            transformer = robot;
            // The robot holds a transformer slot for as long as it is out of the pool.
            pool.AddBeforeReturnEvent(robot, o =>
            {
                TrafficManager.instance?.FreeTransformerVehicleSlot();
                o.GetComponent<Transformer>()?.DeInit();
            });
            var parent = Transform.Parent ?? car.Transform;
            robot.Transform.Position = parent.Position;
            var npc = robot.GetComponent<BaseNPC>();
            robotStatus = npc?.StatusNpc ?? robot.GetComponentInChildren<HitEntity>();
            if (robotStatus != null) robotStatus.DiedEvent += onRobotDied ??= DropedCopKillEvent;
            npc?.WaterSensor?.Reset();
            if (robot.GetComponent<Transformer>() is { } shape)
            {
                shape.currentForm = TransformerForm.Car;
                ChaseTarget(out var hero);
                shape.StartTransform(car, hero);
            }
            // Taken before the autopilot's return below, whose before-return event gives one slot
            // back: a count of 2 rises to 3 and ends at 2.
            TrafficManager.instance?.TakeTransformerVehicleSlot();
        }
        // Without a robot template no slot was taken, so this return lowers the count.
        pool.ReturnToPool(GameObject);
    }

    public override void DropedCopKillEvent() => DriverWasKilled = true;

    public override void ChangeDropedCopKillEvent()
    {
        if (robotStatus.IsAlive() && onRobotDied != null) robotStatus!.DiedEvent -= onRobotDied;
    }
}
