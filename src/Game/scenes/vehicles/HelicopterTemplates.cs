/*
 * Builds the helicopter as four templates that refer to each other by name: the flying body, its
 * controller, its guns and the detailed part. BuildHelicopter asks Templates for the other three
 * and stores them on DrivableHelicopter, so all four names have to be registered before a
 * helicopter is built. Cabin draws the same shell twice, without a door for the body's simple
 * model and with a hinged one for the part. Every builder returns its object inactive with the
 * fields already filled in.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.Scenes.Effects;
using Game.Vehicle;
using Game.Weapons;
using static Game.Scenes.Vehicles.VehicleParts;

namespace Game.Scenes.Vehicles;

/// <summary>
/// The helicopter built from primitives: cabin, tail, skids, the main and tail blades, the gun mounts and its
/// driven part with the cabin door's animator; the flight controller and the gun controller with minigun and launcher.
/// </summary>
public static class HelicopterTemplates
{
    public const string Helicopter = "Helicopter";
    public const string ControllerTemplate = "HelicopterController";
    public const string GunsTemplate = "HelicopterGuns";
    public const string PartTemplate = "HelicopterPart";
    /// <summary>
    /// Register does not add this name or the launcher's; BuildGuns looks both up, so they must be
    /// among the templates by then.
    /// </summary>
    public const string MinigunTemplate = "Minigun";
    public const string LauncherTemplate = "RocketLauncher";
    public const float Mass = 300f;
    public const float CabinDoorDegrees = 75f;

    /// <summary>
    /// Built when the first part asks for it, then shared: each part's animator points at this one
    /// controller, so changing it at run time changes them all.
    /// </summary>
    static readonly Lazy<AnimatorController> _cabin = new(BuildCabinController);

    public static void Register(Catalogue.Builder catalogue)
    {
        catalogue.Template(ControllerTemplate, BuildController);
        catalogue.Template(GunsTemplate, BuildGuns);
        catalogue.Template(PartTemplate, BuildPart);
        catalogue.Template(Helicopter, BuildHelicopter);
    }

    /// <summary>What the skids stand on: the ground, roofs and the city's solid things, never the helicopter itself.</summary>
    public static readonly int GroundMask = Layers.Mask(Layers.Terrain, Layers.SimpleStaticObject, Layers.ComplexStaticObject, Layers.Default);

    static GameObject BuildController()
    {
        var go = new GameObject(ControllerTemplate, active: false);
        var c = go.AddComponent<HelicopterController>();
        c.VehicleType = VehicleType.Copter;
        c.GroundLayerMask = GroundMask;
        return go;
    }

    static GameObject BuildGuns()
    {
        var go = new GameObject(GunsTemplate, active: false);
        go.AddComponent<Engine.Audio.AudioSource>().SpatialBlend = 0.5f;
        var guns = go.AddComponent<HelicopterGunController>();
        // The fields take the weapon component, not the object, so the minigun template must carry
        // a RangedWeapon and the launcher template a RangeWeaponProjectile.
        guns.MinigunPrefab = Templates.Get(MinigunTemplate).GetComponent<RangedWeapon>();
        guns.LauncherPrefab = Templates.Get(LauncherTemplate).GetComponent<RangeWeaponProjectile>();
        return go;
    }

    static (Material Paint, Material Glass, Material Dark) Materials() =>
        (Paint("HelicopterPaint #colored", new Color(0.2f, 0.28f, 0.22f)), Paint("HelicopterGlass", new Color(0.35f, 0.55f, 0.7f)), Paint("HelicopterDark", new Color(0.08f, 0.08f, 0.09f)));

    /// <summary>
    /// Positions are relative to the parent, with the nose toward +Z and the ground at Y 0. The
    /// body and the part both call this at their own origin, so an edit here keeps the two looks
    /// aligned.
    /// </summary>
    static void Cabin(Transform parent, bool withDoor)
    {
        var (paint, glass, dark) = Materials();
        Piece(parent, "Cabin", PrimitiveType.Sphere, paint, new Vector3(0f, 1.35f, 0.3f), new Vector3(1.9f, 1.7f, 3.2f));
        Piece(parent, "Window", PrimitiveType.Sphere, glass, new Vector3(0f, 1.55f, 1.2f), new Vector3(1.5f, 1.1f, 1.5f));
        Piece(parent, "Tail", PrimitiveType.Cube, paint, new Vector3(0f, 1.55f, -2.9f), new Vector3(0.35f, 0.4f, 3.6f));
        Piece(parent, "Fin", PrimitiveType.Cube, paint, new Vector3(0f, 2.05f, -4.6f), new Vector3(0.1f, 1f, 0.6f));
        Piece(parent, "Mast", PrimitiveType.Cylinder, dark, new Vector3(0f, 2.35f, 0.3f), new Vector3(0.25f, 0.25f, 0.25f));
        // The step of 2 gives only s = -1 (left) and s = 1 (right), and the sign mirrors both the
        // X offset and the strut's lean.
        for (int s = -1; s <= 1; s += 2)
        {
            Piece(parent, s < 0 ? "SkidL" : "SkidR", PrimitiveType.Cube, dark, new Vector3(s * 0.9f, 0.06f, 0.3f), new Vector3(0.1f, 0.1f, 3f));
            // The lean carries the strut's foot outward onto the skid: half of 0.6 at 15 degrees
            // moves it about 0.08, from X 0.8 to 0.88, and the skid lies at 0.9.
            Piece(parent, s < 0 ? "StrutL" : "StrutR", PrimitiveType.Cube, dark, new Vector3(s * 0.8f, 0.35f, 0.3f), new Vector3(0.06f, 0.6f, 0.06f), new Vector3(0f, 0f, s * 15f));
            // Turned 90 degrees about X so the cylinder points forward. The rocket points in
            // BuildHelicopter repeat this X and Y, so move them together.
            Piece(parent, s < 0 ? "PodL" : "PodR", PrimitiveType.Cylinder, dark, new Vector3(s * 1.15f, 0.95f, 0.5f), new Vector3(0.22f, 0.5f, 0.22f), new Vector3(90f, 0f, 0f));
        }
        Piece(parent, "Minigun", PrimitiveType.Cylinder, dark, new Vector3(0f, 0.6f, 1.7f), new Vector3(0.14f, 0.35f, 0.14f), new Vector3(90f, 0f, 0f));
        if (!withDoor) return;
        // The cabin clips find the hinge by this name as a direct child of the animator's object;
        // renaming or nesting it would leave the door still.
        var hinge = Group(parent, "CabinDoor").Transform;
        hinge.LocalPosition = new Vector3(-0.92f, 1.3f, 1.1f);
        // Set back by 0.6 with a length of 1.1, the panel runs from 0.05 to 1.15 behind the hinge,
        // so it turns about its front edge.
        Piece(hinge, "Panel", PrimitiveType.Cube, glass, new Vector3(0f, 0f, -0.6f), new Vector3(0.06f, 0.9f, 1.1f));
    }

    public static GameObject BuildHelicopter()
    {
        var root = new GameObject(Helicopter, active: false) { Layer = Layers.BigDynamic };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.AngularDrag = 0.05f;
        var heli = root.AddComponent<DrivableHelicopter>();

        // This one box is the hull collider, the holder of the health and the water sensor's
        // collider. Its underside is at Y 0.6, well above the skids.
        var statusBox = Box(root.Transform, "Status", new Vector3(0f, 1.35f, -0.3f), new Vector3(1.9f, 1.5f, 4.4f));
        // Centre 0.08 with height 0.16 puts the underside at Y 0, so the root's origin is at
        // ground level when the helicopter stands.
        Box(root.Transform, "SkidL", new Vector3(-0.9f, 0.08f, 0.3f), new Vector3(0.12f, 0.16f, 3f));
        Box(root.Transform, "SkidR", new Vector3(0.9f, 0.08f, 0.3f), new Vector3(0.12f, 0.16f, 3f));
        var status = statusBox.GameObject.AddComponent<VehicleStatus>();
        status.Faction = Game.GlobalComponent.Faction.NoneFaction;
        status.Health.Max = status.Health.Current = 1500f;
        status.HitEffect = Game.Combat.HitEffectType.Sparks;
        status.MainCollider = statusBox;
        status.Explosion = Templates.Get(CombatEffects.ExplosionTemplate);
        status.CarSmokes = VehicleEffects.CarSmokes();
        status.SmokePoint = Point(root.Transform, "SmokePoint", new Vector3(0f, 2.2f, -0.6f)).GameObject;
        statusBox.GameObject.AddComponent<VehicleSource>();

        // The blade sound is the helicopter's first audio source.
        Source(root.Transform, "Blades", CarSounds.Current.Engine[0], loop: true, volume: 0.7f);
        var simple = Group(root.Transform, "SimpleModel").Transform;
        Cabin(simple, withDoor: false);
        heli.SimpleModel = simple.GameObject;
        var (_, _, dark) = Materials();
        // Each rotor is a group at its hub with the blades centred on it, so turning the group
        // spins them in place. They hang from the root, outside the simple model.
        var big = Group(root.Transform, "BigBlade").Transform;
        big.LocalPosition = new Vector3(0f, 2.5f, 0.3f);
        Piece(big, "BladeA", PrimitiveType.Cube, dark, Vector3.Zero, new Vector3(9f, 0.04f, 0.3f));
        Piece(big, "BladeB", PrimitiveType.Cube, dark, Vector3.Zero, new Vector3(0.3f, 0.04f, 9f));
        var small = Group(root.Transform, "SmallBlade").Transform;
        small.LocalPosition = new Vector3(0.12f, 2.05f, -4.7f);
        Piece(small, "BladeA", PrimitiveType.Cube, dark, Vector3.Zero, new Vector3(0.03f, 1.4f, 0.12f));
        Piece(small, "BladeB", PrimitiveType.Cube, dark, Vector3.Zero, new Vector3(0.03f, 0.12f, 1.4f));
        heli.BigBlade = big.GameObject;
        heli.SmallBlade = small.GameObject;
        heli.AdditionalObstacles = Group(root.Transform, "AdditionalObstacles", active: false);

        heli.MinigunPoint = Point(root.Transform, "MinigunPoint", new Vector3(0f, 0.6f, 2f)).GameObject;
        heli.RocketsPoints = [Point(root.Transform, "RocketsL", new Vector3(-1.15f, 0.95f, 0.8f)).GameObject, Point(root.Transform, "RocketsR", new Vector3(1.15f, 0.95f, 0.8f)).GameObject];
        var points = Group(root.Transform, "Points").Transform;
        // All points are in the root's space, and those at Y 0 are at skid level. Four of the five
        // entry points are on the left, the door's side; only EnterFrom1 is on the right.
        heli.VehiclePoints = new VehiclePointsContainer
        {
            CenterOfMass = Point(points, "CenterOfMass", new Vector3(0f, 1.1f, 0f)),
            DriverPosition = Point(points, "DriverPosition", new Vector3(-0.35f, 0.95f, 0.9f)),
            TrafficDriverPosition = Point(points, "TrafficDriverPosition", new Vector3(-0.35f, 0.95f, 0.9f)),
            EnterFromPositions =
            [
                Point(points, "EnterFrom0", new Vector3(-1.8f, 0f, 0.9f)),
                Point(points, "EnterFrom1", new Vector3(1.8f, 0f, 0.9f)),
                Point(points, "EnterFrom2", new Vector3(-2.4f, 0f, 0f)),
                Point(points, "EnterFrom3", new Vector3(-1.6f, 0f, 1.2f)),
                Point(points, "EnterFrom4", new Vector3(-2f, 0f, 0.9f)),
            ],
            JumpOutPosition = Point(points, "JumpOut", new Vector3(-3f, 0f, 0f)),
            CameraTarget = Point(points, "CameraTarget", new Vector3(0f, 3f, -1f)),
        };
        SeatedPoses.PoseDriverPoint(heli.VehiclePoints.DriverPosition);
        heli.ExitLeftMinDistance = heli.ExitRightMinDistance = 2.1f;
        heli.VehicleControllerPrefab = Templates.Get(ControllerTemplate);
        heli.VehicleSpecificPrefab = Templates.Get(PartTemplate).GetComponent<VehicleSpecific>();
        heli.GunController = Templates.Get(GunsTemplate).GetComponent<HelicopterGunController>();
        // Gathered after Cabin has filled the simple model; the true argument takes in inactive
        // objects, needed because the root is still off. The rotors are left out.
        heli.BodyRenderers = [.. simple.GetComponentsInChildren<MeshRenderer>(true)];
        heli.MaxSpeed = 200f;
        heli.DamagePerSpeed = 20f;
        var water = root.AddComponent<Game.Character.WaterSensor>();
        water.sensorCollider = statusBox;
        heli.WaterSensor = water;
        return root;
    }

    static GameObject BuildPart()
    {
        var root = new GameObject(PartTemplate, active: false) { Layer = Layers.BigDynamic };
        var part = root.AddComponent<HelicopterSpecific>();
        part.Name = VehicleList.Helicopter;
        part.MaxLength = 9.5f;
        part.MaxHeight = 2.6f;
        part.MaxWidth = 2.2f;
        part.HasRadio = false;
        SeatedPoses.Apply(part);
        Cabin(root.Transform, withDoor: true);
        var animator = root.AddComponent<Animator>();
        // The animator sits on the part's root, which makes CabinDoor its direct child, as the
        // clip paths expect.
        animator.RuntimeAnimatorController = _cabin.Value;
        part.CabinAnimator = animator;
        // Taken from the flight controller's constant so that the part and the controller agree on
        // how long getting out lasts.
        part.GetOutAnimationTime = HelicopterController.JumpOutFromHelicopterAnimationLenght;
        return root;
    }

    /// <summary>"Open" swings the cabin door out and back; "EnterIn" says whether the pilot boards or leaves.</summary>
    static AnimatorController BuildCabinController()
    {
        var ctrl = new AnimatorController("HelicopterCabin");
        ctrl.AddBool(HelicopterSpecific.EnterInParameter);
        ctrl.AddTrigger(HelicopterSpecific.OpenTrigger);
        var machine = ctrl.AddLayer("Base Layer").StateMachine;
        var closedClip = new AnimationClip("CabinClosed");
        // Two equal keys hold the door shut for as long as this default state plays.
        closedClip.SetEulerKeys("CabinDoor", [0f, 1f], [Vector3.Zero, Vector3.Zero]);
        var closed = machine.AddState("Closed", closedClip);
        machine.DefaultState = closed;
        var swingClip = new AnimationClip("CabinSwing");
        var open = new Vector3(0f, -CabinDoorDegrees, 0f);
        // The door opens in 0.6 s, stays open for 1.6 s until 2.2, and shuts in 0.5 s, ending at
        // 2.7 in the pose it began with.
        swingClip.SetEulerKeys("CabinDoor", [0f, 0.6f, 2.2f, 2.7f], [Vector3.Zero, open, open, Vector3.Zero]);
        var swing = machine.AddState("Swing", swingClip);
        // Only Open is tested, so boarding and leaving play the same swing. The state may not
        // enter itself, so a further Open during a swing does not start it over.
        var t = machine.AddAnyStateTransition(swing);
        t.AddCondition(AnimatorConditionMode.If, 0f, HelicopterSpecific.OpenTrigger);
        t.Duration = 0f;
        t.CanTransitionToSelf = false;
        // Exit time is a fraction of the clip, so 1 waits for the full 2.7 s. Both clips have the
        // door at zero there, so the switch needs no blend.
        var back = swing.AddTransition(closed);
        back.HasExitTime = true;
        back.ExitTime = 1f;
        back.Duration = 0f;
        return ctrl;
    }
}
