using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Navigation;
using Game.GlobalComponent;
using Game.Scenes.City;
using Game.Scenes.Vehicles;
using Game.Traffic;
using Game.Weapons;

namespace Game.Scenes.Traffic;

/// <summary>
/// The pooled chase drivers the police lists hand out: an autopilot with its five sensor boxes, an engine sound
/// source and a navigation agent on a child that plans over streets and crossings without moving anything; the
/// police tank's also carries the turret's gunner, taken and released with the chase.
/// </summary>
public static class AutopilotTemplate
{
    public const string Name = "Autopilot";
    public const string TransformerName = "TransformerAutopilot";
    public const string PoliceTankName = "PoliceTankAutopilot";
    public const float DropDistance = 20f;
    /// <summary>Width of the two boxes that veto turns toward something beside the car.</summary>
    public const float BlockingWidth = 1.5f;

    public static void Register(Catalogue.Builder catalogue) => catalogue
        .Template(Name, Build)
        .Template(TransformerName, BuildTransformer)
        .Template(PoliceTankName, BuildPoliceTank)
        .Template(PoliceTank.Template, PoliceTank.Build);

    public static GameObject Build() => Build<Autopilot>(Name).GameObject;

    public static GameObject BuildTransformer() => Build<TransformerAutopilot>(TransformerName).GameObject;

    /// <summary>An inactive autopilot of kind <typeparamref name="T"/> with its sensors and navigator.</summary>
    public static T Build<T>(string name) where T : Autopilot, new()
    {
        var go = new GameObject(name, active: false);
        var autopilot = go.AddComponent<T>();
        var engine = go.AddComponent<AudioSource>();
        engine.Loop = true;
        engine.SpatialBlend = 1f;
        engine.MinDistance = 5f;
        engine.MaxDistance = 80f;

        var triggers = new GameObject("Triggers");
        triggers.Transform.SetParent(go.Transform, false);
        Sensor(triggers.Transform, CollisionTrigger.Sensor.Front, 1f);
        Sensor(triggers.Transform, CollisionTrigger.Sensor.Right, 1f);
        Sensor(triggers.Transform, CollisionTrigger.Sensor.Left, 1f);
        Sensor(triggers.Transform, CollisionTrigger.Sensor.RightBlocking, BlockingWidth);
        Sensor(triggers.Transform, CollisionTrigger.Sensor.LeftBlocking, BlockingWidth);

        var navigator = new GameObject("Navigator", active: false);
        navigator.Transform.SetParent(go.Transform, false);
        var agent = navigator.AddComponent<NavMeshAgent>();
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.AutoBraking = false;
        agent.Speed = 30f;

        autopilot.Triggers = triggers;
        autopilot.NavMeshAgent = agent;
        autopilot.MaxDistanceToDrop = DropDistance;
        autopilot.DropPassengersBlockingLayer = DriverTemplates.DoorBlockingLayers | Layers.Mask(Layers.BigDynamic);
        autopilot.DriveAreas = [CityNavAreas.Street, CityNavAreas.Crossing];
        return autopilot;
    }

    static void Sensor(Transform parent, CollisionTrigger.Sensor kind, float width)
    {
        var go = new GameObject(kind + "Sensor") { Layer = Layers.CollisionSensor };
        go.Transform.SetParent(parent, false);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(width, 1f, 0.1f);
        go.AddComponent<CollisionTrigger>().SensorType = kind;
    }

    /// <summary>The police tank's chase driver with the turret's gunner.</summary>
    public static GameObject BuildPoliceTank()
    {
        var autopilot = Build<Autopilot>(PoliceTankName);
        var gun = autopilot.GameObject.AddComponent<AutoPilotGunController>();
        gun.m_AutoPilot = autopilot;
        gun.LauncherPrefab = Templates.Get(TankTemplates.CannonTemplate).GetComponent<RangeWeaponProjectile>();
        autopilot.m_OnInit.Add(new BoundCall(gun, nameof(AutoPilotGunController.Setup)));
        autopilot.m_DeInit.Add(new BoundCall(gun, nameof(AutoPilotGunController.DeInit)));
        return autopilot.GameObject;
    }
}
