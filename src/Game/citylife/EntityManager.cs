using System.Collections;
using System.Numerics;
using Engine;
using Game.Character;
using Game.Character.Stats;
using Game.Combat;
using Game.Vehicle;

namespace Game.GlobalComponent;

/// <summary>
/// The registry of everything alive that can be hurt, the killed entities, the players and the living ragdolls.
/// It answers who is near a point and who was killed, books the player's kills, raises the area alarm and clears
/// areas when the hero is resurrected. Made on first use and kept by the runtime; a scene load empties it.
/// </summary>
public sealed class EntityManager
{
    public delegate void PlayerKill(HitEntity killed);

    public const float AlarmInterval = 2f;
    public const float RagdollCleanUpDelay = 0.2f;

    static readonly RuntimeLocal<EntityManager> _instance = new(() => new EntityManager());

    /// <summary>Raised for every death whose last hit came from the player.</summary>
    public event PlayerKill? PlayerKillEvent;

    readonly HashSet<HitEntity> enemies = new();
    readonly HashSet<HitEntity> players = new();
    readonly HashSet<HitEntity> killedEntities = new();
    readonly HashSet<RagdollStatus> livingRagdolls = new();
    readonly Dictionary<HitEntity, float> overallCallers = new();
    readonly List<BaseStatusNPC> npcScratch = new();
    // The alarm's own list: an NPC that hears it may look for NPCs itself.
    readonly List<BaseStatusNPC> alarmScratch = new();
    bool alarming;
    readonly List<HitEntity> entityScratch = new();
    // The clean-up's own list: a returned NPC that raised an alarm clears the callers through entityScratch.
    readonly List<HitEntity> returnScratch = new();
    readonly List<RagdollStatus> ragdollScratch = new();
    readonly PoolEventProcessor.PoolEvent callerReturned;
    // Pooled entity copies made in this scene: the register keeps room for all of them besides those it holds.
    int prepared;

    EntityManager()
    {
        callerReturned = OnCallerReturned;
        // Nothing of the last scene is alive any more; a registry that kept it would answer with dead objects.
        EngineRuntime.RequireCurrent().Scenes.SceneUnloaded += _ => Clear();
    }

    public static EntityManager Instance => _instance.Value;

    void Clear()
    {
        enemies.Clear();
        players.Clear();
        killedEntities.Clear();
        livingRagdolls.Clear();
        overallCallers.Clear();
        prepared = 0;
    }

    public bool IsRegistered(HitEntity entity) => enemies.Contains(entity);

    public bool EntityWasKilled(HitEntity entity) => killedEntities.Contains(entity);

    /// <summary>
    /// A pooled entity's copy is counted when it is made, so the register (and the list of the killed) already has
    /// room for it at its first take instead of growing in play; room doubles, so copies made one by one stay cheap.
    /// </summary>
    public void MakeRoomForCopy()
    {
        prepared++;
        int need = enemies.Count + prepared;
        if (enemies.EnsureCapacity(0) < need) enemies.EnsureCapacity(need * 2);
        if (killedEntities.EnsureCapacity(0) < need) killedEntities.EnsureCapacity(need * 2);
    }

    public void Register(HitEntity enemy)
    {
        enemies.Add(enemy);
        killedEntities.Remove(enemy);
    }

    public void RegisterPlayer(HitEntity player) => players.Add(player);

    public void RegisterLivingRagdoll(RagdollStatus ragdoll) => livingRagdolls.Add(ragdoll);

    public void UnregisterRagdoll(RagdollStatus ragdoll) => livingRagdolls.Remove(ragdoll);

    public bool IsLivingRagdoll(RagdollStatus ragdoll) => livingRagdolls.Contains(ragdoll);

    /// <summary>The first registered player that is a local humanoid still in the world; none without one.</summary>
    public HitEntity? Player
    {
        get
        {
            foreach (var p in players)
                if (p is Human human && !human.Remote && human.IsAlive()) return human;
            return null;
        }
    }

    public void OnDeath(HitEntity enemy)
    {
        var killer = enemy.LastHitOwner;
        if (IsPlayer(killer))
        {
            if (FactionsManager.Instance.GetRelations(killer!.Faction, enemy.Faction) != Relations.Friendly)
                LevelManager.Instance?.AddExperience((int)enemy.ExperienceForAKill, true);
            PlayerKillEvent?.Invoke(enemy);
        }
        killedEntities.Add(enemy);
        enemies.Remove(enemy);
    }

    /// <summary>The hero carries the tag "Player" whichever hero body is in play.</summary>
    static bool IsPlayer(HitEntity? entity) => entity.IsAlive() && entity!.CompareTag("Player");

    /// <summary>The nearest living entity in play strictly within the radius whose object lacks the tag.</summary>
    public HitEntity? Find(Vector3 pos, float radius, string ignoreTag)
    {
        HitEntity? best = null;
        float bestSq = radius * radius;
        foreach (var e in enemies)
        {
            // A pooled entity parked in its pool stays registered; it is not in the street.
            if (!e.IsAlive() || !e.GameObject.ActiveInHierarchy || e.CompareTag(ignoreTag)) continue;
            float sq = Vector3.DistanceSquared(e.Transform.Position, pos);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = e;
            }
        }
        return best;
    }

    /// <summary>
    /// Wakes the NPCs around a fight: at most once every 2 s per disturber, every NPC within range that the hero
    /// can see hears it when it is a coward or a policeman, or a friend of the victim.
    /// </summary>
    public void OverallAlarm(HitEntity? disturber, HitEntity? victim, Vector3 position, float range)
    {
        if (!disturber.IsAlive()) return;
        float now = Time.Elapsed;
        // A disturber's first alarm always sounds: "now − interval + interval" can round above now and drop it.
        if (!overallCallers.TryGetValue(disturber!, out float last))
            PoolManager.InstanceOrNull?.AddBeforeReturnEvent(disturber!, callerReturned);
        else if (now < last + AlarmInterval) return;

        var factions = FactionsManager.Instance;
        // Shots raise this alarm: the list is reused, so a shot allocates nothing; an alarm raised by a listener
        // of this one gets a list of its own.
        var heard = alarming ? new List<BaseStatusNPC>() : alarmScratch;
        heard.Clear();
        CollectClosestNPCs(position, range, onPlayerSignlineOnly: true, heard);
        bool outer = !alarming;
        alarming = true;
        try { Alarm(heard, disturber!, victim, factions); }
        finally { if (outer) alarming = false; }
        overallCallers[disturber!] = now;
    }

    void Alarm(List<BaseStatusNPC> heard, HitEntity disturber, HitEntity? victim, FactionsManager factions)
    {
        foreach (var npc in heard)
        {
            if (npc == disturber) continue;
            var links = npc.BaseNPC?.SpecificNpcLinks;
            if ((links != null && links.SmartActionType == ActionType.Coward) || npc.Faction == Faction.Police)
                npc.OnStatusAlarm(disturber!);
            if (victim.IsAlive() && npc != victim && factions.GetRelations(npc.Faction, victim!.Faction) == Relations.Friendly)
                npc.OnStatusAlarm(disturber!);
        }
    }

    void OnCallerReturned(GameObject pooledObject)
    {
        entityScratch.Clear();
        foreach (var caller in overallCallers.Keys)
            if (!caller.IsAlive() || caller.GameObject == pooledObject) entityScratch.Add(caller);
        foreach (var caller in entityScratch) overallCallers.Remove(caller);
        entityScratch.Clear();
    }

    /// <summary>The NPCs in play within the radius, in the registry's order; with the flag only those the hero can see.</summary>
    public BaseStatusNPC[] FindAllClosestNPCs(Vector3 aroundPosition, float radius, bool onPlayerSignlineOnly)
    {
        npcScratch.Clear();
        CollectClosestNPCs(aroundPosition, radius, onPlayerSignlineOnly, npcScratch);
        var result = npcScratch.ToArray();
        npcScratch.Clear();
        return result;
    }

    void CollectClosestNPCs(Vector3 aroundPosition, float radius, bool onPlayerSignlineOnly, List<BaseStatusNPC> into)
    {
        var sight = PlayerManager.Instance;
        foreach (var e in enemies)
        {
            if (e is not BaseStatusNPC npc || !npc.IsAlive() || !npc.GameObject.ActiveInHierarchy || npc.Faction == Faction.Player) continue;
            if (Vector3.Distance(npc.Transform.Position, aroundPosition) > radius) continue;
            if (onPlayerSignlineOnly && (sight == null || !sight.OnPlayerSignline(npc, radius))) continue;
            into.Add(npc);
        }
    }

    /// <summary>NPCs and vehicles in play within the radius go back to the pool, then the ragdolls around are ended.</summary>
    public void ReturnToPoolAllEnemiesAroundPoint(Vector3 point, float radius)
    {
        var pool = PoolManager.InstanceOrNull;
        returnScratch.Clear();
        foreach (var e in enemies)
            if (e.IsAlive() && e.GameObject.ActiveInHierarchy && Vector3.Distance(e.Transform.Position, point) <= radius) returnScratch.Add(e);
        foreach (var e in returnScratch)
        {
            switch (e)
            {
                case BaseStatusNPC npc:
                    pool?.ReturnToPool(npc.GameObject);
                    break;
                case VehicleStatus vehicle when vehicle.Transform.Parent != null:
                    pool?.ReturnToPool(vehicle.Transform.Parent.GameObject);
                    break;
            }
        }
        returnScratch.Clear();
        ReturnAllLivingRagdollsAroundPoint(point, radius);
    }

    /// <summary>Every living ragdoll within the radius is ended as a dead body 0.2 s later.</summary>
    public void ReturnAllLivingRagdollsAroundPoint(Vector3 point, float radius)
    {
        ragdollScratch.Clear();
        foreach (var r in livingRagdolls)
            if (r.IsAlive() && r.GameObject.ActiveInHierarchy && Vector3.Distance(r.Transform.Position, point) <= radius) ragdollScratch.Add(r);
        foreach (var r in ragdollScratch) r.StartRoutine(EndRagdollAfterDelay(r));
        ragdollScratch.Clear();
    }

    static IEnumerator EndRagdollAfterDelay(RagdollStatus ragdoll)
    {
        yield return new WaitForSeconds(RagdollCleanUpDelay);
        ragdoll.GetComponent<RagdollWakeUper>()?.DeInitRagdoll(true, true, false);
    }
}
