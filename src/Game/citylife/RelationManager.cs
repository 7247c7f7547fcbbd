using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The relation tables as one data asset: the player's starting relations and the NPC pair table, each with the
/// live copy the game changes. The live copies are reset from the defaults when the asset is enabled and when it is
/// disabled, so they last as long as the asset stays loaded, across scene reloads.
/// </summary>
public sealed class RelationManager : EngineObject
{
    public PlayerRelationsList? m_DefaultPlayerRaltions = new();
    public PlayerRelationsList? m_PlayerRelationsListVariable = new();
    public NpcRelationsList? m_DefaultNPCRelations = new();
    public NpcRelationsList? m_NPCRelationsListVariable = new();

    // Police standing is the wanted level and civilians follow the police: both start fresh every game.
    readonly List<Faction> ignoredFactionsToSave = [Faction.Police, Faction.Civilian];

    public RelationManager() => Name = nameof(RelationManager);

    public IReadOnlyList<Faction> IgnoredFactionToSave => ignoredFactionsToSave;

    public void OnEnable() => ResetLiveLists();

    public void OnDisable() => ResetLiveLists();

    void ResetLiveLists()
    {
        LoadDefaultPlayerRelationValues();
        LoadDefaultNPCRelationValues();
    }

    public int CountPlayerRelations => m_PlayerRelationsListVariable?.Count ?? 0;

    public PlayerRelations? GetPlayerRelation(int index) => m_PlayerRelationsListVariable!.Item(index);

    public int CountNPCRelations => m_NPCRelationsListVariable?.Count ?? 0;

    public NpcRelations? GetNPCRelation(int index) => m_NPCRelationsListVariable!.Item(index);

    /// <summary>The live record of the faction; one at 0 is appended when the faction has none.</summary>
    public PlayerRelations GetPlayerRelations(Faction faction)
    {
        for (int i = 0; i < CountPlayerRelations; i++)
            if (GetPlayerRelation(i) is { } r && r.NpcFaction == faction) return r;
        var created = new PlayerRelations(faction, 0f);
        m_PlayerRelationsListVariable?.Add(created);
        return created;
    }

    /// <summary>The first entry of the pair in either order; an unknown pair is appended as neutral.</summary>
    public Relations GetNpcRelations(Faction firstFac, Faction secondFac)
    {
        for (int i = 0; i < CountNPCRelations; i++)
            if (GetNPCRelation(i) is { } r && r.Pairs(firstFac, secondFac)) return r.TheirRelations;
        m_NPCRelationsListVariable?.Add(new NpcRelations(firstFac, secondFac, Relations.Neutral));
        return Relations.Neutral;
    }

    /// <summary>Fills the two lists with the faction and value of every live record that is saved.</summary>
    public void SavePlayerRelations(List<int> factions, List<float> values)
    {
        for (int i = 0; i < CountPlayerRelations; i++)
        {
            var r = GetPlayerRelation(i);
            if (r == null || ignoredFactionsToSave.Contains(r.NpcFaction)) continue;
            factions.Add((int)r.NpcFaction);
            values.Add(r.RelationValue);
        }
    }

    /// <summary>Sets the live value of every stored faction that is saved at all; the two lists pair by index.</summary>
    public void LoadPlayerRalationVariables(ReadOnlySpan<int> factions, ReadOnlySpan<float> values)
    {
        int count = Math.Min(factions.Length, values.Length);
        for (int i = 0; i < count; i++)
        {
            var faction = (Faction)factions[i];
            if (ignoredFactionsToSave.Contains(faction)) continue;
            GetPlayerRelations(faction).RelationValue = values[i];
        }
    }

    public void LoadDefaultPlayerRelationValues()
    {
        var live = m_PlayerRelationsListVariable;
        live?.Clear();
        for (int i = 0; i < (m_DefaultPlayerRaltions?.Count ?? 0); i++)
            if (m_DefaultPlayerRaltions!.Item(i) is { } r) live?.Add(new PlayerRelations(r.NpcFaction, r.RelationValue));
    }

    public void LoadDefaultNPCRelationValues()
    {
        var live = m_NPCRelationsListVariable;
        live?.Clear();
        for (int i = 0; i < (m_DefaultNPCRelations?.Count ?? 0); i++)
            if (m_DefaultNPCRelations!.Item(i) is { } r) live?.Add(new NpcRelations(r.FirstFaction, r.SecondFaction, r.TheirRelations));
    }
}
