using Engine;

namespace Game.Arena;

/// <summary>The arena's enemies; a hero swap resets them.</summary>
public class EnemyManager : Behaviour
{
    public void ResetAllEnemies() { }
}
