using System.Numerics;
using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>Walk to a point: a reach-point marker stands there until the hero walks in.</summary>
[Serializable]
public class ReachPointTask : BaseTask
{
    public Vector3 PointPosition;
    /// <summary>The marker is scaled by this + 1.</summary>
    public float AdditionalPointRadius;

    [NonSerialized] public QwestPoint? point;
    [NonSerialized] PoolEventProcessor.PoolEvent? returned;

    public override void TaskStart()
    {
        base.TaskStart();
        point = TakeMarker(GameEventManager.Instance?.QwestPointPrefab, PointPosition, returned ??= OnMarkerReturned);
        if (point == null) return;
        point.Task = this;
        float scale = AdditionalPointRadius + 1f;
        point.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    void OnMarkerReturned(GameObject marker)
    {
        Target = null;
        if (point != null) point.Task = null;
        point = null;
    }

    public override void PointReachedEvent(Vector3 position, BaseTask? task)
    {
        if (task != this) return;
        // The marker is used up here, where the task takes it, and not by an arrival nobody wanted.
        ReturnMarker(point);
        MoveTo(NextTask);
    }

    public override void Finished()
    {
        ReturnMarker(point);
        base.Finished();
    }
}
