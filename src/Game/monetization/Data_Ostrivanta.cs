using Engine;
using Game.GlobalComponent;

namespace Game.Monetization;

/// <summary>The rewarded-advert dispatcher: the caller sets the advert id, the reward is paid by id.</summary>
public class Data_Ostrivanta : Behaviour
{
    static readonly RuntimeLocal<int> _currentAdId = new(0);
    static readonly RuntimeLocal<int> _sky = new(0);
    static readonly InstanceSlot<Data_Ostrivanta> _instance = new();

    public static int currentAdId { get => _currentAdId.Value; set => _currentAdId.Value = value; }

    /// <summary>The sky chosen in the menu: 0 day, 1 snow, 2 mountain, 3 night.</summary>
    public static int Sky { get => _sky.Value; set => _sky.Value = value; }

    /// <summary>The dispatcher, or none.</summary>
    public static Data_Ostrivanta? instance { get => _instance.Value; set => _instance.Set(value); }

    /// <summary>Pays the reward of the current id; the rewards come with the monetization layer.</summary>
    public void RewardedAdWatched() { }
}
