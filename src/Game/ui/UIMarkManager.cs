using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tools;
using Game.Vehicle;

namespace Game.GlobalComponent;

/// <summary>One HUD mark: its view, what it follows, the distance it hides within and its offset over the target.</summary>
public sealed class MarkContainer
{
    public UIMarkViewBase? mark;
    public Transform? Target;
    public float MinDistanceView = 3f;
    /// <summary>World offset over the target; z is always 0.</summary>
    public Vector3 offset;

    public MarkContainer() { }

    public MarkContainer(UIMarkViewBase? mark, Transform? target)
    {
        this.mark = mark;
        Target = target;
    }
}

/// <summary>
/// The HUD's target marks: the static quest arrow and groups of dynamic marks. A mark sits over its target while
/// the target projects inside <see cref="m_RectView"/> (viewport units) and in front of the camera; otherwise it is
/// pinned to that rectangle's edge toward the target. Marks hide within their hide distance of the hero and while
/// the dialog window is open.
/// </summary>
public class UIMarkManager : Behaviour
{
    static readonly InstanceSlot<UIMarkManager> instance = new();

    [NonSerialized] public readonly List<MarkContainer?> m_DinamicMarks = new();
    public Camera? m_Camera;
    public MarkContainer m_StaticMark = new();
    public Rect m_RectView = new(0.1f, 0.1f, 0.8f, 0.8f);
    public GameObject? m_DialogWindow;
    [NonSerialized] Vector3 viewportPos;
    public Vector3 CenterViewPort = new(0.5f, 0.5f, 0f);
    public MarkListBase? m_MarksData;
    /// <summary>Where dynamic mark views are made.</summary>
    public Transform? m_MarkParent;
    /// <summary>The template of a dynamic mark's view.</summary>
    public UIMarkViewBase? m_DinamicMarkTemplate;

    public static UIMarkManager Instance => instance.Value ?? throw new InvalidOperationException("UIMarkManager is not initialized");

    public static bool InstanceExist => instance.Value != null;

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>False while the dialog window is open.</summary>
    public bool IsCanViewMark => !(m_DialogWindow.IsAlive() && m_DialogWindow!.ActiveInHierarchy);

    public Transform? TargetStaticMark
    {
        get => m_StaticMark.Target;
        set => m_StaticMark.Target = value;
    }

    public void ActivateStaticMark(bool value)
    {
        var view = m_StaticMark.mark;
        if (view.IsAlive() && view!.GameObject.ActiveSelf != value) view.GameObject.SetActive(value);
    }

    /// <summary>A mark of kind <paramref name="typeMark"/> following <paramref name="target"/> (which may be none for now).</summary>
    public MarkContainer AddDinamicMark(Transform? target, string typeMark)
    {
        var details = m_MarksData?.GetMarkByType(typeMark) ?? throw new InvalidOperationException("The HUD's mark list is not set");
        UIMarkViewBase? view = null;
        if (m_DinamicMarkTemplate != null)
        {
            var copy = Instantiate(m_DinamicMarkTemplate.GameObject);
            copy.Transform.SetParent(m_MarkParent ?? Transform, false);
            copy.SetActive(true);
            view = copy.GetComponent<UIMarkViewBase>();
        }
        var container = new MarkContainer(view, target);
        SetUp(container, details);
        m_DinamicMarks.Add(container);
        return container;
    }

    public void RemoveDinamicMarks(MarkContainer? mark)
    {
        if (mark == null || m_DinamicMarks.Count == 0) return;
        int index = m_DinamicMarks.IndexOf(mark);
        if (index < 0) return;
        mark.Target = null;
        if (mark.mark.IsAlive()) Destroy(mark.mark!.GameObject);
        // The entry leaves the list at the end of the frame's step, so a walk in progress keeps its indices.
        m_DinamicMarks[index] = null;
    }

    static void SetUp(MarkContainer container, MarkDetails details)
    {
        if (container.mark == null) return;
        container.mark.SetIconSprite(details.icon);
        container.mark.IconColor = details.color;
        container.mark.Transform.LocalScale = details.scale;
        container.MinDistanceView = details.hideDistance;
        container.offset = new Vector3(details.offset.X, details.offset.Y, 0f);
    }

    protected override void LateUpdate()
    {
        UpdateStaticMark();
        UpdateDinamicMarks();
        RemoveEmptyEntries();
    }

    void UpdateStaticMark()
    {
        var mark = m_StaticMark;
        if (IsCanViewMark)
        {
            float d = GetDistance(mark);
            if (d >= mark.MinDistanceView || mark.MinDistanceView <= 0f)
            {
                HideMark(mark, false);
                UpdateMarkPosition(mark);
                UpdateMarkDistanceLabel(mark, d);
                return;
            }
        }
        HideMark(mark, true);
    }

    void UpdateDinamicMarks()
    {
        int count = m_DinamicMarks.Count;
        bool canView = IsCanViewMark;
        for (int i = 0; i < count; i++)
        {
            var mark = m_DinamicMarks[i];
            if (mark == null) continue;
            if (canView && mark.Target.IsAlive() && mark.Target!.GameObject.ActiveInHierarchy)
            {
                if (GetDistance(mark) < mark.MinDistanceView && mark.MinDistanceView > 0f) HideMark(mark, true);
                else
                {
                    HideMark(mark, false);
                    UpdateMarkPosition(mark);
                }
            }
            else HideMark(mark, true);
        }
    }

    void RemoveEmptyEntries()
    {
        int kept = 0;
        for (int i = 0; i < m_DinamicMarks.Count; i++)
            if (m_DinamicMarks[i] != null) m_DinamicMarks[kept++] = m_DinamicMarks[i];
        if (kept < m_DinamicMarks.Count) m_DinamicMarks.RemoveRange(kept, m_DinamicMarks.Count - kept);
    }

    public void HideMark(MarkContainer container, bool value)
    {
        if (container.mark.IsAlive()) container.mark!.Hide(value);
    }

    /// <summary>Metres from the hero (else from the middle of the view half a metre ahead) to the target; 0 without one.</summary>
    public float GetDistance(MarkContainer container)
    {
        if (!container.Target.IsAlive()) return 0f;
        return Vector3.Distance(ViewerPosition(), container.Target!.Position);
    }

    /// <summary>The hero's position, or without a hero the middle of the view half a metre ahead of the camera.</summary>
    public Vector3 ViewerPosition()
    {
        var interactions = PlayerInteractionsManager.Instance;
        if (interactions != null) return interactions.GetPlayerPosition();
        var camera = ViewCamera;
        return camera != null ? camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0.5f)) : Vector3.Zero;
    }

    Camera? ViewCamera => m_Camera.IsAlive() ? m_Camera : Camera.Main;

    public void UpdateMarkPosition(MarkContainer container)
    {
        if (!container.Target.IsAlive() || !container.mark.IsAlive()) return;
        var camera = ViewCamera;
        if (camera == null) return;
        var targetPosition = container.Target!.Position;
        viewportPos = camera.WorldToViewportPoint(targetPosition + container.offset);
        if (!(FastMath.PointInRect(viewportPos, m_RectView) && viewportPos.Z >= 0f))
        {
            Vector3 end;
            if (viewportPos.Z < 0f)
            {
                // Behind the camera the projection is mirrored: the mark goes the other way from it.
                var w = camera.WorldToViewportPoint(targetPosition);
                var direction = new Vector3(CenterViewPort.X - w.X, CenterViewPort.Y - w.Y, CenterViewPort.Z);
                end = CenterViewPort + FastMath.SetVectorLength(direction, 20f);
            }
            else end = viewportPos;
            var edge = FastMath.LineIntersectionRect(CenterViewPort, end, m_RectView);
            viewportPos.X = edge.X;
            viewportPos.Y = edge.Y;
        }
        viewportPos.Z = 0f;
        var screen = camera.ViewportToScreenPoint(viewportPos);
        container.mark!.Rect.ScreenPosition = new Vector2(screen.X, screen.Y);
    }

    public void UpdateMarkDistanceLabel(MarkContainer container, float dist)
    {
        if (container.mark is UIMarkView view) view.UpdateDistanceLabel(dist);
    }
}
