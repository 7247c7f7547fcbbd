using System.Numerics;
using Engine;
using Game.Shop;
using Game.UI;

namespace Game.GlobalComponent.Qwest;

/// <summary>
/// The open world's quest hub and the owner of the gameplay bus. On creation it switches on the current mode's
/// objects; in the open world it loads the quests, offers each one whose parent is done, starts, fails and resolves
/// them and records the finished ones. Every quest and achievement event enters through <see cref="Event"/>.
/// </summary>
public partial class GameEventManager : Behaviour
{
    const string LogTag = "Quests";
    /// <summary>The follow-up whose placing starts the story over.</summary>
    public const string ChainRestartQwest = "Steal a car 2";
    public const string FailedSound = "QwestFailed";

    static readonly InstanceSlot<GameEventManager> instance = new();

    /// <summary>The stored hub, else the first one found in the scene.</summary>
    public static GameEventManager? Instance => instance.ValueOrFound();

    [NonSerialized] readonly GameEvent bus;

    /// <summary>Quest JSON kept in the scene; the third quest source.</summary>
    public string QwestData = "";
    /// <summary>Quest JSON asset; the first quest source.</summary>
    public TextAsset? SerializedQwests;
    /// <summary>The map mark that follows the marked quest's current target.</summary>
    public MarkForMiniMap? MMMark;
    /// <summary>Its children carry one map mark each; a quest's <see cref="Qwest.MMMarkId"/> is a child index.</summary>
    public Transform? MapMarksListTransform;
    /// <summary>The quest items collect tasks drop.</summary>
    public QuestPickUp[] questPickUps = [];
    public QwestStart? QwestStartPrefab;
    public QwestPoint? QwestPointPrefab;
    public QwestVehiclePoint? QwestVehiclePointPrefab;
    [NonSerialized] public Qwest? MarkedQwest;
    [NonSerialized] public Qwest? CurrentTimeQwest;
    /// <summary>A massacre task is running: no task dialogs, no change of the marked quest, no vehicles.</summary>
    [NonSerialized] public bool MassacreTaskActive;
    /// <summary>Saves the achievements in their initial state before they are loaded.</summary>
    public bool AchievmentsReset;
    [NonSerialized] public List<Achievement> activeAchievements = new();
    [NonSerialized] public List<Achievement> allAchievements = new();
    [NonSerialized] readonly List<Qwest> activeQwests = new();
    [NonSerialized] public List<Qwest> availableQwests = new();
    [NonSerialized] public List<Qwest> allQwests = new();
    [NonSerialized] public List<Qwest> nextQuests = new();
    /// <summary>The robot-enemy spawner the HUD reads; the hub does nothing with it.</summary>
    public GameObject? EnemySpawnController;
    /// <summary>The mission controller the results screen reaches through the hub.</summary>
    public ModesAndLevelsManager? modesAndLevelsManager;
    /// <summary>Objects that belong to the open world (mode 0), the career (1) and the mission mode (2).</summary>
    public GameObject[] OpenWorldObjects = [], CareerModeObjects = [], DorazeModeObjects = [];

    [NonSerialized] bool subscribed;
    [NonSerialized] Action? saveAchievements;
    [NonSerialized] PoolEventProcessor.PoolEvent? startMarkerReturned;

    public GameEventManager() => bus = new GameEvent(this);

    /// <summary>Started quests, in start order.</summary>
    public List<Qwest> ActiveQwests => activeQwests;

    public bool TaskSelectionAvailable => !MassacreTaskActive;

    public bool TimeQwestActive => CurrentTimeQwest != null;

    // The bus. Raisers reach it statically; a test may put a recorder in its place.

    static readonly IEvent Silent = new SilentBus();
    static readonly RuntimeLocal<Func<List<Qwest>>?> _builtIn = new((Func<List<Qwest>>?)null);

    /// <summary>Where the open world's built-in story comes from; a test of other quests may leave it out.</summary>
    public static Func<List<Qwest>> BuiltInQwests { get => _builtIn.Value ?? NewLevel.GetNewLevels; set => _builtIn.Value = value; }

    static readonly RuntimeLocal<IEvent?> _override = new((IEvent?)null);

    /// <summary>The scene hub's bus, or one that hears nothing while there is no hub.</summary>
    public static IEvent Event
    {
        get => _override.Value ?? (instance.Value is { } hub ? hub.bus : Silent);
        set => _override.Value = value;
    }

    sealed class SilentBus : IEvent;

    // Creation

    protected override void Awake()
    {
        if (instance.Value == null)
        {
            instance.Set(this);
            saveAchievements ??= SaveAchievements;
            UIGame.OnExitInMenu += saveAchievements;
            UIGame.OnPausePanelOpen += saveAchievements;
            subscribed = true;
        }
        HideMapMarks();
        SetModeAndLevel();
        CollectAchievements();
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            UIGame.OnExitInMenu -= saveAchievements;
            UIGame.OnPausePanelOpen -= saveAchievements;
        }
        instance.Clear(this);
    }

    void HideMapMarks()
    {
        if (MapMarksListTransform == null) return;
        for (int i = 0; i < MapMarksListTransform.ChildCount; i++)
            MapMarksListTransform.GetChild(i).GetComponent<MarkForMiniMap>()?.HideIcon();
    }

    /// <summary>Switches on the stored game mode's objects; in the open world loads and offers the quests.</summary>
    public void SetModeAndLevel()
    {
        switch (Game.Preferences.Instance.GameMode)
        {
            case 2:
                Switch(OpenWorldObjects, false);
                Switch(CareerModeObjects, false);
                Switch(DorazeModeObjects, true);
                break;
            case 1:
                Switch(DorazeModeObjects, false);
                Switch(OpenWorldObjects, false);
                Switch(CareerModeObjects, true);
                break;
            case 0:
                Switch(CareerModeObjects, false);
                Switch(DorazeModeObjects, false);
                Switch(OpenWorldObjects, true);
                LoadQwests();
                PlaceLoadedQwests();
                break;
        }
    }

    static void Switch(GameObject[] objects, bool on)
    {
        foreach (var o in objects)
            if (o.IsAlive()) o.SetActive(on);
    }

    void LoadQwests()
    {
        if (SerializedQwests != null) allQwests.AddRange(QwestContent.Read(SerializedQwests.Text, "the quest asset " + SerializedQwests.Name));
        allQwests.AddRange(QwestContent.Checked(BuiltInQwests(), "the built-in quests"));
        allQwests.AddRange(QwestContent.Read(QwestData, "the scene's quest data"));
    }

    void PlaceLoadedQwests()
    {
        var done = QwestProfile.QwestStatus;
        foreach (var q in allQwests)
        {
            if (done.ContainsKey(q.Name)) continue;
            if (q.ParentQwest != null && !done.ContainsKey(q.ParentQwest.Name)) continue;
            PlaceQuestOnMap(q);
        }
    }

    /// <summary>Offers the quest: a start marker at its start position and its map mark.</summary>
    public void PlaceQuestOnMap(Qwest q)
    {
        availableQwests.Add(q);
        if (QwestStartPrefab != null)
        {
            var pool = PoolManager.Instance;
            var marker = pool.GetFromPool(QwestStartPrefab);
            pool.AddBeforeReturnEvent(marker, startMarkerReturned ??= ForgetMarkerQwest);
            marker.Qwest = q;
            marker.Transform.LocalPosition = q.StartPosition;
            float scale = q.AdditionalStartPointRadius + 1f;
            marker.Transform.LocalScale = new Vector3(scale, scale, scale);
        }
        else Log.Warning(LogTag, $"The scene has no start marker: '{q.QwestTitle}' can only start from code");
        ToggleQwestMark(q, true);
    }

    static void ForgetMarkerQwest(GameObject marker)
    {
        if (marker.GetComponent<QwestStart>() is { } start) start.Qwest = null;
    }

    public void ToggleQwestMark(Qwest quest, bool on)
    {
        if (quest.MMMarkId == -1) return;
        var mark = quest.MarkForMiniMap;
        if (mark == null)
        {
            if (MapMarksListTransform == null || quest.MMMarkId < 0 || quest.MMMarkId >= MapMarksListTransform.ChildCount) return;
            mark = quest.MarkForMiniMap = MapMarksListTransform.GetChild(quest.MMMarkId).GetComponent<MarkForMiniMap>();
            if (mark == null) return;
        }
        if (on)
        {
            mark.Transform.Position = quest.StartPosition;
            mark.GameObject.SetActive(true);
            mark.ShowIcon();
        }
        else
        {
            mark.HideIcon();
            mark.GameObject.SetActive(false);
        }
    }

    // Quest life

    /// <summary>Starts an available quest unless a timed quest runs.</summary>
    public void StartQwest(Qwest q)
    {
        if (CurrentTimeQwest != null || !availableQwests.Contains(q)) return;
        // Off the map first: a quest that completes while it starts (an item owned already) may be offered again.
        availableQwests.Remove(q);
        ToggleQwestMark(q, false);
        activeQwests.Add(q);
        q.Init();
        if (!activeQwests.Contains(q))
        {
            RefreshQwestArrow();
            return;
        }
        MarkedQwest = q;
        RefreshQwestArrow();
        if (q.TimerValue > 0f)
        {
            CurrentTimeQwest = q;
            BackgroundMusic.Instance?.PlayTimeQuestClip();
        }
    }

    /// <summary>Fails an active quest: it goes back on the map and the failure is logged.</summary>
    public void QwestFailed(Qwest q)
    {
        if (!activeQwests.Contains(q)) return;
        q.GetCurrentTask()?.Finished();
        activeQwests.Remove(q);
        if (MarkedQwest == q) MarkFirstActive();
        PlaceQuestOnMap(q);
        QwestLog.Post(MessageType.QuestFailed, q.QwestTitle);
        // At the hero, so the sound is heard wherever he fails.
        if (PointSoundManager.Instance is { } sounds) sounds.PlaySoundAtPoint(HeroPosition(), FailedSound);
        if (CurrentTimeQwest == q)
        {
            CurrentTimeQwest = null;
            BackgroundMusic.Instance?.StopTimeQuestClip();
        }
    }

    static Vector3 HeroPosition()
        => Game.Vehicle.PlayerInteractionsManager.Instance is { } interactions ? interactions.GetPlayerPosition()
            : Game.Character.PlayerManager.Instance?.Player is { } hero ? hero.Transform.Position : Vector3.Zero;

    /// <summary>Records a completed quest and offers its follow-ups (a repeatable quest itself again).</summary>
    public void QwestResolved(Qwest q)
    {
        // A quest that completes beside a timed one is recorded too; only the timed one stops the music.
        if (CurrentTimeQwest == q)
        {
            CurrentTimeQwest = null;
            BackgroundMusic.Instance?.StopTimeQuestClip();
        }
        nextQuests.Clear();
        activeQwests.Remove(q);
        if (q.RepeatableQuest) nextQuests.Add(q);
        else
        {
            var done = QwestProfile.QwestStatus;
            if (done.TryAdd(q.Name, true)) QwestProfile.QwestStatus = done;
            if (q.QwestTree != null) nextQuests.AddRange(q.QwestTree);
        }
        foreach (var next in nextQuests)
        {
            PlaceQuestOnMap(next);
            // The chain starts over: its records go, and what the player bought and wears stays.
            if (next.Name == ChainRestartQwest) BaseProfile.ClearQuestChainProgress();
        }
        if (MarkedQwest == q) MarkFirstActive();
    }

    void MarkFirstActive()
    {
        MarkedQwest = activeQwests.Count > 0 ? activeQwests[0] : null;
        RefreshQwestArrow();
    }

    // Arrow and map mark

    /// <summary>Points the HUD's static mark at the marked quest's target, or hides it.</summary>
    public void RefreshQwestArrow()
    {
        if (!UIMarkManager.InstanceExist) return;
        var marks = UIMarkManager.Instance!;
        var target = MarkedQwest?.GetQwestTarget();
        if (target != null && QwestProfile.QwestArrow)
        {
            marks.TargetStaticMark = target;
            marks.ActivateStaticMark(true);
        }
        else marks.ActivateStaticMark(false);
    }

    protected override void Update()
    {
        if (MMMark == null) return;
        if (!MMMark.GameObject.ActiveSelf || !MMMark.Enabled)
        {
            MMMark.GameObject.SetActive(true);
            MMMark.Enabled = true;
        }
        var target = MarkedQwest?.GetQwestTarget();
        if (target != null)
        {
            MMMark.Transform.Position = target.Position;
            MMMark.ShowIcon();
        }
        else MMMark.HideIcon();
    }

    // Achievements

    void CollectAchievements()
    {
        allAchievements.Clear();
        activeAchievements.Clear();
        foreach (var a in GetComponentsInChildren<Achievement>(true))
        {
            a.Init();
            allAchievements.Add(a);
        }
        if (AchievmentsReset) SaveAchievements();
        LoadAchievements();
        foreach (var a in allAchievements)
            if (!a.achiveParams.isDone) activeAchievements.Add(a);
    }

    public void SaveAchievements()
    {
        foreach (var a in allAchievements)
            if (a.IsAlive()) a.SaveAchiev();
    }

    public void LoadAchievements()
    {
        foreach (var a in allAchievements) a.LoadAchiev();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) SaveAchievements();
    }

    protected override void OnApplicationQuit() => SaveAchievements();
}
