/*
 * Checks how factions regard one another and how the player's standing falls with crimes, recovers
 * with quiet time, and is saved and loaded. The constructor builds a manager over the default
 * tables, and xUnit makes a new test object per test, so values changed in one test do not reach
 * the next. Tests act through CommitedACrime, PlayerAttackHuman or ChangePlayerRelations and then
 * read the values back as numbers. Those about cooling also run the host for simulated seconds,
 * and those about saving go through the BaseProfile arrays.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Npc;

namespace Game.Tests.Citylife;

/// <summary>Commits the crime in the physics step right after the factions manager's first cooling tick.</summary>
sealed class CrimeOnFirstStep : Behaviour
{
    /// <summary>
    /// Below zero means the crime is still to come; afterwards it holds the moment of the crime,
    /// from which the test counts its seconds.
    /// </summary>
    public float CrimeTime = -1f;

    /// <summary>
    /// Later steps return early, since a stored time of 0 or more marks the crime as done. A second
    /// crime would restart the quiet period the test measures.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (CrimeTime >= 0f) return;
        FactionsManager.Instance.CommitedACrime();
        CrimeTime = Time.Elapsed;
    }
}

public class FactionsManagerTests : ProfileFixture
{
    /// <summary>
    /// Filled by the constructor, after the base fixture has been set up, because making the
    /// manager needs a running host.
    /// </summary>
    FactionsManager _factions = null!;

    public FactionsManagerTests() => _factions = Factions();

    /// <summary>
    /// The object stays inactive until its relation tables are assigned, so activation already
    /// finds them. The restart test calls this again to get a second manager over fresh default
    /// tables.
    /// </summary>
    static FactionsManager Factions()
    {
        var go = new GameObject("Factions", active: false);
        var factions = go.AddComponent<FactionsManager>();
        factions.m_RelationManager = RelationTables.Create();
        go.SetActive(true);
        return factions;
    }

    /// <summary>
    /// Looks the value up on every read, so the assertions see the standing as it is after the
    /// latest step.
    /// </summary>
    float Police => _factions.GetPlayerRelationsValue(Faction.Police);

    /// <summary>
    /// Puts the entity straight into the scene and not through a pool, which decides when it leaves
    /// the victims list: at its death.
    /// </summary>
    static HitEntity Entity(string name, Faction faction)
    {
        var e = new GameObject(name).AddComponent<HitEntity>();
        e.Faction = faction;
        return e;
    }

    [Theory]
    [InlineData(Faction.NoneFaction, Faction.NoneFaction, Relations.Neutral)]
    [InlineData(Faction.Police, Faction.NoneFaction, Relations.Neutral)]
    [InlineData(Faction.Mafia, Faction.Mafia, Relations.Friendly)] // equal factions, whatever the table
    [InlineData(Faction.Player, Faction.Gang, Relations.Hostile)]  // the player's start: gangs at −10
    [InlineData(Faction.Gang, Faction.Player, Relations.Hostile)]
    [InlineData(Faction.Player, Faction.Police, Relations.Neutral)]
    [InlineData(Faction.Civilian, Faction.Police, Relations.Friendly)] // the table's pair in either order
    [InlineData(Faction.Police, Faction.Gang, Relations.Hostile)]
    [InlineData(Faction.Yakuza, Faction.Mafia, Relations.Hostile)]
    [InlineData(Faction.Rednecks, Faction.Military, Relations.Neutral)] // not listed
    public void Relations_FollowTheRulesInOrder_OverTheDefaultTables(Faction a, Faction b, Relations expected)
        => Assert.Equal(expected, _factions.GetRelations(a, b));

    [Fact]
    public void TheRawPairLookup_HasNoRuleForEqualFactions_AndAppendsUnlistedPairsAsNeutral()
    {
        var tables = RelationTables.Create();
        // Emptying the list and then calling OnEnable by hand leaves the tables without a single
        // NPC pair, so the count below starts from nothing.
        tables.m_DefaultNPCRelations!.Clear();
        tables.OnEnable();
        _factions.m_RelationManager = tables;

        Assert.Equal(Relations.Friendly, _factions.GetRelations(Faction.Police, Faction.Police));
        Assert.Equal(Relations.Neutral, _factions.GetNPCRelations(Faction.Police, Faction.Police));
        Assert.Equal(1, tables.CountNPCRelations);
        // Asking again finds the pair appended by the first lookup, so the count stays at 1
        // instead of growing with every question.
        Assert.Equal(Relations.Neutral, _factions.GetNPCRelations(Faction.Police, Faction.Police));
        Assert.Equal(1, tables.CountNPCRelations);
    }

    [Fact]
    public void ACrime_LowersThePoliceAndItsFriendsByOne_UntilThePoliceAreHostile()
    {
        // Police, civilians and army drop from 0 to -1, while the gangs keep their starting -10
        // and the mafia its 0.
        _factions.CommitedACrime();
        Assert.Equal(
            (-1f, -1f, -1f, -10f, 0f),
            (Police, _factions.GetPlayerRelationsValue(Faction.Civilian), _factions.GetPlayerRelationsValue(Faction.Military),
                _factions.GetPlayerRelationsValue(Faction.Gang), _factions.GetPlayerRelationsValue(Faction.Mafia)));

        // From −9.5 one crime takes the value to the floor of −10.5, five stars; the next changes nothing.
        _factions.ChangePlayerRelations(Faction.Police, -8.5f);
        _factions.CommitedACrime();
        Assert.Equal(-10.5f, Police);
        // 10.5 / 2 is 5.25, and the cast drops the fraction, which gives 5.
        Assert.Equal(5, (int)(MathF.Abs(Police) / 2f));
        _factions.CommitedACrime();
        Assert.Equal(-10.5f, Police);
        Assert.Equal(Relations.Hostile, _factions.GetPlayerRelations(Faction.Police));
    }

    [Fact]
    public void AttackingAHuman_IsACrimeOncePerVictim_AndOnlyAgainstFriendsOfThePolice()
    {
        var pedestrian = Entity("Pedestrian", Faction.Civilian);
        var officer = Entity("Officer", Faction.Police);
        var gangster = Entity("Gangster", Faction.Gang);

        // Ten blows at the same pedestrian cost one point in total, because a victim already on
        // the list is not counted again.
        for (int i = 0; i < 10; i++) _factions.PlayerAttackHuman(pedestrian);
        Assert.Equal(-1f, Police);
        _factions.PlayerAttackHuman(gangster);
        Assert.Equal(-1f, Police);
        // An officer counts only through the table's (Police, Police) entry.
        _factions.PlayerAttackHuman(officer);
        Assert.Equal(-2f, Police);
        // The gangster is absent from the list: an attack that is no crime does not record a
        // victim either.
        Assert.Equal([pedestrian, officer], _factions.victimsList);
    }

    [Fact]
    public void AVictimOutsideThePool_LeavesTheVictimsAtItsDeath_APooledOneWhenItGoesBack()
    {
        // This test brings its own pool, so that one victim is pooled and the other, made by
        // Entity, is not.
        var pool = new GameObject("Pool").AddComponent<PoolManager>();
        var template = Templates.Build("Passer-by", go => go.AddComponent<HitEntity>().Faction = Faction.Civilian);
        var pooled = pool.GetFromPool(template).GetComponent<HitEntity>()!;
        var placed = Entity("Placed", Faction.Civilian);
        _factions.PlayerAttackHuman(pooled);
        _factions.PlayerAttackHuman(placed);
        Assert.Equal(2, _factions.victimsList.Count);

        // Death removes the victim that no pool will take back. The pooled one stays listed until
        // ReturnToPool, whether or not it is hit again before then.
        placed.Die();
        Assert.Equal([pooled], _factions.victimsList);
        pool.ReturnToPool(pooled);
        Assert.Empty(_factions.victimsList);

        // Back in the street, each counts again.
        var again = pool.GetFromPool(template).GetComponent<HitEntity>()!;
        // The first two attacks brought the police to -2. The same template's entity costs a third
        // point after its return, and leaving the list gave nothing back.
        _factions.PlayerAttackHuman(again);
        Assert.Equal(-3f, Police);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void CareerAndMissionModes_KeepEveryChangedValueAtZero(int mode)
    {
        // The mode is set before any change, so all four ways of altering a value run under it: a
        // crime, an attack, a numeric change and a change to a named relation.
        Preferences.Instance.gameMode = mode;
        _factions.CommitedACrime();
        _factions.PlayerAttackHuman(Entity("Pedestrian", Faction.Civilian));
        _factions.ChangePlayerRelations(Faction.Mafia, -5f);
        _factions.ChangePlayerRelations(Faction.Yakuza, Relations.Hostile);

        Assert.Equal((0f, 0f, 0f, 0f), (Police, _factions.GetPlayerRelationsValue(Faction.Civilian),
            _factions.GetPlayerRelationsValue(Faction.Mafia), _factions.GetPlayerRelationsValue(Faction.Yakuza)));
    }

    [Fact]
    public void TwentySecondsAfterTheLastCrime_ThePoliceWarmByHalfASecond_FromMinusFourToZeroAt28()
    {
        // Steps of an eighth of a second add up exactly, so the once-a-second ticks stay on whole seconds.
        Time.FixedDeltaTime = 0.125f;
        // Together with the crime's -1 this makes -4. The change touches the police alone; their
        // friends get just the -1 of the crime, which is why the civilians end at 3 below.
        _factions.ChangePlayerRelations(Faction.Police, -3f);
        var crime = new GameObject("Crime").AddComponent<CrimeOnFirstStep>();
        // One frame of an eighth of a second runs the physics step in which the crime happens, so
        // CrimeTime is set before it is read.
        Host.Frame(0.125f);
        float t0 = crime.CrimeTime;
        Assert.Equal(-4f, Police);

        // Runs the host up to a moment counted from the crime, not for a further stretch, so
        // successive calls do not add up: At(21f) after At(20f) runs one second.
        void At(float seconds) => Host.Seconds(t0 + seconds - Time.Elapsed, 0.125f);
        At(20f);
        Assert.Equal(-4f, Police);
        At(21f);
        Assert.Equal(-3.5f, Police);
        // The ticks at 21 to 27 make seven steps of 0.5, so -4 has become -0.5; the eighth, at 28,
        // reaches 0.
        At(27.5f);
        Assert.Equal(-0.5f, Police);
        At(28f);
        Assert.Equal(0f, Police);
        // The friends of the police warm by the same steps, from the −1 of the crime.
        Assert.Equal(3f, _factions.GetPlayerRelationsValue(Faction.Civilian));
    }

    [Fact]
    public void Warming_StopsAtZero_AndACrimeWhileHostileChangesNothingButRestartsTheQuiet()
    {
        Time.FixedDeltaTime = 0.125f;
        // Less than one step of 0.5 below zero, so a full step would overshoot to 0.25; the result
        // has to be cut off at 0.
        _factions.ChangePlayerRelations(Faction.Police, -0.25f);
        Host.Seconds(25f, 0.125f);
        Assert.Equal(0f, Police);
        Host.Seconds(5f, 0.125f);
        Assert.Equal(0f, Police);

        _factions.ChangePlayerRelations(Faction.Police, Relations.Hostile);
        // Thirty seconds have passed by now, so without a restarted clock the police would begin
        // to warm at once. The crime leaves -10 as it is but stamps LastCrimeTime, and 19 s later
        // the quiet is still too short.
        _factions.CommitedACrime();
        Assert.Equal(-10f, Police);
        Assert.Equal(Time.Elapsed, _factions.LastCrimeTime);
        Host.Seconds(19f, 0.125f);
        Assert.Equal(-10f, Police);
    }

    [Fact]
    public void SavedRelations_OutliveARestart_ExceptPoliceAndCivilians()
    {
        // The gangs start at -10, so this makes 5. A new manager begins at -10 again, which means
        // the 5 read after the restart can come from the saved arrays alone.
        _factions.ChangePlayerRelations(Faction.Gang, 15f);
        _factions.ChangePlayerRelations(Faction.Mafia, -4f);
        _factions.CommitedACrime();
        _factions.SavePlayerRelations();
        var stored = BaseProfile.ResolveArray<int>(FactionsManager.PlayerRelationsFactionsArrayName)!;
        Assert.DoesNotContain((int)Faction.Police, stored);
        Assert.DoesNotContain((int)Faction.Civilian, stored);

        // The running host is closed and the profile reopened before the new manager is made, so
        // the values have to travel through storage and not through live objects.
        Host.Dispose();
        Reopen();
        using var host = Restart();
        var factions = Factions();
        host.Frame();
        // The army, a friend of the police, lost 1 in the crime and keeps it: only police and civilians start afresh.
        Assert.Equal((5f, -4f, 0f, 0f, -1f), (factions.GetPlayerRelationsValue(Faction.Gang), factions.GetPlayerRelationsValue(Faction.Mafia),
            factions.GetPlayerRelationsValue(Faction.Police), factions.GetPlayerRelationsValue(Faction.Civilian), factions.GetPlayerRelationsValue(Faction.Military)));
    }

    [Fact]
    public void ALoad_WithNothingStoredKeepsTheLiveValues_WithEntriesResetsThemFirst()
    {
        _factions.ChangePlayerRelations(Faction.Mafia, -4f);
        _factions.LoadPlayerRelations();
        Assert.Equal(-4f, _factions.GetPlayerRelationsValue(Faction.Mafia));

        // The saved arrays name Yakuza alone. The mafia's live -4 therefore goes back to the
        // default 0 and the gangs read their default -10, while Yakuza takes the stored 7.
        BaseProfile.StoreArray(new[] { (int)Faction.Yakuza }, FactionsManager.PlayerRelationsFactionsArrayName);
        BaseProfile.StoreArray(new[] { 7f }, FactionsManager.PlayerRelationsValuesArrayName);
        _factions.LoadPlayerRelations();
        Assert.Equal((0f, 7f, -10f), (_factions.GetPlayerRelationsValue(Faction.Mafia), _factions.GetPlayerRelationsValue(Faction.Yakuza), _factions.GetPlayerRelationsValue(Faction.Gang)));
    }

    [Fact]
    public void SavedArraysOfDifferentLengths_LoadTheirCommonPrefix_WithOneLogLine()
    {
        // Three factions against two values: Mafia pairs with 3 and Yakuza with -6, and Rednecks,
        // left without a value, keeps its default of 0.
        BaseProfile.StoreArray(new[] { (int)Faction.Mafia, (int)Faction.Yakuza, (int)Faction.Rednecks }, FactionsManager.PlayerRelationsFactionsArrayName);
        BaseProfile.StoreArray(new[] { 3f, -6f }, FactionsManager.PlayerRelationsValuesArrayName);
        Host.ExpectLog(FactionsManager.LogTag, "The saved relations hold 3 factions and 2 values; the first 2 pairs are loaded");

        _factions.LoadPlayerRelations();

        Assert.Equal((3f, -6f, 0f), (_factions.GetPlayerRelationsValue(Faction.Mafia), _factions.GetPlayerRelationsValue(Faction.Yakuza), _factions.GetPlayerRelationsValue(Faction.Rednecks)));
        Assert.Single(Host.Logged, l => l.Tag == FactionsManager.LogTag);
    }

    [Fact]
    public void SavingOnlyPoliceAndCivilians_WritesTwoEmptyArrays_AndTheResetClearsThem()
    {
        // These tables hold defaults for police and civilians alone, the two factions a save
        // leaves out, so nothing remains to be written.
        var tables = new RelationManager();
        tables.m_DefaultPlayerRaltions!.Add(new PlayerRelations(Faction.Police, -3f));
        tables.m_DefaultPlayerRaltions.Add(new PlayerRelations(Faction.Civilian, 2f));
        tables.OnEnable();
        _factions.m_RelationManager = tables;
        _factions.SavePlayerRelations();
        // The fallback of -1 tells a stored length of 0 from a missing key.
        Assert.Equal((true, 0), (BaseProfile.HasKey(FactionsManager.PlayerRelationsValuesArrayName + "Length"), BaseProfile.ResolveValue(FactionsManager.PlayerRelationsFactionsArrayName + "Length", -1)));

        // Adds a faction that does get saved, so the reset has a filled array to remove and the
        // null below means it is gone, not merely empty.
        _factions.ChangePlayerRelations(Faction.Gang, 3f);
        _factions.SavePlayerRelations();
        FactionsManager.ClearPlayerRelations();
        Assert.Null(BaseProfile.ResolveArray<int>(FactionsManager.PlayerRelationsFactionsArrayName));
    }

    [Fact]
    public void ARelationChange_IsAnnounced_NewestListenerFirst_OneMayLeaveWhileItRuns()
    {
        var changed = new GameEvent();
        _factions.m_RelationChangeEvent = changed;
        var heard = new List<string>();
        GameEventListener Listener(string name)
        {
            // The listener gets its event and response while inactive, so both are known by the
            // time activation makes it listen.
            var l = new GameObject(name, active: false).AddComponent<GameEventListener>();
            l.Event = changed;
            l.Response.AddListener(() => heard.Add(name));
            l.GameObject.SetActive(true);
            return l;
        }
        var first = Listener("first");
        var second = Listener("second");
        // Switching its own object off takes the second listener out of the event during the call.
        // The first one must still be reached in that same round, neither skipped nor called
        // twice.
        second.Response.AddListener(() => second.GameObject.SetActive(false));

        _factions.CommitedACrime();
        // One call for the police, one for each of their two friends; the second listener left after the first.
        Assert.Equal(["second", "first", "first", "first"], heard);
        Assert.Same(first, Assert.Single(changed.eventListeners));
    }
}
