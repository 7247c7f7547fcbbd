using Engine.Animation;
using Game.Scenes.Clips;
using Game.Weapons;

namespace Game.Scenes.Hero;

/// <summary>
/// The hero's animator controller. The base layer's "Grounded" state blends idle, walk, run and sprint by "Forward",
/// and their root motion is the hero's ground speed ("Crouch" blends a crouch and a crouch walk the same way);
/// "RopeDrag" and "Fail" are the rope's states the motor tests; "RopeFly" carries the rope flight and the wait before a
/// swing, whose stunts and the snap's poses are <see cref="HeroSwingClips"/>.
/// Every parameter the motor writes or reads is declared, also those whose states come with later moves.
/// </summary>
public static class HeroAnimatorController
{
    public const string Name = "Hero";

    public static readonly string[] Floats =
    [
        "Forward", "Turn", "StrafeDir", "Stamina", "Jump", "JumpLeg", "GroundedSpeedMultiplier", "InstantSnapDistance",
        "InSwingStunt", "SwingEndStunt", "MeleeWeaponAttackSpeed",
    ];

    public static readonly string[] Ints = ["SwingStunt", "Melee", "MeleeWeaponType", "RangedWeaponType", "IndexSkill", "VehicleType"];

    public static readonly string[] Bools =
    [
        "Strafe", "Crouch", "IsMoving", "Sprint", "IsFlying", "IsOnWater", "NearWall", "Gliding",
        "UseSuperheroLandings", "Flying", "InstantSnapMove", "SpecialJump", "Dodge", "DoMelee", "DoSmash",
        "RangedWeaponShoot", "RangedWeaponRecharge", "PowerSkill", "Barrel Skill", "ForceGet",
        "CharacterLeftFromVehicle", "DeadInCar", "out", "JumpOut", "GetOutHeli",
    ];

    public static readonly string[] Triggers =
    [
        "Reset", "Die", "ClimbLow", "ClimbMedium", "ShootRopeFly", "ShootRopeDrag", "RopeFail", "ShootSwingFly",
        "IsWebThrow", "StopPower", "GetIn", "GetOut", "StartInCar",
    ];

    /// <summary>The attacks the hero's fists and kicks play, with their clips.</summary>
    public static readonly (MeleeAttackState Attack, ClipTable Clip)[] MeleeAttacks =
    [
        (MeleeAttackState.PunchLeft1, HeroClips.PunchLeft),
        (MeleeAttackState.PunchRight1, HeroClips.PunchRight),
        (MeleeAttackState.LowKickRight1, HeroClips.LowKick),
    ];

    public static AnimatorController Build()
    {
        var ctrl = new AnimatorController(Name);
        foreach (var p in Floats) ctrl.AddFloat(p, p == "GroundedSpeedMultiplier" || p == "MeleeWeaponAttackSpeed" ? 1f : 0f);
        foreach (var p in Ints) ctrl.AddInt(p);
        foreach (var p in Bools) ctrl.AddBool(p);
        foreach (var p in Triggers) ctrl.AddTrigger(p);
        ctrl.AddBool("OnGround", true);

        var layer = ctrl.AddLayer("Base Layer");
        layer.IKPass = true;
        var sm = layer.StateMachine;

        var locomotion = new BlendTree("Locomotion") { BlendType = BlendTreeType.Simple1D, BlendParameter = "Forward" };
        locomotion.AddChild(ClipLibrary.Get("Idle"), 0f);
        locomotion.AddChild(ClipLibrary.Get("Walk"), 0.25f);
        locomotion.AddChild(ClipLibrary.Get("Run"), 0.8f);
        locomotion.AddChild(ClipLibrary.Get("Sprint"), 1f);
        var grounded = sm.AddState("Grounded", locomotion);

        var air = new BlendTree("Air") { BlendType = BlendTreeType.Simple1D, BlendParameter = "Jump" };
        air.AddChild(ClipLibrary.Get("Fall"), -3f);
        air.AddChild(ClipLibrary.Get("JumpUp"), 3f);
        var airborne = sm.AddState("Airborne", air);

        // Crouched, the stick moves the hero slowly: the crouch walk's root motion blends in with "Forward", whose
        // most without sprint is 0.8.
        var crouched = new BlendTree("Crouched") { BlendType = BlendTreeType.Simple1D, BlendParameter = "Forward" };
        crouched.AddChild(ClipLibrary.Get("Crouch"), 0f);
        crouched.AddChild(ClipLibrary.Get("CrouchWalk"), 0.8f);
        var crouch = sm.AddState("Crouch", crouched);
        var water = new BlendTree("Water") { BlendType = BlendTreeType.Simple1D, BlendParameter = "Forward" };
        water.AddChild(HeroClips.Tread.ToClip(), 0f);
        water.AddChild(ClipLibrary.Get("Swim"), 0.8f);
        var swim = sm.AddState("Swim", water);
        var death = sm.AddState("Death", ClipLibrary.Get("Death"));
        var specialJump = sm.AddState("SpecialJump", HeroClips.SpecialJump.ToClip());
        var dodge = sm.AddState("Dodge", HeroClips.Dodge.ToClip());
        var climbOver = HeroClips.ClimbOver.ToClip();
        var climbLow = sm.AddState("ClimbLow", climbOver);
        var climbMedium = sm.AddState("ClimbMedium", climbOver);
        var wallClimb = sm.AddState("WallClimb", WallClimbBlend());
        var ropeDrag = sm.AddState("RopeDrag", ClipLibrary.Get("Hang"));
        var fail = sm.AddState("Fail", ClipLibrary.Get("Land"));
        var ropeFly = sm.AddState("RopeFly", ClipLibrary.Get("Swing"));
        var glide = sm.AddState("Glide", ClipLibrary.Get("Glide"));
        var superFly = sm.AddState("SuperFly", ClipLibrary.Get("Fly"));
        sm.DefaultState = grounded;

        // The high jump and the dodge leave the ground in the step that starts them: they go before the fall.
        grounded.AddTransition(specialJump).When("SpecialJump").Fade(0.1f);
        grounded.AddTransition(dodge).When("Dodge").Fade(0.1f);
        grounded.AddTransition(airborne).WhenNot("OnGround").Fade(0.15f);
        grounded.AddTransition(swim).When("IsOnWater").Fade(0.2f);
        grounded.AddTransition(crouch).When("Crouch").Fade(0.2f);

        airborne.AddTransition(swim).When("IsOnWater").Fade(0.2f);
        airborne.AddTransition(grounded).When("OnGround").Fade(0.1f);
        airborne.AddTransition(ropeFly).When("Flying").Fade(0.15f);
        airborne.AddTransition(glide).When("Gliding").Fade(0.25f);

        crouch.AddTransition(grounded).WhenNot("Crouch").Fade(0.2f);
        crouch.AddTransition(airborne).WhenNot("OnGround").Fade(0.15f);
        swim.AddTransition(grounded).WhenNot("IsOnWater").Fade(0.2f);
        specialJump.AddTransition(airborne).AtExitTime(0.9f).Fade(0.1f);
        dodge.AddTransition(grounded).AtExitTime(0.95f).Fade(0.1f);
        death.AddTransition(grounded).When("Reset").Fade(0.3f);
        climbLow.AddTransition(grounded).AtExitTime(0.9f).Fade(0.1f);
        climbMedium.AddTransition(grounded).AtExitTime(0.9f).Fade(0.1f);
        ropeDrag.AddTransition(grounded).AtExitTime(0.9f).Fade(0.1f);
        fail.AddTransition(grounded).AtExitTime(0.9f).Fade(0.1f);
        ropeFly.AddTransition(airborne).WhenNot("Flying").Fade(0.15f);
        glide.AddTransition(airborne).WhenNot("Gliding").Fade(0.25f);
        superFly.AddTransition(airborne).WhenNot("IsFlying").Fade(0.25f);
        wallClimb.AddTransition(grounded).WhenNot("NearWall").When("OnGround").Fade(0.15f);
        wallClimb.AddTransition(airborne).WhenNot("NearWall").Fade(0.15f);

        // Each attack state starts its attack once per entry; "Melee" names the attack the weapon drew.
        foreach (var (attack, clip) in MeleeAttacks)
        {
            var state = sm.AddState(attack.ToString(), clip.ToClip());
            state.SpeedParameter = "MeleeWeaponAttackSpeed";
            state.SpeedParameterActive = true;
            state.AddStateMachineBehaviour<MeleeHitAssistant>();
            grounded.AddTransition(state).When("DoMelee").WhenEquals("Melee", (int)attack).Fade(0.08f);
            state.AddTransition(grounded).AtExitTime(0.95f).Fade(0.12f);
            state.AddTransition(airborne).WhenNot("OnGround").Fade(0.1f);
        }

        HeroMeleeClips.AddSmash(sm, grounded, airborne);
        HeroPowerClips.Add(ctrl, sm, grounded, airborne);

        AnyState(sm, death, 0.1f).When("Die");
        HeroSwingClips.Add(sm, grounded, airborne);
        AnyState(sm, superFly, 0.25f).When("IsFlying").WhenNot("InstantSnapMove");
        AnyState(sm, climbLow, 0.1f).When("ClimbLow");
        AnyState(sm, climbMedium, 0.1f).When("ClimbMedium");
        // A snap carries the body past walls and perches beside them: its own poses hold until it ends.
        AnyState(sm, wallClimb, 0.15f).When("NearWall").WhenNot("OnGround").WhenNot("IsFlying").WhenNot("InstantSnapMove");
        AnyState(sm, ropeDrag, 0.1f).When("ShootRopeDrag");
        AnyState(sm, fail, 0.1f).When("RopeFail");
        HeroRangedAnimations.Add(ctrl);
        HeroVehicleStates.Add(sm, grounded, airborne);
        return ctrl;
    }

    /// <summary>Hanging on the wall at the centre, climbing up, down and sideways by the stick.</summary>
    static BlendTree WallClimbBlend()
    {
        var tree = new BlendTree("WallClimb") { BlendType = BlendTreeType.SimpleDirectional2D, BlendParameter = "StrafeDir", BlendParameterY = "Forward" };
        tree.AddChild(HeroClips.WallHang.ToClip(), new System.Numerics.Vector2(0f, 0f));
        tree.AddChild(HeroClips.WallClimbUp.ToClip(), new System.Numerics.Vector2(0f, 1f));
        tree.AddChild(HeroClips.WallClimbDown.ToClip(), new System.Numerics.Vector2(0f, -1f));
        tree.AddChild(HeroClips.WallClimbLeft.ToClip(), new System.Numerics.Vector2(-1f, 0f));
        tree.AddChild(HeroClips.WallClimbRight.ToClip(), new System.Numerics.Vector2(1f, 0f));
        return tree;
    }

    static AnimatorStateTransition AnyState(AnimatorStateMachine sm, AnimatorState to, float fade)
    {
        var t = sm.AddAnyStateTransition(to).Fade(fade);
        t.CanTransitionToSelf = false;
        return t;
    }
}
