using System.Numerics;
using Engine;
using Game.Combat;
using Game.Shop;
using Game.Vehicle;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// One step of a quest. The chain runs only through <see cref="NextTask"/> and <see cref="PrevTask"/>; the kinds
/// override what they need and keep the rest: the start dialog on start, the end dialog and no target on finish.
/// </summary>
[Serializable]
public class BaseTask : IEvent
{
    public string TaskText = "";
    public BaseTask? NextTask;
    public BaseTask? PrevTask;
    /// <summary>Seconds added to a timed quest's countdown when this task becomes current.</summary>
    public float AdditionalTimer;
    public string DialogData = "";
    public string EndDialogData = "";
    /// <summary>What the HUD arrow and the map mark point at while the task runs.</summary>
    public Transform? Target;
    public Qwest? CurrentQwest;

    public virtual void TaskStart()
    {
        if (GameEventManager.Instance is not { TaskSelectionAvailable: false }) StartDialog(DialogData);
    }

    public virtual void Init(Qwest qwest) => CurrentQwest = qwest;

    public virtual void Finished()
    {
        StartDialog(EndDialogData);
        Target = null;
    }

    public virtual void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer) { }

    public virtual void PickedQwestItemEvent(Vector3 position, QwestPickupType type, BaseTask? task) { }

    public virtual void PointReachedEvent(Vector3 position, BaseTask? task) { }

    public virtual void PointReachedByVehicleEvent(Vector3 position, BaseTask? task, DrivableVehicle vehicle) { }

    public virtual void GetIntoVehicleEvent(DrivableVehicle vehicle) { }

    public virtual void GetOutVehicleEvent(DrivableVehicle vehicle) { }

    public virtual void PickUpCollectionEvent(string text) { }

    public virtual void GetLevelEvent(int level) { }

    public virtual void GetShopEvent() { }

    public virtual void VehicleDrawingEvent(DrivableVehicle vehicle) { }

    public virtual void BuyItemEvent(GameItem item) { }

    /// <summary>The task's line in the quest list.</summary>
    public virtual string TaskStatus() => TaskText;

    public virtual Transform? TaskTarget() => Target;

    protected static void StartDialog(string dialogJson) => QwestDialogs.Play(dialogJson);

    /// <summary>Moves the owning quest on along the chain (or back); nothing for a task no quest has taken.</summary>
    protected void MoveTo(BaseTask? task) => CurrentQwest?.MoveToTask(task);

    // Shared by the kinds that place a marker or look at the hero's vehicle.

    /// <summary>Whether the hero sits at the wheel of a vehicle right now.</summary>
    protected static bool HeroDrives => Game.Vehicle.PlayerInteractionsManager.Instance?.IsDrivingAVehicle() ?? false;

    /// <summary>None (0) takes any model.</summary>
    protected static bool MatchesName(VehicleList name, DrivableVehicle vehicle)
        => name == VehicleList.None || vehicle.VehicleSpecificPrefab != null && vehicle.VehicleSpecificPrefab.Name == name;

    /// <summary>Any (1) takes every kind.</summary>
    protected static bool MatchesType(VehicleType type, DrivableVehicle vehicle) => type == VehicleType.Any || vehicle.GetVehicleType() == type;

    /// <summary>
    /// Takes a marker from the pool at <paramref name="position"/>, with <paramref name="onReturned"/> to run before it
    /// goes back; the marker becomes the task's target. None when the scene has no such marker.
    /// </summary>
    protected T? TakeMarker<T>(T? template, Vector3 position, PoolEventProcessor.PoolEvent onReturned) where T : Component
    {
        if (template == null)
        {
            Log.Warning(QwestDialogs.LogTag, $"The scene has no {typeof(T).Name} template: the task \"{TaskText}\" has no marker");
            return null;
        }
        var pool = PoolManager.Instance;
        var marker = pool.GetFromPool(template);
        pool.AddBeforeReturnEvent(marker, onReturned);
        marker.Transform.Position = position;
        Target = marker.Transform;
        return marker;
    }

    internal QwestVehiclePoint? TakeVehicleMarker(Vector3 position, PoolEventProcessor.PoolEvent onReturned)
        => TakeMarker(GameEventManager.Instance?.QwestVehiclePointPrefab, position, onReturned);

    /// <summary>Puts a marker the task still holds back into the pool (its before-return callback forgets it).</summary>
    protected static void ReturnMarker(Component? marker)
    {
        if (marker.IsAlive()) PoolManager.InstanceOrNull?.ReturnToPool(marker!);
    }

    /// <summary>A scene object hosting this kind's searches, named after the kind.</summary>
    protected GameObject NewSearch(params ISeachProcess[] searches)
    {
        var host = new GameObject("SearchProcessing_" + GetType().Name);
        foreach (var search in searches)
        {
            var processing = host.AddComponent<SearchProcessing>();
            processing.process = search;
            processing.Init();
        }
        return host;
    }

    protected static void EndSearch(ref GameObject? host)
    {
        if (host.IsAlive()) EngineObject.Destroy(host!);
        host = null;
    }
}
