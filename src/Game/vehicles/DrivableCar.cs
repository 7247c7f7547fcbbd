using System.Collections;
using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>Every car, traffic and police cars included: doors, anti-roll and the ground contact of its wheels.</summary>
public class DrivableCar : DrivableVehicle, ITriggerEnterHandler
{
    public const string BoosterTag = "Booster";
    public const float BoosterSpeed = 40f;
    /// <summary>
    /// The share of the anti-roll torque a car takes. At full strength the spring outruns the suspension's damping on
    /// our wheels and a car rocks itself onto two wheels after half a minute at 100 km/h; a tenth keeps it flat.
    /// </summary>
    public const float AntiRollShare = 0.1f;

    public SteeringWheels? steeringWheels;
    [NonSerialized] public VehicleSpecific? vehicleSpecific;
    [NonSerialized] public bool whileDoorOpenLock;
    [NonSerialized] public List<WheelCollider> wheels = new();
    public bool HasEnterAnim = true;
    public bool HasExitAnim = true;

    [NonSerialized] PoolEventProcessor.PoolEvent? onDoorPartReturn;

    public override VehicleType GetVehicleType() => VehicleType.Car;
    public override bool HasEnterAnimation() => HasEnterAnim;
    public override bool HasExitAnimation() => HasExitAnim;
    public override bool IsControlsPlayerAnimations() => false;

    public override bool IsAbleToEnter() => !whileDoorOpenLock && base.IsAbleToEnter() && !DeepInWater;

    protected override void Awake()
    {
        base.Awake();
        if (!steeringWheels.IsAlive()) steeringWheels = GetComponent<SteeringWheels>();
        GameObject.GetComponentsInChildren(wheels, true);
    }

    /// <summary>The wheel list has its room, and the door callback exists, when the copy is made; the list is filled when the car wakes.</summary>
    public override void PrepareCopy()
    {
        base.PrepareCopy();
        onDoorPartReturn ??= OnDoorPartReturn;
        // Sized only: the list is filled when the car wakes (a copy already awake keeps its wheels).
        if (wheels.Count == 0)
        {
            GameObject.GetComponentsInChildren(wheels, true);
            wheels.Clear();
        }
    }

    /// <summary>
    /// The wheels under <paramref name="root"/> in hierarchy order, switched-off ones only with
    /// <paramref name="includeInactive"/>, read from the list the car made when it woke rather than by walking its
    /// tree (a take does it several times). False, with nothing listed, before the car has woken.
    /// </summary>
    public bool WheelsUnder(Transform root, List<WheelCollider> into, bool includeInactive)
    {
        into.Clear();
        if (wheels.Count == 0) return false;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.IsAlive() && (includeInactive || w.GameObject.ActiveInHierarchy) && w.Transform.IsChildOf(root)) into.Add(w);
        }
        return true;
    }

    public override void CheckLocationOnGround()
    {
        if (wheels.Count == 0) return;
        bool any = false;
        for (int i = 0; i < wheels.Count; i++) if (wheels[i].IsGrounded) { any = true; break; }
        OnGround = any;
    }

    /// <summary>Anti-roll: a torque about the car's forward from how far each wheel's suspension is compressed.</summary>
    public override void ApplyStabilization(float force)
    {
        if (!OnGround) return;
        var body = MainRigidbody;
        if (body == null) return;
        var centre = VehiclePoints.CenterOfMass != null ? VehiclePoints.CenterOfMass.Position : body.Position;
        var right = Transform.Right;
        float sum = 0f;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.GameObject.ActiveInHierarchy || w.SuspensionDistance <= 0f) continue;
            w.GetWorldPose(out var pose, out _);
            var mount = w.Transform.Position;
            sum += Vector3.Distance(pose, mount) / w.SuspensionDistance * Vector3.Dot(centre - mount, right);
        }
        body.AddRelativeTorque(new Vector3(0f, 0f, AntiRollShare * sum * force));
    }

    /// <summary>The base contact damage, then the driven car's scratches where it slides along what it touches.</summary>
    public override void OnCollisionEnter(Collision collision)
    {
        base.OnCollisionEnter(collision);
        AttachedController?.Particles(collision);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(BoosterTag) || MainRigidbody is not { IsKinematic: false } body) return;
        body.Velocity = Transform.Forward * BoosterSpeed;
    }

    public override void Drive(Game.Character.Player driver)
    {
        ReturnDoorPart();
        base.Drive(driver);
    }

    public override void DeInit()
    {
        ReturnDoorPart();
        base.DeInit();
    }

    void ReturnDoorPart()
    {
        if (vehicleSpecific.IsAlive()) PoolManager.Instance.ReturnToPool(vehicleSpecific!.GameObject);
        vehicleSpecific = null;
    }

    /// <summary>Plays a door of a car nobody drives (a crew leaving).</summary>
    public override void OpenVehicleDoor(VehicleDoor door, bool isGettingIn)
    {
        if (AttachedController != null || vehicleSpecific.IsAlive() || VehicleSpecificPrefab == null) return;
        var pool = PoolManager.Instance;
        var part = pool.GetFromPool(VehicleSpecificPrefab);
        vehicleSpecific = part;
        whileDoorOpenLock = true;
        pool.AddBeforeReturnEvent(part.GameObject, onDoorPartReturn ??= OnDoorPartReturn);
        if (SimpleModel.IsAlive()) SimpleModel!.SetActive(false);
        part.Transform.SetParent(Transform, false);
        part.Transform.LocalPosition = Vector3.Zero;
        part.Transform.LocalRotation = Quaternion.Identity;
        var car = part as CarSpecific;
        if (car != null && car.CarAnimator.IsAlive())
        {
            car.CarAnimator!.SetBool(CarSpecific.EnterInCarAnimatorBool, isGettingIn);
            car.CarAnimator.SetTrigger(door == VehicleDoor.RightDoor ? CarSpecific.RightDoorOpenTrigger : CarSpecific.LeftDoorOpenTrigger);
        }
        StartRoutine(DoorRoutine(part, car != null ? car.GetOutAnimationTime : 1f));
    }

    void OnDoorPartReturn(GameObject _)
    {
        whileDoorOpenLock = false;
        vehicleSpecific = null;
        if (AttachedController == null && SimpleModel.IsAlive()) SimpleModel!.SetActive(true);
    }

    IEnumerator DoorRoutine(VehicleSpecific part, float delay)
    {
        yield return new WaitForSeconds(delay / 2f);
        if (vehicleSpecific == part) whileDoorOpenLock = false;
        yield return new WaitForSeconds(delay / 2f);
        if (vehicleSpecific == part) PoolManager.Instance.ReturnToPool(part.GameObject);
    }
}
