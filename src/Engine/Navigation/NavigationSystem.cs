namespace Engine.Navigation;

/// <summary>
/// Holds the running game's navigation mesh and steps its agents and obstacles once per frame, after the
/// update handlers (so a destination set in an update is followed the same frame).
/// </summary>
public sealed class NavigationSystem : RuntimeSystem
{
    NavMeshData? _mesh;
    readonly List<NavMeshAgent> _agents = new();
    readonly List<NavMeshObstacle> _obstacles = new();

    public static NavigationSystem Of(EngineRuntime runtime) => runtime.GetOrAddSystem<NavigationSystem>();

    /// <summary>The active mesh; replacing it re-applies the obstacles and lets agents find their place again.</summary>
    public NavMeshData? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            foreach (var o in _obstacles) o.Unapply();
            _mesh = value;
            MeshVersion++;
            foreach (var o in _obstacles) o.Step(0f);
        }
    }

    /// <summary>Rises when the mesh is replaced.</summary>
    public int MeshVersion { get; private set; }

    public int AgentCount => _agents.Count;

    internal void Register(NavMeshAgent agent) { if (!_agents.Contains(agent)) _agents.Add(agent); }
    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);
    internal void Register(NavMeshObstacle obstacle) { if (!_obstacles.Contains(obstacle)) _obstacles.Add(obstacle); }
    internal void Unregister(NavMeshObstacle obstacle) => _obstacles.Remove(obstacle);

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _obstacles.Count; i++) _obstacles[i].Step(dt);
        for (int i = 0; i < _agents.Count; i++) _agents[i].Step(dt);
    }
}
