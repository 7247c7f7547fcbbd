/*
 * Turns kills of TargetFaction into dropped quest items and counts the ones picked up until
 * InitialCountToCollect is reached. NpcKilledEvent takes an item from the pool and raises
 * itemsLying; the pool's before-return callback lowers it again. PickedQwestItemEvent raises
 * itemsCollected and moves the quest on. The two search processes made in TaskStart live on
 * searchGo until Finished destroys it.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Combat;

namespace Game.GlobalComponent.Qwest;

/// <summary>Kill members of a faction and pick up the quest items they drop.</summary>
[Serializable]
public class CollectItemsTask : BaseTask
{
    public int InitialCountToCollect;
    public QwestPickupType PickupType;
    public Faction TargetFaction;
    public int MarksCount;
    public string MarksTypeNPC = "";
    public string MarksTypePickUp = "";

    [NonSerialized] public int itemsCollected;
    [NonSerialized] public GameObject? searchGo;
    /// <summary>Items of this task lying in the world, not yet taken or returned.</summary>
    [NonSerialized] public int itemsLying;
    /// <summary>
    /// Created on the first drop and reused, so later drops allocate no new delegate.
    /// </summary>
    [NonSerialized] PoolEventProcessor.PoolEvent? itemReturned;
    [NonSerialized] Random? random;

    public override void TaskStart()
    {
        searchGo = NewSearch(
            new SearchProcess<QuestPickUp>(p => p.type == PickupType) { countMarks = MarksCount, markType = MarksTypePickUp },
            new SearchProcess<HumanoidStatusNPC>(n => n.Faction == TargetFaction) { countMarks = MarksCount, markType = MarksTypeNPC });
        base.TaskStart();
        itemsCollected = 0;
    }

    public override void NpcKilledEvent(Vector3 position, Faction faction, HitEntity victim, HitEntity? killer)
    {
        if (faction != TargetFaction) return;
        // Enough lying about already to finish: more would only litter the street.
        if (itemsCollected + itemsLying >= InitialCountToCollect) return;
        var hub = GameEventManager.Instance;
        var template = TemplateOf(hub);
        if (hub == null || template == null) return;
        var pool = PoolManager.Instance;
        var item = pool.GetFromPool(template);
        // Registered for each item taken, so that itemsLying falls however the item goes back.
        // With 5 wanted, 3 collected and 2 lying, a kill drops nothing; if one lying item returns
        // unpicked, the next kill drops another.
        pool.AddBeforeReturnEvent(item, itemReturned ??= OnItemReturned);
        itemsLying++;
        item.Transform.SetParent(hub.Transform, true);
        // Ties the item to this task; PickedQwestItemEvent ignores pickups reported for another
        // task.
        item.RelatedTask = this;
        var u = InsideUnitCircle(random ??= GameRandom.Create());
        item.Transform.Position = position + new Vector3(u.X, QuestPickUp.QuestItemSpawnY, u.Y);
    }

    /// <summary>
    /// Gives the first template of the wanted type, or null, in which case the kill drops nothing.
    /// </summary>
    QuestPickUp? TemplateOf(GameEventManager? hub)
    {
        if (hub == null) return null;
        foreach (var template in hub.questPickUps)
            if (template != null && template.type == PickupType) return template;
        return null;
    }

    void OnItemReturned(GameObject item)
    {
        item.GetComponent<QuestPickUp>()?.DeInit();
        if (itemsLying > 0) itemsLying--;
    }

    static Vector2 InsideUnitCircle(Random random)
    {
        // The square root spreads points evenly over the disc instead of crowding the centre: a
        // draw of 0.25 gives radius 0.5, which encloses a quarter of the area.
        double angle = random.NextDouble() * Math.PI * 2, radius = Math.Sqrt(random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }

    public override void PickedQwestItemEvent(Vector3 position, QwestPickupType type, BaseTask? task)
    {
        if (task != this || type != PickupType) return;
        itemsCollected++;
        if (itemsCollected >= InitialCountToCollect) MoveTo(NextTask);
    }

    public override string TaskStatus()
        => TaskText + "\nItem collected " + itemsCollected.ToString(CultureInfo.InvariantCulture) + "/" + InitialCountToCollect.ToString(CultureInfo.InvariantCulture);

    public override void Finished()
    {
        EndSearch(ref searchGo);
        StartDialog(EndDialogData);
        Target = null;
    }
}
