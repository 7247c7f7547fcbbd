using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Character;
using Game.GlobalComponent.Qwest;
using Game.Shop;
using Game.UI;
using Game.Vehicle;
using Game.Weapons;

namespace Game.GlobalComponent;

/// <summary>
/// A pooled pick-up: it turns, goes back to the pool when its sector sleeps (checked every 2 s) and is taken when
/// the hero's sensor or a vehicle of the player's faction enters its trigger.
/// </summary>
public class PickUp : Behaviour, IInitable, ITriggerEnterHandler
{
    public const float SectorCheckPeriod = 2f;

    public GameObject? RotateCenter;
    [NonSerialized] protected SlowUpdateProc? slowUpdateProc;
    // Two colliders of the hero can enter in one step: the first one takes it.
    [NonSerialized] protected bool taken;

    protected override void Awake() => slowUpdateProc = new SlowUpdateProc(CheckSector, SectorCheckPeriod);

    protected override void OnEnable() => taken = false;

    public virtual void Init() => taken = false;

    public virtual void DeInit() { }

    protected override void Update() => RotateCenter?.Transform.Rotate(Vectors.Up, 1f);

    protected override void FixedUpdate() => slowUpdateProc?.Proceed(Time.DeltaTime);

    void CheckSector()
    {
        var sectors = SectorManager.InstanceOrNull;
        if (sectors != null && !sectors.IsInActiveSector(Transform.Position)) ReturnPickup();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (taken || !IsTaker(other)) return;
        TakePickUp();
    }

    static bool IsTaker(Collider other)
    {
        if (other.GameObject.GetComponent<CharacterSensor>() != null) return true;
        var vehicle = other.GetComponentInParent<VehicleStatus>();
        return vehicle != null && vehicle.Faction == Faction.Player;
    }

    /// <summary>The effect of taking it; the base tells the manager and goes back to the pool.</summary>
    public virtual void TakePickUp()
    {
        taken = true;
        PickUpManager.Instance?.OnTakedPickup(this);
        ReturnPickup();
    }

    public void ReturnPickup()
    {
        var pool = PoolManager.InstanceOrNull;
        if (pool == null || !pool.ReturnToPool(GameObject)) Destroy(GameObject);
    }

    protected static void Post(MessageType type, string text)
    {
        // The log comes with the HUD; a scene without one still gives the pick-up.
        InGameLogManager.InstanceOrNull?.RegisterNewMessage(type, text);
    }

    /// <summary>Pays money with the VIP bonus and answers what was paid.</summary>
    protected static int PayMoney(int amount)
    {
        var info = PlayerInfoManager.Instance;
        if (info == null) return 0;
        int before = info.GetInfoValue(PlayerInfoType.Money);
        info.ChangeInfoValue(PlayerInfoType.Money, amount, true);
        return info.GetInfoValue(PlayerInfoType.Money) - before;
    }
}

public class MoneyPickup : PickUp
{
    [NonSerialized] public Random Random = GameRandom.Create();

    public override void TakePickUp()
    {
        int n = Random.Next(PickUpManager.MinMoney, PickUpManager.MaxMoney + 1);
        // The message says what reached the counter, VIP bonus included.
        int paid = PayMoney(n);
        Post(MessageType.Money, NumberTexts.Of(paid));
        base.TakePickUp();
    }
}

public class BulletsPickup : PickUp
{
    public AmmoTypes BulletType = AmmoTypes.mm9;

    public override void TakePickUp()
    {
        AmmoManager.Instance?.AddAmmo(BulletType);
        Post(MessageType.Bullets, NumberTexts.NameOf(BulletType));
        base.TakePickUp();
    }
}

public class HealthPickup : PickUp
{
    /// <summary>The share of the hero's maximum health per size: small, medium, large.</summary>
    public static readonly float[] HealthShare = [0.2f, 0.4f, 0.8f];

    public PickUpManager.HealthPackType HealthPackType = PickUpManager.HealthPackType.Small;

    public override void TakePickUp()
    {
        var hero = PlayerManager.Instance?.Player;
        // At full health it stays for later.
        if (hero == null || hero.Health.Current >= hero.Health.Max) return;
        int size = Math.Clamp((int)HealthPackType, 0, HealthShare.Length - 1);
        float f = HealthShare[size];
        Post(MessageType.HealthPack, NumberTexts.Of((int)(f * 100f)));
        hero.AddHealth((int)(f * hero.Health.Max));
        base.TakePickUp();
    }
}

public class EnergyPickup : PickUp
{
    public float enegryCountInPickUp = 35f;

    public override void TakePickUp()
    {
        var hero = PlayerManager.Instance?.Player;
        Post(MessageType.Enegry, NumberTexts.Of((int)enegryCountInPickUp));
        hero?.stats.stamina.SetAmount(enegryCountInPickUp);
        base.TakePickUp();
    }
}

/// <summary>A weapon at a collectible place: the weapon (or its ammunition when owned), equipped, and the place marked taken.</summary>
public class WeaponPickup : PickUp
{
    const string LogTag = "Pickups";

    public int GameItemWeaponId;
    [NonSerialized] public GameItemWeapon? WeaponItem;
    [NonSerialized] bool missingLogged;

    public override void TakePickUp()
    {
        WeaponItem = ItemsManager.Instance?.GetItem(GameItemWeaponId) as GameItemWeapon;
        if (WeaponItem == null)
        {
            // A set-up fault: said once, and the pick-up stays rather than vanishing with nothing given.
            if (!missingLogged) Log.Error(LogTag, $"Weapon pick-up {Name} names item {GameItemWeaponId}, which is no registered weapon: it stays");
            missingLogged = true;
            return;
        }
        var shop = ShopManager.Instance;
        if (ShopManager.BoughtAlredy(WeaponItem))
        {
            if (WeaponItem.Weapon != null) AmmoManager.Instance?.AddAmmo(WeaponItem.Weapon.AmmoType);
        }
        else shop?.Give(WeaponItem, false);
        shop?.Equip(WeaponItem, true);
        Post(MessageType.Item, WeaponItem.ShopVariables.Name);
        var manager = PickUpManager.Instance;
        if (manager != null) PointSoundManager.Instance?.PlayCustomClipAtPoint(Transform.Position, manager.WeaponItemPickupSound, null);
        CollectionPickUpsManager.Instance?.ElementWasTaken(GameObject);
        base.TakePickUp();
    }
}

public class QuestPickUp : PickUp
{
    public const float QuestItemSpawnY = 1.0f;

    public QwestPickupType type;
    [NonSerialized] public BaseTask? RelatedTask;

    public override void TakePickUp()
    {
        Post(MessageType.QuestItem, NumberTexts.NameOf(type));
        GameEventManager.Event.PickedQwestItemEvent(Transform.Position, type, RelatedTask);
        base.TakePickUp();
    }

    /// <summary>The task no longer wants the item.</summary>
    public override void DeInit() => RelatedTask = null;
}

/// <summary>A collectible figurine: 2000 money and one more of its kind counted.</summary>
public class CollectionPickup : PickUp
{
    public const int Reward = 2000;

    public CollectionPickUpsManager.CollectionTypes CollectionType;
    public AudioClip? collectionPickupSound;
    public string m_ShowedName = "";

    public override void TakePickUp()
    {
        CollectionPickUpsManager.Instance?.ElementWasTaken(GameObject);
        Post(MessageType.Money, NumberTexts.Of(PayMoney(Reward)));
        if (collectionPickupSound != null && PlayerManager.Instance?.Player is { } hero)
            PointSoundManager.Instance?.PlaySoundAtPoint(hero.Transform.Position, TypeOfSound.GetCollectionItem);
        base.TakePickUp();
    }
}
