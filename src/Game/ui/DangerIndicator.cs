using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>The HUD's warning banner ("You are drowning."): shown with a message until deactivated, its panel pulsing meanwhile.</summary>
public class DangerIndicator : Behaviour
{
    static readonly Game.GlobalComponent.InstanceSlot<DangerIndicator> instance = new();

    public GameObject? Panel;
    public Text? Text;
    /// <summary>Seconds of one fade, up or down.</summary>
    public float Duration = 1f;
    public float MaxAlpha = 1f;
    public float MinAlpha = 0f;
    [NonSerialized] public bool IsActive;
    [NonSerialized] public bool increase = true;
    [NonSerialized] Image? image;
    [NonSerialized] float fadeTo = -1f;
    [NonSerialized] string message = "";

    /// <summary>The stored banner, else the first one found in the scene; none without a HUD.</summary>
    public static DangerIndicator? Instance => instance.ValueOrFound();

    /// <summary>What the banner says (or would say without its text).</summary>
    public string Message => message;

    protected override void Awake()
    {
        if (instance.Value == null) instance.Set(this);
    }

    protected override void OnDestroy() => instance.Clear(this);

    public void Activate(string message)
    {
        if (IsActive) return;
        this.message = message;
        if (Text != null) Text.Content = message;
        Panel?.SetActive(true);
        IsActive = true;
    }

    public void Deactivate()
    {
        if (!IsActive) return;
        Panel?.SetActive(false);
        IsActive = false;
    }

    protected override void Update()
    {
        if (!IsActive) return;
        image ??= Panel != null ? Panel.GetComponent<Image>() : null;
        if (image == null) return;
        var c = image.Color;
        if (c.A >= MaxAlpha && increase) { fadeTo = MinAlpha; increase = false; }
        else if (c.A <= MinAlpha && !increase) { fadeTo = MaxAlpha; increase = true; }
        if (fadeTo < 0f) return;
        float step = Duration > 0f ? MathF.Abs(MaxAlpha - MinAlpha) * Time.DeltaTime / Duration : 1f;
        float a = c.A < fadeTo ? MathF.Min(fadeTo, c.A + step) : MathF.Max(fadeTo, c.A - step);
        image.Color = c with { A = a };
    }
}
