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
    public const string BoughtItemsValues = "BoughtItemsValues";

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

    /// <summary>Stores the owned amount of an item id (adding the id when missing); saved at once.</summary>
    public static void SetBIValue(int id, int value)
    {
        int index = IndexOfBI(id);
        if (index < 0)
        {
            BaseProfile.StoreLastElementOfArray(id, BoughtItemsKeys);
            BaseProfile.StoreLastElementOfArray(value, BoughtItemsValues);
            return;
        }
        BaseProfile.StoreValue(value, BoughtItemsValues + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The owned amount stored for an item id, when there is one.</summary>
    public static bool TryGetBIValue(int id, out int value)
    {
        value = 0;
        int index = IndexOfBI(id);
        if (index < 0) return false;
        var values = BaseProfile.ResolveArray<int>(BoughtItemsValues);
        if (values == null || index >= values.Length) return false;
        value = values[index];
        return true;
    }

    static int IndexOfBI(int id)
    {
        var keys = BaseProfile.ResolveArray<int>(BoughtItemsKeys);
        if (keys == null) return -1;
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] == id) return i;
        return -1;
    }
}
