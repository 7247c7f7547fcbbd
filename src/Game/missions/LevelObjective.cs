using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// One step of a mission level. So far what the mission dialogue calls when it closes; the trigger, the cut
/// scene and the loading of the step come with the mission levels, and until then these do nothing.
/// </summary>
public class LevelObjective : Behaviour
{
    /// <summary>The step's special mini-game (a bomb), or none.</summary>
    public GameObject? SpecialMissionPoint;

    /// <summary>Loads the step: its icons, texts and the next step.</summary>
    public virtual void LoadMission() { }

    /// <summary>Starts the step's special mini-game.</summary>
    public virtual void LoadSpecialMission() { }
}
