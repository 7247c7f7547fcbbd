using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.UI;
using Game.Vehicle;

namespace Game.Monetization;

/// <summary>The rewarded-advert dispatcher: the caller sets the advert id, the reward is paid by id.</summary>
public class Data_Ostrivanta : Behaviour
{
    static readonly RuntimeLocal<int> _currentAdId = new(0);
    static readonly RuntimeLocal<int> _sky = new(0);
    static readonly InstanceSlot<Data_Ostrivanta> _instance = new();
    static readonly Action PayCurrent = Pay;

    public static int currentAdId { get => _currentAdId.Value; set => _currentAdId.Value = value; }

    /// <summary>The sky chosen in the menu: 0 day, 1 snow, 2 mountain, 3 night.</summary>
    public static int Sky { get => _sky.Value; set => _sky.Value = value; }

    /// <summary>The dispatcher, or none.</summary>
    public static Data_Ostrivanta? instance { get => _instance.Value; set => _instance.Set(value); }

    /// <summary>Sets the id the next earned advert pays and asks for a rewarded advert at the placement.</summary>
    public static void ShowRewarded((int Id, string Placement) offer) => ShowRewarded(offer.Id, offer.Placement);

    public static void ShowRewarded(int id, string placement)
    {
        currentAdId = id;
        MonetizationServices.Ads.ShowRewarded(PayCurrent, placement);
    }

    /// <summary>Pays the reward of the current id.</summary>
    public void RewardedAdWatched() => Pay();

    /// <summary>
    /// Pays the reward of the id current when the advert ends; the rewards of the HUD and the vehicle trial are
    /// here, the others come with their screens. After any reward the HUD's ad break starts its wait again.
    /// </summary>
    static void Pay()
    {
        var hud = UIGame.Instance;
        switch (currentAdId)
        {
            case 2: hud?.GiveDoubleReward(); break;
            case 4: hud?.RefillStamina(); break;
            case 8:
                hud?.RefillHealth();
                Time.TimeScale = 1f;
                break;
            case 9:
                PlayerManager.Instance?.Player?.GetComponent<PlayerInitializer>()?.RefillBullet();
                UIGame.BulletsUIDisActive();
                break;
            case 10: PlayerInteractionsManager.Instance?.VehicleWatchDisable(); break;
            case 14: hud?.MissionCompleteReward(); break;
            case 19: hud?.GiveMultipleReward(); break;
            case 21: hud?.ShowTreasurePanel(); break;
            case 22: hud?.GiveFreeCashReward(); break;
            case 23: hud?.GiveFreeCashRewardShop(); break;
            case 24: hud?.SkipCutScene(); break;
            case 27: hud?.EnterArenaNow(); break;
        }
        var repeating = hud?.repeatingAd;
        if (repeating == null) return;
        repeating.SetActive(false);
        repeating.SetActive(true);
    }
}
