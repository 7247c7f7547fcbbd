using System.Collections;
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Combat;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Character;

/// <summary>
/// The hero's side of a vehicle: what it switches off and on getting in and out, the animated, instant and forced
/// entries and exits, the jump out of a moving vehicle and the driver hit box that stands for the hero at the wheel.
/// </summary>
public partial class Player
{
    const string DelayedDriverStatusActivatorName = nameof(DelayedDriverStatusActivator);

    [NonSerialized] public DriverStatus? InitiatedDriverStatus;
    [NonSerialized] Routine? jumpOutRoutine;
    [NonSerialized] PoolEventProcessor.PoolEvent? driverStatusReturned;
    [NonSerialized] DrivableVehicle? driverStatusVehicle;

    /// <summary>Gets in (<paramref name="isGettingIn"/>) or out of <paramref name="vehicle"/>; <paramref name="force"/> pulls a driver out, <paramref name="crash"/> leaves at once.</summary>
    public void GetInOutVehicle(bool isGettingIn, bool force, DrivableVehicle vehicle, bool crash)
    {
        SetOnFootParts(!isGettingIn);
        if (!IsTransformer && rigidbody != null) rigidbody.IsKinematic = isGettingIn;
        if (isGettingIn) Enabled = false;
        else if (animController?.MainAnimator != null) animController.MainAnimator.Enabled = true;

        var offset = Vector3.Zero;
        if (!isGettingIn && (vehicle.IsDoorBlockedOffset(BlockedLayerMask, Transform, out offset, false) || crash || !vehicle.HasExitAnimation()))
        {
            ForcedOutOfTheVehicle(offset, vehicle);
            vehicle.ResetDriver();
            PlayerGetInOutVehicleEvent?.Invoke(false);
            return;
        }
        if (isGettingIn && (MoveToCarTimer >= MoveToCarTimeout || !vehicle.HasEnterAnimation()))
        {
            EnterToVehicleInstantly(vehicle);
            MoveToCarTimer = 0f;
            PlayerGetInOutVehicleEvent?.Invoke(true);
            return;
        }

        vehicle.AnimateGetInOut = true;
        bool left = vehicle.PointOnTheLeft(Transform.Position + offset);
        if (!isGettingIn && !IsTransformer) Transform.Position = vehicle.GetExitPosition(left);
        // A walking exit opens and closes the door; only the jump-out plays the jump.
        animController?.GetInOutVehicle(vehicle.GetVehicleType(), isGettingIn, force, left, false, false, null);
        if (!isGettingIn) vehicle.ResetDriver();
        PlayerGetInOutVehicleEvent?.Invoke(isGettingIn);
    }

    // The parts that carry the hero on foot: the motor, the capsule, the anti-tunnelling guard and the sensor.
    void SetOnFootParts(bool on)
    {
        if (animController != null) animController.Enabled = on;
        if (collider != null) collider.Enabled = on;
        if (dontGoThroughThings != null) dontGoThroughThings.Enabled = on;
        if (CharacterSensor != null) CharacterSensor.Enabled = on;
    }

    /// <summary>In at once: on the first door point, seated by the manager without the animation.</summary>
    public void EnterToVehicleInstantly(DrivableVehicle vehicle)
    {
        vehicle.AnimateGetInOut = false;
        var motor = animController;
        if (motor?.MainAnimator != null) motor.MainAnimator.Enabled = false;
        var doors = vehicle.VehiclePoints.EnterFromPositions;
        if (!IsTransformer && doors.Length > 0 && doors[0] != null)
        {
            Transform.Position = doors[0].Position;
            Transform.LocalRotation = Quaternion.Identity;
        }
        if (vehicle.IsControlsPlayerAnimations()) return;
        motor?.SetGetInTrigger(vehicle);
        if (motor?.MainAnimator != null) motor.MainAnimator.Enabled = false;
        var manager = PlayerInteractionsManager.Instance;
        var seat = vehicle.VehiclePoints.DriverPosition;
        if (manager == null || seat == null) return;
        if (manager.characterHips != null) manager.TweakingSkeleton(manager.characterHips, seat, 1f);
        // Without the clip the hips take the seat's drop too, then the hero sits down on the point.
        var hips = GetHips();
        var seatHips = seat.Find(hips?.GameObject.Name ?? "");
        if (hips != null && seatHips != null) hips.LocalPosition = seatHips.LocalPosition;
        manager.MoveCharacterToSitPosition(Transform, seat, 1f);
    }

    /// <summary>Out at once beside the vehicle, <paramref name="offset"/> from its position, without the animation.</summary>
    public void ForcedOutOfTheVehicle(Vector3 offset, DrivableVehicle vehicle)
    {
        Transform.SetParent(null, true);
        animController?.MainAnimator?.Rebind();
        vehicle.AnimateGetInOut = false;
        Enabled = true;
        Transform.Position = vehicle.Transform.Position + offset;
        animController?.ExitAnimStart();
        animController?.ExitAnimEnd();
    }

    /// <summary>Jumps out of a moving vehicle and, with <paramref name="isReplaceOnRagdoll"/>, falls as a ragdoll thrown along its motion.</summary>
    public void JumpOutFromVehicle(bool canWakeUp, float animationTimeLength, bool isReplaceOnRagdoll, bool lookOnVehicleFirst, bool jumpInAir, bool revertYRotateOnFinish, DrivableVehicle? vehicle)
    {
        if (IsTransformer) return;
        vehicle?.ResetDriver();
        if (jumpOutRoutine != null) StopRoutine(jumpOutRoutine);
        // Killed at the wheel, the hero already lies as its body: it only has to leave the car, at once.
        if (!GameObject.ActiveInHierarchy)
        {
            LeaveVehicleAsBody(vehicle);
            return;
        }
        jumpOutRoutine = StartRoutine(JumpOut(canWakeUp, animationTimeLength, isReplaceOnRagdoll, jumpInAir, revertYRotateOnFinish, vehicle));
    }

    IEnumerator JumpOut(bool canWakeUp, float animationTimeLength, bool isReplaceOnRagdoll, bool jumpInAir, bool revertYRotateOnFinish, DrivableVehicle? vehicle)
    {
        var motor = animController;
        if (motor != null)
        {
            motor.tweakStart = false;
            motor.Enabled = true;
            motor.ExitAnimStart();
            if (motor.MainAnimator != null) motor.MainAnimator.Enabled = true;
            var type = PlayerInteractionsManager.Instance?.LastDrivableVehicle?.GetVehicleType() ?? VehicleType.Car;
            motor.GetInOutVehicle(type, false, false, true, true, jumpInAir, null);
        }
        yield return new WaitForFixedUpdate();

        var jumpPoint = vehicle?.VehiclePoints.JumpOutPosition;
        if (jumpPoint != null && !Dead) Transform.Position = jumpPoint.Position;
        var cam = PlayerCamera.instance;
        if (cam != null) cam.target = GetHips() ?? Transform;
        if (animationTimeLength > 0f) yield return new WaitForSeconds(animationTimeLength);

        Transform.SetParent(null, true);
        if (collider != null) collider.Enabled = true;
        if (rigidbody != null) rigidbody.IsKinematic = false;
        Enabled = true;
        if (CharacterSensor != null) CharacterSensor.Enabled = true;
        motor?.ExitAnimEnd();
        if (isReplaceOnRagdoll)
        {
            ReplaceOnRagdoll(canWakeUp, out var ragdoll, false);
            var hips = GetRagdollHips();
            if (cam != null && hips != null) cam.target = hips;
            var hipsBody = hips?.GameObject.GetComponent<Rigidbody>();
            var carVelocity = vehicle?.MainRigidbody?.Velocity ?? Vector3.Zero;
            if (ragdoll != null && hipsBody != null) hipsBody.AddForce(JumpOutPush(carVelocity), ForceMode.VelocityChange);
        }
        if (revertYRotateOnFinish)
        {
            Transform.Forward = -Transform.Forward;
            if (cam != null) cam.Transform.Forward = Transform.Forward;
        }
        if (dontGoThroughThings != null) dontGoThroughThings.Enabled = true;
        ResetRotation();
        jumpOutRoutine = null;
    }

    void LeaveVehicleAsBody(DrivableVehicle? vehicle)
    {
        Transform.SetParent(null, true);
        if (vehicle != null && currentRagdoll.IsAlive() && currentRagdoll!.Transform.IsChildOf(vehicle.Transform))
            currentRagdoll.Transform.SetParent(null, true);
        if (collider != null) collider.Enabled = true;
        if (rigidbody != null) rigidbody.IsKinematic = false;
        SetOnFootParts(true);
        Enabled = true;
        if (animController != null) animController.tweakStart = false;
    }

    /// <summary>The throw a jumping hero's hips take along the vehicle's motion.</summary>
    public static Vector3 JumpOutPush(Vector3 vehicleVelocity) => (vehicleVelocity * 3f + Vectors.Up * 0.2f) / 20f;

    /// <summary>Seats the driver hit box in the vehicle (getting in) or returns it (getting out).</summary>
    public void ProceedDriverStatus(DrivableVehicle vehicle, bool isGettingIn, float delayedActivateTime)
    {
        if (isGettingIn)
        {
            SetMusic(false);
            if (DriverStatusPrefab == null) return;
            var pool = PoolManager.Instance;
            var status = pool.GetFromPool(DriverStatusPrefab);
            initiatedDriverStatusGO = status;
            InitiatedDriverStatus = status.GetComponent<DriverStatus>();
            driverStatusVehicle = vehicle;
            driverStatusReturned ??= OnDriverStatusReturned;
            pool.AddBeforeReturnEvent(status, driverStatusReturned);
            var specific = vehicle.VehicleSpecificPrefab;
            status.Transform.SetParent(vehicle.Transform, false);
            status.Transform.LocalPosition = specific?.PlayerDriverStatusPosition ?? Vector3.Zero;
            status.Transform.LocalEulerAngles = specific?.PlayerDriverStatusRotation ?? Vector3.Zero;
            if (InitiatedDriverStatus != null)
            {
                InitiatedDriverStatus.DamageEvent += vehicle.OnDriverStatusDamageEvent;
                InitiatedDriverStatus.Init(GameObject, vehicle.DriverIsVulnerable);
                vehicle.CurrentDriver = InitiatedDriverStatus;
            }
            if (delayedActivateTime > 0f)
            {
                status.SetActive(false);
                Invoke(DelayedDriverStatusActivatorName, delayedActivateTime);
            }
            return;
        }
        if (!initiatedDriverStatusGO.IsAlive()) return;
        SetMusic(true);
        if (rootModel.IsAlive() && rootModel!.Transform.ChildCount > 0) rootModel.Transform.GetChild(0).LocalPosition = Vector3.Zero;
        PoolManager.Instance.ReturnToPool(initiatedDriverStatusGO);
    }

    /// <summary>Activates a hit box seated with a delay, unless it went back to the pool meanwhile.</summary>
    public void DelayedDriverStatusActivator()
    {
        if (initiatedDriverStatusGO.IsAlive()) initiatedDriverStatusGO!.SetActive(true);
    }

    void OnDriverStatusReturned(GameObject status)
    {
        var hitBox = status.GetComponent<DriverStatus>();
        if (hitBox != null && driverStatusVehicle != null) hitBox.DamageEvent -= driverStatusVehicle.OnDriverStatusDamageEvent;
        CancelInvoke(DelayedDriverStatusActivatorName);
        if (initiatedDriverStatusGO == status)
        {
            initiatedDriverStatusGO = null;
            InitiatedDriverStatus = null;
            driverStatusVehicle = null;
        }
    }

    static void SetMusic(bool on)
    {
        var music = BackgroundMusic.GetAudioSource();
        if (music != null) music.Enabled = on;
    }

    /// <summary>Moves the hero by <paramref name="offset"/> at the end of the frame.</summary>
    public void ApplyOffset(Vector3 offset)
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(OffsetAtEndOfFrame(offset));
    }

    IEnumerator OffsetAtEndOfFrame(Vector3 offset)
    {
        yield return new WaitForEndOfFrame();
        Transform.Position += offset;
    }
}
