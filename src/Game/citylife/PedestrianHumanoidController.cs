using Game.Traffic;

namespace Game.GlobalComponent;

/// <summary>
/// The calm controller of traffic pedestrians. Walking the sidewalk lane graph comes with the traffic, which hands
/// out the legs; until then a pedestrian stands where it was put, as a simple walker does.
/// </summary>
public class PedestrianHumanoidController : SimpleHumanoidController
{
    /// <summary>Starts the walk along sidewalk lane <paramref name="line"/> from <paramref name="fromPoint"/> to <paramref name="toPoint"/>.</summary>
    public void InitPedestrianPath(RoadPoint fromPoint, RoadPoint toPoint, int line) { }
}
