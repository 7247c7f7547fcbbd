using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One pointer hit: the object whose graphic was hit.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas);

/// <summary>
/// Runs the UI each frame: lays out grids, hands the pointer to the current <see cref="EventSystem"/> at frame start
/// (after input is polled), and draws every canvas through the painter (world-space canvases first, then overlays by
/// sorting order). Headless there is no painter and nothing is drawn.
/// </summary>
public sealed class UISystem : RuntimeSystem
{
    readonly List<Canvas> _canvases = new();
    readonly List<EventSystem> _eventSystems = new();
    readonly List<GridLayoutGroup> _grids = new();

    public override int Order => 100;

    public static UISystem Of(EngineRuntime rt) => rt.GetOrAddSystem<UISystem>();

    /// <summary>The window size in pixels: the painter's when there is one, else what the input state reports.</summary>
    public static Vector2 ScreenSize
    {
        get
        {
            if (Painter.Current is { } p) return p.ScreenSize;
            var rt = EngineRuntime.Current;
            return rt != null ? InputSystem.Of(rt).State.ScreenSize : new Vector2(1280, 720);
        }
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>See <see cref="Canvas.DefaultWorldToScreen"/>.</summary>
    public Func<Vector3, Vector2?>? DefaultWorldToScreen { get; set; }

    public EventSystem? CurrentEventSystem => _eventSystems.Count > 0 ? _eventSystems[^1] : null;

    internal void AddCanvas(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void AddEventSystem(EventSystem e) { _eventSystems.Remove(e); _eventSystems.Add(e); }
    internal void RemoveEventSystem(EventSystem e) => _eventSystems.Remove(e);
    internal void AddGrid(GridLayoutGroup g) { if (!_grids.Contains(g)) _grids.Add(g); }
    internal void RemoveGrid(GridLayoutGroup g) => _grids.Remove(g);

    public override void OnFrameStart()
    {
        SortCanvases();
        LayoutGrids();
        var es = CurrentEventSystem;
        if (es != null && es.IsActiveAndEnabled) es.Process(InputSystem.Of(EngineRuntime.RequireCurrent()).State);
    }

    public override void OnRender()
    {
        var painter = Painter.Current;
        if (painter == null) return;
        SortCanvases();
        LayoutGrids();
        // World-space canvases sit in the scene, under every overlay.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                bool world = c.RenderMode == RenderMode.WorldSpace;
                if ((pass == 0) != world || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
                var rt = c.RectTransform;
                if (!rt.Resolve(out var r, out var o, out var s)) continue;
                var screen = ScreenSize;
                DrawNode(painter, rt, r, o, s, 1f, new Rect(0, 0, screen.X, screen.Y));
            }
        }
    }

    void LayoutGrids()
    {
        for (int i = 0; i < _grids.Count; i++) if (_grids[i].IsActiveAndEnabled) _grids[i].SetLayout();
    }

    void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    static bool Intersect(Rect a, Rect b, out Rect r)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        r = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        return x1 > x0 && y1 > y0;
    }

    void DrawNode(IPainter2D painter, RectTransform rt, Rect local, Vector2 origin, Vector2 scale, float alpha, Rect clip)
    {
        var go = rt.GameObject;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled) alpha *= Mathf.Clamp01(group.Alpha);
        if (alpha <= 0.001f) return;

        var screenRect = RectTransform.ToScreen(local, origin, scale);
        var g = go.GetComponent<Graphic>();
        var mask = go.GetComponent<RectMask2D>();
        bool masking = mask != null && mask.Enabled;
        bool drawOwn = g != null && g.Enabled && !(masking && mask is Mask { ShowMaskGraphic: false });
        if (drawOwn && screenRect.Overlaps(clip))
        {
            float angle = rt.Angle;
            if (angle != 0f) g!.DrawTurned(painter, screenRect, rt.PivotOnScreen(screenRect) - screenRect.Min, angle, scale.Y, alpha);
            else g!.Draw(painter, screenRect, scale.Y, alpha);
        }

        var childClip = clip;
        if (masking)
        {
            if (!Intersect(clip, screenRect, out childClip)) return;
            painter.PushClip(childClip);
        }
        var tr = rt.Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var child = tr.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var crt = child.GameObject.GetComponent<RectTransform>();
            if (crt == null) continue;
            crt.ComputeChild(local, origin, scale, out var cl, out var co, out var cs);
            DrawNode(painter, crt, cl, co, cs, alpha, childClip);
        }
        if (masking) painter.PopClip();
    }

    // Pointer hits

    /// <summary>Every graphic under a screen point that takes the pointer, topmost first.</summary>
    public void RaycastAll(Vector2 point, List<RaycastResult> results)
    {
        results.Clear();
        SortCanvases();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = _canvases.Count - 1; i >= 0; i--)
            {
                var c = _canvases[i];
                bool world = c.RenderMode == RenderMode.WorldSpace;
                if ((pass == 1) != world || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
                var rt = c.RectTransform;
                if (!rt.Resolve(out var r, out var o, out var s)) continue;
                RayNode(c, rt, r, o, s, point, results);
            }
        }
    }

    /// <summary>The topmost object under a screen point that takes the pointer, or null.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        RaycastAll(point, _scratch);
        var hit = _scratch.Count > 0 ? _scratch[0].GameObject : null;
        _scratch.Clear();
        return hit;
    }

    readonly List<RaycastResult> _scratch = new(8);

    static void RayNode(Canvas canvas, RectTransform rt, Rect local, Vector2 origin, Vector2 scale, Vector2 point, List<RaycastResult> results)
    {
        var go = rt.GameObject;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts) return;
        var screenRect = RectTransform.ToScreen(local, origin, scale);
        float angle = rt.Angle;
        bool inside = screenRect.Contains(angle == 0f ? point : RectTransform.Unturn(point, rt.PivotOnScreen(screenRect), angle));
        var mask = go.GetComponent<RectMask2D>();
        if (mask != null && mask.Enabled && !inside) return;

        // Later children draw over earlier ones, children over their parent: visit in reverse drawing order.
        var tr = rt.Transform;
        for (int i = tr.ChildCount - 1; i >= 0; i--)
        {
            var child = tr.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var crt = child.GameObject.GetComponent<RectTransform>();
            if (crt == null) continue;
            crt.ComputeChild(local, origin, scale, out var cl, out var co, out var cs);
            RayNode(canvas, crt, cl, co, cs, point, results);
        }
        if (!inside) return;
        var g = go.GetComponent<Graphic>();
        if (g != null && g.Enabled && g.RaycastTarget) results.Add(new RaycastResult(go, g, canvas));
    }

    /// <summary>
    /// A screen point (pixels, origin top left) in the layout units of <paramref name="canvas"/>'s root rectangle
    /// (the 1920×1080 reference for a scaled canvas), origin at its top left.
    /// </summary>
    public static Vector2 ScreenToCanvas(Canvas canvas, Vector2 screen)
    {
        var rt = canvas.RectTransform;
        if (!rt.Resolve(out var local, out var origin, out var scale)) return screen;
        var p = new Vector2(scale.X != 0 ? (screen.X - origin.X) / scale.X : 0, scale.Y != 0 ? (screen.Y - origin.Y) / scale.Y : 0);
        return p - local.Min;
    }

    /// <summary>Whether every canvas group above the object lets its widgets be used.</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }
}
