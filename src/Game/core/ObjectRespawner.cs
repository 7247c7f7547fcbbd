using Engine;
using Game.Combat;

namespace Game.GlobalComponent;

/// <summary>
/// A spawn point that keeps one pooled object alive at its place: whenever the point is enabled (at start and
/// whenever its sector is unstashed) it spawns a copy if none is out and the delay after the last kill or take
/// has passed. The copy lives beside the point, not under it, so stashing the point leaves the copy alone.
/// </summary>
public class ObjectRespawner : Behaviour
{
    public GameObject? ObjectPrefab;
    public RespawnedObjectType ObjectType;
    public float RespawnTime = 60f;
    public bool SpawnGuardNpc;
    public bool SpawnManiacNpc;
    public bool isTaken;
    public bool DebugVal;

    [NonSerialized] protected GameObject? controlledObject;
    [NonSerialized] protected float lostControllTime;
    [NonSerialized] protected bool awaked;
    [NonSerialized] PickUp? controlledPickup;
    [NonSerialized] HitEntity? controlledEntity;

    public void SetCollectionRespawner() => ObjectType = RespawnedObjectType.CollectionItem;

    public void SetIsTaken(bool value) => isTaken = value;

    /// <summary>The copy this point keeps out in the world, if any.</summary>
    public GameObject? GetSpawned() => controlledObject.IsAlive() ? controlledObject : null;

    protected override void OnEnable() => Enabling();

    protected void Enabling()
    {
        if (!awaked)
        {
            awaked = true;
            if (ObjectPrefab == null) return;
            // The editor leaves a preview model under the point.
            if (Transform.ChildCount > 0) Destroy(Transform.GetChild(0).GameObject);
            if (ObjectPrefab.GetComponentInChildren<CollectionPickup>(includeInactive: true) != null) ObjectType = RespawnedObjectType.CollectionItem;
        }
        if (ObjectPrefab == null) return;

        if (!controlledObject.IsAlive() && Time.Elapsed >= lostControllTime)
        {
            if (ObjectType == RespawnedObjectType.CollectionItem && isTaken) return;
            Spawn();
        }

        if (controlledObject.IsAlive())
        {
            controlledObject!.Transform.SetParent(Transform.Parent, true);
            controlledObject.SetActive(true);
        }

        if (ObjectType == RespawnedObjectType.CollectionItem)
            CollectionPickUpsManager.Instance?.OnPickupCreate(this, controlledObject);
    }

    void Spawn()
    {
        var pool = PoolManager.Instance;
        var copy = pool.GetFromPool(ObjectPrefab!, Transform.Position, Transform.Rotation);
        controlledObject = copy;
        controlledPickup = null;
        controlledEntity = null;

        if (ObjectType != RespawnedObjectType.Entity)
        {
            controlledPickup = copy.GetComponent<PickUp>();
        }
        else
        {
            controlledEntity = copy.GetComponentInChildren<HitEntity>();
            var npc = copy.GetComponent<BaseNPC>();
            if (npc != null)
            {
                npc.QuietControllerType = BaseNPC.NPCControllerType.Simple;
                npc.ChangeController(SpawnGuardNpc ? BaseNPC.NPCControllerType.Smart : BaseNPC.NPCControllerType.Simple, out var controller);
                if (controller is SmartHumanoidController smart)
                {
                    if (!SpawnGuardNpc) smart.InitBackToDummyLogic();
                    smart.IsFCKingManiac = SpawnManiacNpc || SpawnGuardNpc;
                }
            }
        }

        pool.AddBeforeReturnEvent(copy, OnControlledObjectReturn);
    }

    void OnControlledObjectReturn(GameObject pooledObject)
    {
        if (pooledObject != controlledObject) return;
        bool lost = ObjectType == RespawnedObjectType.Entity
            ? controlledEntity != null && EntityManager.Instance.EntityWasKilled(controlledEntity)
            : controlledPickup != null && PickUpManager.Instance is { } pickups && pickups.PickupWasTaked(controlledPickup);
        if (lost) lostControllTime = Time.Elapsed + RespawnTime;
        controlledObject = null;
        controlledPickup = null;
        controlledEntity = null;
    }
}
