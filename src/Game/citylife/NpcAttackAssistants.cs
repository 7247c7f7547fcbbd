using Engine;
using Engine.Animation;
using Game.Weapons;

namespace Game.GlobalComponent;

/// <summary>Finds the weapon controller of the smart NPC an animator belongs to, and forgets it when that controller goes back to the pool.</summary>
static class NpcWeaponControllerLookup
{
    public static SmartHumanoidWeaponController? Find(Animator animator, ref SmartHumanoidWeaponController? cached, PoolEventProcessor.PoolEvent forget)
    {
        if (cached.IsAlive()) return cached;
        var npc = animator.GetComponentInParent<BaseNPC>();
        if (npc?.CurrentController is not SmartHumanoidController smart) return null;
        cached = smart.WeaponController;
        PoolManager.InstanceOrNull?.AddBeforeReturnEvent(smart.GameObject, forget);
        return cached;
    }
}

/// <summary>On a melee attack state: one blow per entry, the one the animator's "Melee" names.</summary>
public sealed class NPCMeleeHitAssistant : StateMachineBehaviour
{
    static readonly int MeleeHash = Animator.StringToHash("Melee");

    public SmartHumanoidWeaponController? weaponController;
    public int meleeAttackState;
    public bool hitted;
    PoolEventProcessor.PoolEvent? forget;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        NpcWeaponControllerLookup.Find(animator, ref weaponController, forget ??= _ => weaponController = null);
        meleeAttackState = animator.GetInteger(MeleeHash);
        hitted = false;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (hitted) return;
        weaponController?.MeleeWeaponAttack((MeleeAttackState)meleeAttackState);
        hitted = true;
    }
}

/// <summary>
/// On a shooting state: the state's pace follows the gun ("ShootSpeed" = 1 / its delay), it shoots at entry and again
/// each time the cycle passes 90 %; the gun decides whether a bullet leaves.
/// </summary>
public sealed class NPCShootingAssistant : StateMachineBehaviour
{
    static readonly int ShootSpeedHash = Animator.StringToHash("ShootSpeed");

    public SmartHumanoidWeaponController? weaponController;
    public bool shooted;
    PoolEventProcessor.PoolEvent? forget;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var controller = NpcWeaponControllerLookup.Find(animator, ref weaponController, forget ??= _ => weaponController = null);
        // A gun without a delay would make the pace infinite: it keeps the pace it had.
        if (controller?.CurrentWeapon is { AttackDelay: > 0f } weapon) animator.SetFloat(ShootSpeedHash, 1f / weapon.AttackDelay);
        shooted = false;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // A shot held for the aim is asked for again on the next update.
        if (!shooted) shooted = weaponController == null || weaponController.AttackWithWeapon();
        if (stateInfo.NormalizedTime > 0.9f) shooted = false;
    }
}

/// <summary>On the forced get-out state machine: once per entry, at 90 % of the animation, lets the NPC move again.</summary>
public sealed class ForceGetOutReset : StateMachineBehaviour
{
    static readonly int ForceGetHash = Animator.StringToHash("ForceGet");

    public bool reseted;

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) => reseted = false;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.NormalizedTime <= 0.9f || reseted) return;
        animator.SetBool(ForceGetHash, false);
        reseted = true;
    }
}
