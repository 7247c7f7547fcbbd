/*
 * Exercises the ammo stock and, in a second class, the drawn laser line. The ammo tests build
 * containers as children of an AmmoManager object, then look them up by kind, add purchases and
 * pick-ups to them, and read the counts back. The save test runs two managers one after the other
 * on the same host, so the count has to travel through what was saved and not through a live
 * object. The laser tests share one gun and compare the points of its LineRenderer before a shot,
 * after a miss and after the line has expired.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.Character.Stats;
using Game.Shop;
using Game.Weapons;

namespace Game.Tests.Combat;

public class AmmoManagerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly AmmoManager _manager;

    public AmmoManagerTests()
    {
        _manager = new GameObject("AmmoManager").AddComponent<AmmoManager>();
    }

    public void Dispose() => _host.Dispose();

    static GameItemAmmo Item(int id, AmmoTypes kind, int stack) => new() { ID = id, AmmoType = kind, ShopVariables = new ShopVariables { PerStackAmount = stack } };

    /// <summary>
    /// Parents the container under the manager without calling Init, as a scene would have it, so
    /// the manager has to find it by itself. The count given here is independent of the item's
    /// stack size.
    /// </summary>
    JointAmmoContainer Placed(GameItemAmmo item, int count)
    {
        var go = new GameObject(item.AmmoType.ToString());
        go.Transform.SetParent(_manager.Transform, false);
        var c = go.AddComponent<JointAmmoContainer>();
        c.GameItemAmmo = item;
        c.ammoCount = count;
        return c;
    }

    [Fact]
    public void Containers_AreFoundByKind_CreatedOncePerKind_AndEveryPurchaseAdds()
    {
        var placed = Placed(Item(1, AmmoTypes.mm9, 30), 50);
        Assert.Same(placed, _manager.GetContainer(AmmoTypes.mm9));
        Assert.Null(_manager.GetContainer(AmmoTypes.cal12));

        var shells = Item(2, AmmoTypes.cal12, 8);
        _manager.CreateContainer(shells);
        // The second call for the same kind must not make a second container: one placed and one
        // created give the 2 below.
        _manager.CreateContainer(shells);
        Assert.Equal(2, _manager.ammoContainers.Count);
        Assert.Equal("cal12", _manager.GetContainer(AmmoTypes.cal12)!.GameObject.Name);
        Assert.Equal(8, _manager.GetContainer(AmmoTypes.cal12)!.AmmoCount);

        _manager.AddContainer(shells);
        // Creation stocked one stack of 8, and this purchase adds another 8.
        Assert.Equal(16, _manager.GetContainer(AmmoTypes.cal12)!.AmmoCount);
        // Another item of a stocked kind: its purchase lands in that kind's stock.
        _manager.AddContainer(Item(3, AmmoTypes.mm9, 20));
        Assert.Equal(70, placed.AmmoCount);
        Assert.Equal(2, _manager.ammoContainers.Count);
        // A pick-up adds one stack of the kind's item.
        _manager.AddAmmo(AmmoTypes.mm9);
        // 70 + 30: the stack size comes from the item on the placed container, not from the item
        // of 20 bought just before.
        Assert.Equal(100, placed.AmmoCount);
    }

    [Fact]
    public void SavedCounts_ComeBackAtTheNextStart()
    {
        var item = Item(7, AmmoTypes.mm9, 30);
        var first = Placed(item, 50);
        _manager.Init();
        first.ammoCount = 17;
        first.SaveAmmo(5);
        EngineObject.Destroy(_manager.GameObject);
        _host.Frame();

        var again = new GameObject("AmmoManager2").AddComponent<AmmoManager>();
        var go = new GameObject("mm9");
        go.Transform.SetParent(again.Transform, false);
        var c = go.AddComponent<JointAmmoContainer>();
        c.GameItemAmmo = item;
        c.ammoCount = 50;
        Assert.Same(c, again.GetContainer(AmmoTypes.mm9));
        // The 17 rounds held plus the 5 passed to SaveAmmo. The 50 set on the new container has to
        // give way to the saved count, although neither Init nor a frame has run in between.
        Assert.Equal(22, c.AmmoCount);
    }

    [Fact]
    public void AnEnergyContainer_ForThePlayer_ReportsItsStaminaTruncated()
    {
        var go = new GameObject("Battery", active: false);
        var c = go.AddComponent<EnergyAmmoContainer>();
        c.IsPlayer = true;
        c.stamina = new CharacterStat { Max = 100f, Current = 37.9f };
        // 37.9 is cut to 37; rounding would give 38.
        Assert.Equal(37, c.AmmoCount);
    }
}

public class LaserTracerTests : GunRange
{
    [Fact]
    public void TheLine_Reaches100BeforeAnyShot_TheRaysEndAfterAMiss_AndSegmentsOf0DrawStraight()
    {
        var template = new GameObject("Line", active: false).AddComponent<LineRenderer>();
        var gun = Gun<RangedWeapon>(10, 10);
        var tracer = gun.GameObject.AddComponent<LaserTracer>();
        tracer.LaserPrefab = template;
        // Without scatter the line's end stays on the aim, so its distance can be checked exactly.
        tracer.LaserScatter = 0f;
        Host.Frame();

        // No shot has set a direction yet, so the test supplies the one the tracer draws along.
        gun.LastHitDirectionVector = Vectors.Forward;
        tracer.ShootLaser();
        var line = tracer.currentLaser!;
        var muzzle = gun.Muzzle!.Position;
        Assert.Equal(100f, Vector3Distance(muzzle, line.GetPosition(line.PositionCount - 1)), 3);
        Assert.Equal(21, line.PositionCount);   // the muzzle, a point every 5 m, the end

        gun.Attack(Shooter, Vectors.Forward);    // nothing in the way: the ray's end, 100 m out
        Assert.Same(line, tracer.currentLaser);
        Assert.Equal(100f, Vector3Distance(muzzle, line.GetPosition(line.PositionCount - 1)), 3);

        // A length of 0 can't divide the line into segments, so only the muzzle and the end
        // remain.
        tracer.SegmentLength = 0f;
        tracer.ShootLaser();
        Assert.Equal(2, line.PositionCount);

        Host.Seconds(0.6f);
        // An expired line is emptied of its points.
        Assert.Equal(0, line.PositionCount);
    }

    static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);
}
