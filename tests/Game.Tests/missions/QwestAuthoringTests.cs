/*
 * Checks how a tree of scene objects becomes quest data, and how quests are exported as C# source.
 * The helpers build quest and task nodes below the hub, QwestMaker.Rebuild turns them into text in
 * the hub's QwestData, and Built reads that text back into quests for comparison. Links between
 * tasks are not made by the helpers, so a test sets those it needs before rebuilding. The export
 * test skips the nodes and fills the hub's quest list directly.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Storage;
using Game.GlobalComponent.Qwest;
using Game.UI;
using Game.Vehicle;

namespace Game.Tests.Missions;

public class QwestAuthoringTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly GameEventManager _hub;
    readonly QwestMaker _maker;
    readonly Transform _roots;

    /// <summary>
    /// The game mode is set before the hub component is added. The maker shares the hub's object
    /// and works from its first child, so "Quests" must be created before any other child; tests
    /// add marks and points after it.
    /// </summary>
    public QwestAuthoringTests()
    {
        Preferences.Instance.gameMode = 1;
        var hubGo = new GameObject("Hub");
        _hub = hubGo.AddComponent<GameEventManager>();
        _maker = hubGo.AddComponent<QwestMaker>();
        _roots = Child(hubGo.Transform, "Quests");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes the active state at creation, so a hidden node is inactive from the outset.
    /// </summary>
    static Transform Child(Transform parent, string name, bool active = true)
    {
        var go = new GameObject(name, active: active);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    static QwestNode QuestNode(Transform parent, string name, bool active = true)
    {
        var t = Child(parent, name, active);
        var node = t.GameObject.AddComponent<QwestNode>();
        node.QwestTitle = name + " title";
        return node;
    }

    /// <summary>
    /// Puts the task on an object of its own below the quest's object, and uses one name for both
    /// the object and the task text. NextTask and PrevTask stay empty.
    /// </summary>
    static T TaskNode<T>(QwestNode quest, string name) where T : TaskNode, new()
    {
        var node = Child(quest.Transform, name).GameObject.AddComponent<T>();
        node.TaskText = name;
        return node;
    }

    /// <summary>
    /// Every call parses the text anew and gives new objects, so references can only be compared
    /// within the result of one call.
    /// </summary>
    List<Qwest> Built() => QwestContent.Read(_hub.QwestData, "built");

    [Fact]
    public void The_tree_becomes_quests_depth_first_with_parents_follow_ups_and_the_nodes_own_links()
    {
        var first = QuestNode(_roots, "First");
        first.Transform.Position = new Vector3(7, 0, 9);
        first.TimerValue = 30;
        first.AdditionalPointRadius = 2;
        var walk = TaskNode<ReachPointTaskNode>(first, "Walk");
        var drive = TaskNode<DriveToPointTaskNode>(first, "Drive");
        var count = TaskNode<CounterTaskNode>(first, "Count");
        // No link leads to this node, yet it still becomes a task of the quest, which is why four
        // tasks are expected.
        var unreached = TaskNode<ReachPointTaskNode>(first, "Unreached");
        walk.NextTask = drive;
        drive.PrevTask = walk;
        // Only this direction is set. Links are taken from the nodes as they stand, not worked out
        // from the order of the children.
        drive.NextTask = count;
        count.Counts = 2;
        count.ReturnTask = walk;
        var child = QuestNode(first.Transform, "Child");
        TaskNode<TaskNode>(child, "Plain");
        var grandChild = QuestNode(child.Transform, "Grandchild");
        TaskNode<TaskNode>(grandChild, "Plain");
        // An inactive quest node hides its whole branch: UnderHidden is active itself but is
        // missing from the result as well.
        var hidden = QuestNode(first.Transform, "Hidden", active: false);
        TaskNode<TaskNode>(QuestNode(hidden.Transform, "UnderHidden"), "Plain");
        // Shares its name with the first quest and must still come out as a quest of its own, so
        // names cannot serve as keys here.
        var twin = QuestNode(_roots, "First");
        TaskNode<MassacreTaskNode>(twin, "Kill");

        _maker.Rebuild();
        var quests = Built();

        // A quest's descendants come before its next sibling, so the second "First" follows
        // Grandchild.
        Assert.Equal(["First", "Child", "Grandchild", "First"], quests.Select(q => q.Name));
        var (q1, q2, q3) = (quests[0], quests[1], quests[2]);
        // No minimap mark was assigned, which gives the mark ID -1.
        Assert.Equal((new Vector3(7, 0, 9), 2f, 30f, -1), (q1.StartPosition, q1.AdditionalStartPointRadius, q1.TimerValue, q1.MMMarkId));
        Assert.Same(q1, q2.ParentQwest);
        Assert.Same(q2, Assert.Single(q1.QwestTree));
        Assert.Same(q3, Assert.Single(q2.QwestTree));
        var tasks = q1.TasksList;
        Assert.Equal(4, tasks.Length);
        Assert.Same(tasks[1], tasks[0].NextTask);
        Assert.Null(tasks[0].PrevTask);
        Assert.Same(tasks[2], tasks[1].NextTask);
        // An empty link ends the chain, whatever children follow.
        Assert.Null(tasks[2].NextTask);
        Assert.Same(tasks[0], ((CounterTask)tasks[2]).ReturnTask);
        // These nodes left the radius, vehicle type and victim count unset, so the values compared
        // here are the nodes' defaults.
        Assert.Equal((2f, VehicleType.Any), (((DriveToPointTask)tasks[1]).PointRadius, ((DriveToPointTask)tasks[1]).VehicleType));
        Assert.Equal(50, ((MassacreTask)quests[3].TasksList[0]).RequiredVictimsCount);
    }

    [Fact]
    public void A_link_to_another_quests_task_stops_the_build_and_keeps_the_data()
    {
        _hub.QwestData = "kept";
        var first = QuestNode(_roots, "First");
        var walk = TaskNode<ReachPointTaskNode>(first, "Walk");
        var other = TaskNode<ReachPointTaskNode>(QuestNode(_roots, "Other"), "Elsewhere");
        // Both nodes are valid tasks, but the link crosses from one quest into another, and a link
        // can only be resolved within its own quest.
        walk.NextTask = other;

        var e = Assert.Throws<InvalidOperationException>(_maker.Rebuild);

        // The message names the quest, the task and the linked task, with instance IDs to tell
        // apart objects of the same name. The trailing space belongs to it.
        Assert.Equal($"TaskNode-Task corresponding failed First->Walk({walk.GameObject.InstanceId})-Elsewhere({other.GameObject.InstanceId}) ", e.Message);
        Assert.Equal("kept", _hub.QwestData);
    }

    [Fact]
    public void Without_a_hub_above_or_a_first_child_the_maker_does_nothing()
    {
        // This maker has no hub on its object or above it; the second one sits below the hub but
        // has no child to read quests from. Both calls return quietly and leave the data empty.
        var lone = new GameObject("Lone").AddComponent<QwestMaker>();
        lone.Rebuild();
        var bare = new GameObject("Bare");
        bare.Transform.SetParent(_hub.Transform, false);
        bare.AddComponent<QwestMaker>().Rebuild();
        Assert.Equal("", _hub.QwestData);
    }

    [Fact]
    public void Node_fields_reach_their_tasks_and_the_teleport_takes_its_target_point()
    {
        var quest = QuestNode(_roots, "Q");
        var marks = Child(_hub.Transform, "Marks");
        // Fills the first place under Marks, so that the mark used by the quest gets ID 1.
        Child(marks, "Mark0");
        quest.MMMark = Child(marks, "Mark1").GameObject.AddComponent<MarkForMiniMap>();
        var leave = TaskNode<LeaveACarAtPointTaskNode>(quest, "Leave");
        var point = Child(_hub.Transform, "Point");
        point.Position = new Vector3(1, 2, 3);
        leave.PointPosition = point;
        leave.VehicleName = VehicleList.Jeep;
        var teleport = TaskNode<TeleportPlayerToPositionTaskNode>(quest, "Teleport");
        var target = Child(_hub.Transform, "Target");
        target.Position = new Vector3(4, 5, 6);
        teleport.m_TargetPoint = target;
        // With this flag set, the build takes the position from the target's transform. It reaches
        // the task and is also written back to the node's own m_TargetPositon.
        teleport.m_LoadPositionFromTargetTransform = true;
        var collect = TaskNode<CollectItemTaskNode>(quest, "Collect");
        leave.NextTask = teleport;
        teleport.NextTask = collect;

        _maker.Rebuild();
        var q = Assert.Single(Built());

        Assert.Equal(1, q.MMMarkId);
        var l = Assert.IsType<LeaveACarAtPointTask>(q.TasksList[0]);
        // Position and vehicle come from the node's settings; the range of 10 and the radius of 2
        // were left at their defaults.
        Assert.Equal((new Vector3(1, 2, 3), 10f, 2f, VehicleList.Jeep), (l.PointPosition, l.Range, l.PointRadius, l.SpecificVehicleName));
        Assert.Equal(new Vector3(4, 5, 6), ((TeleportPlayerToPositionTask)q.TasksList[1]).targetPosition);
        Assert.Equal(new Vector3(4, 5, 6), teleport.m_TargetPositon);
        var c = Assert.IsType<CollectItemsTask>(q.TasksList[2]);
        Assert.Equal((2, "Kill", "Pickup"), (c.MarksCount, c.MarksTypeNPC, c.MarksTypePickUp));
    }

    [Fact]
    public void The_export_writes_each_quest_and_task_once_and_refers_to_them_by_name()
    {
        // The dialog holds quotes and a line feed, which must be escaped to form a valid C# string
        // literal.
        var first = new Qwest([new ReachPointTask { TaskText = "Go", PointPosition = new Vector3(1, 2, 3) }]) { Name = "First", StartDialog = "say \"hi\"\nthen" };
        var second = new Qwest([new BaseTask()]) { Name = "Second", ParentQwest = first };
        // The two quests now refer to each other, parent to child and back. The export copes by
        // naming each object, objQwest1 and objQwest2, and joining them through those names.
        first.QwestTree.Add(second);
        _hub.allQwests.AddRange([first, second]);

        var text = _hub.GenerateLevels();

        Assert.Contains("//----------1-----------", text);
        Assert.Contains("//----------2-----------", text);
        Assert.Contains("var objQwest1 = new Qwest();", text);
        Assert.Contains("var objBaseTask1 = new ReachPointTask();", text);
        Assert.Contains("objBaseTask1.PointPosition = new Vector3(1f, 2f, 3f);", text);
        Assert.Contains("objQwest1.TasksList = new BaseTask[] { objBaseTask1 };", text);
        Assert.Contains("objQwest1.StartDialog = \"say \\\"hi\\\"\\nthen\";", text);
        Assert.Contains("objQwest2.ParentQwest = objQwest1;", text);
        Assert.Contains("objQwest1.QwestTree.Add(objQwest2);", text);
        Assert.Contains("RelationRewards = new FactionRelationReward[0]", text);
        // GenerateLevels returns its text and also writes the same text to the export file in the
        // data folder.
        Assert.Equal(text, File.ReadAllText(Path.Combine(DataFolder.Path, GameEventManager.ExportFile)));
    }
}
