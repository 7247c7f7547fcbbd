using Engine;

namespace Game.Arena;

/// <summary>An enemy of the arena fight; the fight itself comes with the arena.</summary>
public class EnemyScript : Behaviour
{
    public float currentHealth;
}
