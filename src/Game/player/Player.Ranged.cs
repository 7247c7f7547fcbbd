using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Combat;
using Game.Weapons;

namespace Game.Character;

public partial class Player
{
    public const string NextWeaponButton = "NextWeapon";

    /// <summary>
    /// The next-weapon button draws the next weapon held in a slot. A press is an edge of one frame, so it is read
    /// once a frame: in the physics step it was lost in frames without a step and counted twice in frames with two.
    /// </summary>
    protected override void Update()
    {
        if (Remote || Dead || weaponController == null) return;
        if (Controls.GetButtonDown(NextWeaponButton)) WeaponSlots.Next(weaponController);
    }

    /// <summary>
    /// A firearm in the hand: while fire is held the hero aims, the weapon says what it can do now, and the shot is
    /// prepared toward what lies under the crosshair; the shooting animation fires it.
    /// </summary>
    void FillRangedAttack()
    {
        var targets = TargetManager.Instance;
        if (targets != null && targets.UseAutoAim)
        {
            targets.MoveCrosshair = !isShooting && targets.AutoAimTarget.IsAlive();
            targets.ColorCrosshair = targets.MoveCrosshair;
        }
        var controller = weaponController;
        if (controller == null) return;
        if (controller.CurrentWeapon is not RangedWeapon gun) return;
        attackState.RangedWeaponType = gun.RangedWeaponType;
        if (!isShooting)
        {
            // Nothing left prepared, or the state's last cycle would fire once more after the button is up.
            controller.attackTargetParameters.AttackMethod = AttackMethod.None;
            if (gun.IsRecharging) attackState.RangedAttackState = RangedAttackState.Recharge;
            return;
        }
        attackState.Aim = true;
        attackState.CanAttack = true;
        attackState.RangedAttackState = gun.GetRangedAttackState();
        controller.Attack(AimDirection(gun, targets));
        animController?.GetDirtectionCenterFixed();
    }

    /// <summary>
    /// From the muzzle to the locked target with auto-aim on; otherwise to the first thing under the crosshair (its
    /// rest point while it is hidden).
    /// </summary>
    Vector3 AimDirection(RangedWeapon gun, TargetManager? targets)
    {
        var from = gun.Muzzle != null ? gun.Muzzle.Position : Transform.Position + Vectors.Up;
        if (targets == null || !targets.Camera.IsAlive()) return LookVector;
        var image = targets.CrosshairImage;
        bool locked = targets.mainTargetController != null && targets.mainTargetController.currentTarget.IsAlive();
        if (targets.UseAutoAim && locked && targets.AutoAimTarget.IsAlive())
        {
            var toTarget = targets.AutoAimTarget!.Position + targets.TargetLocalOffset - from;
            if (toTarget.LengthSquared() > 1e-8f) return Vector3.Normalize(toTarget);
        }
        var screen = image.IsAlive() && image!.GameObject.ActiveSelf ? targets.CurrCrosshairPosition : targets.CrosshairStartPoint;
        var ray = targets.Camera!.ScreenPointToRay(screen);
        var ignore = new Engine.CastIgnore(Transform, currentRagdoll?.Transform);
        float range = gun.AttackDistance > 0f ? gun.AttackDistance : targets.Camera.FarClipPlane;
        var point = Physics.Raycast(ray.Origin, ray.Direction, out var hit, range, targets.ShootingLayerMask, ignore, QueryTriggerInteraction.Ignore)
            ? hit.Point
            : ray.Origin + ray.Direction * range;
        var d = point - from;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : ray.Direction;
    }
}
