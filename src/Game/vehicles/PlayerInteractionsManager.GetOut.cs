/*
 * Takes the hero out of a vehicle by request, at death or at once, and also holds the instant
 * entry and the teleports. GetOutFromVehicle is the common way: IsPossibleGetOut guards it,
 * ExitOfKind calls the kind's GetInOut method with false, and shared steps then reset radio,
 * camera, map and flags. DieInCar first clears the states that would block that way, while
 * InstantExitVehicle goes round it and finds the vehicle through the hero's parent. The flag
 * inVehicle stays true until an exit is nearly done. Teleports run as one routine that waits for a
 * settled hero.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.UI;

namespace Game.Vehicle;

public partial class PlayerInteractionsManager
{
    /// <summary>
    /// Seconds between two tries of a waiting teleport.
    /// </summary>
    const float TeleportRetry = 0.25f;

    /// <summary>The hero may leave now: seated, not gliding, and past the seating window except on a motorbike.</summary>
    public bool IsPossibleGetOut()
    {
        var vehicle = LastDrivableVehicle;
        if (!vehicle.IsAlive() || !inVehicle || MovePlayerToVehicle) return false;
        // A missing animation controller counts as not seating, so it never blocks the exit.
        bool seating = animationController?.tweakStart ?? false;
        return !seating || vehicle!.GetVehicleType() == VehicleType.Motorbike;
    }

    /// <summary>The exit: the kind's way out (a jump from a fast car), then the HUD, the camera and the vehicle let go.</summary>
    public void GetOutFromVehicle(bool isRaggdol)
    {
        if (!IsPossibleGetOut()) return;
        // Stops SlideIntoSeat, which LateUpdate would otherwise keep running and so pull the hero
        // back toward the seat.
        slidingIntoSeat = false;
        var vehicle = LastDrivableVehicle!;
        var hero = Player;
        if (hero == null) return;
        if (vehicle.DeepInWater)
        {
            // Under deep water the kind's own exit is skipped: the hero is detached here, and its
            // model is shown again because a tank or mech hides it on entry.
            hero.Transform.SetParent(null, true);
            characterHips = skeletonOfCharacter;
            if (hero.rootModel != null) hero.rootModel.SetActive(true);
            hero.GetInOutVehicle(false, false, vehicle, true);
            hero.ResetRotation();
        }
        else ExitOfKind(vehicle, isRaggdol);

        if (vehicle.VehicleSpecificPrefab?.HasRadio ?? false) RadioManager.DisableRadio();
        SwitchCameraToGround();
        var cam = PlayerCamera.instance;
        // After a ragdoll exit the camera's target is left alone, since the hero's own transform
        // is not what should be followed then.
        if (cam != null && !isRaggdol) cam.target = hero.Transform;
        Player.SetSubPanel(0);
        MiniMap.Instance?.ResetTarget();
        vehicle.GetOut();
        hero.ProceedDriverStatus(vehicle, false, 0f);
        // Sets the state that Update reads, so the next press of the button can ask to get in
        // again without waiting for a candidate check.
        if (vehicle.IsAbleToEnter()) SwitchInOutVehicleButtons(true, false, false);
        outFromCar = true;
        // Cleared only after the exit steps; from here CandidateCheck runs again and may replace
        // LastDrivableVehicle.
        inVehicle = false;
        GameEventManager.Instance?.RefreshQwestArrow();
        sitInVehicle = false;
        Log.Info(LogTag, "the hero gets out of the " + VehicleName(vehicle));
    }

    static string VehicleName(DrivableVehicle vehicle) => vehicle.VehicleSpecificPrefab?.Name.ToString() ?? vehicle.Name;

    void ExitOfKind(DrivableVehicle vehicle, bool isRaggdol)
    {
        // Points the hips back at the hero's own skeleton before the kind's exit runs, as an
        // instant entry may have set them to the vehicle's.
        characterHips = skeletonOfCharacter;
        switch (vehicle.GetVehicleType())
        {
            case VehicleType.Car: GetInOutCar(false); break;
            case VehicleType.Motorbike: GetInOutMoto(false, isRaggdol); break;
            case VehicleType.Bicycle: GetInOutBike(false); break;
            case VehicleType.Tank: GetInOutTank(false); break;
            case VehicleType.Copter: GetInOutHelicopter(false); break;
            case VehicleType.Mech: GetInOutMech(false); break;
        }
    }

    /// <summary>A car is left by a jump from 15 m/s on, else braked and by its door (at once when no wheel touches).</summary>
    void CarExit(DrivableVehicle vehicle, Player hero)
    {
        var controller = vehicle.AttachedController;
        // True without a controller or when the controller refuses a normal exit; it goes to
        // GetInOutVehicle below as the ragdoll flag.
        bool crash = controller == null || !controller.EnabledToExit();
        var body = vehicle.MainRigidbody;
        float speed = body != null ? body.Velocity.Length() : 0f;
        // The limit itself counts: at 15 m/s (54 km/h) the hero jumps, at 14.9 the car is stopped
        // first. A car with no exit animation is stopped at any speed, and one without a body
        // counts as standing still.
        if (speed >= DropFromSpeedCar && vehicle.HasExitAnimation())
        {
            hero.JumpOutFromVehicle(true, JumpOutFromCarAnimationLenght, true, true, false, false, vehicle);
            // Returning here skips StopVehicle, so a car left by a jump is not braked.
            return;
        }
        controller?.StopVehicle(true);
        hero.GetInOutVehicle(false, false, vehicle, crash);
        hero.ResetRotation();
    }

    static void SwitchCameraToGround()
    {
        // The index is checked against the camera's states, so a camera with fewer states keeps
        // the one it has.
        var cam = PlayerCamera.instance;
        if (cam != null && (int)CameraTransition.Ground < cam.cameraStates.Length) cam.SwitchState(CameraTransition.Ground);
    }

    /// <summary>The hero died at the wheel: the death flow, then out of the vehicle as a body that stays down.</summary>
    public void DieInCar()
    {
        if (!inVehicle) return;
        var hero = Player;
        if (hero == null) return;
        var deaths = PlayerDieManager.Instance;
        if (deaths != null)
        {
            // Raised before OnPlayerDie, so the flag is already set while the death flow runs.
            deaths.dieInCar = true;
            deaths.OnPlayerDie();
        }
        // This and the next call undo what IsPossibleGetOut tests; a hero dying in mid-glide or
        // while being seated would otherwise be refused the exit below.
        MovePlayerToVehicle = false;
        StopTweakingSkeleton();
        if (hero.IsTransformer)
        {
            // A transformer leaves at once and gets neither the jump nor the ragdoll.
            InstantExitVehicle(false);
            return;
        }
        var vehicle = LastDrivableVehicle;
        // Asks for an ordinary exit; the switch below then adds the fall that suits the kind.
        // Tanks and mechs have no case and need only this exit.
        GetOutFromVehicle(false);
        if (!vehicle.IsAlive()) return;
        switch (vehicle!.GetVehicleType())
        {
            case VehicleType.Car:
                characterHips = skeletonOfCharacter;
                // Without an exit animation the length is 0, so the jump takes no time.
                hero.JumpOutFromVehicle(false, vehicle.HasExitAnimation() ? JumpOutFromCarAnimationLenght : 0f, true, false, false, false, vehicle);
                break;
            case VehicleType.Motorbike:
            case VehicleType.Copter:
                hero.Transform.SetParent(null, true);
                characterHips = skeletonOfCharacter;
                hero.ReplaceOnRagdoll(false, false);
                break;
            case VehicleType.Bicycle:
                // The bicycle's rig may hold the hero's skeleton, so it goes back to the hero's
                // model before the ragdoll replaces it.
                SwitchSkeletons(false, true);
                hero.ReplaceOnRagdoll(false, false);
                break;
        }
    }

    /// <summary>Takes the hero out at once and gives back the vehicle it left.</summary>
    public DrivableVehicle? InstantExitVehicle(bool isTransformer)
    {
        var hero = Player;
        if (hero == null) return null;
        // The hero's parent decides which vehicle is left, not the stored one. A hero with no
        // vehicle as parent gets null back, and LastDrivableVehicle becomes null too.
        var vehicle = hero.Transform.Parent?.GameObject.GetComponent<DrivableVehicle>();
        LastDrivableVehicle = vehicle;
        if (vehicle == null) return null;
        vehicle.AttachedController?.StopVehicle(true);
        slidingIntoSeat = false;
        characterHips = skeletonOfCharacter;
        hero.Transform.SetParent(null, true);
        // Runs for all kinds, after the detaching; it returns early when no skeleton was stored.
        SwitchSkeletons(false, true);
        hero.GetInOutVehicle(false, false, vehicle, false);
        hero.ResetRotation();
        if (vehicle.VehicleSpecificPrefab?.HasRadio ?? false) RadioManager.DisableRadio();
        var cam = PlayerCamera.instance;
        if (cam != null) cam.target = hero.Transform;
        // The controls are switched only when their panel is in the scene.
        if (ControlsPresent()) Controls.SetControlsByType(ControlsType.Character);
        MiniMap.Instance?.ResetTarget();
        vehicle.GetOut();
        hero.ProceedDriverStatus(vehicle, false, 0f);
        outFromCar = true;
        inVehicle = false;
        GameEventManager.Instance?.RefreshQwestArrow();
        sitInVehicle = false;
        return vehicle;
    }

    static bool ControlsPresent() => GameObject.Find(ControlsPanelManager.Path) != null;

    /// <summary>Puts the hero into <paramref name="vehicle"/> at once, without walk, guards or its NPC driver.</summary>
    public void InstantEnterVehicle(DrivableVehicle vehicle, bool isTransformer)
    {
        var hero = Player;
        if (hero == null) return;
        Log.Info(LogTag, "here it is");
        LastDrivableVehicle = vehicle;
        if (vehicle.VehicleSpecificPrefab?.HasRadio ?? false) RadioManager.EnableRadio();
        skeletonOfCharacter = characterHips = hero.GetMetarig();
        // Only a hero that is not a transformer is attached to the vehicle here.
        // MovePlayerToVehicle then makes Glide carry it to the enter point over the next frames,
        // and IsPossibleGetOut refuses an exit until that ends.
        if (!isTransformer)
        {
            skeletonInVehicle = VehicleSkeleton(vehicle, Game.Scenes.Rigs.HumanoidRig.Prefix + "Hips");
            hero.Transform.SetParent(vehicle.Transform, true);
            MovePlayerToVehicle = true;
            characterHips = skeletonInVehicle;
        }
        hero.GetInOutVehicle(true, forceEnter, vehicle, false);
        vehicle.FinishPendingRelease();
        vehicle.Drive(hero);
        hero.ProceedDriverStatus(vehicle, true, 0f);
        ClearNearestVehicle();
        SwitchInOutVehicleButtons(false, false, false);
        InGameLogManager.InstanceOrNull?.RegisterNewMessage(MessageType.SitInCar, VehicleName(vehicle));
        var map = MiniMap.Instance;
        if (map != null) map.Target = vehicle.GameObject;
        inVehicle = true;
        GameEventManager.Instance?.RefreshQwestArrow();
    }

    /// <summary>After the hero's vehicle blew up: the get-in button is back and the hero is on foot.</summary>
    public void ResetGetInOutButtons()
    {
        SwitchInOutVehicleButtons(true, false, false);
        outFromCar = true;
        inVehicle = false;
        sitInVehicle = false;
    }

    public void ResetCharacterHipsPlace() => characterHips = skeletonOfCharacter;

    public IEnumerator InVehicleButton()
    {
        yield return new WaitForSeconds(waitingTimeForVehicleButtons);
    }

    public IEnumerator OutVehicleButton(bool key)
    {
        // Five seconds after the call the exit button takes the state in key, and outFromCar,
        // which the exits raise, is lowered.
        yield return new WaitForSeconds(waitingTimeForVehicleButtons);
        if (GetOutVehicleButton != null) GetOutVehicleButton.SetActive(key);
        outFromCar = false;
    }

    public bool TeleportPlayerToPosition(Transform target) => TeleportPlayerToPosition(target.Position, target.Rotation);

    /// <summary>
    /// With no rotation given the hero ends up with the identity rotation, not its present heading.
    /// </summary>
    public bool TeleportPlayerToPosition(Vector3 position) => TeleportPlayerToPosition(position, Quaternion.Identity);

    /// <summary>Moves the hero there once it is free to go; a later request replaces an earlier one.</summary>
    public bool TeleportPlayerToPosition(Vector3 position, Quaternion rotation)
    {
        var hero = Player;
        if (hero == null) return false;
        // At most one teleport is pending. The result true means the request was taken, not that
        // the hero has arrived.
        StopRoutine(m_TeleportCoroutine);
        m_TeleportCoroutine = StartRoutine(PlayerToPosition(hero, position, rotation));
        return true;
    }

    IEnumerator PlayerToPosition(Player hero, Vector3 position, Quaternion rotation)
    {
        // A driving hero takes the vehicle along rather than keeping the metro or a quest waiting for an exit.
        while (true)
        {
            // Moving is put off while the hero glides to a seat, is getting in or out, or lies as
            // a ragdoll.
            bool busy = MovePlayerToVehicle || (PlayerManager.Instance?.IsGettingInOrOut ?? false) || hero.CurrentRagdoll.IsAlive();
            // Being in a vehicle is not enough: the hero must be its child, or moving the vehicle
            // would leave the hero behind. Until then the loop retries.
            if (!busy && inVehicle && LastDrivableVehicle.IsAlive() && hero.Transform.Parent == LastDrivableVehicle!.Transform)
            {
                MoveVehicle(LastDrivableVehicle, position, rotation);
                m_TeleportCoroutine = null;
                yield break;
            }
            if (!busy && !inVehicle) break;
            yield return new WaitForSeconds(TeleportRetry);
        }
        // The hero is inactive while its position changes, so its components are disabled before
        // the jump and enabled at the new place.
        hero.GameObject.SetActive(false);
        hero.Transform.SetPositionAndRotation(position, rotation);
        hero.GameObject.SetActive(true);
        // The stored routine is cleared one frame after the move, so it still reads as pending
        // during that frame.
        yield return null;
        m_TeleportCoroutine = null;
    }

    static void MoveVehicle(DrivableVehicle vehicle, Vector3 position, Quaternion rotation)
    {
        var body = vehicle.MainRigidbody;
        vehicle.Transform.SetPositionAndRotation(position, rotation);
        if (body == null) return;
        // The body gets the same pose as the transform, and both velocities are zeroed so that the
        // vehicle does not drive on with its old speed from the new place.
        body.Position = position;
        body.Rotation = rotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Where the hero is for the HUD: its vehicle while driving, its ragdoll's hips while down.</summary>
    public Vector3 GetPlayerPosition()
    {
        // Tried in order: the vehicle, the ragdoll's hips, the hero's transform, and the zero
        // vector when there is no hero.
        var hero = Player;
        if (IsDrivingAVehicle()) return LastDrivableVehicle!.Transform.Position;
        var hips = hero?.GetRagdollHips();
        if (hips != null) return hips.Position;
        return hero?.Transform.Position ?? Vector3.Zero;
    }

    /// <summary>
    /// Judged by the vehicle's attached controller and not by inVehicle, so the two can differ for
    /// a moment during an entry or exit.
    /// </summary>
    public bool IsDrivingAVehicle() => LastDrivableVehicle.IsAlive() && LastDrivableVehicle!.AttachedController != null;
}
