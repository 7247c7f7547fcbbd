using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;

namespace Game.Weapons;

/// <summary>What every hit of the hero's powers sets off beside the damage: the alarm, the hit sound and the crime count.</summary>
static class PowerHits
{
    public const float AlarmRange = 20f;

    /// <summary>The layers a thrown power counts a contact with: the ground, characters and loose bodies, and buildings.</summary>
    public static readonly int ThrowContactMask = (1 << Layers.Terrain) | (1 << Layers.Character) | (1 << Layers.BigDynamic)
        | (1 << Layers.SmallDynamic) | (1 << Layers.SimpleStaticObject) | (1 << Layers.ComplexStaticObject);

    // Sensors and other trigger volumes are not something a throw can hit.
    public static bool CountsContact(Collider other) => !other.IsTrigger && (ThrowContactMask & (1 << other.GameObject.Layer)) != 0;

    public static void SideEffects(Weapon weapon, HitEntity? owner, HitEntity victim, Vector3 at)
    {
        if (owner != null) EntityManager.Instance.OverallAlarm(owner, victim, at, AlarmRange);
        weapon.PlayHitSound(at);
        FactionsManager.Instance.PlayerAttackHuman(victim);
    }

    /// <summary>A robot of the robot mission is not hurt by a beam: it falls at once.</summary>
    public static void KillRobot(GameObject go)
    {
        var robot = go.GetComponent<HealthController>();
        if (robot != null) robot.SubtractHealth((int)robot.MaxHealth);
    }

    public static HitEntity? VictimOf(GameObject go) => go.GetComponent<HitEntity>();
}

/// <summary>A power has no holder to attack through: it hurts by itself, so the attack forms do nothing.</summary>
public abstract class PowerWeapon : Weapon
{
    public sealed override void Attack(HitEntity owner) { }

    public sealed override void Attack(HitEntity owner, Vector3 direction) { }

    public sealed override void Attack(HitEntity owner, HitEntity victim) { }
}
