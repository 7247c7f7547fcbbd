/*
 * Counts the player's kills and moves the quest on at the required number, then calms the police
 * and clears bodies. TaskStart raises the hub's massacre flag, hooks the kill event and starts a
 * search; Finished undoes all three and resets the count. The count lives on the task object, and
 * TaskStart does not reset it.
 */
using System.Globalization;
using Engine;
using Game.Character;
using Game.Combat;
using Game.Traffic;
using Game.Vehicle;

namespace Game.GlobalComponent.Qwest;

/// <summary>Kill a number of people; vehicles do not count. Vehicles cannot be entered while it runs.</summary>
[Serializable]
public class MassacreTask : BaseTask
{
    public const float RagdollClearRadius = 100f;

    public int WeaponItemID;
    public int RequiredVictimsCount = 50;
    public string MarksTypeNPC = "";
    public int MarksCount;

    [NonSerialized] public int currVictimsCount;
    [NonSerialized] public GameObject? searchGo;
    [NonSerialized] EntityManager.PlayerKill? killed;

    public override void TaskStart()
    {
        // Any hero counts: the kills are the player's whoever he plays.
        base.TaskStart();
        if (GameEventManager.Instance is { } hub) hub.MassacreTaskActive = true;
        EntityManager.Instance.PlayerKillEvent += killed ??= OnPlayerKill;
        searchGo = NewSearch(new SearchProcess<HitEntity> { countMarks = MarksCount, markType = MarksTypeNPC });
    }

    void OnPlayerKill(HitEntity victim)
    {
        if (victim is VehicleStatus) return;
        currVictimsCount++;
        // With 50 required, the 49th victim returns here and the 50th goes on; a goal of 0 still
        // takes one kill.
        if (currVictimsCount < RequiredVictimsCount) return;
        MoveTo(NextTask);
        CalmTheCity();
    }

    /// <summary>The spree is over: the police forget it and the bodies around the hero are cleared.</summary>
    static void CalmTheCity()
    {
        // Passes the current police value negated, so a relation of -7 gets a change of 7 that
        // cancels it out.
        if (FactionsManager.InstanceOrNull is { } factions)
            factions.ChangePlayerRelations(Faction.Police, -factions.GetPlayerRelationsValue(Faction.Police));
        if (TrafficManager.Exists) TrafficManager.Instance.CalmDownCops();
        if (PlayerInteractionsManager.Instance is { } interactions)
            EntityManager.Instance.ReturnAllLivingRagdollsAroundPoint(interactions.GetPlayerPosition(), RagdollClearRadius);
    }

    public override string TaskStatus()
        => TaskText + "\nKilled  " + currVictimsCount.ToString(CultureInfo.InvariantCulture) + "/" + RequiredVictimsCount.ToString(CultureInfo.InvariantCulture);

    public override void Finished()
    {
        base.Finished();
        if (GameEventManager.Instance is { } hub) hub.MassacreTaskActive = false;
        // Reset here so that a later run counts from 0; the status text therefore shows 0 once the
        // task has finished.
        currVictimsCount = 0;
        if (killed != null) EntityManager.Instance.PlayerKillEvent -= killed;
        EndSearch(ref searchGo);
    }
}
