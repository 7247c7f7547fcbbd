namespace Game.Combat;

/// <summary>The kind of a hit: the key of defences and of special death ragdolls.</summary>
public enum DamageType
{
    Instant = 0,
    MeleeHit = 1,
    Bullet = 2,
    Explosion = 3,
    Water = 4,
    Collision = 5,
    Energy = 6,
    Net = 7,
    Ballon = 8,
    Bubble = 9,
    Frypan = 10,
}
