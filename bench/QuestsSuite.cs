/*
 * Measures what a death event costs while many quests listen, and what it costs to read a large
 * quest document. Run opens one headless host, which both measurements share, so the objects BusNs
 * creates are still there when ParseNs runs. BusNs fires events in bursts and divides by the burst
 * size, while ParseNs times whole reads of a text prepared beforehand. Both return nanoseconds,
 * and Run converts them to the unit it prints.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Vehicle;

namespace Bench;

/// <summary>
/// The quest bus and the quest documents: one death delivered to the current tasks of 20 active quests (time and
/// bytes allocated per event, once warm), and reading a 50-quest document whose parents, follow-ups, task links and
/// shared rewards travel as references.
/// </summary>
public static class QuestsSuite
{
    /// <summary>
    /// Twelve tasks split evenly over the four kinds in Document, three of each per quest, 600
    /// tasks in the whole document.
    /// </summary>
    const int ActiveQuests = 20, DocumentQuests = 50, TasksPerQuest = 12, EventsPerSample = 1000;

    public static void Run(Report report)
    {
        using var host = new HeadlessHost(rethrow: true);
        var (ns, bytes) = BusNs();
        report.Figure("bus_us", ns / 1e3, "us");
        report.Figure("bus_alloc_bytes", bytes, "B");
        report.Figure("parse_ms", ParseNs() / 1e6, "ms");
    }

    static (double Ns, double Bytes) BusNs()
    {
        new GameObject("Pool").AddComponent<PoolManager>();
        Preferences.Instance.gameMode = 0;
        // The manager's object stays inactive until its prefab is assigned, so activation does not
        // find that field empty.
        var go = new GameObject("GameEventManager", active: false);
        var hub = go.AddComponent<GameEventManager>();
        hub.QwestStartPrefab = new GameObject("QwestStart", active: false).AddComponent<QwestStart>();
        go.SetActive(true);
        for (int i = 0; i < ActiveQuests; i++)
        {
            // Each current task looks at every death: a collect task of another faction drops nothing.
            var q = new Qwest([new CollectItemsTask { TargetFaction = Faction.Police, InitialCountToCollect = 3, MarksCount = 0 }]) { Name = "Q" + i };
            hub.PlaceQuestOnMap(q);
            hub.StartQwest(q);
        }
        var victim = new GameObject("Victim").AddComponent<HitEntity>();
        var bus = GameEventManager.Event;
        var at = new Vector3(1, 0, 2);
        void Burst()
        {
            for (int i = 0; i < EventsPerSample; i++) bus.NpcKilledEvent(at, Faction.Civilian, victim, null);
        }
        // A burst is long enough to hide the timer's own cost: a median of 500,000 ns gives 500 ns
        // per event, printed as 0.5 us.
        double ns = Measure.MedianNs(Burst, warmup: 50, samples: 31) / EventsPerSample;
        // Counted after the timed bursts so first-use allocations stay out. Dividing as double
        // keeps fractions: 500 bytes over 1,000 events is 0.5, not 0.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)EventsPerSample;
        return (ns, bytes);
    }

    static double ParseNs()
    {
        // Written once outside the timed call, so the figure covers reading alone.
        var text = QwestContent.Write(Document());
        return Measure.MedianNs(() => QwestContent.Read(text, "bench"), warmup: 20, samples: 31);
    }

    /// <summary>A chain of quests, each the parent of the next, with linked tasks of several kinds, one shared reward and dialogs with line feeds.</summary>
    static List<Qwest> Document()
    {
        var reward = new UniversalReward { MoneyReward = 4000, ExperienceReward = 1200, RelationRewards = [] };
        var quests = new List<Qwest>();
        for (int n = 0; n < DocumentQuests; n++)
        {
            var tasks = new BaseTask[TasksPerQuest];
            for (int i = 0; i < TasksPerQuest; i++)
            {
                tasks[i] = (i % 4) switch
                {
                    0 => new StealAVehicleTask { VehicleType = VehicleType.Car, countVisualMarks = 2, markVisualType = "Enter" },
                    1 => new DriveToPointTask { PointPosition = new Vector3(-586.27f + i, 2.31f, 22.3f * n), PointRadius = 6, VehicleType = VehicleType.Car, AdditionalTimer = 30 },
                    2 => new ReachPointTask { PointPosition = new Vector3(432.8f, 2.31f, 47.5f + i) },
                    _ => new LeaveACarAtPointTask { PointPosition = new Vector3(-393.39f, 2.31f, 303.6f), Range = 10, PointRadius = 4, VehicleType = VehicleType.Car },
                };
                tasks[i].TaskText = "Drive to point";
                // The dialog is JSON held inside a string, with quotes and a real line feed that
                // must survive the outer document's own encoding.
                tasks[i].DialogData = "{\"DialogName\":\"12\",\"SaveDialog\":false,\"Replics\":[{\"Actor\":\"--\",\"Replica\":\"'Message'\n- Get the car\"}],\"$type\":\"Game.DialogSystem.Dialog\"}";
                if (i > 0)
                {
                    tasks[i].PrevTask = tasks[i - 1];
                    tasks[i - 1].NextTask = tasks[i];
                }
            }
            var q = new Qwest(tasks) { Name = "Quest " + n, QwestTitle = "Title " + n, Rewards = reward, StartPosition = new Vector3(-565.03f, 2.31f, -221.13f), MMMarkId = 4, TimerValue = 30 };
            if (n > 0)
            {
                // The new quest joins the list after this block, so quests[^1] is still its
                // predecessor; adding it earlier would make it its own parent.
                q.ParentQwest = quests[^1];
                quests[^1].QwestTree.Add(q);
            }
            quests.Add(q);
        }
        // Closes the follow-ups into a ring, so code that walked them without remembering visited
        // quests would not end.
        quests[^1].QwestTree.Add(quests[0]);
        return quests;
    }
}
