/*
 * Exercises the single task kinds by running short quests in a fresh hub and watching which task
 * is current afterwards. Run chains the given tasks, places the quest and starts it; the tests
 * then raise events through Bus, or let the fixture's hero, cars and dummies cause them. A plain
 * BaseTask at the end of a quest keeps it alive once the tested task is finished, so the current
 * task can still be read. Where it is missing, completion shows as Done. The recorders for log and
 * dialogs are created in the constructor, before any hub exists.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Scenes.Economy;
using Game.Tests.Player;
using Game.Tests.Vehicles;
using Game.UI;
using Game.Vehicle;
using Game.Weapons;
using static Game.Tests.Missions.QuestTestKit;

namespace Game.Tests.Missions;

/// <summary>The task kinds on a street with the hero, the vehicle manager and pooled cars (the sedan is the Universal model).</summary>
public class TaskKindTests : GetInFixture
{
    readonly RecordingLog _log;
    GameEventManager _hub = null!;

    public TaskKindTests()
    {
        _log = new GameObject("Log").AddComponent<RecordingLog>();
        new GameObject("Dialogs").AddComponent<RecordingDialogs>();
    }

    /// <summary>Starts a quest of these tasks (chained in order) in a fresh hub.</summary>
    Qwest Run(params BaseTask[] tasks)
    {
        // The hub starts without quests of its own, so the one placed below is the only one that
        // can become active. The quest box template is what collecting tasks drop.
        _hub = QuestTestKit.Hub([], configure: hub => hub.questPickUps = [Templates.Get(PickupTemplates.QuestBox).GetComponent<QuestPickUp>()!]);
        var q = Quest("Q", tasks);
        // The quest is placed first and started second, as it would be in play, where the hub has
        // to know a quest before it can run.
        _hub.PlaceQuestOnMap(q);
        _hub.StartQwest(q);
        return q;
    }

    /// <summary>
    /// Looked up on each use instead of being stored, because the hub is built only when a test
    /// calls Run.
    /// </summary>
    static IEvent Bus => GameEventManager.Event;

    /// <summary>
    /// Means that no quest is active at all, which amounts to this quest being finished because Run
    /// places just one.
    /// </summary>
    bool Done => !_hub.ActiveQwests.Any();

    [Fact]
    public void A_reach_point_finishes_once_at_its_own_marker_and_another_tasks_arrival_leaves_the_marker()
    {
        var reach = new ReachPointTask { PointPosition = new Vector3(10, 0, 30), AdditionalPointRadius = 2 };
        var q = Run(reach, new BaseTask { TaskText = "After" });
        // Kept in a local because finishing the task sets reach.point to null, and the marker's
        // state is checked after that.
        var marker = reach.point!;
        // An AdditionalPointRadius of 2 is expected to give a marker of scale 3 on each axis.
        Assert.Equal((new Vector3(10, 0, 30), new Vector3(3, 3, 3)), (marker.Transform.Position, marker.Transform.LocalScale));
        Assert.Same(marker.Transform, q.GetQwestTarget());

        // The position is right but the task is a different instance. Arrival is matched by task,
        // so marker and quest must stay as they are.
        Bus.PointReachedEvent(marker.Transform.Position, new ReachPointTask());
        Assert.True(marker.GameObject.ActiveSelf);
        Assert.Same(reach, q.GetCurrentTask());

        Bus.PointReachedEvent(marker.Transform.Position, reach);
        Assert.False(marker.GameObject.ActiveSelf);
        Assert.Null(reach.point);
        Assert.Null(marker.Task);
        Assert.Equal("After", q.GetCurrentTask()!.TaskText);
        // A late repeat of the same arrival must not push the quest past the following task.
        Bus.PointReachedEvent(marker.Transform.Position, reach);
        Assert.Equal("After", q.GetCurrentTask()!.TaskText);
    }

    [Fact]
    public void A_drive_task_goes_back_on_foot_takes_only_a_suitable_vehicle_and_getting_out_sends_it_back()
    {
        var car = Car(new Vector3(3, 0, 5));
        var steal = new StealAVehicleTask { TaskText = "Get a car", VehicleType = VehicleType.Car, countVisualMarks = 2, markVisualType = "Enter" };
        var drive = new DriveToPointTask { TaskText = "Drive", PointPosition = new Vector3(0, 0, 80), PointRadius = 6, VehicleType = VehicleType.Car, SpecificVehicleName = VehicleList.Universal };
        var q = Run(steal, drive);
        // The search object exists only while the steal task is current; it is expected to be gone
        // once the hero sits in the car.
        Assert.NotNull(EngineObject.FindObjectsOfType<SearchProcessing>().FirstOrDefault(s => s.GameObject.Name == "SearchProcessing_StealAVehicleTask"));

        // The hero is on foot, so the drive task cannot hold and hands the quest back to its
        // previous task.
        q.MoveToTask(drive);
        Assert.Same(steal, q.GetCurrentTask());

        GetIn(car);
        Assert.Same(drive, q.GetCurrentTask());
        Assert.Empty(EngineObject.FindObjectsOfType<SearchProcessing>());
        var marker = drive.point!;
        Assert.Equal(new Vector3(0, 0, 80), marker.Transform.Position);

        // Renaming the model makes the same car unsuitable, so its arrival is ignored. The name is
        // restored before the last arrival, which needs the match.
        car.VehicleSpecificPrefab!.Name = VehicleList.Jeep;
        Bus.PointReachedByVehicleEvent(marker.Transform.Position, drive, car);
        Assert.Same(drive, q.GetCurrentTask());
        car.VehicleSpecificPrefab!.Name = VehicleList.Universal;

        // Only the event is raised; the hero stays seated. That is why moving to the drive task
        // sticks below, while the same call on foot bounced back.
        Bus.GetOutVehicleEvent(car);
        Assert.Same(steal, q.GetCurrentTask());
        Assert.False(marker.GameObject.ActiveSelf);

        q.MoveToTask(drive);
        // The point is read again, since the marker held earlier was switched off when the quest
        // went back.
        Bus.PointReachedByVehicleEvent(drive.point!.Transform.Position, drive, car);
        Assert.True(Done);
    }

    /// <summary>
    /// The comparison with Range is strict: 9.9 is within 10 and completes, exactly 10 does not.
    /// PointRadius is 4 in both rows, so it plays no part in the decision.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    public void Leaving_the_car_closer_than_the_range_completes_and_anywhere_else_goes_back(float distance, bool completes)
    {
        var car = Car(new Vector3(3, 0, 5));
        GetIn(car);
        // The offset runs along X alone, so the distance between car and point is the theory's
        // value.
        var at = car.MainRigidbody!.Position + new Vector3(distance, 0, 0);
        var steal = new StealAVehicleTask { VehicleType = VehicleType.Car };
        var leave = new LeaveACarAtPointTask { PointPosition = at, Range = 10, PointRadius = 4, VehicleType = VehicleType.Car, AtPointDialog = "{at the point}" };
        var q = Run(steal, leave);
        q.MoveToTask(leave);
        Assert.NotNull(leave.point);

        Bus.PointReachedByVehicleEvent(at, leave, car);
        // The dialog is asked for on each arrival, hence two texts after two events. Arriving does
        // not finish the task; getting out does.
        Bus.PointReachedByVehicleEvent(at, leave, car);
        Assert.Equal(2, Dialogs.Texts.Count(t => t == "{at the point}"));

        Bus.GetOutVehicleEvent(car);
        Assert.Equal(completes, Done);
        if (!completes) Assert.Same(steal, q.GetCurrentTask());
    }

    RecordingDialogs Dialogs => EngineObject.FindObjectOfType<RecordingDialogs>()!;

    [Fact]
    public void A_left_car_goes_back_to_the_pool_once_the_hero_is_out()
    {
        var car = Car(new Vector3(3, 0, 5));
        GetIn(car);
        // The point is the car's own position, so leaving is well inside the range wherever the
        // hero steps out.
        var leave = new LeaveACarAtPointTask { PointPosition = car.Transform.Position, Range = 10, VehicleType = VehicleType.Any };
        Run(new StealAVehicleTask(), leave).MoveToTask(leave);
        // Past the seating window, so the hero may leave.
        Host.Seconds(5f);
        // Here the hero really leaves the car instead of the event being raised by hand, because
        // the car may return to the pool only after he is out.
        Interactions.GetOutFromVehicle(false);
        Host.Until(() => !car.GameObject.ActiveSelf, 600);
        Assert.True(Done);
        Assert.False(car.GameObject.ActiveSelf);
    }

    [Fact]
    public void Collecting_drops_an_item_per_kill_of_the_faction_until_enough_lie_about_and_counts_only_its_own_kind()
    {
        var collect = new CollectItemsTask { TaskText = "Collect", InitialCountToCollect = 3, PickupType = QwestPickupType.Case, TargetFaction = Faction.Police, MarksCount = 2 };
        var q = Run(collect, new BaseTask());
        var victim = Dummy(new Vector3(4, 0, 4));

        // Three cases are needed, so the first three police kills drop one each and the other two
        // drop nothing. The civilian is of the wrong faction.
        for (int i = 0; i < 5; i++) Bus.NpcKilledEvent(new Vector3(4, 0, 4), Faction.Police, victim, null);
        Bus.NpcKilledEvent(new Vector3(4, 0, 4), Faction.Civilian, victim, null);

        var lying = EngineObject.FindObjectsOfType<QuestPickUp>().Where(p => p.GameObject.ActiveInHierarchy && p.RelatedTask == collect).ToList();
        Assert.Equal(3, lying.Count);
        Assert.All(lying, p =>
        {
            Assert.Same(_hub.Transform, p.Transform.Parent);
            // Drops land one unit above the victim and within a circle of radius 1 around it. The
            // extra 0.0001 absorbs float rounding.
            var off = p.Transform.Position - new Vector3(4, 0, 4);
            Assert.Equal(1f, off.Y, 3);
            Assert.True(off.X * off.X + off.Z * off.Z <= 1.0001f);
        });

        // First the wrong kind for the right task, then the right kind for another task. Neither
        // may count, which the 2/3 after two real pickups confirms.
        Bus.PickedQwestItemEvent(default, QwestPickupType.Phone, collect);
        Bus.PickedQwestItemEvent(default, QwestPickupType.Case, new CollectItemsTask());
        lying[0].TakePickUp();
        lying[1].TakePickUp();
        // The slice cuts off the title and the two characters that follow it, leaving the task's
        // own status.
        Assert.Equal("Collect\nItem collected 2/3", q.GetQwestStatus()[(q.QwestTitle.Length + 2)..]);
        Assert.Contains((MessageType.QuestItem, "Case"), _log.Messages);
        // One lies about and one is still needed: a kill now drops nothing more.
        Bus.NpcKilledEvent(new Vector3(4, 0, 4), Faction.Police, victim, null);
        Assert.Single(EngineObject.FindObjectsOfType<QuestPickUp>(), p => p.GameObject.ActiveInHierarchy && p.RelatedTask == collect);

        lying[2].TakePickUp();
        Assert.NotSame(collect, q.GetCurrentTask());
    }

    [Fact]
    public void A_massacre_counts_the_players_kills_of_people_with_any_hero_and_calms_the_police_at_the_end()
    {
        var massacre = new MassacreTask { TaskText = "Kill", RequiredVictimsCount = 3, MarksCount = 5, MarksTypeNPC = "Kill" };
        var q = Run(massacre, new BaseTask());
        Assert.True(_hub.MassacreTaskActive);
        Assert.False(_hub.TaskSelectionAvailable);
        // With DefaulPlayer empty the count cannot come from it; the victim's LastHitOwner has to
        // be enough.
        Manager.DefaulPlayer = null;
        // Starts the police at a hostile value, so that the 0 expected after the massacre shows a
        // change.
        Factions.ChangePlayerRelations(Faction.Police, -4);

        var car = Car(new Vector3(3, 0, 9));
        // A wrecked car credited to the player is not a person: after it and two kills the count
        // is 2, not 3.
        var wreck = car.GetVehicleStatus()!;
        wreck.LastHitOwner = Body;
        EntityManager.Instance.OnDeath(wreck);
        for (int i = 0; i < 2; i++) Kill(WeaponNameList.None);
        Assert.Equal("Kill\nKilled  2/3", massacre.TaskStatus());

        Kill();
        Assert.NotSame(massacre, q.GetCurrentTask());
        Assert.False(_hub.MassacreTaskActive);
        // The count is reset on completion, and the kill below must not raise it again, so the
        // task has stopped listening.
        Assert.Equal(0, massacre.currVictimsCount);
        Assert.Equal(0f, Police);
        Kill();
        Assert.Equal(0, massacre.currVictimsCount);
    }

    void Kill(WeaponNameList weapon = WeaponNameList.None)
    {
        var victim = Dummy(new Vector3(2, 0, 2));
        // Owner and weapon are set before OnDeath, because whoever hears of the death reads them
        // from the victim.
        victim.LastHitOwner = Body;
        victim.KilledByAbillity = weapon;
        EntityManager.Instance.OnDeath(victim);
    }

    /// <summary>
    /// The weapon matters only when weaponDependent is set, and Any then accepts every weapon.
    /// Rifle kills against a required Pistol therefore fail in the first row and pass in the last.
    /// </summary>
    [Theory]
    [InlineData(true, WeaponNameList.Pistol, WeaponNameList.Rifle, false)]
    [InlineData(true, WeaponNameList.Pistol, WeaponNameList.Pistol, true)]
    [InlineData(true, WeaponNameList.Any, WeaponNameList.Rifle, true)]
    [InlineData(false, WeaponNameList.Pistol, WeaponNameList.Rifle, true)]
    public void A_combo_already_past_its_goal_still_reaches_it_with_the_weapon_it_needs(bool weaponDependent, WeaponNameList required, WeaponNameList used, bool completes)
    {
        new GameObject("Combos").AddComponent<ComboManager>();
        Host.Frame();
        // The combo runs at 11 before the task starts; its next notice is 12, past the 10 asked for.
        for (int i = 0; i < 11; i++) Kill(used);
        var combo = new ComboTask { TaskText = "Combo", WeaponDependent = weaponDependent, RequiredWeapon = required, RequiredComboCount = 10 };
        var q = Run(combo, new BaseTask());

        Kill(used);

        Assert.Equal(completes, q.GetCurrentTask() != combo);
        // Kills with the wrong weapon leave the best combo at 0, although the running combo has
        // reached 12.
        if (!completes) Assert.Equal($"Combo\nMax combo achieved with {required}: X0/10", combo.TaskStatus());
    }

    [Fact]
    public void A_counter_of_three_sends_the_quest_back_twice_and_goes_on_at_the_third_arrival()
    {
        var walk = Reach("Walk");
        // A count of 3 means two returns to the walk: arrivals one and two start it over, the
        // third lets the quest through.
        var counter = new CounterTask { TaskChecksCount = 3, ReturnTask = walk };
        var q = Run(walk, counter, new BaseTask { TaskText = "Out" });
        for (int i = 0; i < 2; i++)
        {
            Bus.PointReachedEvent(default, walk);
            Assert.Same(walk, q.GetCurrentTask());
        }
        Bus.PointReachedEvent(default, walk);
        Assert.Equal("Out", q.GetCurrentTask()!.TaskText);
    }

    [Fact]
    public void A_teleport_moves_the_hero_and_goes_on()
    {
        var q = Run(new TeleportPlayerToPositionTask { targetPosition = new Vector3(0, 0, 120), targetRotarion = Quaternion.Identity }, new BaseTask { TaskText = "There" });
        // No event is raised: the teleport completes itself as soon as it starts, so the next task
        // is current when Run returns.
        Assert.Equal("There", q.GetCurrentTask()!.TaskText);
        Host.Seconds(1f);
        Assert.InRange(Vector3.Distance(Hero.Transform.Position, new Vector3(0, 0, 120)), 0f, 1.5f);
    }
}
