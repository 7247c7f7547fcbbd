using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Npc;
using Game.Scenes.Rigs;
using Game.Vehicle;

namespace Game.Scenes.Vehicles;

/// <summary>
/// The city's robot that turns into a car: the robot NPC with its transformation model and growing room box, and
/// its car form, a sports car that drowns its hero and carries the robot's health. The two name each other, so one
/// factory builds both and the robot's template hands out the one built with the car.
/// </summary>
public static class RobotCarTemplates
{
    public const string RobotTemplate = "NpcRobot";
    public const string CarTemplate = "RobotCar";
    public const string TransformationModelName = "TransformationModel";
    public const string TransformationBoxName = "TransformationBox";
    public const float RobotHealth = 400f;
    public const float RobotExperience = 300f;
    /// <summary>The car stands half a metre ahead of the robot, in the robot's own axes.</summary>
    public static readonly Vector3 CarOffset = new(0f, 0f, 0.5f);

    public static readonly CarKind CarKind = CarModels.SportsCar with
    {
        Name = CarTemplate,
        Colors = [new Color(0.62f, 0.66f, 0.72f), new Color(0.12f, 0.32f, 0.78f)],
    };

    static readonly NpcTemplates.NpcKind RobotKind = new(RobotTemplate, Faction.Transformer,
        new HumanoidLook(new Color(0.55f, 0.58f, 0.62f), new Color(0.14f, 0.3f, 0.72f), new Color(0.3f, 0.32f, 0.36f), new Color(0.18f, 0.18f, 0.2f), new Color(0.12f, 0.3f, 0.72f)),
        ActionType.Agressive, RobotHealth, NpcVoices.LowVoice);

    // Built once for the process and never changed after: every runtime's robots share the plan.
    static readonly Lazy<AnimatorController> _transformation = new(BuildTransformationController);

    public static AnimatorController TransformationController => _transformation.Value;

    public static void Register(Catalogue.Builder catalogue)
    {
        catalogue
            .Template(CarTemplates.PartName(CarKind), () => CarTemplates.BuildPart(CarKind))
            .Template(CarTemplates.WreckName(CarKind), () => CarTemplates.BuildWreck(CarKind))
            .Template(CarTemplate, BuildPair)
            .Template(RobotTemplate, () => Templates.Get(CarTemplate).GetComponent<CarTransformer>()!.NPCRobotPrefab!);
    }

    static GameObject BuildPair()
    {
        var car = CarTemplates.BuildCar<DrivableCarForTransformer>(CarKind);
        var link = car.AddComponent<CarTransformer>();
        link.NPCRobotPrefab = BuildRobot(car);
        return car;
    }

    static GameObject BuildRobot(GameObject carPrefab)
    {
        var root = NpcTemplates.Build(RobotKind);
        var status = root.GetComponent<HumanoidStatusNPC>()!;
        status.IsTransformer = true;
        status.ExperienceForAKill = RobotExperience;
        status.Defence.SetValue(DamageType.Bullet, 0.3f);
        var model = root.Transform.Find(NpcTemplates.ModelName)!.GameObject;
        Armour(model);

        var transformer = root.AddComponent<Transformer>();
        transformer.robotModel = model;
        transformer.transformationModel = BuildTransformationModel(root.Transform);
        transformer.transformationCollider = RoomBox(root.Transform);
        transformer.carPrefab = carPrefab;
        transformer.carOffset = CarOffset;
        // The room ray starts under the car that is still there: cars and robots are not what blocks it.
        transformer.SpaceCheckMask = Layers.Mask(Layers.SimpleStaticObject, Layers.Terrain);
        return root;
    }

    /// <summary>Plates over the humanoid: a chest block, shoulder pads and a glowing visor make it read as a machine.</summary>
    static void Armour(GameObject model)
    {
        var plate = new Material("RobotPlate") { Color = new Color(0.14f, 0.3f, 0.72f) };
        var steel = new Material("RobotSteel") { Color = new Color(0.55f, 0.58f, 0.62f) };
        var visor = new Material("RobotVisor") { Color = new Color(1f, 0.25f, 0.1f), EmissionColor = new Color(1f, 0.25f, 0.1f), Unlit = true };
        Piece(Bone(model, "Spine2"), "ChestPlate", PrimitiveType.Cube, new Vector3(0f, 0.06f, 0.06f), new Vector3(0.44f, 0.24f, 0.16f), plate);
        Piece(Bone(model, "LeftArm"), "ShoulderL", PrimitiveType.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.18f, 0.12f, 0.2f), steel);
        Piece(Bone(model, "RightArm"), "ShoulderR", PrimitiveType.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.18f, 0.12f, 0.2f), steel);
        Piece(Bone(model, "Head"), "Visor", PrimitiveType.Cube, new Vector3(0f, 0.12f, 0.1f), new Vector3(0.18f, 0.05f, 0.06f), visor);
    }

    static Transform Bone(GameObject model, string shortName) => model.Transform.Find(HumanoidRig.Path(shortName))!;

    static GameObject Piece(Transform parent, string name, PrimitiveType shape, Vector3 at, Vector3 size, Material material)
    {
        var go = new GameObject(name) { Layer = Layers.Character };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = Mesh.Primitive(shape);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>The box the car will need, ahead of the robot by the car's offset; it grows while the robot folds.</summary>
    static BoxCollider RoomBox(Transform root)
    {
        var go = new GameObject(TransformationBoxName) { Layer = Layers.Trigger };
        go.Transform.SetParent(root, false);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        float height = CarModels.Height(CarKind);
        // A little smaller than the car: the kerb and the robot's own feet must not count as a wall.
        box.Size = new Vector3(CarKind.Width * 0.95f, height - CarKind.Clearance - 0.1f, CarKind.Length * 0.95f);
        box.Center = new Vector3(0f, (CarKind.Clearance + height) * 0.5f + 0.05f, CarOffset.Z);
        return box;
    }

    // The folding model: each block has a robot place and a car place; the clip moves and scales it between them.
    readonly record struct Block(string Name, PrimitiveType Shape, bool Paint, Vector3 RobotAt, Vector3 RobotSize, Vector3 CarAt, Vector3 CarSize, Vector3 CarEuler);

    static Block[] Blocks()
    {
        var k = CarKind;
        float z = CarOffset.Z, top = CarModels.BodyTop(k), body = k.Clearance + k.BodyHeight * 0.5f;
        var wheels = CarModels.WheelCentres(k);
        var wheel = new Vector3(k.WheelRadius * 2f, 0.22f, k.WheelRadius * 2f);
        var turned = new Vector3(0f, 0f, 90f);
        return
        [
            new("Torso", PrimitiveType.Cube, true, new(0f, 1.25f, 0f), new(0.5f, 0.6f, 0.3f), new(0f, body, z), new(k.Width, k.BodyHeight, k.Length * 0.55f), Vector3.Zero),
            new("Hood", PrimitiveType.Cube, true, new(0f, 1.5f, 0.12f), new(0.44f, 0.2f, 0.14f), new(0f, body, z + k.Length * 0.36f), new(k.Width * 0.96f, k.BodyHeight * 0.9f, k.Length * 0.28f), Vector3.Zero),
            new("Trunk", PrimitiveType.Cube, true, new(0f, 0.95f, -0.08f), new(0.34f, 0.2f, 0.2f), new(0f, body, z - k.Length * 0.36f), new(k.Width * 0.96f, k.BodyHeight * 0.9f, k.Length * 0.28f), Vector3.Zero),
            new("Cabin", PrimitiveType.Cube, false, new(0f, 1.75f, 0f), new(0.24f, 0.26f, 0.24f), new(0f, top + k.CabinHeight * 0.5f, z + k.CabinOffset), new(k.Width * 0.8f, k.CabinHeight, k.CabinLength), Vector3.Zero),
            new("ArmL", PrimitiveType.Cube, true, new(-0.38f, 1.15f, 0f), new(0.14f, 0.6f, 0.14f), new(-k.Width * 0.5f, body, z), new(0.06f, k.BodyHeight * 0.8f, k.Length * 0.5f), Vector3.Zero),
            new("ArmR", PrimitiveType.Cube, true, new(0.38f, 1.15f, 0f), new(0.14f, 0.6f, 0.14f), new(k.Width * 0.5f, body, z), new(0.06f, k.BodyHeight * 0.8f, k.Length * 0.5f), Vector3.Zero),
            new("WheelFL", PrimitiveType.Cylinder, false, new(-0.38f, 0.85f, 0f), new(0.12f, 0.05f, 0.12f), wheels[0] + new Vector3(0f, 0f, z), wheel, turned),
            new("WheelFR", PrimitiveType.Cylinder, false, new(0.38f, 0.85f, 0f), new(0.12f, 0.05f, 0.12f), wheels[1] + new Vector3(0f, 0f, z), wheel, turned),
            new("WheelRL", PrimitiveType.Cylinder, false, new(-0.16f, 0.2f, 0f), new(0.16f, 0.06f, 0.16f), wheels[2] + new Vector3(0f, 0f, z), wheel, turned),
            new("WheelRR", PrimitiveType.Cylinder, false, new(0.16f, 0.2f, 0f), new(0.16f, 0.06f, 0.16f), wheels[3] + new Vector3(0f, 0f, z), wheel, turned),
            new("LegL", PrimitiveType.Cube, false, new(-0.16f, 0.45f, 0f), new(0.18f, 0.8f, 0.18f), new(-0.4f, k.Clearance + 0.05f, z), new(0.2f, 0.1f, k.Length * 0.6f), Vector3.Zero),
            new("LegR", PrimitiveType.Cube, false, new(0.16f, 0.45f, 0f), new(0.18f, 0.8f, 0.18f), new(0.4f, k.Clearance + 0.05f, z), new(0.2f, 0.1f, k.Length * 0.6f), Vector3.Zero),
        ];
    }

    static GameObject BuildTransformationModel(Transform root)
    {
        var model = new GameObject(TransformationModelName) { Layer = Layers.Character };
        model.Transform.SetParent(root, false);
        var paint = new Material("RobotCarPaint") { Color = CarKind.Colors[0] };
        var dark = new Material("RobotCarDark") { Color = new Color(0.1f, 0.1f, 0.12f) };
        foreach (var b in Blocks())
        {
            var go = new GameObject(b.Name) { Layer = Layers.Character };
            go.Transform.SetParent(model.Transform, false);
            go.Transform.LocalPosition = b.RobotAt;
            go.Transform.LocalScale = b.RobotSize;
            go.AddComponent<MeshFilter>().SharedMesh = Mesh.Primitive(b.Shape);
            go.AddComponent<MeshRenderer>().SharedMaterial = b.Paint ? paint : dark;
        }
        model.AddComponent<Animator>().RuntimeAnimatorController = TransformationController;
        return model;
    }

    /// <summary>
    /// "SpeedMultipler" gives the direction: positive plays car to robot, negative robot to car. Each direction has a
    /// state of its own running forward, since a clip played backwards from its start would stand still.
    /// </summary>
    static AnimatorController BuildTransformationController()
    {
        var ctrl = new AnimatorController("RobotTransformation");
        ctrl.AddFloat("SpeedMultipler", 1f);
        ctrl.AddBool("Transformating");
        var machine = ctrl.AddLayer("Base Layer").StateMachine;
        var idle = machine.AddState("Idle", new AnimationClip("Folded"));
        machine.DefaultState = idle;
        var toRobot = machine.AddState("ToRobot", Fold("CarToRobot", toCar: false));
        toRobot.SpeedParameter = "SpeedMultipler";
        toRobot.SpeedParameterActive = true;
        var toCar = machine.AddState("ToCar", Fold("RobotToCar", toCar: true));
        // Speed −1 × a negative multiplier: the robot-to-car clip runs forward.
        toCar.Speed = -1f;
        toCar.SpeedParameter = "SpeedMultipler";
        toCar.SpeedParameterActive = true;
        Enter(machine, toRobot, AnimatorConditionMode.Greater);
        Enter(machine, toCar, AnimatorConditionMode.Less);
        foreach (var state in new[] { toRobot, toCar })
        {
            var back = state.AddTransition(idle);
            back.AddCondition(AnimatorConditionMode.IfNot, 0f, "Transformating");
            back.Duration = 0f;
        }
        return ctrl;
    }

    static void Enter(AnimatorStateMachine machine, AnimatorState state, AnimatorConditionMode direction)
    {
        var t = machine.AddAnyStateTransition(state);
        t.AddCondition(AnimatorConditionMode.If, 0f, "Transformating");
        t.AddCondition(direction, 0f, "SpeedMultipler");
        t.Duration = 0f;
        t.CanTransitionToSelf = false;
    }

    /// <summary>The blocks travel over the change's length and hold their end place; wheels spin out last.</summary>
    static AnimationClip Fold(string name, bool toCar)
    {
        const float length = Transformer.DefaultTimeToTransformation;
        var clip = new AnimationClip(name) { Length = length };
        float[] times = [0f, length * 0.2f, length * 0.8f, length];
        Span<Vector3> at = stackalloc Vector3[4], size = stackalloc Vector3[4], turn = stackalloc Vector3[4];
        foreach (var b in Blocks())
        {
            // From the start place, a lift halfway, to the end place; the middle keys ease the fold.
            var (fromAt, toAt) = toCar ? (b.RobotAt, b.CarAt) : (b.CarAt, b.RobotAt);
            var (fromSize, toSize) = toCar ? (b.RobotSize, b.CarSize) : (b.CarSize, b.RobotSize);
            var (fromTurn, toTurn) = toCar ? (Vector3.Zero, b.CarEuler) : (b.CarEuler, Vector3.Zero);
            at[0] = fromAt; at[1] = Vector3.Lerp(fromAt, toAt, 0.15f) + Vectors.Up * 0.3f; at[2] = Vector3.Lerp(fromAt, toAt, 0.9f) + Vectors.Up * 0.1f; at[3] = toAt;
            size[0] = fromSize; size[1] = Vector3.Lerp(fromSize, toSize, 0.2f); size[2] = Vector3.Lerp(fromSize, toSize, 0.9f); size[3] = toSize;
            turn[0] = fromTurn; turn[1] = fromTurn; turn[2] = Vector3.Lerp(fromTurn, toTurn, 0.9f); turn[3] = toTurn;
            string path = b.Name;
            clip.SetPositionKeys(path, times, at);
            clip.SetScaleKeys(path, times, size);
            clip.SetEulerKeys(path, times, turn);
        }
        return clip;
    }
}
