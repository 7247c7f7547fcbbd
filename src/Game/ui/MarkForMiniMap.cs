/*
 * Keeps a flat sprite above the map plane for the object it sits on. Init, run from Awake, takes
 * the minimap's measures and makes the icon, and LateUpdate moves and scales it. When an arrow
 * picture is set, a routine started in OnEnable runs UpdateArrow after each frame, and DrawArrow
 * then shows either the icon or the arrow. The drawing flag gates both paths, and in mission mode
 * Init makes nothing.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>
/// Puts its object on the map as a flat icon over the map plane, kept over the object; off the minimap's view the
/// icon gives way to an arrow at the view's edge pointing at it.
/// </summary>
public class MarkForMiniMap : Behaviour
{
    public const int MMLayer = 21;
    public const float MarkVisibleOffset = 13f;
    public const float ScaleCounterReduction = 8f;

    public Sprite? IconImage;
    /// <summary>None: the mark never shows an arrow.</summary>
    public Sprite? ArrowImage;
    public bool RotateArrow = true;
    public bool FullMapArrow = true;
    public float NotFullMapVisibleRange;
    public Color Color = new(1f, 1f, 1f, 1f);
    public float IconScale = 20f;
    public float ArrowScale = 90f;
    /// <summary>How far the icon lies above the others.</summary>
    public float SortLayer;
    [NonSerialized] public GameObject? drawedIcon, drawedArrow;
    [NonSerialized] public SpriteRenderer? drawedIconSprite, drawedArrowSprite;
    /// <summary>
    /// True between ShowIcon and HideIcon; while false the icon is not moved and DrawArrow changes
    /// nothing.
    /// </summary>
    [NonSerialized] public bool drawing;
    [NonSerialized] public float iconY;
    [NonSerialized] public GameObject? target;
    [NonSerialized] public Transform? parent;
    [NonSerialized] public float visibleRange;
    [NonSerialized] public MiniMap? miniMap;
    public bool highLight;

    static bool MissionMode => Preferences.Instance.gameMode == 2;

    protected override void Awake() => Init();

    /// <summary>
    /// Can be called again: DrawIcon keeps an icon that already exists. In mission mode, or with no
    /// minimap, it leaves the mark without an icon, which the other methods allow for.
    /// </summary>
    public void Init()
    {
        if (MissionMode) return;
        miniMap = MiniMap.Instance;
        if (miniMap == null) return;
        parent = miniMap.WorldSpace?.Transform;
        // The arrow's circle lies 13 inside the view's half height: a size of 50 gives 37. It is
        // read here, not each frame.
        visibleRange = miniMap.MiniMapOrthographicSize - MarkVisibleOffset;
        // With the map plane at height 100 and SortLayer 2 the icon lies at 103, so a higher
        // SortLayer covers a lower one.
        iconY = SortLayer + (miniMap.WorldSpace?.Transform.Position.Y ?? 0f) + 1f;
        DrawIcon();
    }

    /// <summary>Makes the icon, once.</summary>
    public virtual void DrawIcon()
    {
        if (drawedIcon != null) return;
        var p = Transform.Position;
        drawedIcon = MakeSprite("MapIcon", new Vector3(p.X, iconY, p.Z), Quaternions.Euler(90f, 0f, 0f), IconScale, IconImage, out drawedIconSprite);
        drawing = true;
    }

    /// <summary>
    /// Builds the object inactive and switches it on last, so its components do not wake before the
    /// sprite, colour and highlight ring are set. Position and rotation are set in world space
    /// after parenting, so the parent's own placement does not shift them.
    /// </summary>
    GameObject MakeSprite(string name, Vector3 at, Quaternion rotation, float scale, Sprite? sprite, out SpriteRenderer renderer)
    {
        var go = new GameObject(name, active: false) { Layer = MMLayer };
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = new Vector3(scale);
        renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = Color;
        if (highLight && miniMap?.m_HighLightPrefab != null)
        {
            var ring = Instantiate(miniMap.m_HighLightPrefab);
            ring.Transform.SetParent(go.Transform, false);
            ring.Transform.LocalScale = Vector3.One;
            ring.m_ControlSpriteRender = renderer;
        }
        go.SetActive(true);
        return go;
    }

    protected override void LateUpdate()
    {
        if (MissionMode || miniMap == null) return;
        if (drawing && drawedIcon != null)
        {
            var p = Transform.Position;
            drawedIcon.Transform.Position = new Vector3(p.X, iconY, p.Z);
        }
        ScaleControll();
    }

    /// <summary>Icons grow with the full map's zoom.</summary>
    public void ScaleControll()
    {
        if (drawedIcon == null || miniMap == null) return;
        // An orthographic size of 160 adds 20, doubling the default scale of 20. Off the full map
        // the extra is 0, which restores the plain size.
        float extra = miniMap.IsFullScreen && miniMap.MiniMapCamera != null ? miniMap.MiniMapCamera.OrthographicSize / ScaleCounterReduction : 0f;
        drawedIcon.Transform.LocalScale = new Vector3(IconScale + extra);
    }

    protected override void OnEnable()
    {
        // The arrow picture is checked at this moment; one assigned later has no effect until the
        // mark is enabled again.
        if (ArrowImage != null) StartRoutine(CheckVisibility());
        ShowIcon();
    }

    protected override void OnDisable()
    {
        HideIcon();
        // Otherwise enabling the mark again would leave two visibility checks running.
        StopAllRoutines();
    }

    protected override void OnDestroy()
    {
        // The icon hangs under the map's world space, not under this object, so it has to be
        // destroyed by hand.
        if (drawedIcon != null) Destroy(drawedIcon);
    }

    public void ShowIcon()
    {
        drawing = true;
        Tint(1f);
    }

    public void HideIcon()
    {
        drawing = false;
        Tint(0f);
    }

    /// <summary>
    /// Hides by transparency and leaves the active flags to DrawArrow, so the choice between icon
    /// and arrow survives a hide. The alpha given replaces the one in Color.
    /// </summary>
    void Tint(float alpha)
    {
        var c = new Color(Color.R, Color.G, Color.B, alpha);
        if (drawedIconSprite != null) drawedIconSprite.Color = c;
        if (drawedArrowSprite != null) drawedArrowSprite.Color = c;
    }

    public void RotateIcon(Vector3 eulerRotation)
    {
        // A caller may turn the icon before Awake has made it. If Init cannot make one either, the
        // call does nothing.
        if (drawedIcon == null) Init();
        // Flat and face up like every icon, turned to the heading (the tip of an unturned picture points north).
        if (drawedIcon != null) drawedIcon.Transform.Rotation = Quaternions.Euler(90f, eulerRotation.Y, 0f);
    }

    /// <summary>
    /// Does nothing here; a derived mark overrides it to react to the tap that MarkButton passes
    /// on.
    /// </summary>
    public virtual void MarckOnClick() { }

    /// <summary>After every rendered frame: the edge arrow while the object is out of the minimap's view.</summary>
    public IEnumerator CheckVisibility()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            UpdateArrow();
        }
    }

    /// <summary>One visibility check: where the edge arrow goes, or that none is wanted.</summary>
    public void UpdateArrow()
    {
        // Read anew on each check, so a change of the minimap's target is followed. Without a
        // living target the icon and arrow stay as they were.
        target = miniMap?.Target;
        if (!target.IsAlive() || miniMap == null) return;
        var t = target!.Transform.Position;
        var m = Transform.Position;
        // Both points are put at the icon height, so a difference in altitude does not count as
        // distance.
        var P = new Vector3(t.X, iconY, t.Z);
        var M = new Vector3(m.X, iconY, m.Z);
        float d2 = Vector3.DistanceSquared(P, M);
        // Squares are compared to spare a root. With FullMapArrow off, a visible range of 37 and
        // NotFullMapVisibleRange 60, the arrow shows between 37 and 60; farther out the check
        // falls back to the icon.
        bool wanted = d2 > visibleRange * visibleRange && !miniMap.IsFullScreen
            && (FullMapArrow || d2 < NotFullMapVisibleRange * NotFullMapVisibleRange);
        if (!wanted)
        {
            DrawArrow(Vector3.Zero, false);
            return;
        }
        var d = M - P;
        float length = d.Length();
        var dir = length < 0.00001f ? Vector3.Zero : d / length;
        // An object 100 east of the target, with a range of 37, gets its arrow 37 east of the
        // target.
        DrawArrow(P + dir * visibleRange, true);
    }

    public void DrawArrow(Vector3 position, bool draw)
    {
        if (!drawing) return;
        // Made on the first check, even one that wants no arrow, and reused from then on.
        if (drawedArrow == null)
        {
            drawedArrow = MakeSprite("ArrowIcon", Transform.Position, Quaternions.Euler(-90f, 0f, 0f), ArrowScale, ArrowImage, out drawedArrowSprite);
        }
        if (draw)
        {
            var at = new Vector3(position.X, iconY, position.Z);
            drawedArrow.Transform.Position = at;
            if (RotateArrow)
            {
                var m = Transform.Position;
                var look = new Vector3(m.X, iconY, m.Z) - at;
                // An arrow lying on its object has nowhere to point, and normalizing a zero vector
                // would give NaN; the last rotation is kept.
                if (look.LengthSquared() > 1e-8f)
                {
                    var e = Quaternions.LookRotation(Vector3.Normalize(look), Vectors.Up).EulerAngles();
                    drawedArrow.Transform.Rotation = Quaternions.Euler(90f, e.Y, e.Z);
                }
            }
        }
        // The two flags are opposites, so the icon and the arrow are never active together.
        drawedArrow.SetActive(draw);
        drawedIcon?.SetActive(!draw);
    }
}

/// <summary>Passes a tap on a map icon to its mark.</summary>
public class MarkButton : Behaviour
{
    public MarkForMiniMap? mark;

    /// <summary>
    /// Ties the button to its mark; until this is called, or the field is set, a tap is ignored.
    /// </summary>
    public void Init(MarkForMiniMap mark) => this.mark = mark;

    public void OnMarkClick() => mark?.MarckOnClick();
}
