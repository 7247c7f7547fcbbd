using Engine;

namespace Game.GlobalComponent.Qwest;

/// <summary>One result line of a mission; its text and reward come with the missions.</summary>
[Serializable]
public class LevelCompleteTasks
{
}

/// <summary>
/// One mission level. So far what the hero's death in mission mode reads and sets; the level's clock, objectives
/// and end test come with the missions.
/// </summary>
public class ModesAndLevelsManager : Behaviour
{
    public string missionName = "";
    public int missionId;
    /// <summary>The HUD panel around the level's time counter.</summary>
    public GameObject? TimeCounterPanel;
    /// <summary>The level has ended.</summary>
    public bool gameEnd;
    public LevelType Type;
    /// <summary>The arena's wave spawner, when the level has one.</summary>
    public WaveManager? waveManager;
    public LevelCompleteTasks[] levelCompleteTasks = [new(), new(), new()];
    /// <summary>The level's cut scene, when it has one.</summary>
    public GameObject? CutScene;

    /// <summary>Ends the level's cut scene.</summary>
    public virtual void EndCutScene() { }
}
