using System.Diagnostics;

namespace Engine;

/// <summary>
/// One running game: its scenes, clock, handler lists, routines, delayed calls and systems, stepped frame by frame
/// by a host. Everything runs on the thread that steps it.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    // The current runtime: one for the process (the game, the benchmarks), or, once FollowFlows is called, one per
    // flow of code (a test and the threads it starts), so tests side by side each reach their own. A flow's value is
    // an async-local, mirrored into a thread-local on every change so reading it stays cheap.
    static EngineRuntime? _processCurrent;
    static volatile bool _perFlow;
    static readonly AsyncLocal<EngineRuntime?> _flowCurrent = new(static change => _threadCurrent = change.CurrentValue);
    [ThreadStatic] static EngineRuntime? _threadCurrent;

    /// <summary>The runtime being stepped, or null outside a host.</summary>
    public static EngineRuntime? Current => _perFlow ? _threadCurrent : _processCurrent;

    /// <summary>
    /// From now on each flow of code (a test, with the awaits and threads it starts) has its own current runtime;
    /// test assemblies call this once at load, so their tests can run side by side. Code on another thread that was
    /// not started by the flow sees none: hand it the runtime or object it needs.
    /// </summary>
    public static void FollowFlows()
    {
        if (_perFlow) return;
        _flowCurrent.Value = _processCurrent;
        _perFlow = true;
    }

    static void SetCurrent(EngineRuntime? runtime)
    {
        if (_perFlow) _flowCurrent.Value = runtime;
        else _processCurrent = runtime;
    }

    public static EngineRuntime RequireCurrent() => Current ?? throw new InvalidOperationException("No engine runtime is running");

    public readonly Clock Clock = new();
    public readonly SceneSystem Scenes;
    public readonly RoutineScheduler Routines;
    public readonly InvokeScheduler Invokes;
    public readonly TemplateStore Templates;
    public readonly ResourceStore Resources = new();
    public readonly ApplicationState App = new();
    public readonly RandomService Random = new();

    // The physics of this runtime, looked up once: queries reach it many times a frame.
    internal PhysicsSystem? _physics;

    readonly HandlerList _update = new(c => c._updateSlot, (c, s) => c._updateSlot = s);
    readonly HandlerList _fixed = new(c => c._fixedSlot, (c, s) => c._fixedSlot = s);
    readonly HandlerList _late = new(c => c._lateSlot, (c, s) => c._lateSlot = s);
    readonly List<Component> _appHandlers = new();
    readonly Queue<Component> _pendingStart = new();
    readonly List<EngineObject> _pendingDestroy = new();
    readonly List<(EngineObject obj, float at)> _delayedDestroy = new();
    readonly List<RuntimeSystem> _systems = new();
    RuntimeSystem[] _systemArray = [];
    int _detached;
    bool _inFrame;
    readonly int _ownerThread;

    /// <summary>Rethrow exceptions from handlers instead of logging them (tests want the failure).</summary>
    public bool RethrowHandlerExceptions { get; set; }

    /// <summary>The host that made this runtime: its data folder, preferences, log sinks and crash reporter.</summary>
    public Hosting.EngineHost? Host { get; internal set; }

    public EngineRuntime()
    {
        Scenes = new SceneSystem(this);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Templates = new TemplateStore(this);
        _ownerThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>Registers a catalogue's scenes and templates in this runtime.</summary>
    public void Install(Catalogue catalogue)
    {
        foreach (var scene in catalogue.Scenes) Scenes.Register(scene);
        foreach (var template in catalogue.Templates) Templates.Register(template.Name, template.Factory);
    }

    /// <summary>Makes this the runtime that static facades (Time, SceneManager, ...) talk to.</summary>
    public void MakeCurrent() => SetCurrent(this);

    public bool IsOnOwnerThread => Environment.CurrentManagedThreadId == _ownerThread;

    public bool InFrame => _inFrame;

    // Systems

    public T AddSystem<T>(T system) where T : RuntimeSystem
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systemArray = _systems.ToArray();
        return system;
    }

    public T? GetSystem<T>() where T : RuntimeSystem
    {
        foreach (var s in _systemArray)
            if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>() where T : RuntimeSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    public T GetOrAddSystem<T>(Func<T> create) where T : RuntimeSystem => GetSystem<T>() ?? AddSystem(create());

    public IReadOnlyList<RuntimeSystem> Systems => _systemArray;

    // Creation without a scene: templates and copies under construction get no handlers.

    internal bool CreatingDetached => _detached > 0;

    /// <summary>Objects created inside the scope belong to no scene and run no handlers until attached.</summary>
    public DetachedScope Detached() { _detached++; return new DetachedScope(this); }

    public readonly struct DetachedScope(EngineRuntime rt) : IDisposable
    {
        public void Dispose() => rt._detached--;
    }

    // The frame

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of wall time.</summary>
    public void Frame(float realDeltaSeconds)
    {
        var previous = Current;
        SetCurrent(this);
        _inFrame = true;
        try
        {
            Clock.BeginFrame(realDeltaSeconds);
            var systems = _systemArray;
            RunSystems(systems, SystemPhase.FrameStart);

            int steps = 0;
            while (Clock.ShouldStepFixed(steps))
            {
                Clock.BeginFixedStep();
                FlushStarts();
                RunList(_fixed, Phase.Fixed);
                float fdt = Clock.FixedDeltaTime;
                foreach (var s in systems) GuardStep(s, fdt);
                Routines.ResumeAfterFixedStep();
                Clock.EndFixedStep();
                steps++;
            }
            Clock.EndFixedSteps(steps);

            FlushStarts();
            RunList(_update, Phase.Update);
            RunSystems(systems, SystemPhase.Update);
            Routines.ResumeFrame();
            Invokes.Run();
            RunDelayedDestroys();
            float dt = Clock.DeltaTime;
            foreach (var s in systems) GuardAnimate(s, dt);
            RunList(_late, Phase.Late);
            RunSystems(systems, SystemPhase.LateUpdate);
            RunSystems(systems, SystemPhase.Render);
            Routines.ResumeEndOfFrame();
            RunSystems(systems, SystemPhase.EndOfFrame);
            FlushDestroys();
            Scenes.EndOfFrame();
        }
        finally
        {
            _inFrame = false;
            if (previous != null && previous != this) SetCurrent(previous);
        }
    }

    enum Phase { Fixed, Update, Late }

    void RunList(HandlerList list, Phase phase)
    {
        int n = list.Snapshot();
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            // Not started yet: it went live during this pass and waits for its Start.
            if (c == null || c._destroyed || !c._started) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Fixed: c.CallFixedUpdate(); break;
                    case Phase.Update: c.CallUpdate(); break;
                    default: c.CallLateUpdate(); break;
                }
            }
            catch (Exception e) when (!RethrowHandlerExceptions)
            {
                Log.Exception("Runtime", e, c);
            }
        }
        list.Compact();
    }

    void FlushStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var c = _pendingStart.Dequeue();
            c._startQueued = false;
            if (c._started || !c._live || c._destroyed) continue;
            c._started = true;
            Call(c, static x => x.CallStart());
        }
    }

    internal void Call(Component c, Action<Component> handler)
    {
        try { handler(c); }
        catch (Exception e) when (!RethrowHandlerExceptions) { Log.Exception("Runtime", e, c); }
    }

    enum SystemPhase { FrameStart, Update, LateUpdate, Render, EndOfFrame }

    // A switch rather than a delegate per call: the frame loop allocates nothing.
    void RunSystems(RuntimeSystem[] systems, SystemPhase phase)
    {
        foreach (var s in systems)
        {
            try
            {
                switch (phase)
                {
                    case SystemPhase.FrameStart: s.OnFrameStart(); break;
                    case SystemPhase.Update: s.OnUpdate(); break;
                    case SystemPhase.LateUpdate: s.OnLateUpdate(); break;
                    case SystemPhase.Render: s.OnRender(); break;
                    default: s.OnEndOfFrame(); break;
                }
            }
            catch (Exception e) when (!RethrowHandlerExceptions) { Log.Exception("Runtime", e); }
        }
    }

    void GuardStep(RuntimeSystem s, float dt)
    {
        try { s.OnPhysicsStep(dt); }
        catch (Exception e) when (!RethrowHandlerExceptions) { Log.Exception("Runtime", e); }
    }

    void GuardAnimate(RuntimeSystem s, float dt)
    {
        try { s.OnAnimate(dt); }
        catch (Exception e) when (!RethrowHandlerExceptions) { Log.Exception("Runtime", e); }
    }

    // Lifecycle: bring a component's handlers in line with its object's state.

    internal void Refresh(Component c)
    {
        if (c is Transform) return;
        var go = c._gameObject;
        if (go == null) return;
        bool wantAwake = go._scene != null && !go._scene.Building && go._activeInHierarchy && !go._destroyed && !c._destroyed;
        if (wantAwake && !c._awoken)
        {
            c._awoken = true;
            Call(c, static x => x.CallAwake());
        }
        bool wantLive = wantAwake && c.Enabled && go._activeInHierarchy && !c._destroyed && !go._destroyed;
        if (wantLive && !c._live)
        {
            c._live = true;
            var info = c.Info;
            if (info.HasUpdate) _update.Add(c);
            if (info.HasFixedUpdate) _fixed.Add(c);
            if (info.HasLateUpdate) _late.Add(c);
            if (info.HasApplicationHandlers) _appHandlers.Add(c);
            Call(c, static x => x.CallOnEnable());
            if (!c._started && !c._startQueued && c._live)
            {
                c._startQueued = true;
                _pendingStart.Enqueue(c);
            }
        }
        else if (!wantLive && c._live)
        {
            GoDormant(c);
            Call(c, static x => x.CallOnDisable());
        }
    }

    void GoDormant(Component c)
    {
        c._live = false;
        _update.Remove(c);
        _fixed.Remove(c);
        _late.Remove(c);
        if (c.Info.HasApplicationHandlers) _appHandlers.Remove(c);
    }

    /// <summary>
    /// Refreshes every component of a subtree, parents first; stops routines where the object went inactive. A child
    /// switched off itself was inactive before and stays so, with nothing live and no routine under it: its subtree
    /// is skipped (a pooled car's data-only pose bones are never walked at a take).
    /// </summary>
    internal void RefreshTree(GameObject go, bool becameInactive)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            Refresh(c);
            if (becameInactive) Routines.StopAll(c);
        }
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf || child._activeInHierarchy) RefreshTree(child, becameInactive);
        }
    }

    // Destroying

    internal void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroy.Add((obj, Clock.Elapsed + delay));
            return;
        }
        if (obj is Transform) throw new InvalidOperationException("Destroy the object, not its Transform");
        MarkDestroyed(obj);
        _pendingDestroy.Add(obj);
        if (!_inFrame) FlushDestroys();
    }

    static void MarkDestroyed(EngineObject obj)
    {
        obj._destroyed = true;
        if (obj is GameObject go)
        {
            foreach (var c in go._components) c._destroyed = true;
            foreach (var child in go.Transform._children) MarkDestroyed(child.GameObject);
        }
    }

    void RunDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0) return;
        float now = Clock.Elapsed;
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroy[i];
            if (at > now) continue;
            _delayedDestroy.RemoveAt(i);
            if (!obj._destroyed) Destroy(obj, 0f);
        }
    }

    void FlushDestroys()
    {
        // Handlers may destroy more while we flush.
        for (int i = 0; i < _pendingDestroy.Count; i++) Teardown(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj is Transform) throw new InvalidOperationException("Destroy the object, not its Transform");
        MarkDestroyed(obj);
        Teardown(obj);
    }

    void Teardown(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                if (go.Transform._children.Count == 0 && go._components.Count == 0) return;
                // DestroyTree clears the scene link, so hold on to it: a destroyed root must leave its scene.
                var scene = go._scene;
                DisableTree(go);
                DestroyTree(go);
                var parent = go.Transform._parent;
                if (parent != null) parent._children.Remove(go.Transform);
                else scene?.RemoveRoot(go);
                go.Transform._parent = null;
                break;
            case Component c:
                if (c._gameObject == null) return;
                if (c._live) { GoDormant(c); Call(c, static x => x.CallOnDisable()); }
                Routines.StopAll(c);
                Invokes.Cancel(c, null);
                if (c._awoken) { c._awoken = false; Call(c, static x => x.CallOnDestroy()); }
                else c.OnDestroyUnawoken();
                c._gameObject.DetachComponent(c);
                break;
        }
    }

    void DisableTree(GameObject go)
    {
        foreach (var c in go._components)
        {
            if (c._live) { GoDormant(c); Call(c, static x => x.CallOnDisable()); }
            Routines.StopAll(c);
            Invokes.Cancel(c, null);
        }
        var ch = go.Transform._children;
        for (int i = 0; i < ch.Count; i++) DisableTree(ch[i].GameObject);
    }

    void DestroyTree(GameObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._awoken) { c._awoken = false; Call(c, static x => x.CallOnDestroy()); }
            else c.OnDestroyUnawoken();
        }
        var ch = go.Transform._children;
        for (int i = 0; i < ch.Count; i++) DestroyTree(ch[i].GameObject);
        go._scene = null;
    }

    // Application notifications from the host

    public void NotifyFocus(bool focused)
    {
        App.IsFocused = focused;
        foreach (var c in _appHandlers.ToArray())
            if (c.Info.HasApplicationFocus && c._live) Call(c, x => x.CallApplicationFocus(focused));
    }

    public void NotifyPause(bool paused)
    {
        App.IsPaused = paused;
        foreach (var c in _appHandlers.ToArray())
            if (c.Info.HasApplicationPause && c._live) Call(c, x => x.CallApplicationPause(paused));
    }

    public void NotifyQuit()
    {
        if (App.QuitNotified) return;
        App.QuitNotified = true;
        foreach (var c in _appHandlers.ToArray())
            if (c.Info.HasApplicationQuit && c._live) Call(c, static x => x.CallApplicationQuit());
        App.RaiseQuitting();
        // Preferences set since the last save would otherwise be lost with the process.
        Prefs.SaveIfOpen();
    }

    // Lookups over loaded scenes (the active one and the persistent one)

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene._roots)
            {
                var found = includeInactive || root._activeInHierarchy ? root.GetComponentInChildren<T>(includeInactive) : null;
                if (found != null) return found;
            }
        return null;
    }

    internal void FindObjectsOfType<T>(List<T> result, bool includeInactive) where T : class
    {
        var tmp = new List<T>();
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene._roots)
            {
                root.GetComponentsInChildren(tmp, includeInactive);
                result.AddRange(tmp);
            }
    }

    internal GameObject? FindGameObject(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene._roots)
            {
                if (!root._activeInHierarchy || root._destroyed) continue;
                if (slash >= 0)
                {
                    if (nameOrPath.AsSpan(0, slash).SequenceEqual(root.Name))
                    {
                        var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                        if (t != null && t.GameObject._activeInHierarchy) return t.GameObject;
                    }
                    continue;
                }
                var hit = FindByName(root, nameOrPath);
                if (hit != null) return hit;
            }
        return null;
    }

    static GameObject? FindByName(GameObject go, string name)
    {
        if (!go._activeInHierarchy || go._destroyed) return null;
        if (go.Name == name) return go;
        foreach (var ch in go.Transform._children)
        {
            var hit = FindByName(ch.GameObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene._roots)
            {
                var hit = FindTag(root, tag);
                if (hit != null) return hit;
            }
        return null;
    }

    static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go._activeInHierarchy || go._destroyed) return null;
        if (go.Tag == tag) return go;
        foreach (var ch in go.Transform._children)
        {
            var hit = FindTag(ch.GameObject, tag);
            if (hit != null) return hit;
        }
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene._roots) CollectTag(root, tag, result);
        return result.ToArray();
    }

    static void CollectTag(GameObject go, string tag, List<GameObject> result)
    {
        if (!go._activeInHierarchy || go._destroyed) return;
        if (go.Tag == tag) result.Add(go);
        foreach (var ch in go.Transform._children) CollectTag(ch.GameObject, tag, result);
    }

    /// <summary>Handler counts, for the debug overlay and tests.</summary>
    public (int update, int fixedUpdate, int lateUpdate) HandlerCounts => (_update.Count, _fixed.Count, _late.Count);

    public void Dispose()
    {
        // Tear the scenes down, so caches that outlive the runtime see its objects as gone.
        foreach (var scene in Scenes.LoadedScenes().ToArray())
            foreach (var root in scene.GetRootGameObjects())
                if (!root.IsDestroyed) DestroyNow(root);
        foreach (var s in _systemArray)
        {
            try { s.Dispose(); } catch (Exception e) { Log.Exception("Runtime", e); }
        }
        _systems.Clear();
        _systemArray = [];
        _physics = null;
        if (Current == this) SetCurrent(null);
    }

    [Conditional("DEBUG")]
    internal void AssertOwnerThread()
    {
        Debug.Assert(IsOnOwnerThread, "Engine objects are touched only on the main thread");
    }
}
