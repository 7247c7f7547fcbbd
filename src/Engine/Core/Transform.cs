using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Position, rotation and scale of an object within its parent. World values are cached and recomputed lazily
/// after any change up the tree; <see cref="ChangeStamp"/> tells observers (physics) that a script moved it.
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    [NonSerialized] internal Transform? _parent;
    [NonSerialized] internal readonly List<Transform> _children = new(0);

    [NonSerialized] bool _dirty = true;
    [NonSerialized] Vector3 _worldPosition;
    [NonSerialized] Quaternion _worldRotation = Quaternion.Identity;
    [NonSerialized] Vector3 _worldScale = Vector3.One;
    [NonSerialized] long _stamp;
    // One counter for all runtimes, so it must never hand a stamp out twice or go back: taken atomically.
    static long _stampCounter;
    // Set on every transform that holds a collider or a body, or has one below it; never cleared.
    [NonSerialized] internal bool _physicsInterest;
    [NonSerialized] internal bool _staticInterest;
    // Registered colliders in this subtree, this transform's own included: a body switching on looks below itself
    // for colliders that registered before it only where there are some.
    [NonSerialized] internal int _collidersBelow;
    static long _physicsStampCounter;
    static long _staticsStampCounter;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> children, so parenting that many here allocates nothing (a pool's holder of parked copies).</summary>
    public void EnsureChildCapacity(int count)
    {
        if (_children.Capacity < count) _children.Capacity = Math.Max(count, _children.Capacity * 2);
    }

    /// <summary>Increases whenever this transform's world placement may have changed.</summary>
    public long ChangeStamp => _stamp;

    /// <summary>The newest stamp handed out to any transform; unchanged means nothing moved anywhere.</summary>
    internal static long GlobalStamp => Volatile.Read(ref _stampCounter);

    /// <summary>
    /// Rises whenever a transform with a collider or a body in or below it may have moved: physics queries resync
    /// only then, so moving an effect or the camera between two rays costs the second ray nothing.
    /// </summary>
    internal static long PhysicsStamp => Volatile.Read(ref _physicsStampCounter);

    /// <summary>Marks this transform and its ancestors as carrying physics.</summary>
    internal void MarkPhysicsInterest()
    {
        for (var t = this; t != null && !t._physicsInterest; t = t._parent) t._physicsInterest = true;
        Interlocked.Increment(ref _physicsStampCounter);
    }

    internal void CountColliders(int delta)
    {
        for (var t = this; t != null; t = t._parent) t._collidersBelow += delta;
    }

    /// <summary>
    /// Rises whenever a transform with a body-less collider in or below it may have moved. Most of a city's
    /// colliders never move: a query after a character moved need not look at them.
    /// </summary>
    internal static long StaticsStamp => Volatile.Read(ref _staticsStampCounter);

    /// <summary>Marks this transform and its ancestors as carrying a collider without a body.</summary>
    internal void MarkStaticInterest()
    {
        for (var t = this; t != null && !t._staticInterest; t = t._parent) t._staticInterest = true;
        Interlocked.Increment(ref _staticsStampCounter);
    }

    /// <summary>
    /// The newest stamp on the path to the root: rises whenever this world pose may have changed, also when an
    /// ancestor moved while this subtree was already dirty (which leaves this node's own stamp unchanged).
    /// </summary>
    internal long ChainStamp
    {
        get
        {
            long s = _stamp;
            for (var p = _parent; p != null; p = p._parent)
                if (p._stamp > s) s = p._stamp;
            return s;
        }
    }

    /// <summary>
    /// <see cref="ChainStamp"/> for a transform below <paramref name="ancestor"/> whose own chain stamp is already
    /// known: only the path up to it is walked (a body's child colliders at each sync). Off that path the whole chain
    /// is walked and <paramref name="below"/> is false.
    /// </summary>
    internal long ChainStampBelow(Transform ancestor, long ancestorChainStamp, out bool below)
    {
        long s = _stamp;
        var p = _parent;
        for (; p != null && p != ancestor; p = p._parent)
            if (p._stamp > s) s = p._stamp;
        below = p != null;
        return below && ancestorChainStamp > s ? ancestorChainStamp : s;
    }

    // Local placement

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles();
        set => LocalRotation = Quaternions.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // World placement

    public Vector3 Position
    {
        get { EnsureWorld(); return _worldPosition; }
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set
        {
            value = Quaternion.Normalize(value);
            _localRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles();
        set => Rotation = Quaternions.Euler(value);
    }

    /// <summary>World scale ignoring skew.</summary>
    public Vector3 LossyScale { get { EnsureWorld(); return _worldScale; } }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent == null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public Vector3 Forward
    {
        get => Rotation.Rotate(Vectors.Forward);
        set => Rotation = Quaternions.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Rotation.Rotate(Vectors.Right);
        set => Rotation = Quaternions.FromToRotation(Vectors.Right, value);
    }

    public Vector3 Up
    {
        get => Rotation.Rotate(Vectors.Up);
        set => Rotation = Quaternions.FromToRotation(Vectors.Up, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void EnsureWorld()
    {
        if (_dirty) RecomputeWorld();
    }

    void RecomputeWorld()
    {
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.EnsureWorld();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldScale = _parent._worldScale * _localScale;
            _worldPosition = _parent._worldPosition + Vector3.Transform(_parent._worldScale * _localPosition, _parent._worldRotation);
        }
        _dirty = false;
    }

    void MarkDirty()
    {
        _stamp = Interlocked.Increment(ref _stampCounter);
        if (_physicsInterest) Interlocked.Increment(ref _physicsStampCounter);
        if (_staticInterest) Interlocked.Increment(ref _staticsStampCounter);
        _dirty = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    void MarkDirtyFromParent()
    {
        _stamp = Interlocked.Increment(ref _stampCounter);
        // A dirty node's subtree is dirty already.
        if (_dirty) return;
        _dirty = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    // Conversions

    public Vector3 TransformPoint(Vector3 p)
    {
        EnsureWorld();
        return _worldPosition + Vector3.Transform(_worldScale * p, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        EnsureWorld();
        var local = Vector3.Transform(p - _worldPosition, Quaternion.Inverse(_worldRotation));
        return SafeDivide(local, _worldScale);
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) { EnsureWorld(); return Vector3.Transform(_worldScale * v, _worldRotation); }
    public Vector3 InverseTransformVector(Vector3 v) { EnsureWorld(); return SafeDivide(Vector3.Transform(v, Quaternion.Inverse(_worldRotation)), _worldScale); }

    static Vector3 SafeDivide(Vector3 v, Vector3 s)
        => new(s.X != 0 ? v.X / s.X : 0, s.Y != 0 ? v.Y / s.Y : 0, s.Z != 0 ? v.Z / s.Z : 0);

    // Movement helpers

    public void Translate(Vector3 delta, bool relativeToSelf = true)
        => Position += relativeToSelf ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Quaternions.Euler(eulerDegrees);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, bool relativeToSelf = true)
    {
        var q = Quaternions.AngleAxis(degrees, axis);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternions.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vectors.Up);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - Position;
        if (d.LengthSquared() > 1E-12f) Rotation = Quaternions.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    // Hierarchy

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept, else the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent!.Name}");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var oldScene = GameObject._scene;
        int colliders = _collidersBelow;
        if (_parent != null)
        {
            Lists.RemoveFromEnd(_parent._children, this);
            if (colliders != 0) _parent.CountColliders(-colliders);
        }
        else oldScene?.RemoveRoot(GameObject);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            if (colliders != 0) parent.CountColliders(colliders);
        }
        if (_physicsInterest) parent?.MarkPhysicsInterest();
        if (_staticInterest) parent?.MarkStaticInterest();

        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                _localScale = SafeDivide(ws, parent.LossyScale);
            }
        }
        MarkDirty();

        var newScene = parent != null ? parent.GameObject._scene : oldScene;
        if (parent == null) newScene?.AddRoot(GameObject);
        if (newScene != oldScene) SetSceneRecursive(GameObject, newScene);

        bool wasActive = GameObject._activeInHierarchy;
        GameObject.RecomputeActiveFromParent();
        // Same scene and same activity: no component of the subtree can wake, switch on or off, so the walk is skipped
        // (a pooled copy moved under its owner at every take).
        if (newScene == oldScene && wasActive == GameObject._activeInHierarchy) return;
        EngineRuntime.Current?.RefreshTree(GameObject, becameInactive: wasActive && !GameObject._activeInHierarchy);
    }

    static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go._scene = scene;
        var ch = go.Transform._children;
        for (int i = 0; i < ch.Count; i++) SetSceneRecursive(ch[i].GameObject, scene);
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return GameObject._scene?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { GameObject._scene?.SetRootIndex(GameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A descendant by a name or a path of names separated by '/', such as "metarig/mixamorig:Hips".</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            current = current.FindChild(part);
            if (slash < 0) return current;
            start = slash + 1;
        }
        return current;
    }

    Transform? FindChild(ReadOnlySpan<char> name)
    {
        var ch = _children;
        for (int i = 0; i < ch.Count; i++)
            if (name.SequenceEqual(ch[i].GameObject.Name) && !ch[i].GameObject._destroyed) return ch[i];
        return null;
    }

    /// <summary>The first descendant at any depth with this name.</summary>
    public Transform? FindDeep(string name)
    {
        var ch = _children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (ch[i].GameObject.Name == name) return ch[i];
            var found = ch[i].FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Children in order, allocation-free with foreach.</summary>
    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    /// <summary>Hangs a fresh detached copy under a parent, keeping its local placement.</summary>
    internal void SetParentDetachedInto(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        if (_collidersBelow != 0) parent.CountColliders(_collidersBelow);
        if (_physicsInterest) parent.MarkPhysicsInterest();
        if (_staticInterest) parent.MarkStaticInterest();
        MarkDirty();
        SetSceneRecursive(GameObject, parent.GameObject._scene);
        GameObject.RecomputeActiveFromParent();
    }

    internal void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkDirty();
    }
}
