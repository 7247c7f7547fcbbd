/*
 * Builds the template objects behind fighting NPCs: one shared controller tree and three weapon
 * sets. Register ties each name to a builder, and SetFor picks one of those same names for a
 * faction, so the two must stay in step. Every set starts in Set, which makes a root with a
 * placeholder for each hand; Gun, Knife and BuildFists then hang weapons there, and Melee and Blow
 * supply the close-combat parts. The roots are created inactive and returned that way, so whoever
 * takes a copy has to activate it.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Navigation;
using Engine.Rendering;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Rigs;
using Game.Scenes.Weapons;
using Game.Weapons;

namespace Game.Scenes.Npc;

/// <summary>
/// The pooled combat controller and the weapon sets it hands out. The controller carries its motor, its hands, a
/// 20 m sensor, three short obstacle boxes, the auto-aim trigger and a navigation agent that plans but never moves
/// the NPC. Police carry a pistol and a knife, gangs and the military a rifle, everyone else their fists.
/// </summary>
public static class SmartNpcTemplate
{
    /// <summary>
    /// These names serve both as template keys and as root object names. SetFor returns them and
    /// Register files builders under them, so a new set needs an entry in both places.
    /// </summary>
    public const string PistolKnifeSet = "NpcPistolKnife";
    public const string RifleSet = "NpcRifle";
    public const string FistsSet = "NpcFists";
    public const string SensorName = "Sensor";
    public const float SensorRadius = 20f;
    public const string RightPlaceholderName = "RightHandWeapons";
    public const string LeftPlaceholderName = "LeftHandWeapons";

    /// <summary>Where the weapons sit in the hand, as on the rig's own weapon mount.</summary>
    static readonly Vector3 GripOffset = new(0f, -0.08f, 0.02f);
    /// <summary>
    /// Half sizes: the box is 0.5 wide, 1 tall and 0.5 deep. Centred at TriggerHeight it covers
    /// heights 0.5 to 1.5, and the front one, placed at z 0.65, reaches from 0.4 to 0.9 ahead.
    /// </summary>
    static readonly Vector3 TriggerHalfExtents = new(0.25f, 0.5f, 0.25f);
    const float TriggerHeight = 1f;
    const float BlowRadius = 0.16f;

    // Firearms of the street: slower and weaker than the hero's own, with ammunition to spare.
    public static readonly GunSpec NpcPistol = WeaponTable.Pistol with { AttackDelay = 0.8f, Damage = 5f, ScatterAngle = 2.5f };
    /// <summary>
    /// The with expression copies the table's entry, so the source spec keeps its own numbers.
    /// Whatever is not listed, such as Capacity and Range, still comes from the table and follows
    /// changes made there.
    /// </summary>
    public static readonly GunSpec NpcRifle = WeaponTable.Spec("Rifle") with { AttackDelay = 0.3f, Damage = 4f, ScatterAngle = 3f };
    /// <summary>
    /// Rounds held outside the magazine. Gun also fills the magazine, so an NPC starts with
    /// Capacity plus this number.
    /// </summary>
    public const int PistolSpare = 36;
    public const int RifleSpare = 90;
    /// <summary>
    /// Both melee delays exceed the animation lengths set further down: 0.9 against 0.55 for the
    /// longer punch, and 1 against 0.6 for the stab. Check those lengths when changing a delay.
    /// </summary>
    public const float FistDamage = 8f;
    public const float FistDelay = 0.9f;
    public const float KnifeDamage = 15f;
    public const float KnifeDelay = 1f;

    /// <summary>
    /// Only hands over builder functions, and each run of one creates a fresh tree. In the police
    /// set the pistol is added before the knife, which fixes their order as children of the right
    /// hand.
    /// </summary>
    public static void Register(Catalogue.Builder catalogue)
    {
        catalogue
            .Template(NpcTemplates.SmartController, BuildController)
            .Template(PistolKnifeSet, () => Set(PistolKnifeSet, right => { Gun(right, NpcPistol, PistolSpare); Knife(right); }, null))
            .Template(RifleSet, () => Set(RifleSet, right => Gun(right, NpcRifle, RifleSpare), null))
            .Template(FistsSet, BuildFists);
    }

    /// <summary>The weapon set each faction's fighters carry.</summary>
    public static string SetFor(Faction faction) => faction switch
    {
        Faction.Police => PistolKnifeSet,
        Faction.Gang or Faction.Military => RifleSet,
        _ => FistsSet,
    };

    /// <summary>A disabled holder of an animator whose controller a controller puts onto the NPC's animator as it starts.</summary>
    public static Animator AnimatorHolder(Transform parent, RuntimeAnimatorController controller)
    {
        // Inactive, so this animator serves only to carry the controller reference and does not
        // animate anything itself.
        var holder = new GameObject("AnimatorController", active: false);
        holder.Transform.SetParent(parent, false);
        var animator = holder.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// Adds the components first and joins them at the end, because the main controller needs
    /// references to parts that must already exist.
    /// </summary>
    static GameObject BuildController()
    {
        var go = new GameObject(NpcTemplates.SmartController, active: false);
        var smart = go.AddComponent<SmartHumanoidController>();
        var motor = go.AddComponent<SmartHumanoidAnimationController>();
        var hands = go.AddComponent<SmartHumanoidWeaponController>();
        var audio = go.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        audio.MinDistance = 3f;
        audio.MaxDistance = 60f;
        hands.WeaponAudio = audio;

        // Only the layers listed count as ground. Characters are left out, so another NPC's body
        // is not taken for a floor.
        motor.GroundLayerMask = Layers.Mask(Layers.Default, Layers.Terrain, Layers.SimpleStaticObject, Layers.ComplexStaticObject, Layers.BigDynamic, Layers.SmallDynamic);
        // The combine modes make each material win over the surface it touches. On a surface with
        // friction 0.6, Minimum gives 0 and Maximum gives 1.
        motor.ZeroFrictionMaterial = new PhysicMaterial { DynamicFriction = 0f, StaticFriction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum };
        motor.HighFrictionMaterial = new PhysicMaterial { DynamicFriction = 1f, StaticFriction = 1f, FrictionCombine = PhysicMaterialCombine.Maximum };

        var agent = go.AddComponent<NavMeshAgent>();
        // With both updates off the agent leaves the transform alone. Turning either on would give
        // the body a second mover beside the motor.
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        agent.Speed = 3.5f;
        agent.Enabled = false;

        // Covers heights 0.7 to 1.7 above the NPC's origin. It starts disabled and is reached
        // through AutoAimTrigger.
        var aim = go.AddComponent<SphereCollider>();
        aim.IsTrigger = true;
        aim.Radius = 0.5f;
        aim.Center = new Vector3(0f, 1.2f, 0f);
        aim.Enabled = false;

        var sensorGo = new GameObject(SensorName);
        sensorGo.Transform.SetParent(go.Transform, false);
        var sensor = sensorGo.AddComponent<NPCSensor>();
        sensor.Radius = SensorRadius;
        sensor.SmartNpcController = smart;

        Obstacle(go.Transform, smart, HumanoidSensorType.Front, new Vector3(0f, TriggerHeight, 0.65f));
        Obstacle(go.Transform, smart, HumanoidSensorType.Right, new Vector3(0.55f, TriggerHeight, 0.35f));
        Obstacle(go.Transform, smart, HumanoidSensorType.Left, new Vector3(-0.55f, TriggerHeight, 0.35f));

        smart.AnimationController = motor;
        smart.WeaponController = hands;
        smart.AutoAimTrigger = aim;
        smart.NavMeshAgent = agent;
        smart.AnimatorWithController = AnimatorHolder(go.Transform, SmartNpcClips.Controller);
        return go;
    }

    /// <summary>
    /// The offset is local to the controller, so the box turns with the NPC. The size goes to the
    /// trigger component as half extents; no collider is added here.
    /// </summary>
    static void Obstacle(Transform parent, SmartHumanoidController smart, HumanoidSensorType type, Vector3 at)
    {
        var go = new GameObject(type + "Trigger");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var trigger = go.AddComponent<SmartHumanoidCollisionTrigger>();
        trigger.SensorType = type;
        trigger.HumanoidController = smart;
        trigger.HalfExtents = TriggerHalfExtents;
    }

    /// <summary>
    /// Both placeholders must exist before the callbacks run, since these parent weapons to them. A
    /// null left callback leaves that hand's placeholder empty but present, which BuildFists relies
    /// on.
    /// </summary>
    static GameObject Set(string name, Action<Transform> right, Action<Transform>? left)
    {
        var root = new GameObject(name, active: false);
        var set = root.AddComponent<WeaponForSmartHumanoidNPC>();
        set.RightHandWeaponPlaceholder = Placeholder(root.Transform, RightPlaceholderName);
        set.LeftHandWeaponPlaceholder = Placeholder(root.Transform, LeftPlaceholderName);
        right(set.RightHandWeaponPlaceholder.Transform);
        left?.Invoke(set.LeftHandWeaponPlaceholder.Transform);
        return root;
    }

    static GameObject Placeholder(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = GripOffset;
        return go;
    }

    static void Gun(Transform hand, GunSpec spec, int spare)
    {
        var go = WeaponTable.BuildFirearm(spec);
        go.Name = "Npc" + spec.Name;
        go.Transform.SetParent(hand, false);
        // Requires BuildFirearm to put the RangedWeapon on the root object it returns, not on a
        // child.
        var gun = go.GetComponent<RangedWeapon>()!;
        gun.Archetype = WeaponArchetype.Ranged;
        gun.ammoInCartridgeCount = spec.Capacity;
        gun.AmmoOutOfCartridgeCount = spare;
        // The NPC's firing distance comes from the controller's constant, while AttackDistance
        // follows the range of the gun itself.
        gun.RangedFireDistanceNPC = SmartHumanoidController.DefaultRangeAttackDistance;
        gun.AttackDistance = spec.Range;
        // Switches on only the gun's own flag. The set's root is still inactive, so the gun stays
        // dormant until that root is activated.
        go.SetActive(true);
    }

    static void Knife(Transform hand)
    {
        var go = new GameObject("NpcKnife");
        go.Transform.SetParent(hand, false);
        var blade = new GameObject("Blade");
        blade.Transform.SetParent(go.Transform, false);
        // Turned like the guns' models, so the blade leaves the fist.
        blade.Transform.LocalRotation = Quaternions.Euler(90f, 0f, 0f);
        // Half of the blade's 0.2 length. After the quarter turn the blade lies along y, so this
        // shift puts one end at the knife's origin instead of its middle.
        blade.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        blade.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box(new Vector3(0.015f, 0.03f, 0.2f));
        blade.AddComponent<MeshRenderer>().SharedMaterial = new Material("NpcKnife") { Color = new Color(0.75f, 0.76f, 0.8f) };
        var knife = Melee(go, "Knife", WeaponTypes.Melee, MeleeWeapon.MeleeWeaponType.Knife, KnifeDamage, KnifeDelay);
        knife.MeleeAnimations = [new MeleeWeapon.MeleeAnim { AnimationState = MeleeAttackState.StabRight1, DamageTrigger = Blow(go.Transform, "Stab"), AnimationLength = 0.6f }];
    }

    /// <summary>
    /// Fists are one weapon that strikes from two hands. Set's right callback sees only the right
    /// placeholder, so it gets an empty one and the weapon is added afterwards, when both hands can
    /// be reached.
    /// </summary>
    static GameObject BuildFists()
    {
        var root = Set(FistsSet, _ => { }, null);
        var set = root.GetComponent<WeaponForSmartHumanoidNPC>()!;
        var go = new GameObject("NpcFists");
        go.Transform.SetParent(set.RightHandWeaponPlaceholder!.Transform, false);
        var fists = Melee(go, "Fists", WeaponTypes.None, MeleeWeapon.MeleeWeaponType.Hand, FistDamage, FistDelay);
        // Each punch has its trigger under the hand that throws it. The left trigger therefore
        // sits outside the NpcFists object, and deactivating that object would not deactivate it.
        fists.MeleeAnimations =
        [
            new MeleeWeapon.MeleeAnim { AnimationState = MeleeAttackState.PunchLeft1, DamageTrigger = Blow(set.LeftHandWeaponPlaceholder!.Transform, "PunchLeft"), AnimationLength = 0.5f },
            new MeleeWeapon.MeleeAnim { AnimationState = MeleeAttackState.PunchRight1, DamageTrigger = Blow(go.Transform, "PunchRight"), AnimationLength = 0.55f },
        ];
        return root;
    }

    /// <summary>
    /// Fills in what knife and fists have in common. MeleeAnimations is left to the caller, because
    /// its triggers depend on which hand strikes.
    /// </summary>
    static MeleeWeapon Melee(GameObject go, string name, WeaponTypes type, MeleeWeapon.MeleeWeaponType kind, float damage, float delay)
    {
        var weapon = go.AddComponent<MeleeWeapon>();
        weapon.Archetype = WeaponArchetype.Melee;
        weapon.Type = type;
        weapon.Name = name;
        weapon.MeleeType = kind;
        weapon.Damage = damage;
        weapon.AttackDelay = delay;
        weapon.WeaponDamageType = DamageType.MeleeHit;
        return weapon;
    }

    // A trigger with its own kinematic body, so it follows the animated hand rather than the NPC's capsule.
    static MeleeDamageTrigger Blow(Transform parent, string name)
    {
        var go = new GameObject(name + "Trigger") { Layer = Layers.Character };
        go.Transform.SetParent(parent, false);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = BlowRadius;
        sphere.IsTrigger = true;
        // Starts off, so an idle hand touches nothing; the collider is switched through the
        // DamageTrigger reference set below.
        sphere.Enabled = false;
        var trigger = go.AddComponent<MeleeDamageTrigger>();
        trigger.DamageTrigger = sphere;
        return trigger;
    }
}
