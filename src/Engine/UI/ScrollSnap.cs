using System.Numerics;

namespace Engine.UI;

public enum SnapAxis { Horizontal, Vertical }

/// <summary>
/// A scroll list that rests with one panel centred: the panels are the children of <see cref="Content"/>, laid out
/// one <see cref="PanelStep"/> apart (the view's width or height by default). A drag moves the list; on release it
/// snaps to the nearest panel, or one further when flicked. Every time it comes to rest at a panel (after a drag,
/// <see cref="GoToPanel"/>, or a removal of the centred panel) it raises <see cref="OnPanelCentered"/> with that
/// panel's index. An optional <see cref="Pagination"/> row holds one toggle per panel. Runs in real time.
/// </summary>
public sealed class ScrollSnap : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? Content;
    public SnapAxis Axis = SnapAxis.Horizontal;

    /// <summary>Distance between panel centres in canvas units; 0 means one view width (or height).</summary>
    public float PanelStep;

    /// <summary>How fast the list settles (per second; higher is snappier).</summary>
    public float SnapSpeed = 12f;

    /// <summary>A release faster than this (canvas units per second) moves on one panel.</summary>
    public float SwipeVelocityThreshold = 600f;

    public bool DragEnabled = true;

    /// <summary>Optional row whose children carry one <see cref="Toggle"/> per panel.</summary>
    public GameObject? Pagination;

    /// <summary>Raised with the panel index whenever the list comes to rest at a panel.</summary>
    public readonly UIEvent<int> OnPanelCentered = new();

    [NonSerialized] float _offset;     // content position along the axis (negative as it scrolls on)
    [NonSerialized] float _target;
    [NonSerialized] bool _moving, _dragging, _notify;
    [NonSerialized] float _dragStartOffset, _pointerStart, _velocity, _prevOffset;
    [NonSerialized] int _dragStartPanel;

    public int NumberOfPanels => Content.IsAlive() ? Content!.Transform.ChildCount : 0;

    /// <summary>The panel nearest the centre now (−1 when the list is empty).</summary>
    public int CenteredPanel => NumberOfPanels == 0 ? -1 : NearestPanel(_offset);

    /// <summary>The panel the list is moving to or resting at (−1 when empty).</summary>
    public int TargetPanel => NumberOfPanels == 0 ? -1 : NearestPanel(_target);

    public bool IsMoving => _moving || _dragging;

    RectTransform View => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
    int AxisIndex => Axis == SnapAxis.Horizontal ? 0 : 1;

    public float Step
    {
        get
        {
            if (PanelStep > 0) return PanelStep;
            var s = View.Size;
            float v = AxisIndex == 0 ? s.X : s.Y;
            return v > 0 ? v : 1f;
        }
    }

    int NearestPanel(float offset)
    {
        int n = NumberOfPanels;
        if (n == 0) return -1;
        return Mathf.Clamp((int)MathF.Round(-offset / Step), 0, n - 1);
    }

    public RectTransform? GetPanel(int index)
        => index >= 0 && index < NumberOfPanels ? Content!.Transform.GetChild(index).GameObject.GetComponent<RectTransform>() : null;

    /// <summary>Scrolls to a panel; it is announced when the list comes to rest there.</summary>
    public void GoToPanel(int index)
    {
        int n = NumberOfPanels;
        if (n == 0 || index < 0 || index >= n) return;
        _target = -index * Step;
        _moving = true;
        _notify = true;
        _dragging = false;
    }

    public void NextPanel() { int c = TargetPanel; if (c >= 0 && c < NumberOfPanels - 1) GoToPanel(c + 1); }
    public void PreviousPanel() { int c = TargetPanel; if (c > 0) GoToPanel(c - 1); }

    /// <summary>Inserts a made panel at a position; the panel in view stays in view.</summary>
    public void Add(GameObject panel, int index)
    {
        if (!Content.IsAlive()) throw new InvalidOperationException("ScrollSnap has no content");
        int n = NumberOfPanels;
        index = Mathf.Clamp(index, 0, n);
        int viewed = n == 0 ? -1 : TargetPanel;
        panel.Transform.SetParent(Content!.Transform, false);
        panel.Transform.SetSiblingIndex(index);
        if (panel.GetComponent<RectTransform>() == null) panel.AddComponent<RectTransform>();
        if (viewed >= 0 && index <= viewed) Shift(-Step);
        Layout();
    }

    /// <summary>Removes and destroys the panel at a position.</summary>
    public void Remove(int index)
    {
        int n = NumberOfPanels;
        if (index < 0 || index >= n) return;
        int viewed = TargetPanel;
        var go = Content!.Transform.GetChild(index).GameObject;
        go.Transform.SetParent(null, false);
        EngineObject.Destroy(go);
        n--;
        if (n == 0) { _offset = _target = 0; _moving = false; Layout(); return; }
        if (index < viewed) { Shift(Step); Layout(); return; }
        Layout();
        if (index == viewed) GoToPanel(Math.Min(viewed, n - 1));
    }

    void Shift(float by)
    {
        _offset += by;
        _target += by;
        _dragStartOffset += by;
    }

    void Layout()
    {
        if (!Content.IsAlive()) return;
        var c = Content!;
        int axis = AxisIndex;
        float step = Step;
        var view = View.Size;
        // Content spans the panels from the view's start edge and slides by the offset.
        c.AnchorMin = axis == 0 ? new Vector2(0, 0) : new Vector2(0, 0);
        c.AnchorMax = axis == 0 ? new Vector2(0, 1) : new Vector2(1, 0);
        c.Pivot = Vector2.Zero;
        int n = NumberOfPanels;
        c.SizeDelta = axis == 0 ? new Vector2(Math.Max(1, n) * step, 0) : new Vector2(0, Math.Max(1, n) * step);
        c.AnchoredPosition = axis == 0 ? new Vector2(_offset + (view.X - step) / 2f, 0) : new Vector2(0, _offset + (view.Y - step) / 2f);
        for (int i = 0; i < n; i++)
        {
            var p = c.Transform.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (p == null) continue;
            p.AnchorMin = p.AnchorMax = axis == 0 ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0);
            p.Pivot = new Vector2(0.5f);
            p.AnchoredPosition = axis == 0 ? new Vector2(i * step + step / 2f, 0) : new Vector2(0, i * step + step / 2f);
        }
    }

    void UpdatePagination(int index)
    {
        if (!Pagination.IsAlive() || index < 0) return;
        var t = Pagination!.Transform;
        if (index >= t.ChildCount) return;
        var toggle = t.GetChild(index).GameObject.GetComponent<Toggle>();
        if (toggle != null && !toggle.IsOn) toggle.IsOn = true;
    }

    protected override void OnEnable() => Layout();

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_dragging)
        {
            if (dt > 0) _velocity = Mathf.Lerp(_velocity, (_offset - _prevOffset) / dt, MathF.Min(1f, dt * 10f));
            _prevOffset = _offset;
        }
        else if (_moving)
        {
            float k = 1f - MathF.Exp(-SnapSpeed * dt);
            _offset += (_target - _offset) * k;
            if (MathF.Abs(_target - _offset) < 0.5f)
            {
                _offset = _target;
                _moving = false;
                int at = CenteredPanel;
                UpdatePagination(at);
                if (_notify) { _notify = false; OnPanelCentered.Invoke(at); }
            }
        }
        Layout();
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!DragEnabled || NumberOfPanels == 0) return;
        _dragging = true;
        _moving = false;
        _dragStartOffset = _offset;
        _dragStartPanel = CenteredPanel;
        _pointerStart = AxisIndex == 0 ? e.Position.X : e.Position.Y;
        _prevOffset = _offset;
        _velocity = 0;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        var s = View.ScreenScale;
        float scale = AxisIndex == 0 ? s.X : s.Y;
        if (scale == 0) scale = 1;
        float p = AxisIndex == 0 ? e.Position.X : e.Position.Y;
        _offset = _dragStartOffset + (p - _pointerStart) / scale;
        float min = -(NumberOfPanels - 1) * Step;
        _offset = Mathf.Clamp(_offset, min - Step * 0.5f, Step * 0.5f);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        _dragging = false;
        int target = NearestPanel(_offset);
        if (target == _dragStartPanel && MathF.Abs(_velocity) > SwipeVelocityThreshold)
            target = Mathf.Clamp(target + (_velocity < 0 ? 1 : -1), 0, NumberOfPanels - 1);
        GoToPanel(target);
    }
}
