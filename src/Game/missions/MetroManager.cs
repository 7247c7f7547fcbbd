using Engine;
using Game.GlobalComponent;

namespace Game.GlobalComponent.Qwest;

/// <summary>The metro. So far whether the hero rides it; the stations and the ride come with the metro.</summary>
public class MetroManager : Behaviour
{
    static readonly InstanceSlot<MetroManager> _instance = new();

    [NonSerialized] public bool InMetro;

    public static bool InstanceExists => _instance.ValueOrFound() != null;

    public static MetroManager? Instance => _instance.ValueOrFound();

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);
}
