/*
 * Ties a scene node's components to its place in the transform tree and keeps a cached flag saying
 * whether the node and its ancestors are switched on. Construction makes the Transform first,
 * lists it as component 0, then hands the object to the current runtime, if there is one.
 * SetActive recomputes the cached flag, pushes it down the child transforms and only then has the
 * runtime refresh the tree. Typed lookups read the component list in attach order, passing over
 * destroyed entries.
 */
using System.Numerics;

namespace Engine;

/// <summary>A named node of a scene: a transform, components, a tag, a layer and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    readonly Transform _transform;
    bool _activeSelf = true;
    /// <summary>
    /// Cached result of _activeSelf combined with the parent's cached flag, so a reader need not
    /// climb the tree; a change of own flag or of parent has to be followed by a recompute.
    /// </summary>
    [NonSerialized] internal bool _activeInHierarchy = true;
    [NonSerialized] internal Scene? _scene;
    string _tag = "Untagged";
    int _layer;

    /// <summary>Creates an active object at the root of the scene being built or the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, true) { }

    /// <summary>Creates an object; build templates and configured objects inactive, then activate them.</summary>
    public GameObject(string name, bool active)
    {
        Name = name;
        _activeSelf = active;
        _activeInHierarchy = active;
        _transform = new Transform();
        _transform._gameObject = this;
        _components.Add(_transform);
        // Comes last, so the object already has its Transform and active flags when the scenes
        // take it in. With no current runtime this step is skipped and _scene stays null.
        EngineRuntime.Current?.Scenes.AdoptNew(this);
    }

    /// <summary>Creates an object with components added in order; they see each other from their creation handlers.</summary>
    public GameObject(string name, params Type[] components) : this(name, false)
    {
        // The object is inactive during this loop, so components are refreshed singly against an
        // inactive object; SetActive(true) then refreshes the tree once with the full set in
        // place.
        foreach (var t in components) AddComponent(t);
        SetActive(true);
    }

    public Transform Transform => _transform;
    public Scene? Scene => _scene;

    public string Tag { get => _tag; set => _tag = value ?? "Untagged"; }
    public bool CompareTag(string tag) => _tag == tag;

    public int Layer
    {
        get => _layer;
        set
        {
            // Layer numbers serve as bit positions in 32-bit masks; 1 << 32 would wrap round to
            // bit 0 and stand for the wrong layer.
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0..31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        UpdateActiveInHierarchy();
    }

    internal void UpdateActiveInHierarchy()
    {
        var parent = _transform.Parent;
        // Reading only the parent's cached flag is enough because it already folds in the
        // ancestors above. With _activeSelf true under an inactive parent the result is false, so
        // SetActive(true) there stores the flag and returns without a refresh.
        bool now = _activeSelf && (parent == null || parent.GameObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        SetHierarchyActive(now);
        // Runs after the flags of the subtree are final, so code reached by the refresh does not
        // see a half-updated tree.
        EngineRuntime.Current?.RefreshTree(this, becameInactive: !now);
    }

    void SetHierarchyActive(bool value)
    {
        _activeInHierarchy = value;
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            bool c = value && child._activeSelf;
            // A child whose flag already matches has a matching subtree, so the walk stops there:
            // switching a parent on leaves a child with _activeSelf false, and its descendants,
            // untouched.
            if (child._activeInHierarchy != c) child.SetHierarchyActive(c);
        }
    }

    /// <summary>
    /// Same calculation as UpdateActiveInHierarchy but without telling the runtime; CopyTree uses
    /// it while a copy is still being built and the refresh belongs to a later step.
    /// </summary>
    internal void RecomputeActiveFromParent()
    {
        var parent = _transform.Parent;
        bool now = _activeSelf && (parent == null || parent.GameObject._activeInHierarchy);
        if (now != _activeInHierarchy) SetHierarchyActive(now);
    }

    // Components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        if (type == typeof(Transform)) throw new InvalidOperationException("An object has exactly one Transform");
        if (ComponentTypeInfo.Of(type).DisallowMultiple)
        {
            // The match accepts subclasses, so an existing component derived from the requested
            // type is returned instead of a new one.
            var existing = GetComponent(type);
            if (existing != null) return existing;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c._gameObject = this;
        _components.Add(c);
        EngineRuntime.Current?.Refresh(c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    public int ComponentCount => _components.Count;
    public Component GetComponentAt(int index) => _components[index];

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i]._destroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>Fills a caller's list (cleared first) so per-frame code allocates nothing.</summary>
    public void GetComponents<T>(List<T> result) where T : class
    {
        result.Clear();
        foreach (var c in _components)
            if (c is T t && !c._destroyed) result.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false) where T : class
    {
        result.Clear();
        CollectInChildren(result, includeInactive);
    }

    /// <summary>
    /// Recursive part of GetComponentsInChildren, kept apart from the clearing: clearing at each
    /// level would throw away what the levels above had collected. Order is depth first, an
    /// object's own components before its children's.
    /// </summary>
    void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c._destroyed) result.Add(t);
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(result, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            // Skips rather than stops: an object switched off by its own flag can sit under an
            // active parent, which still has to be searched.
            if (!includeInactive && !go._activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (var t = _transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go._activeInHierarchy) continue;
            foreach (var c in go._components)
                if (c is T x && !c._destroyed) result.Add(x);
        }
        return result.ToArray();
    }

    // Messages by method name: the typed call registry resolves and caches the method per component type.

    /// <summary>Calls the named method on every component of this object that has it.</summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        bool received = false;
        // Indexed, with Count read on each turn, because a called method may add or remove
        // components, which would make a foreach throw; one added during the call is reached as
        // well.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c._destroyed) continue;
            if (CallRegistry.TryCall(c, methodName, argument)) received = true;
        }
        if (!received && requireReceiver) Log.Error("Messages", $"{methodName} has no receiver on {Name}");
    }

    /// <summary>Calls the named method on this object and every active child.</summary>
    public void BroadcastMessage(string methodName, object? argument = null)
    {
        // An inactive object cuts off its whole branch, whereas SendMessage called directly also
        // reaches inactive objects.
        if (!_activeInHierarchy) return;
        SendMessage(methodName, argument);
        var children = _transform._children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.BroadcastMessage(methodName, argument);
    }

    // Scene-wide lookups

    /// <summary>The first active object with this name, or a path such as "UI/Canvas/Game".</summary>
    public static GameObject? Find(string nameOrPath)
        => EngineRuntime.Current?.FindGameObject(nameOrPath);

    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current?.FindWithTag(tag);

    /// <summary>
    /// Gives an empty array, not null, when no runtime is current, so callers can loop over the
    /// result directly.
    /// </summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineRuntime.Current?.FindAllWithTag(tag) ?? [];

    /// <summary>Deep copy of a template: see <see cref="Instantiation"/>.</summary>
    public static GameObject Instantiate(GameObject template) => Instantiate<GameObject>(template);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation)
        => Instantiate<GameObject>(template, position, rotation);
}
