/*
 * Checks the in-game notice log: posted messages wait in a queue, appear one per spacing, and
 * leave when newer ones push them out or their lifetime ends. The constructor builds a fresh
 * engine host, pool, canvas and log for each test, and Dispose shuts the host down. Tests post
 * through RegisterNewMessage, let the host run frames or seconds, then read Queued and Shown. Time
 * passes only while the host is stepped, so the waits below are chosen against Spacing and Life.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Tests.UI;

public class MessageLogTests : IDisposable
{
    /// <summary>
    /// Life is twenty spacings, so five notices can all be shown (about 2.5 s) before any of them
    /// expires.
    /// </summary>
    const float Spacing = 0.5f, Life = 10f;

    readonly HeadlessHost _host = new();
    readonly InGameLogManager _log;
    readonly RectTransform _start;
    readonly GameObject _template;

    public MessageLogTests()
    {
        new GameObject("Pool").AddComponent<PoolManager>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = RectTransform.Create("Log", canvas).Stretch();
        _start = RectTransform.Create("Start", panel).Place(new Vector2(0.5f, 0.3f), new Vector2(0.5f), new Vector2(0, 40), new Vector2(600, 50));
        _template = Templates.Build("Notice", go => go.AddComponent<RectTransform>().GameObject.AddComponent<Text>());
        // The component is added before its fields are set; the single frame at the end runs only
        // once all are in place.
        _log = panel.GameObject.AddComponent<InGameLogManager>();
        _log.TextSample = _template.GetComponent<Text>();
        _log.InGameLogPanel = panel.GameObject;
        _log.StartTextPosition = _start;
        _log.StartedShowTime = Spacing;
        _log.MessageLifeTime = Life;
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    string[] Shown() => _log.Shown.Select(t => t.Content).ToArray();

    [Fact]
    public void FiveNotices_ShowOnePerSpacing_InPostingOrder_AndNeverMoreThanThreeAtTheEndOfAFrame()
    {
        for (int i = 1; i <= 5; i++) _log.RegisterNewMessage(MessageType.Money, i.ToString());
        Assert.Equal(5, _log.Queued.Count);
        Assert.All(_log.Queued, t => Assert.False(t.GameObject.ActiveSelf));

        var order = new List<string>();
        int most = 0;
        _host.Until(() =>
        {
            foreach (var t in _log.Shown)
                if (!order.Contains(t.Content)) order.Add(t.Content);
            most = Math.Max(most, _log.Shown.Count);
            return _log.Queued.Count == 0;
        }, maxFrames: 400);

        Assert.Equal(["1$", "2$", "3$", "4$", "5$"], order);
        Assert.Equal(3, most);
        // The fourth pushed the first out and the fifth the second, each in the frame it came.
        Assert.Equal(["3$", "4$", "5$"], Shown());
        Assert.All(_log.Shown, t => Assert.Equal(_start.AnchoredPosition, t.RectTransform.AnchoredPosition));
    }

    [Fact]
    public void ANotice_LeavesAfterItsLifetime_AndItsCopyServesTheNextPost()
    {
        _log.MessageLifeTime = 1f;
        _log.RegisterNewMessage(MessageType.Gems, "3");
        var first = _log.Queued[0];
        // 0.6 s is past the 0.5 s spacing but short of the 1 s lifetime.
        _host.Seconds(0.6f);
        Assert.Equal(["+3 Gems"], Shown());
        Assert.False(_log.LogFree);

        // Another 1.1 s outlasts the lifetime, whenever within the first wait the notice appeared.
        _host.Seconds(1.1f);
        Assert.Empty(_log.Shown);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.True(_log.LogFree);

        _log.RegisterNewMessage(MessageType.Bullets, "30");
        // The same Text object comes back with new content, so a caller must not hold on to a
        // notice after it has left.
        Assert.Same(first, _log.Queued[0]);
        Assert.Equal("30 ammo", first.Content);
    }

    [Fact]
    public void WhilePausedOrWithTheStartHidden_NoticesWait_ThenShowSpaced()
    {
        var hold = TimeScales.Request(0f);
        _log.RegisterNewMessage(MessageType.QuestItem, "Phone");
        // Four spacings go by on the host, yet nothing is shown while the time scale is 0.
        _host.Seconds(2f);
        Assert.Single(_log.Queued);
        hold.Release();
        _host.Seconds(0.6f);
        Assert.Equal(["Phone"], Shown());

        // Shown notices keep still while paused.
        hold = TimeScales.Request(0f);
        // Eleven seconds would outlast the 10 s lifetime if it ran on unscaled time.
        _host.Seconds(Life + 1f);
        Assert.Equal(["Phone"], Shown());
        hold.Release();

        _start.GameObject.SetActive(false);
        _log.RegisterNewMessage(MessageType.Item, "a");
        _log.RegisterNewMessage(MessageType.Item, "b");
        // Six spacings would be enough for both notices if the start were visible.
        _host.Seconds(3f);
        Assert.Equal(2, _log.Queued.Count);
        _start.GameObject.SetActive(true);
        _host.Frame();
        // The spacing ran out during the wait, so the first goes in the very next frame; the
        // second still has to wait its own 0.5 s.
        Assert.Single(_log.Queued);
        _host.Seconds(Spacing + 0.05f);
        Assert.Empty(_log.Queued);
    }

    [Theory]
    [InlineData(MessageType.QuestFailed, "Steal a car", "'Steal a car' failed!", 1f, 0f, 0f)]
    [InlineData(MessageType.QuestStart, "Taxi", "'Taxi' starting.", 1f, 1f, 0.8f)]
    [InlineData(MessageType.QuestFinished, "Taxi", "'Taxi' complete!", 1f, 1f, 0.8f)]
    [InlineData(MessageType.AddQuestTime, "7", "+7 seconds", 1f, 0.5f, 0.5f)]
    [InlineData(MessageType.NegativeMoney, "-250", "-250$", 1f, 0f, 0f)]
    [InlineData(MessageType.HealthPack, "25", "+25HP", 1f, 0.8f, 0.8f)]
    [InlineData(MessageType.Enegry, "5", "+5 enegry", 1f, 0.5f, 1f)]
    [InlineData(MessageType.Experience, "40", "+40 EXP", 0f, 0.8f, 0f)]
    [InlineData(MessageType.RadioName, "Rock", "Rock", 0f, 0.5f, 1f)]
    public void APost_TakesItsTypesFormatAndColour(MessageType type, string posted, string shown, float r, float g, float b)
    {
        _log.RegisterNewMessage(type, posted);
        var text = _log.Queued[^1];
        Assert.Equal(shown, text.Content);
        Assert.Equal(new Color(r, g, b, 1f), text.Color);
        Assert.Same(_log.InGameLogPanel!.Transform, text.Transform.Parent);
    }

    [Fact]
    public void EveryType_HasAPreset_AndThereIsNoLogBeforeOneIsMade()
    {
        foreach (var type in Enum.GetValues<MessageType>()) Assert.Contains("{0}", _log.FormatOf(type));
        // DestroyImmediate takes effect without a frame, so the lookups below run with no log
        // present.
        EngineObject.DestroyImmediate(_log.GameObject);
        Assert.Null(InGameLogManager.InstanceOrNull);
        Assert.Equal("InGameLogManager is not initialized", Assert.Throws<InvalidOperationException>(() => InGameLogManager.Instance).Message);
    }
}
