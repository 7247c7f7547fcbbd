/*
 * Starts a vehicle search with the task, moves on once a vehicle passing the same test is entered,
 * and ends the search when the quest leaves the task.
 */
using Engine;
using Game.Vehicle;

namespace Game.GlobalComponent.Qwest;

/// <summary>Get into a suitable vehicle; the nearest ones carry HUD marks meanwhile.</summary>
[Serializable]
public class StealAVehicleTask : BaseTask
{
    public VehicleList SpecificVehicleName;
    public VehicleType VehicleType;
    public int countVisualMarks;
    public string markVisualType = "";

    [NonSerialized] public GameObject? searchGo;

    public override void TaskStart()
    {
        searchGo = NewSearch(new SearchProcess<DrivableVehicle>(Suits) { countMarks = countVisualMarks, markType = markVisualType });
        base.TaskStart();
    }

    /// <summary>
    /// Name and type must both match; search and entry event share this test, so a change here
    /// affects both.
    /// </summary>
    bool Suits(DrivableVehicle vehicle) => MatchesName(SpecificVehicleName, vehicle) && MatchesType(VehicleType, vehicle);

    public override void GetIntoVehicleEvent(DrivableVehicle vehicle)
    {
        if (Suits(vehicle)) MoveTo(NextTask);
    }

    /// <summary>
    /// Qwest.MoveToTask calls this before starting the next task, so this search ends before
    /// another can begin.
    /// </summary>
    public override void Finished()
    {
        EndSearch(ref searchGo);
        base.Finished();
    }
}
