/*
 * Tracks what stands inside the garage trigger and swaps in a newly chosen vehicle once the space
 * is free. Trigger callbacks keep the list of vehicles and the occupied flag, which the spawn
 * check reads. A request that cannot be met keeps its template in newVehicle, and SlowUpdate tries
 * again from the fixed update until the respawner accepts it. A check is not a pure query: it
 * sends vehicles back to the pool along the way, even when it ends in a refusal.
 */
using Engine;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// The garage's trigger: it knows which vehicles stand inside and whether anything else does, and places a newly
/// chosen vehicle only once the garage is clear (retrying every second).
/// </summary>
public class GarageSensor : Behaviour, ITriggerEnterHandler, ITriggerExitHandler, ITriggerStayHandler
{
    public const float SlowUpdatePeriod = 1f;

    static readonly InstanceSlot<GarageSensor> instance = new();

    public static GarageSensor? Instance => instance.Value;

    public ControlableObjectRespawner? GarageRespawner;
    [NonSerialized] public List<VehicleSource> enteredVehicles = new();
    [NonSerialized] public List<VehicleSource> toRemove = new();
    [NonSerialized] public Predicate<VehicleSource> toRemovePredicate = null!;
    [NonSerialized] SlowUpdateProc? slowUpdateProc;
    [NonSerialized] public bool garageOccupied;
    [NonSerialized] public bool spawnRequest;
    [NonSerialized] public GameObject? newVehicle;

    protected override void Awake()
    {
        instance.Set(this);
        // Bound to this very list object, so toRemove must be cleared and refilled, never replaced
        // by a new list.
        toRemovePredicate = toRemove.Contains;
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, SlowUpdatePeriod);
    }

    protected override void OnDestroy() => instance.Clear(this);

    protected override void OnEnable()
    {
        // Disabling drops spawnRequest but keeps newVehicle, so a vehicle still waiting is tried
        // again here.
        if (newVehicle != null) SpawnNewVehicle(newVehicle);
    }

    protected override void OnDisable() => spawnRequest = false;

    protected override void FixedUpdate() => slowUpdateProc!.ProceedOnFixedUpdate();

    public void OnTriggerEnter(Collider other)
    {
        var source = other.GetComponent<VehicleSource>();
        if (source != null && !enteredVehicles.Contains(source)) enteredVehicles.Add(source);
    }

    public void OnTriggerExit(Collider other)
    {
        var source = other.GetComponent<VehicleSource>();
        if (source != null) enteredVehicles.Remove(source);
    }

    /// <summary>Anything but a vehicle occupies the garage; a vehicle's other colliders (its substrate) are the vehicle.</summary>
    public void OnTriggerStay(Collider other)
    {
        if (other.GetComponent<VehicleSource>() != null) return;
        if (other.AttachedRigidbody is { } body && body.GetComponent<DrivableVehicle>() != null) return;
        garageOccupied = true;
    }

    public void SlowUpdate()
    {
        if (spawnRequest && newVehicle != null) SpawnNewVehicle(newVehicle, retry: true);
        // Cleared only after the attempt, which needs what OnTriggerStay reported since the last
        // tick; whatever still stands inside sets it again.
        garageOccupied = false;
    }

    static Transform? Hero => PlayerManager.Instance?.Player?.Transform;

    public bool CheckSpawnAvaible()
    {
        var controlled = GarageRespawner?.GetControlledObject();
        var hero = Hero;
        if (controlled != null && hero != null && hero.IsChildOf(controlled.Transform)) return false;
        if (controlled != null)
        {
            var source = controlled.GetComponentInChildren<VehicleSource>(true);
            // A controlled vehicle outside the garage is returned at once, and garageOccupied is
            // not consulted on this path.
            if (source == null || !enteredVehicles.Contains(source)) PoolManager.Instance.ReturnToPool(controlled);
            else if (garageOccupied) return false;
        }
        else if (garageOccupied) return false;
        SpawnVehicles();
        // Vehicles that could not be returned still count: with two inside and the hero in one,
        // the other goes, one remains and the answer is false.
        return enteredVehicles.Count == 0;
    }

    /// <summary>Clears the garage: every vehicle inside that the hero is not in goes back to the pool.</summary>
    public void SpawnVehicles()
    {
        toRemove.Clear();
        var hero = Hero;
        var pool = PoolManager.Instance;
        foreach (var source in enteredVehicles)
        {
            if (!source.IsAlive()) { toRemove.Add(source); continue; }
            var vehicle = source.RootVehicle;
            if (vehicle == null || (hero != null && hero.IsChildOf(vehicle.Transform))) continue;
            // Entries are only collected here, because removing them from enteredVehicles would
            // break the running foreach; a refused return keeps its entry.
            if (pool.ReturnToPool(vehicle.GameObject)) toRemove.Add(source);
        }
        enteredVehicles.RemoveAll(toRemovePredicate);
        toRemove.Clear();
    }

    public void SpawnNewVehicle(GameObject template) => SpawnNewVehicle(template, retry: false);

    void SpawnNewVehicle(GameObject template, bool retry)
    {
        newVehicle = template;
        if (CheckSpawnAvaible())
        {
            GarageRespawner?.SetNewObject(template, RespawnedObjectType.None, !retry);
            newVehicle = null;
            spawnRequest = false;
            return;
        }
        if (GarageRespawner != null) GarageRespawner.ObjectPrefab = template;
        // While disabled no request is raised; newVehicle alone carries the wish over to OnEnable.
        if (IsActiveAndEnabled) spawnRequest = true;
    }
}
