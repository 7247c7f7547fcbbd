using Engine;
using Game.GlobalComponent;

namespace Game.Metro;

/// <summary>One metro station; its travel logic comes with the metro.</summary>
public class Metro : Behaviour
{
}

/// <summary>The metro's scene singleton; here, what the station marks of the map ask of it. The travel comes with the metro.</summary>
public class MetroManager : Behaviour
{
    public const string NotFound = "Metro Manager not find";

    static readonly InstanceSlot<MetroManager> _instance = new();

    /// <summary>The registered manager; fails when there is none.</summary>
    public static MetroManager Instance => _instance.Value ?? throw new InvalidOperationException(NotFound);

    public static bool InstanceExists => _instance.Value.IsAlive();

    /// <summary>The hero is in the metro.</summary>
    public bool InMetro;
    /// <summary>The destination chosen on the map, or none.</summary>
    public Metro? TerminusMetro;

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    /// <summary>Travels to the destination.</summary>
    public virtual void TakeTheSubway() { }
}

/// <summary>The station map panel; here, the recolouring of the station marks it does when asked.</summary>
public class MetroPanel : Behaviour
{
    static readonly InstanceSlot<MetroPanel> _instance = new();

    public static MetroPanel? Instance => _instance.Value;

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    /// <summary>Marks the current station, the destination and the others.</summary>
    public virtual void CheckSelected() { }
}
