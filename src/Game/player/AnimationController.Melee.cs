using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Character.CharacterController;

// The melee half of the attack animation: punches and kicks, or the ground smash of a character that has one
// when nobody it could hit stands in front.
public partial class AnimationController
{
    public const float RobotInFrontDistance = 4f;


    /// <summary>The pooled explosion of the ground smash; a character without one always punches.</summary>
    public GameObject? SmashPrefab;
    /// <summary>Where the smash lands, in the body's frame (right, up, forward).</summary>
    public Vector3 SmashOffset = new(0f, 0f, 1f);
    /// <summary>Kept beside the melee weapons' speed; the fists' attacks run at the weapons' speed.</summary>
    [NonSerialized] public float fistsAttackSpeedMultipler = 1f;
    [NonSerialized] GameObject[]? smashIgnored;

    /// <summary>The smash animation's event: the blast in front of the character, sparing the character itself.</summary>
    public void Smash()
    {
        if (SmashPrefab == null) return;
        var t = Transform;
        var at = t.Position + t.Right * SmashOffset.X + t.Up * SmashOffset.Y + t.Forward * SmashOffset.Z;
        var blast = PoolManager.Instance.GetFromPool(SmashPrefab, at, t.Rotation);
        smashIgnored ??= [GameObject];
        blast.GetComponent<Explosion>()?.Init(GetComponent<Human>(), smashIgnored);
    }

    /// <summary>A player or a robot within 4 m straight ahead, at the height enemies aim at.</summary>
    public bool HasRobotInFront()
    {
        var t = Transform;
        float height = GetComponent<HitEntity>() is { } self ? self.NPCShootVectorOffset.Length() : 0f;
        int mask = TargetManager.Instance?.ShootingLayerMask ?? Physics.DefaultRaycastLayers;
        // The character's own parts and anyone's trigger volumes are not someone standing in front.
        var ray = new Ray(t.Position + Vectors.Up * height, t.Forward);
        if (!Physics.Raycast(ray, out var hit, RobotInFrontDistance, mask, new CastIgnore(t), QueryTriggerInteraction.Ignore)) return false;
        var go = hit.Collider?.GameObject;
        if (go == null) return false;
        return go.CompareTag("Player") || go.CompareTag("Robot");
    }

    /// <summary>The melee parameters of the step and whether the crosshair hides for them.</summary>
    void UpdateMelee(Engine.Animation.Animator a, AttackState attack)
    {
        var targets = TargetManager.Instance;
        if (attack.MeleeAttackState == MeleeAttackState.None)
        {
            if (meleePerformed)
            {
                a.SetBool(DoMeleeHash, false);
                meleePerformed = false;
            }
            else if (targets != null) targets.HideCrosshair = false;
            return;
        }
        if (SmashPrefab == null || HasRobotInFront())
        {
            meleePerformed = true;
            a.SetBool(DoMeleeHash, true);
            a.SetFloat(MeleeWeaponAttackSpeedHash, meleeWeaponAttackSpeedMultipler);
            a.SetInteger(MeleeHash, (int)attack.MeleeAttackState);
            a.SetInteger(MeleeWeaponTypeHash, (int)attack.MeleeWeaponType);
        }
        else
        {
            useIKLook = false;
            a.SetBool(DoMeleeHash, false);
            a.SetBool(DoSmashHash, true);
        }
        if (targets != null) targets.HideCrosshair = true;
    }
}
