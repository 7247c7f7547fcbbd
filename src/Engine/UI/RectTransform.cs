using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The 2D layout of a UI object inside its parent's rectangle. UI space runs like the screen: x to the right,
/// y DOWN, so anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right; a positive anchored y
/// moves down. Units are canvas units (the 1920×1080 reference); the canvas scales them to pixels.
/// The object's <see cref="Transform.LocalScale"/> (x, y) scales the rectangle and its children about the pivot;
/// rotation is not used by the UI.
/// </summary>
[DisallowMultipleComponent]
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    /// <summary>Size beyond the distance between the anchors (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Offset of the top-left corner from the min anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the bottom-right corner from the max anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
        }
    }

    /// <summary>Fills the parent, inset by the given margins (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>Anchors at one point of the parent (e.g. (1, 0) top-right) with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot;
        _anchoredPosition = position;
        _sizeDelta = size;
        return this;
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Width and height in own canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (!Resolve(out var r, out _, out _)) return _sizeDelta;
            return r.Size;
        }
    }

    /// <summary>
    /// The turn of this rectangle about its pivot in degrees, counter-clockwise on screen (its local rotation about z).
    /// It turns the rectangle's own graphic and where it takes the pointer; its children are laid out unturned.
    /// </summary>
    public float Angle
    {
        get
        {
            var q = Transform.LocalRotation;
            return q == System.Numerics.Quaternion.Identity ? 0f : q.EulerAngles().Z;
        }
        set => Transform.LocalRotation = Quaternions.Euler(0f, 0f, value);
    }

    /// <summary>Where the pivot of <paramref name="screenRect"/> lies on screen.</summary>
    internal Vector2 PivotOnScreen(Rect screenRect) => new(screenRect.X + screenRect.Width * _pivot.X, screenRect.Y + screenRect.Height * _pivot.Y);

    /// <summary>A screen point turned back by <paramref name="degrees"/> about <paramref name="pivot"/> (y grows downward).</summary>
    internal static Vector2 Unturn(Vector2 point, Vector2 pivot, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        var d = point - pivot;
        // A counter-clockwise turn on a y-down screen is (x c + y s, −x s + y c); its inverse turns the other way.
        return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    /// <summary>The rectangle in the parent's layout frame (canvas units).</summary>
    public Rect LocalRect => Resolve(out var r, out _, out _) ? r : default;

    /// <summary>The rectangle on screen in pixels (empty when a world-space canvas is off screen).</summary>
    public Rect ScreenRect
    {
        get
        {
            if (!Resolve(out var r, out var o, out var s)) return default;
            return ToScreen(r, o, s);
        }
    }

    /// <summary>Pixels per canvas unit of this object's children (canvas scale times every local scale).</summary>
    public Vector2 ScreenScale => Resolve(out _, out var o, out var s) ? s : Vector2.One;

    /// <summary>
    /// The screen point (pixels, origin top left) of this rectangle's pivot; setting it moves the anchored position
    /// so the pivot lands there, whatever the anchors and the canvas scale (a crosshair following a target).
    /// </summary>
    public Vector2 ScreenPosition
    {
        get => Resolve(out var r, out var o, out var s) ? o + s * (r.Min + r.Size * _pivot) : _anchoredPosition;
        set
        {
            if (!Resolve(out var r, out var o, out var s)) return;
            var ls = Transform.LocalScale;
            var current = o + s * (r.Min + r.Size * _pivot);
            // The pivot's screen point moves with the parent's scale only: own scale turns about the pivot.
            float px = ls.X != 0f ? s.X / ls.X : 0f, py = ls.Y != 0f ? s.Y / ls.Y : 0f;
            if (px != 0f) _anchoredPosition.X += (value.X - current.X) / px;
            if (py != 0f) _anchoredPosition.Y += (value.Y - current.Y) / py;
        }
    }

    /// <summary>Converts a screen point to this object's layout frame (the frame of <see cref="LocalRect"/>).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        if (!Resolve(out _, out var o, out var s)) return screen;
        return new Vector2(s.X != 0 ? (screen.X - o.X) / s.X : 0, s.Y != 0 ? (screen.Y - o.Y) / s.Y : 0);
    }

    internal static Rect ToScreen(Rect r, Vector2 origin, Vector2 scale)
        => new(origin.X + r.X * scale.X, origin.Y + r.Y * scale.Y, r.Width * scale.X, r.Height * scale.Y);

    /// <summary>
    /// Finds this rectangle (<paramref name="local"/>) and the mapping of its frame to the screen
    /// (screen = origin + scale × point). False when it is not on screen at all.
    /// </summary>
    internal bool Resolve(out Rect local, out Vector2 origin, out Vector2 scale)
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas) return canvas.ResolveRoot(this, out local, out origin, out scale);

        var parent = ParentRect;
        Rect parentRect;
        Vector2 po, ps;
        if (parent == null)
        {
            parentRect = new Rect(0, 0, UISystem.ScreenSize.X, UISystem.ScreenSize.Y);
            po = Vector2.Zero;
            ps = Vector2.One;
        }
        else if (!parent.Resolve(out parentRect, out po, out ps))
        {
            local = default; origin = default; scale = default;
            return false;
        }
        ComputeChild(parentRect, po, ps, out local, out origin, out scale);
        return true;
    }

    /// <summary>This rectangle from its parent's rectangle and mapping.</summary>
    internal void ComputeChild(in Rect parentRect, Vector2 po, Vector2 ps, out Rect local, out Vector2 origin, out Vector2 scale)
    {
        var pMin = parentRect.Min;
        var pSize = parentRect.Size;
        var aMin = pMin + pSize * _anchorMin;
        var aMax = pMin + pSize * _anchorMax;
        var size = aMax - aMin + _sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var min = pivotPos - size * _pivot;
        local = new Rect(min.X, min.Y, size.X, size.Y);
        var ls = Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        origin = po + ps * (pivotPos - pivotPos * s);
        scale = ps * s;
    }

    /// <summary>Creates a UI object under <paramref name="parent"/> (a canvas or another UI object).</summary>
    public static RectTransform Create(string name, Component? parent)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        if (parent != null) go.Layer = parent.GameObject.Layer;
        return go.AddComponent<RectTransform>();
    }
}
