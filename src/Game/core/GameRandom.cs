using Engine;

namespace Game.GlobalComponent;

/// <summary>Random streams for the game's components, drawn from the runtime's seed so a run with the same seed repeats.</summary>
public static class GameRandom
{
    /// <summary>A new stream from the current runtime's sequence; make one per user, once.</summary>
    public static Random Create() => EngineRuntime.RequireCurrent().Random.Create();
}
