using System.Globalization;
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Something drawn in a UI rectangle that can take the pointer (<see cref="RaycastTarget"/>).</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>Multiplied into <see cref="Color"/>: the tint a button or toggle gives its target graphic.</summary>
    [NonSerialized] public Color TintColor = Color.White;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>The colour drawn: own colour × tint × the canvas groups' alpha.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = Color * TintColor;
        c.A *= alpha;
        return c;
    }

    /// <param name="rect">Screen rectangle in pixels.</param>
    /// <param name="pixelsPerUnit">Pixels per canvas unit (for font sizes).</param>
    /// <param name="alpha">Combined alpha of the canvas groups above.</param>
    internal protected abstract void Draw(IPainter2D painter, Rect rect, float pixelsPerUnit, float alpha);

    /// <summary>Draws turned by <paramref name="degrees"/> about <paramref name="pivot"/> (pixels from the rectangle's top left); unturned unless a graphic can turn.</summary>
    internal protected virtual void DrawTurned(IPainter2D painter, Rect rect, Vector2 pivot, float degrees, float pixelsPerUnit, float alpha)
        => Draw(painter, rect, pixelsPerUnit, alpha);
}


/// <summary>
/// A line (or lines split at '\n') of text. With <see cref="RichText"/> it reads <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c>
/// (also #RRGGBBAA) and <c>&lt;b&gt;…&lt;/b&gt;</c>; unknown tags are shown as written.
/// </summary>
public sealed class Text : Graphic
{
    string _content = "";
    bool _parsed, _parsedRich;
    readonly List<Span> _spans = new();
    double _lastNumber = double.NaN;
    string? _lastFormat;

    public float FontSize = 32f;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool Bold;
    public bool RichText = true;
    public float LineSpacing = 1.15f;

    public Text() { RaycastTarget = false; }

    internal readonly struct Span(string text, Color? color, bool bold, bool lineBreak)
    {
        public readonly string Text = text;
        public readonly Color? Color = color;
        public readonly bool Bold = bold;
        public readonly bool LineBreak = lineBreak;
    }

    /// <summary>The text as written (tags included).</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _content) || value == _content) return;
            _content = value;
            _parsed = false;
            _lastNumber = double.NaN;
        }
    }

    /// <summary>Shows a number formatted in the invariant culture ("0", "F1", "N0", "#,0"...); a repeat costs nothing.</summary>
    public void SetNumber(double value, string format = "0")
    {
        if (value.Equals(_lastNumber) && format == _lastFormat) return;
        Content = value.ToString(format, CultureInfo.InvariantCulture);
        _lastNumber = value;
        _lastFormat = format;
    }

    /// <summary>The text with its tags removed (what a player reads).</summary>
    public string PlainText
    {
        get
        {
            EnsureSpans();
            var sb = new System.Text.StringBuilder();
            foreach (var s in _spans) sb.Append(s.LineBreak ? "\n" : s.Text);
            return sb.ToString();
        }
    }

    internal IReadOnlyList<Span> Spans { get { EnsureSpans(); return _spans; } }

    void EnsureSpans()
    {
        if (_parsed && _parsedRich == RichText) return;
        _spans.Clear();
        _parsed = true;
        _parsedRich = RichText;
        Parse(_content, RichText, _spans);
    }

    static void Parse(string s, bool rich, List<Span> spans)
    {
        var colors = new Stack<Color>();
        int bold = 0;
        var run = new System.Text.StringBuilder();
        void Flush()
        {
            if (run.Length == 0) return;
            spans.Add(new Span(run.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, false));
            run.Clear();
        }
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\n') { Flush(); spans.Add(new Span("", null, false, true)); continue; }
            if (rich && ch == '<')
            {
                int close = s.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = s.AsSpan(i + 1, close - i - 1);
                    if (tag.SequenceEqual("b")) { Flush(); bold++; i = close; continue; }
                    if (tag.SequenceEqual("/b")) { Flush(); if (bold > 0) bold--; i = close; continue; }
                    if (tag.SequenceEqual("/color")) { Flush(); if (colors.Count > 0) colors.Pop(); i = close; continue; }
                    if (tag.StartsWith("color=") && Color.TryParseHtml(tag[6..].Trim('"').ToString(), out var c))
                    {
                        Flush(); colors.Push(c); i = close; continue;
                    }
                }
            }
            run.Append(ch);
        }
        Flush();
    }

    internal protected override void Draw(IPainter2D painter, Rect rect, float pixelsPerUnit, float alpha)
    {
        EnsureSpans();
        if (_spans.Count == 0) return;
        float size = FontSize * pixelsPerUnit;
        if (size < 1f) return;
        var baseColor = DrawColor(alpha);
        float lineH = size * LineSpacing;

        int lines = 1;
        for (int i = 0; i < _spans.Count; i++) if (_spans[i].LineBreak) lines++;
        float blockH = size + (lines - 1) * lineH;
        int row = (int)Alignment / 3, col = (int)Alignment % 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - blockH) / 2f, _ => rect.YMax - blockH };

        int start = 0;
        while (start <= _spans.Count)
        {
            int end = start;
            float width = 0;
            while (end < _spans.Count && !_spans[end].LineBreak)
            {
                width += painter.MeasureText(_spans[end].Text, size, Bold || _spans[end].Bold).X;
                end++;
            }
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - width) / 2f, _ => rect.XMax - width };
            for (int i = start; i < end; i++)
            {
                var sp = _spans[i];
                bool b = Bold || sp.Bold;
                var c = baseColor;
                if (sp.Color is { } sc) c = new Color(sc.R * TintColor.R, sc.G * TintColor.G, sc.B * TintColor.B, sc.A * Color.A * TintColor.A * alpha);
                painter.DrawText(sp.Text, new Vector2(x, y), size, c, b);
                x += painter.MeasureText(sp.Text, size, b).X;
            }
            y += lineH;
            start = end + 1;
        }
    }
}

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: horizontal Left/Right, vertical Bottom/Top, radial Bottom/Right/Top/Left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite (or a plain colour when it has none), optionally filled part-way for bars, timers and dials.</summary>
public sealed class Image : Graphic
{
    public Texture2D? Sprite;

    /// <summary>The part of the texture shown, in 0..1 with (0, 0) at the texture's top left.</summary>
    public Rect UvRect = new(0, 0, 1, 1);

    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public int FillOrigin;
    public bool FillClockwise = true;

    float _fillAmount = 1f;
    public float FillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    /// <summary>Corner rounding 0..1 of a colour-only image.</summary>
    public float Roundness;

    /// <summary>A line around the image, in canvas units (0: none), so a dark shape still reads on a dark screen.</summary>
    public float OutlineWidth;
    public Color OutlineColor = Color.White;

    internal protected override void Draw(IPainter2D painter, Rect rect, float pixelsPerUnit, float alpha)
    {
        var c = DrawColor(alpha);
        if (c.A <= 0.001f)
        {
            DrawOutline(painter, rect, pixelsPerUnit, alpha);
            return;
        }
        var uv = UvRect;
        if (Type == ImageType.Filled)
        {
            float f = _fillAmount;
            if (f <= 0f) return;
            switch (FillMethod)
            {
                case FillMethod.Horizontal:
                    if (FillOrigin == global::Engine.UI.FillOrigin.Right)
                    {
                        rect = new Rect(rect.XMax - rect.Width * f, rect.Y, rect.Width * f, rect.Height);
                        uv = new Rect(uv.XMax - uv.Width * f, uv.Y, uv.Width * f, uv.Height);
                    }
                    else
                    {
                        rect.Width *= f;
                        uv.Width *= f;
                    }
                    break;
                case FillMethod.Vertical:
                    if (FillOrigin == global::Engine.UI.FillOrigin.Top)
                    {
                        rect.Height *= f;
                        uv.Height *= f;
                    }
                    else
                    {
                        rect = new Rect(rect.X, rect.YMax - rect.Height * f, rect.Width, rect.Height * f);
                        uv = new Rect(uv.X, uv.YMax - uv.Height * f, uv.Width, uv.Height * f);
                    }
                    break;
                case FillMethod.Radial360:
                    if (f < 1f)
                    {
                        // Painted as a pie slice in the image colour: the painter cannot cut a texture to a sector.
                        RadialRange(out float a0, out float a1);
                        painter.FillCircleSector(rect.Center, MathF.Min(rect.Width, rect.Height) / 2f, a0, a1, c);
                        return;
                    }
                    break;
            }
        }
        if (Sprite != null) painter.DrawTexture(Sprite, rect, uv, c);
        else if (Roundness > 0f) painter.FillRoundedRect(rect, Roundness, c);
        else painter.FillRect(rect, c);
        DrawOutline(painter, rect, pixelsPerUnit, alpha);
    }

    void DrawOutline(IPainter2D painter, Rect rect, float pixelsPerUnit, float alpha)
    {
        if (OutlineWidth <= 0f) return;
        var c = OutlineColor * TintColor;
        c.A *= alpha;
        if (c.A <= 0.001f) return;
        float thickness = MathF.Max(1f, OutlineWidth * pixelsPerUnit);
        if (Roundness > 0f && Sprite == null) painter.DrawRoundedRectLines(rect, Roundness, thickness, c);
        else painter.DrawRectLines(rect, thickness, c);
    }

    internal protected override void DrawTurned(IPainter2D painter, Rect rect, Vector2 pivot, float degrees, float pixelsPerUnit, float alpha)
    {
        // Fills and rounded corners are drawn upright; a plain sprite or block turns.
        if (Type == ImageType.Filled || (Sprite == null && Roundness > 0f))
        {
            Draw(painter, rect, pixelsPerUnit, alpha);
            return;
        }
        var c = DrawColor(alpha);
        if (c.A <= 0.001f) return;
        painter.DrawTextureRotated(Sprite, rect, UvRect, pivot, degrees, c);
    }

    /// <summary>The filled sector in degrees (0 = up, clockwise), start below end.</summary>
    public void RadialRange(out float startDeg, out float endDeg)
    {
        float origin = FillOrigin switch { 1 => 90f, 2 => 0f, 3 => 270f, _ => 180f };
        float sweep = 360f * _fillAmount;
        if (FillClockwise) { startDeg = origin; endDeg = origin + sweep; }
        else { startDeg = origin - sweep; endDeg = origin; }
    }
}
