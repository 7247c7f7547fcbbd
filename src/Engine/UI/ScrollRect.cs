/*
 * Scrolling here means writing the content's anchored position: drag events, the per-frame glide
 * or spring, and assignments to the normalized position pass through SetContent, which raises the
 * change event. Drag handlers record where the gesture began and move the content, while
 * LateUpdate measures speed during the drag and uses it after release. Limits are found by
 * measuring the view and content rectangles in one shared frame. The grid registers with the UI
 * system while enabled and positions its children. When it sits on a scroll view's content and
 * fits itself, the size it writes feeds those limits.
 */
using System.Numerics;

namespace Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (this object when not set).
/// The content offset is the content's anchored position. Clamped keeps the content covering the view; elastic lets
/// it be dragged past and springs back on release; with inertia it glides on after the release. Real time, so a
/// paused game still scrolls.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public MovementType MovementType = MovementType.Elastic;
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    public float DecelerationRate = 0.135f;
    public readonly UIEvent<Vector2> OnValueChanged = new();

    [NonSerialized] public Vector2 Velocity;
    [NonSerialized] bool _dragging;
    /// <summary>
    /// _pointerStart is in screen pixels, the two content positions are in canvas units, and
    /// _springVelocity carries the spring's speed from one frame to the next.
    /// </summary>
    [NonSerialized] Vector2 _pointerStart, _contentStart, _prevPosition, _springVelocity;

    public bool IsDragging => _dragging;

    /// <summary>
    /// Reading this can add a RectTransform to the object when no viewport is set and none exists.
    /// </summary>
    RectTransform View => Viewport.IsAlive() ? Viewport! : (GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>());

    /// <summary>Scroll position 0..1 per axis from the start (left, top) to the end (right, bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Content.IsAlive()) return Vector2.Zero;
            GetBounds(out var view, out var content);
            return new Vector2(Norm(view.X, content.X, content.Width, view.Width), Norm(view.Y, content.Y, content.Height, view.Height));
        }
        set
        {
            if (!Content.IsAlive()) return;
            GetBounds(out var view, out var content);
            var p = Content!.AnchoredPosition;
            float overX = content.Width - view.Width, overY = content.Height - view.Height;
            // Adds the gap between the wanted and current content edge, so the content's anchors
            // and pivot don't matter. With the view at 0, 600 units of excess and a value of 0.5,
            // the wanted edge is -300; content now at -100 moves by -200. An axis whose content
            // fits is left alone.
            if (overX > 0) p.X += view.X - Mathf.Clamp01(value.X) * overX - content.X;
            if (overY > 0) p.Y += view.Y - Mathf.Clamp01(value.Y) * overY - content.Y;
            SetContent(p);
        }
    }

    static float Norm(float viewMin, float contentMin, float contentSize, float viewSize)
    {
        float over = contentSize - viewSize;
        return over <= 0 ? 0f : Mathf.Clamp01((viewMin - contentMin) / over);
    }

    /// <summary>View and content rectangles in the view's child frame.</summary>
    void GetBounds(out Rect view, out Rect content)
    {
        var v = View;
        v.Resolve(out var vr, out var vo, out var vs);
        Rect cl = default;
        if (Content!.ParentRect == v)
        {
            // Reuses the view's resolved rectangle and mapping, so the result is already in the
            // same frame as vr.
            Content.ComputeChild(vr, vo, vs, out cl, out _, out _);
        }
        else
        {
            // Content under another parent: compare in screen space scaled back to the view's units.
            var sr = Content.ScreenRect;
            cl = new Rect((sr.X - vo.X) / vs.X, (sr.Y - vo.Y) / vs.Y, sr.Width / vs.X, sr.Height / vs.Y);
        }
        view = vr;
        content = cl;
    }

    /// <summary>How far the content must move to sit within the movement limits.</summary>
    Vector2 Overshoot(Vector2 contentPosition)
    {
        // The candidate position is written only to measure it, then restored. This bypasses
        // SetContent, so no change event is raised for a trial position.
        var saved = Content!.AnchoredPosition;
        Content.AnchoredPosition = contentPosition;
        GetBounds(out var view, out var content);
        Content.AnchoredPosition = saved;
        return new Vector2(Horizontal ? AxisOffset(view.X, view.Width, content.X, content.Width) : 0f,
                           Vertical ? AxisOffset(view.Y, view.Height, content.Y, content.Height) : 0f);
    }

    static float AxisOffset(float vMin, float vSize, float cMin, float cSize)
    {
        if (cSize <= vSize) return vMin - cMin; // smaller content rests at the start
        // A positive result moves the content right or down. For a view of 0 to 400 and content
        // from -700 to 300, the end falls short by 100, so the result is 100.
        if (cMin > vMin) return vMin - cMin;
        float cMax = cMin + cSize, vMax = vMin + vSize;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    void SetContent(Vector2 p)
    {
        var c = Content!;
        // A locked axis keeps its current value whatever the caller computed. The equality test
        // below keeps idle frames from raising the event, as LateUpdate calls this even when
        // nothing moves.
        if (!Horizontal) p.X = c.AnchoredPosition.X;
        if (!Vertical) p.Y = c.AnchoredPosition.Y;
        if (p == c.AnchoredPosition) return;
        c.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void StopMovement() { Velocity = Vector2.Zero; _springVelocity = Vector2.Zero; }

    public void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !Content.IsAlive()) return;
        _dragging = true;
        _pointerStart = e.Position;
        _contentStart = Content!.AnchoredPosition;
        _prevPosition = _contentStart;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || !Content.IsAlive()) return;
        var s = View.ScreenScale;
        // Measured from the start of the drag rather than added up per event, so the content stays
        // tied to the pointer after being held at a limit. Pixels become canvas units: 100 pixels
        // at scale 2 is 50 units. A zero scale is replaced by 1 to avoid dividing by zero.
        var delta = (e.Position - _pointerStart) / new Vector2(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y);
        var p = _contentStart + delta;
        if (MovementType == MovementType.Clamped) p += Overshoot(p);
        SetContent(p);
    }

    /// <summary>
    /// Velocity is kept, as LateUpdate starts the glide from it.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => _dragging = false;

    protected override void LateUpdate()
    {
        if (!Content.IsAlive()) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var pos = Content!.AnchoredPosition;
        if (_dragging)
        {
            // Blends towards this frame's speed instead of taking it outright, which evens out
            // jerky pointer input. At 0.02 s the weight is 0.2; from 0.1 s it is 1.
            if (Inertia) Velocity = Vector2.Lerp(Velocity, (pos - _prevPosition) / dt, MathF.Min(1f, dt * 10f));
            _prevPosition = pos;
            return;
        }
        var offset = MovementType == MovementType.Unrestricted ? Vector2.Zero : Overshoot(pos);
        if (offset != Vector2.Zero && MovementType == MovementType.Elastic)
        {
            var target = pos + offset;
            float sx = _springVelocity.X, sy = _springVelocity.Y;
            // Only an axis outside its limits is sprung; on the other, target equals pos, so the
            // snap below merely clears its spring speed. Within half a unit the position lands
            // exactly on the limit, which ends the spring.
            pos.X = offset.X != 0 ? Mathf.SmoothDamp(pos.X, target.X, ref sx, Elasticity, dt) : pos.X;
            pos.Y = offset.Y != 0 ? Mathf.SmoothDamp(pos.Y, target.Y, ref sy, Elasticity, dt) : pos.Y;
            if (MathF.Abs(target.X - pos.X) < 0.5f) { pos.X = target.X; sx = 0; }
            if (MathF.Abs(target.Y - pos.Y) < 0.5f) { pos.Y = target.Y; sy = 0; }
            _springVelocity = new Vector2(sx, sy);
            Velocity = Vector2.Zero;
        }
        else if (Inertia && Velocity != Vector2.Zero)
        {
            // The power of dt makes the decay independent of frame rate: at 0.135, a speed of 1000
            // falls to 135 after one second.
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.LengthSquared() < 1f) Velocity = Vector2.Zero;
            pos += Velocity * dt;
            if (MovementType == MovementType.Clamped)
            {
                // Steps first, then pulls back to the limit, stopping only the axis that hit it so
                // the other can keep gliding.
                var o = Overshoot(pos);
                if (o.X != 0) Velocity.X = 0;
                if (o.Y != 0) Velocity.Y = 0;
                pos += o;
            }
        }
        else if (offset != Vector2.Zero) pos += offset;
        SetContent(pos);
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Lays its active children out in a grid of equal cells from the top left, row by row. With
/// <see cref="FitContent"/> it also sizes itself to the rows (and columns) it holds, for scroll contents.
/// </summary>
public sealed class GridLayoutGroup : Behaviour
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public float PaddingLeft, PaddingRight, PaddingTop, PaddingBottom;
    public GridConstraint Constraint;
    public int ConstraintCount = 2;
    public bool FitContent;

    protected override void OnEnable() => UISystem.Of(EngineRuntime.RequireCurrent()).AddGrid(this);
    protected override void OnDisable() => EngineRuntime.Current?.GetSystem<UISystem>()?.RemoveGrid(this);

    /// <summary>
    /// Counts by the same test SetLayout uses to place children, so the column count matches what
    /// is laid out.
    /// </summary>
    int ActiveChildren()
    {
        int n = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.ActiveSelf && t.GetChild(i).GameObject.GetComponent<RectTransform>() != null) n++;
        return n;
    }

    public int Columns
    {
        get
        {
            int count = ActiveChildren();
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
                // Division rounded up: 7 children in 3 rows give (7 + 2) / 3 = 3 columns.
                case GridConstraint.FixedRowCount: return Math.Max(1, (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
                default:
                    var rt = GameObject.GetComponent<RectTransform>();
                    float w = (rt?.Size.X ?? 0) - PaddingLeft - PaddingRight;
                    // n cells need only n - 1 gaps, so one spacing is added to the width first.
                    // Width 320 with cells of 100 and spacing 10 gives 330 / 110 = 3.
                    return Math.Max(1, (int)MathF.Floor((w + Spacing.X) / (CellSize.X + Spacing.X)));
            }
        }
    }

    /// <summary>Places the children now (the UI system also does it every frame).</summary>
    public void SetLayout()
    {
        var t = Transform;
        int cols = Columns, index = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            var c = go.GetComponent<RectTransform>();
            if (c == null) continue;
            int col = index % cols, row = index / cols;
            // With both anchors at the top-left corner, SizeDelta is the plain cell size and
            // positions count from that corner. The pivot term below makes each cell's corner land
            // on the grid whatever the child's pivot.
            c.AnchorMin = Vector2.Zero;
            c.AnchorMax = Vector2.Zero;
            c.SizeDelta = CellSize;
            c.AnchoredPosition = new Vector2(
                PaddingLeft + col * (CellSize.X + Spacing.X) + CellSize.X * c.Pivot.X,
                PaddingTop + row * (CellSize.Y + Spacing.Y) + CellSize.Y * c.Pivot.Y);
            index++;
        }
        if (!FitContent) return;
        var self = GameObject.GetComponent<RectTransform>();
        if (self == null) return;
        int rows = index == 0 ? 0 : (index + cols - 1) / cols;
        int usedCols = Math.Min(cols, index);
        var size = self.SizeDelta;
        // SizeDelta equals the size only where the anchors meet, so a stretched axis is left to
        // its parent.
        if (self.AnchorMin.Y == self.AnchorMax.Y)
            size.Y = PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        // Flexible is excluded because its column count comes from the width; writing the width
        // back would feed the result into its own input.
        if (self.AnchorMin.X == self.AnchorMax.X && Constraint != GridConstraint.Flexible)
            size.X = PaddingLeft + PaddingRight + usedCols * CellSize.X + Math.Max(0, usedCols - 1) * Spacing.X;
        self.SizeDelta = size;
    }
}
