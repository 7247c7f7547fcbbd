using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Monetization;
using Game.Shop;

namespace Game.UI;

/// <summary>The HUD's rewarded-advert offers and the rewards the dispatcher pays back into it.</summary>
public partial class UIGame
{
    public const int FreeCashAmount = 500;
    public const string MoneyEarnedKey = "moneyearned", RewardedMoneyKey = "rewardedmoney";
    public const string MultiplySuffix = "x Reward";
    /// <summary>The treasure's multiplier stops growing once it reaches this.</summary>
    public const int MultiplyLimit = 6;
    public const float SkipDelay = 0.2f;
    public const string OpenWorldSkipEvent = "Cts_Skip", MissionSkipEvent = "heli_cts_skip", FirstMissionSkipEvent = "heli_1_cts_skip", SkipSuffix = "_cts_skip";

    /// <summary>The offers: the id the dispatcher pays and the placement the advert is asked for.</summary>
    public static readonly (int Id, string Placement)
        DoubleRewardAd = (2, "double_reward"), GameCashAd = (1, "gameplay_cash"), GameDiamondAd = (3, "gameplay_diamond"),
        FreeVehicleAd = (6, "shop_items"), VehicleTrialAd = (10, "gameplay_vehicle"), MissionItemAd = (14, "levelcp_items"),
        TreasureOpenAd = (21, "Treasure_open"), TreasureMultiplyAd = (19, "Treasure_2x"), FreeCashAd = (22, "500_GP"),
        FreeCashShopAd = (23, "500_Shop"), SkipCutSceneAd = (24, "skip_cutscene"), EnterArenaAdOffer = (27, "Arena_Enter"),
        CharacterBoxAd = (25, "GT_Ch_Pod");

    // Treasure
    public GameObject? multiplePrizetButton, treasurePanel;
    public Text? prizeText, multiplePrizetText;
    /// <summary>The prizes a treasure box may hold.</summary>
    public int[] prizes = [];
    [NonSerialized] public int currentPrize, currentMultiple;
    [NonSerialized] System.Random? _random;

    /// <summary>The item each finished mission 1 to 9 gives once: a weapon, car or none by index, and the bullets after a weapon (-1 none).</summary>
    public static readonly (ItemsTypes Kind, int Index, int Bullets)[] MissionItems =
    [
        (ItemsTypes.Weapon, 12, 0), (ItemsTypes.Weapon, 14, 0), (ItemsTypes.Weapon, 3, -1), (ItemsTypes.Vehicle, 1, -1),
        (ItemsTypes.Weapon, 5, -1), (ItemsTypes.Vehicle, 6, -1), (ItemsTypes.Weapon, 20, 5), (ItemsTypes.Weapon, 6, -1),
        (ItemsTypes.Vehicle, 4, -1),
    ];

    // Requests

    public void DoubleReward() => Data_Ostrivanta.ShowRewarded(DoubleRewardAd);
    public void GameCashReward() => Data_Ostrivanta.ShowRewarded(GameCashAd);
    public void GameDiamondReward() => Data_Ostrivanta.ShowRewarded(GameDiamondAd);
    public void WatchVideoFreeVehicle() => Data_Ostrivanta.ShowRewarded(FreeVehicleAd);
    /// <summary>Asks for the vehicle-trial advert; its reward gets the hero into the chosen vehicle.</summary>
    public void TryVehicle() => Data_Ostrivanta.ShowRewarded(VehicleTrialAd);
    public void MissionCompleteItem() => Data_Ostrivanta.ShowRewarded(MissionItemAd);
    public void ShowTreasurePanelAd() => Data_Ostrivanta.ShowRewarded(TreasureOpenAd);
    public void GetMultipleReward() => Data_Ostrivanta.ShowRewarded(TreasureMultiplyAd);
    public void GetFreeCashReward() => Data_Ostrivanta.ShowRewarded(FreeCashAd);
    public void GetFreeCashRewardShop() => Data_Ostrivanta.ShowRewarded(FreeCashShopAd);
    public void SkipCutSceneAD() => Data_Ostrivanta.ShowRewarded(SkipCutSceneAd);
    public void EnterArenaAd() => Data_Ostrivanta.ShowRewarded(EnterArenaAdOffer);
    /// <summary>The hero box's offer; the hero panels it opens come with the hero offers.</summary>
    public void ShowCharacterPanelAd() => Data_Ostrivanta.ShowRewarded(CharacterBoxAd);

    // Rewards

    /// <summary>The results screen's money reward once more (in gems when it was paid in gems); the currencies are mirrored either way.</summary>
    public void GiveDoubleReward()
    {
        var results = QwestCompletePanel.Instance;
        int amount = results?.Moneyreward ?? 0;
        if (amount != 0)
        {
            if (results!.reward is { RewardInGems: true }) PlayerInfoManager.Gems += amount;
            else PlayerInfoManager.Money += amount;
            Replay(CashAnimation);
            button2XReward?.SetActive(false);
        }
        Prefs.SetInt(PlayerInfoManager.MoneyPrefsKey, PlayerInfoManager.Money);
        Prefs.SetInt(PlayerInfoManager.GemsPrefsKey, PlayerInfoManager.Gems);
    }

    public void RefillStamina() => player?.StaminaRefill();

    public void RefillHealth() => player?.HealthRefill();

    public void GiveFreeCashReward()
    {
        PayCash(FreeCashAmount);
        Replay(CashAnimation);
    }

    public void GiveFreeCashRewardShop() => PayCash(FreeCashAmount);

    // Money, its plain key, the earned totals and the attribution's balance event.
    static void PayCash(int amount)
    {
        PlayerInfoManager.Money += amount;
        Prefs.SetInt(PlayerInfoManager.MoneyPrefsKey, Prefs.GetInt(PlayerInfoManager.MoneyPrefsKey, 0) + amount);
        Prefs.SetInt(MoneyEarnedKey, Prefs.GetInt(MoneyEarnedKey, 0) + amount);
        Prefs.SetInt(RewardedMoneyKey, Prefs.GetInt(RewardedMoneyKey, 0) + 1);
        AdjustTrackingManager.AssetBalanceEvent();
    }

    static void Replay(GameObject? effect)
    {
        if (effect == null) return;
        effect.SetActive(false);
        effect.SetActive(true);
    }

    /// <summary>The finished mission's item, given once: in the open world the "MissionComplete" count, in career the selected level, else the kept number.</summary>
    public void MissionCompleteReward()
    {
        var preferences = Game.Preferences.Instance;
        int mode = preferences.GameMode;
        if (mode == 0) rewardMissionComplete = Prefs.GetInt("MissionComplete", 0);
        else if (mode == 1) rewardMissionComplete = preferences.GetLevelSelected();
        int n = rewardMissionComplete;
        var shop = ShopManager.Instance;
        if (shop == null || n < 1 || n > MissionItems.Length) return;
        var (kind, index, bullets) = MissionItems[n - 1];
        var item = At(kind == ItemsTypes.Vehicle ? shop.AllCars : shop.AllWeapons, index);
        if (item == null || ShopManager.BoughtAlredy(item)) return;
        shop.Give(item, false);
        if (bullets >= 0 && At(shop.Bullets, bullets) is { } ammo) shop.Give(ammo, false);
    }

    static GameItem? At(List<ShopItem> list, int index) => index >= 0 && index < list.Count ? list[index]?.GameItem : null;

    /// <summary>The treasure box opens: a prize from <see cref="prizes"/>, offered at 2×.</summary>
    public void ShowTreasurePanel()
    {
        openBoxButton?.SetActive(false);
        _random ??= GameRandom.Create();
        currentPrize = prizes.Length > 0 ? prizes[_random.Next(prizes.Length)] : 0;
        prizeText?.Content = Amount(currentPrize);
        currentMultiple = 2;
        ShowMultiple();
        multiplePrizetButton?.SetActive(true);
        treasurePanel?.SetActive(true);
    }

    /// <summary>One multiply advert watched: the shown prize grows to the offered multiple and the next is offered, up to 5×.</summary>
    public void GiveMultipleReward()
    {
        prizeText?.Content = Amount(currentMultiple * currentPrize);
        currentMultiple++;
        ShowMultiple();
        multiplePrizetButton?.SetActive(currentMultiple < MultiplyLimit);
    }

    void ShowMultiple() => multiplePrizetText?.Content = currentMultiple.ToString(CultureInfo.InvariantCulture) + MultiplySuffix;

    static string Amount(int value) => value.ToString("n0", CultureInfo.InvariantCulture);

    /// <summary>Pays the shown amount, the prize times the multiples watched (1× to 5×), and closes the box.</summary>
    public void ClaimTreasure()
    {
        int amount = currentPrize * (currentMultiple - 1);
        PayCash(amount);
        treasurePanel?.SetActive(false);
        currentTreasure?.SetActive(false);
        Replay(CashAnimation);
    }

    /// <summary>The reward of the skip advert: <see cref="SkipNow"/> 0.2 s later, counted in real time while the game is stopped.</summary>
    public void SkipCutScene()
    {
        if (Time.TimeScale > 0f) Invoke(nameof(SkipNow), SkipDelay);
        else StartRoutine(SkipInRealTime());
    }

    IEnumerator SkipInRealTime()
    {
        yield return new WaitForSecondsRealtime(SkipDelay);
        SkipNow();
    }

    /// <summary>Ends the running cut scene: the open world's intro, a mission manager's cut scene, or the objective's own.</summary>
    public void SkipNow()
    {
        var objective = currentLevelObjective;
        if (objective == null)
        {
            var players = PlayerManager.Instance;
            if (players != null)
            {
                foreach (var go in players.CutSceneRequiredItems) go?.SetActive(false);
                players.SetupCutScene(false);
            }
            PlayerManager.SendProgressionEvent(OpenWorldSkipEvent);
            AdjustTrackingManager.LevelStartEvent(Prefs.GetString(PrivacyPolicy.AcceptedKey, PrivacyPolicy.No) == PrivacyPolicy.Yes ? 1 : 0, 1);
            return;
        }
        var mission = currentModesAndLevelsManager;
        if (mission != null && mission.CutScene != null)
        {
            objective.SetPlayerPosition();
            mission.EndCutScene();
            string name = Prefs.GetInt("fight1Done", 0) > Prefs.GetInt("onBoardingMax", 5) ? MissionSkipEvent : FirstMissionSkipEvent;
            PlayerManager.SendProgressionEvent(name);
            currentModesAndLevelsManager = null;
            if (FirebaseRemoteConfiguration.newPlacement) MonetizationServices.Ads.ShowInterstitial(MissionSkipEvent);
            return;
        }
        objective.EndCutScene();
        string missionEvent = (objective.modesAndLevelsManager?.missionName ?? "") + SkipSuffix;
        PlayerManager.SendProgressionEvent(missionEvent);
        if (FirebaseRemoteConfiguration.newPlacement) MonetizationServices.Ads.ShowInterstitial(missionEvent);
    }

    public void EnterArenaNow()
    {
        enterArenaButton?.SetActive(false);
        currentLevelObjective?.SetupMission();
    }
}
