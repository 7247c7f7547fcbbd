namespace Game.Combat;

/// <summary>
/// A hit box on one body part of an NPC; whatever hurts the part hurts <see cref="RerouteEntity"/> instead.
/// Only the redirect target exists so far; the part's own hit handling comes with the NPCs.
/// </summary>
public class BodyPartDamageReciever : HitEntity
{
    public HitEntity? RerouteEntity;
}
