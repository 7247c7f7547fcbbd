/*
 * Hands the animator's chosen melee attack to the character's WeaponController once per state
 * entry: OnStateEnter reads the number and resets the latch, and the first OnStateUpdate passes it
 * on.
 */
using Engine.Animation;

namespace Game.Weapons;

/// <summary>On an attack state: the first update after each entry starts the attack the animator's "Melee" names.</summary>
public sealed class MeleeHitAssistant : StateMachineBehaviour
{
    static readonly int MeleeHash = Animator.StringToHash("Melee");

    WeaponController? weaponController;
    int previousInteger;
    int meleeAttackState;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        previousInteger = 0;
        meleeAttackState = animator.GetInteger(MeleeHash);
        weaponController ??= animator.GameObject.GetComponent<WeaponController>();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (previousInteger != 0) return;
        // Latched before the call, so later updates of the same entry do nothing until
        // OnStateEnter sets it back to 0.
        previousInteger = 1;
        weaponController ??= animator.GameObject.GetComponent<WeaponController>();
        weaponController?.MeleeWeaponAttack((MeleeAttackState)meleeAttackState);
    }
}
