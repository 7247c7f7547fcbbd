using Engine;

namespace Game.Markers;

/// <summary>
/// A plain marker on projectile-like scene objects, kept in a namespace of its own so it never shadows the flying,
/// hitting <see cref="Game.Weapons.Projectile"/>.
/// </summary>
public class Projectile : Behaviour
{
}
