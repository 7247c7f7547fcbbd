using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game.GlobalComponent;

/// <summary>The view of one HUD mark: its rectangle, icon and the alpha of the whole mark.</summary>
public class UIMarkViewBase : Behaviour
{
    [NonSerialized] RectTransform? m_Rect;
    public Image? m_Image;
    public CanvasGroup? m_CanvasGroup;

    public RectTransform Rect => m_Rect ??= GetComponent<RectTransform>()!;

    public void SetIconSprite(Texture2D? sprite)
    {
        if (m_Image != null) m_Image.Sprite = sprite;
    }

    public Color IconColor
    {
        get => m_Image?.Color ?? Color.White;
        set { if (m_Image != null) m_Image.Color = value; }
    }

    /// <summary>Hidden marks stay in place with alpha 0, so showing them again costs nothing.</summary>
    public void Hide(bool value)
    {
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = value ? 0f : 1f;
    }
}

/// <summary>The quest arrow's view: the distance in whole metres and an icon that pulses between two colours.</summary>
public class UIMarkView : UIMarkViewBase
{
    public Text? m_DistanceLabel;
    public Color m_ColorA = Color.White, m_ColorB = Color.White;
    public AnimationCurve? m_Curve;
    [NonSerialized] int lastDistance = int.MinValue;

    public void UpdateDistanceLabel(float dist)
    {
        int d = (int)dist;
        if (d == lastDistance) return;
        lastDistance = d;
        // Written only when the whole number changes, so the string is built at most once a metre.
        if (m_DistanceLabel != null) m_DistanceLabel.Content = d.ToString(System.Globalization.CultureInfo.InvariantCulture) + " M";
    }

    protected override void Update()
    {
        if (m_Curve == null) return;
        float t = Mathf.Clamp01(m_Curve.Evaluate(Time.UnscaledElapsed));
        var a = m_ColorA;
        var b = m_ColorB;
        IconColor = new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
