using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Combat;
using Game.Vehicle;

namespace Game.Character;

public partial class Player
{
    public override void OnDie(DamageType damageType)
    {
        if (!Dead) OnDieAction(false);
    }

    /// <summary>
    /// A death hands over to the next living roster hero when there is one; otherwise, unless
    /// <paramref name="notDie"/>, the hero dies and the death manager decides what it means.
    /// </summary>
    public void OnDieAction(bool notDie)
    {
        var roster = Game.Shop.DynamicContent.Instance;
        if (roster != null && !roster.AllDead())
        {
            roster.SwtichPlayerOnDeath();
            return;
        }
        if (notDie) return;
        // The humanoid's death sets Dead before anything hears of it.
        base.OnDie(LastDamageType);
        PlayerDieManager.Instance?.OnPlayerDie();
        if (IsTransformer) Transformer?.DeInit();
    }

    /// <summary>The hero falls for good; one already lying as a ragdoll becomes the dead body where it lies.</summary>
    protected override void OnDieSpecific()
    {
        if (!currentRagdoll.IsAlive())
        {
            ReplaceOnRagdoll(false, IsSwiming);
            return;
        }
        CurrentWakeUper()?.DeInitRagdoll(true, false, false);
    }

    /// <summary>The hero drops nothing.</summary>
    protected override void DropPickup() { }

    /// <summary>Ends a ragdoll that is getting up, at once, dead or alive as the hero is.</summary>
    public void ResetRagdoll() => CurrentWakeUper()?.DeInitRagdoll(Dead, false, true);

    RagdollWakeUper? CurrentWakeUper() => currentRagdoll.IsAlive() ? currentRagdoll!.GetComponentInChildren<RagdollWakeUper>(true) : null;

    /// <summary>
    /// Back on its feet and in control. Only a dead hero is healed: the Reset input resurrects a living hero too, and
    /// must not refill its health and stamina.
    /// </summary>
    public override void Resurrect()
    {
        bool wasDead = Dead;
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
        if (wasDead)
        {
            Health.Setup();
            stats.stamina.Setup();
        }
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
        if (IsTransformer) Transformer?.Init(TransformerForm.Robot);
        animController?.ExitAnimEnd();
    }
}
