namespace Game.GlobalComponent;

/// <summary>The player's standing with one faction; the value crosses ±10 to turn friendly or hostile.</summary>
[Serializable]
public class PlayerRelations
{
    public const float FriendlyValue = 10f;
    public const float NeutralValue = 0f;
    public const float HostileValue = -10f;

    public Faction NpcFaction;
    public float RelationValue;

    public PlayerRelations() { }

    public PlayerRelations(Faction faction, float value)
    {
        NpcFaction = faction;
        RelationValue = value;
    }

    /// <summary>Hostile at −10 or less, friendly at 10 or more; setting stores the threshold, other values are ignored.</summary>
    public Relations CurrentRelations
    {
        get
        {
            if (RelationValue <= HostileValue) return Relations.Hostile;
            if (RelationValue >= FriendlyValue) return Relations.Friendly;
            return Relations.Neutral;
        }
        set
        {
            switch (value)
            {
                case Relations.Friendly: RelationValue = FriendlyValue; break;
                case Relations.Neutral: RelationValue = NeutralValue; break;
                case Relations.Hostile: RelationValue = HostileValue; break;
            }
        }
    }

    /// <summary>Unbounded: quest rewards may push a value past the thresholds.</summary>
    public void ChangeRelationValue(float value) => RelationValue += value;
}

/// <summary>A list asset of the player's relations (the defaults or the live values).</summary>
public sealed class PlayerRelationsList : BaseListScriptable<PlayerRelations?>
{
}
