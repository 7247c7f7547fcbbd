using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>. The runtime calls the handlers a subclass overrides,
/// and only those: a component that does not override <see cref="Update"/> costs nothing per frame.
/// </summary>
public abstract class Component : EngineObject
{
    [NonSerialized] internal GameObject? _gameObject;
    bool _enabled = true;

    // Lifecycle bookkeeping, never copied by Instantiate.
    [NonSerialized] internal bool _awoken;
    [NonSerialized] internal bool _started;
    [NonSerialized] internal bool _live;
    [NonSerialized] internal bool _startQueued;
    [NonSerialized] internal int _updateSlot = -1;
    [NonSerialized] internal int _fixedSlot = -1;
    [NonSerialized] internal int _lateSlot = -1;
    [NonSerialized] internal ComponentTypeInfo? _info;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;

    public override string Name { get => _gameObject?.Name ?? ""; set { if (_gameObject != null) _gameObject.Name = value; } }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Whether the runtime runs this component's per-frame handlers. Creation handlers run regardless.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null) EngineRuntime.Current?.Refresh(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true };

    internal ComponentTypeInfo Info => _info ??= ComponentTypeInfo.Of(GetType());

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Engine resources a component built before it woke, let go when it is destroyed without waking.</summary>
    internal virtual void OnDestroyUnawoken() { }
    internal void CallApplicationPause(bool p) => OnApplicationPause(p);
    internal void CallApplicationFocus(bool f) => OnApplicationFocus(f);
    internal void CallApplicationQuit() => OnApplicationQuit();

    // Lookups on the same object and its tree.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    // Timed routines: they belong to this component and stop when its object is deactivated or destroyed.
    public Routine StartRoutine(IEnumerator routine) => EngineRuntime.RequireCurrent().Routines.Start(this, routine);

    /// <summary>Starts a routine found by method name (no arguments, returning IEnumerator).</summary>
    public Routine? StartRoutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Log.Error("Routines", $"{GetType().Name} has no routine named {methodName}");
            return null;
        }
        return StartRoutine((IEnumerator)m.Invoke(this, null)!);
    }

    /// <summary>
    /// A routine of this component made ahead and not started. <see cref="RestartRoutine"/> runs it from its body's
    /// start as often as needed without allocating, so its body must begin afresh at every run (a <see cref="FixedStepLoop"/>).
    /// </summary>
    public Routine MakeRoutine(IEnumerator body) => new(this, body, started: false);

    /// <summary>Runs a routine made with <see cref="MakeRoutine"/> from its body's start, stopping it first if it still runs.</summary>
    public void RestartRoutine(Routine routine) => EngineRuntime.RequireCurrent().Routines.Restart(this, routine);

    public void StopRoutine(Routine? routine) { if (routine != null) EngineRuntime.Current?.Routines.Stop(routine); }
    public void StopAllRoutines() => EngineRuntime.Current?.Routines.StopAll(this);

    // Delayed calls of a method by name, in scaled time. They keep firing while the component is disabled.
    public void Invoke(string methodName, float delay) => EngineRuntime.RequireCurrent().Invokes.Add(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => EngineRuntime.RequireCurrent().Invokes.Add(this, methodName, delay, repeatRate);
    public void CancelInvoke() => EngineRuntime.Current?.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => EngineRuntime.Current?.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => EngineRuntime.Current?.Invokes.IsInvoking(this, null) ?? false;
    public bool IsInvoking(string methodName) => EngineRuntime.Current?.Invokes.IsInvoking(this, methodName) ?? false;

    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
        => GameObject.SendMessage(methodName, argument, requireReceiver);
}

/// <summary>The base of game scripts.</summary>
public abstract class Behaviour : Component
{
}

/// <summary>Which handlers a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    // Facts about code, the same in every runtime: one cache for the process, behind a lock.
    static readonly Dictionary<Type, ComponentTypeInfo> _cache = new();
    static readonly Lock _lock = new();

    public readonly bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasApplicationPause, HasApplicationFocus, HasApplicationQuit;
    public readonly bool DisallowMultiple;

    ComponentTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, "Update");
        HasFixedUpdate = Overrides(t, "FixedUpdate");
        HasLateUpdate = Overrides(t, "LateUpdate");
        HasApplicationPause = Overrides(t, "OnApplicationPause", typeof(bool));
        HasApplicationFocus = Overrides(t, "OnApplicationFocus", typeof(bool));
        HasApplicationQuit = Overrides(t, "OnApplicationQuit");
        DisallowMultiple = t.GetCustomAttribute<DisallowMultipleComponentAttribute>(true) != null;
    }

    public bool HasApplicationHandlers => HasApplicationPause || HasApplicationFocus || HasApplicationQuit;

    static bool Overrides(Type t, string name, params Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public static ComponentTypeInfo Of(Type t)
    {
        lock (_lock)
        {
            if (!_cache.TryGetValue(t, out var info)) _cache[t] = info = new ComponentTypeInfo(t);
            return info;
        }
    }
}

/// <summary>Only one component of this type may sit on an object; adding a second returns the first.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DisallowMultipleComponentAttribute : Attribute { }
