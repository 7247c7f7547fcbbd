using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Game.Character;
using Game.Scenes.Effects;
using Game.Scenes.Hero;
using Game.Vehicle;

namespace Game.Scenes.Vehicles;

/// <summary>
/// The pooled car templates built from primitives: per model the car (body, simple model, substrate box, four
/// wheel colliders, source and status colliders, points), its door part with the animated doors and brake lights,
/// and its wreck with four loose wheels; one car controller shared by every model.
/// </summary>
public static class CarTemplates
{
    public const string ControllerTemplate = "CarController";
    public const string PartSuffix = "Part";
    public const string WreckSuffix = "Wreck";
    public const float SuspensionDistance = 0.25f;
    /// <summary>Metres a wheel's spring gives under its share of the car at rest, half its travel.</summary>
    public const float RestCompression = 0.125f;
    public const float DoorOpenDegrees = 70f;
    public const float DoorClipLength = 2.6f;
    public const float ExitClearance = 1.1f;
    /// <summary>How far above the car's underside the driver's hips rest, metres.</summary>
    public const float SeatHeight = 0.12f;
    /// <summary>
    /// How far under the window line the driver's hips sit at most, so the head shows through the glass in
    /// tall bodies too (a van's driver sits high; the feet stay hidden in the body).
    /// </summary>
    public const float HipsBelowWindows = 0.4f;

    public static string PartName(CarKind k) => k.Name + PartSuffix;
    public static string WreckName(CarKind k) => k.Name + WreckSuffix;

    // Built once for the process and never changed after: every runtime's door parts share the plan.
    static readonly Lazy<AnimatorController> _doors = new(BuildDoorController);

    public static AnimatorController DoorController => _doors.Value;

    public static void Register(Catalogue.Builder catalogue)
    {
        VehicleEffects.Register(catalogue);
        catalogue.Template(ControllerTemplate, BuildController);
        foreach (var kind in CarModels.Kinds)
        {
            var k = kind;
            catalogue.Template(PartName(k), () => BuildPart(k));
            catalogue.Template(WreckName(k), () => BuildWreck(k));
            catalogue.Template(k.Name, () => BuildCar(k));
        }
    }

    static GameObject BuildController()
    {
        var go = new GameObject(ControllerTemplate, active: false);
        var controller = go.AddComponent<CarController>();
        controller.VehicleType = VehicleType.Car;
        controller.ScratchParticles = Templates.Get(VehicleEffects.Scratch);
        controller.standartFrictionMaterial = new PhysicMaterial("CarStopped") { DynamicFriction = 0.8f, StaticFriction = 0.9f };
        controller.vehicleSound = go.AddComponent<VehicleSound>();
        controller.EngineAudioSource = Source(go.Transform, "Engine", loop: true, volume: 0.6f);
        controller.BrakeAudioSource = Source(go.Transform, "Brake", loop: true, volume: 0.5f);
        return go;
    }

    static AudioSource Source(Transform parent, string name, bool loop, float volume)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var s = go.AddComponent<AudioSource>();
        s.Loop = loop;
        s.Volume = volume;
        s.SpatialBlend = 1f;
        s.MinDistance = 4f;
        s.MaxDistance = 80f;
        return s;
    }

    static MeshRenderer Draw(Transform parent, string name, Mesh mesh, Material[] palette, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = palette[CarModels.BodySlot];
        r.Palette = palette;
        return r;
    }

    static Transform Point(Transform parent, string name, Vector3 local)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent, false);
        t.LocalPosition = local;
        return t;
    }

    public static GameObject BuildCar(CarKind k) => BuildCar<DrivableCar>(k);

    /// <summary>A car of model <paramref name="k"/> driven by <typeparamref name="T"/>, a kind of car with rules of its own.</summary>
    public static GameObject BuildCar<T>(CarKind k) where T : DrivableCar, new()
    {
        var root = new GameObject(k.Name, active: false) { Layer = Layers.BigDynamic };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = k.Mass;
        body.Drag = 0.05f;
        body.AngularDrag = 0.6f;
        // Discrete contacts: a continuous body reports its first contact after part of the impact is solved,
        // which would understate the crash damage; a 4 m box does not pass a wall in one step.
        var car = root.AddComponent<T>();
        var steering = root.AddComponent<SteeringWheels>();
        float height = CarModels.Height(k);

        // The status's box is the car's body for contacts, shots and the camera; it carries the vehicle source too.
        var statusGo = new GameObject("Status") { Layer = Layers.BigDynamic };
        statusGo.Transform.SetParent(root.Transform, false);
        var box = statusGo.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, (k.Clearance + height) * 0.5f, 0f);
        box.Size = new Vector3(k.Width, height - k.Clearance, k.Length);
        var status = statusGo.AddComponent<VehicleStatus>();
        status.Faction = Game.GlobalComponent.Faction.NoneFaction;
        status.Health.Max = status.Health.Current = 1000f;
        status.HitEffect = Game.Combat.HitEffectType.Sparks;
        status.MainCollider = box;
        status.Explosion = Templates.Get(CombatEffects.ExplosionTemplate);
        status.DestroyReplace = Templates.Get(WreckName(k));
        status.DestroyOffset = Vector3.Zero;
        status.CarSmokes = VehicleEffects.CarSmokes();
        status.SmokePoint = Point(root.Transform, "SmokePoint", new Vector3(0f, CarModels.BodyTop(k), k.Length * 0.5f - 0.7f)).GameObject;
        statusGo.AddComponent<VehicleSource>();

        var substrate = new GameObject("Substrate") { Layer = Layers.BigDynamic };
        substrate.Transform.SetParent(root.Transform, false);
        var rest = substrate.AddComponent<BoxCollider>();
        rest.Center = new Vector3(0f, k.Clearance * 0.5f + 0.01f, 0f);
        rest.Size = new Vector3(k.Width * 0.9f, k.Clearance, k.Length * 0.8f);

        var wheels = new GameObject("Wheels", active: false) { Layer = Layers.BigDynamic };
        wheels.Transform.SetParent(root.Transform, false);
        var wheelMesh = CarModels.WheelMesh(k);
        var palette = CarModels.Palette(k);
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        var centres = CarModels.WheelCentres(k);
        float spring = k.Mass * DrivableVehicle.MassMultiplier * 9.81f / (4f * RestCompression);
        float damper = 0.5f * 2f * MathF.Sqrt(spring * k.Mass * DrivableVehicle.MassMultiplier / 4f);
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(names[i]) { Layer = Layers.BigDynamic };
            w.Transform.SetParent(wheels.Transform, false);
            w.Transform.LocalPosition = centres[i] + new Vector3(0f, SuspensionDistance - RestCompression, 0f);
            var collider = w.AddComponent<WheelCollider>();
            collider.Radius = k.WheelRadius;
            collider.SuspensionDistance = SuspensionDistance;
            collider.SuspensionSpring = new JointSpring(spring, damper, 0f);
            collider.Mass = 20f;
            Draw(w.Transform, "Model", wheelMesh, palette, Layers.BigDynamic);
            w.AddComponent<SimpleWheelController>();
            if (i < 2) steering.Wheels.Add(collider);
        }

        var simple = Draw(root.Transform, "SimpleModel", CarModels.Shell(k, wheels: true, doors: false), palette, Layers.BigDynamic);

        var points = new GameObject("Points").Transform;
        points.SetParent(root.Transform, false);
        float doorZ = CarModels.DoorCentreZ(k), side = k.Width * 0.5f;
        car.VehiclePoints = new VehiclePointsContainer
        {
            CenterOfMass = Point(points, "CenterOfMass", new Vector3(0f, k.Clearance + k.BodyHeight * 0.4f, 0.1f)),
            // Where the driver's hips rest: high enough that the driving pose's feet stay on the floor and the head
            // rises into the windows, low enough that it stays under the roof.
            DriverPosition = Point(points, "DriverPosition", new Vector3(-0.4f, MathF.Max(k.Clearance + SeatHeight, CarModels.BodyTop(k) - HipsBelowWindows), doorZ - 0.2f)),
            // At the nose, on the centre line: a traffic driver's front box starts here and must reach past the bumper.
            TrafficDriverPosition = Point(points, "TrafficDriverPosition", new Vector3(-0.4f, CarModels.BodyTop(k) - 0.2f, doorZ - 0.2f)),
            EnterFromPositions =
            [
                Point(points, "EnterFrom0", new Vector3(-side - 0.55f, 0f, doorZ)),
                Point(points, "EnterFrom1", new Vector3(side + 0.55f, 0f, doorZ)),
                Point(points, "EnterFrom2", new Vector3(-side - 1.3f, 0f, doorZ - 0.9f)),
                Point(points, "EnterFrom3", new Vector3(-side - 0.45f, 0f, doorZ + 0.3f)),
                Point(points, "EnterFrom4", new Vector3(-side - 0.8f, 0f, doorZ)),
            ],
            JumpOutPosition = Point(points, "JumpOut", new Vector3(-side - 2f, 0f, doorZ - 1f)),
            // A metre under the roof: the chase camera rises with a van's or an ambulance's height and sees over it.
            CameraTarget = Point(points, "CameraTarget", new Vector3(0f, MathF.Max(0f, CarModels.Height(k) - 1f), 0f)),
        };
        SeatedPoses.PoseDriverPoint(car.VehiclePoints.DriverPosition, HeroVehicleClips.DrivingPose);

        car.VehicleSubstrateColider = substrate;
        car.Wheels = wheels;
        car.VehicleControllerPrefab = Templates.Get(ControllerTemplate);
        car.VehicleSpecificPrefab = Templates.Get(PartName(k)).GetComponent<VehicleSpecific>();
        car.SimpleModel = simple.GameObject;
        car.BodyRenderers = [simple];
        car.BodyMaterials = CarModels.Paints(k);
        car.Tuning = k.Colors.Length > 1;
        car.MaxSpeed = k.MaxSpeed;
        car.Acceleration = k.Acceleration;
        // The probes start in the middle of the car: the free metre beside a door begins at its side.
        car.ExitLeftMinDistance = side + ExitClearance;
        car.ExitRightMinDistance = side + ExitClearance;
        car.steeringWheels = steering;

        var water = root.AddComponent<WaterSensor>();
        water.sensorCollider = box;
        car.WaterSensor = water;

        if (k.Extra == CarExtra.PoliceBar) PoliceLights(root, k);
        return root;
    }

    /// <summary>The police car's roof lamps, their minimap marks and the siren the seated driver switches on.</summary>
    static void PoliceLights(GameObject root, CarKind k)
    {
        float roof = CarModels.Height(k) + 0.12f;
        var siren = root.AddComponent<PoliceSiren>();
        siren.BlueLight = Lamp(root.Transform, "BlueLight", new Vector3(-0.3f, roof, k.CabinOffset), new Color(0.15f, 0.3f, 1f));
        siren.RedLight = Lamp(root.Transform, "RedLight", new Vector3(0.3f, roof, k.CabinOffset), new Color(1f, 0.1f, 0.1f));
        siren.BlueMark = Mark(root.Transform, "BlueMark");
        siren.RedMark = Mark(root.Transform, "RedMark");
        var sound = new GameObject("Siren");
        sound.Transform.SetParent(root.Transform, false);
        var source = sound.AddComponent<AudioSource>();
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = 8f;
        source.MaxDistance = 150f;
        siren.SirenAudioSource = source;
        siren.SirenSound = CarSounds.Current.Siren;
    }

    /// <summary>A lamp that glows by its own light (it lights nothing around it); switched on and off as an object.</summary>
    static GameObject Lamp(Transform parent, string name, Vector3 local, Color colour)
    {
        var go = new GameObject(name, active: false) { Layer = Layers.BigDynamic };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = new Vector3(0.4f, 0.14f, 0.24f);
        go.AddComponent<MeshFilter>().SharedMesh = Mesh.Primitive(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = colour, EmissionColor = colour, Unlit = true };
        return go;
    }

    /// <summary>A minimap mark: an object on the minimap's layer, which the minimap draws; the street camera sees nothing of it.</summary>
    static GameObject Mark(Transform parent, string name)
    {
        var go = new GameObject(name, active: false) { Layer = Layers.MiniMap };
        go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>The driven look: the shell without its wheels, the two doors on their hinges and the brake lights.</summary>
    public static GameObject BuildPart(CarKind k)
    {
        var root = new GameObject(PartName(k), active: false) { Layer = Layers.BigDynamic };
        var part = root.AddComponent<CarSpecific>();
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = DoorController;
        part.CarAnimator = animator;
        SeatedPoses.Apply(part, HeroVehicleClips.DrivingPose, HeroVehicleClips.DeadDrivingPose);
        part.Name = k.Id;
        part.MaxLength = k.Length;
        part.MaxHeight = CarModels.Height(k);
        part.MaxWidth = k.Width;
        part.GetOutAnimationTime = 3f;
        part.PitchOffset = k.MaxSpeed > 120f ? 0.15f : k.Mass > 200f ? -0.1f : 0f;
        var sounds = CarSounds.Current;
        part.EngineSounds = [.. sounds.Engine];
        part.GearShiftSound = sounds.GearShift;
        part.BrakeSound = sounds.Brake;
        part.ArrowPosOffset = new Vector3(0f, CarModels.Height(k) + 1.5f, 0f);

        var palette = CarModels.Palette(k);
        Draw(root.Transform, "Body", CarModels.Shell(k, wheels: false, doors: true), palette, Layers.BigDynamic);
        var doorMesh = CarModels.DoorMesh(k);
        float hingeZ = CarModels.DoorCentreZ(k) + CarModels.DoorLength(k) * 0.5f;
        for (int s = -1; s <= 1; s += 2)
        {
            var hinge = new GameObject(s < 0 ? "LeftDoor" : "RightDoor") { Layer = Layers.BigDynamic };
            hinge.Transform.SetParent(root.Transform, false);
            hinge.Transform.LocalPosition = new Vector3(s * (k.Width * 0.5f + 0.03f), 0f, hingeZ);
            Draw(hinge.Transform, "Panel", doorMesh, palette, Layers.BigDynamic);
        }
        float lampY = CarModels.BodyTop(k) - 0.16f, back = -k.Length * 0.5f - 0.04f;
        for (int s = -1; s <= 1; s += 2)
        {
            var lamp = Lamp(root.Transform, s < 0 ? "TaillightL" : "TaillightR", new Vector3(s * k.Width * 0.38f, lampY, back), new Color(1f, 0.08f, 0.05f));
            lamp.Transform.LocalScale = new Vector3(0.3f, 0.13f, 0.04f);
            part.Taillights.Add(lamp);
        }
        // Every copy's renderers take the copy's paint: the body renderers are found under the part when driven.
        return root;
    }

    /// <summary>"LeftOpen" and "RightOpen" swing a door open and shut again; "EnterInCar" says which way the driver goes.</summary>
    static AnimatorController BuildDoorController()
    {
        var ctrl = new AnimatorController("CarDoors");
        ctrl.AddTrigger(CarSpecific.LeftDoorOpenTrigger);
        ctrl.AddTrigger(CarSpecific.RightDoorOpenTrigger);
        ctrl.AddBool(CarSpecific.EnterInCarAnimatorBool);
        var machine = ctrl.AddLayer("Base Layer").StateMachine;
        var closed = machine.AddState("Closed", DoorClip("DoorsClosed", "LeftDoor", 0f));
        machine.DefaultState = closed;
        AddDoor(machine, closed, "LeftDoor", CarSpecific.LeftDoorOpenTrigger, DoorOpenDegrees);
        AddDoor(machine, closed, "RightDoor", CarSpecific.RightDoorOpenTrigger, -DoorOpenDegrees);
        return ctrl;
    }

    static void AddDoor(AnimatorStateMachine machine, AnimatorState closed, string door, string trigger, float degrees)
    {
        var state = machine.AddState(door + "Swing", DoorClip(door + "Swing", door, degrees));
        var t = machine.AddAnyStateTransition(state);
        t.AddCondition(AnimatorConditionMode.If, 0f, trigger);
        t.Duration = 0f;
        t.CanTransitionToSelf = false;
        var back = state.AddTransition(closed);
        back.HasExitTime = true;
        back.ExitTime = 1f;
        back.Duration = 0f;
    }

    static AnimationClip DoorClip(string name, string door, float degrees)
    {
        var clip = new AnimationClip(name);
        float[] times = [0f, 0.6f, 2f, DoorClipLength];
        Vector3[] open = [Vector3.Zero, new(0f, degrees, 0f), new(0f, degrees, 0f), Vector3.Zero];
        clip.SetEulerKeys(door, times, open);
        return clip;
    }

    /// <summary>The burnt shell on a body of its own and four wheels that ride it until they fly off.</summary>
    public static GameObject BuildWreck(CarKind k)
    {
        var root = new GameObject(WreckName(k), active: false) { Layer = Layers.BigDynamic };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = k.Mass * DrivableVehicle.MassMultiplier;
        body.AngularDrag = 0.3f;
        var box = root.AddComponent<BoxCollider>();
        float height = CarModels.Height(k);
        box.Center = new Vector3(0f, (k.Clearance + height) * 0.5f, 0f);
        box.Size = new Vector3(k.Width, height - k.Clearance, k.Length);
        var charred = CarModels.Palette(k);
        charred[CarModels.BodySlot] = new Material("Charred") { Color = new Color(0.09f, 0.08f, 0.07f) };
        charred[CarModels.TrimSlot] = new Material("CharredTrim") { Color = new Color(0.14f, 0.12f, 0.1f) };
        Draw(root.Transform, "Model", CarModels.WreckMesh(k), charred, Layers.BigDynamic);

        var wreck = root.AddComponent<DestroyedCar>();
        var wheelMesh = CarModels.WheelMesh(k);
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        var centres = CarModels.WheelCentres(k);
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(names[i]) { Layer = Layers.SmallDynamic };
            w.Transform.SetParent(root.Transform, false);
            w.Transform.LocalPosition = centres[i];
            var wheelBody = w.AddComponent<Rigidbody>();
            wheelBody.Mass = 20f;
            wheelBody.IsKinematic = true;
            var collider = w.AddComponent<SphereCollider>();
            collider.Radius = k.WheelRadius;
            Draw(w.Transform, "Tyre", wheelMesh, charred, Layers.SmallDynamic);
            (centres[i].X < 0f ? wreck.LeftWheels : wreck.RightWheels).Add(wheelBody);
        }
        // The wheels leave at a few metres a second: a force over one step of their 20 kg.
        wreck.WheelPushStrength = 6000f;
        return root;
    }
}
