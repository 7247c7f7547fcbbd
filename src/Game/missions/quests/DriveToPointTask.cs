/*
 * Sends the driving hero to a marker and moves the quest on when a vehicle of the right model and
 * type reaches it. TaskStart places the marker, the vehicle event checks who arrived, and Finished
 * hands the marker back. The two static helpers tie a marker to its task and untie it again;
 * LeaveACarAtPointTask uses them too.
 */
using System.Numerics;
using Engine;
using Game.Vehicle;

namespace Game.GlobalComponent.Qwest;

/// <summary>Drive a suitable vehicle into a point; on foot, or getting out, the quest goes back a task.</summary>
[Serializable]
public class DriveToPointTask : BaseTask
{
    public Vector3 PointPosition;
    public VehicleList SpecificVehicleName;
    public float PointRadius;
    public VehicleType VehicleType;

    [NonSerialized] public QwestVehiclePoint? point;
    [NonSerialized] PoolEventProcessor.PoolEvent? returned;

    public override void TaskStart()
    {
        // Checked before the base start, so a hero on foot is sent back without this task starting
        // or placing a marker.
        if (!HeroDrives)
        {
            MoveTo(PrevTask);
            return;
        }
        base.TaskStart();
        point = PlaceVehiclePoint(this, PointPosition, PointRadius, returned ??= OnMarkerReturned);
    }

    void OnMarkerReturned(GameObject marker) => point = ForgetVehiclePoint(this, point);

    /// <summary>The vehicle-point marker both driving kinds place.</summary>
    internal static QwestVehiclePoint? PlaceVehiclePoint(BaseTask task, Vector3 position, float radius, PoolEventProcessor.PoolEvent returned)
    {
        var point = task.TakeVehicleMarker(position, returned);
        if (point == null) return null;
        point.SetRadius(radius);
        point.Task = task;
        return point;
    }

    /// <summary>
    /// Returns null so that the caller can clear its own field in the same statement.
    /// </summary>
    internal static QwestVehiclePoint? ForgetVehiclePoint(BaseTask task, QwestVehiclePoint? point)
    {
        task.Target = null;
        if (point != null) point.Task = null;
        return null;
    }

    public override void PointReachedByVehicleEvent(Vector3 position, BaseTask? task, DrivableVehicle vehicle)
    {
        // The event carries the marker's task, so arrivals at another task's marker are ignored;
        // an unsuitable vehicle leaves the marker in place.
        if (task != this || !MatchesName(SpecificVehicleName, vehicle) || !MatchesType(VehicleType, vehicle)) return;
        ReturnMarker(point);
        MoveTo(NextTask);
    }

    public override void GetOutVehicleEvent(DrivableVehicle vehicle) => MoveTo(PrevTask);

    public override void Finished()
    {
        ReturnMarker(point);
        base.Finished();
    }
}
