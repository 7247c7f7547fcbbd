using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// The quest list: rebuilt each time its panel opens, line 0 when no quest runs and one line per active quest,
/// the marked quest's line with <see cref="markSprite"/>.
/// </summary>
public class QwestPanelManager : Behaviour
{
    public Texture2D? markSprite, defaultSprite;
    public List<QwestUIRecord> Records = new();

    protected override void OnEnable() => OnPanelOpen();

    public void OnPanelOpen()
    {
        var hub = GameEventManager.Instance;
        if (hub == null) return;
        foreach (var record in Records)
        {
            record.GameObject.SetActive(false);
            record.Qwest = null;
        }
        var active = hub.ActiveQwests;
        for (int i = 0; i < active.Count && i + 1 < Records.Count; i++)
        {
            var record = Records[i + 1];
            record.GameObject.SetActive(true);
            record.Qwest = active[i];
            record.SetText(active[i].GetQwestStatus());
        }
        if (Records.Count > 0) Records[0].GameObject.SetActive(active.Count == 0);
        foreach (var record in Records)
            if (record.Qwest != null) record.SetSprite(record.Qwest == hub.MarkedQwest ? markSprite : defaultSprite);
    }
}

/// <summary>One line of the quest list: a tap marks its quest, the cancel button fails it.</summary>
public class QwestUIRecord : Behaviour
{
    [NonSerialized] public Qwest? Qwest;

    public void SetText(string text)
    {
        var label = GetComponentInChildren<Text>(true);
        if (label != null) label.Content = text;
    }

    public void SetSprite(Texture2D? sprite)
    {
        var image = GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }

    public void RecordClick()
    {
        var hub = GameEventManager.Instance;
        if (Qwest == null || hub == null || !hub.TaskSelectionAvailable) return;
        hub.MarkedQwest = Qwest;
        hub.RefreshQwestArrow();
    }

    /// <summary>Fails the line's quest: it goes back on the map and the failure is logged.</summary>
    public void CancelQwest()
    {
        if (Qwest == null) return;
        var quest = Qwest;
        var timer = QwestTimerManager.InstanceOrNull;
        if (timer != null && timer.currentQwest == quest) timer.EndCountdown();
        GameEventManager.Instance?.QwestFailed(quest);
        // The list shows what is active, so it is read again rather than left with a line for a quest that ended.
        GetComponentInParent<QwestPanelManager>()?.OnPanelOpen();
    }
}

/// <summary>The switch that shows or hides the quest arrow.</summary>
public class QwestArrowToggle : Behaviour
{
    public void Toggle(bool isChecked)
    {
        QwestProfile.QwestArrow = isChecked;
        GameEventManager.Instance?.RefreshQwestArrow();
    }
}

/// <summary>The quest viewer singleton; it has no behaviour of its own.</summary>
public class QuestViewer : Behaviour
{
    static readonly InstanceSlot<QuestViewer> instance = new();

    /// <summary>The stored viewer, else the first one found in the scene.</summary>
    public static QuestViewer? Instance => instance.ValueOrFound();

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);
}
