using Engine;
using Game.Character.Stats;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.GlobalComponent;

/// <summary>
/// The registry of living and killed entities and the player-kill notification. So far the registration, the
/// death booking and the clean-up around the resurrected hero; alarms, searches and ragdolls come with the NPCs.
/// </summary>
public sealed class EntityManager
{
    static readonly RuntimeLocal<EntityManager> _instance = new(() => new EntityManager());

    readonly HashSet<HitEntity> livingEntities = new();
    readonly HashSet<HitEntity> killedEntities = new();
    readonly HashSet<RagdollStatus> livingRagdolls = new();
    readonly List<HitEntity> cleared = new();

    /// <summary>Made on first use; a new game gets a fresh registry.</summary>
    public static EntityManager Instance => _instance.Value;

    public event Action<HitEntity>? PlayerKillEvent;

    public bool IsRegistered(HitEntity entity) => livingEntities.Contains(entity);

    public bool EntityWasKilled(HitEntity entity) => killedEntities.Contains(entity);

    public void Register(HitEntity entity)
    {
        livingEntities.Add(entity);
        killedEntities.Remove(entity);
    }

    /// <summary>The hero in play; enemies and the kill booking look it up here.</summary>
    public HitEntity? Player { get; private set; }

    public void RegisterPlayer(HitEntity player)
    {
        Player = player;
        Register(player);
    }

    /// <summary>Alarms the NPCs within the radius of a fight; nobody listens until the NPCs arrive.</summary>
    public void OverallAlarm(HitEntity? disturber, HitEntity? victim, System.Numerics.Vector3 position, float radius) { }

    /// <summary>Ragdolls that may still get up; the NPC searches around a point read them.</summary>
    public void RegisterLivingRagdoll(RagdollStatus ragdoll) => livingRagdolls.Add(ragdoll);

    public void UnregisterRagdoll(RagdollStatus ragdoll) => livingRagdolls.Remove(ragdoll);

    public bool IsLivingRagdoll(RagdollStatus ragdoll) => livingRagdolls.Contains(ragdoll);
    /// <summary>
    /// Every active NPC within <paramref name="radius"/> of the point goes back to the pool, and every vehicle with
    /// it; the hero and other humans stay.
    /// </summary>
    public void ReturnToPoolAllEnemiesAroundPoint(System.Numerics.Vector3 point, float radius)
    {
        float radiusSqr = radius * radius;
        foreach (var e in livingEntities)
        {
            if (!e.IsAlive() || !e.GameObject.ActiveInHierarchy) continue;
            if (System.Numerics.Vector3.DistanceSquared(e.Transform.Position, point) > radiusSqr) continue;
            if (e is BaseStatusNPC or Game.Vehicle.VehicleStatus) cleared.Add(e);
        }
        // Returns run their owners' callbacks, which may register or unregister: the set is walked first.
        var pool = PoolManager.Instance;
        foreach (var e in cleared)
        {
            if (!e.IsAlive()) continue;
            var root = e is Game.Vehicle.VehicleStatus ? e.Transform.Parent?.GameObject : e.GameObject;
            pool.ReturnToPool(root);
        }
        cleared.Clear();
    }

    public void OnDeath(HitEntity entity)
    {
        var killer = entity.LastHitOwner;
        if (IsPlayer(killer))
        {
            if (FactionsManager.Instance.GetRelations(killer!.Faction, entity.Faction) != Relations.Friendly)
                LevelManager.Instance?.AddExperience((int)entity.ExperienceForAKill, true);
            PlayerKillEvent?.Invoke(entity);
        }
        livingEntities.Remove(entity);
        killedEntities.Add(entity);
    }

    /// <summary>The hero carries the tag "Player"; the hero's own type comes with the player.</summary>
    static bool IsPlayer(HitEntity? entity) => entity.IsAlive() && entity!.CompareTag("Player");
}
