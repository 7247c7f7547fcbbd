/*
 * Calls component methods by name: CallRegistry finds the methods, InvokeScheduler decides when.
 * The first use of a component type and name walks the class chain by reflection and compiles what
 * it finds into delegates, which later calls take from the cache. The calling methods differ in
 * which delegate they try first and return false when none fits. InvokeScheduler keeps a list of
 * due times, and its Run makes the due calls through CallRegistry. Called methods can themselves
 * add and cancel entries, so the list is handled differently while Run is under way.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Methods called by name (delayed calls, messages, animation events), resolved once per component type and
/// name into typed delegates. A game type can also register a call explicitly; that wins over reflection.
/// </summary>
public static class CallRegistry
{
    /// <summary>
    /// One slot per argument shape; null means no such method was found or registered. ObjectArg
    /// takes the first one-parameter method found, whatever its type, so an int method fills both
    /// IntArg and ObjectArg.
    /// </summary>
    sealed class Entry
    {
        public Action<Component>? NoArg;
        public Action<Component, int>? IntArg;
        public Action<Component, float>? FloatArg;
        public Action<Component, string>? StringArg;
        public Action<Component, object?>? ObjectArg;
        public Type? ObjectArgType;
        public bool Any => NoArg != null || IntArg != null || FloatArg != null || StringArg != null || ObjectArg != null;
    }

    // Keyed by component type, so an entry means the same in every runtime: one cache for the process, behind a lock.
    static readonly Dictionary<(Type, string), Entry> _cache = new();
    static readonly Lock _lock = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>
    /// Reflection fills the entry first and this slot is then overwritten, so the registered call
    /// wins whether it comes before or after the first use. It is stored under exactly T, while
    /// calls look up the component's runtime type: a class derived from T has an entry of its own.
    /// </summary>
    public static void Register<T>(string name, Action<T> call) where T : Component
        => Get(typeof(T), name).NoArg = c => call((T)c);

    public static void Register<T>(string name, Action<T, int> call) where T : Component
        => Get(typeof(T), name).IntArg = (c, v) => call((T)c, v);

    public static void Register<T>(string name, Action<T, float> call) where T : Component
        => Get(typeof(T), name).FloatArg = (c, v) => call((T)c, v);

    public static void Register<T>(string name, Action<T, string> call) where T : Component
        => Get(typeof(T), name).StringArg = (c, v) => call((T)c, v);

    static Entry Get(Type t, string name)
    {
        // Building inside the lock means a pair is compiled once and callers share one Entry. A
        // name without a method is cached too, as an empty entry.
        lock (_lock)
        {
            if (_cache.TryGetValue((t, name), out var e)) return e;
            e = Build(t, name);
            _cache[(t, name)] = e;
            return e;
        }
    }

    static Entry Build(Type t, string name)
    {
        var e = new Entry();
        // Goes from the most derived class upwards and stops before Component, whose own methods
        // cannot be reached by name. Reading each level separately also finds private methods of
        // base classes, which reflection on the derived type leaves out.
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                // The first match is kept, and derived classes come first, so an override or a
                // hiding method beats the base one.
                if (ps.Length == 0) e.NoArg ??= Compile<Action<Component>>(m, t, null);
                else if (ps.Length == 1)
                {
                    var pt = ps[0].ParameterType;
                    if (pt == typeof(int)) e.IntArg ??= Compile<Action<Component, int>>(m, t, pt);
                    else if (pt == typeof(float)) e.FloatArg ??= Compile<Action<Component, float>>(m, t, pt);
                    else if (pt == typeof(string)) e.StringArg ??= Compile<Action<Component, string>>(m, t, pt);
                    if (e.ObjectArg == null)
                    {
                        // Set as a pair: callers test an argument against ObjectArgType before
                        // ObjectArg casts to it.
                        e.ObjectArg = CompileObject(m, t, pt);
                        e.ObjectArgType = pt;
                    }
                }
            }
        }
        return e;
    }

    /// <summary>
    /// Compiles the equivalent of c =&gt; ((owner)c).m(a), so a call needs neither reflection nor
    /// boxing. The delegates are Actions, so a method's return value is dropped.
    /// </summary>
    static TDel Compile<TDel>(MethodInfo m, Type owner, Type? argType) where TDel : Delegate
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var target = Expression.Convert(c, owner);
        if (argType == null)
            return Expression.Lambda<TDel>(Expression.Call(target, m), c).Compile();
        var a = Expression.Parameter(argType, "a");
        return Expression.Lambda<TDel>(Expression.Call(target, m, a), c, a).Compile();
    }

    static Action<Component, object?> CompileObject(MethodInfo m, Type owner, Type argType)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(object), "a");
        // The argument is cast or unboxed to the parameter type, and a wrong type would throw
        // here; CallEvent and TryCall test it beforehand.
        var call = Expression.Call(Expression.Convert(c, owner), m, Expression.Convert(a, argType));
        return Expression.Lambda<Action<Component, object?>>(call, c, a).Compile();
    }

    /// <summary>True when the component's type has a method of that name callable with no argument or one.</summary>
    public static bool Has(Type t, string name) => Get(t, name).Any;

    public static bool Call(Component c, string name)
    {
        var e = Get(c.GetType(), name);
        if (e.NoArg != null) { e.NoArg(c); return true; }
        return false;
    }

    /// <summary>Calls with an int argument, or the no-argument form when that is all there is.</summary>
    public static bool Call(Component c, string name, int value)
    {
        // Number types are not converted: an int for a method that takes only a float falls
        // through to the no-argument form, or to false.
        var e = Get(c.GetType(), name);
        if (e.IntArg != null) { e.IntArg(c, value); return true; }
        if (e.NoArg != null) { e.NoArg(c); return true; }
        return false;
    }

    public static bool Call(Component c, string name, float value)
    {
        var e = Get(c.GetType(), name);
        if (e.FloatArg != null) { e.FloatArg(c, value); return true; }
        if (e.NoArg != null) { e.NoArg(c); return true; }
        return false;
    }

    public static bool Call(Component c, string name, string value)
    {
        var e = Get(c.GetType(), name);
        if (e.StringArg != null) { e.StringArg(c, value); return true; }
        if (e.NoArg != null) { e.NoArg(c); return true; }
        return false;
    }

    /// <summary>
    /// Calls an animation event: the method's own parameter type picks the int, float, string or event-object
    /// argument; a method with no parameter is called bare. Allocation-free.
    /// </summary>
    public static bool CallEvent(Component c, string name, int i, float f, string s, object? evt)
    {
        // Where overloads share the name, this order decides. The event-object form is passed over
        // when evt is null or of another type.
        var e = Get(c.GetType(), name);
        if (e.IntArg != null) { e.IntArg(c, i); return true; }
        if (e.FloatArg != null) { e.FloatArg(c, f); return true; }
        if (e.StringArg != null) { e.StringArg(c, s); return true; }
        if (evt != null && e.ObjectArg != null && e.ObjectArgType!.IsInstanceOfType(evt)) { e.ObjectArg(c, evt); return true; }
        if (e.NoArg != null) { e.NoArg(c); return true; }
        return false;
    }

    /// <summary>Calls with any argument: the one-parameter form that accepts it, else the no-argument form.</summary>
    public static bool TryCall(Component c, string name, object? argument)
    {
        var e = Get(c.GetType(), name);
        // The string case does not match null, so null reaches only the no-argument form; for a
        // string-only method the result is false.
        switch (argument)
        {
            case null when e.NoArg != null: e.NoArg(c); return true;
            case int i when e.IntArg != null: e.IntArg(c, i); return true;
            case float f when e.FloatArg != null: e.FloatArg(c, f); return true;
            case string s when e.StringArg != null: e.StringArg(c, s); return true;
        }
        // Takes values without a typed slot: an int suits a method taking object, but not one
        // taking float.
        if (argument != null && e.ObjectArg != null && e.ObjectArgType!.IsInstanceOfType(argument)) { e.ObjectArg(c, argument); return true; }
        if (e.NoArg != null) { e.NoArg(c); return true; }
        return false;
    }
}

/// <summary>Delayed calls of a method by name, in scaled time; cancelled by name or when the component is destroyed.</summary>
public sealed class InvokeScheduler
{
    /// <summary>
    /// A struct, so reading an entry copies it: a change counts only once written back to the list.
    /// </summary>
    struct Pending
    {
        public Component Target;
        public string Name;
        public double At;
        public float Repeat;
        /// <summary>
        /// Marks finished one-shot calls as well as cancelled ones; Run sweeps both out at its end.
        /// </summary>
        public bool Cancelled;
    }

    readonly EngineRuntime _rt;
    readonly List<Pending> _pending = new();
    bool _running;

    internal InvokeScheduler(EngineRuntime rt) { _rt = rt; }

    public int Count => _pending.Count;

    internal void Add(Component target, string name, float delay, float repeat)
    {
        // An unknown name is reported when it is scheduled, not later when it falls due.
        if (!CallRegistry.Has(target.GetType(), name))
        {
            Log.Error("Invoke", $"{target.GetType().Name} has no method {name} to call");
            return;
        }
        // A negative delay counts as zero, which means due at the next Run, not called at once.
        _pending.Add(new Pending { Target = target, Name = name, At = _rt.Clock.FrameElapsed + Math.Max(0f, delay), Repeat = repeat });
    }

    internal void Cancel(Component target, string? name)
    {
        // Backwards, so that RemoveAt does not shift entries still to be visited. While Run walks
        // the list, entries are only marked, as removal would upset its index. A null name cancels
        // all of the target's calls.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (p.Target != target || (name != null && p.Name != name)) continue;
            if (_running) { p.Cancelled = true; _pending[i] = p; }
            else _pending.RemoveAt(i);
        }
    }

    internal bool IsInvoking(Component target, string? name)
    {
        foreach (var p in _pending)
            if (p.Target == target && !p.Cancelled && (name == null || p.Name == name)) return true;
        return false;
    }

    internal void Run()
    {
        if (_pending.Count == 0) return;
        double now = _rt.Clock.FrameElapsed;
        _running = true;
        try
        {
            // The count is fixed first, so entries added by the called methods wait for the next
            // Run; a method rescheduling itself with no delay cannot loop here.
            int n = _pending.Count;
            for (int i = 0; i < n && i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.Cancelled || p.At > now) continue;
                if (p.Target.IsDestroyed) { p.Cancelled = true; _pending[i] = p; continue; }
                // Steps from the due time, not from now, so the rhythm does not drift. Each Run
                // makes one call per entry: with At 1.0, Repeat 0.5 and now 2.2, this Run calls
                // once and sets At to 1.5, and the next two catch up.
                if (p.Repeat > 0f) p.At += p.Repeat;
                else p.Cancelled = true;
                // Stored before the call, so a method that cancels its own repeat is not
                // overwritten, and a one-shot no longer counts in IsInvoking while it runs.
                _pending[i] = p;
                try { CallRegistry.Call(p.Target, p.Name); }
                catch (Exception e) when (!_rt.RethrowHandlerExceptions) { Log.Exception("Invoke", e, p.Target); }
            }
        }
        finally
        {
            // Reached even when a handler's exception is let through, so the list is swept and
            // Cancel removes directly again.
            _running = false;
            _pending.RemoveAll(static p => p.Cancelled);
        }
    }
}
