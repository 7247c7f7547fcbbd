using Engine;
using Game.GlobalComponent;

namespace Game.Character.Stats;

public enum PanelsList
{
    none = -1,
    MeleeWeapon = 0,
    RangeWeapon = 1,
    Fly = 2,
    Personage = 3,
    Car = 4,
    Defence = 5,
    Special = 6,
}

[Serializable]
public class UpgradePanel
{
    public string name = "";
    public PanelsList type = PanelsList.none;
    public GameObject? OnState;
    public GameObject? OffState;
}

/// <summary>The upgrade screen: one upgrade point raises a stat by one level, up to 5, when the player's level allows.</summary>
public sealed class UpgradeManager : Behaviour
{
    public const int MaxStatLevel = 5;

    public UpgradePanel[] Panels = [];

    /// <summary>Entry k is the player level needed to raise a stat from level k to k + 1.</summary>
    public int[] LevelPerStatLevel = [];

    static readonly InstanceSlot<UpgradeManager> _instance = new();

    public static UpgradeManager? Instance
    {
        get
        {
            if (_instance.Value is { } found) return found;
            found = FindObjectOfType<UpgradeManager>();
            _instance.Set(found);
            return found;
        }
    }

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy()
    {
        _instance.Clear(this);
    }

    public void Upgrade(UpgradeElement element) => UpgradeStat(element);

    public void UpgradeStat(UpgradeElement element)
    {
        if (PlayerInfoManager.UpgradePoints <= 0 || !EnoughLevelForStatUping(element)) return;
        int level = StatsManager.GetStat(element.stat);
        if (level >= MaxStatLevel) return;
        PlayerInfoManager.UpgradePoints -= 1;
        StatsManager.SaveStat(element.stat, level + 1);
        element.ShowLevel(level + 1);
        StatsManager.RaiseHeroStatsChanged(true);
    }

    public bool EnoughLevelForStatUping(UpgradeElement element)
    {
        int playerLevel = PlayerInfoManager.Level;
        if (LevelPerStatLevel.Length == 0 || playerLevel >= LevelPerStatLevel[^1]) return true;
        int k = StatsManager.GetStat(element.stat);
        // A short table cannot hold back a stat past its end.
        if (k >= LevelPerStatLevel.Length) return true;
        return playerLevel >= LevelPerStatLevel[Math.Max(0, k)];
    }

    public void SwitchBackground(PanelsList panel)
    {
        foreach (var p in Panels)
        {
            bool selected = p.type == panel;
            p.OnState?.SetActive(selected);
            p.OffState?.SetActive(!selected);
        }
    }
}
