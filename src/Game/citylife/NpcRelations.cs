namespace Game.GlobalComponent;

/// <summary>How two NPC factions stand to each other; the pair is unordered.</summary>
[Serializable]
public class NpcRelations
{
    public Faction FirstFaction;
    public Faction SecondFaction;
    public Relations TheirRelations = Relations.Neutral;

    public NpcRelations() { }

    public NpcRelations(Faction first, Faction second, Relations relations)
    {
        FirstFaction = first;
        SecondFaction = second;
        TheirRelations = relations;
    }

    public bool Pairs(Faction a, Faction b) => (FirstFaction == a && SecondFaction == b) || (FirstFaction == b && SecondFaction == a);
}

/// <summary>A list asset of NPC faction pairs (the defaults or the live table).</summary>
public sealed class NpcRelationsList : BaseListScriptable<NpcRelations?>
{
}
