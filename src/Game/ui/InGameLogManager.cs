using Engine;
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
/// The HUD's message log. So far the entry point its posters call; the message panel, its preset texts and colours
/// come with the HUD, and until then a message shows nothing.
/// </summary>
public class InGameLogManager : Behaviour
{
    static readonly InstanceSlot<InGameLogManager> instance = new();

    public static InGameLogManager Instance
        => instance.ValueOrFound() ?? throw new InvalidOperationException("InGameLogManager is not initialized");

    /// <summary>The log, or none in a scene without one.</summary>
    public static InGameLogManager? InstanceOrNull => instance.ValueOrFound();

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>Queues the preset text of <paramref name="type"/> with <paramref name="text"/> as its argument.</summary>
    public virtual void RegisterNewMessage(MessageType type, string text) { }
}
