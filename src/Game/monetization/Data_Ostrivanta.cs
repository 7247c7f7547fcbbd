using Engine;

namespace Game.Monetization;

/// <summary>The rewarded-advert dispatcher: the caller sets the advert id, the reward is paid by id.</summary>
public class Data_Ostrivanta : Behaviour
{
    public static int currentAdId;

    /// <summary>The sky chosen in the menu: 0 day, 1 snow, 2 mountain, 3 night.</summary>
    public static int Sky;

    public static Data_Ostrivanta? instance;

    /// <summary>Pays the reward of the current id; the rewards come with the monetization layer.</summary>
    public void RewardedAdWatched() { }
}
