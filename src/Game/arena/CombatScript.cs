using Engine;

namespace Game.Arena;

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
