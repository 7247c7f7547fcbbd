using System.Numerics;

namespace Engine.Rendering;

/// <summary>A camera-facing ribbon through a list of points, in world or local space.</summary>
public sealed class LineRenderer : Renderer
{
    readonly List<Vector3> _points = new();

    public bool UseWorldSpace = true;
    public bool Loop;
    public float StartWidth = 1f;
    public float EndWidth = 1f;
    public float WidthMultiplier = 1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    public int PositionCount
    {
        get => _points.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A line cannot have a negative number of points");
            while (_points.Count > value) _points.RemoveAt(_points.Count - 1);
            while (_points.Count < value) _points.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position) => _points[index] = position;
    public Vector3 GetPosition(int index) => _points[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _points.Clear();
        foreach (var p in positions) _points.Add(p);
    }

    /// <summary>A point in world space, whichever space the line keeps its points in.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? _points[index] : Transform.TransformPoint(_points[index]);

    /// <summary>Width at a fraction 0..1 along the line.</summary>
    public float WidthAt(float t) => Mathf.LerpUnclamped(StartWidth, EndWidth, t) * WidthMultiplier;
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public override Bounds Bounds
    {
        get
        {
            if (_points.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(GetWorldPosition(0), Vector3.Zero);
            for (int i = 1; i < _points.Count; i++) b.Encapsulate(GetWorldPosition(i));
            float w = MathF.Max(StartWidth, EndWidth) * WidthMultiplier;
            b.Extents += new Vector3(w * 0.5f);
            return b;
        }
    }
}

/// <summary>A ribbon left behind a moving object: points older than <see cref="Time"/> seconds fade away.</summary>
public sealed class TrailRenderer : Renderer
{
    public struct Point
    {
        public Vector3 Position;
        public float Time;
    }

    readonly List<Point> _points = new();

    /// <summary>Seconds a point lives.</summary>
    public float Time = 5f;
    public float StartWidth = 1f;
    public float EndWidth;
    public float WidthMultiplier = 1f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    public float MinVertexDistance = 0.1f;
    public bool Emitting = true;

    [NonSerialized] float _now;

    /// <summary>Recorded points, oldest first (the object's current position is drawn as the head).</summary>
    public IReadOnlyList<Point> Points => _points;
    public int PositionCount => _points.Count;
    public Vector3 GetPosition(int index) => _points[index].Position;

    /// <summary>Seconds of scaled time of the last recording, for the age of points.</summary>
    public float Now => _now;

    public void Clear() => _points.Clear();

    private protected override void Enabled_() => RenderWorld.Require().Trails.Add(this);
    private protected override void Disabled_() => RenderWorld.Current?.Trails.Remove(this);

    /// <summary>Drops expired points and records the object's position when it moved far enough.</summary>
    internal void Record(float now)
    {
        _now = now;
        int expired = 0;
        while (expired < _points.Count && now - _points[expired].Time > Time) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);
        if (!Emitting) return;
        var p = Transform.Position;
        if (_points.Count > 0 && Vector3.DistanceSquared(_points[^1].Position, p) < MinVertexDistance * MinVertexDistance) return;
        _points.Add(new Point { Position = p, Time = now });
    }

    public float WidthAt(float t) => Mathf.LerpUnclamped(StartWidth, EndWidth, t) * WidthMultiplier;
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            for (int i = 0; i < _points.Count; i++) b.Encapsulate(_points[i].Position);
            b.Extents += new Vector3(MathF.Max(StartWidth, EndWidth) * WidthMultiplier * 0.5f);
            return b;
        }
    }
}

/// <summary>A picture cut from a texture (pixel rectangle), with its pivot (0..1) and pixels per metre.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "Sprite")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        Name = name;
    }

    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f)
        => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, texture.Name);

    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}

/// <summary>Draws a sprite in its object's xy plane (seen from -z), or facing the camera as a billboard.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;
    /// <summary>Always faces the camera that draws it.</summary>
    public bool Billboard;

    public override Bounds Bounds
    {
        get
        {
            var s = Sprite?.Size ?? Vector2.Zero;
            var scale = Transform.LossyScale;
            float r = MathF.Max(s.X * MathF.Abs(scale.X), s.Y * MathF.Abs(scale.Y));
            return new Bounds(Transform.Position, new Vector3(r * 2f));
        }
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text drawn in the world on its object's xy plane (seen from -z).</summary>
public sealed class TextMesh : Renderer
{
    string _text = "";

    public string Text { get => _text; set { value ??= ""; if (_text != value) { _text = value; Version++; } } }
    /// <summary>Pixel size the text is rasterised at.</summary>
    public int FontSize = 32;
    /// <summary>Metres per ten pixels of font size: the line height is FontSize × CharacterSize / 10.</summary>
    public float CharacterSize = 0.1f;
    public TextAnchor Anchor = TextAnchor.MiddleCenter;
    public Color Color = Color.White;
    public bool Bold;
    public bool Billboard;

    /// <summary>Rises when the text changes, so the backend rasterises again.</summary>
    public int Version { get; private set; }

    public float LineHeight => FontSize * CharacterSize / 10f;

    /// <summary>Backend-owned rasterised text.</summary>
    [NonSerialized] public object? GpuHandle;

    /// <summary>The anchor as a pivot (0..1, origin bottom left).</summary>
    public Vector2 Pivot => Anchor switch
    {
        TextAnchor.UpperLeft => new(0, 1),
        TextAnchor.UpperCenter => new(0.5f, 1),
        TextAnchor.UpperRight => new(1, 1),
        TextAnchor.MiddleLeft => new(0, 0.5f),
        TextAnchor.MiddleCenter => new(0.5f, 0.5f),
        TextAnchor.MiddleRight => new(1, 0.5f),
        TextAnchor.LowerLeft => new(0, 0),
        TextAnchor.LowerCenter => new(0.5f, 0),
        _ => new(1, 0),
    };

    public override Bounds Bounds
    {
        get
        {
            float r = LineHeight * MathF.Max(1, _text.Length) * MathF.Abs(Transform.LossyScale.X);
            return new Bounds(Transform.Position, new Vector3(r * 2f));
        }
    }
}

/// <summary>
/// A full-screen pass after its camera draws: the backend runs the post shader registered under
/// <see cref="ShaderName"/> over the camera's image, with the material's float and colour properties as uniforms.
/// </summary>
public sealed class PostEffect : Behaviour
{
    public string ShaderName = "";
    public Material Material = new("PostEffect");
}
