using System.Globalization;
using Engine;
using Engine.Rendering;
using Game.Character;

namespace Game.GlobalComponent;

/// <summary>Pause, resume and screenshots.</summary>
public static class GameplayUtils
{
    const string LogTag = "Gameplay";

    static float _currentTimeScale = 1f;
    static int _screenshotCounter;

    /// <summary>The local wall clock, only for names that carry the date; tests put a fixed one here.</summary>
    public static Func<DateTime> LocalClock { get; set; } = () => DateTime.Now;

    public static bool OnPause => Time.TimeScale == 0f;

    /// <summary>Stops game time and mirrors the currencies into their plain preference keys.</summary>
    public static void PauseGame()
    {
        // A slowed moment (onboarding slow motion) carries on after the resume.
        if (Time.TimeScale > 0f) _currentTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        Prefs.SetInt(PlayerInfoManager.MoneyPrefsKey, PlayerInfoManager.Money);
        Prefs.SetInt(PlayerInfoManager.GemsPrefsKey, PlayerInfoManager.Gems);
        Prefs.Save();
    }

    public static void ResumeGame()
    {
        SoundManager.GameSoundMuted = false;
        Time.TimeScale = _currentTimeScale;
    }

    public static void ResumeGame(bool banner)
    {
        SoundManager.GameSoundMuted = false;
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// Writes "screen-WxH-yyMMdd-HHmmss-N.png" to the data folder at the size times the factor (below 2 counts
    /// as 1). The 24-hour clock and the running number keep every shot apart.
    /// </summary>
    public static string PerformScreenshot(int factor)
    {
        if (factor < 2) factor = 1;
        string folder = Application.PersistentDataPath;
        string stamp = LocalClock().ToString("yyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = FormattableString.Invariant($"screen-{Screen.Width * factor}x{Screen.Height * factor}-{stamp}-{++_screenshotCounter}.png");
        string path = Path.Combine(folder, name);
        ScreenCapture.CaptureScreenshot(path, factor);
        Log.Info(LogTag, $"Screenshot {path}");
        return path;
    }
}

/// <summary>Pose copies down a bone hierarchy.</summary>
public static class Utils
{
    public static void CopyTransforms(Transform reference, Transform subject)
    {
        subject.LocalPosition = reference.LocalPosition;
        subject.LocalRotation = reference.LocalRotation;
        subject.LocalScale = reference.LocalScale;
        for (int i = 0; i < reference.ChildCount; i++)
        {
            var from = reference.GetChild(i);
            Transform? to = i < subject.ChildCount && subject.GetChild(i).Name == from.Name ? subject.GetChild(i) : DirectChild(subject, from.Name);
            if (to != null) CopyTransforms(from, to);
        }
    }

    static Transform? DirectChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == name) return parent.GetChild(i);
        return null;
    }
}

public static class ExtensionMethods
{
    /// <summary>Leaves the object without children at once; they are detached first and destroyed at the end of the frame.</summary>
    public static void DestroyChildrens(this GameObject obj)
    {
        var t = obj.Transform;
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(0);
            child.SetParent(null, true);
            EngineObject.Destroy(child.GameObject);
        }
    }

    public static void DestroyChildrens(this Transform t) => t.GameObject.DestroyChildrens();
}

/// <summary>The search patterns of the regular-expression part of the device benchmark.</summary>
public static class Variants
{
    static readonly string[] Patterns =
    [
        "agggtaaa|tttaccct",
        "[cgt]gggtaaa|tttaccc[acg]",
        "a[act]ggtaaa|tttacc[agt]t",
        "ag[act]gtaaa|tttac[agt]ct",
        "agg[act]taaa|ttta[agt]cct",
        "aggg[acg]aaa|ttt[cgt]ccct",
        "agggt[cgt]aa|tt[acg]accct",
        "agggta[cgt]a|t[acg]taccct",
        "agggtaa[cgt]|[acg]ttaccct",
    ];

    public static string[] variantsCopy => (string[])Patterns.Clone();
}
