namespace Game.GlobalComponent;

/// <summary>
/// The calm controller of traffic pedestrians. Walking the sidewalk lane graph comes with the traffic, which hands
/// out the legs; until then a pedestrian stands where it was put, as a simple walker does.
/// </summary>
public class PedestrianHumanoidController : SimpleHumanoidController
{
}
