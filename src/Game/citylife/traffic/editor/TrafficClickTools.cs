/*
 * Holds the hand tools for editing the lane graph in a scene: one edits the links between two
 * chosen nodes, the other undoes node placement. Both work directly on the scene's Node
 * components, and their results count only once RoadMapPreprocessor converts the nodes. The link
 * tool needs its source and linked node set before a link is made, and resets itself afterwards.
 * The placement tool treats the end of its list of placed objects as the newest, and its undo and
 * link clearing both act on that entry.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>Links two nodes picked by hand, or takes back a node's last link.</summary>
public class TrafficNodeClick : Behaviour
{
    public bool isWork;
    public Node? sourceNode;
    public Node? linkedNode;
    public bool sourceNodeIsSet;
    public bool linkedNodeIsSet;
    public NodeLink newLink = new();
    public string linkNodes = "Link nodes";
    public string clearNodes = "Clear nodes";
    public string deleteLink = "Delete link";

    /// <summary>
    /// The link is added to the source node only; RoadMapPreprocessor.CureNodes later adds the way
    /// back with the same spacer. With either node missing nothing changes, and the selection is
    /// kept.
    /// </summary>
    public void CreateLink()
    {
        if (sourceNode == null || linkedNode == null) return;
        newLink.Link = linkedNode;
        sourceNode.NodeLinks.Add(newLink);
        Log.Info(LaneGraphFiles.LogTag, "New link added in: " + sourceNode.Name + " to: " + linkedNode.Name);
        // Must follow the Add: the source node's list now holds this very NodeLink object, so the
        // tool needs a new one before the next link, or setting that one's target would redirect
        // the link just made.
        ClearSources();
    }

    public void ClearSources()
    {
        sourceNode = null;
        linkedNode = null;
        sourceNodeIsSet = false;
        linkedNodeIsSet = false;
        newLink = new NodeLink();
    }

    public void DeleteLink()
    {
        if (sourceNode == null) return;
        if (sourceNode.NodeLinks.Count == 0)
        {
            Log.Info(LaneGraphFiles.LogTag, sourceNode.Name + " don't have links.");
            return;
        }
        // The selection is kept, so repeated calls take links off one by one, newest first. A link
        // back from the other node stays, and CureNodes would then restore this one from it.
        sourceNode.NodeLinks.RemoveAt(sourceNode.NodeLinks.Count - 1);
        Log.Info(LaneGraphFiles.LogTag, "Last link in: " + sourceNode.Name + "was been deleted.");
    }
}

/// <summary>Places chains of nodes by clicking; remembers what it placed so the last one can be taken back.</summary>
public class TrafficPointClick : Behaviour
{
    public const string VehicleNodesName = "VehicleNodes";
    public const string PedestrianNodesName = "PedestrianNodes";

    static readonly InstanceSlot<TrafficPointClick> _instance = new();
    static readonly RuntimeLocal<int> _netLenth = new(5);
    static readonly RuntimeLocal<float> _distanceBetweenNodes = new(10f);
    static readonly RuntimeLocal<bool> _connectNextNode = new(true);
    static readonly RuntimeLocal<bool> _drawCursor = new(false);
    static readonly RuntimeLocal<Vector3> _cursorPosition = new(Vector3.Zero);

    /// <summary>The scene's tool, found on first use.</summary>
    public static TrafficPointClick? Instance => _instance.ValueOrFound();

    public static int netLenth { get => _netLenth.Value; set => _netLenth.Value = value; }
    public static float distanceBetweenNodes { get => _distanceBetweenNodes.Value; set => _distanceBetweenNodes.Value = value; }
    public static bool connectNextNode { get => _connectNextNode.Value; set => _connectNextNode.Value = value; }
    public static bool DrawCursor { get => _drawCursor.Value; set => _drawCursor.Value = value; }
    public static Vector3 CursorPosition { get => _cursorPosition.Value; set => _cursorPosition.Value = value; }

    public Node? CarsNode;
    public Node? PedestrainNode;
    public bool CarTrafficSelected;
    public bool PedestrianTrafficSelected;
    public bool PedestrianNodeNetSelected;
    public bool DrawCursorSelected;
    public int NodeNetLenth = 5;
    public float DistanceBetweenNodes = 5f;
    public bool ConnectNextNode = true;
    public string DeleteLastPoint = "";
    public string ClearLastPoint = "";
    public List<GameObject?> tmpArray = new();
    public List<GameObject?> pedestrianList = new();

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    /// <summary>Removes the node placed last; the one before it becomes the current car or pedestrian node.</summary>
    public void CtrlZ()
    {
        if (tmpArray.Count == 0) return;
        var last = tmpArray[^1];
        tmpArray.RemoveAt(tmpArray.Count - 1);
        if (last.IsAlive()) Destroy(last);
        // When no living node precedes the removed one, CarsNode and PedestrainNode keep their
        // values.
        if (tmpArray.Count == 0 || !tmpArray[^1].IsAlive()) return;
        var now = tmpArray[^1]!;
        // The container's name is what tells a car node from a pedestrian one; under any other
        // parent neither current node changes.
        var parent = now.Transform.Parent?.GameObject.Name;
        if (parent == VehicleNodesName) CarsNode = now.GetComponent<Node>();
        else if (parent == PedestrianNodesName) PedestrainNode = now.GetComponent<Node>();
    }

    /// <summary>Empties the links of the node placed last.</summary>
    public void ClearLastLinks()
    {
        if (tmpArray.Count == 0 || !tmpArray[^1].IsAlive()) return;
        // Links from other nodes to this one remain, and CureNodes makes those two-way again.
        tmpArray[^1]!.GetComponent<Node>()?.NodeLinks.Clear();
    }
}
