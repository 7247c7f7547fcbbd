/*
 * Builds both two-wheelers, their controllers and the motorcycle's driven part as inactive
 * objects, each under a catalogue name. The two vehicle builders start in Frame, which must come
 * first because WheelModels walks the wheel group it stores on the vehicle. They then add their
 * looks and RiderSpace, and fetch their controller by name through Templates.Get. MotorcycleBody
 * draws the motorcycle twice, once for the vehicle and once for the driven part, so both builders
 * carry the same measures. On the bicycle, the place of the rider rig and the clips of its
 * animator share one hips offset and have to change together.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.Scenes.Effects;
using Game.Vehicle;
using static Game.Scenes.Vehicles.VehicleParts;

namespace Game.Scenes.Vehicles;

/// <summary>
/// The bicycle and the motorcycle built from primitives: frame, two wheel colliders with their tyres, the rider's
/// trigger space and points; the bicycle with its rider rig and animator, the motorcycle with its driven part
/// (handlebar, front-wheel point, the rider's arms following the bar); one controller each.
/// </summary>
public static class BikeTemplates
{
    /// <summary>
    /// The five names down to MotorcyclePart serve twice: Register files a builder under each, and
    /// that builder gives the same name to its root object. RiderRig and Crank only name children
    /// of the bicycle.
    /// </summary>
    public const string Bicycle = "Bicycle";
    public const string Motorcycle = "Motorcycle";
    public const string BikeControllerTemplate = "BikeController";
    public const string MotorcycleControllerTemplate = "MotorcycleController";
    public const string MotorcyclePart = "MotorcyclePart";
    public const string RiderRig = "Rider";
    public const string Crank = "Crank";
    /// <summary>
    /// Frame puts the mass on the body as it stands, but sizes the springs for the mass times
    /// DrivableVehicle.MassMultiplier.
    /// </summary>
    public const float BicycleMass = 50f;
    public const float MotorcycleMass = 50f;
    public const float BicycleTopSpeed = 45f;
    public const float MotorcycleTopSpeed = 140f;
    public const float TimeToSit = 0.5f;

    /// <summary>
    /// Built when BikeAnimator is first read, not when this class is, and then shared by all
    /// bicycles.
    /// </summary>
    static readonly Lazy<AnimatorController> _bikeAnimator = new(BuildBikeAnimator);

    public static AnimatorController BikeAnimator => _bikeAnimator.Value;

    /// <summary>
    /// The vehicle builders look up the controllers and the motorcycle's part with Templates.Get,
    /// so those names have to be in the catalogue by the time a vehicle is built.
    /// </summary>
    public static void Register(Catalogue.Builder catalogue)
    {
        catalogue.Template(BikeControllerTemplate, BuildBikeController);
        catalogue.Template(MotorcycleControllerTemplate, BuildMotorcycleController);
        catalogue.Template(MotorcyclePart, BuildMotorcyclePart);
        catalogue.Template(Bicycle, BuildBicycle);
        catalogue.Template(Motorcycle, BuildMotorcycle);
    }

    static GameObject BuildBikeController()
    {
        var go = new GameObject(BikeControllerTemplate, active: false);
        go.AddComponent<BikeController>().VehicleType = VehicleType.Bicycle;
        go.AddComponent<BikeAnimatorController>().TimeToSit = TimeToSit;
        return go;
    }

    /// <summary>
    /// Both sources are created with null where a sound would go; the brake sound travels on the
    /// motorcycle's part instead, as BrakeSound.
    /// </summary>
    static GameObject BuildMotorcycleController()
    {
        var go = new GameObject(MotorcycleControllerTemplate, active: false);
        var c = go.AddComponent<MotorcycleController>();
        c.VehicleType = VehicleType.Motorbike;
        c.vehicleSound = go.AddComponent<VehicleSound>();
        c.EngineAudioSource = Source(go.Transform, "Engine", null, loop: true, volume: 0.6f);
        c.BrakeAudioSource = Source(go.Transform, "Brake", null, loop: true, volume: 0.5f);
        return go;
    }

    /// <summary>The shared start of both: body, status box, wheels on their group, the rider's trigger and points.</summary>
    static (GameObject Root, DrivableVehicle Vehicle, SteeringWheels Steering, BoxCollider Box) Frame<T>(string name, float mass, float wheelRadius, float wheelBase, float height, float width)
        where T : DrivableVehicle, new()
    {
        // The root stays inactive through the whole build and is returned that way, so the callers
        // can go on wiring components that have not started yet.
        var root = new GameObject(name, active: false) { Layer = Layers.BigDynamic };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = 0.05f;
        body.AngularDrag = 0.8f;
        var vehicle = root.AddComponent<T>();
        var steering = root.AddComponent<SteeringWheels>();
        // The box runs from wheelRadius + 0.1 up to height + 0.1, which keeps it clear of the
        // ground. For the bicycle (0.34 and 0.95) that is 0.44 to 1.05, and its length is 1.05 +
        // 0.34 = 1.39.
        var box = Box(root.Transform, "Status", new Vector3(0f, (wheelRadius + height) * 0.5f + 0.1f, 0f), new Vector3(width, height - wheelRadius, wheelBase + wheelRadius));
        // Each of the two wheels carries half the weight when its spring is pressed by 0.075: two
        // springs at that depth push with 2 * spring * 0.075, which equals the multiplied mass
        // times 9.81. Changing the number of wheels or the depth means changing the divisor.
        float spring = mass * DrivableVehicle.MassMultiplier * 9.81f / (2f * 0.075f);
        // With half the multiplied mass on a wheel, critical damping would be 2 * sqrt(spring *
        // mass per wheel); this is half of that, so the suspension settles after a small bounce.
        float damper = MathF.Sqrt(spring * mass * DrivableVehicle.MassMultiplier / 2f);
        // The group starts switched off, in keeping with the parked state, in which the substrate
        // box bears the weight.
        var wheels = Group(root.Transform, "Wheels", active: false);
        // The mounts sit 0.075 above the wheel radius, the same distance the spring is worked out
        // for; keep the two numbers equal.
        var front = Wheel(wheels.Transform, "WheelFront", new Vector3(0f, wheelRadius + 0.075f, wheelBase * 0.5f), wheelRadius, 10f, spring, damper);
        Wheel(wheels.Transform, "WheelRear", new Vector3(0f, wheelRadius + 0.075f, -wheelBase * 0.5f), wheelRadius, 10f, spring, damper);
        // Only the front wheel is given to the steering; the rear one is reached through the
        // Wheels group.
        steering.Wheels.Add(front);
        // Parked, a box holds the two-wheeler up; ridden, the wheels carry it.
        var substrate = Box(root.Transform, "Substrate", new Vector3(0f, 0.2f, 0f), new Vector3(0.7f, 0.4f, wheelBase));
        vehicle.VehicleSubstrateColider = substrate.GameObject;
        vehicle.Wheels = wheels;
        var points = Group(root.Transform, "Points").Transform;
        // The points are measured from the root at ground level. The driver's point is 0.05 below
        // the given height, so 0.9 on the bicycle and 0.8 on the motorcycle, and BuildBicycle
        // hangs its rider rig from it.
        vehicle.VehiclePoints = new VehiclePointsContainer
        {
            CenterOfMass = Point(points, "CenterOfMass", new Vector3(0f, wheelRadius + 0.2f, 0f)),
            DriverPosition = Point(points, "DriverPosition", new Vector3(0f, height - 0.05f, -0.15f)),
            TrafficDriverPosition = Point(points, "TrafficDriverPosition", new Vector3(0f, height - 0.05f, -0.15f)),
            EnterFromPositions =
            [
                Point(points, "EnterFrom0", new Vector3(-0.8f, 0f, 0f)),
                Point(points, "EnterFrom1", new Vector3(0.8f, 0f, 0f)),
                Point(points, "EnterFrom2", new Vector3(-1.2f, 0f, -0.6f)),
                Point(points, "EnterFrom3", new Vector3(-0.8f, 0f, 0f)),
            ],
            JumpOutPosition = Point(points, "JumpOut", new Vector3(-1.5f, 0f, -0.5f)),
        };
        vehicle.ExitLeftMinDistance = vehicle.ExitRightMinDistance = 1.2f;
        var water = root.AddComponent<Game.Character.WaterSensor>();
        // The water sensor shares the status box, so resizing that box also changes where water is
        // noticed.
        water.sensorCollider = box;
        vehicle.WaterSensor = water;
        return (root, vehicle, steering, box);
    }

    /// <summary>The rider's space above the seat: whatever gets into it throws the rider off.</summary>
    static BikeTrigger RiderSpace(Transform root, float seat)
    {
        var go = Group(root, "BikeTrigger");
        go.Layer = Layers.CollisionSensor;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // The space reaches from 0.4 to 1.1 above the seat: 1.35 to 2.05 from the ground on the
        // bicycle, 1.25 to 1.95 on the motorcycle. Its lower edge is kept above the saddle and the
        // bar so that the vehicle's own parts stay out of it.
        box.Center = new Vector3(0f, seat + 0.75f, -0.1f);
        box.Size = new Vector3(0.45f, 0.7f, 0.5f);
        var trigger = go.AddComponent<BikeTrigger>();
        // The trigger starts off, since with nobody in the saddle there is no rider to throw.
        trigger.Enabled = false;
        return trigger;
    }

    /// <summary>The tyres each wheel shows while ridden (its first child, which the wheel controller moves).</summary>
    static void WheelModels(DrivableVehicle vehicle, Material rubber, float radius, float width, bool bike)
    {
        // The wheel group is inactive at this point, so the search has to include inactive
        // children or it would find no wheels.
        foreach (var w in vehicle.Wheels!.GetComponentsInChildren<WheelCollider>(true))
        {
            // The wheel turns the model; the tyre inside it lies across the wheel's axle.
            Tyre(Group(w.Transform, "Model").Transform, "Tyre", rubber, Vector3.Zero, radius, width);
            var controller = w.GameObject.AddComponent<SimpleWheelController>();
            // The flag is passed through unchanged: false from the bicycle, true from the
            // motorcycle.
            controller.IsBikeWheel = bike;
        }
    }

    public static GameObject BuildBicycle()
    {
        // The seat height also goes to Frame as the height, so it moves the status box and the
        // driver's point along with the saddle and the rider's space.
        const float r = 0.34f, wheelBase = 1.05f, seat = 0.95f;
        var (root, v, _, box) = Frame<DrivableBike>(Bicycle, BicycleMass, r, wheelBase, seat, 0.3f);
        var bike = (DrivableBike)v;
        var frame = Paint("BicycleFrame", new Color(0.1f, 0.55f, 0.85f));
        var dark = Paint("BicycleDark", new Color(0.08f, 0.08f, 0.09f));
        var model = Group(root.Transform, "Model").Transform;
        Piece(model, "TopTube", PrimitiveType.Cube, frame, new Vector3(0f, 0.78f, 0.05f), new Vector3(0.05f, 0.05f, 0.62f), new Vector3(-8f, 0f, 0f));
        Piece(model, "DownTube", PrimitiveType.Cube, frame, new Vector3(0f, 0.6f, 0.18f), new Vector3(0.05f, 0.05f, 0.62f), new Vector3(40f, 0f, 0f));
        Piece(model, "SeatTube", PrimitiveType.Cube, frame, new Vector3(0f, 0.66f, -0.17f), new Vector3(0.05f, 0.55f, 0.05f), new Vector3(-15f, 0f, 0f));
        Piece(model, "Stays", PrimitiveType.Cube, frame, new Vector3(0f, r + 0.08f, -0.33f), new Vector3(0.04f, 0.04f, 0.4f));
        Piece(model, "Fork", PrimitiveType.Cube, frame, new Vector3(0f, 0.6f, 0.47f), new Vector3(0.05f, 0.6f, 0.05f), new Vector3(-15f, 0f, 0f));
        var bar = Piece(model, "Bar", PrimitiveType.Cube, dark, new Vector3(0f, 0.92f, 0.4f), new Vector3(0.55f, 0.04f, 0.04f));
        Piece(model, "Saddle", PrimitiveType.Cube, dark, new Vector3(0f, seat - 0.03f, -0.22f), new Vector3(0.14f, 0.05f, 0.26f));
        // Parked, these tyres stand in for the wheels' own, which sleep with the wheel colliders.
        var parked = Group(root.Transform, "ParkedWheels");
        // The centres lie one radius above the ground and half a wheelbase from the middle, so the
        // tyres just touch the ground at z = 0.525 and -0.525.
        Tyre(parked.Transform, "Front", dark, new Vector3(0f, r, wheelBase * 0.5f), r, 0.06f);
        Tyre(parked.Transform, "Rear", dark, new Vector3(0f, r, -wheelBase * 0.5f), r, 0.06f);
        bike.SimpleModel = parked;
        WheelModels(bike, dark, r, 0.06f, bike: false);

        // The rider rig: bones named as the hero's, posed on the saddle, under the animator the hero is handed to.
        var rider = SeatedPoses.Build(RiderRig, root.Transform, HeroPose);
        // The rig is moved back by the hips' own offset, so that the hips and not the rig's origin
        // land on the driver's point at (0, 0.9, -0.15). Still keys the hips to the same sum; if
        // only one of the two changes, the rider floats above the saddle or sinks into it.
        rider.LocalPosition = bike.VehiclePoints.DriverPosition!.LocalPosition - (Rigs.HumanoidRig.Bones[0].Offset + Hero.HeroVehicleClips.SeatedHips);
        var animator = rider.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = BikeAnimator;
        animator.Avatar = Rigs.HumanoidRig.Avatar;
        // The animator is off while nobody rides, so the parked bicycle's rig is not animated.
        animator.Enabled = false;
        bike.metarig = rider.Find(Rigs.HumanoidRig.RigRoot);
        // The hands hold the bar; the crank turns with the rear wheel while the rider pedals, and the feet follow it.
        var limbs = rider.GameObject.AddComponent<BikeRider>();
        // The grips are children of the model, as the bar is, so the bar's local position can be
        // used directly. At 0.24 to each side they lie just inside the bar's ends at 0.275.
        limbs.LeftGrip = Point(model, "LeftGrip", bar.Transform.LocalPosition + new Vector3(-0.24f, 0f, 0f));
        limbs.RightGrip = Point(model, "RightGrip", bar.Transform.LocalPosition + new Vector3(0.24f, 0f, 0f));
        var crank = Group(root.Transform, Crank).Transform;
        // The crank's centre is at 0.39, and with arms of 0.17 the pedals pass between 0.22 and
        // 0.56 above the ground.
        crank.LocalPosition = new Vector3(0f, r + 0.05f, -0.02f);
        Piece(crank, "Axle", PrimitiveType.Cube, dark, Vector3.Zero, new Vector3(0.24f, 0.04f, 0.04f));
        limbs.Crank = crank;
        limbs.LeftPedal = CrankArm(crank, "Left", -1f, dark);
        limbs.RightPedal = CrankArm(crank, "Right", 1f, dark);

        bike.BikeTrigger = RiderSpace(root.Transform, seat);
        bike.VehicleControllerPrefab = Templates.Get(BikeControllerTemplate);
        bike.MaxSpeed = BicycleTopSpeed;
        bike.DamagingFromCollision = false;
        // Nothing more is hung on the status box here; only the motorcycle gives it a
        // VehicleStatus.
        _ = box;
        return root;
    }

    /// <summary>One crank arm, up on the left and down on the right, with its pedal; returns the pedal's point.</summary>
    static Transform CrankArm(Transform crank, string side, float s, Material dark)
    {
        const float arm = 0.17f;
        // The sign of s sets both the side and the direction, which puts the arms half a turn
        // apart. Left (-1) has its arm's middle at (-0.11, 0.085) and its pedal at (-0.16, 0.17);
        // right (1) has them at (0.11, -0.085) and (0.16, -0.17).
        Piece(crank, side + "CrankArm", PrimitiveType.Cube, dark, new Vector3(0.11f * s, -arm * 0.5f * s, 0f), new Vector3(0.025f, arm, 0.04f));
        var pedal = Point(crank, side + "Pedal", new Vector3(0.16f * s, -arm * s, 0f));
        // The tread is a child of the pedal's point, so it moves with the point that the foot
        // follows.
        Piece(pedal, "Tread", PrimitiveType.Cube, dark, Vector3.Zero, new Vector3(0.1f, 0.02f, 0.07f));
        return pedal;
    }

    /// <summary>The rider leans forward over the bar and looks ahead; the IK puts the hands and feet in place.</summary>
    static readonly (string Bone, float X, float Y, float Z)[] HeroPose =
    [
        ("Hips", 20f, 0f, 0f), ("Spine", 10f, 0f, 0f), ("Spine1", 6f, 0f, 0f), ("Head", -30f, 0f, 0f),
        ("LeftUpLeg", -95f, 0f, -6f), ("RightUpLeg", -95f, 0f, 6f), ("LeftLeg", 80f, 0f, 0f), ("RightLeg", 80f, 0f, 0f),
        ("LeftArm", -60f, 0f, -10f), ("RightArm", -60f, 0f, 10f), ("LeftForeArm", -20f, 0f, 0f), ("RightForeArm", -20f, 0f, 0f),
    ];

    /// <summary>"Sit" seats the rider; "Speed", "Direction", "Steer", "Revers" and "Enter" are the ride's own.</summary>
    static AnimatorController BuildBikeAnimator()
    {
        var ctrl = new AnimatorController("Bicycle");
        // The names come from BikeAnimatorController's constants, so the two cannot drift apart.
        // Of these parameters only Sit decides a transition below.
        ctrl.AddFloat(BikeAnimatorController.SteerParameter, 0.5f);
        ctrl.AddInt(BikeAnimatorController.DirectionParameter);
        ctrl.AddFloat(BikeAnimatorController.SpeedParameter);
        ctrl.AddBool(BikeAnimatorController.ReversParameter);
        ctrl.AddBool(BikeAnimatorController.EnterParameter);
        ctrl.AddBool(BikeAnimatorController.SitParameter);
        var layer = ctrl.AddLayer("Base Layer");
        // Without the IK pass on this layer the hands and feet would stay in the clip's pose and
        // miss the grips and pedals.
        layer.IKPass = true;
        var machine = layer.StateMachine;
        var idle = machine.AddState("Idle", Still("BicycleIdle"));
        machine.DefaultState = idle;
        var ride = machine.AddState("Ride", Still("BicycleRide"));
        // The two transitions mirror each other on the same bool, so the state follows Sit both
        // ways with a blend of 0.2.
        var on = idle.AddTransition(ride);
        on.AddCondition(AnimatorConditionMode.If, 0f, BikeAnimatorController.SitParameter);
        on.Duration = 0.2f;
        var off = ride.AddTransition(idle);
        off.AddCondition(AnimatorConditionMode.IfNot, 0f, BikeAnimatorController.SitParameter);
        off.Duration = 0.2f;
        return ctrl;
    }

    /// <summary>The rider held on the saddle: the skeleton on the rig's place, the hips dropped onto the seat.</summary>
    static AnimationClip Still(string name)
    {
        var clip = new AnimationClip(name) { Loop = true };
        // Two equal keys, at 0 and at 1, make a looping clip that holds still. It keys positions
        // only, for the rig's root and the hips, and no rotations.
        clip.SetPositionKeys(Rigs.HumanoidRig.RigRoot, [0f, 1f], [Vector3.Zero, Vector3.Zero]);
        var hips = Rigs.HumanoidRig.Bones[0].Offset + Hero.HeroVehicleClips.SeatedHips;
        clip.SetPositionKeys(Rigs.HumanoidRig.Path("Hips"), [0f, 1f], [hips, hips]);
        return clip;
    }

    public static GameObject BuildMotorcycle()
    {
        // BuildMotorcyclePart repeats these three measures, and the bar's place and the paint
        // below; change them in both, or the driven look will not match this one.
        const float r = 0.36f, wheelBase = 1.45f, seat = 0.85f;
        var (root, v, _, box) = Frame<DrivableMotorcycle>(Motorcycle, MotorcycleMass, r, wheelBase, seat, 0.5f);
        var moto = (DrivableMotorcycle)v;
        var paint = Paint("MotorcyclePaint #colored", new Color(0.75f, 0.1f, 0.08f));
        var dark = Paint("MotorcycleDark", new Color(0.07f, 0.07f, 0.08f));
        var simple = Group(root.Transform, "SimpleModel").Transform;
        // The body, the bar and the tyres all go under SimpleModel, so the whole parked look can
        // be shown or hidden as one object.
        MotorcycleBody(simple, paint, dark, r, wheelBase, seat);
        Piece(simple, "Bar", PrimitiveType.Cube, dark, new Vector3(0f, 1.02f, 0.52f), new Vector3(0.65f, 0.05f, 0.05f));
        Tyre(simple, "Front", dark, new Vector3(0f, r, wheelBase * 0.5f), r, 0.14f);
        Tyre(simple, "Rear", dark, new Vector3(0f, r, -wheelBase * 0.5f), r, 0.16f);
        moto.SimpleModel = simple.GameObject;
        // The ridden tyres share one width of 0.15, while the parked ones are 0.14 in front and
        // 0.16 behind.
        WheelModels(moto, dark, r, 0.15f, bike: true);

        // The status sits on the box's own object and takes that box as its main collider, so hits
        // and health belong to the same shape.
        var status = box.GameObject.AddComponent<VehicleStatus>();
        status.Faction = Game.GlobalComponent.Faction.NoneFaction;
        status.Health.Max = status.Health.Current = 300f;
        status.HitEffect = Game.Combat.HitEffectType.Sparks;
        status.MainCollider = box;
        status.Explosion = Templates.Get(CombatEffects.ExplosionTemplate);
        status.CarSmokes = VehicleEffects.CarSmokes();
        status.SmokePoint = Point(root.Transform, "SmokePoint", new Vector3(0f, 0.7f, 0.3f)).GameObject;
        box.GameObject.AddComponent<VehicleSource>();

        moto.BikeTrigger = RiderSpace(root.Transform, seat);
        moto.VehicleControllerPrefab = Templates.Get(MotorcycleControllerTemplate);
        // The template is looked up by its base type; it holds a MotorcycleSpecific.
        moto.VehicleSpecificPrefab = Templates.Get(MotorcyclePart).GetComponent<VehicleSpecific>();
        // The list is a snapshot, so it has to be taken after the last piece is added to the
        // simple model. It holds the tyres and the bar as well as the painted body.
        moto.BodyRenderers = [.. simple.GetComponentsInChildren<MeshRenderer>(true)];
        moto.MaxSpeed = MotorcycleTopSpeed;
        moto.Acceleration = 1f;
        return root;
    }

    /// <summary>
    /// Draws only what looks the same parked and driven. The bar is left to the callers because the
    /// driven one must turn under the helm, and the tyres because the ridden ones belong to the
    /// wheels.
    /// </summary>
    static void MotorcycleBody(Transform parent, Material paint, Material dark, float r, float wheelBase, float seat)
    {
        Piece(parent, "Tank", PrimitiveType.Cube, paint, new Vector3(0f, 0.78f, 0.2f), new Vector3(0.34f, 0.22f, 0.5f), new Vector3(-6f, 0f, 0f));
        Piece(parent, "Engine", PrimitiveType.Cube, dark, new Vector3(0f, 0.5f, 0.05f), new Vector3(0.3f, 0.3f, 0.45f));
        Piece(parent, "Seat", PrimitiveType.Cube, dark, new Vector3(0f, seat - 0.04f, -0.28f), new Vector3(0.28f, 0.08f, 0.55f));
        Piece(parent, "Tail", PrimitiveType.Cube, paint, new Vector3(0f, 0.76f, -0.62f), new Vector3(0.24f, 0.12f, 0.3f), new Vector3(12f, 0f, 0f));
        Piece(parent, "Fork", PrimitiveType.Cube, dark, new Vector3(0f, 0.7f, wheelBase * 0.5f - 0.12f), new Vector3(0.18f, 0.7f, 0.06f), new Vector3(-22f, 0f, 0f));
        Piece(parent, "Swingarm", PrimitiveType.Cube, dark, new Vector3(0f, r + 0.05f, -wheelBase * 0.28f), new Vector3(0.2f, 0.06f, 0.6f));
        Piece(parent, "Lamp", PrimitiveType.Sphere, new Engine.Rendering.Material("MotorcycleLamp") { Color = new Color(1f, 0.95f, 0.7f), EmissionColor = new Color(1f, 0.95f, 0.7f) }, new Vector3(0f, 0.95f, 0.72f), new Vector3(0.16f, 0.16f, 0.1f));
    }

    /// <summary>The driven look: the body, the handlebar that turns, the front-wheel point and the rider's seat pose with arms on the bar.</summary>
    static GameObject BuildMotorcyclePart()
    {
        // The same measures as in BuildMotorcycle, so that this body stands exactly where the
        // simple one does.
        const float r = 0.36f, wheelBase = 1.45f, seat = 0.85f;
        var root = new GameObject(MotorcyclePart, active: false) { Layer = Layers.BigDynamic };
        var part = root.AddComponent<MotorcycleSpecific>();
        part.Name = VehicleList.MotoCrosser;
        // From the front of one tyre to the back of the other: 1.45 + 2 * 0.36 = 2.17.
        part.MaxLength = wheelBase + r * 2f;
        part.MaxHeight = 1.2f;
        part.MaxWidth = 0.7f;
        part.HasRadio = false;
        part.BrakeSound = CarSounds.Current.Brake;
        // The pose has to be applied before the arms are set up: the code below reads
        // part.Skeleton without a null check and takes the bones' present angles as the neutral
        // ones.
        SeatedPoses.Apply(part);
        var paint = Paint("MotorcyclePaint #colored", new Color(0.75f, 0.1f, 0.08f));
        var dark = Paint("MotorcycleDark", new Color(0.07f, 0.07f, 0.08f));
        MotorcycleBody(root.Transform, paint, dark, r, wheelBase, seat);
        var helm = Group(root.Transform, "Helm").Transform;
        // The helm sits at the place of the simple model's bar, and its own bar is at its origin,
        // so the bar turns about its middle.
        helm.LocalPosition = new Vector3(0f, 1.02f, 0.52f);
        Piece(helm, "Bar", PrimitiveType.Cube, dark, Vector3.Zero, new Vector3(0.65f, 0.05f, 0.05f));
        part.Helm = helm.GameObject;
        part.FrontWheelPoint = Point(root.Transform, "FrontWheelPoint", new Vector3(0f, r, wheelBase * 0.5f)).GameObject;

        var hands = root.AddComponent<MotorcicleHandsPositionController>();
        hands.SteeringWheel = helm;
        // The arms take their limit from the part's own helm angle, so they reach their extreme
        // pose together with the bar.
        hands.MaxSteeringAngle = part.HelmAngle;
        // The grips are children of the helm and swing with it; at 0.3 they lie just inside the
        // bar's ends at 0.325.
        hands.leftIkPoint = Point(helm, "LeftGrip", new Vector3(-0.3f, 0f, 0f));
        hands.rightIkPoint = Point(helm, "RightGrip", new Vector3(0.3f, 0f, 0f));
        var skeleton = part.Skeleton!;
        // Finds a bone by its rig path. The result is taken as present, so a name the rig lacks
        // would only show as a failure where the bone is used.
        Transform Bone(string name) => skeleton.Find(Rigs.HumanoidRig.Path(name))!;
        hands.SetArms(Bone("LeftArm"), Bone("LeftForeArm"), Bone("RightArm"), Bone("RightForeArm"));
        hands.spine.spineTransform = Bone("Spine1");
        // Turning left or right, the shoulders reach for the grip that comes toward them and the back bends in.
        foreach (var (handler, side) in new[] { (hands.LeftArm.Upperarm, -1f), (hands.LeftArm.Forearm, -1f), (hands.RightArm.Upperarm, 1f), (hands.RightArm.Forearm, 1f) })
        {
            // The neutral angle is read from the bone as posed, so this loop has to run after
            // SetArms has given the handlers their bones.
            var middle = handler.bone!.LocalEulerAngles;
            handler.MiddleState.rotation = middle;
            // The side's sign makes the arms work against each other. From a neutral X of 10, the
            // left arm goes to -2 when turning left and 22 when turning right; the right arm goes
            // to 22 and -2.
            handler.TurnLeftState.rotation = middle + new Vector3(side * 12f, 0f, 0f);
            handler.TurnRightState.rotation = middle - new Vector3(side * 12f, 0f, 0f);
        }
        // Measured from the posed back, like the arms, so a change to the seat pose carries over
        // by itself.
        hands.spine.zeroSpinePosition = hands.spine.spineTransform.LocalEulerAngles + new Vector3(0.01f, 0f, 0f);
        // The full bend is 8 degrees about X beyond the zero position; the other two angles stay
        // the same.
        hands.spine.maxSpinePosition = hands.spine.zeroSpinePosition + new Vector3(8f, 0f, 0f);
        return root;
    }
}
