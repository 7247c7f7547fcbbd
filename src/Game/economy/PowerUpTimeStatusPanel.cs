/*
 * Shows the running power-ups as a row of pooled items, each with its own countdown. The panel
 * compares StuffManager.ActivePowerUps with what it tracks, on enabling and then periodically:
 * ended ones go back to the pool, missing ones are added by FillContent, and the layout is
 * switched on or off. The tracked list and the power-up to status map are changed together and
 * must stay in step. Between checks each item counts down by itself every frame and falls back on
 * the power-up's own remaining time when the two drift apart.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Shop;

/// <summary>The HUD row of running power-ups: one pooled status item each, checked every 2 s.</summary>
public class PowerUpTimeStatusPanel : Behaviour
{
    public const float CheckActualPowerUpPeriod = 2f;

    public RectTransform? ContentContainer;
    public PowerUpTimeStatusItem? StatusItemPrefab;
    public AspectRatioFitter? RatioFitter;
    public GridLayoutGroup? GridLayoutGroup;
    /// <summary>
    /// Added to the number of tracked items to give the row's aspect ratio: 3 items and 0.5 make
    /// 3.5.
    /// </summary>
    public float AdditionalAspectRatio = 0.5f;
    /// <summary>
    /// Zero or less means no limit.
    /// </summary>
    public int MaxShowedItemsCount;
    /// <summary>
    /// Zero or less shows a power-up whatever its time left; with 30, one with 45 left waits and
    /// one with 30 is shown.
    /// </summary>
    public int MinRemainingDurationToShow;

    [NonSerialized] public List<GameItemPowerUp> trackedPowerUps = new();
    [NonSerialized] public Dictionary<GameItemPowerUp, PowerUpTimeStatusItem> powerUpToStatus = new();
    [NonSerialized] SlowUpdateProc? slowUpdateProc;
    [NonSerialized] Image? image;
    [NonSerialized] float lastAspectRatio;
    /// <summary>
    /// Collects the ended power-ups first, because trackedPowerUps cannot be changed while it is
    /// being enumerated. Kept as a field so that a check needs no new list.
    /// </summary>
    [NonSerialized] readonly List<GameItemPowerUp> gone = new();

    protected override void Awake()
    {
        slowUpdateProc = new SlowUpdateProc(CheckActualPowerUp, CheckActualPowerUpPeriod);
        image = GetComponent<Image>();
        lastAspectRatio = RatioFitter?.aspectRatio ?? 0f;
    }

    protected override void OnEnable() => CheckActualPowerUp();

    protected override void FixedUpdate() => slowUpdateProc?.Proceed(Time.DeltaTime);

    public void CheckActualPowerUp()
    {
        var running = StuffManager.ActivePowerUps;
        gone.Clear();
        foreach (var p in trackedPowerUps)
            if (!running.Contains(p)) gone.Add(p);
        foreach (var p in gone)
        {
            if (powerUpToStatus.Remove(p, out var status)) PoolManager.InstanceOrNull?.ReturnToPool(status);
            trackedPowerUps.Remove(p);
        }
        // Ended entries are already gone, so a differing count means that some running power-up is
        // not shown. One held back by the cap or by its time left keeps the counts apart, so each
        // later check tries it again.
        if (running.Count != trackedPowerUps.Count) FillContent();
        bool any = trackedPowerUps.Count > 0;
        if (image != null) image.Enabled = any;
        if (GridLayoutGroup != null) GridLayoutGroup.Enabled = any;
        if (RatioFitter != null) RatioFitter.Enabled = any;
        if (any && RatioFitter != null && AdditionalAspectRatio + trackedPowerUps.Count != lastAspectRatio)
            RatioFitter.aspectRatio = AdditionalAspectRatio + trackedPowerUps.Count;
    }

    public void FillContent()
    {
        var pool = PoolManager.InstanceOrNull;
        if (pool == null || StatusItemPrefab == null) return;
        foreach (var p in StuffManager.ActivePowerUps)
        {
            if (MaxShowedItemsCount > 0 && trackedPowerUps.Count >= MaxShowedItemsCount) return;
            if (trackedPowerUps.Contains(p)) continue;
            if (MinRemainingDurationToShow > 0 && p.RemainingDuration > MinRemainingDurationToShow) continue;
            var status = pool.GetFromPool(StatusItemPrefab);
            status.Transform.SetParent(ContentContainer?.Transform, false);
            status.Transform.LocalScale = System.Numerics.Vector3.One;
            // A pooled item still holds its previous power-up, so Init must replace it and reset
            // the timer.
            status.Init(p);
            trackedPowerUps.Add(p);
            powerUpToStatus[p] = status;
        }
    }
}

/// <summary>One running power-up on the HUD: its icon, the time left and a ring that fills as the time runs out.</summary>
public class PowerUpTimeStatusItem : Behaviour
{
    public const float MaxTimeDiff = 4f;
    public const float DescriptionShowedTime = 3f;

    public Image? ShowedImage;
    public Image? Filler;
    public Text? TimerText;
    public bool ShowDescriptionOnClick;

    [NonSerialized] public GameItemPowerUp? CurrentPowerUp;
    [NonSerialized] public float remainingTime;
    /// <summary>
    /// int.MinValue stands for "nothing written yet"; no real minute or second equals it, so the
    /// next ShowTimer writes the text.
    /// </summary>
    [NonSerialized] public int lastRemMin = int.MinValue;
    [NonSerialized] public int lastRemSec = int.MinValue;

    // Built once: the timer text changes once a second at most and never builds a string per frame.
    static readonly string[] Minutes = Numbered(100, "m", 1);
    /// <summary>
    /// 61 entries, because GetRemainingSeconds can answer 0 to 60 and is used as the index
    /// unchecked.
    /// </summary>
    static readonly string[] Seconds = Numbered(61, "", 2);

    static string[] Numbered(int count, string suffix, int digits)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = i.ToString(digits == 2 ? "00" : "0", CultureInfo.InvariantCulture) + suffix;
        return texts;
    }

    public void Init(GameItemPowerUp displayedPowerUp)
    {
        CurrentPowerUp = displayedPowerUp;
        if (ShowedImage != null) ShowedImage.Sprite = displayedPowerUp.ShopVariables.ItemIcon;
        remainingTime = displayedPowerUp.RemainingDuration;
        lastRemMin = lastRemSec = int.MinValue;
    }

    protected override void Update()
    {
        var p = CurrentPowerUp;
        if (p == null) return;
        remainingTime -= Time.DeltaTime;
        // Small differences are left alone so the countdown runs smoothly. With 100 here and 95 in
        // the power-up the gap of 5 exceeds 4 and the value jumps to 95; with 97 it stays.
        if (MathF.Abs(remainingTime - p.RemainingDuration) > MaxTimeDiff) remainingTime = p.RemainingDuration;
        if (TimerText != null) ShowTimer(TimerText);
        if (Filler != null)
        {
            float x = p.Duration > 0 ? remainingTime / p.Duration : 0f;
            // With 15 of 60 left x is 0.25 and the ring is 0.75 full. Time below zero gives a full
            // ring, and time above the duration an empty one.
            Filler.FillAmount = x < 0f ? 1f : 1f - MathF.Min(x, 1f);
        }
    }

    void ShowTimer(Text text)
    {
        // From 60 up only whole minutes are shown, so 125 gives "2m"; below that only seconds, so
        // 59.5 gives "59".
        int m = GetRemainingMinutes();
        if (m > 0)
        {
            if (m == lastRemMin) return;
            lastRemMin = m;
            // Forgetting the second makes the seconds text be written again once the minutes run
            // out, even if the number is the one last shown.
            lastRemSec = int.MinValue;
            text.Content = m < Minutes.Length ? Minutes[m] : m.ToString(CultureInfo.InvariantCulture) + "m";
            return;
        }
        // Storing 0 or less here lets the minutes text return if the time is raised again.
        lastRemMin = m;
        int s = GetRemainingSeconds();
        if (s == lastRemSec) return;
        lastRemSec = s;
        text.Content = Seconds[s];
    }

    public int GetRemainingMinutes() => (int)MathF.Floor(remainingTime / 60f);

    /// <summary>
    /// The remainder of a negative time is negative, so the clamp shows "00" once the time has run
    /// out.
    /// </summary>
    public int GetRemainingSeconds() => Math.Clamp((int)MathF.Floor(remainingTime % 60f), 0, 60);

    public void ShowDescription()
    {
        if (!ShowDescriptionOnClick || CurrentPowerUp == null) return;
        // Fractions are dropped and negative time counts as 0: 125.9 becomes 125 and reads
        // "02:05".
        int left = Math.Max(0, (int)remainingTime);
        var text = CurrentPowerUp.ShopVariables.Description + " (" + (left / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (left % 60).ToString("00", CultureInfo.InvariantCulture) + ")";
        UIDescriptor.Instance?.ShowInfo(GameObject.GetComponent<RectTransform>(), text, DescriptionShowedTime);
    }
}
