using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.Traffic;

namespace Game.Vehicle;

/// <summary>
/// The NPC at the wheel of a traffic or police car: a posed model with a hit box while it sits, replaced by a real
/// pedestrian that climbs out, is pulled out or falls out as a ragdoll, and remembers who disturbed it.
/// </summary>
public class DummyDriver : Behaviour, IPreparedCopy
{
    public delegate void DummyEvent();

    public const float CorpseFallAnimationLength = 1.7f;
    public const float DropForce = 20000f;
    /// <summary>The fastest a thrown driver's hips leave the car; the push above is a force meant for a heavy body.</summary>
    public const float MaxDropSpeed = 30f;
    const string LogTag = "Vehicles";
    /// <summary>Seconds of the dragged driver's clip, from the seat to standing on the street.</summary>
    public const float PullOutLength = 2.8f;
    /// <summary>While the hero hauls, the dragged driver's model slides from the seat to its place by the door.</summary>
    public const float PullOutDragStart = 0.4f, PullOutDragEnd = 1.3f;

    public GameObject? DriverModel;
    public GameObject? DriverNPC;
    public GameObject? DriverVehStatusPrefab;
    public float getOutAnimationLength = 2.8f;
    [NonSerialized] public bool DriverDead;
    [NonSerialized] public DriverStatus? DriverStatus;
    [NonSerialized] public DummyEvent? DummyExitEvent;

    [NonSerialized] Transform? currentSkeleton;
    [NonSerialized] GameObject? driverModelInstance;
    [NonSerialized] GameObject? driverStatusObject;
    [NonSerialized] DrivableVehicle? vehicle;
    [NonSerialized] public HumanoidStatusNPC? InitedStatusNPC;
    [NonSerialized] bool driverOnVehicle;
    [NonSerialized] PoolEventProcessor.PoolEvent? forgetHitBox, returnHitBox;

    /// <summary>A seated model is held.</summary>
    public bool HaveDriver => driverModelInstance.IsAlive();

    /// <summary>The driver sits at the wheel.</summary>
    public bool DriverOnVehicle => driverOnVehicle;

    /// <summary>The return callbacks are made with the pooled copy, so its first seating allocates nothing.</summary>
    public void PrepareCopy()
    {
        forgetHitBox ??= ForgetHitBox;
        returnHitBox ??= ReturnHitBoxOf;
    }

    void ForgetHitBox(GameObject _) => driverStatusObject = null;
    void ReturnHitBoxOf(GameObject _) => ReturnHitBox();

    /// <summary>Seats a driver in <paramref name="vehicle"/>.</summary>
    public void InitDriver(DrivableVehicle vehicle)
    {
        if (DriverModel == null) return;
        this.vehicle = vehicle;
        driverOnVehicle = true;
        var pool = PoolManager.Instance;
        driverModelInstance = pool.GetFromPool(DriverModel, vehicle.Transform.Position, vehicle.Transform.Rotation);
        driverModelInstance.Transform.SetParent(Transform, true);
        var specific = vehicle.VehicleSpecificPrefab;
        if (!driverStatusObject.IsAlive() && DriverVehStatusPrefab != null)
        {
            driverStatusObject = pool.GetFromPool(DriverVehStatusPrefab);
            var hips = driverModelInstance.Transform.Find("metarig/hips") ?? HumanoidStatusNPC.FindHips(driverModelInstance)?.Transform;
            driverStatusObject.Transform.SetParent(hips ?? driverModelInstance.Transform, false);
            driverStatusObject.Transform.LocalPosition = specific?.DriverStatusPosition ?? Vector3.Zero;
            driverStatusObject.Transform.LocalEulerAngles = specific?.DriverStatusRotation ?? Vector3.Zero;
            forgetHitBox ??= ForgetHitBox;
            pool.AddBeforeReturnEvent(driverStatusObject, forgetHitBox);
        }
        DriverStatus = driverStatusObject?.GetComponent<DriverStatus>();
        DriverStatus?.Init(GameObject, !(vehicle.GetVehicleStatus()?.IsArmored ?? false));
        vehicle.SetDummyDriver(this);
        returnHitBox ??= ReturnHitBoxOf;
        pool.AddBeforeReturnEvent(GameObject, returnHitBox);
        DriverDead = false;
        currentSkeleton = specific?.Skeleton;
        CopyTransformRecurse(currentSkeleton, driverModelInstance.Transform);
    }

    /// <summary>
    /// One skeleton's bones matched by name with those of one kind of model: for each, where the model's bone hangs
    /// (the matched parent's index and its place among that parent's children) and its name, to check a copy by.
    /// </summary>
    sealed class BoneMatch(Transform skeleton, Transform[] ideal, int[] parent, int[] child, string[] names)
    {
        public readonly Transform Skeleton = skeleton;
        public readonly Transform[] Ideal = ideal;
        public readonly int[] Parent = parent, Child = child;
        public readonly string[] Names = names;
    }

    sealed class PoseMap
    {
        public readonly List<BoneMatch> Skeletons = new(2);
    }

    // Per runtime: two runtimes seating drivers at once must not share the match's scratch lists.
    sealed class PoseMaps
    {
        public readonly ConditionalWeakTable<GameObject, PoseMap> Maps = new();
        public readonly List<Transform> Ideal = new(), Model = new();
        public readonly List<int> Parent = new(), Child = new();
        public Transform[] Bones = new Transform[64];
    }

    static readonly RuntimeLocal<PoseMaps> poseMaps = new(() => new PoseMaps());

    /// <summary>Poses <paramref name="model"/> as <paramref name="ideal"/>: its local placement, then each child by name.</summary>
    public static void CopyTransformRecurse(Transform? ideal, Transform? model)
    {
        if (ideal == null || model == null) return;
        var maps = poseMaps.Value;
        // Copies of one pooled model share their match, so a fresh copy's first seat in a kind of car allocates nothing.
        var kind = PoolManager.InstanceOrNull?.TemplateOf(model.GameObject) ?? model.GameObject;
        var map = maps.Maps.GetValue(kind, static _ => new PoseMap());
        BoneMatch? match = null;
        foreach (var entry in map.Skeletons)
        {
            if (entry.Skeleton != ideal) continue;
            match = entry;
            break;
        }
        if (match == null)
        {
            Match(maps, ideal, model);
            match = new BoneMatch(ideal, maps.Ideal.ToArray(), maps.Parent.ToArray(), maps.Child.ToArray(), new string[maps.Model.Count]);
            for (int i = 0; i < match.Names.Length; i++) match.Names[i] = maps.Model[i].GameObject.Name;
            map.Skeletons.Add(match);
        }
        int n = match.Ideal.Length;
        if (maps.Bones.Length < n) maps.Bones = new Transform[n];
        var bones = maps.Bones;
        if (FindBones(match, model, bones)) Pose(match.Ideal, bones, n);
        else
        {
            // This copy's tree is not its kind's (something hangs where a bone was): matched on its own.
            Match(maps, ideal, model);
            for (int i = 0; i < maps.Model.Count; i++) Pose(maps.Ideal[i], maps.Model[i]);
        }
        Array.Clear(bones, 0, n);
    }

    static void Match(PoseMaps maps, Transform ideal, Transform model)
    {
        maps.Ideal.Clear();
        maps.Model.Clear();
        maps.Parent.Clear();
        maps.Child.Clear();
        MatchBones(maps, ideal, model, -1, -1);
    }

    static bool FindBones(BoneMatch match, Transform model, Transform[] bones)
    {
        bones[0] = model;
        for (int i = 1; i < match.Ideal.Length; i++)
        {
            var parent = bones[match.Parent[i]];
            int child = match.Child[i];
            if (child >= parent.ChildCount) return false;
            var bone = parent.GetChild(child);
            if (bone.GameObject.Name != match.Names[i]) return false;
            bones[i] = bone;
        }
        return true;
    }

    static void Pose(Transform[] ideal, Transform[] model, int n)
    {
        for (int i = 0; i < n; i++) Pose(ideal[i], model[i]);
    }

    // A pooled model keeps the pose it was last seated in, mostly the same from one car to the next: a bone
    // already in place is not written again, so its subtree keeps the world pose worked out for it.
    static void Pose(Transform source, Transform bone)
    {
        var position = source.LocalPosition;
        var rotation = source.LocalRotation;
        if (bone.LocalPosition != position || bone.LocalRotation != rotation) bone.SetLocalPositionAndRotation(position, rotation);
        var scale = source.LocalScale;
        if (bone.LocalScale != scale) bone.LocalScale = scale;
    }

    static void MatchBones(PoseMaps maps, Transform ideal, Transform model, int parent, int place)
    {
        int self = maps.Ideal.Count;
        maps.Ideal.Add(ideal);
        maps.Model.Add(model);
        maps.Parent.Add(parent);
        maps.Child.Add(place);
        for (int i = 0; i < model.ChildCount; i++)
        {
            var child = model.GetChild(i);
            var match = FindDirectChild(ideal, child.GameObject.Name);
            if (match != null) MatchBones(maps, match, child, self, i);
        }
    }

    static Transform? FindDirectChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (c.GameObject.Name == name) return c;
        }
        return null;
    }

    /// <summary>The driver died in the seat: dead pose, car stopped, its traffic driver and crew gone.</summary>
    public void DriverDie()
    {
        CopyTransformRecurse(vehicle?.VehicleSpecificPrefab?.SkeletonDead, driverModelInstance?.Transform);
        DriverDead = true;
        DeInitTrafficDriver();
        vehicle?.GetComponentInChildren<Autopilot>()?.DropPassangers();
        vehicle?.StopVehicle();
    }

    /// <summary>Gives back the seated model and the hit box.</summary>
    public void DeInitDriver()
    {
        if (!driverModelInstance.IsAlive()) return;
        var pool = PoolManager.Instance;
        pool.ReturnToPool(driverModelInstance);
        InitedStatusNPC = null;
        currentSkeleton = null;
        driverModelInstance = null;
        ReturnHitBox();
    }

    void ReturnHitBox()
    {
        if (driverStatusObject.IsAlive()) PoolManager.Instance.ReturnToPool(driverStatusObject);
    }

    /// <summary>Returns the vehicle's traffic driver to the pool.</summary>
    public void DeInitTrafficDriver()
    {
        var traffic = vehicle?.GetComponentInChildren<TrafficDriver>();
        if (traffic != null) PoolManager.Instance.ReturnToPool(traffic.GameObject);
    }

    /// <summary>The driver gets out: pulled (<paramref name="force"/>), or on its own; <paramref name="disturber"/> is remembered.</summary>
    public void InitOutOfVehicle(bool force, HitEntity? disturber, bool isReplaceOnRagdoll)
    {
        if (!HaveDriver || !driverOnVehicle || vehicle == null) return;
        StartRoutine(GetOut(force, disturber, isReplaceOnRagdoll));
    }

    IEnumerator GetOut(bool force, HitEntity? disturber, bool isReplaceOnRagdoll)
    {
        var car = vehicle!;
        driverOnVehicle = false;
        if (car.CurrentDriver == null) SetStatusFaction(car, Faction.NoneFaction);
        var npc = TakeNpc();
        if (npc == null) yield break;
        var smart = npc.ChangeController(BaseNPC.NPCControllerType.Smart) as SmartHumanoidController;
        smart?.InitBackToDummyLogic();
        var colliders = npc.RootModel?.GetComponentsInChildren<Collider>(true) ?? [];
        var triggers = new bool[colliders.Length];
        for (int i = 0; i < colliders.Length; i++) triggers[i] = colliders[i].IsTrigger;
        var body = npc.NPCRigidbody;
        var status = npc.StatusNpc as HumanoidStatusNPC;
        InitedStatusNPC = status;
        npc.Transform.SetParent(Transform.Parent, true);
        SetSolid(colliders, null, body, false);
        smart?.AnimationController?.StartInCar((int)car.GetVehicleType(), force, DriverDead);
        yield return new WaitForEndOfFrame();

        if (smart != null) smart.GameObject.SetActive(false);
        var doors = car.VehiclePoints.EnterFromPositions;
        int door = force ? 2 : DriverDead ? 4 : 0;
        if (door < doors.Length && doors[door] != null) npc.Transform.SetPositionAndRotation(doors[door].Position, doors[door].Rotation);
        smart?.AnimationController?.StandOnGround();
        // A dragged driver's model starts where it sat and is hauled out to the door it stands at.
        var model = force && !DriverDead && driverModelInstance.IsAlive() ? npc.RootModel?.Transform : null;
        var seat = model != null ? npc.Transform.InverseTransformPoint(driverModelInstance!.Transform.Position) : Vector3.Zero;
        if (driverModelInstance.IsAlive()) PoolManager.Instance.ReturnToPool(driverModelInstance);
        float wait = DriverDead ? CorpseFallAnimationLength : force ? ForceGetOutLength(car) : getOutAnimationLength;
        if (model == null) yield return new WaitForSeconds(wait);
        else
        {
            for (float t = 0f; t < wait; t += Time.DeltaTime)
            {
                if (model.IsAlive()) model.LocalPosition = seat * StillInSeat(t);
                yield return null;
            }
            if (model.IsAlive()) model.LocalPosition = Vector3.Zero;
        }

        if (smart.IsAlive()) smart!.GameObject.SetActive(true);
        SetSolid(colliders, triggers, body, true);
        npc.Transform.SetParent(null, true);
        if (DriverDead) status?.ReplaceOnRagdoll(false, DamageType.Bullet);
        else
        {
            npc.QuietControllerType = BaseNPC.NPCControllerType.Pedestrian;
            smart?.InitBackToDummyLogic();
            if (isReplaceOnRagdoll) Throw(status, Transform.Forward * -DropForce, true);
            else npc.Transform.EulerAngles = new Vector3(0f, npc.Transform.EulerAngles.Y, 0f);
        }
        if (disturber != null)
        {
            status?.OnStatusAlarm(disturber);
            smart?.AddPersonalTarget(disturber);
            if (force && disturber.Faction == Faction.Player) FactionsManager.Instance.CommitedACrime();
        }
        var exit = DummyExitEvent;
        DummyExitEvent = null;
        exit?.Invoke();
        Finish(car);
    }

    /// <summary>How much of the way from the door to the seat a dragged driver's model still has to go, <paramref name="t"/> seconds in.</summary>
    public static float StillInSeat(float t) => 1f - Mathf.SmoothStep(0f, 1f, (t - PullOutDragStart) / (PullOutDragEnd - PullOutDragStart));

    static float ForceGetOutLength(DrivableVehicle car) => car.VehicleSpecificPrefab?.forceGetOutAnimationLength ?? 3f;

    /// <summary>The driver is thrown out as a ragdoll along <paramref name="direction"/>.</summary>
    public void DropRagdoll(HitEntity? disturber, Vector3 direction, bool canWakeUp, bool isOnWater, float waterHight)
    {
        if (!HaveDriver || !driverOnVehicle || vehicle == null) return;
        var car = vehicle;
        var npc = TakeNpc(posedFromSeat: true);
        if (npc == null) return;
        var status = npc.StatusNpc as HumanoidStatusNPC;
        if (disturber != null)
        {
            var smart = npc.ChangeController(BaseNPC.NPCControllerType.Smart) as SmartHumanoidController;
            status?.OnStatusAlarm(disturber);
            smart?.AddPersonalTarget(disturber);
            smart?.InitBackToDummyLogic();
            if (disturber.Faction == Faction.Player)
            {
                if (canWakeUp && DriverStatus != null) FactionsManager.Instance.PlayerAttackHuman(DriverStatus);
                else FactionsManager.Instance.CommitedACrime();
            }
        }
        if (status != null)
        {
            status.IsInWater = isOnWater;
            status.LastWaterHeight = waterHight - 1.6f;
        }
        Throw(status, direction * DropForce, canWakeUp);
        Finish(car);
    }

    /// <summary>
    /// The pedestrian who replaces the seated model, counted as traffic while alive. Thrown out, it takes the seat's
    /// pose and place; climbing out, it starts from the smart controller.
    /// </summary>
    BaseNPC? TakeNpc(bool posedFromSeat = false)
    {
        if (DriverNPC == null)
        {
            Log.Warning(LogTag, Name + " has no pedestrian to get out as");
            return null;
        }
        var pool = PoolManager.Instance;
        var npc = pool.GetFromPool<BaseNPC>(DriverNPC);
        if (npc.StatusNpc is HumanoidStatusNPC s && DriverStatus != null) s.Health.Setup(DriverStatus.Health.Current, s.Health.Max);
        npc.WaterSensor?.Reset();
        if (posedFromSeat)
        {
            if (npc.RootModel != null) CopyTransformRecurse(vehicle!.VehicleSpecificPrefab?.Skeleton, npc.RootModel.Transform);
            if (driverModelInstance.IsAlive()) npc.Transform.SetPositionAndRotation(driverModelInstance!.Transform.Position, driverModelInstance.Transform.Rotation);
            if (npc.RootModel != null) npc.RootModel.Transform.LocalPosition = Vector3.Zero;
            npc.QuietControllerType = BaseNPC.NPCControllerType.Pedestrian;
        }
        var traffic = TrafficManager.instance;
        bool freeSlot = !DriverDead && traffic != null;
        if (freeSlot) traffic!.TakePedestrianSlot(npc);
        pool.AddBeforeReturnEvent(npc.GameObject, _ =>
        {
            npc.WaterSensor?.Reset();
            if (npc.RootModel != null) npc.RootModel.Transform.LocalPosition = Vector3.Zero;
            if (freeSlot) TrafficManager.instance?.FreePedestrianSlot();
        });
        return npc;
    }

    /// <summary>Knocks the NPC down and throws its hips, a velocity change no faster than <see cref="MaxDropSpeed"/>.</summary>
    static void Throw(HumanoidStatusNPC? status, Vector3 push, bool canWakeUp)
    {
        if (status == null) return;
        status.ReplaceOnRagdoll(canWakeUp, out var ragdoll, DamageType.Bullet);
        var hips = HumanoidStatusNPC.FindHips(ragdoll)?.GetComponent<Rigidbody>();
        hips?.AddForce(CappedDrop(push), ForceMode.VelocityChange);
    }

    /// <summary>The push as a velocity change, its speed capped.</summary>
    public static Vector3 CappedDrop(Vector3 push)
    {
        float speed = push.Length();
        return speed > MaxDropSpeed ? push * (MaxDropSpeed / speed) : push;
    }

    void Finish(DrivableVehicle car)
    {
        car.StopVehicle();
        DeInitTrafficDriver();
        DeInitDriver();
        PoolManager.Instance.ReturnToPool(GameObject);
    }

    // Solid again, each collider gets back what it was: a hit box that was a trigger stays one.
    static void SetSolid(Collider[] colliders, bool[]? wasTrigger, Rigidbody? body, bool solid)
    {
        for (int i = 0; i < colliders.Length; i++) colliders[i].IsTrigger = solid ? wasTrigger != null && wasTrigger[i] : true;
        if (body != null) body.IsKinematic = !solid;
    }

    static void SetStatusFaction(DrivableVehicle car, Faction faction)
    {
        var status = car.GetVehicleStatus();
        if (status != null) status.Faction = faction;
    }
}
