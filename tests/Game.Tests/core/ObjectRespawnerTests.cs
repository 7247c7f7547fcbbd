using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Tests.Core;

/// <summary>Registers its entity on every take, as a living NPC does.</summary>
public class RegistersOnTake : Behaviour, IInitable
{
    public void Init() => EntityManager.Instance.Register(GetComponent<HitEntity>()!);
    public void DeInit() { }
}

/// <summary>Counts its spawn calls and moves the anchor like a free place near the player would.</summary>
public class ProbeCarSpawn : CarSpawnNearPlayer
{
    public int Calls;
    public override void SpawnCar()
    {
        Calls++;
        Transform.Position = new Vector3(70, 0, 70);
    }
}

/// <summary>A small city: the viewer in sector 55, a pool, the sector grid and points around sector 55 and 58.</summary>
public abstract class RespawnFixture : IDisposable
{
    protected const float Frame = 0.1f;
    protected static readonly Vector3 InSector55 = new(50, 0, 50);
    protected static readonly Vector3 InSector58 = new(350, 0, 50);
    protected static readonly Vector3 InSector52 = new(-250, 0, 50);

    protected readonly HeadlessHost Host = new();
    protected readonly PoolManager Pool;
    protected readonly SectorManager Sectors;
    protected readonly GameObject Viewer;

    protected RespawnFixture()
    {
        Viewer = new GameObject("Main Camera") { Tag = "MainCamera" };
        Viewer.Transform.Position = InSector55;
        Pool = new GameObject("Pool").AddComponent<PoolManager>();
        Sectors = new GameObject("Sectors").AddComponent<SectorManager>();
    }

    public void Dispose() => Host.Dispose();

    protected static GameObject GuardTemplate(string name = "Guard") => Templates.Build(name, go =>
    {
        go.AddComponent<BaseNPC>();
        go.AddComponent<HitEntity>();
        go.AddComponent<SmartHumanoidController>();
        go.AddComponent<SimpleHumanoidController>();
        go.AddComponent<RegistersOnTake>();
    });

    protected static T MakePoint<T>(Vector3 at, GameObject? template, Action<T>? configure = null) where T : ObjectRespawner, new()
    {
        var go = new GameObject("Point", false);
        go.Transform.Position = at;
        var point = go.AddComponent<T>();
        point.ObjectPrefab = template;
        configure?.Invoke(point);
        go.SetActive(true);
        return point;
    }

    protected StashManager MakeStash(params GameObject[] managed)
    {
        var stash = new GameObject("Stash", false).AddComponent<StashManager>();
        stash.ObjectsToManage = managed;
        stash.GameObject.SetActive(true);
        Host.Frame(Frame);
        return stash;
    }

    /// <summary>Puts the viewer somewhere and waits until the sector check has seen it.</summary>
    protected void ViewerTo(Vector3 at)
    {
        Viewer.Transform.Position = at;
        Host.Seconds(2.5f, Frame);
    }

    protected int InUse(GameObject template) => Pool.GetConfig(template.Name)?.ItemsInUse ?? 0;
}

public class ObjectRespawnerTests : RespawnFixture
{
    [Fact]
    public void KilledGuard_ComesBackOnlyWhenItsPointIsEnabledAfterTheDelay()
    {
        var template = GuardTemplate();
        var point = MakePoint<ControlableObjectRespawner>(InSector55, template, p => p.SpawnGuardNpc = true);
        MakeStash(point.GameObject);
        var guard = point.GetControlledObject()!;
        Assert.Equal(BaseNPC.NPCControllerType.Smart, guard.GetComponent<BaseNPC>()!.CurrentControllerType);
        Assert.Equal(BaseNPC.NPCControllerType.Simple, guard.GetComponent<BaseNPC>()!.QuietControllerType);
        Assert.True(guard.GetComponent<SmartHumanoidController>()!.IsFCKingManiac);
        Assert.False(guard.GetComponent<SmartHumanoidController>()!.backToDummyLogic);

        float killedAt = Time.Elapsed;
        EntityManager.Instance.OnDeath(guard.GetComponent<HitEntity>()!);
        Pool.ReturnToPool(guard);
        Assert.Null(point.GetControlledObject());

        ViewerTo(InSector52);
        Assert.False(point.GameObject.ActiveSelf);
        ViewerTo(InSector55);
        Assert.True(point.GameObject.ActiveSelf);
        Assert.Null(point.GetControlledObject());
        Assert.Equal(0, InUse(template));

        // Staying enabled spawns nothing, even past the delay.
        Host.Seconds(61f - (Time.Elapsed - killedAt), Frame);
        Assert.Null(point.GetControlledObject());

        ViewerTo(InSector52);
        ViewerTo(InSector55);
        Assert.NotNull(point.GetControlledObject());
        Assert.Equal(1, InUse(template));
    }

    [Fact]
    public void NpcReturnedOutsideTheActiveSectors_IsReplacedAsSoonAsItsSectorComesBack()
    {
        var template = GuardTemplate();
        var point = MakePoint<ControlableObjectRespawner>(InSector55, template);
        MakeStash(point.GameObject);
        var npc = point.GetControlledObject()!;
        // An ordinary point makes a simple walker.
        Assert.Equal(BaseNPC.NPCControllerType.Simple, npc.GetComponent<BaseNPC>()!.CurrentControllerType);

        ViewerTo(InSector52);
        Assert.True(npc.ActiveSelf); // the copy lives beside the point, not under it
        Pool.ReturnToPool(npc); // as an NPC does that finds itself outside
        ViewerTo(InSector55);
        Assert.NotNull(point.GetControlledObject());
    }

    [Fact]
    public void ASmartNpcOfAnOrdinaryManiacPoint_GoesBackToDummyLogic()
    {
        var template = Templates.Build("Smart only", go =>
        {
            go.AddComponent<BaseNPC>();
            go.AddComponent<HitEntity>();
            go.AddComponent<SmartHumanoidController>();
        });
        var e = Assert.Throws<InvalidOperationException>(() => MakePoint<ControlableObjectRespawner>(InSector55, template));
        Assert.Equal("Controller type 'Simple' for NPC 'Smart only(Clone)' not assigned!", e.Message);
    }

    [Fact]
    public void TakenPickup_WaitsForTheDelay_OneLeftBehindDoesNot()
    {
        var pickups = new GameObject("Pickups").AddComponent<PickUpManager>();
        var template = Templates.Build("Money", go => go.AddComponent<PickUp>());
        var point = MakePoint<ControlableObjectRespawner>(InSector55, template, p => { p.ObjectType = RespawnedObjectType.Pickup; p.RespawnTime = 10f; });
        var first = point.GetControlledObject()!;

        Pool.ReturnToPool(first); // not taken
        point.GameObject.SetActive(false);
        point.GameObject.SetActive(true);
        var second = point.GetControlledObject()!;
        Assert.NotNull(second);

        pickups.OnPickupTaked(second.GetComponent<PickUp>()!);
        Pool.ReturnToPool(second);
        point.GameObject.SetActive(false);
        point.GameObject.SetActive(true);
        Assert.Null(point.GetControlledObject());

        Host.Seconds(10.5f, Frame);
        pickups.RegisterDropped(second.GetComponent<PickUp>()!);
        point.GameObject.SetActive(false);
        point.GameObject.SetActive(true);
        Assert.NotNull(point.GetControlledObject());
    }

    [Fact]
    public void CollectibleTemplate_MakesACollectionPoint_ReportedEveryEnabling_UntilTaken()
    {
        var collectibles = new GameObject("Collectibles").AddComponent<CollectionPickUpsManager>();
        var template = Templates.Build("Comic", go => go.AddComponent<CollectionPickup>());
        var point = MakePoint<ControlableObjectRespawner>(InSector55, template, p => p.ObjectType = RespawnedObjectType.Entity);
        Assert.Equal(RespawnedObjectType.CollectionItem, point.ObjectType);
        var copy = point.GetControlledObject()!;
        Assert.Same(copy, collectibles.ObjectOf(point));

        Pool.ReturnToPool(copy);
        point.SetIsTaken(true);
        point.GameObject.SetActive(false);
        point.GameObject.SetActive(true);
        Assert.Null(point.GetControlledObject());
        Assert.Equal(0, InUse(template));
    }

    [Fact]
    public void FirstEnabling_RemovesThePreviewModel_APointWithoutTemplateDoesNothing()
    {
        var go = new GameObject("Point", false);
        new GameObject("Preview").Transform.SetParent(go.Transform, false);
        var point = go.AddComponent<ControlableObjectRespawner>();
        point.ObjectPrefab = GuardTemplate();
        go.SetActive(true);
        Host.Frame(Frame);
        Assert.Equal(0, go.Transform.ChildCount);

        var empty = MakePoint<ControlableObjectRespawner>(InSector55, null);
        Host.Frame(Frame);
        Assert.Null(empty.GetControlledObject());
    }
}

public class ControlableObjectRespawnerTests : RespawnFixture
{
    [Fact]
    public void SetNewObject_WithoutReturnNow_KeepsTheVehicleOut_AndUsesTheNewTemplateNextTime()
    {
        var oldCar = Templates.Build("Old car", go => go.AddComponent<HitEntity>());
        var newCar = Templates.Build("New car", go => go.AddComponent<HitEntity>());
        var point = MakePoint<ControlableObjectRespawner>(InSector55, oldCar);
        var car = point.GetControlledObject()!;
        car.SetActive(false);

        point.SetNewObject(newCar, RespawnedObjectType.None, returnNow: false);
        Assert.Same(car, point.GetControlledObject());
        Assert.True(car.ActiveSelf);
        Assert.Equal(RespawnedObjectType.Entity, point.ObjectType);
        Assert.Equal(0, InUse(newCar));

        Pool.ReturnToPool(car);
        point.GameObject.SetActive(false);
        point.GameObject.SetActive(true);
        Assert.Same(newCar, Pool.PrefabOf(point.GetControlledObject()!));
    }

    [Fact]
    public void SetNewObject_WithReturnNow_SpawnsTheNewVehicleNearThePlayer_AndTheAnchorGoesHome()
    {
        var oldCar = Templates.Build("Old car", go => go.AddComponent<HitEntity>());
        var newCar = Templates.Build("New bike", go => go.AddComponent<PickUp>());
        var sensor = new GameObject("Garage sensor");
        sensor.Transform.Position = new Vector3(10, 0, 10);
        var go = new GameObject("Garage spawn", false);
        go.Transform.Position = sensor.Transform.Position;
        var anchor = go.AddComponent<ProbeCarSpawn>();
        anchor.garageSensor = sensor.Transform;
        var point = go.AddComponent<ControlableObjectRespawner>();
        point.ObjectPrefab = oldCar;
        go.SetActive(true);
        var car = point.GetControlledObject()!;
        EntityManager.Instance.OnDeath(car.GetComponent<HitEntity>()!);

        point.SetNewObject(newCar, RespawnedObjectType.Pickup, returnNow: true);
        var bike = point.GetControlledObject()!;
        Assert.False(car.ActiveSelf);
        Assert.Same(newCar, Pool.PrefabOf(bike));
        Assert.Equal(RespawnedObjectType.Pickup, point.ObjectType);
        Assert.Equal(new Vector3(70, 0, 70), bike.Transform.Position);
        Assert.Equal(1, anchor.Calls);
        Assert.Equal(sensor.Transform.Position, go.Transform.Position);

        point.SetNewObject(null, RespawnedObjectType.Entity, returnNow: true);
        Assert.Same(bike, point.GetControlledObject());
    }

    [Fact]
    public void SetNewObject_OnAnInactivePoint_OnlySwapsTheTemplate()
    {
        var oldCar = Templates.Build("Old car", go => go.AddComponent<HitEntity>());
        var newCar = Templates.Build("New car", go => go.AddComponent<HitEntity>());
        var point = MakePoint<ControlableObjectRespawner>(InSector55, oldCar);
        var car = point.GetControlledObject()!;
        point.GameObject.SetActive(false);
        point.SetNewObject(newCar, RespawnedObjectType.None, returnNow: true);
        Assert.Null(point.GetControlledObject());
        Assert.Equal(0, InUse(newCar));
        Assert.False(Pool.IsInUse(car));
        point.GameObject.SetActive(true);
        Assert.Same(newCar, Pool.PrefabOf(point.GetControlledObject()!));
    }
}

public class StashManagerTests : RespawnFixture
{
    [Fact]
    public void ObjectsFollowTheActiveSectors_AsTheViewerMoves()
    {
        var near = new GameObject("Bench near");
        near.Transform.Position = InSector55 + new Vector3(40, 0, 0);
        var far = new GameObject("Bench far");
        far.Transform.Position = InSector58;
        var stash = MakeStash(near, far);
        Assert.True(near.ActiveSelf);
        Assert.False(far.ActiveSelf);
        Assert.Empty(stash.ObjectsToManage);
        Assert.Same(stash, StashManager.Instance);

        ViewerTo(InSector58);
        Assert.False(near.ActiveSelf);
        Assert.True(far.ActiveSelf);
        Assert.Equal([far], stash.ObjectsIn(58));
    }

    [Fact]
    public void ObjectsAreFiledOnce_OneOutsideTheGridStaysAsFiled()
    {
        var outside = new GameObject("Buoy");
        outside.Transform.Position = new Vector3(900, 0, 0);
        var mover = new GameObject("Cart");
        mover.Transform.Position = InSector55;
        var stash = MakeStash(outside, mover);
        Assert.Equal([outside], stash.ObjectsIn(-1));
        Assert.False(outside.ActiveSelf);

        mover.Transform.Position = InSector58;
        ViewerTo(InSector58);
        Assert.False(mover.ActiveSelf); // still filed under 55
        ViewerTo(new Vector3(900, 0, 0)); // the viewer leaves the grid too
        Assert.False(outside.ActiveSelf);
    }

    [Fact]
    public void UpdateObjects_KeepsTheListedOnes_AndAppendsWhatItFinds()
    {
        var root = new GameObject("City");
        var prop = new GameObject("Hydrant");
        prop.Transform.SetParent(root.Transform, false);
        prop.AddComponent<PseudoDynamicObject>();
        var light = new GameObject("Light");
        light.AddComponent<Game.Traffic.TrafficLight>();
        var area = new GameObject("Fire");
        area.AddComponent<EffectArea>();
        var listed = new GameObject("Listed");

        var go = new GameObject("Stash", false);
        var stash = go.AddComponent<StashManager>();
        var helper = go.AddComponent<StashHelper>();
        stash.RootCity = root;
        stash.ObjectsToManage = [listed, null, light];
        var point = MakePoint<ControlableObjectRespawner>(InSector55, null);

        helper.UpdateObjects();
        Assert.Equal([listed, light, prop, point.GameObject, area], stash.ObjectsToManage);
        Assert.Contains(Host.Logged, l => l.Message == "Added 3/1 Managing objects found. \nManaging objects: 5");
    }

    [Fact]
    public void RespawnPointInTheStash_SpawnsWhenItsSectorIsUnstashed()
    {
        var template = GuardTemplate();
        var point = MakePoint<ControlableObjectRespawner>(InSector58, template);
        Assert.NotNull(point.GetControlledObject()); // enabled once at creation
        Pool.ReturnToPool(point.GetControlledObject());
        MakeStash(point.GameObject);
        Assert.False(point.GameObject.ActiveSelf);
        Assert.Null(point.GetControlledObject());

        ViewerTo(InSector58);
        Assert.NotNull(point.GetControlledObject());
        Assert.Equal(point.Transform.Position, point.GetControlledObject()!.Transform.Position);
    }
}
