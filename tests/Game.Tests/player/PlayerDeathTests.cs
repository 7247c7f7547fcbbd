/*
 * Tests what happens from the hero's death to its return: the black fade, the place it wakes, the
 * fee, the typed message and the mission screens. The constructor builds a small HUD and a
 * PlayerDieManager with known resurrection points, and two recorders replace the log and the
 * results screen. A test kills the hero through Die or OnHit, then runs frames until Body.Dead
 * turns false. In a running mission the hero stays dead and the results screen is called instead.
 * The order of steps is part of what is checked, since the hero must not be moved before the
 * screen is black.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Hud;
using Game.UI;
using Game.Vehicle;

namespace Game.Tests.Player;

/// <summary>Keeps the HUD log's messages.</summary>
public class RecordingLog : InGameLogManager
{
    public readonly List<(MessageType Type, string Text)> Messages = new();
    /// <summary>
    /// Replaces the base behaviour without calling it, so a message is stored and nothing is shown.
    /// </summary>
    public override void RegisterNewMessage(MessageType type, string text) => Messages.Add((type, text));
}

/// <summary>Keeps what the results screen was asked to show, and when.</summary>
public class RecordingResults : QwestCompletePanel
{
    public readonly List<(string Call, float At)> Calls = new();
    /// <summary>
    /// The time stamp lets a test measure the delay between two calls, not just their order.
    /// </summary>
    public void Note(string call) => Calls.Add((call, Time.Elapsed));
    public override void ShowMissionFailDoraze(LevelCompleteTasks[] tasks, string missionName, int missionId, bool dead) => Note($"FailDoraze {missionName} {missionId} {dead}");
    /// <summary>
    /// The wave manager is written down as present or not, so the expected text "CompleteArena True
    /// 0 False True" reads: wave given, no kills, not complete, dead.
    /// </summary>
    public override void ShowMissionCompleteArena(WaveManager? wave, int kills, bool complete, bool dead) => Note($"CompleteArena {wave != null} {kills} {complete} {dead}");
    public override void ShowMissionFailNow() => Note("FailNow");
    public override void ShowMissionFailArena() => Note("FailArena");
    public override void HandleDorazeLevels() => Note("HandleDorazeLevels");
}

/// <summary>The hero's death on a street with a hospital, a police station, two ports and the HUD's death screen.</summary>
public class PlayerDeathTests : PlayerFixture
{
    static readonly Vector3 Hospital = new(10, 0, 100), Police = new(-10, 0, 150), PortNear = new(0, 0, -40), PortFar = new(5, 0, 60);

    readonly PlayerDieManager _deaths;
    readonly RecordingLog _log;
    readonly GameObject _controls;

    public PlayerDeathTests()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var game = RectTransform.Create("Game", canvas).Stretch();
        var panels = RectTransform.Create("Controls", game).Stretch();
        var menu = panels.GameObject.AddComponent<MenuPanelManager>();
        var play = RectTransform.Create("Character", panels).Stretch();
        // The play controls start hidden and are the menu's first panel, so their later visibility
        // shows whether the menu has opened or closed them.
        play.GameObject.SetActive(false);
        var playAnimator = play.GameObject.AddComponent<Animator>();
        playAnimator.RuntimeAnimatorController = PanelAnimations.Controller;
        menu.FirstOpen = playAnimator;
        _controls = play.GameObject;
        _log = new GameObject("Log").AddComponent<RecordingLog>();
        new GameObject("Info").AddComponent<PlayerInfoManager>();

        // The manager stays inactive until its links and points are set, so it finds them in place
        // when it wakes.
        var go = new GameObject("Deaths", active: false);
        _deaths = go.AddComponent<PlayerDieManager>();
        _deaths.Links = DeathPanel.Build(game, menu);
        _deaths.DeadMessage = DeathPanel.DeadMessage;
        _deaths.HospitalRessurectPoint = Point("Hospital", Hospital);
        _deaths.PoliceRessurectPoint = Point("Police", Police);
        // The far port comes first in the list, so a manager that took the first entry instead of
        // the nearest would fail the water case.
        _deaths.Ports = [Point("PortFar", PortFar), Point("PortNear", PortNear)];
        go.SetActive(true);
        Host.Frame();
    }

    /// <summary>
    /// The quarter turn gives the points a facing that differs from the default, so a test can tell
    /// that the rotation is taken over along with the position.
    /// </summary>
    static Transform Point(string name, Vector3 at)
    {
        var t = new GameObject(name).Transform;
        t.Position = at;
        t.Rotation = Quaternions.Euler(0, 90, 0);
        return t;
    }

    float Blackness => _deaths.Links.BlackScreen!.Color.A;
    string Message => _deaths.Links.DeadMessageText!.Content;

    static HitEntity Officer()
    {
        var cop = new GameObject("Officer").AddComponent<HitEntity>();
        cop.Faction = Faction.Police;
        return cop;
    }

    /// <summary>An NPC or a vehicle taken from the pool and registered, standing <paramref name="distance"/> m from the hero.</summary>
    GameObject Pooled<T>(string name, float distance) where T : HitEntity, new()
    {
        var template = Templates.Build(name, go =>
        {
            // A VehicleStatus goes on a child object and other statuses on the root. The clean-up
            // must therefore find the pooled object from a status at either depth, as
            // GetComponentInChildren does below.
            var status = typeof(T) == typeof(VehicleStatus) ? new GameObject("Status") : go;
            if (status != go) status.Transform.SetParent(go.Transform, false);
            status.AddComponent<T>();
        });
        var copy = PoolManager.Instance.GetFromPool(template, new Vector3(0, 0, distance), Quaternion.Identity);
        copy.GetComponentInChildren<T>()!.Initialization();
        return copy;
    }

    /// <summary>
    /// Follows one death from start to end in slow motion. At a time scale of 0.1 anything timed by
    /// game time would take ten times as long, so the frame counts below also prove that the
    /// sequence runs on real time.
    /// </summary>
    [Fact]
    public void ADeath_FadesToBlack_ClearsTheWantedLevelAndTheEnemiesAround_WakesAtTheHospitalForTheFee_AndTypesTheMessage()
    {
        var factions = FactionsManager.Instance;
        GameObject nearNpc = null!, farNpc = null!, car = null!;
        float diedAt = -1f, wokeAt = -1f;
        Host.Step("wanted, with money, among NPCs near and far, in slow motion", () =>
        {
            // Starts with the police hostile and with exactly the ordinary fee in hand, so both
            // the reset relation and the payment can be seen.
            factions.ChangePlayerRelations(Faction.Police, -4f);
            PlayerInfoManager.Money = 500;
            // The two NPCs stand on either side of the 160 limit, at 150 and 170, and the car well
            // inside it.
            nearNpc = Pooled<BaseStatusNPC>("Npc", 150f);
            farNpc = Pooled<BaseStatusNPC>("FarNpc", 170f);
            car = Pooled<VehicleStatus>("Car", 60f);
            _deaths.PlayerDiedEvent += t => diedAt = t;
            _deaths.PlayerResurrectEvent += t => wokeAt = t;
            Time.TimeScale = 0.1f;
        });
        Host.Step("the hero dies", () => Body.Die());
        Host.AssertStep("the police forget the hero at once", () => factions.GetPlayerRelationsValue(Faction.Police) == 0f && diedAt >= 0f);
        Host.AssertStep("the death panel replaces the controls", () => _deaths.Links.DeadPanel!.GameObject.ActiveSelf && !_controls.ActiveSelf);
        Host.AssertStep("the hero lies dead as its ragdoll", () => Body.Dead && Body.CurrentRagdoll != null && Blackness == 0f);
        // Ten steps of 0.1 reach full black, with up to two frames more before the hero is seen
        // alive.
        int fade = Host.UntilStep("the screen goes black, a tenth a frame, before the hero wakes", () => !Body.Dead, maxFrames: 20);
        Assert.InRange(fade, 10, 12);
        // Position, health, money and the stored money are checked in the step where the hero
        // wakes, while the screen still hides the move.
        Host.AssertStep("the hero wakes at the hospital under a black screen, healed, for 500", () => Blackness == 1f &&
            !Body.Dead && Hero.ActiveSelf && Vector3.Distance(Hero.Transform.Position, Hospital) < 0.01f && Body.Health.Current == 100f
            && PlayerInfoManager.Money == 0 && Prefs.GetInt(PlayerInfoManager.MoneyPrefsKey) == 0 && wokeAt >= diedAt);
        Host.AssertStep("the fee shows in the HUD log", () => _log.Messages.SequenceEqual([(MessageType.NegativeMoney, "-500")]));
        Host.AssertStep("what stood within 160 m is back in the pool", () =>
            !PoolManager.Instance.IsInUse(nearNpc) && !PoolManager.Instance.IsInUse(car) && PoolManager.Instance.IsInUse(farNpc));
        // One character every 0.2 s of real time, however slow the game runs.
        int typing = Host.UntilStep("the message is typed", () => Message == "YOU DIED", maxFrames: 200);
        // "YOU DIED" has eight characters, so at 0.2 s each the typing takes about 1.6 s, or 1.4 s
        // if the first comes without a wait. Frames are turned into seconds with the host's
        // default frame length.
        Assert.InRange(typing * HeadlessHostFrame, 1.4f, 1.7f);
        Host.AssertStep("a death is still being handled", () => _deaths.deadEventTriggered);
        Host.UntilStep("the message is taken away again", () => Message == "" && !_deaths.deadEventTriggered, maxFrames: 200);
        // Clearing at 0.2 a frame takes five frames. The controls may return once the black is
        // gone and the death panel is closed.
        int clearing = Host.UntilStep("the screen clears twice as fast and the controls come back", () =>
            Blackness == 0f && _controls.ActiveSelf && !_deaths.Links.DeadPanel!.GameObject.ActiveSelf, maxFrames: 10);
        Assert.InRange(clearing, 5, 7);
    }

    const float HeadlessHostFrame = Engine.Hosting.HeadlessHost.DefaultFrame;

    /// <summary>
    /// Each row gives the cause of death, the money before, the place of waking and the money
    /// after. The fee is 500, or 1000 when the police kill, and it is taken whole or not at all:
    /// 499 stays 499, and 999 after a police kill stays 999.
    /// </summary>
    public static TheoryData<string, int, Vector3, int> Fees => new()
    {
        { "fall", 500, Hospital, 0 },
        { "fall", 499, Hospital, 499 },
        { "police", 1000, Police, 0 },
        { "police", 999, Police, 999 },
        { "water", 500, PortNear, 0 },
        { "fall", 0, Hospital, 0 },
    };

    [Theory]
    [MemberData(nameof(Fees))]
    public void WhereTheHeroWakes_AndWhatItPays_FollowHowItDied(string death, int money, Vector3 wakesAt, int moneyAfter)
    {
        PlayerInfoManager.Money = money;
        switch (death)
        {
            case "police": Body.Die(Officer()); break;
            // A hit of 500 is far above the hero's 100 health, so it kills at once and the damage
            // type reaches the manager as the cause.
            case "water": Body.OnHit(DamageType.Water, null, 500f, Vector3.Zero, Vector3.Zero); break;
            default: Body.OnHit(DamageType.Collision, null, 500f, Vector3.Zero, Vector3.Zero); break;
        }
        Host.Until(() => !Body.Dead, 100);
        Assert.Equal(wakesAt, Hero.Transform.Position);
        Assert.Equal(90f, Hero.Transform.Rotation.EulerAngles().Y, 1);
        Assert.Equal(moneyAfter, PlayerInfoManager.Money);
        // A message is logged exactly when money was taken, so a hero that cannot pay sees no fee.
        Assert.Equal(money != moneyAfter, _log.Messages.Count == 1);
    }

    /// <summary>
    /// The places are tried in order: the port or police point for that death, then the hospital,
    /// then the spawn point. With none of them the hero wakes where it died.
    /// </summary>
    [Theory]
    [InlineData("water", "no port", "Hospital")]
    [InlineData("police", "no police point", "Hospital")]
    [InlineData("fall", "no hospital point", "Spawn")]
    [InlineData("nowhere", "no spawn point", "")]
    public void AMissingPlace_FallsBackToTheHospital_ThenTheSpawnPoint(string death, string missing, string wakesAt)
    {
        // A missing place must also be reported in the log under "Death", with a text naming what
        // is missing.
        Host.ExpectLog("Death", missing);
        var spawn = Point("Spawn", new Vector3(3, 0, 30));
        Manager.spawnPoints = [spawn];
        Manager.spawnIndex = 0;
        _deaths.Ports = [];
        _deaths.PoliceRessurectPoint = null;
        if (death is "fall" or "nowhere") _deaths.HospitalRessurectPoint = null;
        if (death == "nowhere") Manager.spawnPoints = [];
        // Moves the hero off the origin so that waking in place cannot be mistaken for a reset to
        // zero.
        Hero.Transform.Position = new Vector3(1, 0, 2);
        switch (death)
        {
            case "police": Body.Die(Officer()); break;
            case "water": Body.OnHit(DamageType.Water, null, 500f, Vector3.Zero, Vector3.Zero); break;
            default: Body.Die(); break;
        }
        Host.Until(() => !Body.Dead, 100);
        var expected = wakesAt switch { "Hospital" => Hospital, "Spawn" => spawn.Position, _ => new Vector3(1, 0, 2) };
        Assert.True(Vector3.Distance(expected, Hero.Transform.Position) < 0.5f, $"woke at {Hero.Transform.Position}");
    }

    /// <summary>
    /// The fade waits for its target level before it wakes the hero. A target of 3 has to be cut to
    /// 1, since the black never goes beyond that and the wait would not end.
    /// </summary>
    [Fact]
    public void ABlackScreenLevelAbove1_StopsTheFadeAt1_SoTheHeroStillWakes()
    {
        _deaths.BlackScreenLevel = 3f;
        Body.Die();
        Host.UntilStep("the hero wakes", () => !Body.Dead, maxFrames: 30);
        Assert.Equal(1f, Blackness);
    }

    [Fact]
    public void ASecondDeathWhileTheFirstIsHandled_ChangesNothing()
    {
        int deaths = 0;
        _deaths.PlayerDiedEvent += _ => deaths++;
        PlayerInfoManager.Money = 2000;
        Body.Die();
        // The second call arrives while the first death is still being handled. It must raise no
        // event and charge nothing: one fee leaves 1500, two would leave 1000.
        _deaths.OnPlayerDie();
        Host.Until(() => !Body.Dead, 100);
        Assert.Equal(1, deaths);
        Assert.Equal(1500, PlayerInfoManager.Money);
    }

    /// <summary>
    /// Both kinds report the failure at once and show the fail screen after the delay. The arena
    /// death also costs one wave, 3 down to 2, while the Enemies mission leaves the count alone.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Enemies, "FailDoraze Bombs 7 True", "FailNow", 3)]
    [InlineData(LevelType.Arena, "CompleteArena True 0 False True", "FailArena", 2)]
    public void AMissionModeDeath_FailsTheMission_AndShowsTheFailScreen2sLater_Once(LevelType kind, string atOnce, string later, int wavesLeft)
    {
        // Mission handling needs this game mode and an active mission on the results screen; the
        // test after this one shows that the mode by itself is not enough.
        Game.Preferences.Instance.gameMode = 2;
        var results = new GameObject("Results").AddComponent<RecordingResults>();
        results.arenaWave = 3;
        var mission = new GameObject("Mission").AddComponent<ModesAndLevelsManager>();
        mission.Type = kind;
        mission.missionName = "Bombs";
        mission.missionId = 7;
        mission.TimeCounterPanel = new GameObject("TimeCounter");
        mission.waveManager = new GameObject("Waves").AddComponent<WaveManager>();
        results.CurrentActiveMissionModesAndLevelsManager = mission;
        var hud = new GameObject("HUD").AddComponent<UIGame>();
        hud.GameplayComtrols = [new GameObject("GameplayControls")];

        Body.Die();
        float diedAt = Time.Elapsed;
        Assert.Equal([atOnce], results.Calls.Select(c => c.Call));
        Assert.True(mission.gameEnd);
        Assert.False(mission.TimeCounterPanel.ActiveSelf);
        Assert.False(hud.GameplayComtrols[0].ActiveSelf);
        Assert.Equal(wavesLeft, results.arenaWave);

        // The body's second death (its ragdoll dying after it) fails nothing again.
        _deaths.OnPlayerDie();
        // At 1.9 s the fail screen must not have come yet, and 0.2 s later it must have, which
        // brackets the delay of 2 s.
        Host.Seconds(1.9f);
        Assert.Single(results.Calls);
        Host.Seconds(0.2f);
        var (call, at) = Assert.Single(results.Calls.Skip(1));
        Assert.Equal(later, call);
        Assert.Equal(DeadEventDelay, at - diedAt, 1);
        // Three more seconds show that nothing is called again and that a mission death does not
        // wake the hero.
        Host.Seconds(3f);
        Assert.True(Body.Dead);
        Assert.Equal(2, results.Calls.Count);
    }

    const float DeadEventDelay = PlayerDieManager.DeadEventDelay;

    /// <summary>
    /// The mode is set but the results screen has no current mission, so the hero goes through the
    /// normal fade and wakes at the hospital.
    /// </summary>
    [Fact]
    public void BetweenMissions_AMissionModeDeath_IsAnOrdinaryDeath()
    {
        Game.Preferences.Instance.gameMode = 2;
        new GameObject("Results").AddComponent<RecordingResults>();
        Body.Die();
        Host.Until(() => !Body.Dead, 100);
        Assert.Equal(Hospital, Hero.Transform.Position);
    }

    [Fact]
    public void TheKillKey_KillsWhatEnemiesAimAt()
    {
        new GameObject("Killer").AddComponent<PlayerKiller>();
        // The key is held for a single frame, which must be enough for PlayerKiller to read it and
        // kill the hero.
        Engine.Input.SetButton(Game.Core.DesktopBindings.KillPlayer, true);
        Host.Frame();
        Engine.Input.SetButton(Game.Core.DesktopBindings.KillPlayer, false);
        Assert.True(Body.Dead);
    }
}
