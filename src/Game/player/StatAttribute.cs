namespace Game.Character.Stats;

/// <summary>One stat bonus of a shop item.</summary>
[Serializable]
public class StatAttribute
{
    public StatsList statType;
    public float value;

    public StatsList StatType => statType;
    public float GetStatValue() => value;
}
