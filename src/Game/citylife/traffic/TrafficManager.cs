using Engine;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>
/// The city's traffic. So far the pedestrian count that a driver climbing out of its car joins and leaves; the lanes
/// and the spawning come with the traffic.
/// </summary>
public class TrafficManager : Behaviour
{
    static readonly InstanceSlot<TrafficManager> _instance = new();

    [NonSerialized] public int currentPedestrianCount;
    [NonSerialized] public List<BaseNPC> spawnedNpcs = new();

    /// <summary>The stored manager, else the one in the scene; none without traffic.</summary>
    public static TrafficManager? instance => _instance.ValueOrFound();

    public static TrafficManager Instance => instance ?? throw new InvalidOperationException("TrafficManager is not initialized");

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    /// <summary>Counts one more traffic pedestrian and lists <paramref name="npc"/> until it goes back to the pool.</summary>
    public void TakePedestrianSlot(BaseNPC? npc)
    {
        currentPedestrianCount++;
        if (npc == null) return;
        spawnedNpcs.Add(npc);
        PoolManager.Instance.AddBeforeReturnEvent(npc.GameObject, _ => spawnedNpcs.Remove(npc));
    }

    public void FreePedestrianSlot() => currentPedestrianCount--;
}
