using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.UI;

namespace Game.Character;

/// <summary>
/// What the hero's death means. In mission mode it fails the mission and hands over to the results screen;
/// elsewhere the screen goes black, the police forget the hero, the enemies around go back to the pool, and the
/// hero wakes at the hospital, the police station or the nearest port for a fee while the death message is typed
/// and the screen fades back in.
/// </summary>
public class PlayerDieManager : Behaviour
{
    public delegate void PlayerDied(float time);
    public delegate void PlayerResurrect(float time);

    /// <summary>The HUD pieces of the death screen.</summary>
    [Serializable]
    public class UILinks
    {
        /// <summary>The HUD's panel manager: the death panel takes the place of the panel open before it.</summary>
        public MenuPanelManager? MenuManager;
        public Animator? DeadPanel;
        public Image? BlackScreen;
        public Text? DeadMessageText;
    }

    /// <summary>The ragdoll a death by this damage type falls as, in place of the body's own.</summary>
    [Serializable]
    public class RagdolChanger
    {
        public DamageType LastHitDamageType;
        public GameObject? ChangedRagdoll;
    }

    public const float DeadEventDelay = 2f;
    public const float ClearAroundRadius = 160f;
    const string LogTag = "Death";
    const int MissionMode = 2;

    static readonly InstanceSlot<PlayerDieManager> instance = new();

    public UILinks Links = new();
    /// <summary>The opacity the fade to black stops at; above 1 counts as 1.</summary>
    public float BlackScreenLevel = 1f;
    public float FadeSpeed = 0.1f;
    public string DeadMessage = "";
    public float TextTypingDelay = 0.2f;
    public float WaitingTime = 1f;
    public bool LostWeaponAfterDead = true;
    public int HospitalRessurectCost = 500;
    public Transform? HospitalRessurectPoint;
    public int PoliceRessurectCost = 1000;
    public Transform? PoliceRessurectPoint;
    /// <summary>Where a drowned hero wakes: the nearest of them.</summary>
    public Transform[] Ports = [];
    /// <summary>Set by the vehicles when the hero dies in one.</summary>
    [NonSerialized] public bool dieInCar;
    public List<RagdolChanger> RagdolChangers = new();

    /// <summary>Raised with the time of the death; listeners add themselves and leave the others be.</summary>
    [NonSerialized] public PlayerDied? PlayerDiedEvent;
    /// <summary>Raised with the time of the resurrection; listeners add themselves and leave the others be.</summary>
    [NonSerialized] public PlayerResurrect? PlayerResurrectEvent;
    /// <summary>A death is being handled.</summary>
    [NonSerialized] public bool deadEventTriggered;
    /// <summary>The mission a mission-mode death failed.</summary>
    [NonSerialized] public ModesAndLevelsManager? modesAndLevelsManager;

    public static PlayerDieManager? Instance
    {
        get
        {
            if (instance.Value is { } found) return found;
            found = FindObjectOfType<PlayerDieManager>();
            instance.Set(found);
            return found;
        }
    }

    public Player? player => PlayerManager.Instance?.Player;

    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    /// <summary>The death ragdoll of the first entry for the damage type; none when no entry has it.</summary>
    public GameObject? GetSpecificRagdoll(DamageType lastDamageType)
    {
        for (int i = 0; i < RagdolChangers.Count; i++)
            if (RagdolChangers[i].LastHitDamageType == lastDamageType) return RagdolChangers[i].ChangedRagdoll;
        return null;
    }

    /// <summary>The hero has died for good (no roster hero left to take over).</summary>
    public void OnPlayerDie()
    {
        if (deadEventTriggered) return;
        if (Game.Preferences.Instance.gameMode == MissionMode && FailMission()) return;
        deadEventTriggered = true;
        ResetPanel();
        PlayerDiedEvent?.Invoke(Time.Elapsed);
        var factions = FactionsManager.Instance;
        factions.ChangePlayerRelations(Faction.Police, Relations.Neutral);
        factions.ChangeFriendlyFactionsRelation(Faction.Police, Relations.Neutral);
        StartRoutine(DeathRoutine());
    }

    /// <summary>
    /// A death in mission mode fails the running mission; the hero stays down until the results screen restarts the
    /// level. Between missions nothing is failed and the death goes the ordinary way.
    /// </summary>
    bool FailMission()
    {
        var results = QwestCompletePanel.Instance;
        var mission = results?.CurrentActiveMissionModesAndLevelsManager;
        if (results == null || mission == null) return false;
        // One death fails the mission: a second one (a ragdoll's body dying after it) must not fail it again.
        deadEventTriggered = true;
        modesAndLevelsManager = mission;
        mission.gameEnd = true;
        mission.TimeCounterPanel?.SetActive(false);
        if (mission.Type == LevelType.Arena)
        {
            results.arenaWave--;
            results.ShowMissionCompleteArena(mission.waveManager, 0, false, true);
            HideGameplayControls();
            Invoke(nameof(LevelFailArena), DeadEventDelay);
        }
        else
        {
            results.ShowMissionFailDoraze(mission.levelCompleteTasks, mission.missionName, mission.missionId, true);
            HideGameplayControls();
            Invoke(nameof(LevelFail), DeadEventDelay);
        }
        return true;
    }

    static void HideGameplayControls()
    {
        if (UIGame.Instance is not { } hud) return;
        foreach (var go in hud.GameplayComtrols) go?.SetActive(false);
    }

    public void LevelFail() => QwestCompletePanel.Instance?.ShowMissionFailNow();

    public void LevelFailArena() => QwestCompletePanel.Instance?.ShowMissionFailArena();

    /// <summary>The black screen fully clear and the message empty.</summary>
    public void ResetPanel()
    {
        if (Links.BlackScreen != null) Links.BlackScreen.Color = new Color(0f, 0f, 0f, 0f);
        if (Links.DeadMessageText != null) Links.DeadMessageText.Content = "";
    }

    float Opacity
    {
        get => Links.BlackScreen != null ? Links.BlackScreen.Color.A : 0f;
        set
        {
            if (Links.BlackScreen == null) return;
            var c = Links.BlackScreen.Color;
            Links.BlackScreen.Color = new Color(c.R, c.G, c.B, Mathf.Clamp01(value));
        }
    }

    IEnumerator DeathRoutine()
    {
        var menu = Links.MenuManager;
        var previous = menu?.Current;
        if (menu != null && Links.DeadPanel != null) menu.OpenPanel(Links.DeadPanel);
        // The body falls first: nothing of the resurrection happens inside the killing hit.
        yield return null;

        // An opacity never goes above 1, so a level above it would keep the fade waiting for good.
        float level = MathF.Min(BlackScreenLevel, 1f);
        while (Links.BlackScreen != null && Opacity < level)
        {
            Opacity += FadeSpeed;
            yield return null;
        }

        if (player is { } hero) EntityManager.Instance.ReturnToPoolAllEnemiesAroundPoint(hero.Transform.Position, ClearAroundRadius);
        RessurectPlayer();

        var text = Links.DeadMessageText;
        for (int i = 1; i <= DeadMessage.Length; i++)
        {
            if (text != null) text.Content = DeadMessage[..i];
            yield return new WaitForSecondsRealtime(TextTypingDelay);
        }
        yield return new WaitForSecondsRealtime(WaitingTime);
        for (int i = DeadMessage.Length - 1; i >= 0; i--)
        {
            if (text != null) text.Content = DeadMessage[..i];
            yield return new WaitForSecondsRealtime(TextTypingDelay * 0.5f);
        }
        deadEventTriggered = false;

        while (Links.BlackScreen != null && Opacity > 0f)
        {
            Opacity -= FadeSpeed * 2f;
            yield return null;
        }

        if (menu != null && previous != null) menu.OpenPanel(previous);
        Player.SetSubPanel(0);
        yield return new WaitForSeconds(DeadEventDelay);
    }

    /// <summary>
    /// The hero wakes: after drowning at the nearest port, after a police kill at the police point, else at the
    /// hospital, and pays the fee when it can.
    /// </summary>
    public void RessurectPlayer()
    {
        var hero = player;
        if (hero == null) return;
        hero.Resurrect();

        bool drowned = hero.LastDamageType == DamageType.Water;
        bool byPolice = !drowned && hero.LastHitOwner.IsAlive() && hero.LastHitOwner!.Faction == Faction.Police;
        var place = drowned ? NearestPort(hero.Transform.Position) : byPolice ? PoliceRessurectPoint : HospitalRessurectPoint;
        int fee = byPolice ? PoliceRessurectCost : HospitalRessurectCost;
        if (LostWeaponAfterDead && (drowned || byPolice)) hero.LostCurrentWeapon();

        place ??= FallbackPlace(drowned ? "no port" : byPolice ? "no police point" : NoHospital);
        if (place != null)
        {
            if (hero.dontGoThroughThings != null) hero.dontGoThroughThings.previousPosition = place.Position;
            hero.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        }

        int money = PlayerInfoManager.Money;
        bool pays = !hero.IsTransformer && money > 0 && money >= fee;
        if (pays)
        {
            InGameLogManager.Instance.RegisterNewMessage(MessageType.NegativeMoney, "-" + fee.ToString(CultureInfo.InvariantCulture));
            PlayerInfoManager.Money = money - fee;
            Prefs.SetInt(PlayerInfoManager.MoneyPrefsKey, PlayerInfoManager.Money);
        }
        Log.Info(LogTag, $"The hero wakes at {place?.Name ?? "the place it died"}, {(pays ? $"paying {fee} of {money}" : $"free ({money} to pay {fee})")}");
        PlayerResurrectEvent?.Invoke(Time.Elapsed);
    }

    /// <summary>The nearest live port; the first wins a tie.</summary>
    Transform? NearestPort(Vector3 from)
    {
        Transform? best = null;
        float bestSqr = float.PositiveInfinity;
        foreach (var port in Ports)
        {
            if (!port.IsAlive()) continue;
            float d = Vector3.DistanceSquared(port.Position, from);
            if (d < bestSqr)
            {
                bestSqr = d;
                best = port;
            }
        }
        return best;
    }

    const string NoHospital = "no hospital point";

    /// <summary>A place missing from the scene: the hospital, else the hero's spawn point, else where the hero lies.</summary>
    Transform? FallbackPlace(string missing)
    {
        if (HospitalRessurectPoint.IsAlive())
        {
            Log.Warning(LogTag, $"The hero wakes at the hospital: the scene has {missing}");
            return HospitalRessurectPoint;
        }
        if (missing != NoHospital) missing += " and " + NoHospital;
        var players = PlayerManager.Instance;
        var spawns = players?.spawnPoints ?? [];
        int index = players != null && players.spawnIndex >= 0 && players.spawnIndex < spawns.Length ? players.spawnIndex : 0;
        if (index < spawns.Length && spawns[index].IsAlive())
        {
            Log.Warning(LogTag, $"The hero wakes at its spawn point: the scene has {missing}");
            return spawns[index];
        }
        Log.Warning(LogTag, $"The hero wakes where it lies: the scene has {missing} and no spawn point");
        return null;
    }
}
