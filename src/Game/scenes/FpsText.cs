/*
 * Counts frames over unscaled time and renews its text about twice a second, while one runtime
 * system draws the text of the enabled readouts. Enabling a readout adds it to that system's list,
 * creating the system if needed, and disabling takes it out.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Scenes;

/// <summary>An on-screen frames-per-second readout in a corner, smoothed over half a second.</summary>
public sealed class FpsText : Behaviour
{
    public Vector2 Position = new(12, 10);
    public float Size = 20f;
    public Color Color = Color.White;

    [NonSerialized] float _accumulated;
    [NonSerialized] int _frames;
    [NonSerialized] string _text = "FPS --";
    // Each reading's text is made once: a steady frame rate shows the same few strings again and again.
    [NonSerialized] readonly string?[] _readings = new string?[CachedReadings];

    const int CachedReadings = 1000;

    public string Text => _text;

    protected override void OnEnable() => EngineRuntime.RequireCurrent().GetOrAddSystem<FpsTextOverlay>().Items.Add(this);
    /// <summary>
    /// Creates nothing: without a runtime or overlay there is no list to leave.
    /// </summary>
    protected override void OnDisable() => EngineRuntime.Current?.GetSystem<FpsTextOverlay>()?.Items.Remove(this);

    protected override void Update()
    {
        _accumulated += Time.UnscaledDeltaTime;
        _frames++;
        if (_accumulated < 0.5f) return;
        // Divides by the time really passed: 31 frames in 0.51 s give 60.8, shown as 61.
        _text = Reading((int)MathF.Round(_frames / _accumulated));
        _accumulated = 0f;
        _frames = 0;
    }

    string Reading(int fps)
    {
        // As unsigned, a negative value becomes huge, so one test keeps the index within 0 to 999.
        if ((uint)fps >= CachedReadings) return Format(fps);
        return _readings[fps] ??= Format(fps);
    }

    static string Format(int fps) => "FPS " + fps.ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal sealed class FpsTextOverlay : RuntimeSystem
    {
        public readonly List<FpsText> Items = new();

        public override int Order => 900;

        public override void OnRender()
        {
            var p = Painter.Current;
            if (p == null) return;
            foreach (var t in Items)
            {
                // The dark offset copy goes first, so the coloured text lies over it.
                p.DrawText(t._text, t.Position + new Vector2(1, 1), t.Size, new Color(0, 0, 0, 0.6f));
                p.DrawText(t._text, t.Position, t.Size, t.Color);
            }
        }
    }
}
