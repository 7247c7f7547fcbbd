using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// One step of a mission level. So far what the mission dialogue calls when it closes; the trigger, the cut
/// scene and the loading of the step come with the mission levels (the HUD's skip and arena entry call them too), and until then these do nothing.
/// </summary>
public class LevelObjective : Behaviour
{
    /// <summary>The step's special mini-game (a bomb), or none.</summary>
    public GameObject? SpecialMissionPoint;

    /// <summary>Loads the step: its icons, texts and the next step.</summary>
    public virtual void LoadMission() { }

    /// <summary>Starts the step's special mini-game.</summary>
    public virtual void LoadSpecialMission() { }

    /// <summary>The level this step belongs to.</summary>
    [NonSerialized] public ModesAndLevelsManager? modesAndLevelsManager;

    /// <summary>Starts the step (the arena's entry button, the rotation).</summary>
    public virtual void SetupMission() { }

    /// <summary>Ends the step's cut scene and loads the step.</summary>
    public virtual void EndCutScene() { }

    /// <summary>After a skipped cut scene: the hero goes to the step's place.</summary>
    public virtual void SetPlayerPosition() { }
}
