using Engine;
using Game.Combat;

namespace Game.GlobalComponent;

/// <summary>
/// Who is friendly, neutral or hostile to whom, the player's standing with each faction, and the wanted level: the
/// player's value with the police, which crimes lower and which warms back up 20 s after the last crime.
/// Only the non-police relations are saved, and only when a quest reward asks.
/// </summary>
public class FactionsManager : Behaviour
{
    public const string PlayerRelationsFactionsArrayName = "PlayerRelationsFactions";
    public const string PlayerRelationsValuesArrayName = "PlayerRelationsValues";
    public const float PolliceAttentionTime = 20f;
    public const float PoliceRelationWarmingValue = 0.5f;
    public const string LogTag = "Factions";

    static readonly InstanceSlot<FactionsManager> instance = new();

    public RelationManager? m_RelationManager;
    public GameEvent? m_RelationChangeEvent;

    [NonSerialized] public List<HitEntity> victimsList = new();
    [NonSerialized] SlowUpdateProc? slowUpdateProc;
    [NonSerialized] float lastCrimeTime;
    [NonSerialized] PoolEventProcessor.PoolEvent? victimReturned;

    public static FactionsManager Instance
        => instance.Value ?? throw new InvalidOperationException("FactionsManager is not initialized");

    /// <summary>The manager, or none in a scene without factions (asked per shot, so it never throws).</summary>
    public static FactionsManager? InstanceOrNull => instance.Value;

    /// <summary>Game time of the last crime; 0 before the first.</summary>
    public float LastCrimeTime => lastCrimeTime;

    RelationManager Tables => m_RelationManager ??= Unlisted();

    // A scene that names no tables gets empty ones: every pair neutral, nobody friendly with the police.
    static RelationManager Unlisted()
    {
        var tables = new RelationManager();
        tables.OnEnable();
        return tables;
    }

    protected override void Awake()
    {
        instance.Set(this);
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, 1f);
        LoadPlayerRelations();
    }

    // The tables and the police record (the wanted level, read every second) are in place before the first step:
    // made on first use, a scene without tables got them mid-game.
    protected override void Start() => _ = GetPlayerRelationsValue(Faction.Police);

    protected override void OnDestroy() => instance.Clear(this);

    protected override void FixedUpdate() => slowUpdateProc!.ProceedOnFixedUpdate();

    // Relations

    public Relations GetRelations(Faction entityFaction, Faction targetFaction)
    {
        if (entityFaction == Faction.NoneFaction || targetFaction == Faction.NoneFaction) return Relations.Neutral;
        if (entityFaction == targetFaction) return Relations.Friendly;
        if (entityFaction == Faction.Player) return GetPlayerRelations(targetFaction);
        if (targetFaction == Faction.Player) return GetPlayerRelations(entityFaction);
        return GetNPCRelations(entityFaction, targetFaction);
    }

    public Relations GetPlayerRelations(Faction faction) => Tables.GetPlayerRelations(faction).CurrentRelations;

    public Relations GetNPCRelations(Faction firstFac, Faction secondFac) => Tables.GetNpcRelations(firstFac, secondFac);

    public float GetPlayerRelationsValue(Faction faction) => Tables.GetPlayerRelations(faction).RelationValue;

    public float GetPlayerRelationNormalized(Faction faction) => GetPlayerRelationsValue(faction) / PlayerRelations.FriendlyValue;

    public void ChangePlayerRelations(Faction faction, float value)
    {
        var record = Tables.GetPlayerRelations(faction);
        if (RelationsFrozen) record.RelationValue = 0f;
        else record.ChangeRelationValue(value);
        RelationChanged();
    }

    public void ChangePlayerRelations(Faction faction, Relations newRelations)
    {
        var record = Tables.GetPlayerRelations(faction);
        if (RelationsFrozen) record.RelationValue = 0f;
        else record.CurrentRelations = newRelations;
        RelationChanged();
    }

    // Career and mission levels play without a wanted level or grudges.
    static bool RelationsFrozen => Preferences.Instance.gameMode is 1 or 2;

    void RelationChanged() => m_RelationChangeEvent?.Raise();

    public void ChangeFriendlyFactionsRelation(Faction rootFaction, float amount)
    {
        var tables = Tables;
        for (int i = 0; i < tables.CountNPCRelations; i++)
            if (FriendOf(tables.GetNPCRelation(i), rootFaction) is { } friend) ChangePlayerRelations(friend, amount);
    }

    public void ChangeFriendlyFactionsRelation(Faction rootFaction, Relations newRelations)
    {
        var tables = Tables;
        for (int i = 0; i < tables.CountNPCRelations; i++)
            if (FriendOf(tables.GetNPCRelation(i), rootFaction) is { } friend) ChangePlayerRelations(friend, newRelations);
    }

    /// <summary>The other faction of a friendly entry that names the root; none for other entries.</summary>
    static Faction? FriendOf(NpcRelations? entry, Faction root)
    {
        if (entry == null || entry.TheirRelations != Relations.Friendly || entry.FirstFaction == entry.SecondFaction) return null;
        var other = entry.FirstFaction == root ? entry.SecondFaction : entry.SecondFaction == root ? entry.FirstFaction : Faction.NoneFaction;
        return other == Faction.NoneFaction ? null : other;
    }

    // Crimes and the wanted level

    public void CommitedACrime()
    {
        if (GetPlayerRelations(Faction.Police) != Relations.Hostile)
        {
            ChangePlayerRelations(Faction.Police, -1f);
            ChangeFriendlyFactionsRelation(Faction.Police, -1f);
        }
        lastCrimeTime = Time.Elapsed;
    }

    /// <summary>The player hurt a human: a crime once per victim and life, and only against friends of the police.</summary>
    public void PlayerAttackHuman(HitEntity victim)
    {
        if (victimsList.Contains(victim)) return;
        if (GetNPCRelations(victim.Faction, Faction.Police) != Relations.Friendly) return;
        victimsList.Add(victim);
        CommitedACrime();
        var pool = PoolManager.InstanceOrNull;
        if (pool != null && pool.AddBeforeReturnEvent(victim, victimReturned ??= OnVictimReturned)) return;
        // A victim outside the pool never comes back through it: its death ends its listing instead.
        victim.DiedEvent += () => victimsList.Remove(victim);
    }

    void OnVictimReturned(GameObject pooledObject)
    {
        for (int i = victimsList.Count - 1; i >= 0; i--)
            if (!victimsList[i].IsAlive() || victimsList[i].GameObject == pooledObject) victimsList.RemoveAt(i);
    }

    /// <summary>Every second: 20 s after the last crime a negative police value warms by 0.5, up to 0 and no further.</summary>
    void SlowUpdate()
    {
        if (Time.Elapsed <= lastCrimeTime + PolliceAttentionTime) return;
        float police = GetPlayerRelationsValue(Faction.Police);
        if (police >= 0f) return;
        float warming = MathF.Min(PoliceRelationWarmingValue, -police);
        ChangePlayerRelations(Faction.Police, warming);
        ChangeFriendlyFactionsRelation(Faction.Police, warming);
    }

    // Saving

    public void SavePlayerRelations()
    {
        var factions = new List<int>();
        var values = new List<float>();
        Tables.SavePlayerRelations(factions, values);
        BaseProfile.StoreArray(factions.ToArray(), PlayerRelationsFactionsArrayName);
        BaseProfile.StoreArray(values.ToArray(), PlayerRelationsValuesArrayName);
    }

    public void LoadPlayerRelations()
    {
        int[]? factions = BaseProfile.ResolveArray<int>(PlayerRelationsFactionsArrayName);
        if (factions == null || factions.Length == 0) return;
        float[] values = BaseProfile.ResolveArray<float>(PlayerRelationsValuesArrayName) ?? [];
        if (values.Length != factions.Length)
            Log.Warning(LogTag, $"The saved relations hold {factions.Length} factions and {values.Length} values; the first {Math.Min(factions.Length, values.Length)} pairs are loaded");
        var tables = Tables;
        tables.LoadDefaultPlayerRelationValues();
        tables.LoadPlayerRalationVariables(factions, values);
    }

    public static void ClearPlayerRelations()
    {
        BaseProfile.ClearArray(PlayerRelationsFactionsArrayName);
        BaseProfile.ClearArray(PlayerRelationsValuesArrayName);
    }
}
