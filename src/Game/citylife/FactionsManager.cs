using Engine;
using Game.GlobalComponent;

namespace Game.GlobalComponent;

/// <summary>
/// The factions and the player's relations. So far the clearing of the saved relations, the friend-or-foe
/// question and the player's value with each faction; the relation tables come with the NPCs, until then every
/// pair of different factions is neutral, so no faction has friends.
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

    public const float FriendlyValue = 10f;
    public const float HostileValue = -10f;

    [NonSerialized] readonly Dictionary<Faction, float> playerRelationValues = new();

    /// <summary>The player's value with the faction (with the police, the wanted level); 0 until changed.</summary>
    public float GetPlayerRelationsValue(Faction faction) => playerRelationValues.GetValueOrDefault(faction);

    /// <summary>Adds to the player's value with the faction; career and mission mode keep every value at 0.</summary>
    public void ChangePlayerRelations(Faction faction, float value)
        => playerRelationValues[faction] = KeepsRelations ? 0f : GetPlayerRelationsValue(faction) + value;

    /// <summary>Sets the player's value with the faction to 10, 0 or −10.</summary>
    public void ChangePlayerRelations(Faction faction, Relations newRelations)
    {
        float value = newRelations switch
        {
            Relations.Friendly => FriendlyValue,
            Relations.Neutral => 0f,
            Relations.Hostile => HostileValue,
            _ => GetPlayerRelationsValue(faction),
        };
        playerRelationValues[faction] = KeepsRelations ? 0f : value;
    }

    /// <summary>The same change for every faction friendly with <paramref name="rootFaction"/>; without a pair table there are none.</summary>
    public void ChangeFriendlyFactionsRelation(Faction rootFaction, Relations newRelations) { }

    static bool KeepsRelations => Game.Preferences.Instance.gameMode is 1 or 2;

    public static void ClearPlayerRelations()
    {
        BaseProfile.ClearArray(PlayerRelationsFactions);
        BaseProfile.ClearArray(PlayerRelationsValues);
    }
}
