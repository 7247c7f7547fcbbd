using Game.GlobalComponent.Qwest;
using Game.Scenes.City;

namespace Game.Scenes.Quests;

/// <summary>Where quests send the hero: each quest's start marker, its reach points on foot and its drive targets.</summary>
public static class QuestSpots
{
    public static IEnumerable<QuestSpot> Of(IEnumerable<Qwest> quests)
    {
        foreach (var q in quests)
        {
            yield return new QuestSpot($"the start of '{q.Name}'", q.StartPosition, ByVehicle: false);
            for (int i = 0; i < q.TasksList.Length; i++)
            {
                string what = $"task {i + 1} of '{q.Name}'";
                switch (q.TasksList[i])
                {
                    case ReachPointTask reach: yield return new QuestSpot(what, reach.PointPosition, ByVehicle: false); break;
                    case DriveToPointTask drive: yield return new QuestSpot(what, drive.PointPosition, ByVehicle: true); break;
                    case LeaveACarAtPointTask leave: yield return new QuestSpot(what, leave.PointPosition, ByVehicle: true); break;
                }
            }
        }
    }

    /// <summary>The spots of the built-in story quests.</summary>
    public static IEnumerable<QuestSpot> BuiltIn() => Of(NewLevel.GetNewLevels());
}
