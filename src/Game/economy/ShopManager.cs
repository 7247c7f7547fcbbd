using Engine;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>The item shop; only the clearing of the bought-item keys exists so far.</summary>
public class ShopManager : Behaviour
{
    public const string BoughtItemsKeys = "BoughtItemsKeys";
    public const string GemsBoughtItemsKeys = "GemsBoughtItemsKeys";

    /// <summary>Clears the bought-item keys (the value arrays stay as they are).</summary>
    public static void ClearBI(bool coinsOnly)
    {
        BaseProfile.ClearArray(BoughtItemsKeys);
        if (!coinsOnly) BaseProfile.ClearArray(GemsBoughtItemsKeys);
    }
}
