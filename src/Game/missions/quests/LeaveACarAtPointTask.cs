using System.Collections;
using System.Numerics;
using Engine;
using Game.Vehicle;

namespace Game.GlobalComponent.Qwest;

/// <summary>Bring a suitable vehicle to a point and get out there; getting out elsewhere sends the quest back a task.</summary>
[Serializable]
public class LeaveACarAtPointTask : BaseTask
{
    public Vector3 PointPosition;
    public VehicleList SpecificVehicleName;
    public VehicleType VehicleType;
    /// <summary>Getting out closer than this to the point completes the task.</summary>
    public float Range;
    public float PointRadius;
    /// <summary>Dialog JSON played at every drive into the point.</summary>
    public string AtPointDialog = "";

    [NonSerialized] public QwestVehiclePoint? point;
    [NonSerialized] PoolEventProcessor.PoolEvent? returned;

    public override void TaskStart()
    {
        base.TaskStart();
        if (!HeroDrives)
        {
            MoveTo(PrevTask);
            return;
        }
        point = DriveToPointTask.PlaceVehiclePoint(this, PointPosition, PointRadius, returned ??= OnMarkerReturned);
    }

    void OnMarkerReturned(GameObject marker) => point = DriveToPointTask.ForgetVehiclePoint(this, point);

    public override void PointReachedByVehicleEvent(Vector3 position, BaseTask? task, DrivableVehicle vehicle)
    {
        if (task == this && MatchesName(SpecificVehicleName, vehicle)) StartDialog(AtPointDialog);
    }

    public override void GetOutVehicleEvent(DrivableVehicle vehicle)
    {
        var at = vehicle.MainRigidbody is { } body ? body.Position : vehicle.Transform.Position;
        if (Vector3.Distance(at, PointPosition) < Range && MatchesName(SpecificVehicleName, vehicle) && MatchesType(VehicleType, vehicle))
        {
            Release(vehicle);
            MoveTo(NextTask);
            return;
        }
        MoveTo(PrevTask);
    }

    public override void Finished()
    {
        ReturnMarker(point);
        base.Finished();
    }

    /// <summary>The left vehicle goes away once the hero is clear of it (the robot hero keeps his own car form).</summary>
    static void Release(DrivableVehicle vehicle)
    {
        if (PlayerInteractionsManager.Instance is { } interactions) interactions.StartRoutine(Releasing(interactions, vehicle));
        else RemoveUnlessRobot(vehicle, null);
    }

    static IEnumerator Releasing(PlayerInteractionsManager interactions, DrivableVehicle vehicle)
    {
        while (vehicle.IsAlive() && interactions.Player is { } hero && hero.Transform.IsChildOf(vehicle.Transform)) yield return null;
        RemoveUnlessRobot(vehicle, interactions.Player);
        yield return null;
    }

    static void RemoveUnlessRobot(DrivableVehicle vehicle, Game.Character.Player? hero)
    {
        hero ??= Game.Character.PlayerManager.Instance?.Player;
        if (!vehicle.IsAlive() || hero is { IsTransformer: true }) return;
        if (PoolManager.InstanceOrNull?.ReturnToPool(vehicle.GameObject) != true) EngineObject.Destroy(vehicle.GameObject);
    }
}
