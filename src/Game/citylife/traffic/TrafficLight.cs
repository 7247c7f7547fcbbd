using Engine;

namespace Game.Traffic;

/// <summary>A traffic light at a crossroad; only the component itself exists so far.</summary>
public class TrafficLight : Behaviour
{
}
