using System.Numerics;
using Engine;
using Game.Combat;

namespace Game.GlobalComponent;

/// <summary>
/// Pools of ready copies keyed by template name. A take places, activates and initialises a copy; a return runs
/// the owners' before-return callbacks, deactivates, cleans up and parks it. Pools grow on demand up to
/// <see cref="PoolConfig.MaximumCount"/>: one copy at once when a take finds the pool empty, the rest in the
/// background.
/// </summary>
public sealed class PoolManager : Behaviour
{
    const string LogTag = "Pool";
    public const int DefaultInitialCount = 2;
    public const int DefaultMaximumCount = 100;
    const int FillRequestSize = 3;

    public sealed class PoolConfig
    {
        public GameObject Prefab = null!;
        public int InitialCount = DefaultInitialCount;
        public int MaximumCount = DefaultMaximumCount;
        public List<Type> InitableComponents = new();
        internal GameObject wrapper = null!;
        internal int itemsInUse;
        internal string name = "";
        internal List<GameObject> vacant = null!;
        internal int made;

        public GameObject Wrapper { get => wrapper; set => wrapper = value; }
        public int ItemsInUse { get => itemsInUse; set => itemsInUse = value; }
    }

    public sealed class PoolFillRequest
    {
        public List<GameObject> VacantObjects = null!;
        public PoolConfig Config = null!;
        public int ToFillCount;
    }

    /// <summary>What the pool knows of one copy; made once with the copy, so takes and returns allocate nothing.</summary>
    sealed class PooledItem
    {
        public readonly GameObject Object;
        public readonly PoolConfig Config;
        public readonly IInitable[] Initables;
        public LinkedListNode<GameObject> ActiveNode;
        public bool InUse;
        public int Use;
        public float TakeTime;

        public PooledItem(GameObject obj, PoolConfig config, IInitable[] initables)
        {
            Object = obj;
            Config = config;
            Initables = initables;
            ActiveNode = new LinkedListNode<GameObject>(obj);
        }
    }

    struct DelayedReturn
    {
        public PooledItem Item;
        public int Use;
        public float Due;
    }

    static readonly InstanceSlot<PoolManager> instance = new();

    public bool IsDebug;
    public GameObject[] DebugArray = [];
    public int TotalItemsCount;
    public int ItemInUseCount;

    [NonSerialized] readonly Dictionary<string, List<GameObject>> storage = new(StringComparer.Ordinal);
    [NonSerialized] readonly Dictionary<GameObject, PooledItem> items = new();
    [NonSerialized] readonly LinkedList<GameObject> activeItems = new();
    [NonSerialized] readonly Dictionary<GameObject, float> debugItemsInUse = new();
    [NonSerialized] readonly Dictionary<string, PoolConfig> poolConfigsByName = new(StringComparer.Ordinal);
    [NonSerialized] readonly List<PoolFillRequest> fillRequests = new();
    [NonSerialized] readonly PoolEventProcessor eventProcessor = new();
    [NonSerialized] readonly List<DelayedReturn> delayedReturns = new(32);
    [NonSerialized] readonly List<IInitable> initableScratch = new();
    [NonSerialized] readonly List<IPreparedCopy> preparedScratch = new();
    [NonSerialized] int preparing;
    [NonSerialized] SlowUpdateProc? slowUpdateProc;
    [NonSerialized] SlowUpdateProc? autoFillUpdateProc;

    public static PoolManager Instance
    {
        get
        {
            if (instance.Value is { } found) return found;
            found = FindObjectOfType<PoolManager>();
            instance.Set(found);
            return found ?? throw new InvalidOperationException("PoolManager is not initialized");
        }
    }

    /// <summary>The scene's pool without the failure, for callers that also work without one.</summary>
    public static PoolManager? InstanceOrNull
    {
        get
        {
            if (instance.Value is { } found) return found;
            found = FindObjectOfType<PoolManager>();
            instance.Set(found);
            return found;
        }
    }

    /// <summary>Vacant copies over all pools.</summary>
    public int VacantItemsCount
    {
        get
        {
            int n = 0;
            foreach (var list in storage.Values) n += list.Count;
            return n;
        }
    }

    /// <summary>Pending fill requests, front first (read-only view for tools and tests).</summary>
    public IReadOnlyList<PoolFillRequest> FillRequests => fillRequests;

    public PoolConfig? GetConfig(string poolName) => poolConfigsByName.GetValueOrDefault(poolName);

    public int VacantCount(string poolName) => storage.TryGetValue(poolName, out var l) ? l.Count : 0;

    protected override void Awake()
    {
        slowUpdateProc = new SlowUpdateProc(DebugSlowUpdate, 10f);
        autoFillUpdateProc = new SlowUpdateProc(AutoFillSlowUpdate, 0.6f);
    }

    protected override void FixedUpdate()
    {
        slowUpdateProc!.ProceedOnFixedUpdate();
        autoFillUpdateProc!.ProceedOnFixedUpdate();
    }

    protected override void Update()
    {
        if (delayedReturns.Count == 0) return;
        float now = Time.Elapsed;
        for (int i = 0; i < delayedReturns.Count; i++)
        {
            var d = delayedReturns[i];
            if (d.Due > now) continue;
            delayedReturns.RemoveAt(i--);
            // Only the use during which the delay was asked for: a copy returned and taken again stays out.
            if (d.Item.InUse && d.Item.Use == d.Use) ReturnToPool(d.Item.Object);
        }
    }

    protected override void OnDestroy()
    {
        instance.Clear(this);
    }

    // Pool creation

    public void InitPoolingPrefab(Component template, int initialCount = DefaultInitialCount) => InitPoolingPrefab(template.GameObject, initialCount);

    public void InitPoolingPrefab(GameObject template, int initialCount = DefaultInitialCount)
    {
        ArgumentNullException.ThrowIfNull(template);
        string name = template.Name;
        if (poolConfigsByName.ContainsKey(name)) return;
        if (name.Contains("(Clone)")) throw new InvalidOperationException("Prefab based objects are only allowed");

        var config = new PoolConfig { Prefab = template, InitialCount = initialCount, MaximumCount = DefaultMaximumCount, name = name };
        for (int i = 0; i < template.ComponentCount; i++)
            if (template.GetComponentAt(i) is IInitable) config.InitableComponents.Add(template.GetComponentAt(i).GetType());

        var holder = new GameObject(name + "_Pool");
        holder.Transform.SetParent(Transform, false);
        holder.Transform.Position = Vector3.Zero;
        config.wrapper = holder;

        var vacant = new List<GameObject>(Math.Max(initialCount, 4));
        storage[name] = vacant;
        config.vacant = vacant;
        for (int i = 0; i < initialCount; i++) vacant.Add(InitObject(config));
        poolConfigsByName[name] = config;
    }

    /// <summary>
    /// Makes the pool of a template that a copy being made will take from later, unless it exists, so the first take
    /// in play does not make it. An object of a copy's own (not a template) is left alone.
    /// </summary>
    public void PreparePool(GameObject? template)
    {
        if (template == null || template.Name.Contains("(Clone)")) return;
        InitPoolingPrefab(template);
    }

    public void PreparePool(Component? template) => PreparePool(template?.GameObject);

    GameObject InitObject(PoolConfig config)
    {
        var copy = Instantiate(config.Prefab);
        // A 2D UI element keeps its local placement under the holder; anything else keeps its world placement.
        bool ui = copy.GetComponent<Engine.UI.RectTransform>() != null;
        copy.Transform.SetParent(config.wrapper.Transform, !ui);
        copy.Transform.Position = Vector3.Zero;
        copy.SetActive(false);

        initableScratch.Clear();
        // Damageable parts first: their set-up drops every death listener, so a neighbour that subscribes in its
        // own set-up must come after them whatever the order of the components.
        for (int i = 0; i < copy.ComponentCount; i++)
            if (copy.GetComponentAt(i) is IInitable and HitEntity) initableScratch.Add((IInitable)copy.GetComponentAt(i));
        for (int i = 0; i < copy.ComponentCount; i++)
            if (copy.GetComponentAt(i) is IInitable init and not HitEntity) initableScratch.Add(init);
        items[copy] = new PooledItem(copy, config, initableScratch.ToArray());
        eventProcessor.Prepare(copy);
        Physics.Prepare(copy);
        // A copy's preparation may make the pools it will take from, and so copies of their own.
        var preparedList = preparing++ == 0 ? preparedScratch : new List<IPreparedCopy>();
        try
        {
            copy.GetComponentsInChildren(preparedList, includeInactive: true);
            foreach (var prepared in preparedList) prepared.PrepareCopy();
        }
        finally
        {
            preparedList.Clear();
            preparing--;
        }
        TotalItemsCount++;
        // The vacant list and the holder have room for every copy, so no return grows them.
        config.made++;
        if (config.vacant is { } vacant && vacant.Capacity < config.made) vacant.Capacity = Math.Max(config.made, vacant.Capacity * 2);
        config.wrapper.Transform.EnsureChildCapacity(config.made);
        return copy;
    }

    // Takes

    public GameObject GetFromPool(GameObject template) => GetFromPool(template, Vector3.Zero, Quaternion.Identity);

    public GameObject GetFromPool(GameObject template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!poolConfigsByName.TryGetValue(template.Name, out var config))
        {
            InitPoolingPrefab(template, DefaultInitialCount);
            config = poolConfigsByName[template.Name];
        }
        return Take(config, position, rotation);
    }

    public GameObject GetFromPool(Component template) => GetFromPool(template.GameObject);

    public GameObject GetFromPool(Component template, Vector3 position, Quaternion rotation) => GetFromPool(template.GameObject, position, rotation);

    public T GetFromPool<T>(T template) where T : Component => GetFromPool(template, Vector3.Zero, Quaternion.Identity);

    public T GetFromPool<T>(T template, Vector3 position, Quaternion rotation) where T : Component
        => GetFromPool(template.GameObject, position, rotation).GetComponent<T>()!;

    public T GetFromPool<T>(GameObject template) where T : Component
    {
        var own = template.GetComponent<T>() ?? throw new ArgumentException($"{template.Name} has no {typeof(T).Name}");
        return GetFromPool(own);
    }

    public T GetFromPool<T>(GameObject template, Vector3 position, Quaternion rotation) where T : Component
    {
        var own = template.GetComponent<T>() ?? throw new ArgumentException($"{template.Name} has no {typeof(T).Name}");
        return GetFromPool(own, position, rotation);
    }

    public T? GetFromPoolNotInitable<T>(string poolName, Vector3 position, Quaternion rotation) where T : class
        => GetFromPoolNotInitable(poolName, position, rotation).GetComponent<T>();

    public GameObject GetFromPoolNotInitable(string poolName, Vector3 position, Quaternion rotation)
    {
        if (!poolConfigsByName.TryGetValue(poolName, out var config)) throw new InvalidOperationException("No such pool named " + poolName);
        return Take(config, position, rotation);
    }

    GameObject Take(PoolConfig config, Vector3 position, Quaternion rotation)
    {
        var vacant = config.vacant;

        // Copies destroyed behind the pool's back cannot be handed out; drop them.
        while (vacant.Count > 0 && !vacant[^1].IsAlive()) DropDestroyed(vacant, vacant.Count - 1);

        if (vacant.Count == 0 && CompleteRequest(vacant, config) == 0)
        {
            // Every copy is in use at the maximum: a take must still give the caller something.
            Log.Warning(LogTag, $"Pool {config.name} is exhausted at {config.MaximumCount}; making one copy beyond the maximum");
            vacant.Add(InitObject(config));
        }

        var copy = vacant[^1];
        var item = items[copy];
        // Parked copies sit at the holder's origin, so no world placement needs keeping on the way out.
        copy.Transform.SetParent(null, false);
        copy.Transform.SetPositionAndRotation(position, rotation);

        item.InUse = true;
        item.Use++;
        activeItems.AddLast(item.ActiveNode);
        if (IsDebug)
        {
            item.TakeTime = Time.SinceLevelLoad;
            debugItemsInUse[copy] = item.TakeTime;
        }

        vacant.RemoveAt(vacant.Count - 1);
        if (vacant.Count == 0) fillRequests.Add(new PoolFillRequest { VacantObjects = vacant, Config = config, ToFillCount = FillRequestSize });

        config.itemsInUse++;
        copy.SetActive(true);
        var initables = item.Initables;
        for (int i = 0; i < initables.Length; i++) initables[i].Init();
        ItemInUseCount++;
        return copy;
    }

    void DropDestroyed(List<GameObject> vacant, int index)
    {
        items.Remove(vacant[index]);
        eventProcessor.Forget(vacant[index]);
        vacant.RemoveAt(index);
        Log.Warning(LogTag, "A vacant copy was destroyed outside the pool");
    }

    // Returns

    public bool ReturnToPool(Component obj) => ReturnToPool(obj.IsAlive() ? obj.GameObject : null);

    public bool ReturnToPool(GameObject? obj)
    {
        if (!obj.IsAlive()) return false;
        if (!items.TryGetValue(obj!, out var item) || !item.InUse)
            return obj!.Transform.IsChildOf(Transform) && obj.Transform != Transform;

        eventProcessor.InvokeBeforeReturnToPoolEvents(obj!);
        if (!item.InUse) return true; // a callback returned it already

        item.InUse = false;
        obj!.SetActive(false);
        var config = item.Config;
        config.itemsInUse--;
        var initables = item.Initables;
        for (int i = 0; i < initables.Length; i++) initables[i].DeInit();

        activeItems.Remove(item.ActiveNode);
        if (IsDebug) debugItemsInUse.Remove(obj);

        config.vacant.Add(obj);
        var t = obj.Transform;
        var holder = config.wrapper.Transform;
        if (holder.Rotation.IsIdentity)
        {
            // The usual case: the local rotation under an unrotated holder is the world rotation it had.
            t.SetParent(holder, false);
            t.LocalPosition = Vector3.Zero;
        }
        else
        {
            var rotation = t.Rotation;
            t.SetParent(holder, false);
            t.LocalPosition = Vector3.Zero;
            t.Rotation = rotation;
        }
        ItemInUseCount--;
        return true;
    }

    /// <summary>Returns the object after <paramref name="delay"/> seconds of game time, unless it was returned and taken again meanwhile.</summary>
    public bool ReturnToPoolWithDelay(GameObject? obj, float delay)
    {
        if (!obj.IsAlive() || !items.TryGetValue(obj!, out var item) || !item.InUse) return false;
        delayedReturns.Add(new DelayedReturn { Item = item, Use = item.Use, Due = Time.Elapsed + delay });
        return true;
    }

    public bool ReturnToPoolWithDelay(Component obj, float delay) => ReturnToPoolWithDelay(obj.IsAlive() ? obj.GameObject : null, delay);

    public bool AddBeforeReturnEvent(GameObject? obj, PoolEventProcessor.PoolEvent callback)
    {
        if (!obj.IsAlive() || !items.TryGetValue(obj!, out var item) || !item.InUse) return false;
        eventProcessor.AddBeforeReturnEvent(obj!, callback);
        return true;
    }

    public bool AddBeforeReturnEvent(Component obj, PoolEventProcessor.PoolEvent callback)
        => AddBeforeReturnEvent(obj.IsAlive() ? obj.GameObject : null, callback);

    public GameObject? PrefabOf(GameObject? obj)
        => obj.IsAlive() && items.TryGetValue(obj!, out var item) && item.InUse ? item.Config.Prefab : null;

    public GameObject? PrefabOf(Component obj) => PrefabOf(obj.IsAlive() ? obj.GameObject : null);

    /// <summary>The template a pooled copy was made from, in use or not (a copy's own clean-up runs after it is back).</summary>
    public GameObject? TemplateOf(GameObject? obj) => obj.IsAlive() && items.TryGetValue(obj!, out var item) ? item.Config.Prefab : null;

    public bool IsInUse(GameObject obj) => items.TryGetValue(obj, out var item) && item.InUse;

    /// <summary>Writes the in-use objects' components of type T, in take order, until the array is full.</summary>
    public int GetItemInUse<T>(T[] result) where T : class
    {
        int n = 0;
        for (var node = activeItems.First; node != null && n < result.Length; node = node.Next)
        {
            var c = node.Value.GetComponent<T>();
            if (c != null) result[n++] = c;
        }
        return n;
    }

    // Background fill

    void AutoFillSlowUpdate()
    {
        if (fillRequests.Count == 0) return;
        var request = fillRequests[0];
        var config = request.Config;
        if (config.itemsInUse + request.VacantObjects.Count >= config.MaximumCount)
        {
            // A full pool never fills; dropping the request keeps the queue behind it moving.
            fillRequests.RemoveAt(0);
            return;
        }
        request.ToFillCount -= CompleteRequest(request.VacantObjects, config);
        if (request.ToFillCount <= 0) fillRequests.RemoveAt(0);
    }

    int CompleteRequest(List<GameObject> vacant, PoolConfig config)
    {
        if (config.itemsInUse + vacant.Count >= config.MaximumCount) return 0;
        vacant.Add(InitObject(config));
        return 1;
    }

    void DebugSlowUpdate()
    {
        if (!IsDebug) return;
        var arr = new GameObject[debugItemsInUse.Count];
        debugItemsInUse.Keys.CopyTo(arr, 0);
        DebugArray = arr;
    }
}
