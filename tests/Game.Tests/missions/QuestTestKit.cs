using System.Numerics;
using Engine;
using Game.DialogSystem;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;
using Game.Shop;
using Game.Tests.Player;

namespace Game.Tests.Missions;

/// <summary>Keeps every dialog text the quests hand over, in order.</summary>
public class RecordingDialogs : DialogManager
{
    public readonly List<string> Texts = new();
    public override void StartDialog(string jsonFileText) => Texts.Add(jsonFileText);
}

/// <summary>Keeps the countdown calls as lines.</summary>
public class RecordingCountdown : QwestTimerManager
{
    public readonly List<string> Calls = new();
    public override void StartCountdown(float value, Qwest quest) => Calls.Add($"Start {value} {quest.Name}");
    public override void AddAdditionalTime(float seconds) => Calls.Add($"Add {seconds}");
    public override void EndCountdown() => Calls.Add("End");
}

/// <summary>The static quest mark's target and whether it shows.</summary>
public class RecordingMarks : UIMarkManager
{
    public bool Shown;
    public override void ActivateStaticMark(bool value) => Shown = value;
}

/// <summary>What the results screen was asked to show.</summary>
public class RecordingQuestResults : QwestCompletePanel
{
    public readonly List<string> Shown = new();
    public override void ShowCompletedQwestInfo(string header, UniversalReward? reward) => Shown.Add($"{header} {reward?.MoneyReward}");
}

/// <summary>An achievement that notes the bus events it hears.</summary>
public class RecordingAchievement : Achievement
{
    public readonly List<string> Heard = new();
    public int Saves, Loads;
    public bool DoneWhenLoaded;
    public override void SaveAchiev() => Saves++;
    public override void LoadAchiev()
    {
        Loads++;
        achiveParams.isDone = DoneWhenLoaded;
    }
    public override void NpcKilledEvent(Vector3 position, Faction faction, Game.Combat.HitEntity victim, Game.Combat.HitEntity? killer) => Heard.Add("Killed " + faction);
    public override void PointReachedEvent(Vector3 position, BaseTask? task) => Heard.Add("Point");
    public override void PickUpCollectionEvent(string text) => Heard.Add("Collection " + text);
    public override void GetLevelEvent(int level) => Heard.Add("Level " + level);
    public override void GetShopEvent() => Heard.Add("Shop");
    public override void BuyItemEvent(GameItem item) => Heard.Add("Buy");
}

/// <summary>A task that notes what reaches it and, when asked, completes on a death.</summary>
public class ProbeTask : BaseTask
{
    public readonly List<string> Heard = new();
    public bool CompleteOnKill;
    public override void NpcKilledEvent(Vector3 position, Faction faction, Game.Combat.HitEntity victim, Game.Combat.HitEntity? killer)
    {
        Heard.Add("Killed " + faction);
        if (CompleteOnKill) MoveTo(NextTask);
    }
    public override void PickUpCollectionEvent(string text) => Heard.Add("Collection");
    public override void BuyItemEvent(GameItem item) => Heard.Add("Buy " + item.ID);
}

/// <summary>Quests written in code, and the hub with its marker templates.</summary>
public static class QuestTestKit
{
    public static Qwest Quest(string name, params BaseTask[] tasks)
    {
        for (int i = 0; i < tasks.Length; i++)
        {
            tasks[i].NextTask = i + 1 < tasks.Length ? tasks[i + 1] : null;
            tasks[i].PrevTask = i > 0 ? tasks[i - 1] : null;
        }
        return new Qwest(tasks) { Name = name, QwestTitle = name + " title", StartPosition = new Vector3(5, 0, 5) };
    }

    /// <summary>Makes <paramref name="child"/> a follow-up of <paramref name="parent"/>.</summary>
    public static void Chain(Qwest parent, Qwest child)
    {
        parent.QwestTree.Add(child);
        child.ParentQwest = parent;
    }

    public static ReachPointTask Reach(string text, float x = 20, float z = 0) => new() { TaskText = text, PointPosition = new Vector3(x, 0, z) };

    public static T Template<T>(string name) where T : Component, new() => new GameObject(name, active: false).AddComponent<T>();

    /// <summary>A hub in <paramref name="mode"/> whose scene data holds the quests as JSON, with marker templates; it wakes before this returns.</summary>
    public static GameEventManager Hub(List<Qwest> quests, int mode = 0, Action<GameEventManager>? configure = null)
    {
        // Only the test's own quests: the built-in story has tests of its own.
        GameEventManager.BuiltInQwests = static () => new List<Qwest>();
        Preferences.Instance.gameMode = mode;
        var go = new GameObject("GameEventManager", active: false);
        var hub = go.AddComponent<GameEventManager>();
        hub.QwestData = quests.Count > 0 ? QwestContent.Write(quests) : "";
        hub.QwestStartPrefab = Template<QwestStart>("QwestStart");
        hub.QwestPointPrefab = Template<QwestPoint>("QwestPoint");
        hub.QwestVehiclePointPrefab = Template<QwestVehiclePoint>("QwestVehiclePoint");
        configure?.Invoke(hub);
        go.SetActive(true);
        return hub;
    }

    public static List<QwestStart> StartMarkers() => EngineObject.FindObjectsOfType<QwestStart>().Where(m => m.GameObject.ActiveInHierarchy).ToList();

    public static List<string> Lines(this RecordingLog log) => log.Messages.Select(m => m.Type + " " + m.Text).ToList();
}
