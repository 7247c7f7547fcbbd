using Engine;

namespace Game.Cameras;

/// <summary>Marks an object the gameplay camera passes through (a driven vehicle's colliders).</summary>
public sealed class IgnoreCollision : Behaviour
{
}
