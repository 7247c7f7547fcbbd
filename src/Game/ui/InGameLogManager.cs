using System.Collections;
using Engine;
using Engine.UI;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>The kinds of message the HUD log shows, each with its own preset text and colour.</summary>
public enum MessageType
{
    Money = 0,
    HealthPack = 1,
    Item = 2,
    Bullets = 3,
    QuestItem = 4,
    QuestStart = 5,
    QuestFinished = 6,
    QuestFailed = 7,
    SitInCar = 8,
    AddQuestTime = 9,
    RadioName = 10,
    Enegry = 11,
    Experience = 12,
    Gems = 13,
    Collect = 14,
    NegativeMoney = 15,
}

/// <summary>
/// The HUD's message log: a post becomes a pooled copy of <see cref="TextSample"/> in the type's preset text and
/// colour, waits in a queue, and is shown at <see cref="StartTextPosition"/> one at a time, at least
/// <see cref="StartedShowTime"/> apart, for <see cref="MessageLifeTime"/> seconds of game time; the oldest goes early
/// when <see cref="MaxMessageCount"/> would be on screen. Paused game time holds the queue and the shown notices.
/// </summary>
public class InGameLogManager : Behaviour
{
    static readonly InstanceSlot<InGameLogManager> instance = new();

    /// <summary>The template of a notice; notices are pooled copies of its object.</summary>
    public Text? TextSample;
    /// <summary>The parent of every notice.</summary>
    public GameObject? InGameLogPanel;
    /// <summary>Where a notice shows; while its object is hidden the queue waits.</summary>
    public RectTransform? StartTextPosition;
    public int MaxMessageCount = 4;
    /// <summary>The least time in seconds between two notices being shown.</summary>
    public float StartedShowTime;
    /// <summary>How long a shown notice stays, in seconds.</summary>
    public float MessageLifeTime;

    [NonSerialized] float lastMessageShowedTime;
    [NonSerialized] readonly List<Text> messageStack = new();
    [NonSerialized] readonly List<Text> showedMessage = new();
    [NonSerialized] readonly Dictionary<Text, Routine> removalRoutines = new();
    [NonSerialized] readonly Dictionary<MessageType, string> messagePresets = new();
    [NonSerialized] readonly Dictionary<MessageType, Color> colorPresets = new();

    public InGameLogManager()
    {
        Preset(MessageType.Money, "{0}$", 0.8f, 1f, 0.8f);
        Preset(MessageType.HealthPack, "+{0}HP", 1f, 0.8f, 0.8f);
        Preset(MessageType.Item, "{0}", 0.7f, 0.4f, 0.7f);
        Preset(MessageType.Bullets, "{0} ammo", 0.8f, 0.8f, 0.8f);
        Preset(MessageType.QuestItem, "{0}", 0.8f, 0.8f, 1f);
        Preset(MessageType.QuestStart, "'{0}' starting.", 1f, 1f, 0.8f);
        Preset(MessageType.QuestFinished, "'{0}' complete!", 1f, 1f, 0.8f);
        Preset(MessageType.QuestFailed, "'{0}' failed!", 1f, 0f, 0f);
        Preset(MessageType.SitInCar, "{0}", 1f, 0.8f, 0.1f);
        Preset(MessageType.AddQuestTime, "+{0} seconds", 1f, 0.5f, 0.5f);
        Preset(MessageType.RadioName, "{0}", 0f, 0.5f, 1f);
        Preset(MessageType.Enegry, "+{0} enegry", 1f, 0.5f, 1f);
        Preset(MessageType.Experience, "+{0} EXP", 0f, 0.8f, 0f);
        Preset(MessageType.Gems, "+{0} Gems", 1f, 1f, 1f);
        Preset(MessageType.Collect, "+{0}", 1f, 1f, 1f);
        Preset(MessageType.NegativeMoney, "{0}$", 1f, 0f, 0f);
    }

    void Preset(MessageType type, string format, float r, float g, float b)
    {
        messagePresets[type] = format;
        colorPresets[type] = new Color(r, g, b, 1f);
    }

    public static InGameLogManager Instance
        => instance.ValueOrFound() ?? throw new InvalidOperationException("InGameLogManager is not initialized");

    /// <summary>The scene's log, or none: posters that must not fail without a HUD use this.</summary>
    public static InGameLogManager? InstanceOrNull => instance.ValueOrFound();

    /// <summary>The spacing has passed since the last notice was shown, so a new one would show at once.</summary>
    public bool LogFree => Time.Elapsed > lastMessageShowedTime + StartedShowTime;

    /// <summary>Notices waiting to be shown, oldest first.</summary>
    public IReadOnlyList<Text> Queued => messageStack;

    /// <summary>Notices on screen, oldest first.</summary>
    public IReadOnlyList<Text> Shown => showedMessage;

    /// <summary>The preset format of a type ("{0}" stands for the posted text).</summary>
    public string FormatOf(MessageType type) => messagePresets[type];

    /// <summary>The preset colour of a type.</summary>
    public Color ColorOf(MessageType type) => colorPresets[type];

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    protected override void OnEnable()
    {
        // Hiding the HUD stops the removal routines; the notices still shown get theirs again.
        for (int i = 0; i < showedMessage.Count; i++)
            if (!removalRoutines.TryGetValue(showedMessage[i], out var r) || !r.IsRunning)
                removalRoutines[showedMessage[i]] = StartRoutine(RemoveAfterLifetime(showedMessage[i]));
    }

    /// <summary>Queues the preset text of <paramref name="messageType"/> with <paramref name="specificString"/> as its argument.</summary>
    public virtual void RegisterNewMessage(MessageType messageType, string specificString)
    {
        var format = messagePresets[messageType];
        var color = colorPresets[messageType];
        // A log without its template (a bare test scene) has nothing to show.
        if (TextSample == null || InGameLogPanel == null) return;

        var text = PoolManager.Instance.GetFromPool(TextSample);
        // A UI rectangle keeps its layout values under the panel rather than its world place.
        text.Transform.SetParent(InGameLogPanel.Transform, false);
        text.Transform.LocalScale = System.Numerics.Vector3.One;
        text.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, specificString);
        text.Color = color;
        text.GameObject.SetActive(false);
        messageStack.Add(text);
    }

    protected override void Update()
    {
        if (StartTextPosition == null || !StartTextPosition.GameObject.ActiveInHierarchy) return;
        float now = Time.Elapsed;
        if (messageStack.Count > 0 && now > lastMessageShowedTime + StartedShowTime) ShowOldest(now);
        if (showedMessage.Count >= MaxMessageCount)
        {
            var oldest = showedMessage[0];
            if (removalRoutines.TryGetValue(oldest, out var routine)) StopRoutine(routine);
            RemoveNow(oldest);
        }
    }

    void ShowOldest(float now)
    {
        var text = messageStack[0];
        messageStack.RemoveAt(0);
        text.RectTransform.AnchoredPosition = StartTextPosition!.AnchoredPosition;
        text.GameObject.SetActive(true);
        showedMessage.Add(text);
        removalRoutines[text] = StartRoutine(RemoveAfterLifetime(text));
        lastMessageShowedTime = now;
    }

    IEnumerator RemoveAfterLifetime(Text text)
    {
        if (!showedMessage.Contains(text)) yield break;
        yield return new WaitForSeconds(MessageLifeTime);
        RemoveNow(text);
    }

    void RemoveNow(Text text)
    {
        showedMessage.Remove(text);
        removalRoutines.Remove(text);
        if (!text.IsAlive()) return;
        var pool = PoolManager.InstanceOrNull;
        if (pool == null || !pool.ReturnToPool(text.GameObject)) Destroy(text.GameObject);
    }
}
