using Engine;
using Engine.UI;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Weapons;

public delegate void ComboDelegate(ComboInfo info);

/// <summary>
/// Counts the player's kills into an overall combo of quick kills and a combo of kills with one weapon or power,
/// raises an event for each and drives the combo meter on the HUD. The combos run out when no kill follows within
/// the window.
/// </summary>
public partial class ComboManager : Behaviour
{
    public const float DefaultMaxTimeBetweenKills = 3f;
    const float MeterOffTime = 0.001f;

    static readonly InstanceSlot<ComboManager> _instance = new();

    public float MaxTimeBetweenKills = DefaultMaxTimeBetweenKills;
    /// <summary>Nothing computes an automatic window yet; while none is computed, the set window is used.</summary>
    public bool AutoСalculateMaxTime = true;
    public float AutoCalculateMult = 1f;
    public GameObject? ComboPanel;
    public Text? ComboMeterText;
    public Slider? ComboMeterSlider;
    public float ComboMeterUpdateCooldown = 0.01f;

    [NonSerialized] public float maxTimeBetweenKills;
    [NonSerialized] public Player? player;
    [NonSerialized] public WeaponController? weaponController;
    [NonSerialized] public WeaponNameList previousWeapon = WeaponNameList.None;
    [NonSerialized] public WeaponNameList neededWeapon = WeaponNameList.None;
    [NonSerialized] public float previousKillTime;
    [NonSerialized] public float previousComboMeterUpdateTime = float.NegativeInfinity;
    [NonSerialized] public int overallComboMultiplier;
    [NonSerialized] public ComboInfo weaponComboInfo = new();
    [NonSerialized] public ComboInfo overallComboInfo = new();

    [field: NonSerialized] public event ComboDelegate? OverallComboEvent;
    [field: NonSerialized] public event ComboDelegate? WeaponComboEvent;

    [NonSerialized] EntityManager.PlayerKill? killHandler;
    [NonSerialized] PlayerDieManager.PlayerDied? diedHandler;
    [NonSerialized] EntityManager? registry;
    [NonSerialized] PlayerDieManager? dieManager;
    // A meter update the cooldown held back: several kills in one blast must not leave the meter at the first.
    [NonSerialized] bool meterPending;
    [NonSerialized] int pendingMult;
    [NonSerialized] string pendingName = "";
    [NonSerialized] float lastShowTime = float.NegativeInfinity;
    [NonSerialized] bool raisingCombo, shownForCombo;

    public static ComboManager? Instance => _instance.ValueOrFound();

    public ComboInfo WeaponComboInfo => weaponComboInfo;

    public ComboInfo OverallComboInfo => overallComboInfo;

    protected override void Awake() => _instance.Set(this);

    protected override void Start()
    {
        registry = EntityManager.Instance;
        killHandler = OnPlayerKill;
        registry.PlayerKillEvent += killHandler;
        dieManager = PlayerDieManager.Instance;
        if (dieManager != null)
        {
            diedHandler = OnPlayerDied;
            dieManager.PlayerDiedEvent += diedHandler;
        }
        TakeHero();
        if (AutoСalculateMaxTime && maxTimeBetweenKills > 0f) MaxTimeBetweenKills = maxTimeBetweenKills;
        else maxTimeBetweenKills = MaxTimeBetweenKills;
        if (MeterExists) SetMeterShown(false);
    }

    // The registry outlives the scene's objects: a destroyed manager must not go on counting kills.
    protected override void OnDestroy()
    {
        if (registry != null && killHandler != null) registry.PlayerKillEvent -= killHandler;
        if (dieManager.IsAlive() && diedHandler != null) dieManager!.PlayerDiedEvent -= diedHandler;
        registry = null;
        dieManager = null;
        _instance.Clear(this);
    }

    /// <summary>The hero is taken at start, and again once the one taken is gone (the intro spawns it later, a switch replaces it).</summary>
    void TakeHero()
    {
        var current = PlayerManager.Instance?.Player;
        if (current == null || (player.IsAlive() && player == current)) return;
        player = current;
        weaponController = current.weaponController ?? current.GetComponent<WeaponController>();
    }

    void OnPlayerDied(float time) => ResetAllCombos();

    void OnPlayerKill(HitEntity victim)
    {
        if (victim is VehicleStatus) return;
        float now = Time.Elapsed;
        var w = WeaponNameList.None;
        if (now - previousKillTime <= maxTimeBetweenKills || previousWeapon == WeaponNameList.None)
        {
            TakeHero();
            w = victim.KilledByAbillity != WeaponNameList.None ? victim.KilledByAbillity : CurrentWeaponName();
            overallComboInfo.LastVictim = victim;
            overallComboInfo.WeaponNameInList = w;
            overallComboInfo.ComboMultiplier += 1;
            overallComboMultiplier = overallComboInfo.ComboMultiplier;
            weaponComboInfo.ComboMultiplier = w == previousWeapon ? weaponComboInfo.ComboMultiplier + 1 : 1;
            weaponComboInfo.WeaponNameInList = w;
            weaponComboInfo.LastVictim = victim;
        }
        previousKillTime = now;
        previousWeapon = w;
        raisingCombo = true;
        shownForCombo = false;
        try
        {
            OverallComboEvent?.Invoke(overallComboInfo);
            if (PlayerInteractionsManager.Instance is not { inVehicle: true }) WeaponComboEvent?.Invoke(weaponComboInfo);
        }
        finally { raisingCombo = false; }
    }

    WeaponNameList CurrentWeaponName()
    {
        var weapon = weaponController.IsAlive() ? weaponController!.CurrentWeapon : null;
        return weapon != null ? weapon.WeaponNameInList : WeaponNameList.None;
    }

    protected override void Update()
    {
        float now = Time.Elapsed;
        if (now - previousKillTime > maxTimeBetweenKills) ResetAllCombos();
        float left = MathF.Max(previousKillTime + maxTimeBetweenKills - now, 0f);
        if (left <= MeterOffTime && previousKillTime != 0f)
        {
            UpdateComboMeter(0, "", true);
            previousKillTime = 0f;
        }
        if (meterPending && now - previousComboMeterUpdateTime >= ComboMeterUpdateCooldown) UpdateComboMeter(pendingMult, pendingName, false);
        if (ComboMeterSlider != null && ComboMeterSlider.GameObject.ActiveInHierarchy && maxTimeBetweenKills > 0f)
            ComboMeterSlider.Value = left / maxTimeBetweenKills;
    }

    /// <summary>Seconds left before the combos run out.</summary>
    public float TimeLeft() => MathF.Max(previousKillTime + maxTimeBetweenKills - Time.Elapsed, 0f);

    /// <summary>Seconds since the last kill.</summary>
    public float KillingDellay() => Time.Elapsed - previousKillTime;

    public void ResetAllCombos()
    {
        UpdateComboMeter(0, "", true);
        Clear(weaponComboInfo);
        Clear(overallComboInfo);
        previousWeapon = WeaponNameList.None;
        overallComboMultiplier = 0;
    }

    public void ResetWeaponCombo()
    {
        UpdateComboMeter(0, "", true);
        Clear(weaponComboInfo);
        previousWeapon = WeaponNameList.None;
    }

    public void ResetOverallCombo()
    {
        UpdateComboMeter(0, "", true);
        Clear(overallComboInfo);
        previousWeapon = WeaponNameList.None;
        overallComboMultiplier = 0;
    }

    static void Clear(ComboInfo info)
    {
        info.WeaponNameInList = WeaponNameList.None;
        info.ComboMultiplier = 0;
    }

    bool MeterExists => ComboPanel != null && ComboMeterText != null && ComboMeterSlider != null;

    /// <summary>Shows "X{mult} COMBO with {name}", at most once per cooldown; turning off hides the meter and empties it.</summary>
    public void UpdateComboMeter(int comboMult, string weaponName, bool turnOff)
    {
        if (!MeterExists) return;
        float now = Time.Elapsed;
        if (turnOff)
        {
            // Every weapon's controller hears a kill; one that does not own it must not hide what the owner showed.
            if (raisingCombo && shownForCombo) return;
            meterPending = false;
            // Only a change counts as an update: the idle meter is turned off every frame.
            if (!ComboPanel!.ActiveSelf && ComboMeterText!.Content.Length == 0) return;
            SetMeterShown(false);
            ComboMeterText!.Content = "";
            previousComboMeterUpdateTime = now;
            return;
        }
        if (raisingCombo) shownForCombo = true;
        if (lastShowTime == previousComboMeterUpdateTime && now - previousComboMeterUpdateTime < ComboMeterUpdateCooldown)
        {
            meterPending = true;
            pendingMult = comboMult;
            pendingName = weaponName;
            return;
        }
        meterPending = false;
        SetMeterShown(true);
        ComboMeterText!.Content = "X" + comboMult + " COMBO with " + weaponName;
        previousComboMeterUpdateTime = lastShowTime = now;
    }

    void SetMeterShown(bool shown)
    {
        ComboPanel!.SetActive(shown);
        ComboMeterText!.GameObject.SetActive(shown);
        ComboMeterSlider!.GameObject.SetActive(shown);
    }
}
