/*
 * Follows a hit through HitEntity: defence and piercing settle the damage, health drops, listeners
 * hear of it, and at zero the entity dies, leaves the EntityManager's register and is reported to
 * the quest bus. One journal collects entries from the bus and from the handlers that Listen
 * attaches, so that tests can compare the order across both. Each test starts with a living victim
 * at (3, 0, 4), after one frame has run. Further tests cover resurrection, copies, pick-ups and
 * the damage meter.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Character;
using Game.Character.Stats;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;

namespace Game.Tests.Combat;

/// <summary>Writes every quest-bus call into a shared journal.</summary>
sealed class JournalBus(List<string> journal) : IEvent
{
    /// <summary>
    /// Level-ups land in the same journal, so a test that compares the whole list also shows that
    /// none happened.
    /// </summary>
    public void GetLevelEvent(int level) => journal.Add($"level {level}");
    public void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer)
        => journal.Add($"quest {victim.Name} {faction} by {killer?.Name ?? "none"}");
}

public class HitEntityTests : ProfileFixture
{
    readonly List<string> _journal = new();
    readonly HitEntity _victim;

    public HitEntityTests()
    {
        GameEventManager.Event = new JournalBus(_journal);
        _victim = Entity("Victim", Faction.Civilian, new Vector3(3, 0, 4));
        Host.Frame();
    }

    static HitEntity Entity(string name, Faction faction, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var e = go.AddComponent<HitEntity>();
        e.Faction = faction;
        return e;
    }

    /// <summary>
    /// The loss is damage × (1 − (defence − piercing)), where neither the defence left nor the loss
    /// goes below 0: 0.6 against 0.2 leaves 0.4 and costs 60 of 100.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.2f, 100f, 60f)]  // defence left after piercing: 0.4
    [InlineData(0.6f, 0.7f, 100f, 100f)] // piercing above the defence: full damage
    [InlineData(0.6f, 0.6f, 100f, 100f)]
    [InlineData(0f, 0f, 30f, 30f)]
    [InlineData(1f, 0f, 80f, 0f)]
    [InlineData(0.5f, 0f, -40f, 0f)]     // negative damage heals nothing
    public void Defence_ReducesTheHit_ByWhatThePiercingLeaves(float defence, float reduction, float damage, float lost)
    {
        _victim.Defence.SetValue(DamageType.Bullet, defence);
        // The second figure leaves room above 100, so a heal from negative damage would show
        // instead of being cut off at full health.
        _victim.Health.Setup(100f, 200f);

        _victim.OnHit(DamageType.Bullet, null, damage, Vector3.One, Vector3.UnitZ, reduction);

        Assert.Equal(100f - lost, _victim.Health.Current, 3);
        Assert.Equal(lost, _victim.LastDamage, 3);
        Assert.Equal(DamageType.Bullet, _victim.LastDamageType);
    }

    [Fact]
    public void DefenceList_ReadsTheLastEntry_WritesTheFirst_AndClampsToTheLimits()
    {
        var d = new Defence();
        d.defencePrimitives.Add(new Defence.DefencePrimitive { DamageType = DamageType.Bullet, DefenceMultiplier = 0.2f });
        d.defencePrimitives.Add(new Defence.DefencePrimitive { DamageType = DamageType.Bullet, DefenceMultiplier = 0.5f });
        Assert.Equal(0.5f, d.GetValue(DamageType.Bullet));
        // With two entries of one type a write can go unseen: 0.9 goes into the first, yet
        // GetValue still returns 0.5 from the last.
        d.SetValue(DamageType.Bullet, 0.9f);
        Assert.Equal(0.9f, d.defencePrimitives[0].DefenceMultiplier);
        Assert.Equal(0.5f, d.GetValue(DamageType.Bullet));
        Assert.Equal(0f, d.GetValue(DamageType.Water));

        d.SetValue(DamageType.Explosion, 1.7f);
        Assert.Equal(1f, d.GetValue(DamageType.Explosion));
        d.SetValue(DamageType.Explosion, -0.3f);
        Assert.Equal(0f, d.GetValue(DamageType.Explosion));

        var copy = new Defence();
        // The limits are copied along with the entries, so 0.9 comes out as 0.4 under the copied
        // maximum rather than under the default of 1.
        copy.Set(new Defence { MinLimit = 0.1f, MaxLimit = 0.4f, defencePrimitives = { new() { DamageType = DamageType.Energy, DefenceMultiplier = 0.9f } } });
        Assert.Equal(0.4f, copy.GetValue(DamageType.Energy));
        Assert.Equal((0.1f, 0.4f), (copy.MinLimit, copy.MaxLimit));
    }

    /// <summary>
    /// Handlers note the entity's state at the moment they are called, which shows whether a
    /// notification comes before or after the death is booked.
    /// </summary>
    void Listen(HitEntity e)
    {
        e.OnHitEvent += who => _journal.Add($"hit by {who?.Name ?? "none"} dead={e.Dead}");
        e.DiedEvent += () => _journal.Add($"died dead={e.Dead} killed={EntityManager.Instance.EntityWasKilled(e)}");
        e.DamageEvent += (d, who) => _journal.Add($"damage {d} by {who?.Name ?? "none"}");
    }

    [Fact]
    public void HitToExactlyZero_Kills_WithNotificationsInOrder_AndBooksThePlayersKill()
    {
        new GameObject("Factions").AddComponent<FactionsManager>();
        var managers = new GameObject("Managers");
        managers.AddComponent<PlayerInfoManager>();
        managers.AddComponent<LevelManager>();
        var hero = Entity("Hero", Faction.Player, Vector3.Zero);
        hero.GameObject.Tag = "Player";
        Host.Frame();
        // Listen comes after this call, because initialization can drop DiedEvent handlers.
        _victim.Initialization();
        _victim.ExperienceForAKill = 40f;
        var kills = new List<HitEntity>();
        EntityManager.Instance.PlayerKillEvent += kills.Add;
        Listen(_victim);
        int experience = PlayerInfoManager.Experience;

        _victim.OnHit(DamageType.MeleeHit, hero, 100f, new Vector3(3, 1, 4), Vector3.UnitX, 0f);

        // OnHitEvent runs while the entity still lives, DiedEvent when it is already dead and
        // booked as killed, then the quest bus, and DamageEvent last.
        Assert.Equal(
            ["hit by Hero dead=False", "died dead=True killed=True", "quest Victim Civilian by Hero", "damage 100 by Hero"],
            _journal);
        Assert.Equal([_victim], kills);
        Assert.Equal(experience + 40, PlayerInfoManager.Experience);
        Assert.False(EntityManager.Instance.IsRegistered(_victim));

        // Dead entities ignore further hits and announce nothing again.
        _journal.Clear();
        _victim.OnHit(DamageType.MeleeHit, hero, 100f, Vector3.One, Vector3.UnitX, 0f);
        _victim.OnDie(DamageType.Bullet);
        Assert.Empty(_journal);
        // Still MeleeHit, so the later OnDie with Bullet was dropped before it could record
        // anything.
        Assert.Equal(DamageType.MeleeHit, _victim.LastDamageType);
    }

    [Fact]
    public void KillByAFriendOfThePlayer_GivesNoExperience_ButStillCountsAsThePlayersKill()
    {
        new GameObject("Factions").AddComponent<FactionsManager>();
        new GameObject("Managers").AddComponent<PlayerInfoManager>().GameObject.AddComponent<LevelManager>();
        var hero = Entity("Hero", Faction.Player, Vector3.Zero);
        hero.GameObject.Tag = "Player";
        var friend = Entity("Friend", Faction.Player, Vector3.One);
        Host.Frame();
        int kills = 0;
        EntityManager.Instance.PlayerKillEvent += _ => kills++;
        int experience = PlayerInfoManager.Experience;

        // The friend is the one who dies here and the hero is the killer: the kill event fires,
        // but a victim of the Player faction brings no experience.
        friend.Die(hero);

        Assert.True(friend.Dead);
        Assert.Equal(1, kills);
        Assert.Equal(experience, PlayerInfoManager.Experience);
    }

    [Fact]
    public void ReentrantHitFromADeathHandler_IsIgnored()
    {
        int hits = 0;
        _victim.OnHitEvent += _ => hits++;
        // The death handler hits the entity again; Dead is already set by then, so the nested call
        // returns without a second OnHitEvent and without endless recursion.
        _victim.DiedEvent += () => _victim.OnHit(DamageType.Bullet, null, 10f, Vector3.One, Vector3.UnitX, 0f);
        _victim.OnHit(DamageType.Bullet, null, 500f, Vector3.One, Vector3.UnitX, 0f);
        Assert.Equal(1, hits);
        Assert.True(_victim.IsDead);
    }

    [Fact]
    public void Immortal_RecordsTheHit_ShowsTheEffect_AndChangesNothingElse()
    {
        var sparks = SparksSingleton();
        _victim.HitEffect = HitEffectType.Sparks;
        _victim.Immortal = true;
        Listen(_victim);

        _victim.OnHit(DamageType.Bullet, null, 50f, new Vector3(7, 1, 2), Vector3.UnitX, 0f);

        Assert.Equal(50f, _victim.LastDamage);
        Assert.Equal(100f, _victim.Health.Current);
        Assert.Empty(_journal);
        Assert.False(_victim.Dead);
        Assert.Equal(new Vector3(7, 1, 2), sparks.Transform.Position);
        Assert.Equal(1, sparks.m_Particles[0].ParticleCount);
    }

    /// <summary>
    /// Die deals 200 damage to 100 health. A defence of 0.5 would still let exactly 100 through,
    /// but 0.6 would pass just 80, so the last two cases hold only if the defence does not count.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void Die_KillsWhateverTheDefenceAgainstInstantHits(float defence)
    {
        _victim.Defence.SetValue(DamageType.Instant, defence);
        Listen(_victim);

        _victim.Die();

        Assert.True(_victim.Dead);
        Assert.Equal(0f, _victim.Health.Current);
        Assert.Equal(["hit by none dead=False", "died dead=True killed=True", "quest Victim Civilian by none", "damage 200 by none"], _journal);
    }

    [Fact]
    public void Die_ShowsTheEffectAtTheEntity_NotAtTheWorldOrigin()
    {
        var sparks = SparksSingleton();
        // Moved away first, so that the effect has to be brought to the victim; a spot at the
        // origin would show a zero position passed on.
        sparks.Transform.Position = new Vector3(50, 50, 50);
        _victim.HitEffect = HitEffectType.Sparks;

        _victim.Die();

        Assert.Equal(new Vector3(3, 0, 4), sparks.Transform.Position);
    }

    [Fact]
    public void Initialization_DropsDeathSubscribers_AndResurrectionRefills()
    {
        int died = 0, resurrected = 0;
        _victim.DiedEvent += () => died++;
        _victim.ResurrectedEvent += () => resurrected++;
        _victim.Die();
        Assert.Equal(1, died);

        _victim.Resurrect();
        Assert.Equal((false, 100f, 1), (_victim.Dead, _victim.Health.Current, resurrected));
        Assert.True(EntityManager.Instance.IsRegistered(_victim));
        Assert.False(EntityManager.Instance.EntityWasKilled(_victim));
        _victim.Resurrect(); // alive: nothing
        Assert.Equal(1, resurrected);

        // After this call the DiedEvent handler added at the top is gone, so the second death
        // leaves the count at 1.
        _victim.Initialization(true);
        _victim.Die();
        Assert.Equal(1, died);
    }

    [Fact]
    public void ResurrectionListeners_AreAddedSideBySide_AndOutliveInitialization()
    {
        var heard = new List<string>();
        _victim.ResurrectedEvent += () => heard.Add("camera");
        _victim.ResurrectedEvent += () => heard.Add("hud");
        // Unlike DiedEvent, ResurrectedEvent keeps its handlers through initialization, so both
        // still hear the later resurrection.
        _victim.Initialization(true);

        _victim.Die();
        _victim.Resurrect();

        Assert.Equal(["camera", "hud"], heard);
    }

    [Fact]
    public void DefenceCopy_WithCrossedLimits_ClampsWithoutThrowing()
    {
        var d = new Defence();
        // Math.Clamp throws when the minimum exceeds the maximum, so it cannot be used directly on
        // limits like these; 0.5 is below 0.8 and becomes 0.8.
        d.Set(new Defence { MinLimit = 0.8f, MaxLimit = 0.2f, defencePrimitives = { new() { DamageType = DamageType.Bullet, DefenceMultiplier = 0.5f } } });
        Assert.Equal(0.8f, d.GetValue(DamageType.Bullet)); // the minimum is checked first
        Assert.Equal(DamageType.Instant, new Defence.DefencePrimitive().DamageType);
    }

    [Fact]
    public void Copies_OwnTheirHealthDefenceAndListeners()
    {
        _victim.Defence.SetValue(DamageType.Bullet, 0.5f);
        int died = 0;
        _victim.DiedEvent += () => died++;
        var copy = EngineObject.Instantiate(_victim.GameObject).GetComponent<HitEntity>()!;
        Host.Frame();

        copy.Defence.SetValue(DamageType.Bullet, 0f);
        // The copy's death must leave the source untouched: no shared health, and the handler
        // attached before copying is not called.
        copy.Die();

        Assert.Equal((100f, 0.5f), (_victim.Health.Current, _victim.Defence.GetValue(DamageType.Bullet)));
        Assert.Equal(0, died);
    }

    [Fact]
    public void HealthPickUp_HealsOnlyTheLivingWounded_AndNeverConsumesThePack()
    {
        Assert.False(_victim.OnHealthPickUp(20f));
        Assert.Equal(100f, _victim.Health.Current);

        _victim.OnHit(DamageType.Bullet, null, 50f, Vector3.One, Vector3.UnitX, 0f);
        // The return value is false whether or not health was added, so a caller cannot read
        // success from it: 50 + 20 gives 70 here.
        Assert.False(_victim.OnHealthPickUp(20f));
        Assert.Equal(70f, _victim.Health.Current);

        _victim.Die();
        Assert.False(_victim.OnHealthPickUp(20f));
        Assert.Equal(0f, _victim.Health.Current);
    }

    [Fact]
    public void DeadByDamage_ComparesWithTheHealthLeft_WithoutTheDefence()
    {
        _victim.Defence.SetValue(DamageType.Bullet, 0.9f);
        // 400 × (1 − 0.9) takes 40 and leaves 60, which DeadByDamage compares raw: 60 counts as
        // deadly though the defence would let 6 through.
        _victim.OnHit(DamageType.Bullet, null, 400f, Vector3.One, Vector3.UnitX, 0f);
        Assert.Equal(60f, _victim.Health.Current, 3);
        Assert.Equal((false, true, true), (_victim.DeadByDamage(59f), _victim.DeadByDamage(60f), _victim.DeadByDamage(61f)));

        // Marks the entity dead without going through a hit, so the health stays at 60.
        _victim.OnDieEventCaller();
        Assert.True(_victim.IsDead);
        Assert.Equal(60f, _victim.Health.Current, 3);
    }

    [Fact]
    public void ShootOffset_IsReadInTheEntitysOwnAxes()
    {
        _victim.Transform.Rotation = Quaternions.Euler(0, 90, 0);
        // Written in local axes, read back in world axes: a yaw of 90° turns forward +z into +x,
        // so (0, 1.5, 1) reads as (1, 1.5, 0).
        _victim.NPCShootVectorOffset = new Vector3(0, 1.5f, 1f);
        var world = _victim.NPCShootVectorOffset;
        Assert.Equal(1f, world.X, 4);
        Assert.Equal(1.5f, world.Y, 4);
        Assert.Equal(0f, world.Z, 4);
    }

    [Fact]
    public void DpsMeter_SumsRawDamagePerWindow_AndReportsEmptyWindowsToo()
    {
        var lines = new List<string>();
        Action<LogEntry> sink = e => { if (e.Tag == "Combat") lines.Add(e.Message); };
        // The log is shared, so the sink has to be removed in the finally block, or it would go on
        // collecting lines after the test.
        Log.AddSink(sink);
        try
        {
            var meter = new GameObject("Dummy").AddComponent<DPSMeter>();
            meter.time = 1f;
            // Full defence keeps the dummy's health at 100 while the meter still counts the raw 30
            // + 20 = 50.
            meter.Defence.SetValue(DamageType.Bullet, 1f);
            Host.Frame();
            meter.OnHit(DamageType.Bullet, null, 30f, Vector3.One, Vector3.UnitX, 0f);
            meter.OnHit(DamageType.Bullet, null, 20f, Vector3.One, Vector3.UnitX, 0f);
            Assert.Equal(100f, meter.Health.Current);

            // 120 × 0.02 is 2.4 s, enough for two windows of about 1.02 s and too little for a
            // third.
            Host.Frames(120, 0.02f); // two windows of about 51 steps each
            Assert.Equal(["Total damage: 50 DPS: 50", "Total damage: 0 DPS: 0"], lines);
        }
        finally { Log.RemoveSink(sink); }
    }

    static SparksHitEffect SparksSingleton()
    {
        var go = new GameObject("Sparks");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        var sparks = go.AddComponent<SparksHitEffect>();
        sparks.m_Particles = [ps];
        return sparks;
    }
}
