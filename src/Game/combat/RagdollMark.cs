using Engine;

namespace Game.Combat;

/// <summary>Marks the bone of a body that will not get up again (explosions push such bones).</summary>
public class RagdollMark : Behaviour
{
}
