namespace Game.Combat;

/// <summary>What a collider found by a blast belongs to.</summary>
public enum ExplodableTypes
{
    None = 0,
    Rigidbody = 1,
    HitEntity = 2,
    BodyPartDMGReceiver = 3,
    PDO = 4,
    Ragdoll = 5,
}
