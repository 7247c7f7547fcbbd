using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>The arena's wave spawner; the waves come with the arena.</summary>
public class WaveManager : Behaviour
{
}
