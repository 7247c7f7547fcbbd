using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.Cameras;

namespace Game.Character;

/// <summary>
/// The hero's physical swing: a spring joint from a point high above, thrust and pull while it hangs, a push out
/// of the swing after the release, and a wavy rope from the hand that settles like a plucked string.
/// </summary>
public class Swing : Behaviour
{
    public const float AnchorHeight = 50f;
    public const float MaxDistanceShare = 0.8f;
    public const float MinDistanceShare = 0.25f;
    public const float JointDamper = 14f;
    public const float JointMassScale = 4.5f;
    public const float SwingMass = 1f;
    public const float RestMass = 75f;
    public const float PushSeconds = 1f;
    public const float PushImpulse = 10f;
    /// <summary>The desktop's hold for pulling on the swing; Space is Jump, and a jump ends the swing.</summary>
    public const string HoldButton = "SwingHold";

    public Transform? player, playerOrientation;
    public Rigidbody? playerRigidbody;
    public LineRenderer? lineRenderer;
    public Transform? grabPoint, swingOffsetPoint;
    public float swingDelay = 0.3f;
    public float swingPush = 30f;
    [NonSerialized] public bool canSwing;
    [NonSerialized] public Vector3 swingPoint;
    [NonSerialized] public SpringJoint? joint;
    public float horizontalThrustForce = 300f, forwardThrustForce = 600f, extendCableSpeed = 5f;

    public int quality = 200;
    public float damper = 14f, strength = 800f, velocity = 15f;
    public int waveCount = 3;
    public float waveHeight = 1f;
    public AnimationCurve? affectCurve;

    [NonSerialized] public Vector3 currentGrabPosition;
    [NonSerialized] public float distanceFromPoint, extendedDistanceFromPoint;
    // No push until a swing has been let go.
    [NonSerialized] public float forceTime = float.NegativeInfinity;
    [NonSerialized] public bool doneSwing;
    [NonSerialized] public float springStrength, springDamper, springTarget, springVelocity, springValue;

    [NonSerialized] Vector3[] _line = [];
    [NonSerialized] bool _lineShown;

    /// <summary>The swing's line has points: a swing is drawn.</summary>
    public bool HasLinePoints => _lineShown;

    protected override void Awake()
    {
        player ??= Transform;
        playerOrientation ??= Transform;
        playerRigidbody ??= GetComponent<Rigidbody>();
        _line = new Vector3[quality + 1];
        if (lineRenderer != null) lineRenderer.PositionCount = 0;
    }

    Vector3 Hand => grabPoint != null ? grabPoint.Position : Transform.Position;

    public void StartSwing()
    {
        doneSwing = false;
        var body = playerRigidbody;
        if (body == null) return;
        body.Mass = SwingMass;
        body.AngularDrag = 0.05f;
        canSwing = false;
        var under = swingOffsetPoint != null ? swingOffsetPoint.Position : Transform.Position;
        swingPoint = under + new Vector3(0f, AnchorHeight, 0f);
        // A swing started over a live one takes its joint: a second would pull on the body until the first is gone.
        if (!joint.IsAlive()) joint = body.GameObject.AddComponent<SpringJoint>();
        joint!.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = swingPoint;
        distanceFromPoint = Vector3.Distance(body.Position, swingPoint);
        SetRange(distanceFromPoint);
        joint.Spring = 0f;
        joint.Damper = JointDamper;
        joint.MassScale = JointMassScale;
        Invoke(nameof(SwingNow), swingDelay);
    }

    public void SwingNow() => canSwing = true;

    public void StopSwing()
    {
        doneSwing = true;
        CancelInvoke(nameof(SwingNow));
        canSwing = false;
        forceTime = Time.Elapsed;
        if (playerRigidbody != null)
        {
            playerRigidbody.Mass = RestMass;
            playerRigidbody.AngularDrag = 999f;
        }
        if (joint.IsAlive()) Destroy(joint!);
        joint = null;
    }

    void SetRange(float d)
    {
        joint!.MaxDistance = d * MaxDistanceShare;
        joint.MinDistance = d * MinDistanceShare;
    }

    // Thrust, pull and the push after a release are forces, so they act once per physics step.
    protected override void FixedUpdate()
    {
        var body = playerRigidbody;
        if (body == null) return;
        float dt = Time.FixedDeltaTime;
        if (!joint.IsAlive())
        {
            if (doneSwing && Time.Elapsed - forceTime < PushSeconds && player != null)
                body.AddForce(player.Forward * PushImpulse, ForceMode.Impulse);
            return;
        }
        var o = playerOrientation ?? Transform;
        float h = Controls.GetAxis("Horizontal"), v = Controls.GetAxis("Vertical");
        if (h != 0f) body.AddForce(o.Right * (MathF.Sign(h) * horizontalThrustForce * dt));
        if (v > 0f) body.AddForce(o.Forward * (forwardThrustForce * dt));
        float d = Vector3.Distance(body.Position, swingPoint);
        if ((Controls.GetButton(HoldButton) || d > swingPush) && canSwing)
        {
            var toAnchor = swingPoint - body.Position;
            if (toAnchor.LengthSquared() > 1e-8f) body.AddForce(Vector3.Normalize(toAnchor) * (forwardThrustForce * dt));
            SetRange(Vector3.Distance(body.Position, swingPoint));
        }
        if (v < 0f)
        {
            extendedDistanceFromPoint = Vector3.Distance(body.Position, swingPoint) + extendCableSpeed;
            SetRange(extendedDistanceFromPoint);
        }
    }

    protected override void LateUpdate() => DrawRope(Time.DeltaTime);

    /// <summary>The wavy rope from the hand to the anchor, or an empty line without a swing.</summary>
    public void DrawRope(float dt)
    {
        if (!joint.IsAlive())
        {
            currentGrabPosition = Hand;
            Reset();
            if (_lineShown && lineRenderer != null) lineRenderer.PositionCount = 0;
            _lineShown = false;
            return;
        }
        if (!_lineShown)
        {
            springVelocity = velocity;
            _lineShown = true;
        }
        SetStrength(strength);
        SetDamper(damper);
        Step(dt);
        var hand = Hand;
        var look = swingPoint - hand;
        var up = look.LengthSquared() > 1e-8f
            ? Vector3.Transform(Vectors.Up, Quaternions.LookRotation(Vector3.Normalize(look), Vectors.Up))
            : Vectors.Up;
        currentGrabPosition = Vector3.Lerp(currentGrabPosition, swingPoint, Mathf.Clamp01(8f * dt));
        var wave = WaveShape();
        for (int i = 0; i <= quality; i++)
        {
            float t = (float)i / quality;
            _line[i] = Vector3.Lerp(hand, currentGrabPosition, t) + up * (wave[i] * springValue);
        }
        if (lineRenderer != null)
        {
            lineRenderer.UseWorldSpace = true;
            lineRenderer.SetPositions(_line.AsSpan(0, quality + 1));
        }
    }

    // The wave's height along the rope before the spring scales it: the same every frame for the same shape, so it
    // is worked out once per shape rather than with a curve evaluation and a sine per point per frame.
    [NonSerialized] float[] _wave = [];
    [NonSerialized] AnimationCurve? _waveCurve;
    [NonSerialized] int _waveCountUsed;
    [NonSerialized] float _waveHeightUsed;

    ReadOnlySpan<float> WaveShape()
    {
        if (_wave.Length == quality + 1 && ReferenceEquals(_waveCurve, affectCurve) && _waveCountUsed == waveCount && _waveHeightUsed == waveHeight)
            return _wave;
        if (_wave.Length != quality + 1) _wave = new float[quality + 1];
        for (int i = 0; i <= quality; i++)
        {
            float t = (float)i / quality;
            float affect = affectCurve != null ? affectCurve.Evaluate(t) : 1f;
            _wave[i] = waveHeight * MathF.Sin(t * waveCount * MathF.PI) * affect;
        }
        _waveCurve = affectCurve;
        _waveCountUsed = waveCount;
        _waveHeightUsed = waveHeight;
        return _wave;
    }

    /// <summary>The line's points as last drawn (quality + 1 of them while swinging).</summary>
    public ReadOnlySpan<Vector3> LinePoints => _lineShown ? _line.AsSpan(0, quality + 1) : ReadOnlySpan<Vector3>.Empty;

    // The rope's spring: one semi-implicit step toward its target.
    public void Reset() { springValue = 0f; springVelocity = 0f; }

    public void Step(float dt)
    {
        springVelocity += dt * (springStrength * (springTarget - springValue) - springVelocity * springDamper);
        springValue += dt * springVelocity;
    }

    public void SetValue(float value) => springValue = value;
    public void SetTarget(float target) => springTarget = target;
    public void SetDamper(float d) => springDamper = d;
    public void SetStrength(float s) => springStrength = s;
    public void SetVelocity(float v) => springVelocity = v;
    public float Value => springValue;
}
