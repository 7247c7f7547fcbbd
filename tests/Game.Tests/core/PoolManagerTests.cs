/*
 * Pins down the object pool's contract: what a take and a return do to a copy, how a pool grows,
 * and what is refused. Pools are keyed by template name and made at first use or by
 * InitPoolingPrefab; a shortage is met by making a copy on the spot and by queued requests that
 * physics steps fill gradually. PooledProbe journals the order of activation and init calls, and
 * PoolPreparer shows one copy's preparation creating another pool. A new host, pool manager and
 * "Coin" template are built for each test.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.GlobalComponent;

namespace Game.Tests.Core;

/// <summary>A pooled component that writes what happens to it into a shared journal.</summary>
public class PooledProbe : Behaviour, IInitable
{
    /// <summary>
    /// Static, so that all copies write to one list in call order; the test class's constructor
    /// replaces it to keep tests apart.
    /// </summary>
    public static List<string> Journal = new();
    public string Label = "p";

    /// <summary>
    /// The X position is noted to prove that a copy is already at its place when it is activated.
    /// </summary>
    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable@{Transform.Position.X}");
    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    public void Init() => Journal.Add($"{Label}.Init active={GameObject.ActiveSelf}");
    public void DeInit() => Journal.Add($"{Label}.DeInit active={GameObject.ActiveSelf}");
}

/// <summary>Makes, when its copy is made, the pool of the template it will take from; counts its preparations.</summary>
public class PoolPreparer : Behaviour, IPreparedCopy
{
    public GameObject? Needs;
    [NonSerialized] public int Prepared;

    /// <summary>
    /// Needs is left null on the gun and on the hand, so PreparePool has to accept null.
    /// </summary>
    public void PrepareCopy()
    {
        Prepared++;
        PoolManager.Instance.PreparePool(Needs);
    }
}

public class PoolManagerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly PoolManager _pool;
    readonly GameObject _template;

    public PoolManagerTests()
    {
        PooledProbe.Journal = new();
        _pool = new GameObject("Pool").AddComponent<PoolManager>();
        _template = Templates.Build("Coin", go => go.AddComponent<PooledProbe>());
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ACopyThatMakesThePoolsItNeedsWhenMade_PreparesEveryCopyOfBothPools()
    {
        var gun = Templates.Build("Gun", go => go.AddComponent<PoolPreparer>());
        var npc = Templates.Build("Npc", go =>
        {
            // The Npc carries two preparers, one on the root and one on its child, so preparation
            // has to reach the children as well. Only the root's one asks for the gun pool.
            go.AddComponent<PoolPreparer>().Needs = gun;
            var hand = new GameObject("Hand");
            hand.Transform.SetParent(go.Transform, false);
            hand.AddComponent<PoolPreparer>();
        });
        _pool.InitPoolingPrefab(npc, 2);
        // Nobody has taken a gun yet: this pool came from the npc copies' preparation, with the
        // starting size of two, and the second npc did not enlarge it.
        Assert.Equal(2, _pool.VacantCount("Gun"));
        var a = _pool.GetFromPool(npc);
        var b = _pool.GetFromPool(npc);
        foreach (var copy in new[] { a, b, _pool.GetFromPool(gun), _pool.GetFromPool(gun) })
            Assert.All(copy.GetComponentsInChildren<PoolPreparer>(), p => Assert.Equal(1, p.Prepared));
        // A copy's own object is no template: it gets no pool.
        _pool.PreparePool(a);
        // The pool is looked up by the copy's own name, and null shows that none was made for it.
        Assert.Null(_pool.GetConfig(a.Name));
    }

    [Fact]
    public void ThreeTakesInOneFrame_GrowByOneAndQueueTwoFillRequests()
    {
        var a = _pool.GetFromPool(_template);
        // The first take makes a pool of two and hands one out.
        Assert.Equal(1, _pool.VacantCount("Coin"));
        Assert.Empty(_pool.FillRequests);

        var b = _pool.GetFromPool(_template);
        Assert.Equal(0, _pool.VacantCount("Coin"));
        // Taking the last vacant copy queues a request for three more, although this take itself
        // was served from stock.
        Assert.Single(_pool.FillRequests);
        Assert.Equal(3, _pool.FillRequests[0].ToFillCount);

        var c = _pool.GetFromPool(_template);
        // Nothing was vacant, so this copy was made on the spot, taking the total from two to
        // three, and a second request was queued.
        Assert.Equal(3, _pool.TotalItemsCount);
        Assert.Equal(2, _pool.FillRequests.Count);
        Assert.Distinct([a, b, c]);
        Assert.Equal(3, _pool.ItemInUseCount);
        Assert.Equal(3, _pool.GetConfig("Coin")!.ItemsInUse);
    }

    [Fact]
    public void BackgroundFill_MakesOneCopyPerTick_ThenServesTheNextRequest()
    {
        _pool.GetFromPool(_template);
        _pool.GetFromPool(_template);
        _pool.GetFromPool(_template); // two requests of 3
        // Equal to the frame length used below, so one frame runs one physics step.
        Time.FixedDeltaTime = 0.1f;

        _host.Frame(0.1f); // first physics step: one copy
        Assert.Equal(1, _pool.VacantCount("Coin"));
        _host.Seconds(1.4f, 0.1f); // ticks at 0.7 and 1.3
        // One copy from the first step and two from the later ticks complete the first request of
        // three, so only the second remains.
        Assert.Equal(3, _pool.VacantCount("Coin"));
        Assert.Single(_pool.FillRequests);
        // At 0.6 seconds between ticks, the next fall at 1.9, 2.5 and 3.1, within the 3.3 seconds
        // run in total; they add the last three copies.
        _host.Seconds(1.8f, 0.1f);
        Assert.Equal(6, _pool.VacantCount("Coin"));
        Assert.Empty(_pool.FillRequests);
    }

    [Fact]
    public void Take_GivesTheCopyReturnedLast()
    {
        var a = _pool.GetFromPool(_template);
        var b = _pool.GetFromPool(_template);
        _pool.ReturnToPool(a);
        _pool.ReturnToPool(b);
        // The vacant copies work as a stack: b went in last and comes out first.
        Assert.Same(b, _pool.GetFromPool(_template));
        Assert.Same(a, _pool.GetFromPool(_template));
    }

    [Fact]
    public void TakeActivatesAtThePlaceBeforeInit_ReturnDeactivatesBeforeDeInit()
    {
        // Making the copy beforehand and clearing the journal leaves only the entries of the take
        // itself.
        _pool.InitPoolingPrefab(_template, 1);
        PooledProbe.Journal.Clear();

        var copy = _pool.GetFromPool(_template, new Vector3(7, 0, 0), Quaternion.Identity);
        Assert.Equal(["p.OnEnable@7", "p.Init active=True"], PooledProbe.Journal);
        // A copy in use sits at the scene root; when parked it hangs under the pool's holder, as
        // checked below.
        Assert.Null(copy.Transform.Parent);

        PooledProbe.Journal.Clear();
        _pool.ReturnToPool(copy);
        Assert.Equal(["p.OnDisable", "p.DeInit active=False"], PooledProbe.Journal);
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        Assert.Equal("Coin_Pool", copy.Transform.Parent!.Name);
    }

    [Fact]
    public void BeforeReturnCallbacks_NewestFirst_OncePerUse_ThrowingOneSkipped()
    {
        var calls = new List<string>();
        var copy = _pool.GetFromPool(_template);
        // Kept in a variable so that the same delegate can be registered twice.
        PoolEventProcessor.PoolEvent first = _ => calls.Add("first");
        Assert.True(_pool.AddBeforeReturnEvent(copy, first));
        Assert.True(_pool.AddBeforeReturnEvent(copy, first)); // same callback again: still once
        _pool.AddBeforeReturnEvent(copy, _ => throw new InvalidOperationException("boom"));
        _pool.AddBeforeReturnEvent(copy, _ => calls.Add("third"));

        // As in the game, where a caught failure is logged rather than rethrown.
        _host.Runtime.RethrowHandlerExceptions = false;
        // Announced before the return, because the throwing callback logs its failure during it.
        _host.ExpectLog("Pool", "InvalidOperationException: boom");
        Assert.True(_pool.ReturnToPool(copy));
        // Callbacks run from newest to oldest, so the throwing one falls between these two, and
        // "first" proves that the run went on after it.
        Assert.Equal(["third", "first"], calls);
        Assert.False(copy.ActiveSelf);

        calls.Clear();
        Assert.Same(copy, _pool.GetFromPool(_template));
        _pool.ReturnToPool(copy);
        // Registrations last for one use, so a user of a pooled copy must add its callback again
        // after each take.
        Assert.Empty(calls); // forgotten with the previous use
        Assert.False(_pool.AddBeforeReturnEvent(copy, first)); // not in use
    }

    [Fact]
    public void Returns_OfVacantAndForeignObjects()
    {
        var copy = _pool.GetFromPool(_template);
        Assert.True(_pool.ReturnToPool(copy));
        int inUse = _pool.ItemInUseCount, vacant = _pool.VacantCount("Coin");
        // Returning a parked copy counts as success but changes no count, so a double return
        // cannot list it twice.
        Assert.True(_pool.ReturnToPool(copy)); // already parked
        Assert.Equal((inUse, vacant), (_pool.ItemInUseCount, _pool.VacantCount("Coin")));

        var stranger = new GameObject("Stranger");
        // An object that came from no pool is refused and left active; the caller has to deal with
        // it.
        Assert.False(_pool.ReturnToPool(stranger));
        Assert.True(stranger.ActiveSelf);
        Assert.Null(_pool.PrefabOf(stranger));
    }

    [Fact]
    public void CloneTemplates_AreRefused_UnlessThatPoolExists()
    {
        var clone = Templates.Build("Coin(Clone)", _ => { });
        // A name ending in "(Clone)" marks a copy rather than a template, and no pool is started
        // from it.
        var e = Assert.Throws<InvalidOperationException>(() => _pool.GetFromPool(clone));
        Assert.Equal("Prefab based objects are only allowed", e.Message);
        Assert.Equal("No such pool named Nope", Assert.Throws<InvalidOperationException>(() => _pool.GetFromPoolNotInitable("Nope", default, Quaternion.Identity)).Message);
    }

    [Fact]
    public void TemplatesOfOneName_ShareThePoolOfTheFirst()
    {
        var other = Templates.Build("Coin", _ => { });
        _pool.InitPoolingPrefab(_template);
        var copy = _pool.GetFromPool(other);
        // The second template has no probe, so finding one proves that the copy came from the
        // first template's pool.
        Assert.NotNull(copy.GetComponent<PooledProbe>());
        Assert.Same(_template, _pool.PrefabOf(copy));
    }

    [Fact]
    public void AtTheMaximum_TakeMakesTheLastCopy_ThenTheRequestIsDropped()
    {
        _pool.InitPoolingPrefab(_template, 0);
        // The limit can be set only once the pool exists, hence the empty pool made first.
        _pool.GetConfig("Coin")!.MaximumCount = 3;
        // With no stock, each take makes its own copy, and the third just reaches the maximum.
        for (int i = 0; i < 3; i++) _pool.GetFromPool(_template);
        Assert.Equal(3, _pool.TotalItemsCount);
        Assert.NotEmpty(_pool.FillRequests);

        _host.Frames(200);
        Assert.Empty(_pool.FillRequests); // full pools never fill, so their requests go
        Assert.Equal(3, _pool.TotalItemsCount);
        // Reaching the maximum exactly is not exhaustion, so there is no warning.
        Assert.Empty(_host.Warnings);
    }

    [Fact]
    public void ExhaustedPool_MakesOneCopyBeyondTheMaximum_WithAWarning()
    {
        _pool.InitPoolingPrefab(_template, 2);
        _pool.GetConfig("Coin")!.MaximumCount = 2;
        var a = _pool.GetFromPool(_template);
        var b = _pool.GetFromPool(_template);
        var c = _pool.GetFromPool(_template);
        Assert.Distinct([a, b, c]);
        // The maximum limits stock, not takes: a third take from a full pool of two still gets a
        // copy, and the warning tells of it.
        Assert.Equal(3, _pool.TotalItemsCount);
        Assert.Contains(_host.Warnings, w => w.Message.Contains("exhausted"));
        _host.ExpectLog("Pool", "Pool Coin is exhausted at 2");
    }

    [Fact]
    public void DelayedReturn_AppliesOnlyToTheUseItWasAskedFor()
    {
        var copy = _pool.GetFromPool(_template);
        Assert.True(_pool.ReturnToPoolWithDelay(copy, 0.5f));
        _host.Seconds(0.3f);
        Assert.True(copy.ActiveSelf);
        _host.Seconds(0.3f);
        // At 0.6 seconds the 0.5 second delay has run out.
        Assert.False(copy.ActiveSelf);

        var again = _pool.GetFromPool(_template);
        Assert.Same(copy, again);
        _pool.ReturnToPoolWithDelay(again, 0.5f);
        _pool.ReturnToPool(again);
        // The copy is the same but the use is new, so the pending return of the earlier use must
        // not end it.
        Assert.Same(copy, _pool.GetFromPool(_template)); // a new use before the delay ran out
        _host.Seconds(1f);
        Assert.True(copy.ActiveSelf);
        Assert.False(_pool.ReturnToPoolWithDelay(new GameObject("x"), 1f));
    }

    [Fact]
    public void GetItemInUse_WalksTakeOrder_UntilTheArrayIsFull()
    {
        var a = _pool.GetFromPool<PooledProbe>(_template);
        var b = _pool.GetFromPool<PooledProbe>(_template);
        var c = _pool.GetFromPool<PooledProbe>(_template);
        _pool.ReturnToPool(b);
        var buffer = new PooledProbe[1];
        Assert.Equal(1, _pool.GetItemInUse(buffer));
        // With room for one, only the oldest copy in use is written.
        Assert.Same(a, buffer[0]);
        buffer = new PooledProbe[5];
        Assert.Equal(2, _pool.GetItemInUse(buffer));
        // Returning b closes the gap without disturbing the order of the others; the array entries
        // beyond the count are not filled.
        Assert.Equal([a, c], buffer[..2]);
    }

    [Fact]
    public void Instance_FindsTheSceneManager_OrNamesTheClassWhenThereIsNone()
    {
        Assert.Same(_pool, PoolManager.Instance);
        // Destroyed at once rather than at the end of a frame, so the very next access must notice
        // that the manager is gone and throw instead of giving null.
        EngineObject.DestroyImmediate(_pool.GameObject);
        Assert.Equal("PoolManager is not initialized", Assert.Throws<InvalidOperationException>(() => PoolManager.Instance).Message);
    }
}
