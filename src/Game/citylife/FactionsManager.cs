using Engine;
using Game.GlobalComponent;

namespace Game.GlobalComponent;

/// <summary>
/// The factions and the player's relations. So far the clearing of the saved relations and the friend-or-foe
/// question; the relation tables come with the NPCs, until then every pair of different factions is neutral.
/// </summary>
public class FactionsManager : Behaviour
{
    public const string PlayerRelationsFactions = "PlayerRelationsFactions";
    public const string PlayerRelationsValues = "PlayerRelationsValues";

    static readonly InstanceSlot<FactionsManager> instance = new();

    public static FactionsManager Instance
        => instance.Value ?? throw new InvalidOperationException("FactionsManager is not initialized");

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    public Relations GetRelations(Faction entityFaction, Faction targetFaction)
    {
        if (entityFaction == Faction.NoneFaction || targetFaction == Faction.NoneFaction) return Relations.Neutral;
        if (entityFaction == targetFaction) return Relations.Friendly;
        return Relations.Neutral;
    }

    public static void ClearPlayerRelations()
    {
        BaseProfile.ClearArray(PlayerRelationsFactions);
        BaseProfile.ClearArray(PlayerRelationsValues);
    }
}
