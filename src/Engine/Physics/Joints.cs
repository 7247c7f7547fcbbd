using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Engine;

/// <summary>Angle limits in degrees.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
    public float Bounciness;
    public JointLimits(float min, float max) { Min = min; Max = max; Bounciness = 0f; }
}

/// <summary>A drive toward <see cref="TargetVelocity"/> (degrees per second) with at most <see cref="Force"/> (N·m).</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;
    public bool FreeSpin;
    public JointMotor(float targetVelocity, float force) { TargetVelocity = targetVelocity; Force = force; FreeSpin = false; }
}

/// <summary>A spring (N/m or N·m/rad) and damper toward <see cref="TargetPosition"/> (degrees for hinges, 0..1 for wheels).</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;
    public JointSpring(float spring, float damper, float targetPosition) { Spring = spring; Damper = damper; TargetPosition = targetPosition; }
}

public struct SoftJointLimit
{
    public float Limit;
    public float Bounciness;
    public SoftJointLimit(float limit) { Limit = limit; Bounciness = 0f; }
}

/// <summary>
/// Ties this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> or, without one, to the world.
/// <see cref="Anchor"/> and <see cref="Axis"/> are in this object's local space; <see cref="ConnectedAnchor"/> in the
/// connected body's local space, or world space without a body. Breaks (and is destroyed) past its limits.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? _connected;

    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set { _connected = value; Rebuild(); }
    }

    public Vector3 Anchor = Vector3.Zero;
    public Vector3 Axis = Vector3.UnitX;
    public bool AutoConfigureConnectedAnchor = true;
    public Vector3 ConnectedAnchor;
    public float BreakForce = float.PositiveInfinity;
    public float BreakTorque = float.PositiveInfinity;
    public bool EnableCollision;
    /// <summary>Scales this body's inverse mass and inertia as the joint sees them (a larger value makes it give way more).</summary>
    public float MassScale = 1f;
    /// <summary>The same scale for the connected body.</summary>
    public float ConnectedMassScale = 1f;

    /// <summary>The force the joint applied over the last step (N).</summary>
    public Vector3 CurrentForce { get; internal set; }
    public Vector3 CurrentTorque { get; internal set; }

    [NonSerialized] internal PhysicsSystem? _system;
    [NonSerialized] internal bool _built;
    [NonSerialized] internal bool _listed;
    [NonSerialized] internal Rigidbody? _own;
    // The two bodies the built joint ties, each listing it: a body switched on or off tears down only its own joints.
    [NonSerialized] Rigidbody? _builtOwn, _builtConnected;
    [NonSerialized] long _pairKey;

    internal RigidBody OwnBody => _own!._jb!;
    internal RigidBody OtherBody(World w) => _connected?._jb ?? w.NullBody;

    protected override void OnEnable() => PhysicsSystem.For(this).AddJoint(this);
    protected override void OnDisable() => _system?.RemoveJoint(this);
    protected override void OnDestroy() => _system?.RemoveJoint(this);

    void Rebuild()
    {
        if (_built) Teardown();
    }

    /// <summary>Tears down the built joints that tie <paramref name="rb"/>.</summary>
    internal static void Invalidate(Rigidbody rb)
    {
        // In the order they were built, as the whole joint list was walked before: each leaves the list as it goes.
        var joints = rb._builtJoints;
        while (joints.Count > 0) joints[0].Teardown();
    }

    internal void EnsureBuilt(PhysicsSystem sys)
    {
        if (_built) return;
        _own ??= GameObject.GetComponent<Rigidbody>();
        if (_own?._jb == null) return;
        if (_connected != null && (_connected._jb == null || !_connected.IsAlive())) return;
        var t = Transform;
        var anchorWorld = t.TransformPoint(Anchor);
        if (AutoConfigureConnectedAnchor)
            ConnectedAnchor = _connected != null ? _connected.Transform.InverseTransformPoint(anchorWorld) : anchorWorld;
        var axisWorld = t.TransformDirection(Axis.LengthSquared() > 0f ? Vector3.Normalize(Axis) : Vector3.UnitX);
        Build(sys.World, anchorWorld, axisWorld);
        _built = true;
        _builtOwn = _own;
        _builtConnected = _connected;
        _own._builtJoints.Add(this);
        _connected?._builtJoints.Add(this);
        if (_connected != null && !EnableCollision)
        {
            _pairKey = PhysicsSystem.PairKey(_own, _connected);
            sys._jointedBodyPairs.Add(_pairKey);
        }
        OwnBody.SetActivationState(true);
    }

    internal void Teardown()
    {
        if (!_built) return;
        _built = false;
        _builtOwn?._builtJoints.Remove(this);
        _builtConnected?._builtJoints.Remove(this);
        _builtOwn = _builtConnected = null;
        RemoveConstraints();
        if (_pairKey != 0) { _system?._jointedBodyPairs.Remove(_pairKey); _pairKey = 0; }
        if (_own?._jb != null) _own._jb.SetActivationState(true);
    }

    internal Vector3 ConnectedAnchorWorld
        => _connected != null ? _connected.Transform.TransformPoint(ConnectedAnchor) : ConnectedAnchor;

    internal abstract void Build(World world, Vector3 anchorWorld, Vector3 axisWorld);
    internal abstract void RemoveConstraints();
    internal virtual void PreStep(float dt) { }

    /// <summary>Adds the solver impulses of one substep (Jitter keeps only the last substep's).</summary>
    internal abstract void AccumulateSubstep();

    [NonSerialized] internal Vector3 _forceImpulse, _torqueImpulse;

    /// <summary>Turns the step's summed impulses into the force and torque the joint applied.</summary>
    internal virtual void Measure(float dt)
    {
        CurrentForce = _forceImpulse / dt;
        CurrentTorque = _torqueImpulse / dt;
        _forceImpulse = _torqueImpulse = Vector3.Zero;
    }

    internal static Vector3 V(JVector v) => J.V(v);
}

/// <summary>A hinge about <see cref="Joint.Axis"/> with optional limits, motor and spring; <see cref="Angle"/> in degrees.</summary>
public sealed class HingeJoint : Joint
{
    public bool UseLimits;
    public JointLimits Limits;
    public bool UseMotor;
    public JointMotor Motor;
    public bool UseSpring;
    public JointSpring Spring;

    [NonSerialized] JHinge? _hinge;
    [NonSerialized] float _prevAngle;
    [NonSerialized] float _velocity;
    [NonSerialized] Vector3 _axisLocalOwn;

    /// <summary>The angle of this body about the axis relative to where the joint was made, in degrees.</summary>
    public float Angle => _hinge != null ? _hinge.HingeAngle.Angle.Degree : 0f;

    /// <summary>Angular speed about the axis in degrees per second.</summary>
    public float Velocity => _velocity;

    internal override void Build(World world, Vector3 anchorWorld, Vector3 axisWorld)
    {
        _hinge = new JHinge(world, OtherBody(world), OwnBody, J.V(anchorWorld), J.V(axisWorld), AngularLimit.Full, JointDrive.Motor);
        _axisLocalOwn = Vector3.Transform(axisWorld, Quaternion.Inverse(J.Q(OwnBody.Orientation)));
        // Doors and flaps stop hard at their limits rather than sinking into them.
        _hinge.HingeAngle.LimitSoftness = 0.0001f;
        _prevAngle = 0f;
        _velocity = 0f;
    }

    internal override void RemoveConstraints()
    {
        _hinge?.Remove();
        _hinge = null;
    }

    internal override void PreStep(float dt)
    {
        if (_hinge == null) return;
        _hinge.HingeAngle.Limit = UseLimits ? AngularLimit.FromDegree(Limits.Min, Limits.Max) : AngularLimit.Full;
        var motor = _hinge.Motor!;
        if (UseMotor && !Motor.FreeSpin)
        {
            motor.TargetVelocity = Motor.TargetVelocity * Mathf.Deg2Rad;
            motor.MaximumTorque = MathF.Max(0f, Motor.Force);
        }
        else
        {
            motor.TargetVelocity = 0f;
            motor.MaximumTorque = 0f;
        }
        if (UseSpring && Spring.Spring + Spring.Damper > 0f) ApplySpring(dt);
    }

    void ApplySpring(float dt)
    {
        var own = OwnBody;
        var other = own.World.NullBody == OtherBody(own.World) ? null : OtherBody(own.World);
        var axis = Vector3.Transform(_axisLocalOwn, J.Q(own.Orientation));
        var invI = Vector3.Dot(axis, J.MulInvInertia(own.Data.InverseInertiaWorld, axis));
        var wRel = Vector3.Dot(J.V(own.AngularVelocity), axis);
        if (other != null && other.MotionType == MotionType.Dynamic)
        {
            invI += Vector3.Dot(axis, J.MulInvInertia(other.Data.InverseInertiaWorld, axis));
            wRel -= Vector3.Dot(J.V(other.AngularVelocity), axis);
        }
        if (invI <= 0f) return;
        float inertia = 1f / invI;
        float x = Mathf.DeltaAngle(Spring.TargetPosition, Angle) * Mathf.Deg2Rad;
        float k = Spring.Spring, c = Spring.Damper;
        // Implicit spring-damper: stable for any stiffness at the step length.
        float dw = (-dt * k * x - dt * (c + dt * k) * wRel) / (inertia + c * dt + k * dt * dt);
        var impulse = axis * (dw * inertia);
        own.AngularVelocity = J.V(J.V(own.AngularVelocity) + J.MulInvInertia(own.Data.InverseInertiaWorld, impulse));
        if (other != null && other.MotionType == MotionType.Dynamic)
            other.AngularVelocity = J.V(J.V(other.AngularVelocity) - J.MulInvInertia(other.Data.InverseInertiaWorld, impulse));
    }

    internal override void AccumulateSubstep()
    {
        if (_hinge == null) return;
        _forceImpulse += V(_hinge.BallSocket.Impulse);
        _torqueImpulse += V(_hinge.HingeAngle.Impulse);
    }

    internal override void Measure(float dt)
    {
        base.Measure(dt);
        float a = Angle;
        _velocity = Mathf.DeltaAngle(_prevAngle, a) / dt;
        _prevAngle = a;
    }
}

/// <summary>Welds this body to the connected body or the world.</summary>
public sealed class FixedJoint : Joint
{
    [NonSerialized] WeldJoint? _weld;

    internal override void Build(World world, Vector3 anchorWorld, Vector3 axisWorld)
        => _weld = new WeldJoint(world, OtherBody(world), OwnBody, J.V(anchorWorld));

    internal override void RemoveConstraints() { _weld?.Remove(); _weld = null; }

    internal override void AccumulateSubstep()
    {
        if (_weld == null) return;
        _forceImpulse += V(_weld.BallSocket.Impulse);
        _torqueImpulse += V(_weld.FixedAngle.Impulse);
    }
}

/// <summary>
/// A spring between <see cref="Joint.Anchor"/> and the connected anchor (a world point without a body). No force
/// while the distance lies within [<see cref="MinDistance"/>, <see cref="MaxDistance"/>]; outside, the spring and
/// damper pull it back into the range.
/// </summary>
public sealed class SpringJoint : Joint
{
    public float Spring = 10f;
    public float Damper = 0.2f;
    public float MinDistance;
    public float MaxDistance;
    public float Tolerance = 0.025f;

    [NonSerialized] bool _active;
    [NonSerialized] Vector3 _lastImpulse;

    /// <summary>Current distance between the two anchors.</summary>
    public float CurrentDistance => Vector3.Distance(Transform.TransformPoint(Anchor), ConnectedAnchorWorld);

    internal override void Build(World world, Vector3 anchorWorld, Vector3 axisWorld) => _active = true;
    internal override void RemoveConstraints() => _active = false;

    internal override void PreStep(float dt)
    {
        _lastImpulse = Vector3.Zero;
        if (!_active) return;
        var own = OwnBody;
        var other = ConnectedBody?._jb;
        var pa = Transform.TransformPoint(Anchor);
        var pb = ConnectedAnchorWorld;
        var d = pa - pb;
        float dist = d.Length();
        float lo = MathF.Min(MinDistance, MaxDistance), hi = MathF.Max(MinDistance, MaxDistance);
        float x = dist - Math.Clamp(dist, lo, hi);
        if (MathF.Abs(x) <= 0f || dist < 1e-6f) return;
        var n = d / dist;
        var ra = pa - J.V(own.Position);
        var va = J.V(own.Velocity) + Vector3.Cross(J.V(own.AngularVelocity), ra);
        var ca = Vector3.Cross(ra, n);
        float invMass = own.MotionType == MotionType.Dynamic ? MassScale * (1f / own.Mass + Vector3.Dot(ca, J.MulInvInertia(own.Data.InverseInertiaWorld, ca))) : 0f;
        var vb = Vector3.Zero;
        bool otherDynamic = other != null && other.MotionType == MotionType.Dynamic;
        if (other != null)
        {
            var rb = pb - J.V(other.Position);
            vb = J.V(other.Velocity) + Vector3.Cross(J.V(other.AngularVelocity), rb);
            if (otherDynamic)
            {
                var cb = Vector3.Cross(rb, n);
                invMass += ConnectedMassScale * (1f / other.Mass + Vector3.Dot(cb, J.MulInvInertia(other.Data.InverseInertiaWorld, cb)));
            }
        }
        if (invMass <= 0f) return;
        float m = 1f / invMass;
        float v = Vector3.Dot(va - vb, n);
        float k = Spring, c = Damper;
        float dv = (-dt * k * x - dt * (c + dt * k) * v) / (m + c * dt + k * dt * dt);
        var impulse = n * (dv * m);
        // The scales change how far each body gives way, so each side takes its own share of the impulse.
        var jImpulse = J.V(impulse * MassScale);
        var jpa = J.V(pa);
        if (own.MotionType == MotionType.Dynamic) own.ApplyImpulse(jImpulse, jpa, true);
        if (otherDynamic)
        {
            var neg = J.V(-impulse * ConnectedMassScale);
            var jpb = J.V(pb);
            other!.ApplyImpulse(neg, jpb, true);
        }
        _lastImpulse = impulse;
    }

    internal override void AccumulateSubstep() { }

    internal override void Measure(float dt)
    {
        CurrentForce = _lastImpulse / dt;
        CurrentTorque = Vector3.Zero;
    }
}

/// <summary>
/// A ragdoll joint: a ball socket at the anchor, twist limits about <see cref="Joint.Axis"/> and swing limits that
/// tilt it: <see cref="Swing1Limit"/> for turns about <see cref="SwingAxis"/>, <see cref="Swing2Limit"/> for turns
/// about the axis normal to both (an elliptical cone), all in degrees. A swing axis along the twist axis leaves one
/// circular cone of the larger swing limit.
/// </summary>
public sealed class CharacterJoint : Joint
{
    public Vector3 SwingAxis = Vector3.UnitY;
    public SoftJointLimit LowTwistLimit = new(-20f);
    public SoftJointLimit HighTwistLimit = new(70f);
    public SoftJointLimit Swing1Limit = new(40f);
    public SoftJointLimit Swing2Limit = new(40f);

    /// <summary>
    /// When set, the limits are centred on <see cref="RestRotation"/> (this body's rotation relative to the connected
    /// body, or to the world) instead of on the pose the joint is built in: a ragdoll rebuilt in a running pose keeps
    /// the limits of its standing one.
    /// </summary>
    public bool HasRestPose;
    public Quaternion RestRotation = Quaternion.Identity;

    [NonSerialized] BallSocket? _socket;
    [NonSerialized] ConeLimit? _cone;
    [NonSerialized] EllipticalConeLimit? _ellipse;
    [NonSerialized] TwistAngle? _twist;

    internal override void Build(World world, Vector3 anchorWorld, Vector3 axisWorld)
    {
        var a = OtherBody(world);
        var b = OwnBody;
        _socket = world.CreateConstraint<BallSocket>(a, b);
        _socket.Initialize(J.V(anchorWorld));
        // The angular limits read both bodies' orientations when made: make them in the rest pose, then put it back.
        var current = b.Orientation;
        if (HasRestPose)
        {
            var rest = Quaternion.Normalize(J.Q(a.Orientation) * RestRotation);
            axisWorld = Vector3.Transform(Vector3.Transform(axisWorld, Quaternion.Inverse(J.Q(current))), rest);
            b.Orientation = J.Q(rest);
        }
        BuildLimits(world, a, b, axisWorld, Transform.TransformDirection(SwingAxis));
        b.Orientation = current;
    }

    /// <summary>Records the current pose as the rest pose the limits are centred on.</summary>
    public void SetRestPoseFromCurrent()
    {
        var other = ConnectedBody != null ? ConnectedBody.Transform.Rotation : Quaternion.Identity;
        RestRotation = Quaternion.Normalize(Quaternion.Inverse(other) * Transform.Rotation);
        HasRestPose = true;
    }

    void BuildLimits(World world, RigidBody a, RigidBody b, Vector3 axisWorld, Vector3 swingAxisNow)
    {
        float swing1 = Math.Clamp(MathF.Abs(Swing1Limit.Limit), 0f, 179f);
        float swing2 = Math.Clamp(MathF.Abs(Swing2Limit.Limit), 0f, 179f);
        var swingAxis = HasRestPose
            ? Vector3.Transform(Vector3.Transform(swingAxisNow, Quaternion.Inverse(Transform.Rotation)), J.Q(b.Orientation))
            : swingAxisNow;
        var reference = swingAxis - axisWorld * Vector3.Dot(swingAxis, axisWorld);
        if (reference.LengthSquared() > 1e-6f)
        {
            // A turn about the swing axis tilts the twist axis across it; a turn about the third axis, along it.
            _ellipse = world.CreateConstraint<EllipticalConeLimit>(a, b);
            _ellipse.Initialize(J.V(axisWorld), J.V(Vector3.Normalize(reference)),
                AngularLimit.FromDegree(0f, swing2), AngularLimit.FromDegree(0f, swing1));
        }
        else
        {
            _cone = world.CreateConstraint<ConeLimit>(a, b);
            _cone.Initialize(J.V(axisWorld), AngularLimit.FromDegree(0f, MathF.Max(swing1, swing2)));
        }
        _twist = world.CreateConstraint<TwistAngle>(a, b);
        float lo = MathF.Min(LowTwistLimit.Limit, HighTwistLimit.Limit), hi = MathF.Max(LowTwistLimit.Limit, HighTwistLimit.Limit);
        _twist.Initialize(J.V(axisWorld), J.V(axisWorld), AngularLimit.FromDegree(lo, hi));
    }

    internal override void RemoveConstraints()
    {
        var w = _socket?.Body1.World;
        if (w != null)
        {
            if (_socket is { IsValid: true }) w.Remove(_socket);
            if (_cone is { IsValid: true }) w.Remove(_cone);
            if (_ellipse is { IsValid: true }) w.Remove(_ellipse);
            if (_twist is { IsValid: true }) w.Remove(_twist);
        }
        _socket = null; _cone = null; _ellipse = null; _twist = null;
    }

    internal override void AccumulateSubstep()
    {
        if (_socket == null) return;
        _forceImpulse += V(_socket.Impulse);
        if (_twist != null) _torqueImpulse += new Vector3(_twist.Impulse, 0f, 0f);
        if (_cone != null) _torqueImpulse += new Vector3(0f, _cone.Impulse, 0f);
        if (_ellipse != null) _torqueImpulse += new Vector3(0f, _ellipse.Impulse, 0f);
    }
}
