using System.Globalization;
using Engine;
using Engine.Rendering;
using Game.Character;

namespace Game.GlobalComponent;

/// <summary>Pause, resume and screenshots.</summary>
public static class GameplayUtils
{
    const string LogTag = "Gameplay";

    static readonly RuntimeLocal<float> _currentTimeScale = new(1f);
    static readonly RuntimeLocal<TimeScaleHold> _pause = new(() => new TimeScaleHold());
    static readonly RuntimeLocal<int> _screenshotCounter = new(0);
    static readonly Func<DateTime> WallClock = static () => DateTime.Now;
    static readonly RuntimeLocal<Func<DateTime>> _localClock = new(WallClock);

    /// <summary>The local wall clock, only for names that carry the date; tests put a fixed one here.</summary>
    public static Func<DateTime> LocalClock { get => _localClock.Value; set => _localClock.Value = value; }

    public static bool OnPause => Time.TimeScale == 0f;

    /// <summary>Stops game time and mirrors the currencies into their plain preference keys.</summary>
    public static void PauseGame()
    {
        // A slowed moment (onboarding slow motion) carries on after the resume.
        if (Time.TimeScale > 0f) _currentTimeScale.Value = Time.TimeScale;
        // The pause is one hold: pausing twice still needs one resume, and a dialog over it keeps its own.
        if (!_pause.Value.IsHeld) TimeScales.Request(_pause.Value, 0f);
        else Time.TimeScale = 0f;
        Prefs.SetInt(PlayerInfoManager.MoneyPrefsKey, PlayerInfoManager.Money);
        Prefs.SetInt(PlayerInfoManager.GemsPrefsKey, PlayerInfoManager.Gems);
        Prefs.Save();
    }

    public static void ResumeGame()
    {
        SoundManager.GameSoundMuted = false;
        if (_pause.Value.IsHeld) _pause.Value.Release();
        else Time.TimeScale = _currentTimeScale.Value;
    }

    public static void ResumeGame(bool banner)
    {
        SoundManager.GameSoundMuted = false;
        _pause.Value.Release();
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
        string name = FormattableString.Invariant($"screen-{Screen.Width * factor}x{Screen.Height * factor}-{stamp}-{++_screenshotCounter.Value}.png");
        string path = Path.Combine(folder, name);
        ScreenCapture.CaptureScreenshot(path, factor);
        Log.Info(LogTag, $"Screenshot {path}");
        return path;
    }
}
