using Engine;
using Game.GlobalComponent;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// The results screen of every mode. So far the members the hero's death and start call; the result panels, their
/// sounds and analytics and the mission rotation come with the missions, and until then these show nothing.
/// </summary>
public class QwestCompletePanel : Behaviour
{
    static readonly InstanceSlot<QwestCompletePanel> instance = new();

    /// <summary>The mission being played, or none.</summary>
    [NonSerialized] public ModesAndLevelsManager? CurrentActiveMissionModesAndLevelsManager;
    /// <summary>The scene object of the mission being played, or none; the arena mission's object.</summary>
    [NonSerialized] public GameObject? CurrentActiveMission, CurrentArenaMission;
    /// <summary>The arena wave the results show.</summary>
    public int arenaWave;

    /// <summary>The stored results screen, else the first one found in the scene.</summary>
    public static QwestCompletePanel? Instance => instance.ValueOrFound();

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>The header of a won quest's result.</summary>
    public const string MissionCompleteHeader = "Mission complete";

    /// <summary>The header and reward of the last won quest, mission or achievement.</summary>
    [NonSerialized] public string headerMessage = "";
    [NonSerialized] public UniversalReward? reward;
    /// <summary>The money of the shown reward, which the HUD's double-reward advert pays again.</summary>
    [NonSerialized] public int Moneyreward;

    /// <summary>The quest-complete banner.</summary>
    public Engine.UI.RectTransform? MissionAccomplishPanel;

    /// <summary>
    /// A quest, achievement or mission was won: in the open world its banner shows at once. The result after the
    /// banner and the other modes' delayed banners come with the missions.
    /// </summary>
    public virtual void ShowCompletedQwestInfo(string header, UniversalReward? reward)
    {
        headerMessage = header;
        this.reward = reward;
        if (Game.Preferences.Instance.GameMode == 0) ShowMissionAccomplishPanal();
    }

    public virtual void ShowMissionAccomplishPanal()
    {
        if (MissionAccomplishPanel != null) MissionAccomplishPanel.GameObject.SetActive(true);
    }

    /// <summary>The failed result of a mission of the mission mode.</summary>
    public virtual void ShowMissionFailDoraze(LevelCompleteTasks[] tasks, string missionName, int missionId, bool dead) { }

    /// <summary>The arena's result: waves, kills, and a restart when <paramref name="dead"/>.</summary>
    public virtual void ShowMissionCompleteArena(WaveManager? wave, int kills, bool complete, bool dead) { }

    /// <summary>The result panel with the level-fail sound; pauses the game.</summary>
    public virtual void ShowMissionFailNow() { }

    /// <summary>The arena's result panel with the level-fail sound; pauses the game.</summary>
    public virtual void ShowMissionFailArena() { }

    /// <summary>Decides which mission kinds are live in the city after a start or a mission.</summary>
    public virtual void HandleDorazeLevels() { }
}
