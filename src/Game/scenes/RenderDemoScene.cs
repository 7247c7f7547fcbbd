/*
 * Fills a scene with one sample of each drawing feature, so that a rendering fault can be seen at
 * a glance. Build sets the global light, sky and fog, places the boxes, then calls one helper per
 * feature; the helpers share no state and can be reordered. Minimap is the one with a second
 * stage: its camera draws into a texture, which RenderTextureCorner passes to a runtime system
 * that paints it over the screen each render.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Scenes;

/// <summary>
/// A scene that shows each thing the renderer draws: lit boxes of several colours in fog under a sky, a line, a
/// trail behind a moving ball, a particle burst, a sprite, a 3D text and a top-down camera's render texture in a corner.
/// </summary>
public static class RenderDemoScene
{
    public const string SceneName = "RenderDemo";
    public const int BuildIndex = 90;

    public static void Register(Catalogue.Builder catalogue) => catalogue.Scene(SceneName, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.36f, 0.38f, 0.45f);
        RenderSettings.Skybox = SkyMaterial.Create(new Color(0.22f, 0.42f, 0.78f), new Color(0.78f, 0.83f, 0.9f), new Color(0.35f, 0.33f, 0.3f));
        RenderSettings.Fog = true;
        // Equal to the second sky colour above, so that distant boxes fade into the sky's tint;
        // change the two together.
        RenderSettings.FogColor = new Color(0.78f, 0.83f, 0.9f);
        RenderSettings.FogStartDistance = 15f;
        RenderSettings.FogEndDistance = 90f;

        DemoContent.Sun(Quaternions.Euler(45f, -35f, 0f));
        DemoContent.Ground(new Color(0.45f, 0.52f, 0.4f), 12f);

        var colours = new[]
        {
            new Color(0.85f, 0.2f, 0.2f), new Color(0.2f, 0.55f, 0.9f), new Color(0.95f, 0.8f, 0.2f),
            new Color(0.3f, 0.8f, 0.4f), new Color(0.7f, 0.35f, 0.85f), new Color(0.95f, 0.55f, 0.2f),
        };
        // A near row and rows fading into the fog.
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < colours.Length; i++)
            {
                // Rows stand at z = 4, 18, 32 and 46, with the camera at z = -9, so the later ones
                // lie well past the fog's start at 15. The colour index moves on by one per row:
                // box 5 of row 1 takes (5 + 1) % 6 = 0, the first colour.
                var pos = new Vector3(-10f + i * 4f, 0.75f, 4f + row * 14f);
                DemoContent.Box(pos, new Vector3(1.5f, 1.5f + (i % 3) * 0.6f, 1.5f), colours[(i + row) % colours.Length], 15f * i + 10f * row);
            }
        var glow = DemoContent.Box(new Vector3(6f, 2.8f, 4f), new Vector3(0.6f), new Color(0.2f, 0.2f, 0.2f), 45f);
        // The base colour is a dark grey, so the glow comes mainly from emission. This edits the
        // material itself, so any other renderer using the same one would glow too.
        glow.GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor = new Color(0.9f, 0.3f, 0.9f);

        Line();
        Trail();
        Burst();
        SpriteAndText();
        Minimap();

        DemoContent.MainCamera(new Vector3(0f, 5.5f, -9f), new Vector3(0f, 1.5f, 5f));
        new GameObject("FPS").AddComponent<FpsText>();
    }

    static void Line()
    {
        var go = new GameObject("Line");
        var line = go.AddComponent<LineRenderer>();
        line.StartWidth = 0.25f;
        line.EndWidth = 0.1f;
        line.StartColor = new Color(1f, 0.95f, 0.2f);
        line.EndColor = new Color(1f, 0.3f, 0.1f);
        // The count must match the loop below. The points run from x = -9 to 3 and alternate
        // between y = 3.5 and 4.5, which makes a zigzag.
        line.PositionCount = 7;
        for (int i = 0; i < 7; i++) line.SetPosition(i, new Vector3(-9f + i * 2f, 3.5f + (i % 2 == 0 ? 0f : 1f), 8f));
    }

    static void Trail()
    {
        var ball = Primitives.Create(PrimitiveType.Sphere, "Trail Ball", new Material("Ball") { Color = Color.White, EmissionColor = new Color(0.2f, 0.5f, 0.6f) });
        ball.Transform.LocalScale = new Vector3(0.4f);
        var orbit = ball.AddComponent<DemoOrbit>();
        orbit.Centre = new Vector3(-3f, 1.6f, 1f);
        orbit.Radius = 2.2f;
        orbit.DegreesPerSecond = 150f;
        var trail = ball.AddComponent<TrailRenderer>();
        // At 150 degrees per second, 1.2 seconds of trail cover 180 degrees, half of the ball's
        // circle.
        trail.Time = 1.2f;
        trail.StartWidth = 0.35f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(0.3f, 0.9f, 1f);
        // The same colour as the start with zero alpha, so the tail fades out without changing
        // hue.
        trail.EndColor = new Color(0.3f, 0.9f, 1f, 0f);
    }

    static void Burst()
    {
        var go = new GameObject("Burst");
        go.Transform.Position = new Vector3(3f, 0.5f, 1f);
        // Tips the forward axis up, so the cone sprays into the air; Minimap uses the opposite
        // angle to look down.
        go.Transform.Rotation = Quaternions.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Duration = 1.5f;
        ps.Main.StartLifetime = 1.4f;
        ps.Main.StartSpeed = 4f;
        ps.Main.StartSize = 0.35f;
        ps.Main.StartColor = new Color(1f, 0.7f, 0.25f);
        ps.Main.GravityModifier = 0.5f;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        // With no steady rate, the particles come from the burst of 80 at time 0 alone.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 80));
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 35f;
        ps.Shape.Radius = 0.2f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Start = Color.White;
        ps.ColorOverLifetime.End = new Color(1f, 0.2f, 0.1f, 0f);
    }

    static void SpriteAndText()
    {
        var sprite = new GameObject("Sprite");
        sprite.Transform.Position = new Vector3(7.5f, 2.5f, 2f);
        var sr = sprite.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(StarTexture(64), 32f);
        sr.Billboard = true;

        var text = new GameObject("Title");
        text.Transform.Position = new Vector3(0f, 5f, 10f);
        var tm = text.AddComponent<TextMesh>();
        tm.Text = "HeroCity — Город";
        tm.FontSize = 64;
        tm.CharacterSize = 0.15f;
        tm.Color = new Color(1f, 1f, 1f);
        tm.Bold = true;
    }

    static void Minimap()
    {
        var go = new GameObject("Map Camera");
        go.Transform.Position = new Vector3(0f, 30f, 15f);
        go.Transform.Rotation = Quaternions.Euler(90f, 0f, 0f);
        var cam = go.AddComponent<Camera>();
        // An orthographic view does not shrink with height, so y = 30 merely has to keep the scene
        // between the near and far planes.
        cam.Orthographic = true;
        cam.OrthographicSize = 30f;
        cam.NearClipPlane = 1f;
        cam.FarClipPlane = 200f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.1f, 0.12f, 0.15f);
        // The camera's target is also the corner view's source, so it has to be assigned before
        // the view reads it below.
        cam.TargetTexture = new RenderTexture(256, 256, "Minimap");
        cam.Depth = -10f;
        var view = go.AddComponent<RenderTextureCorner>();
        view.Texture = cam.TargetTexture;
    }

    /// <summary>A soft five-pointed star, made in code.</summary>
    internal static Texture2D StarTexture(int size)
    {
        // The size must be at least 2, because a size of 1 makes c zero and the divisions below
        // yield NaN.
        var tex = new Texture2D(size, size, "Star");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Maps the pixels to -1..1 around the centre, with row 0 at dy = 1, the top.
                float dx = (x - c) / c, dy = (c - y) / c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dx, dy);
                // The angle is measured from straight up, so one of the five tips points upward.
                // The outline swings between radius 0.95 at a tip and 0.15 in a notch.
                float edge = 0.55f + 0.4f * MathF.Cos(a * 5f);
                // Alpha is 0 at the outline and reaches 1 an eighth of the radius inside it, which
                // gives the soft edge.
                float alpha = Mathf.Clamp01((edge - r) * 8f);
                // Blue falls from 0.8 at the centre to 0.2 at radius 1, from pale to deep yellow.
                // It dips below zero in the far corners, where alpha is 0.
                tex.SetPixel(x, y, new Color(1f, 0.85f, 0.2f + 0.6f * (1f - r), alpha));
            }
        tex.Apply();
        return tex;
    }
}

/// <summary>Shows a render texture in a screen corner with a frame (until the UI has its own raw image).</summary>
public sealed class RenderTextureCorner : Behaviour
{
    public RenderTexture? Texture;
    public float Size = 220f;
    public float Margin = 16f;

    /// <summary>
    /// The overlay system is made on first use and shared by the enabled corners.
    /// </summary>
    protected override void OnEnable() => EngineRuntime.RequireCurrent().GetOrAddSystem<Overlay>().Items.Add(this);
    /// <summary>
    /// Uses the lenient lookups, since the runtime or the overlay may already be gone at shutdown.
    /// </summary>
    protected override void OnDisable() => EngineRuntime.Current?.GetSystem<Overlay>()?.Items.Remove(this);

    internal sealed class Overlay : RuntimeSystem
    {
        public readonly List<RenderTextureCorner> Items = new();

        public override int Order => 800;

        public override void OnRender()
        {
            var p = Painter.Current;
            if (p == null) return;
            var screen = p.ScreenSize;
            // Drawing must not enable or disable a corner, as changing Items during this loop
            // throws.
            foreach (var v in Items)
            {
                if (v.Texture == null) continue;
                // On a screen 1280 wide the defaults give x = 1280 - 220 - 16 = 1044 and y = 16.
                var r = new Rect(screen.X - v.Size - v.Margin, v.Margin, v.Size, v.Size);
                // Drawn before the texture and 3 units larger on each side, so that just a border
                // of it stays visible.
                p.FillRect(new Rect(r.X - 3, r.Y - 3, r.Width + 6, r.Height + 6), new Color(0f, 0f, 0f, 0.7f));
                p.DrawTexture(v.Texture.Texture, r, new Rect(0, 0, 1, 1), Color.White);
            }
        }
    }
}
