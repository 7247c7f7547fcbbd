using System.Collections;
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.UI;

/// <summary>
/// The route from the hero to a destination as a line: an agent standing where the hero is plans over the
/// navigation mesh, and the line runs through the path's corners, each shifted by a fixed offset. The agent only
/// plans; <see cref="Reposition"/> keeps the object at the hero.
/// </summary>
public class Navigation : Behaviour
{
    static readonly RuntimeLocal<Navigation?> _instance = new(default(Navigation));

    /// <summary>The last one made.</summary>
    public static Navigation? Instance => _instance.Value;

    public NavMeshAgent? agent;
    public LineRenderer? Line;
    [NonSerialized] public List<Vector3> Points = new();
    public Vector3 lineRenderOffset;
    public Transform? Target;
    /// <summary>Keep planning again in bursts.</summary>
    public bool Refresh;
    /// <summary>Seconds spent in the current planning burst.</summary>
    [NonSerialized] public float RefreshTime;

    protected override void Awake() => _instance.Value = this;

    protected override void Start()
    {
        if (Target != null && Refresh) StartRoutine(RefreshAgent());
    }

    protected override void Update()
    {
        if (Target.IsAlive()) CalculateShortestPath();
    }

    /// <summary>Lays the line through the agent's current path; a path of fewer than two corners leaves it.</summary>
    public void CalculateShortestPath()
    {
        if (agent == null || Line == null) return;
        var corners = agent.Path.Corners;
        if (corners.Length < 2) return;
        Line.PositionCount = corners.Length;
        Points.Clear();
        for (int i = 0; i < corners.Length; i++)
        {
            Points.Add(corners[i]);
            Line.SetPosition(i, corners[i] + lineRenderOffset);
        }
    }

    /// <summary>Plans for about 0.1 s, rests 1.6 s with the agent put back at the hero, and again.</summary>
    public IEnumerator RefreshAgent()
    {
        var rest = new WaitForSeconds(1.5f);
        var off = new WaitForSeconds(0.1f);
        while (true)
        {
            while (RefreshTime < 0.1f)
            {
                RefreshTime += Time.DeltaTime;
                Request();
                yield return null;
            }
            yield return rest;
            if (agent != null) agent.Enabled = false;
            yield return off;
            if (agent != null) agent.Enabled = true;
            RefreshTime = 0f;
        }
    }

    void Request()
    {
        if (Target.IsAlive() && agent != null && agent.IsOnNavMesh) agent.SetDestination(Target!.Position);
    }

    /// <summary>For a scene binding: the object to the hero, the agent on, a path asked for and the line laid at once.</summary>
    public void RefreshAgentFirstTime()
    {
        var reposition = GetComponent<Reposition>();
        if (reposition?.Target != null) Transform.Position = reposition.Target.Position;
        if (agent != null) agent.Enabled = true;
        Request();
        CalculateShortestPath();
    }
}
