using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>Moves a wheel's visible model with its collider, and lets the collider grow in the air so a landing catches.</summary>
public class SimpleWheelController : Behaviour, IPreparedCopy
{
    public const float RadiusPeriod = 0.1f;
    public const float MaxRadiusFactor = 1.5f;

    public WheelCollider? Wheel;
    public Transform? WheelModel;
    public Transform? WheelPoint;
    public bool IsBikeWheel;
    [NonSerialized] public float maxWheelRadius;
    [NonSerialized] public float startWheelRadius;
    [NonSerialized] SlowUpdateProc? slowUpdate;

    protected override void Awake()
    {
        if (!WheelModel.IsAlive() && Transform.ChildCount > 0) WheelModel = Transform.GetChild(0);
        if (!Wheel.IsAlive()) Wheel = GetComponent<WheelCollider>();
        if (Wheel != null)
        {
            startWheelRadius = Wheel.Radius;
            maxWheelRadius = MaxRadiusFactor * startWheelRadius;
        }
        slowUpdate ??= new SlowUpdateProc(SlowUpdate, RadiusPeriod);
    }

    /// <summary>A pooled car's wheel makes its slow clock when the copy is made, not when it first wakes.</summary>
    public void PrepareCopy() => slowUpdate ??= new SlowUpdateProc(SlowUpdate, RadiusPeriod);

    protected override void FixedUpdate() => slowUpdate!.ProceedOnFixedUpdate();

    protected override void Update()
    {
        if (!WheelModel.IsAlive() || !Wheel.IsAlive()) return;
        Wheel!.GetWorldPose(out var position, out var rotation);
        if (IsBikeWheel && WheelPoint.IsAlive())
        {
            var p = WheelPoint!.Position;
            position = new Vector3(p.X, position.Y, p.Z);
        }
        WheelModel!.SetPositionAndRotation(position, rotation);
    }

    void SlowUpdate()
    {
        if (!Wheel.IsAlive()) return;
        // Steps by the physics step, not by the period: a wheel in the air grows 0.02 per tick at 50 Hz.
        float step = Time.DeltaTime;
        var w = Wheel!;
        if (w.IsGrounded)
        {
            if (w.Radius > startWheelRadius) w.Radius = MathF.Max(startWheelRadius, w.Radius - 2f * step);
        }
        else if (w.Radius < maxWheelRadius) w.Radius += step;
    }

    public void ResetWheelCollider()
    {
        if (Wheel.IsAlive()) Wheel!.Radius = startWheelRadius;
    }
}
