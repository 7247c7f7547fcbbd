using Engine.Animation;
using Game.Scenes.Clips;
using Game.Scenes.Rigs;
using Game.Weapons;

namespace Game.Scenes.Hero;

/// <summary>
/// The hero's arms with a firearm, on a layer of their own over the legs: a shooting state per grip that fires the
/// weapon once a cycle (<see cref="ShootingAssistant"/>, its speed "ShootSpeed") and a reload. One hand holds
/// pistols, the SMG and the fire eyes; both hands hold the rest.
/// </summary>
public static class HeroRangedAnimations
{
    public const string LayerName = "Arms";
    public const string ShootSpeed = "ShootSpeed";

    enum Grip { OneHand, TwoHands }

    static readonly (RangedWeaponType Type, Grip Grip)[] Grips =
    [
        (RangedWeaponType.Pistol, Grip.OneHand), (RangedWeaponType.Revolver, Grip.OneHand), (RangedWeaponType.SemiRiffle, Grip.OneHand),
        (RangedWeaponType.FireEyes, Grip.OneHand), (RangedWeaponType.Shotgun, Grip.TwoHands), (RangedWeaponType.AssaultRifle, Grip.TwoHands),
        (RangedWeaponType.Launcher, Grip.TwoHands), (RangedWeaponType.Lasergun, Grip.TwoHands), (RangedWeaponType.RocketLauncher, Grip.TwoHands),
        (RangedWeaponType.Minigun, Grip.TwoHands),
    ];

    static readonly float[] Hold2 = [0f, 1f];
    static readonly float[] Kick3 = [0f, 0.25f, 1f];

    static BoneKeys Keys(string bone, params float[] xyz) => new(bone, xyz);

    /// <summary>Arm raised along the view, a small kick of the forearm at each shot.</summary>
    public static readonly ClipTable OneHandShoot = new("HeroShootOneHand", 0.5f, true, Kick3)
    {
        Bones =
        [
            Keys("RightArm", -86, -4, 6, -92, -4, 6, -86, -4, 6), Keys("RightForeArm", -6, 0, 0, -18, 0, 0, -6, 0, 0),
            Keys("RightHand", 0, 0, 0, -8, 0, 0, 0, 0, 0),
            Keys("LeftArm", -20, 0, -12, -20, 0, -12, -20, 0, -12), Keys("LeftForeArm", -35, 0, 0, -35, 0, 0, -35, 0, 0),
        ],
    };

    public static readonly ClipTable TwoHandsShoot = new("HeroShootTwoHands", 0.5f, true, Kick3)
    {
        Bones =
        [
            Keys("RightArm", -78, 0, 18, -84, 0, 18, -78, 0, 18), Keys("RightForeArm", -25, 0, 0, -32, 0, 0, -25, 0, 0),
            Keys("LeftArm", -82, 35, -38, -86, 35, -38, -82, 35, -38), Keys("LeftForeArm", -62, 0, 0, -66, 0, 0, -62, 0, 0),
        ],
    };

    /// <summary>The gun lowered to the chest while the other hand works the magazine.</summary>
    public static readonly ClipTable Reload = new("HeroReload", 1f, true, [0f, 0.5f, 1f])
    {
        Bones =
        [
            Keys("RightArm", -40, 0, 12, -45, 0, 12, -40, 0, 12), Keys("RightForeArm", -85, 0, 0, -90, 0, 0, -85, 0, 0),
            Keys("LeftArm", -45, 30, -20, -30, 30, -20, -45, 30, -20), Keys("LeftForeArm", -95, 0, 0, -70, 0, 0, -95, 0, 0),
        ],
    };

    public static readonly ClipTable[] Tables = [OneHandShoot, TwoHandsShoot, Reload];

    public static void Add(AnimatorController ctrl)
    {
        ctrl.AddFloat(ShootSpeed, 1f);
        var layer = ctrl.AddLayer(LayerName);
        layer.DefaultWeight = 1f;
        layer.Mask = new AvatarMask(HumanoidRig.Path("RightShoulder"), HumanoidRig.Path("LeftShoulder"));
        var sm = layer.StateMachine;
        var empty = sm.AddState("NoFirearm");
        sm.DefaultState = empty;
        var reload = sm.AddState("Reload", Reload.ToClip());
        AddGrip(sm, empty, reload, "ShootOneHand", OneHandShoot, Grip.OneHand);
        AddGrip(sm, empty, reload, "ShootTwoHands", TwoHandsShoot, Grip.TwoHands);
        empty.AddTransition(reload).When("RangedWeaponRecharge").Fade(0.15f);
        reload.AddTransition(empty).WhenNot("RangedWeaponRecharge").Fade(0.2f);
    }

    static void AddGrip(AnimatorStateMachine sm, AnimatorState empty, AnimatorState reload, string name, ClipTable clip, Grip grip)
    {
        var shoot = sm.AddState(name, clip.ToClip());
        shoot.SpeedParameter = ShootSpeed;
        shoot.SpeedParameterActive = true;
        shoot.AddStateMachineBehaviour<ShootingAssistant>();
        foreach (var (type, g) in Grips)
            if (g == grip) empty.AddTransition(shoot).When("RangedWeaponShoot").WhenEquals("RangedWeaponType", (int)type).Fade(0.08f);
        // Holding fire keeps the arm up between shots; letting go lowers it.
        shoot.AddTransition(empty).WhenNot("Strafe").Fade(0.2f);
        shoot.AddTransition(reload).When("RangedWeaponRecharge").Fade(0.15f);
    }
}
