using System.Numerics;
using Engine;

namespace Game.Character.CharacterController;

// The traversal and power stages the step calls. The ground, air and water locomotion is complete; climbing, the
// rope, the swing and snap move, glide and super flight, powers, melee and ranged animation and the vehicle
// animations fill these in, and until then they leave the character alone.
public partial class AnimationController
{
    // Rope shot and swing (the stage itself is AnimationController.Rope.cs).
    [NonSerialized] public float cooldownStartTime;
    [NonSerialized] public bool swinging;

    // Snap move.
    [NonSerialized] protected bool snapMovePending;

    // Powers.
    [NonSerialized] public bool isLaser, isFlame, isWebthrow, isBallonthrow, isBubblethrow;

    /// <summary>Fires a climb trigger the obstacle check left waiting, once.</summary>
    void FirePendingClimbTrigger()
    {
        if (!climbTrigger) return;
        climbTrigger = false;
        MainAnimator!.SetTrigger(climbTriggerHash);
    }

    void JumpFlyAndDodge(Engine.Animation.Animator a)
    {
        if (input.jumpFly && animState != AnimState.WallClimb)
        {
            if (AnimOnGround)
            {
                a.SetBool(InstantSnapMoveHash, false);
                cooldownStartTime = Time.Elapsed;
                velocity.Y = 10f;
                AnimOnGround = false;
                JumpEvent?.Invoke();
            }
            // The step's own water check may have started this jump already; one press makes one jump.
            else if (IsSwimming) { if (animState != AnimState.Jump) JumpInWater(); }
            else if (Time.Elapsed - cooldownStartTime > 0.2f) SwitchToPhysicsFlight();
        }
        if (input.dodge && AnimOnGround)
        {
            a.SetBool(SpecialJumpHash, true);
            velocity.Y = 10f;
            AnimOnGround = false;
            JumpEvent?.Invoke();
        }
    }

    /// <summary>Hands the hero to physics flight.</summary>
    void SwitchToPhysicsFlight()
    {
        var flight = GetComponent<FlyingControl>();
        if (flight != null) FlyingUI.SwitchToFlyMode(flight, true);
    }

    static readonly int DoMeleeHash = Engine.Animation.Animator.StringToHash("DoMelee");
    static readonly int MeleeHash = Engine.Animation.Animator.StringToHash("Melee");
    static readonly int MeleeWeaponTypeHash = Engine.Animation.Animator.StringToHash("MeleeWeaponType");
    static readonly int MeleeWeaponAttackSpeedHash = Engine.Animation.Animator.StringToHash("MeleeWeaponAttackSpeed");
    static readonly int RangedWeaponShootHash = Engine.Animation.Animator.StringToHash("RangedWeaponShoot");
    static readonly int RangedWeaponTypeHash = Engine.Animation.Animator.StringToHash("RangedWeaponType");
    static readonly int RangedWeaponRechargeHash = Engine.Animation.Animator.StringToHash("RangedWeaponRecharge");

    /// <summary>Melee and ranged animator parameters from the attack record.</summary>
    void UpdateMeleeAndRanged()
    {
        var a = MainAnimator;
        var attack = input.AttackState;
        if (a == null || attack == null) return;
        a.SetBool(DoSmashHash, false);
        UpdateMelee(a, attack);
        a.SetBool(RangedWeaponShootHash, attack.RangedAttackState == Game.Weapons.RangedAttackState.Shoot);
        a.SetInteger(RangedWeaponTypeHash, (int)attack.RangedWeaponType);
        a.SetBool(RangedWeaponRechargeHash, attack.RangedAttackState == Game.Weapons.RangedAttackState.Recharge);
    }

    /// <summary>Ends the fighter's running skill.</summary>
    void EndCombatSkill() { }

    /// <summary>Turns the body to the camera's flattened view direction, where the crosshair points.</summary>
    public void GetDirtectionCenterFixed()
    {
        if (!cameraTransform.IsAlive()) return;
        var f = cameraTransform!.Forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Quaternions.LookRotation(Vector3.Normalize(f), Vectors.Up);
    }
}
