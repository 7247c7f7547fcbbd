using Engine;
using Engine.UI;
using Game.Shop;
using Game.UI;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// The countdown of a timed quest with its HUD text ("MM:SS", rewritten only when the whole second changes). It
/// counts in physics steps, fails the quest at the step after it reaches 0 and offers the time help once per
/// countdown when under 5 s are left.
/// </summary>
public class QwestTimerManager : Behaviour
{
    public const string NotFound = "Qwest Timer Manager not found!";
    public const float HelpBelow = 5f;

    static readonly InstanceSlot<QwestTimerManager> instance = new();

    public Text? TimerText;
    [NonSerialized] public bool countdown;
    [NonSerialized] public float currentTimerValue;
    [NonSerialized] public float maxTimerValue;
    [NonSerialized] public Qwest? currentQwest;
    [NonSerialized] public float displayedMin, displayedSec;
    [NonSerialized] bool timeHelpOffered;

    public static QwestTimerManager Instance => instance.Value ?? throw new InvalidOperationException(NotFound);

    /// <summary>The scene's countdown, or none, for callers that must go on without one.</summary>
    public static QwestTimerManager? InstanceOrNull => instance.Value;

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    public virtual void StartCountdown(float value, Qwest quest)
    {
        currentTimerValue = maxTimerValue = value;
        countdown = true;
        currentQwest = quest;
        timeHelpOffered = false;
        // A new countdown always writes its first value, even one that matches the last pair shown.
        displayedMin = displayedSec = -1f;
        RefreshDisplay();
        TimerText?.GameObject.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        if (!countdown) return;
        if (currentTimerValue <= 0f)
        {
            var quest = currentQwest;
            if (quest != null) GameEventManager.Instance?.QwestFailed(quest);
            EndCountdown();
            return;
        }
        currentTimerValue -= Time.DeltaTime;
        if (currentTimerValue < HelpBelow && !timeHelpOffered && HelpfullAdsManager.Instance is { } help)
        {
            // Once per countdown: asking at every step would stack the offer up fifty times a second.
            timeHelpOffered = true;
            help.OfferAssistance(HelpfullAdsType.Time, null);
        }
        RefreshDisplay();
    }

    void RefreshDisplay()
    {
        float value = MathF.Max(currentTimerValue, 0f);
        float minutes = MathF.Floor(value / 60f);
        float seconds = MathF.Floor(value % 60f);
        if (minutes == displayedMin && seconds == displayedSec) return;
        displayedMin = minutes;
        displayedSec = seconds;
        if (TimerText != null) TimerText.Content = Format(minutes, seconds);
    }

    /// <summary>Minutes and seconds with at least two digits each: 02:05, 125:00.</summary>
    public static string Format(float minutes, float seconds)
        => ((int)minutes).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":" + ((int)seconds).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    public virtual void AddAdditionalTime(float seconds) => currentTimerValue += seconds;

    /// <summary>The time help's reward: a share of the whole countdown, logged in whole seconds.</summary>
    public virtual void AddAdditionalTimeOfProcentMaxTime(float fraction)
    {
        float added = maxTimerValue * fraction;
        currentTimerValue += added;
        InGameLogManager.InstanceOrNull?.RegisterNewMessage(MessageType.AddQuestTime, ((int)added).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public virtual void EndCountdown()
    {
        countdown = false;
        if (TimerText != null) TimerText.Content = "";
        currentTimerValue = 0f;
        currentQwest = null;
        displayedMin = displayedSec = 0f;
        TimerText?.GameObject.SetActive(false);
    }

    public virtual void QwestCanceled(Qwest quest)
    {
        if (quest == currentQwest) EndCountdown();
    }
}
