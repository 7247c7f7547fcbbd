/*
 * Checks who hears an alarm raised through the entity registry, how it finds the nearest entity,
 * and when it forgets or sends back what it holds. Listener builds NPCs whose status merely counts
 * alarms, so a test calls OverallAlarm and compares the counts. NPCs that have to come from the
 * pool are made with Spawn instead, because those tests turn on what happens when an entity goes
 * back. The tests share the hero, the pool and the host set up by the fixture, and simulated time
 * moves on just when a test runs the host.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Npc;
using Game.Vehicle;

namespace Game.Tests.Citylife;

/// <summary>An NPC status that counts the alarms it hears and does nothing else about them.</summary>
public sealed class Earshot : HumanoidStatusNPC
{
    /// <summary>
    /// Goes up by one per call and is never reset, so a test compares running totals: 1, then 2,
    /// then 3 after three alarms that got through.
    /// </summary>
    public int Heard;
    public override void OnStatusAlarm(HitEntity disturber) => Heard++;
}

public class EntityManagerTests : NpcFixture
{
    /// <summary>
    /// Read through the static instance at every use rather than kept in a field, so after a scene
    /// load the assertions ask whichever registry is current.
    /// </summary>
    static EntityManager Registry => EntityManager.Instance;

    /// <summary>A listening NPC of the faction and temper, standing where the hero can see its chest.</summary>
    internal static Earshot Listener(string name, Faction faction, ActionType temper, Vector3 at)
    {
        // Created inactive so that the components and the links between them are in place before
        // activation; Init follows once the object is active.
        var go = new GameObject(name, active: false) { Layer = Layers.Character };
        go.Transform.Position = at;
        var ear = go.AddComponent<Earshot>();
        var npc = go.AddComponent<BaseNPC>();
        var links = go.AddComponent<SpecificNPCLinks>();
        var capsule = go.AddComponent<CapsuleCollider>();
        // A height of 1.7 centred at 0.85 runs from 0 to 1.7, so the capsule stands on the ground
        // at the given position.
        capsule.Center = new Vector3(0f, 0.85f, 0f);
        capsule.Height = 1.7f;
        ear.Faction = faction;
        ear.NpcShootVectorOffset = NpcTemplates.AimOffset;
        npc.StatusNpc = ear;
        npc.SpecificNpcLinks = links;
        links.SmartActionType = temper;
        go.SetActive(true);
        ear.Init();
        return ear;
    }

    [Fact]
    public void AnAlarm_ReachesCowardsPoliceAndTheVictimsFriends_WithinItsRangeAndInTheHerosSight()
    {
        // The shout starts at the victim, z = 8. Coward, Officer and Friend stand 4 m from it, Far
        // stands 21 m away and Hidden 12 m away, so each listener tests one reason to hear the
        // alarm or to miss it.
        var victim = Listener("Victim", Faction.Civilian, ActionType.Coward, new Vector3(0f, 0f, 8f));
        var coward = Listener("Coward", Faction.Mafia, ActionType.Coward, new Vector3(4f, 0f, 8f));
        var officer = Listener("Officer", Faction.Police, ActionType.Agressive, new Vector3(-4f, 0f, 8f));
        var friend = Listener("Friend", Faction.Civilian, ActionType.Agressive, new Vector3(0f, 0f, 12f));
        var scaredFriend = Listener("ScaredFriend", Faction.Civilian, ActionType.Coward, new Vector3(2f, 0f, 12f));
        var stranger = Listener("Stranger", Faction.Gang, ActionType.Agressive, new Vector3(-2f, 0f, 12f));
        var far = Listener("Far", Faction.Police, ActionType.Coward, new Vector3(0f, 0f, 29f));
        var hidden = Listener("Hidden", Faction.Police, ActionType.Coward, new Vector3(12f, 0f, 8f));
        // The straight line from the origin to Hidden at (12, 8) crosses x = 9 at z = 6, which is
        // where the wall is centred.
        Wall(new Vector3(9f, 2f, 6f), new Vector3(0.3f, 4f, 6f));
        Host.Frame();

        // The victim has the same faction and temper as ScaredFriend but hears the alarm once, not
        // twice: one of the two reasons does not count for the victim itself.
        Registry.OverallAlarm(Body, victim, victim.Transform.Position, BaseStatusNPC.AlarmShoutRange);

        // The police are the victim's friends as well, so the officer hears it twice, as does the frightened friend.
        Assert.Equal(
            (1, 1, 2, 1, 2, 0, 0, 0),
            (victim.Heard, coward.Heard, officer.Heard, friend.Heard, scaredFriend.Heard, stranger.Heard, far.Heard, hidden.Heard));
    }

    [Fact]
    public void OneAttacker_AlarmsAtMostEveryTwoSeconds_TheFirstAlarmAtOnce()
    {
        var coward = Listener("Coward", Faction.Civilian, ActionType.Coward, new Vector3(0f, 0f, 6f));
        var other = Spawn("NpcGang", new Vector3(-5f, 0f, 5f));
        Host.Frame(0.25f);

        // With no victim there are no friends to call, so the coward can hear this alarm for its
        // temper alone and the count goes up by one at a time.
        Registry.OverallAlarm(Body, null, coward.Transform.Position, 20f);
        Assert.Equal(1, coward.Heard);
        Host.Seconds(1.5f, 0.25f);
        Registry.OverallAlarm(Body, null, coward.Transform.Position, 20f);
        Assert.Equal(1, coward.Heard);
        // Another disturber has a clock of its own.
        Registry.OverallAlarm(other, null, coward.Transform.Position, 20f);
        Assert.Equal(2, coward.Heard);
        // This makes 2 s since the first alarm that got through and 0.5 s since the refused one.
        // The alarm passes, so exactly two seconds is enough and a refused call does not restart
        // the clock.
        Host.Seconds(0.5f, 0.25f);
        Registry.OverallAlarm(Body, null, coward.Transform.Position, 20f);
        Assert.Equal(3, coward.Heard);
    }

    [Fact]
    public void APooledDisturber_GoingBack_ForgetsItsLastAlarm()
    {
        var coward = Listener("Coward", Faction.Civilian, ActionType.Coward, new Vector3(0f, 0f, 6f));
        var gangster = Spawn("NpcGang", new Vector3(-5f, 0f, 5f));
        Registry.OverallAlarm(gangster, null, coward.Transform.Position, 20f);
        // No time passes between the two alarms, so the two-second limit would swallow the second
        // one if the return had not cleared the disturber's clock.
        Pool.ReturnToPool(gangster.GameObject);
        var again = Spawn("NpcGang", new Vector3(-5f, 0f, 5f));
        // The pool has to hand out the same instance again; with a different one the second alarm
        // would pass anyway and prove nothing.
        Assert.Same(gangster, again);

        Registry.OverallAlarm(again, null, coward.Transform.Position, 20f);
        Assert.Equal(2, coward.Heard);
    }

    [Fact]
    public void Find_TakesTheNearestStrictlyWithin_SkippingTheTagAndWhatIsParkedInThePool()
    {
        // Distances from the centre are 5 for atFive, 2 for tagged, 1 for parked and 4.9 for near.
        // The centre lies far from the other tests' positions around the origin.
        var centre = new Vector3(100f, 0f, 100f);
        var atFive = Spawn("NpcCivilian", centre + new Vector3(5f, 0f, 0f));
        var tagged = Spawn("NpcCivilian", centre + new Vector3(0f, 0f, 2f));
        tagged.GameObject.Tag = "Ignore";
        var parked = Spawn("NpcCivilian", centre + new Vector3(1f, 0f, 0f));
        Pool.ReturnToPool(parked.GameObject);
        // The parked NPC is still registered and is the closest of the four, so the searches below
        // must pass over it for being parked, not for being unknown.
        Assert.True(Registry.IsRegistered(parked));
        var near = Spawn("NpcPolice", centre + new Vector3(0f, 0f, -4.9f));

        Assert.Same(near, Registry.Find(centre, 5.1f, "Ignore"));
        Assert.Same(tagged, Registry.Find(centre, 5.1f, "Player"));
        // A death takes the NPC out of the search at once, which leaves atFive as the sole
        // candidate without the tag.
        Registry.OnDeath(near);
        Assert.Null(Registry.Find(centre, 5f, "Ignore")); // what is left sits exactly at 5
        Assert.Same(atFive, Registry.Find(centre, 5.01f, "Ignore"));
    }

    [Fact]
    public void LoadingAScene_EmptiesTheRegistry()
    {
        var npc = Spawn("NpcCivilian", new Vector3(5f, 0f, 0f));
        var dead = Spawn("NpcCivilian", new Vector3(7f, 0f, 0f));
        // One NPC is living and one is recorded as killed, so the load has to empty both records
        // as well as the player.
        Registry.OnDeath(dead);
        Host.Runtime.Scenes.Register("Empty", 250, _ => { });
        Host.LoadScene("Empty");
        Host.Frame();

        Assert.False(Registry.IsRegistered(npc));
        Assert.False(Registry.EntityWasKilled(dead));
        Assert.Null(Registry.Player);
    }

    [Fact]
    public void TheResurrectionCleanUp_SendsNpcsAndVehiclesWithinItsRadiusBack_AndLeavesTheHero()
    {
        // With a radius of 160 the NPC at 150 goes back and the one at 170 stays in use.
        var near = Spawn("NpcCivilian", new Vector3(0f, 0f, 150f));
        var far = Spawn("NpcCivilian", new Vector3(0f, 0f, 170f));
        // Two that raised alarms: their return clears the registry's list of callers along the way.
        var callers = new[] { Spawn("NpcGang", new Vector3(3f, 0f, 20f)), Spawn("NpcGang", new Vector3(-3f, 0f, 20f)) };
        foreach (var caller in callers) Registry.OverallAlarm(caller, null, caller.Transform.Position, 5f);
        var car = Pool.GetFromPool(Templates.Build("Car", go =>
        {
            var status = new GameObject("Status").AddComponent<VehicleStatus>();
            status.Transform.SetParent(go.Transform, false);
        }), new Vector3(0f, 0f, 100f), Quaternion.Identity);
        car.GetComponentInChildren<VehicleStatus>()!.Initialization();

        Registry.ReturnToPoolAllEnemiesAroundPoint(Body.Transform.Position, 160f);

        // The hero stands at the very centre of the cleared circle, yet stays active and stays the
        // registered player.
        Assert.Equal((false, true, false, true), (Pool.IsInUse(near.GameObject), Pool.IsInUse(far.GameObject), Pool.IsInUse(car), Body.GameObject.ActiveSelf));
        Assert.All(callers, c => Assert.False(Pool.IsInUse(c.GameObject)));
        Assert.Same(Body, Registry.Player);
    }

    [Fact]
    public void TheCleanUp_AlsoSendsBackNpcsThatRaisedAnAlarm()
    {
        // Police that shot the hero dead stand round it having called for help: returning them forgets them as callers.
        var caller = Spawn("NpcPolice", new Vector3(0f, 0f, 10f));
        var other = Spawn("NpcPolice", new Vector3(0f, 0f, 12f));
        // Both officers become callers before the clean-up, so returning the first changes the
        // list of callers while a second is still to be handled.
        Registry.OverallAlarm(caller, null, caller.Transform.Position, 20f);
        Registry.OverallAlarm(other, null, other.Transform.Position, 20f);

        Registry.ReturnToPoolAllEnemiesAroundPoint(Body.Transform.Position, 30f);

        Assert.Equal((false, false), (Pool.IsInUse(caller.GameObject), Pool.IsInUse(other.GameObject)));
    }
}
