using Engine;
using Engine.UI;
using Game.Character;
using Game.GlobalComponent;
using Game.Monetization;

namespace Game.UI;

/// <summary>The menu's rewarded offers and their rewards (also paid in the game scene).</summary>
public class MainMenuManager : Behaviour
{
    public const int FreeCash = 1000, FreeGems = 10, DebugAmount = 5000;

    static readonly InstanceSlot<MainMenuManager> _instance = new();

    public static MainMenuManager? Instance => _instance.Value;

    /// <summary>Played when the free cash, or the free gems, arrive in the menu.</summary>
    public GameObject? MoneyAnimation, DiamondAnimation;

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    static bool InMenu => SceneManager.GetActiveScene().Name == Constants.Scenes.Menu.ToString();

    /// <summary>The reward of advert id 1.</summary>
    public void FreeCashGranted()
    {
        if (InMenu) MoneyAnimation?.SetActive(true);
        PlayerInfoManager.Money += FreeCash;
        Prefs.SetInt("Money", PlayerInfoManager.Money);
    }

    /// <summary>The reward of advert id 3.</summary>
    public void FreeDiamondGranted()
    {
        if (InMenu) DiamondAnimation?.SetActive(true);
        PlayerInfoManager.Gems += FreeGems;
        Prefs.SetInt("Gems", PlayerInfoManager.Gems);
    }

    static readonly (RewardedCounters.RewardedType Type, string Event)[] Packs =
    [
        (RewardedCounters.RewardedType.Cash1000, "rewarded_store_cash1000"),
        (RewardedCounters.RewardedType.Cash5000, "rewarded_store_cash5000"),
        (RewardedCounters.RewardedType.Cash10000, "rewarded_store_cash10000"),
        (RewardedCounters.RewardedType.Cash20000, "rewarded_store_cash20000"),
        (RewardedCounters.RewardedType.Gems100, "rewarded_store_gems100"),
        (RewardedCounters.RewardedType.Gems200, "rewarded_store_gems200"),
        (RewardedCounters.RewardedType.Gems500, "rewarded_store_gems500"),
        (RewardedCounters.RewardedType.Gems1000, "rewarded_store_gems1000"),
    ];

    /// <summary>One advert towards the pack of that index (0 to 7).</summary>
    public void ShowRewarded(int index)
    {
        if (index >= 0 && index < Packs.Length)
        {
            RewardedCounters.ShowRewarded(Packs[index].Type);
            MonetizationServices.Analytics.SendEvent(Packs[index].Event);
        }
        RewardedCounters.CurrentButton = UISystem.Of(EngineRuntime.RequireCurrent()).CurrentEventSystem?.CurrentSelectedGameObject;
    }

    // Development builds only show these.
    public void AddCash() => PlayerInfoManager.Money += DebugAmount;

    public void AddGems() => PlayerInfoManager.Gems += DebugAmount;
}
