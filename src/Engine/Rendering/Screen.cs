namespace Engine.Rendering;

/// <summary>The window as the game sees it; the desktop host writes the size and carries out the requests.</summary>
public sealed class DisplayState
{
    public int Width { get; internal set; } = 1280;
    public int Height { get; internal set; } = 720;
    public bool FullScreen { get; internal set; }

    /// <summary>Set by the game; the host switches when it differs from <see cref="FullScreen"/>.</summary>
    public bool? RequestedFullScreen;

    public readonly Queue<ScreenshotRequest> Screenshots = new();

    /// <summary>Called by a host each frame with the real window.</summary>
    public void SetActual(int width, int height, bool fullScreen)
    {
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        if (RequestedFullScreen == fullScreen) RequestedFullScreen = null;
    }
}

public readonly record struct ScreenshotRequest(string Path, int Scale);

/// <summary>Screen size and mode of the running game.</summary>
public static class Screen
{
    static DisplayState D => RenderWorld.Require().Display;

    public static int Width => D.Width;
    public static int Height => D.Height;

    public static bool FullScreen
    {
        get => D.RequestedFullScreen ?? D.FullScreen;
        set => D.RequestedFullScreen = value;
    }
}

/// <summary>Screenshots of the next drawn frame.</summary>
public static class ScreenCapture
{
    /// <summary>Writes a PNG of the frame being drawn, <paramref name="superSize"/> times the window size (headless: nothing).</summary>
    public static void CaptureScreenshot(string path, int superSize = 1)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A screenshot needs a file path", nameof(path));
        RenderWorld.Require().Display.Screenshots.Enqueue(new ScreenshotRequest(path, Math.Max(1, superSize)));
    }
}

/// <summary>
/// Graphics quality 0..3 (Low, Medium, High, Ultra). Each level changes what frames cost: shadows (none on the two
/// lower levels), how far objects are drawn (a factor on every camera's far distances) and how many particles may
/// live at once.
/// </summary>
public sealed class QualityState
{
    public static readonly string[] Names = ["Low", "Medium", "High", "Ultra"];

    static readonly float[] DrawDistanceScales = [0.5f, 0.7f, 0.85f, 1f];
    static readonly int[] ParticleBudgets = [1000, 2500, 5000, 10000];
    static readonly float[] ShadowDistances = [0f, 0f, 30f, 60f];

    int _level = 2;

    public int Level
    {
        get => _level;
        set => _level = Math.Clamp(value, 0, Names.Length - 1);
    }

    public bool Shadows => ShadowDistance > 0f;
    /// <summary>How far from the camera shadow casters still cast (0: no shadows).</summary>
    public float ShadowDistance => ShadowDistances[_level];
    public float DrawDistanceScale => DrawDistanceScales[_level];
    /// <summary>Particles alive at most across every system; emission stops while the budget is used up.</summary>
    public int ParticleBudget => ParticleBudgets[_level];
    /// <summary>Multisampling and filtering choices for the backend: 0 none, higher is nicer.</summary>
    public int AntiAliasing => _level >= 3 ? 4 : 0;
}

public static class QualitySettings
{
    static QualityState Q => RenderWorld.Require().Quality;

    public static string[] Names => QualityState.Names;
    public static int GetQualityLevel() => Q.Level;
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true) => Q.Level = level;
    public static bool Shadows => Q.Shadows;
    public static float DrawDistanceScale => Q.DrawDistanceScale;
    public static int ParticleBudget => Q.ParticleBudget;

    /// <summary>0 off, 1 every refresh; the desktop host applies it.</summary>
    public static int VSyncCount
    {
        get => EngineRuntime.RequireCurrent().App.VSync ? 1 : 0;
        set => EngineRuntime.RequireCurrent().App.VSync = value > 0;
    }
}

/// <summary>A texture a camera draws into (the minimap); show it in the UI through <see cref="Texture"/>.</summary>
public sealed class RenderTexture : EngineObject
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size");
        Name = name;
        Width = width;
        Height = height;
        Texture = Texture2D.ForRenderTarget(this);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The colour buffer as a texture the painter and the UI can draw.</summary>
    public Texture2D Texture { get; }

    [NonSerialized] public object? GpuHandle;
}
