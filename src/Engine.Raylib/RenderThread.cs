using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// A thread of its own that owns the window's GL context and plays each frame's list (<see cref="FrameList"/>) while
/// the main thread simulates and records the next one, so a frame costs about the larger of the two instead of
/// their sum. One list is played at a time: handing over the next waits until the last is done. Work that must
/// answer at once runs here between two lists while the main thread waits (<see cref="Run"/>). The context moves
/// by GLX (the window's library makes it current on the main thread; it is released there and made current here),
/// and comes back to the main thread for window changes that need it and at the end.
/// </summary>
internal sealed partial class RenderThread
{
    enum Job { None, Frame, Work, Release, Acquire, Stop }

    readonly nint _display, _context;
    readonly nuint _drawable;
    readonly Fonts _fonts;
    readonly Thread _thread;
    readonly object _lock = new();
    Job _job;
    FrameList? _frame;
    Action? _work;
    // A fault of work run on request goes back to its caller; one of playing a frame to the next hand-over.
    ExceptionDispatchInfo? _fault, _frameFault;
    bool _current;

    RenderThread(nint display, nuint drawable, nint context, Fonts fonts)
    {
        _display = display;
        _drawable = drawable;
        _context = context;
        _fonts = fonts;
        _thread = new Thread(Loop) { Name = "Render", IsBackground = true };
    }

    /// <summary>Moves the current GLX context to a new render thread; null where there is none to move.</summary>
    public static RenderThread? Start(Fonts fonts)
    {
        if (!OperatingSystem.IsLinux()) return null;
        nint display, context;
        nuint drawable;
        try
        {
            display = GetCurrentDisplay();
            drawable = GetCurrentDrawable();
            context = GetCurrentContext();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("Render", $"No GLX context to move; the frame is drawn on the main thread ({e.Message})");
            return null;
        }
        if (display == 0 || drawable == 0 || context == 0) return null;
        if (MakeCurrent(display, 0, 0) == 0) return null;
        var t = new RenderThread(display, drawable, context, fonts);
        t._job = Job.Acquire;
        t._thread.Start();
        t.WaitIdle();
        if (t._current) return t;
        t.Stop();
        Log.Warning("Render", "The GL context could not be moved to a render thread; the frame is drawn on the main thread");
        return null;
    }

    /// <summary>
    /// Hands the frame's list over and returns an empty one to record the next frame into, with any fault in
    /// playing the frame before (taken while this thread was idle, so none is lost to the frame now playing).
    /// </summary>
    public FrameList Submit(FrameList list, out ExceptionDispatchInfo? fault)
    {
        WaitIdle(rethrow: false);
        fault = _frameFault;
        _frameFault = null;
        var done = _frame ?? new FrameList();
        done.Clear();
        Post(Job.Frame, list);
        return done;
    }

    /// <summary>Runs <paramref name="work"/> on this thread once the frame before is played, and waits for it.</summary>
    public void Run(Action work)
    {
        WaitIdle();
        _work = work;
        Post(Job.Work);
    }

    /// <summary>Waits until the frames handed over are played.</summary>
    public void Finish() => WaitIdle();

    /// <summary>Runs <paramref name="work"/> on the calling (main) thread with the context current there.</summary>
    public void WithContextHere(Action work)
    {
        Post(Job.Release);
        MakeCurrent(_display, _drawable, _context);
        try { work(); }
        finally
        {
            MakeCurrent(_display, 0, 0);
            Post(Job.Acquire);
        }
    }

    /// <summary>Plays what is left, ends the thread and makes the context current on the calling thread again.</summary>
    public void Stop()
    {
        Post(Job.Stop);
        _thread.Join();
        MakeCurrent(_display, _drawable, _context);
    }

    void Post(Job job, FrameList? frame = null)
    {
        WaitIdle(rethrow: job == Job.Work);
        lock (_lock)
        {
            _job = job;
            if (frame != null) _frame = frame;
            Monitor.PulseAll(_lock);
        }
        if (job != Job.Frame) WaitIdle(rethrow: job == Job.Work);
    }

    void WaitIdle(bool rethrow = true)
    {
        lock (_lock)
            while (_job != Job.None) Monitor.Wait(_lock);
        if (rethrow) ThrowFault();
    }

    void ThrowFault()
    {
        if (_fault is not { } fault) return;
        _fault = null;
        fault.Throw();
    }

    void Loop()
    {
        bool running = true;
        while (running)
        {
            Job job;
            lock (_lock)
            {
                while (_job == Job.None) Monitor.Wait(_lock);
                job = _job;
            }
            try
            {
                switch (job)
                {
                    case Job.Frame: _frame!.Play(_fonts); break;
                    case Job.Work:
                        var work = _work!;
                        _work = null;
                        work();
                        break;
                    case Job.Acquire: _current = MakeCurrent(_display, _drawable, _context) != 0; break;
                    case Job.Release:
                        MakeCurrent(_display, 0, 0);
                        _current = false;
                        break;
                    case Job.Stop:
                        MakeCurrent(_display, 0, 0);
                        running = false;
                        break;
                }
            }
            catch (Exception e)
            {
                if (job == Job.Frame) _frameFault = ExceptionDispatchInfo.Capture(e);
                else _fault = ExceptionDispatchInfo.Capture(e);
            }
            lock (_lock)
            {
                _job = Job.None;
                Monitor.PulseAll(_lock);
            }
        }
    }

    const string LibGl = "libGL.so.1";

    [LibraryImport(LibGl, EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint GetCurrentDisplay();

    [LibraryImport(LibGl, EntryPoint = "glXGetCurrentDrawable")]
    private static partial nuint GetCurrentDrawable();

    [LibraryImport(LibGl, EntryPoint = "glXGetCurrentContext")]
    private static partial nint GetCurrentContext();

    [LibraryImport(LibGl, EntryPoint = "glXMakeCurrent")]
    private static partial int MakeCurrent(nint display, nuint drawable, nint context);
}
