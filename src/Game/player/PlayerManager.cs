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
using Game.GlobalComponent.Qwest;
using Game.Monetization;
using Game.Shop;
using Game.UI;
using Game.Vehicle;
using Game.Weapons;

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
    /// <summary>The flight HUD; it follows the current hero's flight.</summary>
    public FlyingUI? flyingUI;
    /// <summary>Default equipment: a weapon template in its third slot makes every hero switch hand out the shop's eighth weapon.</summary>
    public WeaponSet WeaponSetDummy = new();
    /// <summary>The fight's damage read-outs, hidden on every hero swap.</summary>
    public GameObject? damageObject, damageObject1, damageObject2;
    public Text? damageText, damageText1, damageText2, damageCounterText;
    [NonSerialized] public bool isReachMaxHeight;
    /// <summary>Draws the later spawn points: a stream of the runtime's random source, so a run with its seed replays.</summary>
    [NonSerialized] public Random Random = GameRandom.Create();

    [NonSerialized] public Player? Player;
    [NonSerialized] public AnimationController? AnimationController;
    [NonSerialized] public Player? DefaulPlayer;
    [NonSerialized] public AnimationController? DefaulAnimationController;
    [NonSerialized] public GameObject? defaultPlayerInstance;
    [NonSerialized] public GameObject? currPlayerInstance;
    [NonSerialized] public GameObject? defaultRagdollInstance;
    [NonSerialized] public GameObject? playerRagdollInstance;
    /// <summary>The default hero's set-up references.</summary>
    [NonSerialized] public PlayerSetuperHelper? defaultHelper;
    [NonSerialized] public FlyingControl? flyingControl;
    /// <summary>The current hero's melee fighter.</summary>
    [NonSerialized] public CombatScript? combatScript;
    [NonSerialized] float storedFixedDeltaTime;
    [NonSerialized] Action<bool>? statsHandler;

    public static PlayerManager? Instance => _instance.ValueOrFound();

    /// <summary>
    /// What enemies aim at and hurt: the status of the ragdoll the hero lies as, the hit box at the wheel while the
    /// hero drives, else the hero.
    /// </summary>
    public HitEntity? PlayerAsTarget
    {
        get
        {
            var ragdoll = Player?.CurrentRagdoll;
            if (ragdoll.IsAlive() && ragdoll!.GetComponentInChildren<RagdollStatus>() is { } status) return status;
            if (Player?.InitiatedDriverStatus is { } seat && seat.IsActiveAndEnabled) return seat;
            return Player;
        }
    }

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
            // A scene without hero templates keeps its own hero; a selected hero it has no template for ends the start.
            if (playerProperties.Length > 0)
            {
                if (selected < 0 || selected >= playerProperties.Length || playerProperties[selected].player == null)
                {
                    Log.Warning("Player", $"The selected hero {selected} has no template among the {playerProperties.Length}; the start stops here");
                    return;
                }
                SwitchSpawnedPlayers(selected, null);
            }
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
        TakeFlight(found);
        WearItem();
        defaultPlayerInstance = currPlayerInstance = found.GameObject;
        if (!playerRagdollInstance.IsAlive() && PlayerRagdoll != null) defaultRagdollInstance = playerRagdollInstance;
        playerRagdollInstance?.SetActive(false);
        defaultHelper = HelperOf(found.GameObject);
        defaultHelper.Initializer?.Initialaize();
    }

    /// <summary>The default hero's set-up references.</summary>
    public PlayerSetuperHelper? GetDefaultHelper()
    {
        if (!defaultHelper.IsAlive()) SetDefualtPlayer();
        return defaultHelper;
    }

    static PlayerSetuperHelper HelperOf(GameObject hero)
        => (hero.GetComponent<PlayerSetuperHelper>() ?? hero.AddComponent<PlayerSetuperHelper>()).Resolve();

    /// <summary>The flight HUD follows the hero's flight and shows the ground items.</summary>
    void TakeFlight(Player hero)
    {
        flyingControl = hero.GetComponent<FlyingControl>();
        if (flyingUI == null) return;
        flyingUI.Target = flyingControl;
        flyingUI.SetFlyItems(false);
    }

    void WearItem()
    {
        var items = AnimationController?.Items;
        if (items != null && currentItem >= 0 && currentItem < items.Length) items[currentItem]?.SetActive(true);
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

        ToRobotForm();
        Player?.ResetRagdoll();
        var oldDefault = defaultPlayerInstance;
        var oldHelper = GetDefaultHelper();
        oldDefault?.SetActive(false);

        var props = playerProperties[index];
        var from = currPlayerInstance ?? oldDefault;
        var at = pos ?? from?.Transform.Position ?? Vector3.Zero;
        var rotation = from?.Transform.Rotation ?? Quaternion.Identity;
        var hero = Instantiate(props.player!, at, rotation);
        hero.SetActive(true);
        currPlayerInstance = hero;
        if (playerIcon != null) playerIcon.Sprite = props.playerIcon;
        if (CharacterSwitchParticles != null) Instantiate(CharacterSwitchParticles, at, Quaternion.Identity);

        var helper = TakeHero(hero, props.hitParticle);
        var kick = KickOf(oldDefault);
        if (oldDefault.IsAlive() && oldDefault != hero) Destroy(oldDefault!);
        if (playerRagdollInstance.IsAlive()) Destroy(playerRagdollInstance!);
        playerRagdollInstance = null;
        NewRagdoll();
        SetUp(helper, oldHelper);
        kick?.Reset();
        SetDefualtPlayer();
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
        ToRobotForm();
        Player?.ResetRagdoll();
        var old = currPlayerInstance;
        var oldDefault = defaultPlayerInstance;
        var oldHelper = GetDefaultHelper();
        var at = old?.Transform.Position ?? Vector3.Zero;
        var rotation = old?.Transform.Rotation ?? Quaternion.Identity;
        var kick = KickOf(oldDefault);
        if (old.IsAlive() && old != oldDefault)
        {
            WeaponManager.Instance?.ResetShootSFX();
            Destroy(old!);
        }
        else old?.SetActive(false);

        var hero = Instantiate(newPlayerPrefab, at, rotation);
        hero.SetActive(true);
        currPlayerInstance = hero;
        var helper = TakeHero(hero, null);
        if (playerRagdollInstance.IsAlive() && playerRagdollInstance != defaultRagdollInstance) Destroy(playerRagdollInstance!);
        else playerRagdollInstance?.SetActive(false);
        playerRagdollInstance = null;
        NewRagdoll();
        SetUp(helper, oldHelper);
        GameEventManager.Instance?.RefreshQwestArrow();
        kick?.Reset();
        SetDefualtPlayer();
        WeaponsReset();
        if (UIGame.Instance is { } hud) hud.player = Player;
    }

    /// <summary>Back to the default hero when another one is in play.</summary>
    public void ResetPlayer()
    {
        if (IsOriginalPlayer || !defaultPlayerInstance.IsAlive()) return;
        ToRobotForm();
        Player?.ResetRagdoll();
        var current = currPlayerInstance;
        var home = defaultPlayerInstance!;
        if (current.IsAlive())
        {
            home.Transform.Position = current!.Transform.Position;
            home.Transform.Rotation = Quaternions.LookRotation(current.Transform.Forward, Vectors.Up);
        }
        WeaponManager.Instance?.ResetShootSFX();
        if (current.IsAlive()) Destroy(current!);
        currPlayerInstance = home;
        home.SetActive(true);
        var helper = GetDefaultHelper() ?? HelperOf(home);
        Player = helper.PlayerScript;
        AnimationController = helper.AnimationController;
        if (Player != null) TakeFighter(Player, null);
        if (playerRagdollInstance.IsAlive() && playerRagdollInstance != defaultRagdollInstance) Destroy(playerRagdollInstance!);
        playerRagdollInstance = defaultRagdollInstance;
        playerRagdollInstance?.SetActive(false);
        PlayerSetuper.SetUpManagers(helper);
        PlayerSetuper.SetUpUI(helper, helper);
        helper.Initializer?.Initialaize();
        PlayerCamera.instance?.SwitchState(CameraTransition.Ground);
        FindObjectOfType<CameraCollision>()?.SetCollisionConfig("Default");
        GameEventManager.Instance?.RefreshQwestArrow();
        KickOf(home)?.Reset();
    }

    /// <summary>A shop weapon in the dummy set's third slot: the shop hands out its eighth weapon free and selects the third slot.</summary>
    public void WeaponsReset()
    {
        var slots = WeaponSetDummy.Slots;
        if (slots.Length < 3 || slots[2].WeaponPrefab == null) return;
        var shop = ShopManager.Instance;
        if (shop == null) return;
        if (shop.AllWeapons.Count > 7 && shop.AllWeapons[7]?.GameItem is { } weapon)
        {
            shop.Give(weapon, false);
            shop.Equip(weapon, false);
        }
        if (shop.Slots.Count > 2) shop.Slots[2].OnClick();
    }

    /// <summary>A transforming hero that drives as its car gets out as the robot first.</summary>
    void ToRobotForm()
    {
        var hero = Player;
        if (hero != null && hero.IsTransformer && hero.Transformer.IsAlive() && hero.Transformer!.currentForm == TransformerForm.Car)
            hero.Transformer.ResetToRobotForm();
    }

    /// <summary>The new hero's references become current: body, motor, fighter, flight and worn item.</summary>
    PlayerSetuperHelper TakeHero(GameObject hero, GameObject? punchEffect)
    {
        var helper = HelperOf(hero);
        Player = helper.PlayerScript;
        AnimationController = helper.AnimationController;
        if (Player != null)
        {
            TakeFighter(Player, punchEffect);
            TakeFlight(Player);
        }
        WearItem();
        return helper;
    }

    /// <summary>The new hero is linked to the camera and the HUD of the hero it replaces, and started.</summary>
    void SetUp(PlayerSetuperHelper helper, PlayerSetuperHelper? oldHelper)
    {
        PlayerSetuper.SetUpManagers(helper);
        PlayerSetuper.SetUpUI(helper, oldHelper ?? helper);
        helper.Initializer?.Initialaize();
        PlayerCamera.instance?.SwitchState(CameraTransition.Ground);
    }

    /// <summary>The new hero's ragdoll instance, switched off until a fall.</summary>
    void NewRagdoll()
    {
        if (PlayerRagdoll != null) defaultRagdollInstance = playerRagdollInstance;
        playerRagdollInstance?.SetActive(false);
    }

    static SuperKick? KickOf(GameObject? hero) => hero.IsAlive() ? hero!.GetComponentInChildren<SuperKick>(true) : null;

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
            SendProgressionEvent(IntroStartEvent);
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
        QwestCompletePanel.Instance?.HandleDorazeLevels();
        Invoke(nameof(ShowFreeCointButton), 5f);
        hud?.repeatingAd?.SetActive(true);
    }

    /// <summary>A progression event three ways: the progression service's start, the plain event, and the game-data event naming it.</summary>
    public static void SendProgressionEvent(string name)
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
        if (Prefs.GetInt(CutSceneKey, 0) == 0) SendProgressionEvent(IntroEndEvent);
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

    /// <summary>Slows or restores the game, the physics step with it.</summary>
    public void SetTimeScale(float scale)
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
