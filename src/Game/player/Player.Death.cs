using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Combat;

namespace Game.Character;

public partial class Player
{
    public override void OnDie(DamageType damageType)
    {
        if (!Dead) OnDieAction(false);
    }

    public void OnDieAction(bool notDie)
    {
        var roster = Game.Shop.DynamicContent.Instance;
        if (roster != null && !roster.AllDead())
        {
            roster.SwtichPlayerOnDeath();
            return;
        }
        if (notDie) return;
        base.OnDie(LastDamageType);
        PlayerDieManager.Instance?.OnPlayerDie();
    }

    protected override void OnDieSpecific()
    {
        if (!currentRagdoll.IsAlive()) ReplaceOnRagdoll(false, IsSwiming);
    }

    /// <summary>The hero drops nothing.</summary>
    protected override void DropPickup() { }

    public void ResetRagdoll() { }

    public override void Resurrect()
    {
        base.Resurrect();
        ClearCurrentRagdoll();
        StopAllRoutines();
        MoveToCar = false;
        GameObject.SetActive(true);
        Transform.SetParent(null, true);
        if (collider != null) collider.Enabled = true;
        if (rigidbody != null)
        {
            rigidbody.IsKinematic = false;
            rigidbody.Velocity = Vector3.Zero;
        }
        CharacterSensor?.GameObject.SetActive(true);
        Enabled = true;
        Dead = false;
        Health.Setup();
        stats.stamina.Setup();
        var animator = animController?.MainAnimator;
        if (animator != null)
        {
            animator.Enabled = true;
            animator.Rebind();
        }
        if (animController != null)
        {
            animController.Enabled = true;
            animController.rope?.Disable();
            animController.swing?.StopSwing();
            animController.Reset();
            animController.ClimbEnd();
        }
        if (PlayerCamera.instance != null) PlayerCamera.instance.target = Transform;
        SwitchCamera(CameraTransition.Ground);
        ResetMoveState();
        SetSubPanel(0);
        animController?.SurfaceSensor?.Reset();
        animController?.ResetCollisionNormal();
        animController?.ExitAnimEnd();
    }
}
