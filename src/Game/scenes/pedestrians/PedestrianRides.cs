/*
 * Registers three templates for each entry of the Rides table: the dropped ride, the controller
 * that carries it, and the rider who uses that controller. One Build delegate per ride draws the
 * primitives for both the carried and the dropped version, so the two look alike. BuildController
 * adds limb goals where the table has them and links to the dropped template by name. BuildDropped
 * wraps the same pieces in a rigid body with one box collider, sized by Bounds. The goals in the
 * table are plain numbers that match the pieces drawn below, so a change to a shape usually needs
 * a change there too.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.GlobalComponent;
using Game.Scenes.Npc;
using static Game.Scenes.Vehicles.VehicleParts;

namespace Game.Scenes.Pedestrians;

/// <summary>
/// The pedestrians' rides built from primitives: a skateboard, a hoverboard, a gyro scooter and a small bicycle.
/// Each has a pedestrian controller that carries the ride (hidden until a rider takes it) with its hand and foot
/// goals, a dropped copy with a body of its own that is left in the street, and a civilian who rides it.
/// </summary>
public static class PedestrianRides
{
    /// <summary>One ride: its behaviour, pace, the goals the rider's limbs take, and how it is built.</summary>
    public sealed record Ride(HumanoidBehaiviour Behaviour, float Speed, float Mass, Limbs? Goals, Action<Transform> Build)
    {
        /// <summary>
        /// The template names are made from the enum member's name, for example
        /// PedestrianSkateBoard and DroppedSkateBoard. Renaming a member of the enum renames its
        /// templates as well.
        /// </summary>
        public string Controller => "Pedestrian" + Behaviour;
        public string Dropped => "Dropped" + Behaviour;
        public string Rider => RiderKind.Name + Behaviour;
    }

    /// <summary>Where the hands hold and the feet stand, in the ride's own frame; hands are optional.</summary>
    public sealed record Limbs(Vector3? LeftHand, Vector3? RightHand, Vector3 LeftFoot, Vector3 RightFoot);

    public const string RideName = "Ride";
    public const float DroppedRideDrag = 0.5f;
    /// <summary>A gripping hand faces forward along the bar; a standing foot keeps its rest turn.</summary>
    static readonly Vector3 GripEuler = new(-90f, 0f, 0f);

    static readonly Color Deck = new(0.25f, 0.16f, 0.1f);
    static readonly Color Rubber = new(0.08f, 0.08f, 0.08f);
    static readonly Color Steel = new(0.62f, 0.64f, 0.68f);
    static readonly Color BicyclePaint = new(0.1f, 0.55f, 0.75f);
    static readonly Color GyroPaint = new(0.9f, 0.9f, 0.92f);
    static readonly Color HoverGlow = new(0.2f, 0.9f, 1f);

    /// <summary>
    /// Depends on the order of NpcTemplates.Kinds: whichever kind stands first becomes the rider
    /// and gives the rider templates the start of their name.
    /// </summary>
    public static NpcTemplates.NpcKind RiderKind => NpcTemplates.Kinds[0];

    /// <summary>
    /// Null goals mean the limbs get no targets, as on the two boards. Elsewhere the numbers follow
    /// the shapes: the gyro's platform ends at height 0.18 and its feet goals sit at 0.19, while
    /// hands at 0.24 to either side stay within a bar that reaches 0.28.
    /// </summary>
    public static readonly Ride[] Rides =
    [
        new(HumanoidBehaiviour.SkateBoard, 2.5f, 3f, null, Skateboard),
        new(HumanoidBehaiviour.HoverBoard, 2.5f, 4f, null, Hoverboard),
        new(HumanoidBehaiviour.Gyro, 2f, 12f,
            new(new(-0.24f, 1.05f, 0.3f), new(0.24f, 1.05f, 0.3f), new(-0.1f, 0.19f, 0f), new(0.1f, 0.19f, 0f)), Gyro),
        new(HumanoidBehaiviour.SmallBicycle, 3f, 9f,
            new(new(-0.24f, 0.92f, 0.42f), new(0.24f, 0.92f, 0.42f), new(-0.13f, 0.22f, 0.3f), new(0.13f, 0.22f, 0.3f)), SmallBicycle),
    ];

    /// <summary>
    /// The dropped ride is registered ahead of the controller, whose builder looks it up by name.
    /// Each lambda captures its own ride, since a foreach variable is new on every pass.
    /// </summary>
    public static void Register(Catalogue.Builder catalogue)
    {
        foreach (var ride in Rides)
        {
            catalogue
                .Template(ride.Dropped, () => BuildDropped(ride))
                .Template(ride.Controller, () => BuildController(ride))
                .Template(ride.Rider, () => NpcTemplates.Build(RiderKind, ride.Rider, ride.Controller));
        }
    }

    static GameObject BuildController(Ride ride)
    {
        var go = NpcTemplates.CalmController<PedestrianHumanoidController>(ride.Controller);
        var pedestrian = go.GetComponent<PedestrianHumanoidController>()!;
        pedestrian.behaiviour = ride.Behaviour;
        pedestrian.speed = ride.Speed;
        // Hidden apart from the controller, so the ride can be shown by activating this one
        // object. The goals below are its children and move with it.
        var shown = new GameObject(RideName, active: false);
        shown.Transform.SetParent(go.Transform, false);
        ride.Build(shown.Transform);
        pedestrian.behvObject = shown;
        // Needs the dropped template to be available under this name by the time the builder runs.
        pedestrian.dummyPropObject = Templates.Get(ride.Dropped);
        if (ride.Goals is { } goals)
        {
            if (goals.LeftHand is { } lh) pedestrian.leftHand = Goal(shown.Transform, "LeftHandGoal", lh, GripEuler);
            if (goals.RightHand is { } rh) pedestrian.rightHand = Goal(shown.Transform, "RightHandGoal", rh, GripEuler);
            pedestrian.leftFoot = Goal(shown.Transform, "LeftFootGoal", goals.LeftFoot, Vector3.Zero);
            pedestrian.rightFoot = Goal(shown.Transform, "RightFootGoal", goals.RightFoot, Vector3.Zero);
            // Halfway between the feet: (0, 0.19, 0) for the gyro and (0, 0.22, 0.3) for the
            // bicycle.
            pedestrian.footRotation = Goal(shown.Transform, "FootRotation", (goals.LeftFoot + goals.RightFoot) * 0.5f, Vector3.Zero);
        }
        return go;
    }

    /// <summary>
    /// The position and the angles are both local to the ride, so a goal keeps its place on the bar
    /// or deck as the ride moves and turns.
    /// </summary>
    static Transform Goal(Transform parent, string name, Vector3 at, Vector3 euler)
    {
        var t = Point(parent, name, at);
        t.LocalEulerAngles = euler;
        return t;
    }

    /// <summary>The ride as it is left behind: the same look on a light body that falls and rolls.</summary>
    static GameObject BuildDropped(Ride ride)
    {
        var root = new GameObject(ride.Dropped, active: false) { Layer = Layers.SmallDynamic };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = ride.Mass;
        body.Drag = DroppedRideDrag;
        // Stays at the root's origin without turn or scale. That is why the bounds measured in its
        // frame can go straight to the collider on the root.
        var look = new GameObject("Look");
        look.Transform.SetParent(root.Transform, false);
        ride.Build(look.Transform);
        // Has to come after Build, as it measures the pieces just made.
        var bounds = Bounds(look.Transform);
        var box = root.AddComponent<BoxCollider>();
        box.Center = bounds.Center;
        box.Size = bounds.Size;
        return root;
    }

    /// <summary>The box around a ride's pieces, from their places and sizes (every piece is an unrotated-size primitive).</summary>
    static (Vector3 Center, Vector3 Size) Bounds(Transform look)
    {
        // The extremes are reversed on purpose, so the first piece replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // The root is still inactive here, so its pieces count as inactive too. Without this flag
        // the search would pass over them and the starting extremes would remain.
        foreach (var piece in look.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var t = piece.Transform;
            // A turn can make components negative: a quarter turn about z takes (a, b, c) to (-b,
            // a, c). Abs keeps the half size positive, so subtracting it gives the low side and
            // adding it the high side.
            var half = Vector3.Abs(t.LocalRotation.Rotate(t.LocalScale)) * 0.5f;
            min = Vector3.Min(min, t.LocalPosition - half);
            max = Vector3.Max(max, t.LocalPosition + half);
        }
        // For the hoverboard the heights run from 0.035 under the glow to 0.085 on the deck,
        // giving a centre of 0.06 and a height of 0.05.
        return ((min + max) * 0.5f, max - min);
    }

    /// <summary>
    /// The wheels have radius 0.025 and their centres at that height, so they stand on y 0 and
    /// their tops meet the deck's underside at 0.05.
    /// </summary>
    static void Skateboard(Transform t)
    {
        var deck = Paint("SkateDeck", Deck);
        var rubber = Paint("SkateWheel", Rubber);
        Piece(t, "Deck", PrimitiveType.Cube, deck, new Vector3(0f, 0.06f, 0f), new Vector3(0.21f, 0.02f, 0.8f));
        foreach (float z in new[] { -0.28f, 0.28f })
            foreach (float x in new[] { -0.08f, 0.08f })
                Tyre(t, "Wheel", rubber, new Vector3(x, 0.025f, z), 0.025f, 0.03f);
    }

    /// <summary>
    /// The glow strip's top and the deck's underside meet at 0.055. The strip is smaller in width
    /// and length, so the deck overhangs it on all sides.
    /// </summary>
    static void Hoverboard(Transform t)
    {
        var deck = Paint("HoverDeck", new Color(0.15f, 0.15f, 0.2f));
        var glow = new Material("HoverGlow") { Color = HoverGlow, EmissionColor = HoverGlow };
        Piece(t, "Deck", PrimitiveType.Cube, deck, new Vector3(0f, 0.07f, 0f), new Vector3(0.32f, 0.03f, 0.9f));
        Piece(t, "Glow", PrimitiveType.Cube, glow, new Vector3(0f, 0.045f, 0f), new Vector3(0.26f, 0.02f, 0.8f));
    }

    /// <summary>
    /// The wheels' inner faces are at 0.23 and the platform ends at 0.21, which leaves a gap of
    /// 0.02 on each side. The bar shares its height and depth with the hand goals.
    /// </summary>
    static void Gyro(Transform t)
    {
        var paint = Paint("GyroBody", GyroPaint);
        var rubber = Paint("GyroWheel", Rubber);
        var steel = Paint("GyroSteel", Steel);
        Piece(t, "Platform", PrimitiveType.Cube, paint, new Vector3(0f, 0.15f, 0f), new Vector3(0.42f, 0.06f, 0.3f));
        Tyre(t, "WheelLeft", rubber, new Vector3(-0.27f, 0.12f, 0f), 0.12f, 0.08f);
        Tyre(t, "WheelRight", rubber, new Vector3(0.27f, 0.12f, 0f), 0.12f, 0.08f);
        Piece(t, "Stem", PrimitiveType.Cube, steel, new Vector3(0f, 0.62f, 0.26f), new Vector3(0.04f, 0.9f, 0.04f), new Vector3(-5f, 0f, 0f));
        Piece(t, "Bar", PrimitiveType.Cube, steel, new Vector3(0f, 1.05f, 0.3f), new Vector3(0.56f, 0.035f, 0.035f));
    }

    static void SmallBicycle(Transform t)
    {
        var paint = Paint("SmallBicycleFrame", BicyclePaint);
        var rubber = Paint("SmallBicycleWheel", Rubber);
        var steel = Paint("SmallBicycleSteel", Steel);
        // Used as both radius and centre height, so the two wheels rest on y 0 whatever its value.
        const float r = 0.25f;
        Tyre(t, "WheelFront", rubber, new Vector3(0f, r, 0.42f), r, 0.05f);
        Tyre(t, "WheelRear", rubber, new Vector3(0f, r, -0.42f), r, 0.05f);
        Piece(t, "TopTube", PrimitiveType.Cube, paint, new Vector3(0f, 0.5f, 0.05f), new Vector3(0.04f, 0.04f, 0.62f));
        Piece(t, "DownTube", PrimitiveType.Cube, paint, new Vector3(0f, 0.36f, 0.14f), new Vector3(0.04f, 0.04f, 0.6f), new Vector3(30f, 0f, 0f));
        Piece(t, "SeatTube", PrimitiveType.Cube, paint, new Vector3(0f, 0.38f, -0.12f), new Vector3(0.04f, 0.34f, 0.04f));
        Piece(t, "Saddle", PrimitiveType.Cube, rubber, new Vector3(0f, 0.56f, -0.12f), new Vector3(0.12f, 0.04f, 0.22f));
        Piece(t, "Fork", PrimitiveType.Cube, steel, new Vector3(0f, 0.58f, 0.4f), new Vector3(0.04f, 0.66f, 0.04f), new Vector3(-10f, 0f, 0f));
        Piece(t, "Bar", PrimitiveType.Cube, steel, new Vector3(0f, 0.92f, 0.44f), new Vector3(0.56f, 0.03f, 0.03f));
        // Carries the feet: it has the height and depth of the foot goals, and its half width of
        // 0.15 reaches just past them at 0.13.
        Piece(t, "Crank", PrimitiveType.Cube, steel, new Vector3(0f, 0.22f, 0.3f), new Vector3(0.3f, 0.03f, 0.03f));
    }
}
