/*
 * Tests how experience turns into levels and upgrade points, and how stored stat levels turn into
 * the hero's stat values and upgrade buttons. The constructor puts both player managers on one
 * GameObject and installs a recording event bus, so the level tests can read the static
 * PlayerInfoManager values next to the events raised. The stat tests write a level into
 * BaseProfile under the stat's name and then let StatsManager or an upgrade row read it. That
 * order matters: a level has to be stored before Init or the first frame of the row.
 */
using Engine;
using Game.Character;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;

namespace Game.Tests.Player;

public class LevelAndUpgradeTests : ProfileFixture
{
    /// <summary>
    /// Records the levels announced, in order, so a gain that crosses several thresholds can be
    /// checked level by level. Kills are ignored because no test here needs them.
    /// </summary>
    sealed class Bus : IEvent
    {
        public readonly List<int> Levels = new();
        public void GetLevelEvent(int level) => Levels.Add(level);
        public void NpcKilledEvent(System.Numerics.Vector3 position, Faction faction, Game.Combat.HitEntity victim, Game.Combat.HitEntity? killer) { }
    }

    readonly PlayerInfoManager _info;
    readonly LevelManager _levels;
    readonly Bus _bus = new();

    public LevelAndUpgradeTests()
    {
        // The bus is installed before the managers exist, and the frame after their creation lets
        // them start up before a test body runs.
        GameEventManager.Event = _bus;
        var go = new GameObject("Managers");
        _info = go.AddComponent<PlayerInfoManager>();
        _levels = go.AddComponent<LevelManager>();
        Host.Frame();
    }

    /// <summary>
    /// The fraction is dropped at each step, not once at the end. From level 5 the steps run 1610,
    /// 1771, 1948, 2142, 2356, 2591, whereas 1000 × 1.1^10 cut once would give 2593.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 1100)]
    [InlineData(2, 1210)]
    [InlineData(3, 1331)]
    [InlineData(4, 1464)]
    [InlineData(5, 1610)]
    [InlineData(10, 2591)]
    [InlineData(20, 6715)]
    public void Thresholds_Grow10PercentPerLevel_TruncatedEachStep(int level, int expected)
        => Assert.Equal(expected, _levels.CalculateExpForLvl(level, 1000));

    /// <summary>
    /// Level 1 needs 1100 and level 2 needs 1210, so 2500 − 1100 − 1210 leaves 190 at level 3. Both
    /// levels passed must give a point, an event on the bus and a call of OnLevelUpAction.
    /// </summary>
    [Fact]
    public void BigGain_RaisesSeveralLevels_OnePointEach()
    {
        int ups = 0;
        _levels.OnLevelUpAction += () => ups++;
        Assert.Equal(1100, _levels.ExpForNextLevel);
        _levels.AddExperience(2500, false);
        Assert.Equal(3, PlayerInfoManager.Level);
        Assert.Equal(190, PlayerInfoManager.Experience);
        Assert.Equal(1331, _levels.ExpForNextLevel);
        Assert.Equal(2, PlayerInfoManager.UpgradePoints);
        Assert.Equal([2, 3], _bus.Levels);
        Assert.Equal(2, ups);
    }

    /// <summary>
    /// The gain of 1000 doubles to 2000, and 1100 of it buys level 2, leaving 900. Doubling the
    /// excess again would make 1800, enough for the 1210 of level 2, and end at level 3.
    /// </summary>
    [Fact]
    public void VipBonus_AppliesToTheGainOnly_NotTheCarriedExcess()
    {
        _info.SetInfoValue(PlayerInfoType.VipLvL, 5); // +100 % experience
        _levels.AddExperience(1000, true);
        Assert.Equal((2, 900), (PlayerInfoManager.Level, PlayerInfoManager.Experience));
    }

    /// <summary>
    /// Six values per stat, indexed by stat level 0 to 5; a stored Stamina level of 2 therefore
    /// reads 140.
    /// </summary>
    static UpgradeList Table() => new()
    {
        m_Details =
        [
            new StatsMas(StatsList.Stamina, 100, 120, 140, 160, 180, 200),
            new StatsMas(StatsList.MeleeWeaponDamage, 1, 1.2f, 1.4f, 1.6f, 1.8f, 2),
        ],
    };

    [Fact]
    public void StatsManager_ReadsStoredLevels_AndAppliesStamina()
    {
        BaseProfile.StoreValue(2, "Stamina");
        var stats = new StatsManager { upgradeValues = Table() };
        stats.Init();
        Assert.Same(stats, StatsManager.Instance);
        Assert.Equal(140, stats.GetPlayerStat(StatsList.Stamina));
        Assert.Equal((140f, 140f), (stats.stamina.Current, stats.stamina.Max));
        // Regeneration scales with the maximum, so an empty bar refills in 60 seconds at any
        // stamina level.
        Assert.Equal(140f / 60f, stats.stamina.RegenPerSecond);

        // The bonus is added on top of the table value and leaves the stored level alone, so
        // resetting it brings back 140.
        stats.upgradeValues!.GetStatMas(StatsList.Stamina)!.bonusvalue = 10;
        Assert.Equal(150, stats.GetPlayerStat(StatsList.Stamina));
        stats.upgradeValues.ResetBonusValues();
        Assert.Equal(140, stats.GetPlayerStat(StatsList.Stamina));
    }

    /// <summary>
    /// With an empty table a multiplier must read 1 and an additive stat 0, so that neither changes
    /// what it is applied to. Stamina has its own fallback of 100.
    /// </summary>
    [Theory]
    [InlineData(StatsList.MeleeWeaponAttackSpeed, 1f)]
    [InlineData(StatsList.SuperFlySpeedMult, 1f)]
    [InlineData(StatsList.DrivingMaxSpeed, 1f)]
    [InlineData(StatsList.ScatterBullets, 1f)]
    [InlineData(StatsList.ExplosionDamageMult, 1f)]
    [InlineData(StatsList.BulletsDefence, 0f)]
    [InlineData(StatsList.HealthRegeneration, 0f)]
    [InlineData(StatsList.Stamina, 100f)]
    public void MissingStats_ReadAsTheirNeutralValue(StatsList stat, float expected)
    {
        var stats = new StatsManager { upgradeValues = new UpgradeList() };
        stats.Init();
        Assert.Equal(expected, stats.GetPlayerStat(stat));
        Assert.True(stats.stamina.RegenPerSecond > 0); // a missing table never freezes the stamina
    }

    /// <summary>
    /// Builds one upgrade row while its object is inactive and activates it last, so the stat,
    /// image and slider are in place when the component wakes.
    /// </summary>
    UpgradeElement Row(StatsList stat)
    {
        var e = new GameObject("row", active: false).AddComponent<UpgradeElement>();
        e.stat = stat;
        e.ButtonImage = e.GameObject.AddComponent<Engine.UI.Image>();
        e.progressBar = new GameObject("bar").AddComponent<Engine.UI.Slider>();
        e.progressBar.MaxValue = 5;
        e.GameObject.SetActive(true);
        return e;
    }

    /// <summary>
    /// An upgrade needs both a free point and a level below 5. HeroStatsChanged must fire when a
    /// level is bought and stay silent when nothing changes, and the row and its slider must show
    /// the stored level in either case.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 5, 0)]   // the last level
    [InlineData(5, 1, 5, 1)]   // already at the top: nothing
    [InlineData(2, 0, 2, 0)]   // no points: nothing
    public void Upgrade_SpendsOnePointPerLevel_UpToFive(int level, int points, int expectedLevel, int expectedPoints)
    {
        var manager = new GameObject("Upgrades").AddComponent<UpgradeManager>();
        BaseProfile.StoreValue(level, "ScatterBullets");
        PlayerInfoManager.UpgradePoints = points;
        var row = Row(StatsList.ScatterBullets);
        Host.Frame();
        bool reapplied = false;
        StatsManager.HeroStatsChanged += _ => reapplied = true;
        row.Upgrade();
        Assert.Equal(expectedLevel, StatsManager.GetStat(StatsList.ScatterBullets));
        Assert.Equal(expectedPoints, PlayerInfoManager.UpgradePoints);
        Assert.Equal(expectedLevel != level, reapplied);
        Assert.Equal(expectedLevel, row.ProgressValue);
        Assert.Equal(expectedLevel, row.progressBar!.Value);
        Assert.NotNull(manager);
    }

    /// <summary>
    /// The table is indexed by the stat's current level: going up from stat level 1 needs player
    /// level 3, which 4 meets, while going up from 2 needs 5, which it does not. One point is
    /// granted in each case, so the level gate alone decides, and a locked button fades to alpha
    /// 0.3.
    /// </summary>
    [Theory]
    [InlineData(4, 1, true)]
    [InlineData(4, 2, false)]
    [InlineData(15, 4, true)]
    [InlineData(20, 2, true)]
    public void LevelTable_GatesEachStatLevel(int playerLevel, int statLevel, bool allowed)
    {
        var manager = new GameObject("Upgrades").AddComponent<UpgradeManager>();
        manager.LevelPerStatLevel = [1, 3, 5, 8, 12, 15];
        PlayerInfoManager.Level = playerLevel;
        BaseProfile.StoreValue(statLevel, "Stamina");
        PlayerInfoManager.UpgradePoints = 1;
        var row = Row(StatsList.Stamina);
        Host.Frame();
        Assert.Equal(allowed, manager.EnoughLevelForStatUping(row));
        Assert.Equal(allowed ? 1f : 0.3f, row.ButtonImage!.Color.A);
    }

    /// <summary>
    /// A stat with no icon still yields a definition, with an empty name and a null icon, so a
    /// caller can read its members without a null check.
    /// </summary>
    [Fact]
    public void IconList_WithoutTheStat_GivesAnEmptyEntry()
    {
        var icons = new StatIconList { m_Details = [new StatIcon { statType = StatsList.Health, statShowName = "Health" }] };
        Assert.Equal("Health", icons.GetDefinition(StatsList.Health).ShowedName);
        var none = icons.GetDefinition(StatsList.Stamina);
        Assert.Equal(("", null), (none.ShowedName, none.Icon));
    }
}
