using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Character;
using Game.Combat;
using Game.Scenes.Clips;
using Game.Scenes.Rigs;

namespace Game.Scenes.Ragdolls;

/// <summary>
/// The jointed ragdolls: the humanoid rig with capsule and box bodies on its 11 main bones, about 75 kg in all, joined
/// by character joints whose limits are centred on the standing pose; an animator on the root for getting up. Also
/// the pooled getting-up controller with its status and chest sensor.
/// </summary>
public static class RagdollTemplates
{
    public const string HeroRagdollName = "PlayerRagdoll";
    public const string NpcRagdollName = "NpcRagdoll";
    public const string CharredRagdollName = "CharredRagdoll";
    public const string WakeUperName = "RagdollWakeUper";
    public const string ChestSensorName = "RagdollChestSensor";

    /// <summary>A burnt body: what an explosion or an energy blast leaves.</summary>
    public static readonly HumanoidLook Charred = new(new Color(0.13f, 0.1f, 0.08f), new Color(0.08f, 0.07f, 0.07f),
        new Color(0.1f, 0.09f, 0.08f), new Color(0.05f, 0.05f, 0.05f), new Color(0.04f, 0.03f, 0.03f));

    enum Shape { Box, Capsule }

    /// <summary>
    /// One body: its bone, the bone whose body it hangs from, its shape (box: full size; capsule: radius, height),
    /// the shape's centre in the bone, mass, the joint's anchor, twist axis, swing axis, twist range and two swings.
    /// </summary>
    readonly record struct BodyDef(
        string Bone, string? Parent, Shape Shape, Vector3 Size, Vector3 Centre, float Mass,
        Vector3 Anchor, Vector3 Axis, Vector3 SwingAxis, float LowTwist, float HighTwist, float Swing1, float Swing2);

    static readonly Vector3 Down = -Vector3.UnitY;

    // Bones hang from identity bind rotations: y up the bone, z forward, x to the body's left for left limbs as -x.
    // Elbows and knees are hinges about x: the twist range is the bend, the swings keep the axis. Elbows bend with
    // negative x, knees with positive x.
    static readonly BodyDef[] Bodies =
    [
        new("Hips", null, Shape.Box, new(0.28f, 0.22f, 0.2f), new(0f, 0.02f, 0f), 13f, default, default, default, 0, 0, 0, 0),
        new("Spine1", "Hips", Shape.Box, new(0.3f, 0.32f, 0.21f), new(0f, 0.14f, 0f), 16f, Vector3.Zero, Vector3.UnitY, Vector3.UnitX, -20f, 20f, 35f, 25f),
        new("Head", "Spine1", Shape.Box, new(0.2f, 0.26f, 0.22f), new(0f, 0.11f, 0.01f), 5.5f, new(0f, -0.08f, 0f), Vector3.UnitY, Vector3.UnitX, -45f, 45f, 40f, 30f),
        new("LeftArm", "Spine1", Shape.Capsule, new(0.055f, 0.32f, 0f), new(0f, -0.14f, 0f), 3f, Vector3.Zero, Down, Vector3.UnitX, -70f, 70f, 85f, 85f),
        new("RightArm", "Spine1", Shape.Capsule, new(0.055f, 0.32f, 0f), new(0f, -0.14f, 0f), 3f, Vector3.Zero, Down, Vector3.UnitX, -70f, 70f, 85f, 85f),
        new("LeftForeArm", "LeftArm", Shape.Capsule, new(0.045f, 0.4f, 0f), new(0f, -0.17f, 0f), 2f, Vector3.Zero, Vector3.UnitX, Vector3.UnitX, -140f, 0f, 5f, 5f),
        new("RightForeArm", "RightArm", Shape.Capsule, new(0.045f, 0.4f, 0f), new(0f, -0.17f, 0f), 2f, Vector3.Zero, Vector3.UnitX, Vector3.UnitX, -140f, 0f, 5f, 5f),
        new("LeftUpLeg", "Hips", Shape.Capsule, new(0.08f, 0.46f, 0f), new(0f, -0.21f, 0f), 9f, Vector3.Zero, Down, Vector3.UnitX, -30f, 30f, 75f, 35f),
        new("RightUpLeg", "Hips", Shape.Capsule, new(0.08f, 0.46f, 0f), new(0f, -0.21f, 0f), 9f, Vector3.Zero, Down, Vector3.UnitX, -30f, 30f, 75f, 35f),
        new("LeftLeg", "LeftUpLeg", Shape.Capsule, new(0.065f, 0.46f, 0f), new(0f, -0.21f, 0f), 6.25f, Vector3.Zero, Vector3.UnitX, Vector3.UnitX, 0f, 140f, 5f, 5f),
        new("RightLeg", "RightUpLeg", Shape.Capsule, new(0.065f, 0.46f, 0f), new(0f, -0.21f, 0f), 6.25f, Vector3.Zero, Vector3.UnitX, Vector3.UnitX, 0f, 140f, 5f, 5f),
    ];

    /// <summary>The feet ride on the shins' bodies, so a lying body's toes do not sink into the street.</summary>
    static readonly (string Bone, Vector3 Size, Vector3 Centre)[] Feet =
    [
        ("LeftFoot", new(0.1f, 0.07f, 0.24f), new(0f, -0.045f, 0.06f)),
        ("RightFoot", new(0.1f, 0.07f, 0.24f), new(0f, -0.045f, 0.06f)),
    ];

    public const float Drag = 0.1f;
    public const float AngularDrag = 3f;

    public static float TotalMass
    {
        get
        {
            float m = 0f;
            foreach (var b in Bodies) m += b.Mass;
            return m;
        }
    }

    public static int BodyCount => Bodies.Length;

    public static void Register(Catalogue.Builder catalogue)
    {
        catalogue.Template(HeroRagdollName, () => Build(HeroRagdollName, HumanoidLook.Hero, Layers.PlayerRagdoll));
        catalogue.Template(NpcRagdollName, () => Build(NpcRagdollName, HumanoidLook.Citizen, Layers.Ragdoll));
        catalogue.Template(CharredRagdollName, () => Build(CharredRagdollName, Charred, Layers.Ragdoll));
        catalogue.Template(WakeUperName, BuildWakeUper);
    }

    /// <summary>An inactive jointed ragdoll of <paramref name="look"/> on <paramref name="layer"/>, its bodies parked kinematic.</summary>
    public static GameObject Build(string name, HumanoidLook look, int layer)
    {
        var root = HumanoidRig.Build(name, look);
        root.SetActive(false);
        var animator = root.AddComponent<Animator>();
        animator.Avatar = HumanoidRig.Avatar;
        animator.Enabled = false;

        var bodies = new Dictionary<string, Rigidbody>();
        foreach (var def in Bodies)
        {
            var bone = root.Transform.Find(HumanoidRig.Path(def.Bone))!.GameObject;
            AddShape(bone, def.Shape, def.Size, def.Centre);
            var body = bone.AddComponent<Rigidbody>();
            body.Mass = def.Mass;
            body.Drag = Drag;
            body.AngularDrag = AngularDrag;
            body.IsKinematic = true;
            bodies[def.Bone] = body;
            if (def.Parent == null) continue;
            var joint = bone.AddComponent<CharacterJoint>();
            joint.ConnectedBody = bodies[def.Parent];
            joint.Anchor = def.Anchor;
            joint.Axis = def.Axis;
            joint.SwingAxis = def.SwingAxis;
            joint.LowTwistLimit = new SoftJointLimit(def.LowTwist);
            joint.HighTwistLimit = new SoftJointLimit(def.HighTwist);
            joint.Swing1Limit = new SoftJointLimit(def.Swing1);
            joint.Swing2Limit = new SoftJointLimit(def.Swing2);
            joint.SetRestPoseFromCurrent();
        }
        foreach (var (bone, size, centre) in Feet)
            AddShape(root.Transform.Find(HumanoidRig.Path(bone))!.GameObject, Shape.Box, size, centre);
        root.AddComponent<RagdollSelfCollision>();
        SetLayer(root.Transform, layer);
        return root;
    }

    static void AddShape(GameObject bone, Shape shape, Vector3 size, Vector3 centre)
    {
        if (shape == Shape.Box)
        {
            var box = bone.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = centre;
            return;
        }
        var capsule = bone.AddComponent<CapsuleCollider>();
        capsule.Radius = size.X;
        capsule.Height = size.Y;
        capsule.Center = centre;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>Deaths by fire and energy leave a charred body in place of the body's own ragdoll.</summary>
    public static void AddDeathRagdolls(PlayerDieManager deaths)
    {
        var charred = Build(CharredRagdollName, Charred, Layers.Ragdoll);
        deaths.RagdolChangers.Add(new PlayerDieManager.RagdolChanger { LastHitDamageType = DamageType.Explosion, ChangedRagdoll = charred });
        deaths.RagdolChangers.Add(new PlayerDieManager.RagdolChanger { LastHitDamageType = DamageType.Energy, ChangedRagdoll = charred });
    }

    /// <summary>Ground the getting-up body is placed on: everything a body can lie on.</summary>
    public static int GroundMask => Layers.Mask(Layers.Default, Layers.Terrain, Layers.SimpleStaticObject, Layers.ComplexStaticObject, Layers.BigDynamic);

    /// <summary>The getting-up controller: its get-up controller, its status and the chest sensor it hands out.</summary>
    public static GameObject BuildWakeUper()
    {
        var go = new GameObject(WakeUperName, active: false);
        var clips = go.AddComponent<Animator>();
        clips.RuntimeAnimatorController = GetUpController();
        clips.Enabled = false;
        var wakeUper = go.AddComponent<RagdollWakeUper>();
        wakeUper.WakeUpAnimController = clips;
        wakeUper.RayLayerMask = GroundMask;
        wakeUper.WakeUpFromBackAnimationLength = ClipLibrary.Get("GetUpFromBack").Length;
        wakeUper.WakeUpFromChestAnimLength = ClipLibrary.Get("GetUpFromChest").Length;
        var status = go.AddComponent<RagdollStatus>();
        status.BoneSource = BuildChestSensor();
        return go;
    }

    static GameObject BuildChestSensor()
    {
        var go = new GameObject(ChestSensorName, active: false) { Layer = Layers.CollisionSensor };
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.15f;
        sphere.IsTrigger = true;
        go.AddComponent<CharacterWaterSensor>();
        return go;
    }

    /// <summary>
    /// Lying still until a side is chosen, then the get-up clip of that side at once: the blend from the ragdoll's
    /// pose covers the cut.
    /// </summary>
    public static AnimatorController GetUpController()
    {
        var ctrl = new AnimatorController("RagdollGetUp");
        ctrl.AddBool("GetUpFromBack");
        ctrl.AddBool("GetUpFromChest");
        var sm = ctrl.AddLayer("Base Layer").StateMachine;
        var back = sm.AddState("GetUpFromBack", ClipLibrary.Get("GetUpFromBack"));
        var chest = sm.AddState("GetUpFromChest", ClipLibrary.Get("GetUpFromChest"));
        var down = sm.AddState("Down", ClipLibrary.Get("GetUpFromBack"));
        down.Speed = 0f;
        sm.DefaultState = down;
        down.AddTransition(back).When("GetUpFromBack").Fade(0f);
        down.AddTransition(chest).When("GetUpFromChest").Fade(0f);
        return ctrl;
    }
}
