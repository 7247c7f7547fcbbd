using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Scenes.QuestUi;

/// <summary>
/// The HUD's message log: notices appear at the upper right, one every 0.6 s, and drift upward so the few on screen
/// stack like lines, fading in their last half second.
/// </summary>
public static class MessageLogHud
{
    public const string NoticeName = "LogNotice";
    public const float StartedShowTime = 0.6f, MessageLifeTime = 3f;
    public const float FontSize = 38f, LineHeight = 50f;

    public static void Register(Catalogue.Builder catalogue) => catalogue.Template(NoticeName, BuildNotice);

    public static InGameLogManager Build(RectTransform game)
    {
        var panel = RectTransform.Create("InGameLog", game).Stretch();
        var start = RectTransform.Create("StartTextPosition", panel).Place(new Vector2(1f, 0f), new Vector2(1f, 0.5f), new Vector2(-40f, 330f), new Vector2(900f, LineHeight));
        var log = panel.GameObject.AddComponent<InGameLogManager>();
        log.TextSample = Templates.Get(NoticeName).GetComponent<Text>();
        log.InGameLogPanel = panel.GameObject;
        log.StartTextPosition = start;
        log.StartedShowTime = StartedShowTime;
        log.MessageLifeTime = MessageLifeTime;
        return log;
    }

    static GameObject BuildNotice()
    {
        var rt = RectTransform.Create(NoticeName, null).Place(new Vector2(1f, 0f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(900f, LineHeight));
        rt.GameObject.SetActive(false);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = FontSize;
        text.Bold = true;
        text.RichText = false;
        text.Alignment = TextAnchor.MiddleRight;
        rt.GameObject.AddComponent<LogNoticeDrift>().Speed = LineHeight / StartedShowTime;
        rt.GameObject.GetComponent<LogNoticeDrift>()!.Life = MessageLifeTime;
        return rt.GameObject;
    }
}

/// <summary>The notice's own animation: it rises from where the log shows it and fades out at the end of its life.</summary>
public class LogNoticeDrift : Behaviour
{
    public float Speed = 80f;
    public float Life = 3f;
    public const float FadeTime = 0.5f;
    [NonSerialized] float age;
    [NonSerialized] float alpha = 1f;

    protected override void OnEnable()
    {
        age = 0f;
        alpha = -1f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        age += dt;
        var rt = GetComponent<RectTransform>()!;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, rt.AnchoredPosition.Y - Speed * dt);
        var text = GetComponent<Text>();
        if (text == null) return;
        // The log sets the colour when it posts; the first frame shown takes its alpha as full.
        if (alpha < 0f) alpha = text.Color.A;
        float left = Life - age;
        var c = text.Color;
        c.A = left < FadeTime ? alpha * Math.Clamp(left / FadeTime, 0f, 1f) : alpha;
        text.Color = c;
    }
}
