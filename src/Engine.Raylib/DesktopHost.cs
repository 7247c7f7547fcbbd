using System.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>How the desktop window starts.</summary>
public sealed class DesktopOptions
{
    public int Width = 1280;
    public int Height = 720;
    /// <summary>The window's title; null for the product's name.</summary>
    public string? Title;
    /// <summary>Quit after this many frames (0 = run until closed).</summary>
    public int Frames;
    /// <summary>Write a PNG of the last frame here.</summary>
    public string? ScreenshotPath;
    /// <summary>Collect frame-time statistics.</summary>
    public bool Bench;
    /// <summary>Start with the frame cap off whatever the game asks (benchmarks).</summary>
    public bool Uncapped;
    public bool HiddenWindow;
}

/// <summary>
/// The desktop host on raylib: a resizable window, the renderer, the painter and the frame loop, on the host base
/// that opens the data folder, preferences, log and crash reporter before the window. It switches full screen when
/// the game asks (the game's key table binds the key); Escape never quits (it is the game's back key). Losing focus
/// pauses the game unless it runs in the background; closing the window (or a quit signal) tells the game it quits,
/// then the loop ends.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    readonly DesktopOptions _options;
    readonly List<Func<EngineRuntime, RuntimeSystem>> _factories = new();
    RaylibRenderer? _renderer;
    RaylibPainter? _painter;
    Fonts? _fonts;
    bool _open;
    bool _focused = true;

    public FrameTimings? Timings { get; private set; }
    public RaylibRenderer? Renderer => _renderer;

    public DesktopHost(DesktopOptions? options = null, HostOptions? hostOptions = null)
        : base(hostOptions ?? new HostOptions(), rethrow: false)
    {
        _options = options ?? new DesktopOptions();
    }

    public override bool IsHeadless => false;

    /// <summary>Adds a system made once the window is up (input, audio and UI backends plug in here).</summary>
    public void AddSystem(Func<EngineRuntime, RuntimeSystem> factory)
    {
        if (_open) Runtime.AddSystem(factory(Runtime));
        else _factories.Add(factory);
    }

    /// <summary>Opens the window and wires the systems; <see cref="Run"/> calls it when needed.</summary>
    public void Open()
    {
        if (_open) return;
        _open = true;
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow;
        if (_options.HiddenWindow) flags |= ConfigFlags.HiddenWindow;
        _vsync = Runtime.App.VSync && !_options.Uncapped;
        if (_vsync) flags |= ConfigFlags.VSyncHint;
        GlThread.Request();
        R.SetConfigFlags(flags);
        R.InitWindow(_options.Width, _options.Height, _options.Title ?? Options.ProductName);
        R.SetExitKey(KeyboardKey.Null);
        R.SetTargetFPS(0);

        var world = RenderWorld.Of(Runtime);
        InputSystem.Of(Runtime);
        RaylibBackendServices.Install(Runtime);
        // The solver shares its islands out between cores; headless runs keep one core and bit-identical steps.
        if (Environment.ProcessorCount > 2) Runtime.GetOrAddSystem<PhysicsSystem>().MultiThreaded = true;
        _fonts = new Fonts();
        _fonts.Load();
        _painter = new RaylibPainter(_fonts);
        Painter.Current = _painter;
        _renderer = new RaylibRenderer(world, _fonts);
        _renderer.Load();
        Runtime.AddSystem(_renderer);
        Runtime.AddSystem(new RaylibPresenter(world, _painter, _renderer));
        if (_options.Bench)
        {
            Timings = new FrameTimings();
            Timings.Install(Runtime);
        }
        foreach (var f in _factories) Runtime.AddSystem(f(Runtime));
        _factories.Clear();
        SyncDisplay(world);
        Gl.Fonts = _fonts;
        // From here on the context lives on the render thread (where it can move there).
        Gl.Thread = RenderThread.Start(_fonts);
    }

    /// <summary>Loads the first scene (a name, else build index 0) and runs frames until the game quits or the window closes.</summary>
    public void Run(string? firstScene)
    {
        Open();
        if (firstScene != null) Runtime.Scenes.Load(firstScene);
        else Runtime.Scenes.Load(0);
        var world = RenderWorld.Of(Runtime);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frame = 0;
        while (true)
        {
            StartFrame();
            if (R.WindowShouldClose() || Runtime.App.QuitRequested) break;
            ApplyFullScreenRequest(world);
            HandleFocus();
            ApplyVSync();
            SyncDisplay(world);

            frame++;
            bool lastFrame = _options.Frames > 0 && frame >= _options.Frames;
            if (lastFrame && _options.ScreenshotPath != null) world.Display.Screenshots.Enqueue(new ScreenshotRequest(_options.ScreenshotPath, 1));

            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            bool paused = Runtime.App.IsPaused;
            // While paused the world holds still but the window keeps drawing and listening.
            Runtime.Frame(paused ? 0f : dt);
            if (lastFrame) break;
            Pace(clock, now, paused);
        }
        // The last frame and its screenshot are played before the game hears it quits.
        Gl.Thread?.Finish();
        Runtime.NotifyQuit();
    }

    /// <summary>Runs frames back to back with no pacing (benchmarks); returns the wall seconds they took.</summary>
    public double RunFrames(int count)
    {
        Open();
        var world = RenderWorld.Of(Runtime);
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < count && !R.WindowShouldClose(); i++)
        {
            StartFrame();
            SyncDisplay(world);
            double now = clock.Elapsed.TotalSeconds;
            Runtime.Frame((float)(now - last));
            last = now;
        }
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Runs frames back to back, each advancing the game by <paramref name="dt"/> whatever the wall time took, so a
    /// benchmark that times frames one at a time still sees the world move; returns the wall seconds they took.
    /// </summary>
    public double RunFrames(int count, float dt)
    {
        Open();
        var world = RenderWorld.Of(Runtime);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count && !R.WindowShouldClose(); i++)
        {
            StartFrame();
            SyncDisplay(world);
            Runtime.Frame(dt);
        }
        return clock.Elapsed.TotalSeconds;
    }

    // Input is read at the start of each frame; drawing ends without raylib's own end of frame, which would poll it
    // at a point the frame no longer ends (the frame is shown when the next one draws).
    void StartFrame()
    {
        BeginFrame();
        R.PollInputEvents();
    }

    void Pace(Stopwatch clock, double frameStart, bool paused)
    {
        if (_options.Uncapped) return;
        int fps = paused ? 10 : Runtime.App.TargetFrameRate;
        if (fps <= 0 || Runtime.App.VSync && !paused) return;
        double until = frameStart + 1.0 / fps;
        double left = until - clock.Elapsed.TotalSeconds;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
        while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(20);
    }

    void ApplyFullScreenRequest(RenderWorld world)
    {
        var want = world.Display.RequestedFullScreen;
        if (want.HasValue && want.Value != R.IsWindowFullscreen()) SetFullScreen(want.Value);
    }

    void SetFullScreen(bool want) => WithContext(() => ToggleFullScreen(want));

    void ToggleFullScreen(bool want)
    {
        if (want)
        {
            int monitor = R.GetCurrentMonitor();
            R.SetWindowSize(R.GetMonitorWidth(monitor), R.GetMonitorHeight(monitor));
        }
        R.ToggleFullscreen();
        if (!want) R.SetWindowSize(_options.Width, _options.Height);
    }

    bool _vsync;

    void ApplyVSync()
    {
        bool want = Runtime.App.VSync && !_options.Uncapped;
        if (want == _vsync) return;
        _vsync = want;
        WithContext(want ? () => R.SetWindowState(ConfigFlags.VSyncHint) : () => R.ClearWindowState(ConfigFlags.VSyncHint));
    }

    // Window changes that may touch the context (the swap interval) run with it current on this thread.
    static void WithContext(Action change)
    {
        if (Gl.Thread is { } t) t.WithContextHere(change);
        else change();
    }

    void HandleFocus()
    {
        bool focused = R.IsWindowFocused();
        if (focused == _focused) return;
        _focused = focused;
        Runtime.NotifyFocus(focused);
        if (!Runtime.App.RunInBackground) Runtime.NotifyPause(!focused);
    }

    static void SyncDisplay(RenderWorld world)
        => world.Display.SetActual(R.GetScreenWidth(), R.GetScreenHeight(), R.IsWindowFullscreen());

    protected override void OnQuitting()
    {
        // The context comes back to this thread for the shutdown's deletes.
        Gl.Thread?.Stop();
        Gl.Thread = null;
        if (Painter.Current == _painter) Painter.Current = null;
    }

    protected override void OnRuntimeDisposed()
    {
        if (!_open) return;
        _fonts?.Dispose();
        GpuCache.UnloadAll();
        R.CloseWindow();
        _open = false;
    }
}
