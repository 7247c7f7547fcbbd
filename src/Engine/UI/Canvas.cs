using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// The root of a UI tree. On screen it covers the window and scales its units from the reference resolution
/// (1920×1080 by default), blending between matching the width (0) and the height (1) in log space. In world space
/// it floats at its object's position, drawn facing the camera, sized by <see cref="WorldUnitsPerCanvasUnit"/>.
/// </summary>
[DisallowMultipleComponent]
public sealed class Canvas : Behaviour
{
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(1920, 1080);

    /// <summary>0 matches the width, 1 the height, values between blend.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>The scale used with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor = 1f;

    /// <summary>Higher orders draw on top and receive the pointer first (root canvases; a nested one draws with its parent).</summary>
    public int SortingOrder;

    /// <summary>World-space only: metres per canvas unit (0.01 makes a 100-unit bar one metre wide).</summary>
    public float WorldUnitsPerCanvasUnit = 0.01f;

    /// <summary>World-space only: where a world point lands on screen in pixels (null behind the camera).</summary>
    [NonSerialized] public Func<Vector3, Vector2?>? WorldToScreen;

    /// <summary>The provider world-space canvases of the current runtime use when they have none of their own; the main camera when unset.</summary>
    public static Func<Vector3, Vector2?>? DefaultWorldToScreen
    {
        get => EngineRuntime.Current?.GetSystem<UISystem>()?.DefaultWorldToScreen;
        set => UISystem.Of(EngineRuntime.RequireCurrent()).DefaultWorldToScreen = value;
    }

    static readonly Func<Vector3, Vector2?> MainCameraProjection = p =>
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var s = cam.WorldToScreenPoint(p);
        return s.Z > cam.NearClipPlane ? new Vector2(s.X, s.Y) : null;
    };

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponent<RectTransform>() == null;

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor => ScaleFor(UISystem.ScreenSize);

    public float ScaleFor(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / ReferenceResolution.X);
        float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        float m = Mathf.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    protected override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => UISystem.Of(EngineRuntime.RequireCurrent()).AddCanvas(this);
    protected override void OnDisable() => EngineRuntime.Current?.GetSystem<UISystem>()?.RemoveCanvas(this);

    internal bool ResolveRoot(RectTransform rt, out Rect local, out Vector2 origin, out Vector2 scale)
    {
        if (RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            var screen = UISystem.ScreenSize;
            float f = ScaleFor(screen);
            local = new Rect(0, 0, screen.X / f, screen.Y / f);
            origin = Vector2.Zero;
            scale = new Vector2(f);
            return true;
        }

        var project = WorldToScreen ?? DefaultWorldToScreen ?? MainCameraProjection;
        local = default; origin = default; scale = default;
        var p = Transform.Position;
        var at = project(p);
        // Pixels per canvas unit from how long one canvas unit stacked 100 times looks upright at this distance.
        var up = project(p + Vectors.Up * (WorldUnitsPerCanvasUnit * 100f));
        if (at == null || up == null) return false;
        float k = Vector2.Distance(at.Value, up.Value) / 100f;
        var size = rt.SizeDelta;
        var ls = Transform.LocalScale;
        k *= ls.X;
        local = new Rect(-size.X * rt.Pivot.X, -size.Y * rt.Pivot.Y, size.X, size.Y);
        origin = at.Value + rt.AnchoredPosition * k;
        scale = new Vector2(k);
        return true;
    }
}

/// <summary>Fades and gates a UI subtree: alpha multiplies down the tree; either flag off stops it for every child.</summary>
[DisallowMultipleComponent]
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}

/// <summary>Clips drawing and pointer hits of its children to its rectangle.</summary>
public class RectMask2D : Behaviour
{
}

/// <summary>A clipping rectangle that can hide its own graphic (<see cref="ShowMaskGraphic"/>).</summary>
public sealed class Mask : RectMask2D
{
    public bool ShowMaskGraphic = true;
}
