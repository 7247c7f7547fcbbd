/*
 * Turns trigger contacts of thrown power objects into hits. For the balloon, net and bubble, the
 * shared base filters the contact, looks for a victim, sends the damage through Inflict and Hurt
 * to the victim's OnHit, then destroys the object; the subclasses mainly supply the damage type.
 * PowerThrowController runs a similar sequence of its own in Demage, which ApplyDamage also calls,
 * so a second trigger volume follows the same rules.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent.Qwest;

namespace Game.Weapons;

/// <summary>
/// A thrown power (balloon, web, bubble): it hurts what it first touches among characters, loose bodies, the ground
/// and buildings, and is gone after that contact, with or without a victim. It has no holder, so it hurts by itself.
/// </summary>
public abstract class ThrowControllerBase : PowerWeapon, ITriggerEnterHandler
{
    public int layer;
    public HitEntity? currentOwner;
    public Player? player;
    public float DefenceIgnorance;
    /// <summary>Passed to a robot's power effect.</summary>
    public float timeToDeath;

    protected abstract DamageType ThrowDamageType { get; }

    /// <summary>
    /// Deals the full Damage once per contact; unlike the beams, it is not scaled by frame time.
    /// </summary>
    protected void Hurt(HitEntity victim, HitEntity? owner, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
        => victim.OnHit(ThrowDamageType, owner, Damage, hitPos, hitVector, defenceReduction);

    protected virtual void Inflict(HitEntity? owner, HitEntity victim, Vector3 hitPos, float defenceReduction)
        => Hurt(victim, owner, hitPos, Vector3.Zero, defenceReduction);

    public void OnTriggerEnter(Collider other)
    {
        // A contact refused here does not use up the throw: it flies on through trigger volumes
        // and layers outside the contact mask.
        if (!this.IsAlive() || !PowerHits.CountsContact(other)) return;
        var go = other.GameObject;
        var victim = PowerHits.VictimOf(go);
        currentOwner = player;
        // An object tagged Player takes no hit, yet the throw still ends on it, because the
        // Destroy below runs either way.
        if (victim != null && !go.CompareTag("Player"))
        {
            var at = go.Transform.Position;
            Inflict(currentOwner, victim, at, DefenceIgnorance);
            PowerHits.SideEffects(this, currentOwner, victim, at);
        }
        // Needs both components on the touched object itself and does not depend on a victim
        // having been found.
        if (go.GetComponent<HealthController>() != null && go.GetComponent<PowerEffectController>() is { } effect)
            effect.PowerEffect(GameObject, ThrowDamageType, timeToDeath);
        Destroy(GameObject);
    }
}

public class BallonThrowController : ThrowControllerBase
{
    protected override DamageType ThrowDamageType => DamageType.Ballon;

    /// <summary>
    /// Hides rather than overrides, so a call through a base-typed reference does not land here;
    /// contacts go through Inflict instead.
    /// </summary>
    public new void InflictDamageEvent(Weapon weapon, HitEntity? owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
        => victim.OnHit(DamageType.Ballon, owner, weapon.Damage, hitPos, hitVector, defenceReduction);
}

public class NetThrowController : ThrowControllerBase
{
    protected override DamageType ThrowDamageType => DamageType.Net;

    public new void InflictDamageEvent(Weapon weapon, HitEntity? owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
        => victim.OnHit(DamageType.Net, owner, weapon.Damage, hitPos, hitVector, defenceReduction);
}

public class BubbleThrowController : ThrowControllerBase
{
    protected override DamageType ThrowDamageType => DamageType.Bubble;

    public void NewInflictDamageEvent(Weapon weapon, HitEntity? owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, float defenceReduction)
        => victim.OnHit(DamageType.Bubble, owner, weapon.Damage, hitPos, hitVector, defenceReduction);
}

/// <summary>A power object that hurts by its own damage type; tags in <see cref="ignoreTags"/> pass through it untouched.</summary>
public class PowerThrowController : PowerWeapon, ITriggerEnterHandler
{
    public int layer;
    public HitEntity? currentOwner;
    public Player? player;
    public float DefenceIgnorance;
    public bool doNotDestroy;
    public bool applyCertainDemage;
    public string[] ignoreTags = [];

    public new void InflictDamageEvent(Weapon weapon, HitEntity? owner, HitEntity victim, Vector3 hitPos, Vector3 hitVector, DamageType damageType, float defenceReduction)
        => victim.OnHit(damageType, owner, weapon.Damage, hitPos, hitVector, defenceReduction);

    public void OnTriggerEnter(Collider other) => Demage(other);

    /// <summary>
    /// The hero is spared only when his tag is listed in ignoreTags; there is no built-in Player
    /// check here.
    /// </summary>
    public void Demage(Collider other)
    {
        if (!this.IsAlive() || !PowerHits.CountsContact(other)) return;
        var go = other.GameObject;
        var victim = PowerHits.VictimOf(go);
        currentOwner = player;
        // Returning here skips the damage, the robot and the Destroy alike, so the object carries
        // on.
        foreach (var tag in ignoreTags)
            if (go.CompareTag(tag)) return;
        if (victim != null)
        {
            var at = go.Transform.Position;
            InflictDamageEvent(this, currentOwner, victim, at, Vector3.Zero, WeaponDamageType, DefenceIgnorance);
            PowerHits.SideEffects(this, currentOwner, victim, at);
        }
        var robot = go.GetComponent<HealthController>();
        // The cast drops the fraction: with applyCertainDemage set, a Damage of 12.7 takes 12
        // health. Otherwise the robot loses its whole maximum at once.
        if (robot != null) robot.SubtractHealth(applyCertainDemage ? (int)Damage : (int)robot.MaxHealth);
        // With doNotDestroy set the object survives and can hurt again on its next contact.
        if (!doNotDestroy) Destroy(GameObject);
    }
}

/// <summary>A second trigger volume of a power object that deals the object's own damage.</summary>
public class ApplyDamage : Behaviour, ITriggerEnterHandler
{
    public bool Ontrigger;

    public void OnTriggerEnter(Collider other)
    {
        // Does nothing unless a PowerThrowController sits on the same object.
        if (Ontrigger) GetComponent<PowerThrowController>()?.Demage(other);
    }
}
