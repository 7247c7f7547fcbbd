using System.Numerics;
using Engine;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>
/// The hit box of whoever sits at the wheel: shots at the driver hurt the driver, not the car. An NPC driver's box
/// takes the hits on its own health; the hero's passes them on to the hero.
/// </summary>
public class DriverStatus : HitEntity
{
    [NonSerialized] public DummyDriver? dummyDriver;
    [NonSerialized] public Player? playerScript;
    [NonSerialized] public bool IsPlayer;
    [NonSerialized] public bool InArmoredVehicle;

    /// <summary>Takes on the driver sitting on <paramref name="driver"/>: its health, defence and faction.</summary>
    public void Init(GameObject driver, bool vulnerable)
    {
        Initialization(true);
        InArmoredVehicle = !vulnerable;
        Dead = false;
        dummyDriver = driver.GetComponent<DummyDriver>();
        playerScript = null;
        if (dummyDriver != null)
        {
            IsPlayer = false;
            var npcStatus = TemplateStatus(dummyDriver.DriverNPC);
            if (npcStatus == null) return;
            Health.Setup(npcStatus.Health.Max, npcStatus.Health.Max);
            Defence.Set(npcStatus.Defence);
            Faction = npcStatus.Faction;
            return;
        }
        var hero = driver.GetComponent<Player>();
        if (hero == null) return;
        playerScript = hero;
        IsPlayer = true;
        Health.Setup(hero.Health.Current, hero.Health.Max);
        Defence.Set(hero.Defence);
        Faction = hero.Faction;
    }

    // The last driver template's status: a pooled box seats drivers of a few kinds over and over.
    [NonSerialized] GameObject? statusTemplate;
    [NonSerialized] BaseStatusNPC? templateStatus;

    BaseStatusNPC? TemplateStatus(GameObject? npcTemplate)
    {
        if (npcTemplate == null) return null;
        if (npcTemplate != statusTemplate || !templateStatus.IsAlive())
        {
            statusTemplate = npcTemplate;
            templateStatus = npcTemplate.GetComponentInChildren<BaseStatusNPC>(true);
        }
        return templateStatus;
    }

    public override void OnHit(DamageType damageType, HitEntity? owner, float damage, Vector3 hitPos, Vector3 hitVector, float defenceReduction = 0f)
    {
        // An armoured car shields its driver from all but instant damage; a transforming hero is its own armour.
        bool transformerHero = IsPlayer && playerScript != null && playerScript.IsTransformer;
        if (damageType != DamageType.Instant && InArmoredVehicle && !transformerHero) return;
        if (owner != null && owner.Faction == Faction.Player) FactionsManager.Instance.PlayerAttackHuman(this);
        if (IsPlayer && playerScript != null)
        {
            playerScript.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
            // The hero's box holds no health of its own: it dies with the hero, so a death at the wheel leaves the car.
            if (playerScript.Dead) OnDie(damageType);
            return;
        }
        base.OnHit(damageType, owner, damage, hitPos, hitVector, defenceReduction);
    }

    public override void OnDie(DamageType damageType)
    {
        base.OnDie(DamageType.Energy);
        if (IsPlayer) PlayerInteractionsManager.Instance?.DieInCar();
        else dummyDriver?.DriverDie();
        PoolManager.Instance.ReturnToPool(GameObject);
    }
}
