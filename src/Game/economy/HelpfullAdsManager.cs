using Engine;
using Game.GlobalComponent;

namespace Game.Shop;

/// <summary>The kinds of help a rewarded advert can give; the ones asked for so far.</summary>
public enum HelpfullAdsType { Time = 2, Stamina = 3, Ammo = 6 }

/// <summary>
/// Offers a rewarded advert when the hero runs short. The offers, their dialog and their pacing come with the
/// economy; until then nobody is ever asked.
/// </summary>
public class HelpfullAdsManager : Behaviour
{
    /// <summary>The least time in seconds between two offers.</summary>
    public float HelpTimerLength;

    static readonly InstanceSlot<HelpfullAdsManager> _instance = new();

    public static HelpfullAdsManager? Instance => _instance.Value;

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    /// <summary>Offers the help of <paramref name="helpType"/>; <paramref name="helpCallback"/> hears whether it was given.</summary>
    public virtual void OfferAssistance(HelpfullAdsType helpType, Action<bool>? helpCallback) { }
}
