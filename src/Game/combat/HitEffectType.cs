namespace Game.Combat;

/// <summary>Which shared particle effect a hit on the entity shows.</summary>
public enum HitEffectType
{
    Blood = 0,
    Sparks = 1,
}
