/*
 * Drives the quality settings of the menu and a short wait that lets a panel appear before slow
 * work. The cycling control reads the level from QualityManager.StoredQuality, writes a new one to
 * Prefs under the shared key, then shows it and hands it to QualityManager.SetQuality. The button
 * goes through QualityManager.ChangeQuality and writes nothing to Prefs. Button and slider
 * subscribe to updateQuality in Awake and must unsubscribe in OnDestroy, or the event would keep
 * calling destroyed objects. The wait is independent of quality: a coroutine runs the callback
 * while a frame timer tells how long the wait lasts.
 */
using Engine;
using Engine.UI;

namespace Game.GlobalComponent;

/// <summary>The menu's quality control: its buttons cycle LOW, MEDIUM, HIGH and ULTRA, and the choice is stored.</summary>
public class QualityValues : Behaviour
{
    public static readonly string[] LevelNames = ["LOW", "MEDIUM", "HIGH", "ULTRA"];

    /// <summary>
    /// When false, choosing a level still stores it and raises updateQuality, but the engine's
    /// quality settings stay as they are.
    /// </summary>
    public bool ApplyNow;
    public Text? text;
    public GameObject? Low, Medium, High, Ultra;
    [NonSerialized] public int currentQuality;

    protected override void OnEnable()
    {
        // Reading again on each enable picks up a level stored elsewhere; the refresh below also
        // ends in SetQuality, so merely showing this control raises updateQuality.
        currentQuality = QualityManager.StoredQuality;
        CheckQualityState();
    }

    public void NextQuality()
    {
        // Wraps upward: 1 becomes 2, 3 becomes 0.
        currentQuality = currentQuality >= 3 ? 0 : currentQuality + 1;
        Prefs.SetInt(QualityManager.QualityKey, currentQuality);
        currentQuality = QualityManager.StoredQuality;
        CheckQualityState();
    }

    public void PreviousQuality()
    {
        // Wraps downward: 2 becomes 1, 0 becomes 3.
        currentQuality = currentQuality <= 0 ? 3 : currentQuality - 1;
        Prefs.SetInt(QualityManager.QualityKey, currentQuality);
        CheckQualityState();
    }

    /// <summary>Shows the current level's name and object.</summary>
    public void CheckQualityState()
    {
        Low?.SetActive(false);
        Medium?.SetActive(false);
        High?.SetActive(false);
        Ultra?.SetActive(false);
        // A stored level outside 0..3 leaves the four objects hidden and the old text in place,
        // and must stop here because it would overrun LevelNames.
        if (currentQuality is < 0 or > 3) return;
        if (text != null) text.Content = LevelNames[currentQuality];
        (currentQuality switch { 0 => Low, 1 => Medium, 2 => High, _ => Ultra })?.SetActive(true);
        QualityManager.SetQuality(currentQuality, ApplyNow);
    }
}

/// <summary>A button that picks one quality level.</summary>
public class QualityButton : Behaviour
{
    public bool ApplyNow;
    public QualityLvls QualityLvl;
    public GameObject? OnStateObject, OffStateObject;

    protected override void Awake() => QualityManager.updateQuality += OnQualityUpdated;

    protected override void OnDestroy() => QualityManager.updateQuality -= OnQualityUpdated;

    void OnQualityUpdated() { }

    public void SetQualityLvl() => QualityManager.ChangeQuality(QualityLvl, ApplyNow);
}

/// <summary>A slider in the quality settings, ranged 100..650.</summary>
public class QualitySlider : Behaviour
{
    public bool ApplyNow;
    public Slider? slider;

    protected override void Awake()
    {
        QualityManager.updateQuality += OnQualityUpdated;
        slider ??= GetComponentInChildren<Slider>();
        if (slider == null) return;
        slider.MinValue = 100f;
        slider.MaxValue = 650f;
    }

    protected override void OnDestroy() => QualityManager.updateQuality -= OnQualityUpdated;

    void OnQualityUpdated() { }
}

/// <summary>Calls back two frames after a wait starts, so a panel shows before the work behind it runs.</summary>
public class WaitingPanelController : Behaviour
{
    static readonly InstanceSlot<WaitingPanelController> _instance = new();

    /// <summary>A frame number; 0 while no wait runs.</summary>
    [NonSerialized] public int timer;

    public static WaitingPanelController? Instance => _instance.ValueOrFound();

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    public void StartWaiting(Action callback)
    {
        // The timer ends separately from the callback: started at frame 100 it holds 110 and is
        // cleared by the first LateUpdate at frame 110 or later, while the callback comes after
        // two ends of frame. The routine starts only if the object is active in the hierarchy.
        timer = Time.FrameCount + 10;
        if (GameObject.ActiveInHierarchy) StartRoutine(Wait(callback));
    }

    System.Collections.IEnumerator Wait(Action callback)
    {
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        callback();
    }

    protected override void LateUpdate() => SwitchWaitingPanel();

    public void SwitchWaitingPanel()
    {
        if (timer != 0 && timer <= Time.FrameCount) timer = 0;
    }
}
