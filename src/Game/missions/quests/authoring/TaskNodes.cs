/*
 * Supplies the authoring nodes of the quest tree: scene fields for one kind of task plus a ToPo
 * override that builds the matching runtime task. An override fills in its own kind's values and
 * hands the new task to Filled, which adds the fields common to all kinds. Links are not set at
 * that stage. ProceedTaskLinks resolves them in a second pass, by index into parallel lists of
 * nodes and tasks, so the tasks must all exist before it runs.
 */
using System.Numerics;
using Engine;
using Game.Vehicle;
using Game.Weapons;

namespace Game.GlobalComponent.Qwest;

// The node of each task kind, with the fields it fills in its task.

public class ReachPointTaskNode : TaskNode
{
    /// <summary>The point; the node's own place when none.</summary>
    public Transform? PointPosition;
    public float AdditionalPointRadius;

    /// <summary>
    /// The position is read when the task is built, so moving the point afterwards does not move
    /// the task's goal.
    /// </summary>
    public override BaseTask ToPo() => Filled(new ReachPointTask
    {
        PointPosition = (PointPosition ?? Transform).Position,
        AdditionalPointRadius = AdditionalPointRadius,
    });
}

public class DriveToPointTaskNode : TaskNode
{
    public Transform? PointPosition;
    public VehicleList VehicleName;
    public float PointRadius = 2f;
    public VehicleType VehicleType = VehicleType.Any;

    /// <summary>
    /// Shared with the derived leave-a-car node, so both resolve an empty point to the node's own
    /// place.
    /// </summary>
    protected Vector3 Point => (PointPosition ?? Transform).Position;

    public override BaseTask ToPo() => Filled(new DriveToPointTask
    {
        PointPosition = Point,
        SpecificVehicleName = VehicleName,
        PointRadius = PointRadius,
        VehicleType = VehicleType,
    });
}

/// <summary>
/// Inherits the vehicle and point fields but builds its task without calling the base ToPo, which
/// would create the wrong kind. A field added to the parent must therefore be copied in both
/// overrides.
/// </summary>
public class LeaveACarAtPointTaskNode : DriveToPointTaskNode
{
    public string AtPointDialog = "";
    /// <summary>
    /// Becomes the task's Range and is separate from the inherited PointRadius; the defaults are 10
    /// and 2.
    /// </summary>
    public float LeaveRange = 10f;

    public override BaseTask ToPo() => Filled(new LeaveACarAtPointTask
    {
        PointPosition = Point,
        SpecificVehicleName = VehicleName,
        PointRadius = PointRadius,
        VehicleType = VehicleType,
        AtPointDialog = AtPointDialog,
        Range = LeaveRange,
    });
}

public class StealAVehicleTaskNode : TaskNode
{
    public VehicleList VehicleName;
    public VehicleType VehicleType = VehicleType.Any;
    public int MarksCount;
    public string MarksType = "";

    public override BaseTask ToPo() => Filled(new StealAVehicleTask
    {
        SpecificVehicleName = VehicleName,
        VehicleType = VehicleType,
        countVisualMarks = MarksCount,
        markVisualType = MarksType,
    });
}

public class CollectItemTaskNode : TaskNode
{
    public int ItemCount;
    public QwestPickupType QwestPickupType;
    public Faction TagetFaction;
    public int MarksCount = 2;
    public string MarksTypeNPC = "Kill";
    public string MarksTypePickUp = "Pickup";

    public override BaseTask ToPo() => Filled(new CollectItemsTask
    {
        InitialCountToCollect = ItemCount,
        PickupType = QwestPickupType,
        TargetFaction = TagetFaction,
        MarksCount = MarksCount,
        MarksTypeNPC = MarksTypeNPC,
        MarksTypePickUp = MarksTypePickUp,
    });
}

public class MassacreTaskNode : TaskNode
{
    public int WeaponItemID;
    public int RequiredVictimsCount = 50;
    public int MarksCount = 5;
    public string MarksTypeNPC = "Kill";

    public override BaseTask ToPo() => Filled(new MassacreTask
    {
        WeaponItemID = WeaponItemID,
        RequiredVictimsCount = RequiredVictimsCount,
        MarksCount = MarksCount,
        MarksTypeNPC = MarksTypeNPC,
    });
}

public class ComboTaskNode : TaskNode
{
    public bool WeaponDependent = true;
    public WeaponNameList RequiredWeapon = WeaponNameList.Any;
    public int RequiredComboCount = 10;

    public override BaseTask ToPo() => Filled(new ComboTask
    {
        WeaponDependent = WeaponDependent,
        RequiredWeapon = RequiredWeapon,
        RequiredComboCount = RequiredComboCount,
    });
}

public class CounterTaskNode : TaskNode
{
    public int Counts;
    /// <summary>
    /// May stay empty, which leaves the task without a return task; a node outside the quest's list
    /// makes the link pass throw.
    /// </summary>
    public TaskNode? ReturnTask;

    /// <summary>
    /// The return link is left out because the task it points to may not have been built yet.
    /// </summary>
    public override BaseTask ToPo() => Filled(new CounterTask { TaskChecksCount = Counts });

    /// <summary>
    /// The cast holds as long as the task came from this node's own ToPo. Nodes and tasks must
    /// share one order: a ReturnTask found at nodes[2] yields tasks[2].
    /// </summary>
    public override void ProceedTaskLinks(BaseTask task, List<BaseTask> tasks, List<TaskNode> nodes)
    {
        // Sets the next and previous links, which the override would otherwise lose.
        base.ProceedTaskLinks(task, tasks, nodes);
        ((CounterTask)task).ReturnTask = Corresponding(ReturnTask, tasks, nodes);
    }
}

public class BuyGameItemTaskNode : TaskNode
{
    public int AddMoneyBeforeStartTask;
    public int ItemID;
    public bool InGems;

    public override BaseTask ToPo() => Filled(new BuyGameItemTask
    {
        AddMoneyBeforeStartTask = AddMoneyBeforeStartTask,
        ItemID = ItemID,
        InGems = InGems,
    });
}

public class TeleportPlayerToPositionTaskNode : TaskNode
{
    public bool m_LoadPositionFromTargetTransform;
    public Transform? m_TargetPoint;
    public Vector3 m_TargetPositon;
    public Quaternion m_TargetRotation = Quaternion.Identity;
    /// <summary>Kept with the node; it changes nothing.</summary>
    public bool UpdatePosition;

    /// <summary>Takes the target point's place into the node's position and rotation, when asked to.</summary>
    public void UpdatePostions()
    {
        // Without the flag or a target, the position and rotation typed into the node stay as they
        // are.
        if (!m_LoadPositionFromTargetTransform || m_TargetPoint == null) return;
        m_TargetPositon = m_TargetPoint.Position;
        m_TargetRotation = m_TargetPoint.Rotation;
    }

    public override BaseTask ToPo()
    {
        // Must come before the task is created, since the initializer copies the two fields this
        // call may overwrite.
        UpdatePostions();
        return Filled(new TeleportPlayerToPositionTask { targetPosition = m_TargetPositon, targetRotarion = m_TargetRotation });
    }
}
