using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game.Scenes.Rigs;

/// <summary>Colours of a code-built humanoid.</summary>
public sealed record HumanoidLook(Color Skin, Color Shirt, Color Pants, Color Shoes, Color Hair)
{
    public static readonly HumanoidLook Hero = new(new Color(0.93f, 0.76f, 0.62f), new Color(0.75f, 0.1f, 0.12f), new Color(0.12f, 0.2f, 0.55f), new Color(0.15f, 0.15f, 0.17f), new Color(0.2f, 0.13f, 0.08f));
    public static readonly HumanoidLook Citizen = new(new Color(0.78f, 0.58f, 0.42f), new Color(0.3f, 0.55f, 0.35f), new Color(0.3f, 0.28f, 0.25f), new Color(0.35f, 0.22f, 0.12f), new Color(0.1f, 0.08f, 0.06f));
}

/// <summary>
/// Builds the humanoid skeleton the game looks bones up in: the child "metarig", its hips "metarig/mixamorig:Hips",
/// every other bone by its "mixamorig:" name, and the hand placeholders for weapons and the rope hook. Bones start
/// with identity rotations (y up, z forward), so clip tables read as plain angles. Each bone carries shaped parts.
/// </summary>
public static class HumanoidRig
{
    public const string RigRoot = "metarig";
    public const string Prefix = "mixamorig:";
    public const string WeaponsPlaceholder = "WeaponsPlaceholder";
    public const string HookPlaceholder = "HookPlaceholder";
    public const string LeftWeaponsPlaceholder = "LeftWeaponsPlaceholder";

    /// <summary>A bone: its short name (without the prefix), its parent's short name, its offset from the parent.</summary>
    public readonly record struct BoneDef(string Name, string? Parent, Vector3 Offset);

    static readonly string[] Fingers = ["Thumb", "Index", "Middle", "Ring", "Pinky"];

    /// <summary>The skeleton, parents before children.</summary>
    public static readonly BoneDef[] Bones = BuildBones();

    static BoneDef[] BuildBones()
    {
        var b = new List<BoneDef>
        {
            new("Hips", null, new Vector3(0, 0.98f, 0)),
            new("Spine", "Hips", new Vector3(0, 0.1f, 0)),
            new("Spine1", "Spine", new Vector3(0, 0.12f, 0)),
            new("Spine2", "Spine1", new Vector3(0, 0.12f, 0)),
            new("Neck", "Spine2", new Vector3(0, 0.15f, 0)),
            new("Head", "Neck", new Vector3(0, 0.1f, 0)),
            new("HeadTop_End", "Head", new Vector3(0, 0.2f, 0)),
        };
        foreach (var (side, s) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            b.Add(new($"{side}Shoulder", "Spine2", new Vector3(0.06f * s, 0.1f, 0)));
            b.Add(new($"{side}Arm", $"{side}Shoulder", new Vector3(0.13f * s, 0, 0)));
            b.Add(new($"{side}ForeArm", $"{side}Arm", new Vector3(0, -0.28f, 0)));
            b.Add(new($"{side}Hand", $"{side}ForeArm", new Vector3(0, -0.25f, 0)));
            for (int f = 0; f < Fingers.Length; f++)
            {
                // The thumb sits forward and inside the palm; the fingers fan along the hand's end.
                var first = f == 0 ? new Vector3(-0.015f * s, -0.03f, 0.03f) : new Vector3(s * (0.03f - 0.015f * f), -0.08f, 0.012f * (2 - f));
                b.Add(new($"{side}Hand{Fingers[f]}1", $"{side}Hand", first));
                b.Add(new($"{side}Hand{Fingers[f]}2", $"{side}Hand{Fingers[f]}1", new Vector3(0, -0.03f, 0)));
                b.Add(new($"{side}Hand{Fingers[f]}3", $"{side}Hand{Fingers[f]}2", new Vector3(0, -0.025f, 0)));
                b.Add(new($"{side}Hand{Fingers[f]}4", $"{side}Hand{Fingers[f]}3", new Vector3(0, -0.02f, 0)));
            }
            b.Add(new($"{side}UpLeg", "Hips", new Vector3(0.1f * s, -0.05f, 0)));
            b.Add(new($"{side}Leg", $"{side}UpLeg", new Vector3(0, -0.43f, 0)));
            b.Add(new($"{side}Foot", $"{side}Leg", new Vector3(0, -0.42f, 0)));
            b.Add(new($"{side}ToeBase", $"{side}Foot", new Vector3(0, -0.06f, 0.12f)));
            b.Add(new($"{side}Toe_End", $"{side}ToeBase", new Vector3(0, 0, 0.07f)));
        }
        return b.ToArray();
    }

    static readonly Dictionary<string, string> _paths = BuildPaths();

    static Dictionary<string, string> BuildPaths()
    {
        var paths = new Dictionary<string, string>();
        foreach (var bone in Bones)
            paths[bone.Name] = (bone.Parent == null ? RigRoot : paths[bone.Parent]) + "/" + Prefix + bone.Name;
        return paths;
    }

    /// <summary>The path below the character's root of a bone by short name ("LeftArm" → "metarig/mixamorig:Hips/.../mixamorig:LeftArm").</summary>
    public static string Path(string shortName)
        => _paths.TryGetValue(shortName, out var p) ? p : throw new KeyNotFoundException($"the humanoid rig has no bone {shortName}");

    public static bool HasBone(string shortName) => _paths.ContainsKey(shortName);

    public static IEnumerable<string> BonePaths => _paths.Values;

    /// <summary>The human bones IK and bone lookups use, mapped to the rig's names.</summary>
    public static readonly Avatar Avatar = Avatar.CreateHumanoid("Humanoid", new Dictionary<HumanBodyBones, string>
    {
        [HumanBodyBones.Hips] = Prefix + "Hips",
        [HumanBodyBones.Spine] = Prefix + "Spine",
        [HumanBodyBones.Chest] = Prefix + "Spine1",
        [HumanBodyBones.UpperChest] = Prefix + "Spine2",
        [HumanBodyBones.Neck] = Prefix + "Neck",
        [HumanBodyBones.Head] = Prefix + "Head",
        [HumanBodyBones.LeftShoulder] = Prefix + "LeftShoulder",
        [HumanBodyBones.RightShoulder] = Prefix + "RightShoulder",
        [HumanBodyBones.LeftUpperArm] = Prefix + "LeftArm",
        [HumanBodyBones.RightUpperArm] = Prefix + "RightArm",
        [HumanBodyBones.LeftLowerArm] = Prefix + "LeftForeArm",
        [HumanBodyBones.RightLowerArm] = Prefix + "RightForeArm",
        [HumanBodyBones.LeftHand] = Prefix + "LeftHand",
        [HumanBodyBones.RightHand] = Prefix + "RightHand",
        [HumanBodyBones.LeftUpperLeg] = Prefix + "LeftUpLeg",
        [HumanBodyBones.RightUpperLeg] = Prefix + "RightUpLeg",
        [HumanBodyBones.LeftLowerLeg] = Prefix + "LeftLeg",
        [HumanBodyBones.RightLowerLeg] = Prefix + "RightLeg",
        [HumanBodyBones.LeftFoot] = Prefix + "LeftFoot",
        [HumanBodyBones.RightFoot] = Prefix + "RightFoot",
        [HumanBodyBones.LeftToes] = Prefix + "LeftToeBase",
        [HumanBodyBones.RightToes] = Prefix + "RightToeBase",
        [HumanBodyBones.LeftThumbProximal] = Prefix + "LeftHandThumb1",
        [HumanBodyBones.LeftIndexProximal] = Prefix + "LeftHandIndex1",
        [HumanBodyBones.RightThumbProximal] = Prefix + "RightHandThumb1",
        [HumanBodyBones.RightIndexProximal] = Prefix + "RightHandIndex1",
    });

    /// <summary>Builds a humanoid: a root object named <paramref name="name"/> holding "metarig" and the bone tree with its parts.</summary>
    /// <param name="drawParts">False builds bones only (benchmarks, ragdoll sources that draw elsewhere).</param>
    public static GameObject Build(string name = "Humanoid", HumanoidLook? look = null, bool drawParts = true)
    {
        look ??= HumanoidLook.Hero;
        var root = new GameObject(name, active: false);
        var rig = new GameObject(RigRoot);
        rig.Transform.SetParent(root.Transform, false);
        var bones = new Dictionary<string, Transform>();
        foreach (var def in Bones)
        {
            var go = new GameObject(Prefix + def.Name);
            go.Transform.SetParent(def.Parent == null ? rig.Transform : bones[def.Parent], false);
            go.Transform.LocalPosition = def.Offset;
            bones[def.Name] = go.Transform;
        }
        Placeholder(WeaponsPlaceholder, bones["RightHand"], new Vector3(0, -0.08f, 0.02f));
        Placeholder(HookPlaceholder, bones["RightHand"], new Vector3(0, -0.06f, 0.05f));
        Placeholder(LeftWeaponsPlaceholder, bones["LeftHand"], new Vector3(0, -0.08f, 0.02f));
        if (drawParts) AddParts(bones, look);
        root.SetActive(true);
        return root;
    }

    static void Placeholder(string name, Transform hand, Vector3 offset)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(hand, false);
        go.Transform.LocalPosition = offset;
    }

    // Parts: (bone, shape, size, centre offset in the bone, material slot).
    enum Slot { Skin, Shirt, Pants, Shoes, Hair }

    static readonly (string Bone, PrimitiveType Shape, Vector3 Size, Vector3 Centre, Slot Slot)[] Parts =
    [
        ("Hips", PrimitiveType.Cube, new(0.3f, 0.16f, 0.18f), new(0, 0.0f, 0), Slot.Pants),
        ("Spine", PrimitiveType.Capsule, new(0.27f, 0.2f, 0.17f), new(0, 0.08f, 0), Slot.Shirt),
        ("Spine1", PrimitiveType.Capsule, new(0.3f, 0.22f, 0.19f), new(0, 0.08f, 0), Slot.Shirt),
        ("Spine2", PrimitiveType.Cube, new(0.38f, 0.17f, 0.2f), new(0, 0.08f, 0), Slot.Shirt),
        ("Neck", PrimitiveType.Capsule, new(0.09f, 0.12f, 0.09f), new(0, 0.05f, 0), Slot.Skin),
        ("Head", PrimitiveType.Sphere, new(0.2f, 0.24f, 0.22f), new(0, 0.1f, 0.01f), Slot.Skin),
        ("Head", PrimitiveType.Sphere, new(0.215f, 0.2f, 0.2f), new(0, 0.15f, -0.035f), Slot.Hair),
        ("LeftArm", PrimitiveType.Capsule, new(0.1f, 0.3f, 0.1f), new(0, -0.14f, 0), Slot.Shirt),
        ("RightArm", PrimitiveType.Capsule, new(0.1f, 0.3f, 0.1f), new(0, -0.14f, 0), Slot.Shirt),
        ("LeftForeArm", PrimitiveType.Capsule, new(0.08f, 0.27f, 0.08f), new(0, -0.125f, 0), Slot.Skin),
        ("RightForeArm", PrimitiveType.Capsule, new(0.08f, 0.27f, 0.08f), new(0, -0.125f, 0), Slot.Skin),
        ("LeftHand", PrimitiveType.Cube, new(0.05f, 0.12f, 0.09f), new(0, -0.06f, 0.01f), Slot.Skin),
        ("RightHand", PrimitiveType.Cube, new(0.05f, 0.12f, 0.09f), new(0, -0.06f, 0.01f), Slot.Skin),
        ("LeftUpLeg", PrimitiveType.Capsule, new(0.15f, 0.46f, 0.15f), new(0, -0.215f, 0), Slot.Pants),
        ("RightUpLeg", PrimitiveType.Capsule, new(0.15f, 0.46f, 0.15f), new(0, -0.215f, 0), Slot.Pants),
        ("LeftLeg", PrimitiveType.Capsule, new(0.11f, 0.44f, 0.11f), new(0, -0.21f, 0), Slot.Pants),
        ("RightLeg", PrimitiveType.Capsule, new(0.11f, 0.44f, 0.11f), new(0, -0.21f, 0), Slot.Pants),
        ("LeftFoot", PrimitiveType.Cube, new(0.1f, 0.07f, 0.24f), new(0, -0.045f, 0.06f), Slot.Shoes),
        ("RightFoot", PrimitiveType.Cube, new(0.1f, 0.07f, 0.24f), new(0, -0.045f, 0.06f), Slot.Shoes),
    ];

    /// <summary>Metres (as seen on a 720-pixel view through 60°) beyond which round parts draw coarse: a figure stands about 56 pixels tall there.</summary>
    public const float CoarseBeyond = 20f;

    // Meshes built from code and never changed after: every runtime's humanoids share them, behind a lock.
    static readonly Dictionary<(PrimitiveType, Vector3), Mesh> _meshes = new();
    static readonly Lock _meshLock = new();

    static Mesh MeshFor(PrimitiveType shape, Vector3 size)
    {
        lock (_meshLock)
        {
            if (_meshes.TryGetValue((shape, size), out var m)) return m;
            m = shape switch
            {
                PrimitiveType.Cube => PrimitiveMeshes.Box(size),
                PrimitiveType.Sphere => PrimitiveMeshes.Sphere(0.5f, 10, 8),
                _ => PrimitiveMeshes.Capsule(size.X * 0.5f, size.Y, 8, 3),
            };
            // A round part's ground shadow: a third of the triangles for the same outline to a few millimetres. The
            // same coarse part is drawn for a figure far enough off to stand a few dozen pixels tall, where an arm is
            // two or three pixels wide.
            m.ShadowMesh = m.Lod = shape switch
            {
                PrimitiveType.Sphere => PrimitiveMeshes.Sphere(0.5f, 6, 4),
                PrimitiveType.Capsule => PrimitiveMeshes.Capsule(size.X * 0.5f, size.Y, 6, 1),
                _ => null,
            };
            m.LodDistance = CoarseBeyond;
            _meshes[(shape, size)] = m;
            return m;
        }
    }

    static void AddParts(Dictionary<string, Transform> bones, HumanoidLook look)
    {
        var materials = new[]
        {
            new Material("Skin") { Color = look.Skin },
            new Material("Shirt") { Color = look.Shirt },
            new Material("Pants") { Color = look.Pants },
            new Material("Shoes") { Color = look.Shoes },
            new Material("Hair") { Color = look.Hair },
        };
        foreach (var (bone, shape, size, centre, slot) in Parts)
        {
            var part = new GameObject("Part_" + bone);
            part.Transform.SetParent(bones[bone], false);
            part.Transform.LocalPosition = centre;
            // Spheres are one unit mesh scaled to the part; capsules take their depth from the scale.
            part.Transform.LocalScale = shape switch
            {
                PrimitiveType.Sphere => size,
                PrimitiveType.Capsule => new Vector3(1f, 1f, size.Z / MathF.Max(size.X, 1e-4f)),
                _ => Vector3.One,
            };
            part.AddComponent<MeshFilter>().SharedMesh = MeshFor(shape, shape == PrimitiveType.Sphere ? Vector3.One : size);
            part.AddComponent<MeshRenderer>().SharedMaterial = materials[(int)slot];
        }
    }
}
