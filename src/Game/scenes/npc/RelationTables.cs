using Game.GlobalComponent;

namespace Game.Scenes.Npc;

/// <summary>
/// The city's relation tables: the police stand with civilians and the army, civilians stand together, gangs fight
/// the police and the two crime families fight each other; the player starts as an enemy of the gangs. The asset
/// lives as long as the game, so the wanted level outlasts a restart of the level.
/// </summary>
public static class RelationTables
{
    public static readonly (Faction First, Faction Second, Relations Relations)[] NpcPairs =
    [
        (Faction.Police, Faction.Police, Relations.Friendly),
        (Faction.Police, Faction.Civilian, Relations.Friendly),
        (Faction.Police, Faction.Military, Relations.Friendly),
        (Faction.Civilian, Faction.Civilian, Relations.Friendly),
        (Faction.Gang, Faction.Police, Relations.Hostile),
        (Faction.Mafia, Faction.Yakuza, Relations.Hostile),
    ];

    /// <summary>The player's starting values; a faction not listed starts at 0 too.</summary>
    public static readonly (Faction Faction, float Value)[] PlayerStart =
    [
        (Faction.Civilian, 0f),
        (Faction.Gang, -10f),
        (Faction.Police, 0f),
        (Faction.Military, 0f),
        (Faction.Rednecks, 0f),
        (Faction.Mafia, 0f),
        (Faction.Yakuza, 0f),
        (Faction.Transformer, 0f),
        (Faction.BossMafia, 0f),
    ];

    static readonly RuntimeLocal<RelationManager> _shared = new(() => Create());
    static readonly RuntimeLocal<GameEvent> _changed = new(() => new GameEvent("RelationChangeEvent"));

    /// <summary>The game's one relation asset, loaded (and so enabled) on first use.</summary>
    public static RelationManager Shared => _shared.Value;

    /// <summary>Raised at every change of a player relation; the wanted-level view listens.</summary>
    public static GameEvent RelationChangeEvent => _changed.Value;

    public static RelationManager Create()
    {
        var tables = new RelationManager();
        foreach (var (first, second, relations) in NpcPairs) tables.m_DefaultNPCRelations!.Add(new NpcRelations(first, second, relations));
        foreach (var (faction, value) in PlayerStart) tables.m_DefaultPlayerRaltions!.Add(new PlayerRelations(faction, value));
        tables.OnEnable();
        return tables;
    }

    /// <summary>Pairs listed twice, the player or no faction in the NPC table, factions listed twice for the player.</summary>
    public static List<string> Problems()
    {
        var problems = new List<string>();
        for (int i = 0; i < NpcPairs.Length; i++)
        {
            var (a, b, _) = NpcPairs[i];
            if (a is Faction.Player or Faction.NoneFaction || b is Faction.Player or Faction.NoneFaction)
                problems.Add($"the NPC pair ({a}, {b}) names the player or no faction; the player's standing is its own table");
            for (int j = 0; j < i; j++)
                if (new NpcRelations(NpcPairs[j].First, NpcPairs[j].Second, NpcPairs[j].Relations).Pairs(a, b))
                    problems.Add($"the NPC pair ({a}, {b}) is listed twice; only the first entry counts");
        }
        for (int i = 0; i < PlayerStart.Length; i++)
        {
            var f = PlayerStart[i].Faction;
            if (f is Faction.Player or Faction.NoneFaction) problems.Add($"the player's start lists {f}");
            for (int j = 0; j < i; j++)
                if (PlayerStart[j].Faction == f) problems.Add($"the player's start lists {f} twice");
        }
        return problems;
    }
}
