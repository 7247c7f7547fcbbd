using Engine;

namespace Game.GlobalComponent;

/// <summary>A plain marker on projectile-like scene objects; the flying, hitting kind is <see cref="Game.Weapons.Projectile"/>.</summary>
public class Projectile : Behaviour
{
}
