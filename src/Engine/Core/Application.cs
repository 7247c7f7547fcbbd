namespace Engine;

/// <summary>What the host knows of the application: focus, pause, quitting, frame rate, folders.</summary>
public sealed class ApplicationState
{
    public bool IsFocused { get; internal set; } = true;
    public bool IsPaused { get; internal set; }
    public bool QuitRequested { get; private set; }
    internal bool QuitNotified;
    public int TargetFrameRate { get; set; } = 60;
    public bool VSync { get; set; }
    public bool RunInBackground { get; set; }

    /// <summary>True in builds made for development (the cheat panel shows only there).</summary>
    public bool IsDevelopmentBuild { get; set; }
#if DEBUG
        = true;
#endif

    /// <summary>The machine's installed memory in megabytes; a test may set another.</summary>
    public int SystemMemorySize { get; set; } = SystemInfo.InstalledMemoryMb();

    public event Action? Quitting;
    public event Action<string>? UrlOpened;

    public void RequestQuit() => QuitRequested = true;
    internal void RaiseQuitting() => Quitting?.Invoke();
    internal void RaiseUrl(string url) => UrlOpened?.Invoke(url);
}

/// <summary>The application as the game sees it.</summary>
public static class Application
{
    static ApplicationState A => EngineRuntime.RequireCurrent().App;

    /// <summary>The game's name, from the host's options.</summary>
    public static string ProductName => Hosting.EngineHost.Current?.Options.ProductName ?? new Hosting.HostOptions().ProductName;

    public static string Version => typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>True in builds made for development (the cheat panel shows only there).</summary>
    public static bool IsDevelopmentBuild { get => A.IsDevelopmentBuild; set => A.IsDevelopmentBuild = value; }

    public static bool IsHeadless => Hosting.EngineHost.Current?.IsHeadless ?? true;

    public static bool IsFocused => A.IsFocused;
    public static bool IsPaused => A.IsPaused;

    public static int TargetFrameRate { get => A.TargetFrameRate; set => A.TargetFrameRate = value; }

    /// <summary>The machine's installed memory in megabytes.</summary>
    public static int SystemMemorySize => A.SystemMemorySize;
    public static bool RunInBackground { get => A.RunInBackground; set => A.RunInBackground = value; }

    /// <summary>The folder for the game's own files: the host's data folder, by default $XDG_DATA_HOME/NAME or ~/.local/share/NAME.</summary>
    public static string PersistentDataPath => Storage.DataFolder.Path;

    public static void Quit() => A.RequestQuit();

    public static event Action? Quitting { add => A.Quitting += value; remove => A.Quitting -= value; }

    /// <summary>Opens a web address in the system browser (logged; the desktop host hands it to xdg-open).</summary>
    public static void OpenUrl(string url)
    {
        Log.Info("Application", $"Open URL {url}");
        A.RaiseUrl(url);
    }
}
