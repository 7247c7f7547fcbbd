using Engine.Animation;

namespace Game.Weapons;

/// <summary>
/// Fires the character's weapon from a shooting animation state: the state's speed makes one cycle last one
/// attack interval, and the weapon's own delay paces the shots.
/// </summary>
public class ShootingAssistant : StateMachineBehaviour
{
    static readonly int ShootSpeedHash = Animator.StringToHash("ShootSpeed");

    public WeaponController? weaponController;
    public bool shooted;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        weaponController ??= animator.GetComponentInParent<WeaponController>();
        var weapon = weaponController?.CurrentWeapon;
        if (weapon != null && weapon.AttackDelay > 0f) animator.SetFloat(ShootSpeedHash, 1f / weapon.AttackDelay);
        shooted = false;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // A shot held for the aim is asked for again on the next update.
        if (!shooted) shooted = weaponController == null || weaponController.AttackWithWeapon();
        if (stateInfo.NormalizedTime > 0.9f) shooted = false;
    }
}
