using Engine;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>
/// The item shop. So far the clearing of the bought-item keys and the calls the hero manager makes; giving and
/// equipping items come with the shop, and until then they change nothing.
/// </summary>
public class ShopManager : Behaviour
{
    public const string BoughtItemsKeys = "BoughtItemsKeys";
    public const string GemsBoughtItemsKeys = "GemsBoughtItemsKeys";

    static readonly InstanceSlot<ShopManager> instance = new();

    /// <summary>The weapons on sale, in the shop's order.</summary>
    public List<GameItemWeapon> AllWeapons = new();
    /// <summary>The weapon slot buttons.</summary>
    public List<DialogSlotHelper> Slots = new();

    /// <summary>The stored shop, else the first one found in the scene.</summary>
    public static ShopManager? Instance => instance.ValueOrFound();

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>Adds the item to what the player owns without payment, runs its buy hook when <paramref name="onBuy"/>.</summary>
    public virtual void Give(GameItem item, bool onBuy) { }

    /// <summary>Equips the item (a hero item switches the hero).</summary>
    public virtual void Equip(GameItem item, bool equipOnly) { }

    /// <summary>Clears the bought-item keys (the value arrays stay as they are).</summary>
    public static void ClearBI(bool coinsOnly)
    {
        BaseProfile.ClearArray(BoughtItemsKeys);
        if (!coinsOnly) BaseProfile.ClearArray(GemsBoughtItemsKeys);
    }
}
