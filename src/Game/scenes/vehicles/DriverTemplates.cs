using System.Numerics;
using Engine;
using Engine.Navigation;
using Game.Character;
using Game.Scenes.Npc;
using Game.Scenes.Rigs;
using Game.Vehicle;

namespace Game.Scenes.Vehicles;

/// <summary>
/// Who sits at a wheel: the driver hit box (the hero's and an NPC's), the seated NPC model and the seated NPC driver
/// that a traffic car carries, climbing out as a civilian, or as a policeman from a police car.
/// </summary>
public static class DriverTemplates
{
    public const string HitBoxTemplate = "DriverStatus";
    public const string ModelTemplate = "DriverModel";
    public const string DummyDriverTemplate = "DummyDriver";
    public const string PoliceDummyDriverTemplate = "PoliceDummyDriver";
    public const string DriverNpcTemplate = "NpcCivilian";
    public const string PoliceDriverNpcTemplate = "NpcPolice";
    /// <summary>The hit box covers a seated body: hips to head.</summary>
    static readonly Vector3 HitBoxSize = new(0.5f, 0.9f, 0.6f);

    /// <summary>The layers that keep a car door shut for the hero: the city's static geometry, not the car itself.</summary>
    public static int DoorBlockingLayers => Layers.Mask(Layers.Default, Layers.Terrain, Layers.SimpleStaticObject, Layers.ComplexStaticObject);

    public static void Register(Catalogue.Builder catalogue) => catalogue
        .Template(HitBoxTemplate, () => HitBox(HitBoxTemplate))
        .Template(ModelTemplate, () => SeatedModel(ModelTemplate))
        .Template(DummyDriverTemplate, () => Dummy(DummyDriverTemplate, DriverNpcTemplate))
        .Template(PoliceDummyDriverTemplate, () => Dummy(PoliceDummyDriverTemplate, PoliceDriverNpcTemplate));

    /// <summary>A driver hit box: a trigger, so the box never adds itself to the car's body.</summary>
    public static GameObject HitBox(string name)
    {
        var go = new GameObject(name, active: false) { Layer = Layers.Character };
        var box = go.AddComponent<BoxCollider>();
        box.Size = HitBoxSize;
        box.Center = new Vector3(0f, 0.35f, 0f);
        box.IsTrigger = true;
        go.AddComponent<DriverStatus>();
        return go;
    }

    /// <summary>The drawn body of a seated NPC driver; the seat's pose turns its bones.</summary>
    public static GameObject SeatedModel(string name)
    {
        var model = HumanoidRig.Build(name, HumanoidLook.Citizen);
        model.SetActive(false);
        return model;
    }

    static GameObject Dummy(string name, string npc)
    {
        var go = new GameObject(name, active: false);
        var dummy = go.AddComponent<DummyDriver>();
        dummy.DriverModel = Templates.Get(ModelTemplate);
        dummy.DriverNPC = Templates.Get(npc);
        dummy.DriverVehStatusPrefab = Templates.Get(HitBoxTemplate);
        return go;
    }

    /// <summary>
    /// The hero's own vehicle parts: what blocks a door, its hit box at the wheel, and the agent that plans its walk
    /// to a door (it only steers: the motor moves the body).
    /// </summary>
    public static void SetUpHero(Player hero, string name)
    {
        hero.BlockedLayerMask = DoorBlockingLayers;
        hero.DriverStatusPrefab = HitBox(name + HitBoxTemplate);
        var agent = hero.GameObject.AddComponent<NavMeshAgent>();
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
    }
}
