using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Owns the Jitter world of one runtime. Each fixed step: resolve added and removed colliders, take script moves
/// of transforms as teleports (kinematic bodies follow theirs by velocity), apply the step's forces, run wheels and
/// joint springs, simulate, write dynamic poses back, then report triggers and contacts.
/// </summary>
public sealed partial class PhysicsSystem : RuntimeSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    const string Tag = "Physics";

    public World World { get; }

    /// <summary>
    /// Step on several cores (desktop). Single-threaded, the world solves in the library's deterministic order, so a
    /// run repeats bit for bit in another process too; its regular order changes between processes, and a car rolling
    /// over ragdolls came out differently from run to run.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Fixed steps simulated so far.</summary>
    public int StepCount { get; private set; }

    internal readonly List<Rigidbody> _bodies = new();
    internal readonly List<Collider> _statics = new();
    internal readonly List<Collider> _triggers = new();
    internal readonly List<WheelCollider> _wheels = new();
    internal readonly List<Joint> _joints = new();
    readonly List<Collider> _pending = new();
    readonly List<Rigidbody> _dirtyBodies = new();
    readonly List<Rigidbody> _forceBodies = new();
    readonly List<RigidBodyShape> _shapeBuffer = new();
    internal readonly Dictionary<ulong, Collider> _shapeOwners = new();
    internal readonly int[] _layerMasks = new int[32];
    readonly HashSet<long> _ignoredColliderPairs = new();
    internal readonly HashSet<long> _jointedBodyPairs = new();
    long _syncedStamp = -1;
    long _syncedStaticsStamp = -1;
    bool _inStep;
    float _lastDt = 0.02f;

    public PhysicsSystem()
    {
        World = new World { SubstepCount = 2, Gravity = new JVector(0f, -9.81f, 0f) };
        World.BroadPhaseFilter = this;
        World.NarrowPhaseFilter = this;
        World.PostSubStep += OnPostSubStep;
        World.PreSubStep += OnPreSubStep;
        Layers.FillDefaultCollisionMatrix(_layerMasks);
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        InitQueries();
    }

    public override int Order => -100;

    internal static PhysicsSystem For(Component _) => EngineRuntime.RequireCurrent().GetOrAddSystem<PhysicsSystem>();

    /// <summary>The physics of the current runtime, created on first use.</summary>
    public static PhysicsSystem Active
    {
        get
        {
            var rt = EngineRuntime.RequireCurrent();
            return rt._physics ??= rt.GetOrAddSystem<PhysicsSystem>();
        }
    }

    public Vector3 Gravity
    {
        get => J.V(World.Gravity);
        set => World.Gravity = J.V(value);
    }

    // Registration

    internal void AddCollider(Collider c)
    {
        c._system = this;
        c.Transform.MarkPhysicsInterest();
        if (c._registered) return;
        c._registered = true;
        c.Transform.CountColliders(1);
        if (c is WheelCollider w) { _wheels.Add(w); }
        if (c.IsTrigger) _triggers.Add(c);
        QueueResolve(c);
    }

    /// <summary>Where a switched-off collider's static body waits: far below anything a query or a body reaches.</summary>
    static readonly Vector3 ParkPoint = new(0f, -1_000_000f, 0f);
    int _nextPark;

    internal void RemoveCollider(Collider c, bool destroying = false)
    {
        if (!c._registered)
        {
            if (destroying) ReleaseParked(c);
            return;
        }
        c._registered = false;
        c.Transform.CountColliders(-1);
        if (c is WheelCollider w)
        {
            _wheels.Remove(w);
            w._body?._wheels.Remove(w);
            w._body = null;
            w.OnRemoved();
            return;
        }
        if (c.IsTrigger) _triggers.Remove(c);
        StaticTriggerChanged(c);
        // A body-less trigger switched off and on again (a light's stop box) keeps its body: making one allocates,
        // parking it does not. Solid ones go, so nothing resting on them sleeps on in the air.
        if (!destroying && c.IsTrigger && c._body == null && c._staticBody != null)
        {
            Park(c);
            return;
        }
        Detach(c);
    }

    void Park(Collider c)
    {
        DropArbitersOf(c);
        // Each in a place of its own: parked boxes lying on one another would still be paired by the broad phase.
        c._staticBody!.Position = J.V(ParkPoint + new Vector3(_nextPark++ % 4096 * 100f, 0f, _nextPark / 4096 % 4096 * 100f));
        _statics.Remove(c);
        c._parked = true;
        c._parkStale = false;
    }

    /// <summary>Back from the park where it was, unless its shape or scale changed meanwhile.</summary>
    bool Unpark(Collider c)
    {
        var t = c.Transform;
        if (!c._parked || c._parkStale || t.LossyScale != c._staticScale) return false;
        var jb = c._staticBody!;
        jb.Position = J.V(t.TransformPoint(c.LocalCenter));
        jb.Orientation = J.Q(t.Rotation * c.LocalAxes);
        c._stamp = t.ChainStamp;
        c._parked = false;
        _statics.Add(c);
        return true;
    }

    void ReleaseParked(Collider c)
    {
        if (!c._parked) return;
        c._parked = false;
        if (c._staticBody != null)
        {
            World.Remove(c._staticBody);
            c._staticBody = null;
        }
        ForgetShapes(c);
    }

    void QueueResolve(Collider c)
    {
        if (c._pendingResolve) return;
        c._pendingResolve = true;
        _pending.Add(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (!c._registered)
        {
            if (c._parked) c._parkStale = true;
            return;
        }
        if (c.IsTrigger) { if (!_triggers.Contains(c)) _triggers.Add(c); }
        else _triggers.Remove(c);
        if (c._body == null) _staticTriggersVersion++;
        // Contacts the collider had stop at once; the trigger reports its overlaps from the next step.
        DropArbitersOf(c, fromWorld: true);
        if (c._body != null) MarkDirty(c._body);
    }

    internal void OnMaterialChanged(Collider c)
    {
        if (c._staticBody != null) ApplySurface(c._staticBody, c);
        else if (c._body?._jb is { } jb) ApplySurface(jb, c._body);
    }

    /// <summary>
    /// Jitter seeds a new contact from the two bodies' values before we can set the pair's combined surface, so the
    /// bodies carry their main collider's surface too.
    /// </summary>
    static void ApplySurface(RigidBody jb, Collider c)
    {
        var m = c.EffectiveMaterial;
        jb.Friction = MathF.Max(0f, m.DynamicFriction);
        jb.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
    }

    static void ApplySurface(RigidBody jb, Rigidbody rb)
    {
        foreach (var c in rb._colliders)
            if (!c.IsTrigger && c.HasShapes) { ApplySurface(jb, c); return; }
    }

    internal void OnDetectCollisionsChanged(Rigidbody rb)
    {
        if (!rb.DetectCollisions)
            foreach (var c in rb._colliders) DropArbitersOf(c, fromWorld: true);
        rb.WakeUp();
    }

    internal void OnColliderShapeChanged(Collider c)
    {
        if (!c._registered)
        {
            if (c._parked) c._parkStale = true;
            return;
        }
        if (c._body != null)
        {
            // A trigger weighs nothing and makes no contacts: its own shapes are swapped and the body keeps its
            // mass, its centre and its other colliders' contacts (a car's front box changes twice a second).
            if (c.IsTrigger && !_inStep && c._body is { _jb: not null, _shapesDirty: false } rb && c._shapes.Count > 0)
                ReshapeTrigger(rb, c);
            else MarkDirty(c._body);
        }
        else QueueResolve(c);
    }

    /// <summary>
    /// A collider that changes neither the body's centre of mass, its inertia nor its surface (a trigger, or any
    /// collider on a body whose centre and inertia are set and which has a solid collider already) joins a body
    /// that is otherwise up to date without rebuilding the rest: a driver seated in a car adds only its own shapes.
    /// </summary>
    static bool AddsNothingToTheMass(Rigidbody rb, Collider c)
    {
        if (rb._jb == null || rb._shapesDirty || !c.HasShapes) return false;
        if (c.IsTrigger) return true;
        if (!rb.HasCenterOfMassOverride || !rb.HasInertiaOverride) return false;
        foreach (var other in rb._colliders)
            if (other != c && !other.IsTrigger && other._shapes.Count > 0) return true;
        return false;
    }

    void JoinBody(Rigidbody rb, Collider c)
    {
        var jb = rb._jb!;
        var t = rb.Transform;
        _shapeBuffer.Clear();
        AddWrappedShapes(c, t.Position, Quaternion.Inverse(t.Rotation), rb._comLocal);
        foreach (var s in c._shapes) _shapeOwners[s.ShapeId] = c;
        AddShapes(jb, c._shapes);
        c._stamp = c.Transform.ChainStamp;
        jb.SetActivationState(true);
    }

    void ReshapeTrigger(Rigidbody rb, Collider c)
    {
        ReshapeCount++;
        if (c is BoxCollider box && c._shapes.Count == 1 && c._shapes[0] is ColliderTransformedShape { OriginalShape: ColliderBoxShape inner } wrapped)
        {
            // A box stays a box: its size and place change where they are, with nothing made or dropped.
            var bt = rb.Transform;
            var ct = c.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            inner.Size = J.V(box.ShapeSize(Vector3.Abs(ct.LossyScale)));
            wrapped.Translation = J.V(Vector3.Transform(ct.TransformPoint(c.LocalCenter) - bt.Position, inv) - rb._comLocal);
            wrapped.UpdateWorldBoundingBox();
            c._shapesVersion = c._shapeVersion;
            rb._jb!.SetActivationState(true);
            return;
        }
        RemoveShapesFromBody(rb._jb!, c);
        ForgetShapes(c);
        JoinBody(rb, c);
    }

    /// <summary>Trigger resizes done in place since the world was made (the rest rebuild their whole body).</summary>
    public int ReshapeCount { get; private set; }

    /// <summary>Whole-body shape rebuilds since the world was made.</summary>
    public int RebuildCount { get; private set; }

    /// <summary>
    /// Creates a collider's shapes placed in its body's frame (relative to the body's pose and shifted by its centre
    /// of mass); returns the mass and mass-weighted centre they add.
    /// </summary>
    (float Mass, Vector3 Moment) AddWrappedShapes(Collider c, Vector3 rbPos, Quaternion inv, Vector3 comShift)
    {
        var ct = c.Transform;
        var rel = Vector3.Transform(ct.TransformPoint(c.LocalCenter) - rbPos, inv) - comShift;
        var relRot = Quaternion.Normalize(inv * ct.Rotation * c.LocalAxes);
        c._relPos = Vector3.Transform(ct.Position - rbPos, inv);
        c._relRot = Quaternion.Normalize(inv * ct.Rotation);
        var scale = Vector3.Abs(ct.LossyScale);
        if (!TakeSpareShapes(c, scale, J.V(rel), J.M(relRot)))
        {
            int first = _shapeBuffer.Count;
            c.CreateShapes(scale, _shapeBuffer);
            for (int i = first; i < _shapeBuffer.Count; i++) c._shapes.Add(new ColliderTransformedShape(c, _shapeBuffer[i], J.V(rel), J.M(relRot)));
            c._shapesScale = scale;
            c._shapesVersion = c._shapeVersion;
        }
        float mass = 0f;
        var moment = Vector3.Zero;
        if (c.IsTrigger) return (mass, moment);
        foreach (var wrapped in c._shapes)
        {
            wrapped.CalculateMassInertia(out _, out var com, out float m);
            if (m > 0f && float.IsFinite(m)) { moment += J.V(com) * m; mass += m; }
        }
        return (mass, moment);
    }

    /// <summary>Puts the collider's spare shapes back in use at a new place in the body, when they still fit.</summary>
    static bool TakeSpareShapes(Collider c, Vector3 scale, JVector translation, JMatrix rotation)
    {
        var spare = c._spareShapes;
        if (spare.Count == 0) return false;
        bool fits = c._spareVersion == c._shapeVersion && c._spareScale == scale;
        // A box resized meanwhile (a car's front box set up at every take) keeps its shape at the new size.
        if (!fits && spare.Count == 1) fits = c.RefitShape(((ColliderTransformedShape)spare[0]).OriginalShape, scale);
        foreach (var s in spare)
            if (s.RigidBody != null) fits = false;
        if (!fits)
        {
            spare.Clear();
            return false;
        }
        foreach (var s in spare)
        {
            var wrapped = (ColliderTransformedShape)s;
            wrapped.Translation = translation;
            wrapped.Transformation = rotation;
            c._shapes.Add(wrapped);
        }
        spare.Clear();
        c._shapesScale = scale;
        c._shapesVersion = c._shapeVersion;
        return true;
    }

    internal void AddBody(Rigidbody rb)
    {
        rb._system = this;
        rb.Transform.MarkPhysicsInterest();
        if (rb._jb != null) return;
        var t = rb.Transform;
        var jb = rb._parkedJb;
        if (jb != null) rb._parkedJb = null;
        else jb = CreateBody(rb);
        rb._jb = jb;
        InsertByDepth(rb);
        jb.Position = J.V(t.Position);
        jb.Orientation = J.Q(t.Rotation);
        jb.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete;
        ApplyMotionType(rb);
        ApplyDamping(rb);
        ApplyConstraints(rb);
        QueueRegisteredBelow(rb.Transform);
        MarkDirty(rb);
        if (rb._hasPending) MarkForcePending(rb);
        Joint.Invalidate(rb);
    }

    /// <summary>
    /// Colliders below that registered before the body (static until now, or on a parent body) move to it. A pooled
    /// copy's colliders mostly register after its body, so only the branches that hold registered ones are walked.
    /// </summary>
    void QueueRegisteredBelow(Transform t)
    {
        var go = t.GameObject;
        if (t._collidersBelow == 0 || !go._activeInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { _registered: true, _destroyed: false } c) QueueResolve(c);
        var children = t._children;
        for (int i = 0; i < children.Count; i++) QueueRegisteredBelow(children[i]);
    }

    internal void RemoveBody(Rigidbody rb, bool destroying = false)
    {
        var jb = rb._jb;
        if (jb == null)
        {
            if (destroying) ReleaseParked(rb);
            return;
        }
        Joint.Invalidate(rb);
        foreach (var c in rb._colliders)
        {
            DropArbitersOf(c);
            RemoveShapesFromBody(jb, c);
            ForgetShapes(c);
            c._body = null;
            if (c._registered) QueueResolve(c);
        }
        rb._colliders.Clear();
        foreach (var w in rb._wheels)
        {
            w._body = null;
            if (w._registered) QueueResolve(w);
        }
        rb._wheels.Clear();
        rb._jb = null;
        if (destroying) Release(jb);
        else Park(rb, jb);
        RemoveFromBodies(rb);
        _dirtyBodies.Remove(rb);
        _forceBodies.Remove(rb);
        rb._forceQueued = false;
        rb._hasPending = false;
    }

    RigidBody CreateBody(Rigidbody rb)
    {
        var jb = World.CreateRigidBody();
        jb.Tag = rb;
        jb.BeginCollide += _onBegin;
        jb.EndCollide += _onEnd;
        ContactRoom.Reserve(jb);
        return jb;
    }

    // A switched-off body (a pooled copy going back) keeps its Jitter body, emptied and static, for its next
    // switch-on: making one allocates and costs a pool take more than anything else.
    static void Park(Rigidbody rb, RigidBody jb)
    {
        if (jb.Shapes.Count > 0) jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        jb.ClearContactCache();
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.MotionType = MotionType.Static;
        rb._parkedJb = jb;
    }

    internal void ReleaseParked(Rigidbody rb)
    {
        if (rb._parkedJb is not { } jb) return;
        rb._parkedJb = null;
        Release(jb);
    }

    void Release(RigidBody jb)
    {
        jb.BeginCollide -= _onBegin;
        jb.EndCollide -= _onEnd;
        World.Remove(jb);
    }

    // Copies made ahead

    readonly List<Rigidbody> _prepareBodies = new();
    readonly List<Collider> _prepareColliders = new();

    /// <summary>
    /// Builds what the first switch-on of <paramref name="root"/>'s switched-off tree would make: each body's physics
    /// body, parked as a switched-off body's is (static, without shapes, so nothing meets it and the broad phase
    /// never sees it), and each collider's shapes, kept as its spare shapes for the first body it joins (a collider
    /// may join one outside the tree: a controller's sensor on the NPC that takes it). A pool calls it when it makes a
    /// copy, so a take in play allocates none of it. Active parts are left alone.
    /// </summary>
    public void Prepare(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _prepareBodies.Clear();
        root.GetComponentsInChildren(_prepareBodies, includeInactive: true);
        _prepareColliders.Clear();
        root.GetComponentsInChildren(_prepareColliders, includeInactive: true);
        foreach (var c in _prepareColliders)
        {
            if (c._registered || c._spareShapes.Count > 0 || !c.HasShapes || c.GameObject.ActiveInHierarchy) continue;
            var scale = Vector3.Abs(c.Transform.LossyScale);
            _shapeBuffer.Clear();
            c.CreateShapes(scale, _shapeBuffer);
            foreach (var inner in _shapeBuffer) c._spareShapes.Add(new ColliderTransformedShape(c, inner, JVector.Zero, JMatrix.Identity));
            _shapeBuffer.Clear();
            c._spareScale = scale;
            c._spareVersion = c._shapeVersion;
        }
        foreach (var rb in _prepareBodies)
        {
            if (rb._jb != null || rb._parkedJb != null || rb.GameObject.ActiveInHierarchy) continue;
            rb._system = this;
            var jb = CreateBody(rb);
            jb.MotionType = MotionType.Static;
            rb._parkedJb = jb;
            int colliders = 0, shapes = 0, wheels = 0;
            foreach (var c in _prepareColliders)
            {
                if (c.GameObject.GetComponentInParent<Rigidbody>(includeInactive: true) != rb) continue;
                colliders++;
                shapes += c._spareShapes.Count;
                if (c is WheelCollider) wheels++;
            }
            if (rb._colliders.Capacity < colliders + SpareShapeRoom) rb._colliders.Capacity = colliders + SpareShapeRoom;
            if (rb._wheels.Capacity < wheels) rb._wheels.Capacity = wheels;
            MakeShapeRoom(jb, shapes + SpareShapeRoom);
        }
        _prepareBodies.Clear();
        _prepareColliders.Clear();
    }

    /// <summary>Colliders and shapes a prepared body has room for beyond its own: a controller's sensor joins an NPC's body.</summary>
    const int SpareShapeRoom = 2;

    readonly List<RigidBodyShape> _roomShapes = new();

    // The body's shape list grows as shapes join; holding stand-ins once leaves it the room.
    void MakeShapeRoom(RigidBody jb, int count)
    {
        while (_roomShapes.Count < count) _roomShapes.Add(new SphereShape(0.01f));
        for (int i = 0; i < count; i++) jb.AddShape(_roomShapes[i], MassInertiaUpdateMode.Preserve);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
    }

    /// <summary>
    /// Bodies stay ordered parents first: writing a parent's pose moves its children, so nested bodies (ragdoll
    /// bones) are written after their parents.
    /// </summary>
    void InsertByDepth(Rigidbody rb)
    {
        int depth = 0;
        for (var p = rb.Transform.Parent; p != null; p = p.Parent) depth++;
        rb._slot = depth;
        // After the last body no deeper than this one: a binary search, as the list is ordered by depth and a
        // city's ragdoll bones would otherwise be walked one by one at every root body's switch-on.
        int lo = 0, hi = _bodies.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_bodies[mid]._slot > depth) hi = mid;
            else lo = mid + 1;
        }
        _bodies.Insert(lo, rb);
    }

    // Only the bodies of the same depth are searched.
    void RemoveFromBodies(Rigidbody rb)
    {
        int lo = 0, hi = _bodies.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_bodies[mid]._slot < rb._slot) lo = mid + 1;
            else hi = mid;
        }
        for (int i = lo; i < _bodies.Count && _bodies[i]._slot == rb._slot; i++)
        {
            if (_bodies[i] != rb) continue;
            _bodies.RemoveAt(i);
            return;
        }
    }

    internal void MarkDirty(Rigidbody rb)
    {
        rb._shapesDirty = true;
        if (!_dirtyBodies.Contains(rb)) _dirtyBodies.Add(rb);
    }

    internal void MarkForcePending(Rigidbody rb)
    {
        if (rb._jb == null || rb._forceQueued) return;
        rb._forceQueued = true;
        _forceBodies.Add(rb);
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var jb = rb._jb;
        if (jb == null) return;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != motion)
        {
            // The change frees the body's own contacts only: a body without any (a parked copy switching on) frees
            // none, and the walk over every contact in the world is spared.
            bool hadContacts = jb.Contacts.Count > 0;
            jb.MotionType = motion;
            if (hadContacts) DropFreedArbiters();
        }
        jb.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        if (rb.IsKinematic) { jb.Velocity = JVector.Zero; jb.AngularVelocity = JVector.Zero; }
        rb._massDirty = true;
        jb.SetActivationState(true);
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        var jb = rb._jb;
        if (jb == null) return;
        // Jitter scales velocity by (1 - damping) once per step.
        float lin = 1f - 1f / (1f + rb.Drag * _lastDt);
        float ang = 1f - 1f / (1f + rb.AngularDrag * _lastDt);
        jb.Damping = (lin, ang);
    }

    internal void ApplyConstraints(Rigidbody rb)
    {
        var jb = rb._jb;
        if (jb == null) return;
        var c = rb.Constraints;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        jb.AllowedMotion = axes;
    }

    // Resolution of colliders to bodies

    static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb._jb != null) return rb;
        }
        return null;
    }

    void ResolvePending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var c = _pending[i];
            c._pendingResolve = false;
            if (!c._registered) continue;
            var rb = FindBody(c);
            // Body-less from now on, or body-less with shapes until now: the trigger index looks again.
            if (c.IsTrigger && (rb == null || (c._body == null && c._shapes.Count > 0))) _staticTriggersVersion++;
            if (c is WheelCollider w)
            {
                if (w._body != rb)
                {
                    w._body?._wheels.Remove(w);
                    w._body = rb;
                    rb?._wheels.Add(w);
                    rb?.WakeUp();
                }
                continue;
            }
            if (rb == null && Unpark(c)) continue;
            Detach(c);
            if (rb != null)
            {
                c._body = rb;
                rb._colliders.Add(c);
                if (AddsNothingToTheMass(rb, c)) JoinBody(rb, c);
                else MarkDirty(rb);
            }
            else CreateStatic(c);
        }
        _pending.Clear();
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            if (rb._jb != null && rb._shapesDirty) RebuildShapes(rb);
        }
        _dirtyBodies.Clear();
    }

    void Detach(Collider c)
    {
        DropArbitersOf(c);
        if (c._body != null)
        {
            var rb = c._body;
            rb._colliders.Remove(c);
            c._body = null;
            if (rb._jb != null)
            {
                RemoveShapesFromBody(rb._jb, c);
                MarkDirty(rb);
            }
            ForgetShapes(c);
        }
        if (c._staticBody != null)
        {
            World.Remove(c._staticBody);
            c._staticBody = null;
            if (!c._parked) _statics.Remove(c);
            c._parked = false;
            ForgetShapes(c);
        }
    }

    // One at a time: Jitter's list overload walks the list through a boxed enumerator.
    static void AddShapes(RigidBody jb, List<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++) jb.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    static void RemoveShapesFromBody(RigidBody jb, Collider c)
    {
        foreach (var s in c._shapes)
            if (s.RigidBody == jb) jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
    }

    void ForgetShapes(Collider c)
    {
        foreach (var s in c._shapes) _shapeOwners.Remove(s.ShapeId);
        // A body's shapes wait for the collider's next body; a static body's own shapes go with it.
        if (c._shapes.Count > 0 && c._shapes[0] is ColliderTransformedShape)
        {
            c._spareShapes.Clear();
            c._spareShapes.AddRange(c._shapes);
            c._spareScale = c._shapesScale;
            c._spareVersion = c._shapesVersion;
        }
        c._shapes.Clear();
    }

    void CreateStatic(Collider c)
    {
        if (!c.HasShapes) return;
        var t = c.Transform;
        c.CreateShapes(Vector3.Abs(t.LossyScale), c._shapes);
        if (c._shapes.Count == 0) return;
        var jb = World.CreateRigidBody();
        jb.Tag = c;
        jb.MotionType = MotionType.Static;
        jb.Position = J.V(t.TransformPoint(c.LocalCenter));
        jb.Orientation = J.Q(t.Rotation * c.LocalAxes);
        AddShapes(jb, c._shapes);
        foreach (var s in c._shapes) _shapeOwners[s.ShapeId] = c;
        c._staticBody = jb;
        c._stamp = t.ChainStamp;
        c._staticScale = t.LossyScale;
        ApplySurface(jb, c);
        _statics.Add(c);
        t.MarkStaticInterest();
    }

    void RebuildShapes(Rigidbody rb)
    {
        var jb = rb._jb!;
        rb._shapesDirty = false;
        RebuildCount++;
        foreach (var c in rb._colliders)
        {
            DropArbitersOf(c);
            RemoveShapesFromBody(jb, c);
            ForgetShapes(c);
        }
        var t = rb.Transform;
        var rbPos = t.Position;
        var rbRot = t.Rotation;
        var inv = Quaternion.Inverse(rbRot);
        Vector3 comSum = Vector3.Zero;
        float massSum = 0f;
        _shapeBuffer.Clear();
        foreach (var c in rb._colliders)
        {
            if (!c.HasShapes) continue;
            var (m, moment) = AddWrappedShapes(c, rbPos, inv, Vector3.Zero);
            comSum += moment;
            massSum += m;
        }
        var comLocal = rb.HasCenterOfMassOverride ? rb.CenterOfMassOverride : massSum > 0f ? comSum / massSum : Vector3.Zero;
        rb._comLocal = comLocal;
        var shift = J.V(comLocal);
        foreach (var c in rb._colliders)
        {
            foreach (var s in c._shapes)
            {
                var ts = (TransformedShape)s;
                ts.Translation -= shift;
                _shapeOwners[s.ShapeId] = c;
            }
            AddShapes(jb, c._shapes);
            c._stamp = c.Transform.ChainStamp;
        }
        jb.Position = J.V(rbPos + Vector3.Transform(comLocal, rbRot));
        jb.Orientation = J.Q(rbRot);
        rb._stamp = t.ChainStamp;
        ApplySurface(jb, rb);
        ApplyMass(rb);
        jb.SetActivationState(true);
    }

    static void ApplyMass(Rigidbody rb)
    {
        var jb = rb._jb!;
        rb._massDirty = false;
        float mass = rb.Mass;
        if (rb.HasInertiaOverride)
        {
            var i = rb.InertiaTensor;
            var m = new JSymmetricMatrix(MathF.Max(i.X, 1e-7f), 0, 0, MathF.Max(i.Y, 1e-7f), 0, MathF.Max(i.Z, 1e-7f));
            jb.SetMassInertia(m, mass);
            return;
        }
        bool solid = false;
        foreach (var c in rb._colliders)
            if (!c.IsTrigger && c._shapes.Count > 0 && c is not MeshCollider { Convex: false }) { solid = true; break; }
        if (solid)
        {
            try { jb.SetMassInertia(mass); return; }
            catch (ArgumentException) { }
        }
        // No volume to derive inertia from: a solid ball of 0.5 m radius.
        float ii = 0.4f * mass * 0.25f;
        var s = new JSymmetricMatrix(ii, 0, 0, ii, 0, ii);
        jb.SetMassInertia(s, mass);
    }

    // Filters (the layer matrix, triggers, ignored pairs). Thread-safe: they only read.

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is IColliderShape a && proxyB is IColliderShape b) return ShouldCollide(a.Owner, b.Owner);
        return true;
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is IColliderShape a && shapeB is IColliderShape b)
        {
            if (!ShouldCollide(a.Owner, b.Owner)) return false;
            KeepHeavyBodyDown(a.Owner._body, b.Owner._body, ref normal);
        }
        return true;
    }

    /// <summary>A dynamic body this many times heavier than the one under it is not lifted by it.</summary>
    public const float HeavyMassRatio = 20f;

    // A car's box meeting a ragdoll's limb squeezed against the street: the solver would free the limb by lifting the
    // car, which then rides up on a few kilos and rolls. The heavy body keeps the contact's push across, not up.
    static void KeepHeavyBodyDown(Rigidbody? a, Rigidbody? b, ref JVector normal)
    {
        if (a == null || b == null || a.IsKinematic || b.IsKinematic) return;
        // The push on A is along -normal, on B along +normal.
        float lift;
        if (a.Mass >= b.Mass * HeavyMassRatio) lift = -normal.Y;
        else if (b.Mass >= a.Mass * HeavyMassRatio) lift = normal.Y;
        else return;
        if (lift <= 0f) return;
        var across = new JVector(normal.X, 0f, normal.Z);
        float len = across.Length();
        if (len < 1e-3f) return;
        normal = across * (1f / len);
    }

    internal bool ShouldCollide(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger) return false;
        if (!LayersCollide(a._gameObject!.Layer, b._gameObject!.Layer)) return false;
        var ra = a._body;
        var rb = b._body;
        if (ra != null && !ra.DetectCollisions) return false;
        if (rb != null && !rb.DetectCollisions) return false;
        if (_ignoredColliderPairs.Count > 0 && _ignoredColliderPairs.Contains(PairKey(a, b))) return false;
        if (ra != null && rb != null && _jointedBodyPairs.Count > 0 && _jointedBodyPairs.Contains(PairKey(ra, rb))) return false;
        return true;
    }

    internal bool LayersCollide(int a, int b) => (_layerMasks[a] & (1 << b)) != 0;

    internal void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide) { _layerMasks[a] |= 1 << b; _layerMasks[b] |= 1 << a; }
        else { _layerMasks[a] &= ~(1 << b); _layerMasks[b] &= ~(1 << a); }
    }

    internal void SetIgnoreCollision(Collider a, Collider b, bool ignore)
    {
        long key = PairKey(a, b);
        if (ignore)
        {
            _ignoredColliderPairs.Add(key);
            DropArbitersBetween(a, b);
        }
        else _ignoredColliderPairs.Remove(key);
    }

    internal bool IsIgnored(Collider a, Collider b) => _ignoredColliderPairs.Contains(PairKey(a, b));

    internal static long PairKey(EngineObject a, EngineObject b)
    {
        long x = (uint)a.InstanceId, y = (uint)b.InstanceId;
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    // Step

    public override void OnPhysicsStep(float dt)
    {
        if (dt <= 0f) return;
        _inStep = true;
        try
        {
            if (dt != _lastDt)
            {
                _lastDt = dt;
                foreach (var rb in _bodies) ApplyDamping(rb);
            }
            ResolvePending();
            SyncStaticsIfMoved();
            SyncBodies(dt);
            ApplyPendingForces();
            StepWheels(dt);
            StepJoints(dt);
            PrepareContacts();
            var mode = MultiThreaded ? SolveMode.Regular : SolveMode.Deterministic;
            if (World.SolveMode != mode) World.SolveMode = mode;
            World.Step(dt, MultiThreaded);
            EndWheelStep();
            StepCount++;
            WriteBack();
            _syncedStamp = Transform.PhysicsStamp;
            CheckJointBreaks(dt);
        }
        finally { _inStep = false; }
        UpdateTriggers();
        DeliverTriggers();
        DeliverContacts();
    }

    /// <summary>Brings the world up to date with script changes before a query (new colliders, teleports).</summary>
    internal void SyncForQuery()
    {
        if (_inStep) return;
        if (_pending.Count > 0 || _dirtyBodies.Count > 0) ResolvePending();
        long g = Transform.PhysicsStamp;
        if (g == _syncedStamp) return;
        SyncStaticsIfMoved();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsKinematic) SyncDynamic(rb);
        }
        _syncedStamp = g;
    }

    // Characters move between most queries and steps; the thousands of colliders without a body mostly do not.
    void SyncStaticsIfMoved()
    {
        long s = Transform.StaticsStamp;
        if (s == _syncedStaticsStamp) return;
        SyncStatics();
        _syncedStaticsStamp = s;
    }

    void SyncStatics()
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            long s = t.ChainStamp;
            if (s == c._stamp) continue;
            c._stamp = s;
            var jb = c._staticBody!;
            // Re-parented under a body: it joins that body.
            if (t.LossyScale != c._staticScale || FindBody(c) != null)
            {
                QueueResolve(c);
                continue;
            }
            jb.Position = J.V(t.TransformPoint(c.LocalCenter));
            jb.Orientation = J.Q(t.Rotation * c.LocalAxes);
            StaticTriggerChanged(c);
        }
        if (_pending.Count > 0) ResolvePending();
    }

    void SyncBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._massDirty) ApplyMass(rb);
            if (rb.IsKinematic) FollowKinematic(rb, dt);
            else SyncDynamic(rb);
        }
        if (_pending.Count > 0 || _dirtyBodies.Count > 0) ResolvePending();
    }

    void SyncDynamic(Rigidbody rb)
    {
        var t = rb.Transform;
        long s = t.ChainStamp;
        // Child colliders can move (or be taken off) while the body stays.
        if (HasChildColliders(rb) && ChildCollidersMoved(rb, s)) { RebuildShapes(rb); return; }
        if (s == rb._stamp) return;
        rb._stamp = s;
        var jb = rb._jb!;
        var rot = t.Rotation;
        jb.Position = J.V(t.Position + Vector3.Transform(rb._comLocal, rot));
        jb.Orientation = J.Q(rot);
        jb.SetActivationState(true);
    }

    static bool HasChildColliders(Rigidbody rb)
    {
        var cs = rb._colliders;
        return cs.Count > 1 || (cs.Count == 1 && cs[0].Transform != rb.Transform);
    }

    bool ChildCollidersMoved(Rigidbody rb, long bodyChainStamp)
    {
        var t = rb.Transform;
        Quaternion inv = default;
        bool haveInv = false;
        foreach (var c in rb._colliders)
        {
            var ct = c.Transform;
            if (ct == t) continue;
            long s = ct.ChainStampBelow(t, bodyChainStamp, out bool below);
            if (s == c._stamp) continue;
            c._stamp = s;
            if (!below)
            {
                // Taken off the body (re-parented): it becomes static or joins another body.
                QueueResolve(c);
                continue;
            }
            if (!haveInv) { inv = Quaternion.Inverse(t.Rotation); haveInv = true; }
            var rel = Vector3.Transform(ct.Position - t.Position, inv);
            var relRot = inv * ct.Rotation;
            if (Vector3.DistanceSquared(rel, c._relPos) > 1e-8f || MathF.Abs(Quaternion.Dot(relRot, c._relRot)) < 0.999999f) return true;
        }
        return false;
    }

    void FollowKinematic(Rigidbody rb, float dt)
    {
        if (HasChildColliders(rb) && ChildCollidersMoved(rb, rb.Transform.ChainStamp)) RebuildShapes(rb);
        var jb = rb._jb!;
        var t = rb.Transform;
        Vector3 pos;
        Quaternion rot;
        if (rb._hasMoveTarget)
        {
            pos = rb._movePosition;
            rot = rb._moveRotation;
        }
        else
        {
            pos = t.Position;
            rot = t.Rotation;
        }
        rb._movePosition = pos;
        rb._moveRotation = rot;
        var targetCom = pos + Vector3.Transform(rb._comLocal, rot);
        var cur = J.V(jb.Position);
        var curRot = J.Q(jb.Orientation);
        var v = (targetCom - cur) / dt;
        var dq = Quaternion.Normalize(rot * Quaternion.Inverse(curRot));
        if (dq.W < 0f) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        var w = Vector3.Zero;
        if (angle > 1e-6f)
        {
            var axis = new Vector3(dq.X, dq.Y, dq.Z) / MathF.Sin(angle * 0.5f);
            w = axis * (angle / dt);
        }
        jb.Velocity = J.V(v);
        jb.AngularVelocity = J.V(w);
        if (v.LengthSquared() > 0f || w.LengthSquared() > 0f) jb.SetActivationState(true);
    }

    void ApplyPendingForces()
    {
        for (int i = 0; i < _forceBodies.Count; i++)
        {
            var rb = _forceBodies[i];
            rb._forceQueued = false;
            var jb = rb._jb;
            if (jb == null || !rb._hasPending) continue;
            rb._hasPending = false;
            if (rb.IsKinematic) { rb._pendingDv = rb._pendingDw = rb._pendingAngularImpulse = Vector3.Zero; continue; }
            var v = J.V(jb.Velocity) + rb._pendingDv;
            var w = J.V(jb.AngularVelocity) + rb._pendingDw;
            if (rb._pendingAngularImpulse != Vector3.Zero)
            {
                var iw = jb.Data.InverseInertiaWorld;
                w += J.MulInvInertia(iw, rb._pendingAngularImpulse);
            }
            rb._pendingDv = rb._pendingDw = rb._pendingAngularImpulse = Vector3.Zero;
            jb.Velocity = J.V(v);
            jb.AngularVelocity = J.V(w);
            jb.SetActivationState(true);
        }
        _forceBodies.Clear();
    }

    void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb._jb!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                // Land exactly on the target; the velocity already pushed what was in the way.
                LandKinematic(jb, J.V(rb._movePosition + Vector3.Transform(rb._comLocal, rb._moveRotation)), J.Q(rb._moveRotation));
                if (rb._hasMoveTarget)
                {
                    rb._hasMoveTarget = false;
                    t.SetPositionAndRotation(rb._movePosition, rb._moveRotation);
                }
                rb._stamp = t.ChainStamp;
                continue;
            }
            rb._wakeRequested = false;
            if (!jb.IsActive) continue;
            var w = J.V(jb.AngularVelocity);
            float max = rb.MaxAngularVelocity;
            float w2 = w.LengthSquared();
            if (w2 > max * max) jb.AngularVelocity = J.V(w * (max / MathF.Sqrt(w2)));
            var rot = J.Q(jb.Orientation);
            t.SetPositionAndRotation(J.V(jb.Position) - Vector3.Transform(rb._comLocal, rot), rot);
            rb._stamp = t.ChainStamp;
            foreach (var c in rb._colliders)
                if (c.Transform != t) c._stamp = c.Transform.ChainStamp;
        }
    }

    /// <summary>
    /// Setting a body's pose refits its shapes in the broad phase, which costs more than the rest of the step's work
    /// on it. Most kinematic bodies (walkers) already stand exactly on their target after the step; one with no
    /// contacts to drop there only needs the wake the pose would have asked for.
    /// </summary>
    static void LandKinematic(RigidBody jb, JVector position, JQuaternion orientation)
    {
        if (jb.Contacts.Count == 0 && jb.Position.Equals(position) && jb.Orientation.Equals(orientation))
        {
            jb.SetActivationState(true);
            return;
        }
        jb.Position = position;
        jb.Orientation = orientation;
    }

    public override void Dispose() => World.Dispose();
}
