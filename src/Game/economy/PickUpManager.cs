/*
 * Sorts the pick-up templates by class when it wakes, then places pooled copies of them on request
 * and keeps account of the copies. Each Generate method chooses a template and hands it to
 * PlacePickupPrefab, which takes a copy from the pool and registers it. Registering makes room
 * first, then adds the copy to the dropped list, which runs from oldest to newest. When a pick-up
 * is taken it calls OnTakedPickup before it goes back to the pool, and that moves it from the
 * dropped list to the taken set.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Weapons;

namespace Game.GlobalComponent;

/// <summary>
/// Places the pick-ups the dead drop and keeps at most 20 of them in the world: placing one more sends the oldest
/// back to the pool. Remembers which were taken (or evicted), which the respawners ask.
/// </summary>
public class PickUpManager : Behaviour
{
    const string LogTag = "Pickups";

    /// <summary>
    /// Small, Medium and Large double as indices into HealthPickup.HealthShare, so their values
    /// must follow that array's order. Random is only a request: it is replaced by a drawn size
    /// before a template is sought.
    /// </summary>
    public enum HealthPackType { Random = -1, Small = 0, Medium = 1, Large = 2 }

    public const int MaxPlacedPickups = 20;
    /// <summary>
    /// Both ends can be paid: MoneyPickup draws with MaxMoney + 1 as the excluded upper bound, so
    /// 80 and 120 are possible before the bonus.
    /// </summary>
    public const int MinMoney = 80, MaxMoney = 120;

    public PickUp[] Pickups = [];
    public AudioClip? MoneyPickupSound, BulletsPickupSound, HealthPackPickupSound, QuestItemPickupSound, WeaponItemPickupSound;

    [NonSerialized] public readonly List<MoneyPickup> moneyPickups = new();
    [NonSerialized] public readonly List<BulletsPickup> bulletsPickups = new();
    [NonSerialized] public readonly List<HealthPickup> healthPickups = new();
    [NonSerialized] public readonly List<EnergyPickup> energyPickups = new();
    [NonSerialized] public readonly List<WeaponPickup> weaponPickups = new();
    [NonSerialized] public readonly List<CollectionPickup> collectionPickups = new();
    [NonSerialized] public readonly List<PickUp> dropedPickup = new(MaxPlacedPickups + 1);
    /// <summary>
    /// A mark stays until the same object is registered again, because pooled objects are reused.
    /// </summary>
    [NonSerialized] public readonly HashSet<PickUp> takedPickup = new();
    [NonSerialized] public Random Random = GameRandom.Create();

    static readonly InstanceSlot<PickUpManager> instance = new();

    /// <summary>The stored manager, else the first in the scene; none when the scene has none (its dead drop nothing).</summary>
    public static PickUpManager? Instance => instance.ValueOrFound();

    protected override void Awake()
    {
        instance.Set(this);
        foreach (var p in Pickups)
        {
            // A null entry or a class without a case, such as QuestPickUp, is passed over
            // silently.
            switch (p)
            {
                case BulletsPickup b: bulletsPickups.Add(b); break;
                case HealthPickup h: healthPickups.Add(h); break;
                case MoneyPickup m: moneyPickups.Add(m); break;
                case EnergyPickup e: energyPickups.Add(e); break;
                case WeaponPickup w: weaponPickups.Add(w); break;
                case CollectionPickup c: collectionPickups.Add(c); break;
            }
        }
    }

    protected override void OnDestroy() => instance.Clear(this);

    public virtual void GenerateMoneyOnPoint(Vector3 position)
    {
        if (moneyPickups.Count == 0)
        {
            Log.Error(LogTag, "Pickup Money not assigned!");
            return;
        }
        PlacePickupPrefab(moneyPickups[0], position);
    }

    public virtual void GenerateBulletsOnPoint(Vector3 position, AmmoTypes bulletsType)
    {
        // The first template with this ammunition type wins. With no match an error is logged and
        // nothing is placed.
        foreach (var b in bulletsPickups)
            if (b.BulletType == bulletsType)
            {
                PlacePickupPrefab(b, position);
                return;
            }
        Log.Error(LogTag, "Pickup bullets for weapon " + NumberTexts.NameOf(bulletsType) + " not assigned!");
    }

    /// <summary>A health pack of the size (<see cref="HealthPackType"/>; −1 draws one of the three).</summary>
    public virtual void GenerateHealthPackOnPoint(Vector3 position, int type)
    {
        var size = (HealthPackType)type;
        // The upper bound is excluded, so this draws 0, 1 or 2: Small, Medium or Large.
        if (size == HealthPackType.Random) size = (HealthPackType)Random.Next(0, 3);
        foreach (var h in healthPickups)
            if (h.HealthPackType == size)
            {
                PlacePickupPrefab(h, position);
                return;
            }
        Log.Error(LogTag, "Pickup for Helathpack type of " + NumberTexts.NameOf((HealthPackType)type) + " not assigned!");
    }

    public void GenerateHealthPackOnPoint(Vector3 position, HealthPackType type) => GenerateHealthPackOnPoint(position, (int)type);

    public virtual void GenerateEnergyOnPoint(Vector3 position)
    {
        if (energyPickups.Count == 0)
        {
            Log.Error(LogTag, "Energy prefab not assigned!");
            return;
        }
        // The last energy template is used, whereas money uses the first.
        PlacePickupPrefab(energyPickups[^1], position);
    }

    public void PlacePickupPrefab(PickUp template, Vector3 position)
    {
        var copy = PoolManager.Instance.GetFromPool(template, position, Quaternion.Identity);
        RegisterPickup(copy);
    }

    public void RegisterPickup(PickUp pickUp)
    {
        // Room is made before adding: with 20 listed the oldest leaves, 19 remain, and the new one
        // makes 20 again.
        ControllPickupsCount();
        dropedPickup.Add(pickUp);
        // A reused object may still carry the mark of its earlier life, and PickupWasTaked would
        // then answer true for a fresh pick-up.
        takedPickup.Remove(pickUp);
    }

    /// <summary>At the cap the oldest dropped pick-up goes back to the pool (one per call) and counts as taken.</summary>
    public void ControllPickupsCount()
    {
        if (dropedPickup.Count < MaxPlacedPickups) return;
        var oldest = dropedPickup[0];
        dropedPickup.RemoveAt(0);
        takedPickup.Add(oldest);
        // The listed object may have been destroyed meanwhile, since ReturnPickup destroys what
        // the pool does not accept.
        if (oldest.IsAlive()) oldest.ReturnPickup();
    }

    public void OnTakedPickup(PickUp pickUp)
    {
        // The sound is placed at the pick-up's own position, so it must come before the caller
        // returns the object to the pool.
        PickupSound(pickUp);
        takedPickup.Add(pickUp);
        dropedPickup.Remove(pickUp);
    }

    public void PickupSound(PickUp pickup)
    {
        // Energy, weapon and collection pick-ups get null and stay silent here; the last two start
        // their own sounds in TakePickUp.
        var clip = pickup switch
        {
            MoneyPickup => MoneyPickupSound,
            BulletsPickup => BulletsPickupSound,
            HealthPickup => HealthPackPickupSound,
            QuestPickUp => QuestItemPickupSound,
            _ => null,
        };
        if (clip != null) PointSoundManager.Instance?.PlayCustomClipAtPoint(pickup.Transform.Position, clip, null);
    }

    public bool PickupWasTaked(PickUp pickUp) => takedPickup.Contains(pickUp);
}
