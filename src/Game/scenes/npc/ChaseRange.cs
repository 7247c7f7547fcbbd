using Engine;
using Engine.Navigation;
using Game.Character;
using Game.GlobalComponent;
using Game.Scenes.City;

namespace Game.Scenes.Npc;

/// <summary>
/// The "GameChase" start, for looking at a police chase to its end: a moment after the start the hero steps onto
/// the nearest street, counts as having committed four crimes (two stars) and stands still; the traffic sends a
/// police car, which stops beside the hero and lets its driver out to fight.
/// </summary>
public sealed class ChaseRange : Behaviour
{
    public const string SceneName = "GameChase";
    public const int BuildIndex = 62;
    const int Crimes = 4;
    const float StreetSearch = 200f;

    /// <summary>Frames before the crimes count: the same pictures at any frame rate.</summary>
    public int CrimeFrame = 30;

    [NonSerialized] bool done;

    public static void Place() => new GameObject("ChaseRange").AddComponent<ChaseRange>();

    protected override void Update()
    {
        var hero = PlayerManager.Instance?.Player;
        if (done || Time.FrameCount < CrimeFrame || hero == null) return;
        var factions = FactionsManager.InstanceOrNull;
        if (factions == null) return;
        done = true;
        // The start is a square; police come along the car lanes.
        if (NavMesh.SamplePosition(hero.Transform.Position, out var street, StreetSearch, 1 << NavMesh.GetAreaFromName(CityNavAreas.Street)))
            hero.Transform.Position = street.Position;
        for (int i = 0; i < Crimes; i++) factions.CommitedACrime();
    }
}
