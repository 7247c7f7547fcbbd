using System.Numerics;
using Engine;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Ragdolls;
using Game.Scenes.Rigs;
using Game.Weapons;

namespace Game.Scenes.Hero;

/// <summary>
/// The whole hero on foot: the body and motor, the hands with the fists and their damage triggers, the greeting
/// sensor, the initializer, the set-up references a hero switch hands on, and the hero's ragdoll. <see cref="Spawn"/> gives a live hero; the template "Hero" is the
/// same tree, inactive, for copies.
/// </summary>
public static class HeroTemplate
{
    public const string TemplateName = "Hero";
    public const float FistDamage = 10f;
    public const float FistAttackDelay = 0.6f;
    public const float TriggerRadius = 0.2f;

    /// <summary>Each attack of the fists: the clip's bone that strikes and the attack's length.</summary>
    static readonly (MeleeAttackState Attack, string Bone, float Length)[] FistAttacks =
    [
        (MeleeAttackState.PunchLeft1, "LeftHand", 0.5f),
        (MeleeAttackState.PunchRight1, "RightHand", 0.55f),
        (MeleeAttackState.LowKickRight1, "RightFoot", 0.7f),
    ];

    public static void Register(Catalogue.Builder catalogue) => catalogue.Template(TemplateName, () => Build(Vector3.Zero, TemplateName, live: false));

    /// <summary>A hero standing at <paramref name="position"/>, set up and ready to be driven by the input table.</summary>
    public static GameObject Spawn(Vector3 position, string name = TemplateName) => Build(position, name, live: true);

    static GameObject Build(Vector3 position, string name, bool live)
    {
        var root = HeroBody.Build(position, name);
        root.SetActive(false);
        var player = root.GetComponent<Player>()!;
        player.Faction = Faction.Player;
        // Where shooters aim and where they look for him from: his chest, not his feet.
        player.NpcShootVectorOffset = new Vector3(0f, 1.4f, 0f);
        player.Ragdoll = RagdollTemplates.Build(name + "Ragdoll", HumanoidLook.Hero, Layers.PlayerRagdoll);
        player.LayerNumber = Layers.PlayerRagdoll;
        player.RagdollWakeUper = RagdollTemplates.BuildWakeUper().GetComponent<RagdollWakeUper>();
        Vehicles.DriverTemplates.SetUpHero(player, name);

        var sensor = new GameObject("CharacterSensor") { Layer = Layers.Character };
        sensor.Transform.SetParent(root.Transform, false);
        sensor.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var greet = sensor.AddComponent<SphereCollider>();
        greet.Radius = 2f;
        greet.IsTrigger = true;
        sensor.AddComponent<CharacterSensor>();
        // The sensor rides along in a vehicle, so the quests' vehicle points know the hero's car by it.
        sensor.AddComponent<CharacterSource>();

        var controller = root.AddComponent<WeaponController>();
        controller.WeaponSet = BuildWeaponSet(root);
        root.AddComponent<Game.Arena.CombatScript>();
        root.AddComponent<Weapons.FirearmsKit>();
        var initializer = root.AddComponent<PlayerInitializer>();
        var helper = root.AddComponent<PlayerSetuperHelper>();
        helper.PlayerScript = player;
        helper.AnimationController = root.GetComponent<Game.Character.CharacterController.AnimationController>();
        helper.Initializer = initializer;
        HeroTraversal.Equip(root);
        HeroPowers.Equip(root);
        HeroRope.Equip(root);

        if (!live) return root;
        root.SetActive(true);
        root.GetComponent<PlayerInitializer>()!.Initialaize();
        return root;
    }

    static WeaponSet BuildWeaponSet(GameObject root)
    {
        var hand = FindBone(root.Transform, HumanoidRig.WeaponsPlaceholder);
        var fists = new GameObject("Fists");
        fists.Transform.SetParent(hand ?? root.Transform, false);
        var weapon = fists.AddComponent<MeleeWeapon>();
        weapon.Type = WeaponTypes.None;
        weapon.Name = "Fists";
        weapon.WeaponNameInList = WeaponNameList.Fists;
        weapon.Damage = FistDamage;
        weapon.WeaponDamageType = DamageType.MeleeHit;
        weapon.AttackDelay = FistAttackDelay;
        weapon.MeleeType = MeleeWeapon.MeleeWeaponType.Hand;

        var anims = new MeleeWeapon.MeleeAnim[FistAttacks.Length];
        for (int i = 0; i < FistAttacks.Length; i++)
        {
            var (attack, bone, length) = FistAttacks[i];
            anims[i] = new MeleeWeapon.MeleeAnim { AnimationState = attack, DamageTrigger = Trigger(root, bone, attack.ToString()), AnimationLength = length };
        }
        weapon.MeleeAnimations = anims;
        Combos.KillCombos.AddFistRewards(weapon);

        var set = new WeaponSet
        {
            Slots =
            [
                new WeaponSlot { WeaponSlotType = WeaponSlotTypes.None, WeaponInstance = weapon },
                new WeaponSlot { WeaponSlotType = WeaponSlotTypes.Melee, Placeholder = hand },
                new WeaponSlot { WeaponSlotType = WeaponSlotTypes.Additional, Placeholder = hand },
                new WeaponSlot { WeaponSlotType = WeaponSlotTypes.Main, Placeholder = hand },
                new WeaponSlot { WeaponSlotType = WeaponSlotTypes.Heavy, Placeholder = hand },
            ],
        };
        return set;
    }

    // A trigger with its own kinematic body, so it follows the animated bone rather than the hero's capsule.
    static MeleeDamageTrigger Trigger(GameObject root, string bone, string name)
    {
        var boneTransform = FindBone(root.Transform, HumanoidRig.Prefix + bone) ?? root.Transform;
        var go = new GameObject(name + "Trigger") { Layer = Layers.Character };
        go.Transform.SetParent(boneTransform, false);
        go.Transform.LocalPosition = new Vector3(0f, -0.08f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = TriggerRadius;
        sphere.IsTrigger = true;
        sphere.Enabled = false;
        return go.AddComponent<MeleeDamageTrigger>();
    }

    static Transform? FindBone(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindBone(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
