namespace Game.Combat;

/// <summary>Per-type fractions of damage an entity absorbs, each kept inside the limits.</summary>
[Serializable]
public class Defence
{
    [Serializable]
    public class DefencePrimitive
    {
        public DamageType DamageType = DamageType.Instant;
        public float DefenceMultiplier;
    }

    public List<DefencePrimitive> defencePrimitives = new();
    public float MinLimit;
    public float MaxLimit = 1f;

    public void Init(int capacity)
    {
        if (defencePrimitives.Capacity < capacity) defencePrimitives.Capacity = capacity;
    }

    /// <summary>The multiplier of the last entry of that type (0 when there is none).</summary>
    public float GetValue(DamageType type)
    {
        float value = 0f;
        for (int i = 0; i < defencePrimitives.Count; i++)
            if (defencePrimitives[i].DamageType == type) value = defencePrimitives[i].DefenceMultiplier;
        return value;
    }

    /// <summary>Writes the clamped value into the first entry of that type, or appends one.</summary>
    public void SetValue(DamageType type, float value)
    {
        // Not Math.Clamp: copied limits may cross, and a defence table must never throw mid-hit.
        if (value < MinLimit) value = MinLimit;
        else if (value > MaxLimit) value = MaxLimit;
        for (int i = 0; i < defencePrimitives.Count; i++)
        {
            if (defencePrimitives[i].DamageType != type) continue;
            defencePrimitives[i].DefenceMultiplier = value;
            return;
        }
        defencePrimitives.Add(new DefencePrimitive { DamageType = type, DefenceMultiplier = value });
    }

    public void Set(Defence other)
    {
        MinLimit = other.MinLimit;
        MaxLimit = other.MaxLimit;
        for (int i = 0; i < other.defencePrimitives.Count; i++)
            SetValue(other.defencePrimitives[i].DamageType, other.defencePrimitives[i].DefenceMultiplier);
    }
}
