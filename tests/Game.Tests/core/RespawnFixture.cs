/*
 * Provides the common world for tests of respawn points: a viewer, a pool and a sector grid on a
 * headless host, with helpers that build NPC templates, points and stashes. A test derives from
 * RespawnFixture, builds a template with GuardTemplate or NpcTemplate, hands it to MakePoint,
 * moves the viewer with ViewerTo and counts pooled items with InUse. The helpers that need
 * settings before start build their objects inactive.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Tests.Core;

/// <summary>Registers its entity on every take, as a living NPC does.</summary>
public class RegistersOnTake : Behaviour, IInitable
{
    /// <summary>
    /// Needs a HitEntity on the same object; NpcTemplate adds one.
    /// </summary>
    public void Init() => EntityManager.Instance.Register(GetComponent<HitEntity>()!);
    public void DeInit() { }
}

/// <summary>A small city: the viewer in sector 55, a pool, the sector grid and points around sector 55 and 58.</summary>
public abstract class RespawnFixture : IDisposable
{
    protected const float Frame = 0.1f;
    /// <summary>
    /// The three points lie 300 apart along x and their sector numbers differ by 3, so x gains one
    /// sector per 100 units.
    /// </summary>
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
        // The viewer is tagged and placed before the sector manager is created, so the grid starts
        // out around sector 55.
        Viewer.Transform.Position = InSector55;
        Pool = new GameObject("Pool").AddComponent<PoolManager>();
        Sectors = new GameObject("Sectors").AddComponent<SectorManager>();
    }

    public void Dispose() => Host.Dispose();

    protected static GameObject GuardTemplate(string name = "Guard") => NpcTemplate(name, Controller<SmartHumanoidController>(), Controller<SimpleHumanoidController>());

    /// <summary>An NPC that runs the pooled controllers of the given templates.</summary>
    protected static GameObject NpcTemplate(string name, params BaseNPC.NPCControllerLink[] links) => Templates.Build(name, go =>
    {
        go.AddComponent<HitEntity>();
        go.AddComponent<BaseNPC>().Controllers = links;
        go.AddComponent<RegistersOnTake>();
    });

    protected static BaseNPC.NPCControllerLink Controller<T>() where T : BaseControllerNPC, new()
    {
        var template = Templates.Build(typeof(T).Name, go => go.AddComponent<T>());
        var controller = template.GetComponent<T>()!;
        // The link type follows from the controller's class; anything that is neither smart nor
        // pedestrian counts as Simple.
        var type = controller switch
        {
            SmartHumanoidController => BaseNPC.NPCControllerType.Smart,
            PedestrianHumanoidController => BaseNPC.NPCControllerType.Pedestrian,
            _ => BaseNPC.NPCControllerType.Simple,
        };
        return new BaseNPC.NPCControllerLink { ControllerType = type, Controller = controller };
    }

    protected static T MakePoint<T>(Vector3 at, GameObject? template, Action<T>? configure = null) where T : ObjectRespawner, new()
    {
        var go = new GameObject("Point", false);
        go.Transform.Position = at;
        var point = go.AddComponent<T>();
        point.ObjectPrefab = template;
        // Runs after the prefab is set and before activation, so a test can override any field,
        // the prefab included, before the point starts.
        configure?.Invoke(point);
        go.SetActive(true);
        return point;
    }

    protected StashManager MakeStash(params GameObject[] managed)
    {
        var stash = new GameObject("Stash", false).AddComponent<StashManager>();
        stash.ObjectsToManage = managed;
        stash.GameObject.SetActive(true);
        // One frame lets the stash start before the test uses it.
        Host.Frame(Frame);
        return stash;
    }

    /// <summary>Puts the viewer somewhere and waits until the sector check has seen it.</summary>
    protected void ViewerTo(Vector3 at)
    {
        Viewer.Transform.Position = at;
        // 25 frames of 0.1 s.
        Host.Seconds(2.5f, Frame);
    }

    /// <summary>
    /// Looked up by template name. A template the pool has no entry for counts as 0, the same as
    /// one whose items are all back.
    /// </summary>
    protected int InUse(GameObject template) => Pool.GetConfig(template.Name)?.ItemsInUse ?? 0;
}
