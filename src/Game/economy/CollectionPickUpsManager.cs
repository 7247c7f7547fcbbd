/*
 * Keeps one taken flag per collectible place and stores the flags in the player's profile. Awake
 * finds the places under the container, loads the flags, passes them to the places, counts each
 * kind and sets up the completion rewards. After that, OnPickupCreate links each spawned object to
 * its place, and ElementWasTaken follows that link back to set the flag, recount, save and
 * announce the take. Flags and places are matched by array index alone, in memory and in the
 * profile.
 */
using Engine;
using Game.GlobalComponent.Qwest;
using Game.UI;

namespace Game.GlobalComponent;

/// <summary>
/// The city's collectible places: which were taken (saved after every take), how many of each kind exist and are
/// taken, the collection message, and the quest bus's event when a kind is complete.
/// </summary>
public class CollectionPickUpsManager : Behaviour
{
    public const string CollectionsKey = "Collections";

    public enum CollectionTypes { Pelmor = 0, Tarvelux = 1, Corvina = 2 }

    public delegate void OnElementTaken(CollectionTypes type);

    /// <summary>A callback that fires when a kind's taken count reaches <see cref="count"/>.</summary>
    [Serializable]
    public class Reward
    {
        public delegate void RewardAction();

        public CollectionTypes collectionType;
        public int count;
        [NonSerialized] public RewardAction? Action;

        public Reward() { }

        public Reward(CollectionTypes type, int countForStart, RewardAction actionForRewardDelegate)
        {
            collectionType = type;
            count = countForStart;
            Action = actionForRewardDelegate;
        }
    }

    /// <summary>
    /// RefreshAmmount counts only the kinds listed here. A new enum member must be added here too,
    /// or looking up its counts throws, and it needs its own line in AddRevard.
    /// </summary>
    static readonly CollectionTypes[] Kinds = [CollectionTypes.Pelmor, CollectionTypes.Tarvelux, CollectionTypes.Corvina];

    /// <summary>
    /// When set, stored progress is wiped each time a manager first wakes.
    /// </summary>
    public bool restart;
    public Transform? collectionsContainer;
    /// <summary>
    /// The order found in the scene decides which saved flag belongs to which place, so reordering
    /// the places moves the flags to others.
    /// </summary>
    [NonSerialized] public ObjectRespawner[] collectionRespauners = [];
    [NonSerialized] public bool[] collectinBools = [];
    [NonSerialized] public readonly Dictionary<GameObject, ObjectRespawner> pickUpRespawnerDict = new();
    [NonSerialized] public readonly Dictionary<ObjectRespawner, GameObject> respawnerPickUpDict = new();
    [NonSerialized] public readonly Dictionary<CollectionTypes, int> totalAmmount = new();
    [NonSerialized] public readonly Dictionary<CollectionTypes, int> countAmmount = new();
    [NonSerialized] public Action? OnManagerInitAction;
    [NonSerialized] public OnElementTaken? OnElementTakenEvent;
    [NonSerialized] public List<Reward> RewardList = new();
    [NonSerialized] public bool initialized;

    static readonly InstanceSlot<CollectionPickUpsManager> _instance = new();

    public static CollectionPickUpsManager? Instance => _instance.ValueOrFound();

    protected override void Awake()
    {
        _instance.Set(this);
        // A second run would add every reward again and fire each one twice.
        if (initialized) return;
        initialized = true;
        collectionRespauners = collectionsContainer != null ? collectionsContainer.GameObject.GetComponentsInChildren<ObjectRespawner>() : [];
        // Must come after the places are found, since their number sets the stored length, and
        // before the load that reads the result.
        if (restart) ResetCollections();
        // LoadCollections stores this array when the profile has none, so it needs its full length
        // by now.
        collectinBools = new bool[collectionRespauners.Length];
        LoadCollections();
        for (int i = 0; i < collectionRespauners.Length; i++)
        {
            var place = collectionRespauners[i];
            place.SetCollectionRespawner();
            place.SetIsTaken(collectinBools[i]);
            // A place that spawned before the manager woke: a taken one's copy goes, a free one's is recorded.
            if (place.GetSpawned() is not { } early) continue;
            if (collectinBools[i]) PoolManager.InstanceOrNull?.ReturnToPool(early);
            else OnPickupCreate(place, early);
        }
        // The rewards take their target counts from the totals, so the counting comes first.
        RefreshAmmount();
        AddRevard();
        OnManagerInitAction?.Invoke();
    }

    protected override void OnDestroy() => _instance.Clear(this);

    /// <summary>Records which object a place spawned, both ways, replacing older entries of either.</summary>
    public void OnPickupCreate(ObjectRespawner respawner, GameObject? spawned)
    {
        // An object that is not alive is ignored, and the place keeps its older entry.
        if (!spawned.IsAlive()) return;
        if (respawnerPickUpDict.TryGetValue(respawner, out var oldObject)) pickUpRespawnerDict.Remove(oldObject);
        // The same object can turn up at another place; without this the old place would still
        // claim it.
        if (pickUpRespawnerDict.TryGetValue(spawned!, out var oldRespawner)) respawnerPickUpDict.Remove(oldRespawner);
        respawnerPickUpDict[respawner] = spawned!;
        pickUpRespawnerDict[spawned!] = respawner;
    }

    public GameObject? ObjectOf(ObjectRespawner respawner) => respawnerPickUpDict.GetValueOrDefault(respawner);

    /// <summary>A collectible or a weapon pick-up was taken; an object no place spawned is none of this manager's business.</summary>
    public void ElementWasTaken(GameObject elem)
    {
        if (!pickUpRespawnerDict.TryGetValue(elem, out var place)) return;
        int index = Array.IndexOf(collectionRespauners, place);
        // The object came from a place outside the container, which has no flag.
        if (index < 0) return;
        collectinBools[index] = true;
        // The message and the rewards below read the new count, so it must be refreshed before
        // them.
        RefreshAmmount();
        // Saved at once: a figurine taken is taken for good, even after a crash.
        SaveCollections();
        var collectible = CollectibleOf(place);
        // A place without a collectible, such as a weapon's, is still flagged and saved, but gets
        // no message, event or reward.
        if (collectible == null) return;
        var kind = collectible.CollectionType;
        string name = string.IsNullOrEmpty(collectible.m_ShowedName) ? NumberTexts.NameOf(kind) : collectible.m_ShowedName;
        InGameLogManager.InstanceOrNull?.RegisterNewMessage(MessageType.Collect,
            "You have collected " + countAmmount[kind] + " / " + totalAmmount[kind] + " of " + name);
        OnElementTakenEvent?.Invoke(kind);
        // With 20 places of a kind, the take that moves the count from 19 to 20 fires the reward;
        // loading a finished collection does not. A callback must not add to or remove from
        // RewardList during this loop.
        foreach (var reward in RewardList)
            if (reward.collectionType == kind && reward.count == countAmmount[kind]) reward.Action?.Invoke();
    }

    /// <summary>
    /// Looks at the prefab rather than the spawned copy, so a place counts even while nothing
    /// stands there.
    /// </summary>
    static CollectionPickup? CollectibleOf(ObjectRespawner place)
        => place.ObjectPrefab?.GetComponentInChildren<CollectionPickup>(includeInactive: true);

    /// <summary>
    /// Counts afresh from the flags: three Pelmor places flagged true, false, true give a total of
    /// 3 and 2 taken. Places without a collectible enter no total, but their taken state is still
    /// passed on below.
    /// </summary>
    public void RefreshAmmount()
    {
        foreach (var kind in Kinds)
        {
            int total = 0, taken = 0;
            for (int i = 0; i < collectionRespauners.Length; i++)
            {
                if (CollectibleOf(collectionRespauners[i]) is not { } c || c.CollectionType != kind) continue;
                total++;
                if (collectinBools[i]) taken++;
            }
            totalAmmount[kind] = total;
            countAmmount[kind] = taken;
        }
        for (int i = 0; i < collectionRespauners.Length; i++)
            if (collectinBools[i]) collectionRespauners[i].SetIsTaken(true);
    }

    public void LoadCollections()
    {
        // No places: nothing to keep, and an empty array would read back as missing for ever.
        if (collectionRespauners.Length == 0)
        {
            collectinBools = [];
            return;
        }
        var stored = BaseProfile.ResolveArray<bool>(CollectionsKey);
        // Another length means the set of places has changed, and the old indexes no longer fit.
        // Ten stored flags for twelve places are therefore dropped, and the collection starts
        // over.
        if (stored != null && stored.Length == collectionRespauners.Length)
        {
            collectinBools = stored;
            return;
        }
        if (stored != null) ResetCollections();
        else SaveCollections();
        collectinBools = BaseProfile.ResolveArray<bool>(CollectionsKey) ?? new bool[collectionRespauners.Length];
    }

    public void SaveCollections()
    {
        if (collectinBools.Length > 0) BaseProfile.StoreArray(collectinBools, CollectionsKey);
    }

    /// <summary>
    /// Changes only the stored copy; the flags in memory stay until LoadCollections runs.
    /// </summary>
    public void ResetCollections()
    {
        if (collectionRespauners.Length > 0) BaseProfile.StoreArray(new bool[collectionRespauners.Length], CollectionsKey);
    }

    /// <summary>
    /// Appends and copies the totals as they are now, so call it once, after RefreshAmmount.
    /// </summary>
    public void AddRevard()
    {
        RewardList.Add(new Reward(CollectionTypes.Corvina, totalAmmount[CollectionTypes.Corvina], () => Completed(CollectionTypes.Corvina)));
        RewardList.Add(new Reward(CollectionTypes.Pelmor, totalAmmount[CollectionTypes.Pelmor], () => Completed(CollectionTypes.Pelmor)));
        RewardList.Add(new Reward(CollectionTypes.Tarvelux, totalAmmount[CollectionTypes.Tarvelux], () => Completed(CollectionTypes.Tarvelux)));
    }

    static void Completed(CollectionTypes kind) => GameEventManager.Event.PickUpCollectionEvent(NumberTexts.NameOf(kind));
}
