using Engine;

namespace Game.Arena;

/// <summary>An enemy of the arena fight; the fight itself comes with the arena.</summary>
public class EnemyScript : Behaviour
{
    public float currentHealth;
}

/// <summary>The arena's enemies; a hero swap resets them.</summary>
public class EnemyManager : Behaviour
{
    public void ResetAllEnemies() { }
}

/// <summary>
/// The hero's melee fighter of the arena fight. Until the arena arrives it never hits nor is hit, so it never holds
/// the hero's motor.
/// </summary>
public class CombatScript : Behaviour
{
    public bool isBeingHit;
    public bool isAttackingEnemy;
    public EnemyManager? enemyManager;
    public GameObject? punchParticle;
    public GameObject? lastHitCamera;
    public GameObject? lastHitFocusObject;
    public int powers;
    public EnemyScript? lockedTarget;

    public void SkillEnd() { }

    public void OnAttack() { }

    public void OnSkill() { }

    /// <summary>Turns toward the target and closes in over <paramref name="duration"/> seconds.</summary>
    public void MoveTorwardsTarget(EnemyScript? target, float duration) { }

    /// <summary>Kept for callers that pass a flag; the move always takes a duration.</summary>
    public void MoveTorwardsTarget(EnemyScript? target, bool duration) { }
}
