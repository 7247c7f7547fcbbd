/*
 * Turns contacts of an armed collider into damage dealt through the weapon that owns it.
 * MeleeWeapon calls Init, sets Damage, then opens and closes the window with SetAttackStatus.
 * Contacts go to OnTriggerEnter, which filters them and raises the weapon's damage event; until
 * Init has supplied a weapon they are ignored.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>The trigger volume of one attack: hurts every hostile entity it touches once per arming.</summary>
public class MeleeDamageTrigger : Behaviour, ITriggerEnterHandler
{
    const float MinDirection = 0.00001f;

    public bool DebugLog;
    public Collider? DamageTrigger;
    public float Damage;
    public HitEntity? owner;
    [NonSerialized] public MeleeWeapon? parentWeapon;
    [NonSerialized] public List<HitEntity> hitedObjectsList = new();

    public void Init(MeleeWeapon weapon)
    {
        if (!DamageTrigger.IsAlive()) DamageTrigger = GetComponent<Collider>();
        owner = GetComponentInParent<HitEntity>();
        parentWeapon = weapon;
    }

    public void SetAttackStatus(bool status)
    {
        // Clearing on arming lets the next swing hurt the same victim again, while repeated
        // contacts within one swing count once.
        if (status) hitedObjectsList.Clear();
        if (DamageTrigger.IsAlive()) DamageTrigger!.Enabled = status;
    }

    public bool Armed => DamageTrigger.IsAlive() && DamageTrigger!.Enabled;

    public void OnTriggerEnter(Collider other)
    {
        if (parentWeapon == null || owner == null) return;
        var victim = HitTargets.Resolve(other.GameObject.GetComponent<HitEntity>());
        if (victim == null || victim == owner || hitedObjectsList.Contains(victim)) return;
        if (FactionsManager.Instance.GetRelations(owner.Faction, victim.Faction) == Relations.Friendly) return;

        var pos = Transform.Position;
        var dir = victim.Transform.Position + victim.NPCShootVectorOffset - pos;
        // At 0.00001 or less the direction becomes zero, because normalising a zero-length vector
        // would give NaN.
        dir = dir.Length() <= MinDirection ? Vector3.Zero : Vector3.Normalize(dir);
        parentWeapon.InflictDamageEvent?.Invoke(parentWeapon, owner, victim, pos, dir, 0f);
        parentWeapon.PlayHitSound(pos);
        hitedObjectsList.Add(victim);
        if (DebugLog) Log.Info("Combat", $"{owner.Name} hits {victim.Name}");
    }
}
