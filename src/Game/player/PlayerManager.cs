using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Arena;
using Game.Cameras;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.Combat;
using Game.GlobalComponent;
using Game.Monetization;
using Game.Shop;
using Game.UI;

namespace Game.Character;

/// <summary>One hero the roster can put in play: its template and what the HUD shows for it.</summary>
[Serializable]
public class PlayerProperties
{
    public string playerName = "";
    public GameObject? player;
    public Engine.Rendering.Texture2D? playerIcon;
    public Engine.Rendering.Texture2D? playerSpecialRender;
    public GameObject? hitParticle;
    public GameObject[] ButtonToOn = [];
    public GameObject[] ButtonToOff = [];
}

/// <summary>
/// The scene's one way to the current hero, its motor and the entity enemies aim at. It swaps the hero for another
/// template, runs the intro on the first start and places the hero at a spawn point after it.
/// </summary>
public class PlayerManager : Behaviour
{
    public const string SelectedHeroKey = "Selected" + "Hero";
    public const string TempHeroKey = "temp" + "Hero";
    public const string CutSceneKey = "CutScene";
    public const string DateKey = "date";
    /// <summary>Seconds into the intro before the HUD's skip button shows.</summary>
    public const float SkipButtonDelay = 5f;
    public const string IntroStartEvent = "Cts_Start";
    public const string IntroEndEvent = "Cts_End";
    public const string TutorialStartEvent = "Tutor_Start";
    public const string TutorialEndEvent = "Tutor_End";
    public const string GameDataEvent = "GameData";

    static readonly InstanceSlot<PlayerManager> _instance = new();

    public PlayerProperties[] playerProperties = [];
    public Transform[] spawnPoints = [];
    public int spawnIndex;
    public GameObject? CharacterSwitchParticles;
    public bool showTutorial;
    public bool snap;
    public Engine.UI.Image? playerIcon;
    /// <summary>What blocks the hero's sight: the ground and the city's static objects, never characters or props.</summary>
    public int PlayerSignlineMask = Layers.Mask(Layers.Terrain, Layers.SimpleStaticObject, Layers.ComplexStaticObject);
    public float PlayerSignlineRadius = 50f;
    public int currentItem = -1;
    public int currentTempItem = -1;
    public int currentScrollItem;
    public GameObject[] CutSceneRequiredItems = [];
    public GameObject[] CutSceneNotRequiredItems = [];
    /// <summary>Per shot of the intro, one object per hero index; the selected hero's is shown.</summary>
    public GameObject[] CutScenePlayers1 = [], CutScenePlayers2 = [], CutScenePlayers3 = [], CutScenePlayers4 = [];
    public GameObject[] collectables = [];
    public GameObject[] tutorialDeActiveItems = [];
    public GameObject? holdBtn;
    public GameObject? releasedBtn;
    public GameObject? Snow;
    /// <summary>The sea's material; its texture drifts slowly, in real time.</summary>
    public Material? Water;
    /// <summary>Switched by the missions.</summary>
    public GameObject? trafficAI;
    /// <summary>The fight camera set-up every hero's melee fighter receives.</summary>
    public GameObject? lastHitCamera;
    public GameObject? lastHitFocusObject;
    /// <summary>The fight's damage read-outs, hidden on every hero swap.</summary>
    public GameObject? damageObject, damageObject1, damageObject2;
    public Text? damageText, damageText1, damageText2, damageCounterText;
    [NonSerialized] public bool isReachMaxHeight;
    /// <summary>Draws the later spawn points: a stream of the runtime's random source, so a run with its seed replays.</summary>
    [NonSerialized] public Random Random = EngineRuntime.RequireCurrent().Random.Create();

    [NonSerialized] public Player? Player;
    [NonSerialized] public AnimationController? AnimationController;
    [NonSerialized] public Player? DefaulPlayer;
    [NonSerialized] public AnimationController? DefaulAnimationController;
    [NonSerialized] public GameObject? defaultPlayerInstance;
    [NonSerialized] public GameObject? currPlayerInstance;
    [NonSerialized] public GameObject? defaultRagdollInstance;
    [NonSerialized] public GameObject? playerRagdollInstance;
    /// <summary>The current hero's melee fighter.</summary>
    [NonSerialized] public CombatScript? combatScript;
    [NonSerialized] float storedFixedDeltaTime;
    [NonSerialized] Action<bool>? statsHandler;

    public static PlayerManager? Instance => _instance.ValueOrFound();

    /// <summary>The ragdoll that enemies hurt while the hero lies as one has its own status; until then the hero.</summary>
    public HitEntity? PlayerAsTarget => Player;

    public bool PlayerIsDefault => Player == DefaulPlayer;
    public bool IsOriginalPlayer => currPlayerInstance == defaultPlayerInstance;
    public bool IsGettingInOrOut => AnimationController != null && AnimationController.IsGettingInOrOut;
    public bool WeaponIsRecharging => false;

    /// <summary>The hero's ragdoll instance, made from the current hero's template on first use.</summary>
    public GameObject? PlayerRagdoll
    {
        get
        {
            if (playerRagdollInstance.IsAlive()) return playerRagdollInstance;
            var template = Player?.Ragdoll;
            if (template == null) return null;
            playerRagdollInstance = Instantiate(template);
            playerRagdollInstance.SetActive(false);
            return playerRagdollInstance;
        }
    }

    protected override void Awake()
    {
        _instance.Set(this);
        SetDefualtPlayer();
        MonetizationServices.Ads.ShowBanner();
        storedFixedDeltaTime = Time.FixedDeltaTime;
    }

    /// <summary>The HUD shows the current hero.</summary>
    public void SetValues()
    {
        try
        {
            if (UIGame.Instance is { } hud) hud.player = Player;
        }
        catch (Exception e)
        {
            Failures.Report("Player", e, "Showing the hero on the HUD");
        }
    }

    protected override void Start()
    {
        SetValues();
        try
        {
            int selected = Prefs.GetInt(SelectedHeroKey, 0);
            if (selected >= 0 && selected < playerProperties.Length && playerProperties[selected].player != null)
                SwitchSpawnedPlayers(selected, null);
            ShowRosterName(DynamicContent.Instance?.ItemOf(selected));
            SetupCutScene(Prefs.GetInt(CutSceneKey, 0) == 0);
        }
        catch (Exception e)
        {
            // A fault here only skips the rest of the start.
            Failures.Report("Player", e, "The hero's start");
        }
    }

    protected override void OnEnable()
    {
        statsHandler ??= ApplyUpgradedStats;
        StatsManager.HeroStatsChanged -= statsHandler;
        StatsManager.HeroStatsChanged += statsHandler;
    }

    protected override void OnDisable()
    {
        if (statsHandler != null) StatsManager.HeroStatsChanged -= statsHandler;
    }

    // A bought upgrade goes to the hero in play, seated in a vehicle or not.
    void ApplyUpgradedStats(bool resetCurrent) => Player?.UpdateStats(resetCurrent);

    protected override void Update()
    {
        if (!Water.IsAlive()) return;
        var offset = Water!.MainTextureOffset;
        offset.Y += 0.02f * Time.UnscaledDeltaTime;
        Water.MainTextureOffset = offset;
    }

    protected override void OnDestroy()
    {
        _instance.Clear(this);
    }

    /// <summary>The active hero in the scene becomes the current and default hero.</summary>
    public void SetDefualtPlayer()
    {
        var found = FindObjectOfType<Player>();
        if (found == null) return;
        Player = DefaulPlayer = found;
        AnimationController = DefaulAnimationController = found.GetComponent<AnimationController>();
        TakeFighter(found, null);
        defaultPlayerInstance = currPlayerInstance = found.GameObject;
        if (!playerRagdollInstance.IsAlive() && PlayerRagdoll != null) defaultRagdollInstance = playerRagdollInstance;
        playerRagdollInstance?.SetActive(false);
        found.GetComponent<PlayerInitializer>()?.Initialaize();
    }

    /// <summary>Replaces the hero by the roster's template <paramref name="index"/>, at <paramref name="pos"/> or in its place.</summary>
    public void SwitchSpawnedPlayers(int index, Vector3? pos)
    {
        var roster = DynamicContent.Instance;
        var leaving = roster?.ItemOf(currentScrollItem);
        if (leaving != null && Player != null)
        {
            leaving.currentHealth = Player.Health.Current;
            leaving.maxHealth = Player.Health.Max;
        }
        currentScrollItem = index;
        var cam = PlayerCamera.instance;
        cam?.CameraReset();
        damageCounterText?.GameObject.SetActive(false);
        damageObject1?.SetActive(false);
        damageObject2?.SetActive(false);
        combatScript?.enemyManager?.ResetAllEnemies();
        if (cam != null)
        {
            cam.StopTimer();
            cam.ExternalFollowCamera = true;
            cam.wrap?.SetActive(false);
        }

        var old = currPlayerInstance;
        Player?.ResetRagdoll();
        old?.SetActive(false);

        var props = playerProperties[index];
        var at = pos ?? old?.Transform.Position ?? Vector3.Zero;
        var rotation = old?.Transform.Rotation ?? Quaternion.Identity;
        var hero = Instantiate(props.player!, at, rotation);
        hero.SetActive(true);
        currPlayerInstance = hero;
        if (playerIcon != null) playerIcon.Sprite = props.playerIcon;
        if (CharacterSwitchParticles != null) Instantiate(CharacterSwitchParticles, at, Quaternion.Identity);

        if (old.IsAlive() && old != hero) Destroy(old!);
        if (playerRagdollInstance.IsAlive()) Destroy(playerRagdollInstance!);
        playerRagdollInstance = null;
        TakeOver(hero, props.hitParticle);
        cam?.SwitchState(CameraTransition.Ground);
        SetValues();

        foreach (var go in props.ButtonToOn) go?.SetActive(true);
        foreach (var go in props.ButtonToOff) go?.SetActive(false);

        var arriving = roster?.ItemOf(index);
        if (arriving != null && Player != null)
        {
            if (arriving.currentHealth != -1f) Player.Health.Current = System.Math.Min(arriving.currentHealth, Player.Health.Max);
            arriving.maxHealth = Player.Health.Max;
        }
        if (roster != null && roster.CenteredPanel >= 0 && roster.CenteredPanel < roster.scrollerItems.Count)
            ShowRosterName(roster.scrollerItems[roster.CenteredPanel]);
    }

    static void ShowRosterName(CharacterScrollerItem? item)
    {
        var label = DynamicContent.Instance?.PlayerName;
        if (item != null && label != null) label.Content = item.itemName;
    }

    /// <summary>Replaces the hero by a given template (a shop hero).</summary>
    public void SwitchPlayer(GameObject newPlayerPrefab)
    {
        var old = currPlayerInstance;
        Player?.ResetRagdoll();
        var at = old?.Transform.Position ?? Vector3.Zero;
        var rotation = old?.Transform.Rotation ?? Quaternion.Identity;
        if (old.IsAlive() && old != defaultPlayerInstance) Destroy(old!);
        else old?.SetActive(false);
        var hero = Instantiate(newPlayerPrefab, at, rotation);
        hero.SetActive(true);
        currPlayerInstance = hero;
        if (playerRagdollInstance.IsAlive() && playerRagdollInstance != defaultRagdollInstance) Destroy(playerRagdollInstance!);
        else playerRagdollInstance?.SetActive(false);
        playerRagdollInstance = null;
        TakeOver(hero, null);
        if (UIGame.Instance is { } hud) hud.player = Player;
    }

    /// <summary>Back to the default hero when another one is in play.</summary>
    public void ResetPlayer()
    {
        if (IsOriginalPlayer || !defaultPlayerInstance.IsAlive()) return;
        var current = currPlayerInstance;
        defaultPlayerInstance!.Transform.Position = current!.Transform.Position;
        defaultPlayerInstance.Transform.Rotation = current.Transform.Rotation;
        Destroy(current);
        currPlayerInstance = defaultPlayerInstance;
        defaultPlayerInstance.SetActive(true);
        Player = defaultPlayerInstance.GetComponent<Player>();
        AnimationController = defaultPlayerInstance.GetComponent<AnimationController>();
        if (Player != null) TakeFighter(Player, null);
        if (playerRagdollInstance.IsAlive() && playerRagdollInstance != defaultRagdollInstance) Destroy(playerRagdollInstance!);
        playerRagdollInstance = defaultRagdollInstance;
        playerRagdollInstance?.SetActive(false);
        defaultPlayerInstance.GetComponent<PlayerInitializer>()?.Initialaize();
        PlayerCamera.instance?.SwitchState(CameraTransition.Ground);
    }

    // Both switches make the new hero the default hero, so a later reset finds nothing to undo.
    void TakeOver(GameObject hero, GameObject? punchEffect)
    {
        Player = DefaulPlayer = hero.GetComponent<Player>();
        AnimationController = DefaulAnimationController = hero.GetComponent<AnimationController>();
        if (Player != null) TakeFighter(Player, punchEffect);
        defaultPlayerInstance = hero;
        if (PlayerCamera.instance != null) PlayerCamera.instance.target = hero.Transform;
        if (PlayerRagdoll != null) defaultRagdollInstance = playerRagdollInstance;
        playerRagdollInstance?.SetActive(false);
        hero.GetComponent<PlayerInitializer>()?.Initialaize();
    }

    /// <summary>The hero's melee fighter gets the fight camera set-up and, from a roster hero, its punch effect.</summary>
    void TakeFighter(Player hero, GameObject? punchEffect)
    {
        combatScript = hero.GetComponent<CombatScript>();
        if (combatScript == null) return;
        if (punchEffect != null) combatScript.punchParticle = punchEffect;
        combatScript.lastHitCamera = lastHitCamera;
        combatScript.lastHitFocusObject = lastHitFocusObject;
    }

    /// <summary>The intro on the first start; afterwards the hero is placed at a spawn point.</summary>
    public void SetupCutScene(bool status)
    {
        int selected = Prefs.GetInt(SelectedHeroKey, 0);
        ShowCutScenePlayer(CutScenePlayers1, selected);
        ShowCutScenePlayer(CutScenePlayers2, selected);
        ShowCutScenePlayer(CutScenePlayers3, selected);
        ShowCutScenePlayer(CutScenePlayers4, selected);
        foreach (var go in CutSceneNotRequiredItems) go?.SetActive(!status);
        foreach (var go in CutSceneRequiredItems) go?.SetActive(status);
        if (status)
        {
            Invoke(nameof(ShowSkipButton), SkipButtonDelay);
            SendIntroEvent(IntroStartEvent);
            Invoke(nameof(PlayerOff), 1f);
            return;
        }
        var hud = UIGame.Instance;
        if (hud != null)
        {
            if (hud.animator != null) hud.animator.Enabled = true;
            hud.skipButton?.SetActive(false);
        }
        if (Prefs.GetInt(CutSceneKey, 0) == 1)
        {
            showTutorial = false;
            spawnIndex = ChooseLaterSpawn();
            snap = spawnIndex % 2 == 1;
        }
        else
        {
            spawnIndex = 0;
            PlayerCamera.instance?.StopTimer();
            showTutorial = true;
            snap = false;
            StartRoutine(LandingCheck());
        }
        PlaceAtSpawn(spawnIndex);
        Prefs.SetInt(CutSceneKey, 1);
        currPlayerInstance?.SetActive(true);
        Invoke(nameof(ShowFreeCointButton), 5f);
        hud?.repeatingAd?.SetActive(true);
    }

    static void SendIntroEvent(string name)
    {
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Start, name);
        MonetizationServices.Analytics.SendEvent(name);
        MonetizationServices.Analytics.SendEvent(GameDataEvent, name);
    }

    static void ShowCutScenePlayer(GameObject[] shot, int hero)
    {
        for (int i = 0; i < shot.Length; i++) shot[i]?.SetActive(false);
        if (hero >= 0 && hero < shot.Length) shot[hero]?.SetActive(true);
    }

    int ChooseLaterSpawn()
    {
        if (Prefs.GetInt("fight1Done", 0) >= Prefs.GetInt("onBoardingMax", 5) && CheckArenaDate()) return 1;
        // With fewer than three points there is no point from index 2 on: the last point serves.
        if (spawnPoints.Length < 3) return System.Math.Max(0, spawnPoints.Length - 1);
        return Random.Next(2, spawnPoints.Length);
    }

    void PlaceAtSpawn(int index)
    {
        if (index < 0 || index >= spawnPoints.Length || !currPlayerInstance.IsAlive()) return;
        currPlayerInstance!.Transform.Position = spawnPoints[index].Position;
        currPlayerInstance.Transform.Rotation = spawnPoints[index].Rotation;
    }

    /// <summary>
    /// The intro's end or its skip button. The intro's pending steps are dropped, or a skip within the first second
    /// would see the hero switched off again right after it was placed.
    /// </summary>
    public void CutSceneEnd()
    {
        CancelInvoke(nameof(PlayerOff));
        CancelInvoke(nameof(ShowSkipButton));
        if (Prefs.GetInt(CutSceneKey, 0) == 0) SendIntroEvent(IntroEndEvent);
        SetupCutScene(false);
    }

    public void ShowSkipButton() => UIGame.Instance?.skipButton?.SetActive(true);

    public void PlayerOff() => currPlayerInstance?.SetActive(false);

    public void StartSnap()
    {
        if (snap) AnimationController?.InstantMoveNow(true);
    }

    /// <summary>True at most once per day of the month, to whichever caller asks first.</summary>
    public bool CheckArenaDate()
    {
        var today = GameplayUtils.LocalClock().Day.ToString(CultureInfo.InvariantCulture);
        if (Prefs.HasKey(DateKey) && Prefs.GetString(DateKey) == today) return false;
        Prefs.SetString(DateKey, today);
        return true;
    }

    public void ShowFreeCointButton()
    {
        if (UIGame.Instance is { } hud)
            foreach (var button in hud.freeRewardButtons) button?.SetActive(true);
        SetCollectables(true);
    }

    public void SetCollectables(bool state)
    {
        foreach (var go in collectables) go?.SetActive(state);
    }

    /// <summary>The onboarding slow motion of the first landing, with its hold and release hints.</summary>
    public void Tutorial(bool status)
    {
        MonetizationServices.Analytics.SendEvent(status ? TutorialStartEvent : TutorialEndEvent);
        bool slow = status && showTutorial;
        holdBtn?.SetActive(slow);
        releasedBtn?.SetActive(false);
        foreach (var go in tutorialDeActiveItems) go?.SetActive(!status || !showTutorial);
        if (slow)
        {
            SetTimeScale(0.1f);
            return;
        }
        if (tutorialDeActiveItems.Length > 0 && tutorialDeActiveItems[^1] is { } last)
        {
            int selected = Prefs.GetInt(SelectedHeroKey, 0);
            int temp = Prefs.GetInt(TempHeroKey, 0);
            int hero = temp == currentScrollItem ? temp : selected;
            last.SetActive(hero >= 0 && hero < playerProperties.Length && Array.IndexOf(playerProperties[hero].ButtonToOn, last) >= 0);
        }
        SetTimeScale(1f);
    }

    public void SetTime(float time)
    {
        if (!showTutorial) return;
        SetTimeScale(time);
        releasedBtn?.SetActive(false);
        holdBtn?.SetActive(time != 1f);
    }

    public void SwingEnd() => SetTime(isReachMaxHeight ? 1f : 0.1f);

    void SetTimeScale(float scale)
    {
        if (storedFixedDeltaTime <= 0f) storedFixedDeltaTime = Time.FixedDeltaTime;
        Time.TimeScale = scale;
        Time.FixedDeltaTime = storedFixedDeltaTime * scale;
    }

    System.Collections.IEnumerator LandingCheck()
    {
        while (showTutorial)
        {
            yield return new WaitForSeconds(0.1f);
            var animator = AnimationController?.MainAnimator;
            if (animator != null && animator.GetBool("OnGround"))
            {
                showTutorial = false;
                Tutorial(false);
                yield break;
            }
        }
    }

    /// <summary>The arena's attack button.</summary>
    public void Attack() => CombatScript?.OnAttack();

    public void OnSkill(int skillIndex)
    {
        var fighter = CombatScript;
        if (fighter == null) return;
        fighter.powers = skillIndex;
        fighter.OnSkill();
    }

    public void MoveTowardsEnemy()
    {
        var fighter = CombatScript;
        fighter?.MoveTorwardsTarget(fighter.lockedTarget, false);
    }

    public void CharactersReset() { }

    public void Weapons() { }

    /// <summary>The current hero's melee fighter.</summary>
    public CombatScript? CombatScript => combatScript.IsAlive() ? combatScript : combatScript = Player?.GetComponent<CombatScript>();

    /// <summary>Height of the eyes above a body's feet, for bodies that name no aim point of their own.</summary>
    public const float SignlineEyeHeight = 1.6f;

    public bool OnPlayerSignline(Transform target)
    {
        if (Player == null) return false;
        return !Physics.Linecast(Player.Transform.Position, target.Position, PlayerSignlineMask, QueryTriggerInteraction.Ignore);
    }

    public bool OnPlayerSignline(HitEntity target) => OnPlayerSignline(target, PlayerSignlineRadius);

    public bool OnPlayerSignline(HitEntity target, float maxDistance)
    {
        if (Player == null) return false;
        var from = AimPoint(Player);
        var d = AimPoint(target) - from;
        float length = MathF.Min(d.Length(), maxDistance);
        if (length <= 0f) return true;
        return !Physics.Raycast(from, Vector3.Normalize(d), length, PlayerSignlineMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// The point a body sees from and is seen at: its position plus its aim offset, already turned into the world by
    /// its own axes. A body without an offset is taken at eye height: its position is its feet, down in the street.
    /// </summary>
    static Vector3 AimPoint(HitEntity entity)
    {
        var offset = entity.NPCShootVectorOffset;
        return entity.Transform.Position + (offset == Vector3.Zero ? entity.Transform.Up * SignlineEyeHeight : offset);
    }
}
