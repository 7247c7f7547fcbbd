using Game.GlobalComponent;

namespace Game.GlobalComponent.Qwest;

// Calls the quests make into neighbours whose owners have not built them yet. Each does nothing observable; once
// the owner's class has the member of the same name, that member wins and the line here can go.
static class QuestNeighbours
{
    /// <summary>The radio stops and the timed-quest music loops.</summary>
    public static void PlayTimeQuestClip(this BackgroundMusic music) { }

    /// <summary>The radio may play again and the timed-quest music stops.</summary>
    public static void StopTimeQuestClip(this BackgroundMusic music) { }

    /// <summary>Spawned police go back to their quiet controllers and the chasing cars to the pool.</summary>
    public static void CalmDownCops(this Game.Traffic.TrafficManager traffic) { }
}
