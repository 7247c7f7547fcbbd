using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.UI;

namespace Game.Vehicle;

public partial class PlayerInteractionsManager
{
    public const float SeatingTimeOut = 3f;
    // Hips within a centimetre of the seat sit on it.
    const float SeatedClose = 1e-4f;
    const string MetarigName = Game.Scenes.Rigs.HumanoidRig.RigRoot;

    /// <summary>The get-in request: with every guard passed, the walk to the door (or, for tanks and mechs, the entry) starts.</summary>
    public void GetIntoVehicle()
    {
        var vehicle = LastDrivableVehicle;
        var hero = Player;
        var motor = animationController;
        if (!vehicle.IsAlive() || hero == null || motor == null) return;
        if (motor.tweakStart || inVehicle || MovePlayerToVehicle || !vehicle!.IsAbleToEnter()) return;
        if (SuperKick.isInKickState || !motor.AnimOnGround || !hero.IsActiveAndEnabled) return;
        if (!TakesADriver(vehicle)) return;

        switch (vehicle.GetVehicleType())
        {
            case VehicleType.Car: GetInOutCar(true); break;
            case VehicleType.Motorbike: GetInOutMoto(true, false); break;
            case VehicleType.Bicycle: GetInOutBike(true); break;
            case VehicleType.Copter: GetInOutHelicopter(true); break;
            case VehicleType.Tank: GetInOutTank(true); break;
            case VehicleType.Mech: GetInOutMech(true); break;
        }
    }

    // The kinds' halves: getting in prepares the vehicle and starts the walk, getting out is the kind's exit.

    public void GetInOutCar(bool isIn)
    {
        var (vehicle, hero) = (LastDrivableVehicle!, Player!);
        if (!isIn)
        {
            CarExit(vehicle, hero);
            return;
        }
        skeletonOfCharacter = hero.GetMetarig();
        tweakTimeOut = SeatingTimeOut;
        StartWalk(vehicle, hero, 0);
    }

    public void GetInOutMoto(bool isIn, bool isRagdoll)
    {
        var (vehicle, hero) = (LastDrivableVehicle!, Player!);
        if (!isIn)
        {
            Log.Info(LogTag, "Motor Bike Out");
            hero.ResetRotation();
            vehicle.StopVehicle();
            hero.GetInOutVehicle(false, false, vehicle, isRagdoll);
            return;
        }
        UprightMotorbike(vehicle);
        tweakTimeOut = SeatingTimeOut;
        StartWalk(vehicle, hero, vehicle.PointOnTheLeft(hero.Transform.Position) ? 0 : 1);
    }

    public void GetInOutBike(bool isIn)
    {
        var (vehicle, hero) = (LastDrivableVehicle!, Player!);
        if (!isIn)
        {
            SwitchSkeletons(false, true);
            hero.GetInOutVehicle(false, false, vehicle, false);
            return;
        }
        ClearRoll(vehicle);
        FreezeRoll(vehicle);
        tweakTimeOut = SeatingTimeOut;
        StartWalk(vehicle, hero, 0);
    }

    public void GetInOutHelicopter(bool isIn)
    {
        var (vehicle, hero) = (LastDrivableVehicle!, Player!);
        if (!isIn)
        {
            if (vehicle is DrivableHelicopter { IsGrounded: false })
                hero.JumpOutFromVehicle(true, JumpOutFromHelicopterAnimationLenght, false, false, true, true, vehicle);
            else hero.GetInOutVehicle(false, false, vehicle, false);
            return;
        }
        if (vehicle.WaterSensor != null && vehicle.WaterSensor.InWater) return;
        ClearRoll(vehicle);
        StartWalk(vehicle, hero, 0);
    }

    public void GetInOutTank(bool isIn) => GetInOutHeavy(isIn, mech: false);

    public void GetInOutMech(bool isIn) => GetInOutHeavy(isIn, mech: true);

    // Tanks and mechs take the hero in at once, its model hidden inside, and let it out visible again.
    void GetInOutHeavy(bool isIn, bool mech)
    {
        var (vehicle, hero) = (LastDrivableVehicle!, Player!);
        if (!isIn)
        {
            if (hero.rootModel != null) hero.rootModel.SetActive(true);
            hero.GetInOutVehicle(false, false, vehicle, false);
            if (mech) SwitchCameraToGround();
            return;
        }
        // The entry's own guard comes first, so a refused entry never leaves the hero invisible.
        if (!InteractionsAllowed) return;
        if (hero.rootModel != null) hero.rootModel.SetActive(false);
        InteractionWithVehicle();
    }

    void StartWalk(DrivableVehicle vehicle, Player hero, int door)
    {
        hero.MoveToCar = true;
        hero.CarToMove = DoorPoint(vehicle, door);
        AddObstacle(vehicle);
    }

    static void ClearRoll(DrivableVehicle vehicle)
    {
        var e = vehicle.Transform.EulerAngles;
        vehicle.Transform.EulerAngles = new Vector3(e.X, e.Y, 0f);
    }

    /// <summary>A car whose autopilot still works carries its crew: the hero takes it once the crew is out.</summary>
    static bool TakesADriver(DrivableVehicle vehicle)
    {
        var autopilot = vehicle.GetComponentInChildren<Game.Traffic.Autopilot>();
        return autopilot == null || !autopilot.IsActiveAndEnabled;
    }

    static Vector3 DoorPoint(DrivableVehicle vehicle, int index)
    {
        var doors = vehicle.VehiclePoints.EnterFromPositions;
        return index < doors.Length && doors[index] != null ? doors[index].Position : vehicle.Transform.Position;
    }

    static void UprightMotorbike(DrivableVehicle bike)
    {
        var t = bike.Transform;
        if (Vector3.Dot(t.Up, Vectors.Up) <= 0.2f) t.Position += Vectors.Up;
        foreach (var wheel in bike.GetComponentsInChildren<SimpleWheelController>(true)) wheel.ResetWheelCollider();
        t.LookAt(t.Position + t.Forward * 2f);
        FreezeRoll(bike);
        var body = bike.MainRigidbody;
        if (body != null) body.Velocity = Vector3.Zero;
    }

    static void FreezeRoll(DrivableVehicle vehicle)
    {
        var body = vehicle.MainRigidbody;
        if (body != null) body.Constraints |= RigidbodyConstraints.FreezeRotationZ;
    }

    public void AddObstacle(DrivableVehicle vehicle)
    {
        if (vehicle.AddObstacle()) vehiclesWithObstacles.Add(vehicle);
    }

    public virtual void RemoveObstacles()
    {
        foreach (var v in vehiclesWithObstacles)
            if (v.IsAlive()) v.RemoveObstacle();
        vehiclesWithObstacles.Clear();
    }

    public bool IsReplaceOnRagdollAfterAnimation() => LastDrivableVehicle.IsAlive() && LastDrivableVehicle!.GetVehicleType() == VehicleType.Motorbike;

    /// <summary>The entry proper: the vehicle takes the hero, its NPC driver leaves, the hero sits and the HUD follows.</summary>
    public virtual void InteractionWithVehicle()
    {
        if (!InteractionsAllowed) return;
        var vehicle = LastDrivableVehicle;
        var hero = Player;
        if (!vehicle.IsAlive() || hero == null) return;
        RemoveObstacles();
        if (!TakesADriver(vehicle!)) return;
        var dummy = vehicle!.GetComponentInChildren<DummyDriver>();
        forceEnter = dummy != null && !dummy.DriverDead && dummy.HaveDriver;
        if (vehicle.VehicleSpecificPrefab?.HasRadio ?? false) RadioManager.EnableRadio();
        MovePlayerToVehicle = true;
        vehicle.FinishPendingRelease();
        vehicle.Drive(hero);

        skeletonOfCharacter = characterHips = hero.GetMetarig();
        skeletonInVehicle = driverHips = VehicleSkeleton(vehicle, MetarigName);
        hero.Transform.SetParent(vehicle.Transform, true);
        hero.GetInOutVehicle(true, forceEnter, vehicle, false);
        slidingIntoSeat = true;
        vehicle.AttachedController?.Animate(vehicle);
        float delay = vehicle is DrivableMotorcycle && dummy != null ? GetInMotorcycleAnimationLength : 0f;
        hero.ProceedDriverStatus(vehicle, true, delay);

        ClearNearestVehicle();
        SwitchInOutVehicleButtons(false, false, false);
        dummy?.InitOutOfVehicle(forceEnter, hero, IsReplaceOnRagdollAfterAnimation());
        var name = vehicle.VehicleSpecificPrefab?.Name.ToString() ?? vehicle.Name;
        InGameLogManager.InstanceOrNull?.RegisterNewMessage(MessageType.SitInCar, name);
        Log.Info(LogTag, "the hero gets into the " + name);
        var map = MiniMap.Instance;
        if (map != null) map.Target = vehicle.GameObject;
        inVehicle = true;
        GameEventManager.Instance?.RefreshQwestArrow();
    }

    /// <summary>The seat pose of <paramref name="vehicle"/>: a bicycle's own rig, else the named child of its driving part's hero pose.</summary>
    static Transform? VehicleSkeleton(DrivableVehicle vehicle, string child)
    {
        if (vehicle is DrivableBike bike) return bike.metarig;
        var pose = vehicle.AttachedController?.VehicleSpecific?.PlayerSkeleton ?? vehicle.VehicleSpecificPrefab?.PlayerSkeleton;
        return pose?.Find(child);
    }

    /// <summary>Each frame while entering: the hero glides onto its enter point and turns to it.</summary>
    void Glide()
    {
        if (!MovePlayerToVehicle) return;
        var vehicle = LastDrivableVehicle;
        var hero = Player;
        if (!vehicle.IsAlive() || hero == null)
        {
            MovePlayerToVehicle = false;
            return;
        }
        var t = hero.Transform;
        var type = vehicle!.GetVehicleType();
        int index = forceEnter && type != VehicleType.Motorbike ? 3
            : type == VehicleType.Motorbike && !vehicle.PointOnTheLeft(t.Position) ? 1 : 0;
        var doors = vehicle.VehiclePoints.EnterFromPositions;
        var point = index < doors.Length && doors[index] != null ? doors[index] : null;
        if (point == null)
        {
            MovePlayerToVehicle = false;
            return;
        }
        float f = Mathf.Clamp01(Time.DeltaTime * MovePlayerToVehicleSpeed);
        t.Position = Vector3.Lerp(t.Position, point.Position, f);
        t.Rotation = Quaternion.Slerp(t.Rotation, point.Rotation, RotatePlayerToVehicleSpeed);
        if (Vector3.DistanceSquared(t.Position, point.Position) >= 0.1f) return;
        MovePlayerToVehicle = false;
        t.SetPositionAndRotation(point.Position, point.Rotation);
        if (hero.agent != null) hero.agent.Enabled = false;
    }

    /// <summary>After each frame: the seating window of cars, closed once it has run for <see cref="tweakTimeOut"/>.</summary>
    void Seating()
    {
        var motor = animationController;
        if (motor == null) return;
        var vehicle = LastDrivableVehicle;
        if (motor.tweakStart && vehicle is DrivableCar car)
        {
            if (tweakTimer > tweakTimeOut)
            {
                motor.tweakStart = false;
                tweakTimer = 0f;
            }
            else
            {
                if (motor.MainAnimator != null) motor.MainAnimator.Enabled = false;
                tweakTimer += Time.DeltaTime;
                TweakingTic = car.ToSitPositionLerpTic;
            }
        }
        else if (vehicle.IsAlive() && vehicle!.GetVehicleType() == VehicleType.Motorbike)
        {
            motor.tweakStart = false;
            tweakTimer = 0f;
        }
        SlideIntoSeat(vehicle);
    }

    // The glide ends at the door; from there the driver of a car, a motorcycle or a helicopter slides onto the seat
    // while the get-in plays, and stops once its hips rest on it. A bicycle hands its rider to its own rig instead.
    void SlideIntoSeat(DrivableVehicle? vehicle)
    {
        var hero = Player;
        if (!slidingIntoSeat || !inVehicle || MovePlayerToVehicle || hero == null) return;
        var seat = vehicle?.VehiclePoints.DriverPosition;
        if (vehicle is not (DrivableCar or DrivableMotorcycle or DrivableHelicopter) || seat == null || hero.Transform.Parent != vehicle.Transform)
        {
            slidingIntoSeat = false;
            return;
        }
        MoveCharacterToSitPosition(hero.Transform, seat, vehicle.ToSitPositionLerpTic);
        var hips = hero.GetHips();
        if (hips != null && Vector3.DistanceSquared(hips.Position, seat.Position) < SeatedClose) slidingIntoSeat = false;
    }

    /// <summary>
    /// Moves <paramref name="character"/> toward sitting on <paramref name="sample"/>, its hips on the point and its
    /// heading the point's, by the fraction <paramref name="tic"/> (1 puts it there).
    /// </summary>
    public void MoveCharacterToSitPosition(Transform character, Transform sample, float tic)
    {
        var hips = Player?.GetHips();
        var hipsOffset = hips != null && hips.IsChildOf(character) ? hips.Position - character.Position : Vector3.Zero;
        var target = sample.Position - hipsOffset;
        if (tic >= 1f)
        {
            character.SetPositionAndRotation(target, sample.Rotation);
            return;
        }
        character.Position = Vector3.Lerp(character.Position, target, tic);
        character.Rotation = Quaternion.Slerp(character.Rotation, sample.Rotation, tic);
    }

    /// <summary>Turns the bones of <paramref name="character"/> toward those of <paramref name="sample"/> with the same names.</summary>
    public void TweakingSkeleton(Transform character, Transform sample, float tic)
    {
        var v = LastDrivableVehicle;
        if (v.IsAlive() && v!.GetVehicleType() is not (VehicleType.Bicycle or VehicleType.Motorbike)) sitInVehicle = true;
        Tweak(character, sample, tic);
    }

    static void Tweak(Transform character, Transform sample, float tic)
    {
        character.Rotation = tic >= 1f ? sample.Rotation : Quaternion.Slerp(character.Rotation, sample.Rotation, tic);
        for (int i = 0; i < character.ChildCount; i++)
        {
            var child = character.GetChild(i);
            var match = sample.Find(child.GameObject.Name);
            if (match != null && match.Parent == sample) Tweak(child, match, tic);
        }
    }

    public void StopTweakingSkeleton()
    {
        var motor = animationController;
        if (motor != null) motor.tweakStart = false;
    }

    /// <summary>Gives the hero's skeleton to the bicycle's rig (on) or back to the hero's model (off).</summary>
    public void SwitchSkeletons(bool on, bool isAnimatorRebind)
    {
        var hero = Player;
        if (skeletonOfCharacter == null || hero == null) return;
        if (on)
        {
            var parent = skeletonInVehicle?.Parent;
            if (parent == null) return;
            skeletonOfCharacter.SetParent(parent, true);
            skeletonInVehicle!.SetParent(Transform, true);
            skeletonInVehicle.SetParent(parent, true);
            if (isAnimatorRebind && LastDrivableVehicle is DrivableBike bike) bike.metarig?.GameObject.GetComponentInParent<Engine.Animation.Animator>()?.Rebind();
            return;
        }
        if (hero.rootModel == null) return;
        skeletonOfCharacter.SetParent(hero.rootModel.Transform, true);
        if (!isAnimatorRebind) return;
        hero.animController?.MainAnimator?.Rebind();
        skeletonOfCharacter.LocalPosition = Vector3.Zero;
        skeletonOfCharacter.LocalRotation = Quaternion.Identity;
    }
}
