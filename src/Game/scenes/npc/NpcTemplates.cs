using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Hero;
using Game.Scenes.Ragdolls;
using Game.Scenes.Rigs;

namespace Game.Scenes.Npc;

/// <summary>
/// The pooled NPC humans, one template per faction with a look of its own, and the three pooled controller
/// templates they switch between. An NPC is a kinematic root carrying its status (first, so its set-up never
/// drops a controller's death listener), its NPC root, links and voice, and under it the humanoid model with the
/// body capsule and a head hit box that hurts five times as much.
/// </summary>
public static class NpcTemplates
{
    public const string SimpleController = "SimpleController";
    public const string PedestrianController = "PedestrianController";
    public const string SmartController = "SmartController";
    public const string ModelName = "Model";
    public const string HeadHitBoxName = "HeadHitBox";
    public const string ObstacleSensorName = "ObstacleSensor";

    public const float CapsuleRadius = 0.3f;
    public const float CapsuleHeight = 1.7f;
    public const float Mass = 70f;
    /// <summary>Shooters and the hero's eyes meet an NPC at its chest.</summary>
    public static readonly Vector3 AimOffset = new(0f, 1.5f, 0f);
    public static readonly Vector3 HeadCenter = new(0f, 1.7f, 0.02f);
    public const float HeadRadius = 0.14f;
    public const float HeadDamageCounter = 5f;
    public const float BodyDestroyTime = 15f;
    /// <summary>Just ahead of the body, from above the kerb to the chest: what stands in the way of a calm walker.</summary>
    public static readonly Vector3 ObstacleSensorCenter = new(0f, 1f, 0.65f);
    public static readonly Vector3 ObstacleSensorSize = new(0.5f, 0.9f, 0.6f);
    public const float CalmRotateSpeed = 3f;

    /// <summary>One kind of street NPC: its template name, faction, look, temper, health and voice.</summary>
    public sealed record NpcKind(string Name, Faction Faction, HumanoidLook Look, ActionType Temper, float Health, float Voice);

    public static readonly NpcKind[] Kinds =
    [
        new("NpcCivilian", Faction.Civilian, HumanoidLook.Citizen, ActionType.Coward, 50f, NpcVoices.HighVoice),
        new("NpcPolice", Faction.Police,
            new(new Color(0.72f, 0.53f, 0.4f), new Color(0.16f, 0.24f, 0.48f), new Color(0.08f, 0.1f, 0.2f), new Color(0.05f, 0.05f, 0.06f), new Color(0.06f, 0.06f, 0.08f)),
            ActionType.Agressive, 100f, NpcVoices.LowVoice),
        new("NpcGang", Faction.Gang,
            new(new Color(0.55f, 0.38f, 0.27f), new Color(0.45f, 0.12f, 0.55f), new Color(0.1f, 0.1f, 0.1f), new Color(0.85f, 0.85f, 0.85f), new Color(0.12f, 0.08f, 0.05f)),
            ActionType.Agressive, 100f, NpcVoices.LowVoice),
        new("NpcMafia", Faction.Mafia,
            new(new Color(0.86f, 0.7f, 0.58f), new Color(0.14f, 0.14f, 0.15f), new Color(0.12f, 0.12f, 0.13f), new Color(0.3f, 0.16f, 0.08f), new Color(0.1f, 0.09f, 0.08f)),
            ActionType.Neutral, 100f, NpcVoices.LowVoice),
        new("NpcYakuza", Faction.Yakuza,
            new(new Color(0.9f, 0.76f, 0.6f), new Color(0.92f, 0.92f, 0.9f), new Color(0.08f, 0.08f, 0.09f), new Color(0.08f, 0.08f, 0.08f), new Color(0.03f, 0.03f, 0.03f)),
            ActionType.Neutral, 100f, NpcVoices.LowVoice),
        new("NpcMilitary", Faction.Military,
            new(new Color(0.7f, 0.5f, 0.36f), new Color(0.32f, 0.38f, 0.2f), new Color(0.28f, 0.32f, 0.18f), new Color(0.2f, 0.15f, 0.1f), new Color(0.15f, 0.1f, 0.06f)),
            ActionType.Agressive, 100f, NpcVoices.LowVoice),
    ];

    // Built once for the process and never changed after: every runtime's NPCs share the plan.
    static readonly Lazy<AnimatorController> _controller = new(BuildController);

    /// <summary>
    /// Standing idle, walking on "Walk" (its root motion carries a calm NPC) and seated on "BiCycle"; the IK pass
    /// pins a rider's hands and feet. "Cheer" is declared for the NPC root's cheering, which no street NPC does yet.
    /// </summary>
    public static AnimatorController Controller => _controller.Value;

    static AnimatorController BuildController()
    {
        var ctrl = new AnimatorController("Npc");
        ctrl.AddBool("Cheer");
        ctrl.AddBool("Walk");
        ctrl.AddBool("BiCycle");
        var layer = ctrl.AddLayer("Base Layer");
        layer.IKPass = true;
        var sm = layer.StateMachine;
        var idle = sm.AddState("Idle", Clips.ClipLibrary.Get("Idle"));
        sm.DefaultState = idle;
        var walk = sm.AddState("Walk", Clips.ClipLibrary.Get("Walk"));
        var seated = sm.AddState("BiCycle", Clips.ClipLibrary.Get("SitInCar"));
        idle.AddTransition(walk).When("Walk").Fade(0.2f);
        walk.AddTransition(idle).WhenNot("Walk").Fade(0.2f);
        idle.AddTransition(seated).When("BiCycle").Fade(0.1f);
        walk.AddTransition(seated).When("BiCycle").Fade(0.1f);
        seated.AddTransition(idle).WhenNot("BiCycle").Fade(0.2f);
        return ctrl;
    }

    public static void Register(Catalogue.Builder catalogue)
    {
        catalogue
            .Template(SimpleController, () => CalmController<SimpleHumanoidController>(SimpleController))
            .Template(PedestrianController, () => CalmController<PedestrianHumanoidController>(PedestrianController));
        SmartNpcTemplate.Register(catalogue);
        foreach (var kind in Kinds) catalogue.Template(kind.Name, () => Build(kind));
        Pedestrians.PedestrianRides.Register(catalogue);
    }

    /// <summary>A calm controller: the street animator it puts back after a fight, and the sensor that holds it while something is in the way.</summary>
    public static GameObject CalmController<T>(string name) where T : SimpleHumanoidController, new()
    {
        var go = new GameObject(name, active: false);
        var calm = go.AddComponent<T>();
        calm.AnimatorWithController = SmartNpcTemplate.AnimatorHolder(go.Transform, Controller);
        calm.RotateSpeed = CalmRotateSpeed;
        var sensorGo = new GameObject(ObstacleSensorName) { Layer = Layers.IgnoreRaycast };
        sensorGo.Transform.SetParent(go.Transform, false);
        var box = sensorGo.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = ObstacleSensorCenter;
        box.Size = ObstacleSensorSize;
        calm.ObstacleSensor = sensorGo.AddComponent<DummyNPCSensor>();
        return go;
    }

    static BaseNPC.NPCControllerLink Link(BaseNPC.NPCControllerType type, string template)
        => new() { ControllerType = type, Controller = Templates.Get(template).GetComponent<BaseControllerNPC>() };

    public static GameObject Build(NpcKind kind) => Build(kind, kind.Name, PedestrianController);

    /// <summary>An NPC of the kind under its own template name, walking the sidewalks with the given pedestrian controller.</summary>
    public static GameObject Build(NpcKind kind, string name, string pedestrianController)
    {
        var root = new GameObject(name, active: false) { Layer = Layers.Character };
        var status = root.AddComponent<HumanoidStatusNPC>();
        var npc = root.AddComponent<HumanoidNPC>();
        var links = root.AddComponent<SpecificNPCLinks>();
        var voice = root.AddComponent<TalkingObject>();
        var mouth = root.AddComponent<AudioSource>();
        mouth.SpatialBlend = 1f;
        mouth.MinDistance = 2f;
        mouth.MaxDistance = 40f;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.IsKinematic = true;

        status.Faction = kind.Faction;

        var model = HumanoidRig.Build(ModelName, kind.Look);
        model.SetActive(false);
        model.Layer = Layers.Character;
        model.Transform.SetParent(root.Transform, false);
        var capsule = model.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0f, CapsuleHeight / 2f, 0f);
        var animator = model.AddComponent<Animator>();
        animator.Avatar = HumanoidRig.Avatar;
        animator.RuntimeAnimatorController = Controller;
        model.AddComponent<NpcAnimatorRelay>();
        // Hits land on the model's colliders and are handed to the status.
        Part(model, status, 1f);
        // The camera's scanner locks the crosshair on heads.
        var head = new GameObject(HeadHitBoxName) { Layer = Layers.Character, Tag = Weapons.WeaponsInCity.LockOnTag };
        head.Transform.SetParent(model.Transform, false);
        head.Transform.LocalPosition = HeadCenter;
        var headSphere = head.AddComponent<SphereCollider>();
        headSphere.Radius = HeadRadius;
        Part(head, status, HeadDamageCounter);
        model.SetActive(true);

        status.MainCollider = capsule;
        status.HitEffect = HitEffectType.Blood;
        status.Health.Max = kind.Health;
        status.Health.Current = kind.Health;
        status.NpcShootVectorOffset = AimOffset;
        status.Ragdoll = RagdollTemplates.Build(name + "Ragdoll", kind.Look, Layers.Ragdoll);
        status.RagdollWakeUper = RagdollTemplates.BuildWakeUper().GetComponent<RagdollWakeUper>();
        status.RagdollDestroyTime = BodyDestroyTime;

        npc.Controllers =
        [
            Link(BaseNPC.NPCControllerType.Simple, SimpleController),
            Link(BaseNPC.NPCControllerType.Pedestrian, pedestrianController),
            Link(BaseNPC.NPCControllerType.Smart, SmartController),
        ];
        npc.QuietControllerType = BaseNPC.NPCControllerType.Simple;
        npc.NPCRigidbody = body;
        npc.NPCAnimator = animator;
        npc.RootModel = model;
        npc.SpecificNpcLinks = links;
        npc.StatusNpc = status;
        npc.NPCPhrases = voice;

        links.Hips = Bone(model, "Hips");
        links.Head = Bone(model, "Head");
        links.LeftHand = Bone(model, "LeftHand");
        links.RightHand = Bone(model, "RightHand");
        links.ModelColliders = [capsule, headSphere];
        links.SmartActionType = kind.Temper;
        links.UsingWeapons = Templates.Get(SmartNpcTemplate.SetFor(kind.Faction));

        voice.Phrases = NpcVoices.For(kind.Voice);
        return root;
    }

    static void Part(GameObject part, HitEntity owner, float counter)
    {
        var receiver = part.AddComponent<BodyPartDamageReciever>();
        receiver.RerouteEntity = owner;
        receiver.DamageCounter = counter;
        receiver.Faction = owner.Faction;
    }

    static GameObject? Bone(GameObject model, string shortName) => model.Transform.Find(HumanoidRig.Path(shortName))?.GameObject;
}
