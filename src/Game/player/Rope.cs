using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Character;

/// <summary>A point of the rope's helix in cylindrical coordinates about the rope's axis.</summary>
public struct CPoint
{
    public float r, phi, z;

    public CPoint(float r, float phi, float z) { this.r = r; this.phi = phi; this.z = z; }

    /// <summary>The same point with its radius shrunk toward the axis.</summary>
    public readonly CPoint decreaseR(float progress) => new(r * (1f - progress), phi, z);

    public readonly Vector3 ToVector3() => new(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
}

/// <summary>Builds the tight helix the rope leaves the hand in and straightens it out.</summary>
public sealed class RopePointsMaker
{
    public float distance, phiSpeed, maxR, maxL, dz;
    public float curR, curPhi, curZ;
    public Vector3[] points = [];
    readonly List<CPoint> _curve = new();
    Vector3[] _straight = [];

    public RopePointsMaker(float phiSpeed, float maxR, float maxL, float dz)
    {
        this.phiSpeed = phiSpeed;
        this.maxR = maxR;
        this.maxL = maxL;
        this.dz = dz;
    }

    public IReadOnlyList<CPoint> Curve => _curve;

    /// <summary>A helix narrowing from the hand to nothing over at most <see cref="maxL"/>, then one point at the target.</summary>
    public Vector3[] CreateCurve(float distance)
    {
        this.distance = distance;
        float l = MathF.Min(maxL, distance);
        float k = MathF.Tan(maxR / maxL);
        _curve.Clear();
        _curve.Add(new CPoint(0f, 0f, 0f));
        int n = dz > 0f ? (int)(l / dz) : 0;
        for (int i = 1; i <= n; i++)
        {
            curPhi = i * phiSpeed;
            curZ = i * dz;
            curR = k * (l - curZ);
            _curve.Add(new CPoint(curR, curPhi, curZ));
        }
        _curve.Add(new CPoint(0f, 0f, distance));
        if (points.Length != _curve.Count) points = new Vector3[_curve.Count];
        for (int i = 0; i < _curve.Count; i++) points[i] = _curve[i].ToVector3();
        if (_straight.Length != points.Length) _straight = new Vector3[points.Length];
        return points;
    }

    /// <summary>The helix with every radius scaled by 1 − progress; the array is reused from call to call.</summary>
    public Vector3[] straighteningPoints(float progress)
    {
        for (int i = 0; i < _curve.Count; i++) _straight[i] = _curve[i].decreaseR(progress).ToVector3();
        return _straight;
    }
}

/// <summary>
/// The visible rope from the hero's hand: it shoots out as a tight helix toward a point, a moving object or into the
/// air, straightens, stays attached and retracts. The line shows the share <see cref="Progress"/> of its length.
/// </summary>
public class Rope : Behaviour
{
    public enum State { disabled = 0, increasing = 1, straightening = 2, decreasing = 3, dragDecreasing = 4, fail = 5 }

    public const float PhiSpeed = 0.62831855f;
    public const float MaxR = 0.1f;
    public const float MaxL = 20f;
    public const float Dz = 0.1f;
    const int MaxLinePoints = 256;

    public Transform? HookPlaceholder, HookPlaceholder1;
    public bool changedHook;
    [NonSerialized] public State state = State.disabled;
    public float StartDelay;
    public float increasingTime = 0.5f, straighteningTime = 0.5f, dragDecreasingTime = 0.1f;
    [NonSerialized] public float startTime, t;
    [NonSerialized] public bool failShoot;
    [NonSerialized] public Vector3 staticTarget;
    [NonSerialized] public Transform? movingTarget;
    [NonSerialized] public Vector3 offset;
    public LineRenderer? lr;
    [NonSerialized] public RopePointsMaker? maker;

    /// <summary>The revealed share of the line, hand first (0 hidden, 1 whole).</summary>
    [NonSerialized] public float Progress;

    [NonSerialized] Vector3[] _shape = [];
    [NonSerialized] int _shapeCount;
    [NonSerialized] Vector3[] _cut = [];

    public Vector3 target => movingTarget.IsAlive() ? movingTarget!.Position + offset : staticTarget;

    public bool RopeEnabled => lr != null && lr.Enabled;

    /// <summary>The rope's line is shown.</summary>
    public bool IsVisible => RopeEnabled;

    protected override void Awake()
    {
        state = State.disabled;
        maker = new RopePointsMaker(PhiSpeed, MaxR, MaxL, Dz);
        lr ??= GetComponent<LineRenderer>();
        _shape = new Vector3[MaxLinePoints];
        _cut = new Vector3[MaxLinePoints];
        if (lr != null)
        {
            lr.UseWorldSpace = false;
            lr.Enabled = false;
        }
    }

    Transform? Placeholder => changedHook && HookPlaceholder1 != null ? HookPlaceholder1 : HookPlaceholder;

    void PlaceAndAim(Vector3 at)
    {
        var hook = Placeholder;
        if (hook != null) Transform.Position = hook.Position;
        var d = at - Transform.Position;
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = Quaternions.LookRotation(Vector3.Normalize(d), Vectors.Up);
    }

    public void ShootTarget(Vector3 targetPoint, float incTime, float strTime, bool HookPlaceChange, bool useDelay)
    {
        movingTarget = null;
        changedHook = HookPlaceChange;
        var hook = Placeholder;
        var from = hook != null ? hook.Position : Transform.Position;
        if (Vector3.Distance(from, targetPoint) <= 1f) return;
        failShoot = false;
        staticTarget = targetPoint;
        Shoot(incTime, strTime);
    }

    public void ShootMovingTarget(Transform targetTransform, Vector3 targetOffset, float incTime, float strTime, bool HookPlaceChange, bool useDelay)
    {
        changedHook = HookPlaceChange;
        movingTarget = targetTransform;
        offset = targetOffset;
        failShoot = false;
        Shoot(incTime, strTime);
    }

    public void ShootFail(Vector3 direction, float maxDistance, float incTime, float strTime, bool HookPlaceChange, bool useDelay)
    {
        changedHook = HookPlaceChange;
        failShoot = true;
        var hook = Placeholder;
        if (hook != null) Transform.Position = hook.Position;
        // The rope's own transform stands at the hand, so the far end flies the reach along the direction.
        movingTarget = Transform;
        offset = direction * maxDistance;
        staticTarget = Transform.Position + offset;
        Shoot(incTime, strTime);
    }

    void Shoot(float incTime, float strTime)
    {
        increasingTime = incTime;
        straighteningTime = strTime;
        var aim = movingTarget == Transform ? Transform.Position + offset : target;
        PlaceAndAim(aim);
        var pts = maker!.CreateCurve(Vector3.Distance(Transform.Position, aim));
        SetShape(pts);
        startTime = Time.Elapsed;
        t = 0f;
        SetRopeExpandProgress(0f);
        if (lr != null) lr.Enabled = true;
        state = State.increasing;
    }

    /// <summary>Retracts the rope from wherever it is.</summary>
    public void Decrease()
    {
        startTime = Time.Elapsed;
        state = State.dragDecreasing;
    }

    public void Disable()
    {
        state = State.disabled;
        movingTarget = null;
        if (lr != null)
        {
            lr.Enabled = false;
            lr.PositionCount = 0;
        }
    }

    public void SetRopeExpandProgress(float n)
    {
        Progress = Mathf.Clamp01(n);
        Redraw();
    }

    protected override void Update()
    {
        if (state is State.disabled or State.fail) return;
        // A failed shot's far end is measured from the hand, so it keeps its reach while the hero moves.
        var aim = movingTarget == Transform ? Transform.Position + offset : target;
        PlaceAndAim(aim);
        float now = Time.Elapsed;
        switch (state)
        {
            case State.increasing:
                t = Mathf.Clamp01((now - startTime) / increasingTime);
                SetRopeExpandProgress(t);
                if (t >= 1f) state = State.straightening;
                break;
            case State.straightening:
                t = Mathf.Clamp01((now - startTime - increasingTime) / straighteningTime);
                SetShape(maker!.straighteningPoints(t));
                if (t >= 1f)
                {
                    _shape[0] = Vector3.Zero;
                    _shape[1] = Transform.InverseTransformPoint(aim);
                    _shapeCount = 2;
                    state = failShoot ? State.dragDecreasing : State.decreasing;
                }
                Redraw();
                break;
            case State.decreasing:
                _shape[1] = Transform.InverseTransformPoint(aim);
                Redraw();
                break;
            case State.dragDecreasing:
                t = Mathf.Clamp01((now - startTime) / dragDecreasingTime);
                SetRopeExpandProgress(1f - t);
                if (t >= 1f) Disable();
                break;
        }
    }

    void SetShape(Vector3[] pts)
    {
        _shapeCount = Math.Min(pts.Length, _shape.Length);
        Array.Copy(pts, _shape, _shapeCount);
    }

    // The share of the line by arc length: whole segments, then the last one cut where the share ends.
    void Redraw()
    {
        if (lr == null || _shapeCount < 2) return;
        float total = 0f;
        for (int i = 1; i < _shapeCount; i++) total += Vector3.Distance(_shape[i - 1], _shape[i]);
        float keep = total * Progress;
        _cut[0] = _shape[0];
        int n = 1;
        float run = 0f;
        for (int i = 1; i < _shapeCount; i++)
        {
            float seg = Vector3.Distance(_shape[i - 1], _shape[i]);
            if (run + seg >= keep)
            {
                float f = seg > 1e-6f ? (keep - run) / seg : 0f;
                _cut[n++] = Vector3.Lerp(_shape[i - 1], _shape[i], f);
                break;
            }
            run += seg;
            _cut[n++] = _shape[i];
        }
        lr.SetPositions(_cut.AsSpan(0, n));
    }
}
