using System.Numerics;
using Engine;

namespace Game.Vehicle;

/// <summary>
/// A vehicle model's pooled part: its id, measurements, the seated poses and hit-box placements of whoever sits at
/// the wheel, and the traffic driver's driving parameters. Other systems read the template's values directly.
/// </summary>
public class VehicleSpecific : Behaviour
{
    public new VehicleList Name;
    public Transform? Skeleton;
    public Transform? SkeletonDead;
    public Vector3 DriverStatusPosition;
    public Vector3 DriverStatusRotation;
    public Transform? PlayerOnlySkeleton;
    public Transform? PlayerOnlyDeadSkeleton;
    public Vector3 PlayerDriverStatusPosition;
    public Vector3 PlayerDriverStatusRotation;
    /// <summary>Editor display of the two hit-box points; the game draws nothing for it.</summary>
    public bool ShowDriverStatusesPoint;
    public float MaxLength = 3f;
    public float MaxHeight = 2f;
    public float MaxWidth = 2.5f;
    public bool HasRadio = true;
    public float forceGetOutAnimationLength = 3f;
    public int PullForce = 300000;
    public int EngineTorque = 10000;
    public int RotateForce = 10000;
    public float BrakeTorque = 50f;
    public int SteerMaxAngle = 60;
    public Vector3 ArrowPosOffset;

    public Transform? PlayerSkeleton => PlayerOnlySkeleton.IsAlive() ? PlayerOnlySkeleton : Skeleton;

    public Transform? PlayerDeadSkeleton => PlayerOnlyDeadSkeleton.IsAlive() ? PlayerOnlyDeadSkeleton : SkeletonDead;
}
