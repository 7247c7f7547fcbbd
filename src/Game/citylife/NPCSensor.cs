/*
 * Turns physics overlaps around a smart NPC into calls on its controller. The sphere sensor
 * compares the colliders found in this physics step with those of the step before and passes only
 * the differences on, through Enter and Leave. The box trigger keeps no such memory and reports
 * its side again in each step in which something blocks it. Both do nothing until their controller
 * is set and inited.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.Vehicle;

namespace Game.GlobalComponent;

public enum HumanoidSensorType { Front = 0, Right = 1, Left = 2 }

/// <summary>
/// The smart NPC's eyes: a sphere tested each physics step with a non-allocating overlap; what comes into it is
/// offered to the controller as a target, what leaves it is taken back.
/// </summary>
public class NPCSensor : Behaviour
{
    /// <summary>
    /// The overlap can fill no more than this many slots, so a known collider crowded out of a full
    /// buffer counts as having left.
    /// </summary>
    public const int Capacity = 64;

    public bool DebugLog;
    public SmartHumanoidController? SmartNpcController;
    public float Radius = 20f;
    public int LayerMask = Layers.Mask(Layers.Character, Layers.BigDynamic, Layers.Ragdoll, Layers.PlayerRagdoll);

    [NonSerialized] readonly Collider[] found = new Collider[Capacity];
    [NonSerialized] readonly List<Collider> inside = new(Capacity);
    [NonSerialized] readonly List<Collider> now = new(Capacity);

    protected override void FixedUpdate()
    {
        var controller = SmartNpcController;
        if (controller == null || !controller.IsInited)
        {
            // Forgotten without Leave calls, so once the controller is inited, whatever is in
            // range is entered as new.
            inside.Clear();
            return;
        }
        int n = Physics.OverlapSphereNonAlloc(Transform.Position, Radius, found, LayerMask, QueryTriggerInteraction.Ignore);
        now.Clear();
        for (int i = 0; i < n; i++) now.Add(found[i]);
        // Leaves run before enters: when one collider of an entity goes out as another comes in,
        // the controller's last call for it is the add.
        for (int i = 0; i < inside.Count; i++)
            if (!now.Contains(inside[i])) Leave(controller, inside[i]);
        for (int i = 0; i < now.Count; i++)
            if (!inside.Contains(now[i])) Enter(controller, now[i]);
        inside.Clear();
        inside.AddRange(now);
        // Drops the references so the buffer does not keep removed colliders in memory; only the
        // first n slots were written.
        Array.Clear(found, 0, n);
    }

    protected override void OnDisable() => inside.Clear();

    public void Enter(SmartHumanoidController controller, Collider other)
    {
        if (!other.IsAlive()) return;
        var entity = HitTargets.Resolve(other.GetComponentInParent<HitEntity>());
        if (entity != null) controller.AddTarget(entity, false);
        var vehicle = other.GetComponentInParent<DrivableVehicle>();
        if (vehicle == null) return;
        // With a living driver, either the driver or the vehicle's status is offered, depending on
        // whether the driver can be hurt.
        if (vehicle.CurrentDriver.IsAlive())
        {
            if (vehicle.DriverIsVulnerable) controller.AddTarget(vehicle.CurrentDriver, true);
            else controller.AddTarget(vehicle.GetVehicleStatus(), false);
        }
        // Outside the driver check, so empty vehicles are offered here too.
        if (controller.VehiclesAsTargets) controller.AddTarget(vehicle.GetVehicleStatus(), true);
    }

    public void Leave(SmartHumanoidController controller, Collider other)
    {
        if (!other.IsAlive()) return;
        var entity = HitTargets.Resolve(other.GetComponentInParent<HitEntity>());
        if (entity != null) controller.RemoveTarget(entity, true);
    }
}

/// <summary>One of three short boxes ahead and to the sides of a smart NPC: anything in it this step marks that side blocked.</summary>
public class SmartHumanoidCollisionTrigger : Behaviour
{
    public const int Capacity = 8;

    public HumanoidSensorType SensorType;
    public SmartHumanoidController? HumanoidController;
    /// <summary>
    /// Half sizes: the default box measures 0.6 by 1.2 by 0.6.
    /// </summary>
    public Vector3 HalfExtents = new(0.3f, 0.6f, 0.3f);
    public int LayerMask = Layers.Mask(Layers.Default, Layers.Character, Layers.SimpleStaticObject, Layers.ComplexStaticObject, Layers.BigDynamic, Layers.SmallDynamic);

    [NonSerialized] readonly Collider[] found = new Collider[Capacity];

    protected override void FixedUpdate()
    {
        var controller = HumanoidController;
        if (controller == null || !controller.IsInited) return;
        var npc = controller.CurrentControlledNpc;
        int n = Physics.OverlapBoxNonAlloc(Transform.Position, HalfExtents, found, Transform.Rotation, LayerMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = found[i];
            // The NPC's own body is no obstacle.
            if (npc != null && c.Transform.IsChildOf(npc.Transform)) continue;
            // Only a blocked side is reported; a free one makes no call. One foreign collider
            // settles it, so the loop stops.
            controller.UpdateSensorInfo(SensorType);
            break;
        }
        Array.Clear(found, 0, n);
    }
}
