using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// Slip-based tyre friction: grip rises to <see cref="ExtremumValue"/> at <see cref="ExtremumSlip"/>, then falls to
/// <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/>; values are fractions of the wheel's load.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip; ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip; AsymptoteValue = asymptoteValue; Stiffness = stiffness;
    }

    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        if (slip <= ExtremumSlip) return ExtremumSlip > 0f ? slip / ExtremumSlip * ExtremumValue : ExtremumValue;
        if (slip >= AsymptoteSlip) return AsymptoteValue;
        float t = (slip - ExtremumSlip) / MathF.Max(AsymptoteSlip - ExtremumSlip, 1e-6f);
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * t;
    }

    /// <summary>Grip limit: full grip up to the extremum (so a car at rest holds), the falling part beyond it.</summary>
    internal readonly float Limit(float slip)
        => (MathF.Abs(slip) <= ExtremumSlip ? ExtremumValue : Evaluate(slip)) * Stiffness;
}

/// <summary>What a grounded wheel stands on.</summary>
public struct WheelHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>The suspension force on the body (N), the load the tyre grips with.</summary>
    public float Force;
    public float ForwardSlip;
    public float SidewaysSlip;
}

/// <summary>
/// A wheel as ray-cast suspension on the parent body: a ray from the transform's position (plus <see cref="Center"/>)
/// down the transform's −up over suspension distance + radius. The spring pushes toward <see cref="SuspensionSpring"/>'s
/// target position (0 fully extended, 1 fully compressed); the tyre grips by its slip curves; motor and brake torques
/// act on the wheel's spin, and a brake only ever slows the spin to zero, never reverses it.
/// </summary>
public sealed class WheelCollider : Collider
{
    public Vector3 Center;
    float _radius = 0.5f;
    public float SuspensionDistance = 0.3f;
    public JointSpring SuspensionSpring = new(35000f, 4500f, 0.5f);
    public float Mass = 20f;
    public float WheelDampingRate = 0.25f;
    public float MotorTorque;
    public float BrakeTorque;
    /// <summary>Degrees about the wheel's up axis; positive steers right.</summary>
    public float SteerAngle;
    public WheelFrictionCurve ForwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public WheelFrictionCurve SidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    [NonSerialized] internal float _omega;
    [NonSerialized] internal float _spinDegrees;
    [NonSerialized] internal bool _grounded;
    [NonSerialized] internal WheelHit _hit;
    [NonSerialized] internal float _extension = -1f;
    // Per-step work values shared between the passes of the wheel solver.
    [NonSerialized] internal Vector3 _up, _mount;
    [NonSerialized] internal Vector3 _impulse, _impulsePoint, _suspensionImpulse;
    [NonSerialized] internal bool _applyPending;

    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(value, 1e-3f);
    }

    public bool IsGrounded => _grounded;

    /// <summary>Wheel spin in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => _omega * 60f / (2f * MathF.PI);

    /// <summary>Suspension force plus the wheel's own weight, the share of the car it carries (kg).</summary>
    public float SprungMass { get; internal set; }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>World position of the wheel centre on its suspension and its rotation with steer and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        float ext = _extension < 0f ? SuspensionDistance : _extension;
        position = t.TransformPoint(Center) - up * ext;
        rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Mathf.Deg2Rad)
                              * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinDegrees * Mathf.Deg2Rad);
    }

    internal override bool HasShapes => false;
    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> into) { }

    internal void OnRemoved()
    {
        _grounded = false;
        _extension = -1f;
        _omega = 0f;
    }

    /// <summary>Clears spin and contact, as after re-pooling a vehicle.</summary>
    public void ResetSpin() { _omega = 0f; _spinDegrees = 0f; }
}
