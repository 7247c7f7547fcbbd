using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public enum CollisionDetectionMode { Discrete = 0, Continuous = 1, ContinuousDynamic = 2, ContinuousSpeculative = 3 }

/// <summary>
/// A simulated body. Dynamic bodies write their pose to the transform after each step; kinematic bodies follow
/// their transform (also when a parent moves it) and push dynamic bodies on the way. Writing the transform of a
/// dynamic body teleports it and keeps its velocity.
/// </summary>
[DisallowMultipleComponent]
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _isKinematic;
    RigidbodyConstraints _constraints;
    float _maxAngularVelocity = 7f;
    CollisionDetectionMode _detection;
    Vector3 _comOverride;
    bool _hasComOverride;
    Vector3 _inertiaOverride;
    bool _hasInertiaOverride;

    [NonSerialized] internal PhysicsSystem? _system;
    [NonSerialized] internal RigidBody? _jb;
    // Switched off, the body waits here out of the world's simulation, for the next switch-on.
    [NonSerialized] internal RigidBody? _parkedJb;
    [NonSerialized] internal readonly List<Collider> _colliders = new(2);
    [NonSerialized] internal readonly List<WheelCollider> _wheels = new(0);
    /// <summary>The built joints tying this body, as their own or their connected one.</summary>
    [NonSerialized] internal readonly List<Joint> _builtJoints = new(0);
    [NonSerialized] internal bool _shapesDirty;
    [NonSerialized] internal bool _massDirty;
    [NonSerialized] internal Vector3 _comLocal;
    [NonSerialized] internal long _stamp;
    [NonSerialized] internal Vector3 _pendingDv;
    [NonSerialized] internal Vector3 _pendingDw;
    [NonSerialized] internal Vector3 _pendingAngularImpulse;
    [NonSerialized] internal bool _hasPending;
    [NonSerialized] internal bool _forceQueued;
    [NonSerialized] internal bool _hasMoveTarget;
    [NonSerialized] internal Vector3 _movePosition;
    [NonSerialized] internal Quaternion _moveRotation;
    /// <summary>Depth in the transform tree when added, for the parents-first order.</summary>
    [NonSerialized] internal int _slot = -1;

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-7f); _massDirty = true; }
    }

    /// <summary>Linear drag per second: each step scales velocity by 1 / (1 + drag·dt).</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0f, value); _system?.ApplyDamping(this); } }

    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); _system?.ApplyDamping(this); } }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_jb != null) { _jb.AffectedByGravity = value && !_isKinematic; WakeUp(); } }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _system?.ApplyMotionType(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; _system?.ApplyConstraints(this); }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Angular speed cap in radians per second.</summary>
    public float MaxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = MathF.Max(0f, value); }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _detection;
        set { _detection = value; if (_jb != null) _jb.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    /// <summary>Centre of mass in the body's rotated (unscaled) frame, relative to its transform position.</summary>
    public Vector3 CenterOfMass
    {
        get { _system?.SyncForQuery(); return _hasComOverride ? _comOverride : _comLocal; }
        set { _comOverride = value; _hasComOverride = true; _shapesDirty = true; _system?.MarkDirty(this); }
    }

    public void ResetCenterOfMass() { _hasComOverride = false; _shapesDirty = true; _system?.MarkDirty(this); }

    public Vector3 WorldCenterOfMass => _jb != null ? J.V(_jb.Position) : Transform.TransformPoint(CenterOfMass);

    /// <summary>Principal moments of inertia (kg·m²) about the centre of mass, in the body frame.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            if (_hasInertiaOverride) return _inertiaOverride;
            if (_jb == null) return Vector3.Zero;
            var inv = _jb.InverseInertia;
            return new Vector3(inv.M11 > 0 ? 1f / inv.M11 : 0f, inv.M22 > 0 ? 1f / inv.M22 : 0f, inv.M33 > 0 ? 1f / inv.M33 : 0f);
        }
        set { _inertiaOverride = value; _hasInertiaOverride = true; _massDirty = true; }
    }

    public void ResetInertiaTensor() { _hasInertiaOverride = false; _massDirty = true; }

    internal bool HasCenterOfMassOverride => _hasComOverride;
    internal Vector3 CenterOfMassOverride => _comOverride;
    internal bool HasInertiaOverride => _hasInertiaOverride;

    /// <summary>Linear velocity of the centre of mass (zero while asleep); writing wakes the body.</summary>
    public Vector3 Velocity
    {
        get => _jb == null || Dormant ? Vector3.Zero : J.V(_jb.Velocity);
        set
        {
            if (_jb == null || _isKinematic) return;
            _jb.Velocity = J.V(value);
            WakeUp();
        }
    }

    /// <summary>Angular velocity in radians per second, world axes; writing wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => _jb == null || Dormant ? Vector3.Zero : J.V(_jb.AngularVelocity);
        set
        {
            if (_jb == null || _isKinematic) return;
            _jb.AngularVelocity = J.V(value);
            WakeUp();
        }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    bool _detectCollisions = true;

    /// <summary>Off: the body's colliders touch nothing (queries and triggers still see them).</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            _system?.OnDetectCollisionsChanged(this);
        }
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (_jb == null) return Vector3.Zero;
        return J.V(_jb.Velocity) + Vector3.Cross(J.V(_jb.AngularVelocity), worldPoint - J.V(_jb.Position));
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    public bool IsSleeping() => _jb != null && !_jb.IsActive;

    /// <summary>Asleep and not asked to wake: Jitter keeps the velocity it fell asleep with, we report rest.</summary>
    bool Dormant => !_jb!.IsActive && !_wakeRequested && !_isKinematic;

    [NonSerialized] internal bool _wakeRequested;

    public void WakeUp()
    {
        if (_jb == null || _jb.MotionType == MotionType.Static) return;
        _jb.SetActivationState(true);
        _wakeRequested = true;
    }

    public void Sleep()
    {
        if (_jb == null) return;
        _jb.Velocity = JVector.Zero;
        _jb.AngularVelocity = JVector.Zero;
        _jb.SetActivationState(false);
    }

    /// <summary>Kinematic: move to this position over the next step, pushing what is in the way. Dynamic: teleport.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic)
        {
            if (!_hasMoveTarget) _moveRotation = Transform.Rotation;
            _movePosition = position;
            _hasMoveTarget = true;
        }
        else Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic)
        {
            if (!_hasMoveTarget) _movePosition = Transform.Position;
            _moveRotation = Quaternion.Normalize(rotation);
            _hasMoveTarget = true;
        }
        else Transform.Rotation = rotation;
    }

    // Forces. Every mode becomes a velocity change applied at the start of the next step, so a force added in a
    // physics-step handler acts in that very step and a sleeping body wakes for it.

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(force.X + force.Y + force.Z)) return;
        _pendingDv += LinearDeltaV(force, mode);
        MarkPending();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !float.IsFinite(torque.X + torque.Y + torque.Z)) return;
        float dt = StepLength;
        switch (mode)
        {
            case ForceMode.Force: _pendingAngularImpulse += torque * dt; break;
            case ForceMode.Impulse: _pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: _pendingDw += torque * dt; break;
            default: _pendingDw += torque; break;
        }
        MarkPending();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>A force at a world point: the linear part plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        // Acceleration and velocity-change modes ignore mass, for torque read as inertia-free too.
        AddTorque(torque, mode);
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> (lifted by <paramref name="upwardsModifier"/> metres
    /// below it), fading linearly to zero at <paramref name="explosionRadius"/> (0: no fade) measured to the closest
    /// point of the body's colliders, applied at that point.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || _jb == null) return;
        var com = WorldCenterOfMass;
        var closest = com;
        if (_colliders.Count > 0)
        {
            float best = float.MaxValue;
            foreach (var c in _colliders)
            {
                var p = c.ClosestPointOnBounds(explosionPosition);
                float d = Vector3.DistanceSquared(p, explosionPosition);
                if (d < best) { best = d; closest = p; }
            }
        }
        float dist = Vector3.Distance(closest, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float scale = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var origin = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = com - origin;
        dir = dir.LengthSquared() > 1e-10f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForceAtPosition(dir * (explosionForce * scale), closest, mode);
    }

    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        if (_colliders.Count == 0) return Transform.Position;
        var b = _colliders[0].Bounds;
        for (int i = 1; i < _colliders.Count; i++) b.Encapsulate(_colliders[i].Bounds);
        return b.ClosestPoint(position);
    }

    Vector3 LinearDeltaV(Vector3 v, ForceMode mode)
    {
        float dt = StepLength;
        return mode switch
        {
            ForceMode.Force => v * (dt / _mass),
            ForceMode.Impulse => v / _mass,
            ForceMode.Acceleration => v * dt,
            _ => v,
        };
    }

    static float StepLength => EngineRuntime.Current?.Clock.FixedDeltaTime ?? 0.02f;

    void MarkPending()
    {
        _hasPending = true;
        _system?.MarkForcePending(this);
    }

    protected override void OnEnable() => PhysicsSystem.For(this).AddBody(this);
    protected override void OnDisable() => _system?.RemoveBody(this);
    protected override void OnDestroy() => _system?.RemoveBody(this, destroying: true);

    // A copy made ahead and destroyed before it ever woke (a pool's spare at a scene's end) has a parked body too.
    internal override void OnDestroyUnawoken() => _system?.ReleaseParked(this);
}
