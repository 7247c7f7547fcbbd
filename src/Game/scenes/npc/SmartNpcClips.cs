/*
 * Holds the fighter's poses as key tables and assembles from them one animator controller with two
 * layers. The first read of Controller runs BuildController, which declares the parameters, wires
 * the whole-body states and then calls AddArms, which uses Grip to add an aim and a shoot state
 * for the pistol and the rifle. Clip and Blow turn names into clips, trying the tables before the
 * shared library. Static fields are filled in the order they are written, so key times come before
 * the clip tables, and those before the list that gathers them.
 */
using Engine.Animation;
using Game.GlobalComponent;
using Game.Scenes.Clips;
using Game.Scenes.Hero;
using Game.Scenes.Rigs;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Scenes.Npc;

/// <summary>
/// The fighting NPC's animator: the street walk reused under a strafing walk for aiming, the arms on a layer of their
/// own that aim, shoot (paced by "ShootSpeed") and reload, blows that start the melee weapon, the driver's ways out
/// of a car and a robot's smash.
/// </summary>
public static class SmartNpcClips
{
    /// <summary>
    /// Declared as a parameter in BuildController and read by the shooting states in Grip, so both
    /// must use this one name.
    /// </summary>
    public const string ShootSpeed = "ShootSpeed";
    public const string ArmsLayer = "Arms";
    public const string SmashEvent = "Smash";
    /// <summary>The state of a driver dragged out of its seat.</summary>
    public const string PulledOutState = "PulledOut";

    /// <summary>
    /// Key times are fractions of the clip's length, and a table's bones need three angles for each
    /// time. Two equal keys make a still pose.
    /// </summary>
    static readonly float[] Hold2 = [0f, 1f];
    /// <summary>
    /// The kick peaks a tenth into the cycle and the other nine tenths bring the arms back to the
    /// aim.
    /// </summary>
    static readonly float[] Kick3 = [0f, 0.1f, 1f];
    static readonly float[] P3 = [0f, 0.5f, 1f];
    /// <summary>
    /// The blows put their strike on the third key, so it lands 0.6 of the way through: 0.36 s into
    /// the 0.6 s stab, 0.72 s into the 1.2 s smash.
    /// </summary>
    static readonly float[] P4 = [0f, 0.3f, 0.6f, 1f];
    static readonly float[] P5 = [0f, 0.25f, 0.5f, 0.75f, 1f];
    /// <summary>
    /// The hips' seat position as three loose numbers, so that PulledOut can spread it in as a key.
    /// It has to stay above PulledOut, which would otherwise spread a null while the class
    /// initialises.
    /// </summary>
    static readonly float[] Seated = [HeroVehicleClips.SeatedHips.X, HeroVehicleClips.SeatedHips.Y, HeroVehicleClips.SeatedHips.Z];

    /// <summary>
    /// Angles run x, y, z for one key and then the next, so a table with three key times needs nine
    /// numbers here.
    /// </summary>
    static BoneKeys K(string bone, params float[] xyz) => new(bone, xyz);

    /// <summary>
    /// Repeats one set of angles for a bone that stays still; the key count must equal the number
    /// of key times in the table. Hold("RightArm", 2, -86, -4, 6) gives -86, -4, 6, -86, -4, 6.
    /// </summary>
    static BoneKeys Hold(string bone, int keys, float x, float y = 0f, float z = 0f)
    {
        var e = new float[keys * 3];
        for (int i = 0; i < keys; i++) { e[3 * i] = x; e[3 * i + 1] = y; e[3 * i + 2] = z; }
        return new BoneKeys(bone, e);
    }

    // One second a cycle, so "ShootSpeed" = 1 / delay makes a cycle last one shot.
    public static readonly ClipTable AimPistol = new("NpcAimPistol", 1f, true, Hold2)
    {
        Bones = [Hold("RightArm", 2, -86, -4, 6), Hold("RightForeArm", 2, -6), Hold("LeftArm", 2, -20, 0, -12), Hold("LeftForeArm", 2, -35)],
    };

    /// <summary>
    /// The first and last keys repeat the AimPistol pose, so the loop closes and the blend from
    /// aiming shows no jump; a change to that pose has to be made here too. In between, the right
    /// arm kicks from -86 to -94 while the left arm keeps still.
    /// </summary>
    public static readonly ClipTable ShootPistol = new("NpcShootPistol", 1f, true, Kick3)
    {
        Bones =
        [
            K("RightArm", -86, -4, 6, -94, -4, 6, -86, -4, 6), K("RightForeArm", -6, 0, 0, -20, 0, 0, -6, 0, 0),
            K("RightHand", 0, 0, 0, -10, 0, 0, 0, 0, 0), Hold("LeftArm", 3, -20, 0, -12), Hold("LeftForeArm", 3, -35),
        ],
    };

    /// <summary>
    /// Both arms come up to the weapon, unlike the pistol pose, where the left one hangs at -20.
    /// ShootRifle starts and ends on these angles.
    /// </summary>
    public static readonly ClipTable AimRifle = new("NpcAimRifle", 1f, true, Hold2)
    {
        Bones = [Hold("RightArm", 2, -78, 0, 18), Hold("RightForeArm", 2, -25), Hold("LeftArm", 2, -82, 35, -38), Hold("LeftForeArm", 2, -62)],
    };

    /// <summary>
    /// The recoil goes through both arms, the right by 7 and the left by 5, because both hold the
    /// weapon. The outer keys must go on matching AimRifle.
    /// </summary>
    public static readonly ClipTable ShootRifle = new("NpcShootRifle", 1f, true, Kick3)
    {
        Bones =
        [
            K("RightArm", -78, 0, 18, -85, 0, 18, -78, 0, 18), K("RightForeArm", -25, 0, 0, -33, 0, 0, -25, 0, 0),
            K("LeftArm", -82, 35, -38, -87, 35, -38, -82, 35, -38), K("LeftForeArm", -62, 0, 0, -67, 0, 0, -62, 0, 0),
        ],
    };

    /// <summary>
    /// Loops, with equal first and last keys, because the state lasts as long as
    /// "RangedWeaponRecharge" is set and not for one pass of the clip.
    /// </summary>
    public static readonly ClipTable Reload = new("NpcReload", 1f, true, P3)
    {
        Bones =
        [
            K("RightArm", -40, 0, 12, -45, 0, 12, -40, 0, 12), K("RightForeArm", -85, 0, 0, -90, 0, 0, -85, 0, 0),
            K("LeftArm", -45, 30, -20, -30, 30, -20, -45, 30, -20), K("LeftForeArm", -95, 0, 0, -70, 0, 0, -95, 0, 0),
        ],
    };

    /// <summary>A side-step: legs swing out and close, the root travels a metre a cycle.</summary>
    static ClipTable Strafe(string name, float side) => new(name, 0.8f, true, P5)
    {
        Bones =
        [
            K("LeftUpLeg", 0, 0, -side * 2, 0, 0, -side * 18, 0, 0, -side * 2, 0, 0, side * 8, 0, 0, -side * 2),
            K("RightUpLeg", 0, 0, side * 2, 0, 0, -side * 8, 0, 0, side * 2, 0, 0, side * 18, 0, 0, side * 2),
            K("LeftLeg", 5, 0, 0, 25, 0, 0, 5, 0, 0, 10, 0, 0, 5, 0, 0), K("RightLeg", 5, 0, 0, 10, 0, 0, 5, 0, 0, 25, 0, 0, 5, 0, 0),
            Hold("Spine1", 5, 3),
        ],
        Hips = [0, -0.02f, 0, 0, 0.01f, 0, 0, -0.02f, 0, 0, 0.01f, 0, 0, -0.02f, 0],
        Root = [0, 0, 0, side * 0.25f, 0, 0, side * 0.5f, 0, 0, side * 0.75f, 0, 0, side * 1f, 0, 0],
    };

    /// <summary>
    /// The sign mirrors the step: here the root's x climbs from 0 to 1 in 0.8 s, which is 1.25 m/s,
    /// and with -1 it falls to -1 at the same pace.
    /// </summary>
    public static readonly ClipTable StrafeRight = Strafe("NpcStrafeRight", 1f);
    public static readonly ClipTable StrafeLeft = Strafe("NpcStrafeLeft", -1f);

    public static readonly ClipTable Cheer = new("NpcCheer", 0.8f, true, P3)
    {
        Bones =
        [
            K("LeftArm", -150, 0, -20, -165, 0, -10, -150, 0, -20), K("RightArm", -150, 0, 20, -165, 0, 10, -150, 0, 20),
            K("LeftForeArm", -30, 0, 0, -10, 0, 0, -30, 0, 0), K("RightForeArm", -30, 0, 0, -10, 0, 0, -30, 0, 0),
            K("Head", -10, 0, 0, -15, 0, 0, -10, 0, 0),
        ],
        Hips = [0, 0, 0, 0, 0.04f, 0, 0, 0, 0],
    };

    /// <summary>
    /// Plays once from a guard: the arm draws back at 0.3, the forearm straightens from -100 to -10
    /// by 0.6, and the last key returns to the guard.
    /// </summary>
    public static readonly ClipTable Stab = new("NpcStab", 0.6f, false, P4)
    {
        Bones =
        [
            K("RightArm", -30, 0, 20, -50, 0, 30, -85, 0, 5, -30, 0, 20), K("RightForeArm", -90, 0, 0, -100, 0, 0, -10, 0, 0, -90, 0, 0),
            K("Spine1", 0, 0, 0, 0, -15, 0, 5, 15, 0, 0, 0, 0), Hold("LeftArm", 4, -30, 0, -15), Hold("LeftForeArm", 4, -60),
        ],
    };

    /// <summary>
    /// Dragged out of the seat by the arm: seated at first, hauled out turning to the door with the legs swinging
    /// clear, a stumble onto the street and up to stand; the NPC is held until it is 90 % through. The driver slides
    /// its model from the seat to where it stands over <see cref="DummyDriver.PullOutDragStart"/> to
    /// <see cref="DummyDriver.PullOutDragEnd"/>, while the hips turn it to the door.
    /// </summary>
    public static readonly ClipTable PulledOut = new("NpcPulledOut", DummyDriver.PullOutLength, false,
        [0f, DummyDriver.PullOutDragStart / DummyDriver.PullOutLength, 0.3f, DummyDriver.PullOutDragEnd / DummyDriver.PullOutLength, 0.65f, 0.82f, 1f])
    {
        Bones =
        [
            K("Hips", [.. HeroVehicleClips.Driving("Hips"), -15, -25, 0, -5, -60, 0, 5, -40, 0, 5, -20, 0, 0, -5, 0, 0, 0, 0]),
            K("Spine", [.. HeroVehicleClips.Driving("Spine"), 0, -10, 0, -12, -10, 0, 20, 0, 0, 25, 0, 0, 10, 0, 0, 0, 0, 0]),
            K("Head", [.. HeroVehicleClips.Driving("Head"), 0, -25, 0, -8, -10, 0, 12, 0, 0, 15, 10, 0, 5, 0, 0, 0, 0, 0]),
            K("LeftArm", [.. HeroVehicleClips.Driving("LeftArm"), -100, 0, -45, -115, 0, -30, -50, 0, -50, -30, 0, -35, -12, 0, -15, 0, 0, -7]),
            K("LeftForeArm", [.. HeroVehicleClips.Driving("LeftForeArm"), -10, 0, 0, -5, 0, 0, -30, 0, 0, -40, 0, 0, -25, 0, 0, -12, 0, 0]),
            K("RightArm", [.. HeroVehicleClips.Driving("RightArm"), -60, 0, 25, -30, 0, 40, -40, 0, 50, -35, 0, 35, -12, 0, 15, 0, 0, 7]),
            K("RightForeArm", [.. HeroVehicleClips.Driving("RightForeArm"), -50, 0, 0, -30, 0, 0, -30, 0, 0, -40, 0, 0, -25, 0, 0, -12, 0, 0]),
            K("LeftUpLeg", [.. HeroVehicleClips.Driving("LeftUpLeg"), -70, 0, -6, -45, 0, -10, -30, 0, 0, 10, 0, 0, -5, 0, 0, 0, 0, 0]),
            K("LeftLeg", [.. HeroVehicleClips.Driving("LeftLeg"), 80, 0, 0, 60, 0, 0, 40, 0, 0, 20, 0, 0, 8, 0, 0, 0, 0, 0]),
            K("RightUpLeg", [.. HeroVehicleClips.Driving("RightUpLeg"), -70, 0, 6, -55, 0, 5, 5, 0, 0, -35, 0, 0, -5, 0, 0, 0, 0, 0]),
            K("RightLeg", [.. HeroVehicleClips.Driving("RightLeg"), 80, 0, 0, 70, 0, 0, 15, 0, 0, 45, 0, 0, 8, 0, 0, 0, 0, 0]),
            K("LeftFoot", [.. HeroVehicleClips.Driving("LeftFoot"), -5, 0, 0, 10, 0, 0, 5, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]),
            K("RightFoot", [.. HeroVehicleClips.Driving("RightFoot"), -5, 0, 0, 10, 0, 0, 5, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0]),
        ],
        Hips = [.. Seated, .. Seated, 0, -0.35f, 0, 0, -0.2f, 0, 0, -0.12f, 0, 0, -0.04f, 0, 0, 0, 0],
    };

    /// <summary>A dead driver slumps out of the seat onto the street.</summary>
    public static readonly ClipTable DeadGetOut = new("NpcDeadGetOut", 1.4f, false, P4)
    {
        Bones =
        [
            K("Spine", 10, 0, 0, 30, 0, 20, 20, 0, 60, 10, 0, 85), K("Head", 10, 0, 0, 30, 0, 10, 20, 0, 20, 10, 0, 20),
            K("LeftUpLeg", -80, 0, 0, -60, 0, 0, -30, 0, 0, -10, 0, 0), K("LeftLeg", 85, 0, 0, 60, 0, 0, 30, 0, 0, 10, 0, 0),
            K("RightUpLeg", -80, 0, 0, -50, 0, 0, -20, 0, 0, -5, 0, 0), K("RightLeg", 85, 0, 0, 50, 0, 0, 20, 0, 0, 5, 0, 0),
            K("LeftArm", -40, 0, -15, -20, 0, -50, 0, 0, -80, 0, 0, -90), K("RightArm", -40, 0, 15, -20, 0, 50, 0, 0, 80, 0, 0, 90),
        ],
        Hips = [0, -0.45f, 0.05f, 0, -0.6f, 0.1f, 0, -0.8f, 0.1f, 0, -0.85f, 0.1f],
        Root = [0, 0, 0, 0.3f, 0, 0, 0.6f, 0, 0, 0.8f, 0, 0],
    };

    /// <summary>Both fists raised and brought down on the ground; the explosion lands at the blow.</summary>
    public static readonly ClipTable Smash = new("NpcSmash", 1.2f, false, P4)
    {
        Bones =
        [
            K("LeftArm", 0, 0, -7, -170, 0, -10, -60, 0, -10, 0, 0, -7), K("RightArm", 0, 0, 7, -170, 0, 10, -60, 0, 10, 0, 0, 7),
            K("Spine", 0, 0, 0, -15, 0, 0, 45, 0, 0, 0, 0, 0), K("LeftUpLeg", 0, 0, 0, 0, 0, 0, -40, 0, 0, 0, 0, 0),
            K("RightUpLeg", 0, 0, 0, 0, 0, 0, -40, 0, 0, 0, 0, 0), K("LeftLeg", 0, 0, 0, 0, 0, 0, 70, 0, 0, 0, 0, 0),
            K("RightLeg", 0, 0, 0, 0, 0, 0, 70, 0, 0, 0, 0, 0),
        ],
        Hips = [0, 0, 0, 0, 0.05f, 0, 0, -0.35f, 0, 0, 0, 0],
        Events = [new ClipEvent(0.6f, SmashEvent)],
    };

    /// <summary>
    /// Clip finds tables by name through this list, so a new table has to be added here or its name
    /// goes to the library instead. It must stand below the tables, or it would gather nulls.
    /// </summary>
    public static readonly ClipTable[] Tables = [AimPistol, ShootPistol, AimRifle, ShootRifle, Reload, StrafeRight, StrafeLeft, Cheer, Stab, PulledOut, DeadGetOut, Smash];

    // Built once for the process and never changed after: every runtime's fighters share the plan.
    static readonly Lazy<AnimatorController> _controller = new(BuildController);

    /// <summary>
    /// The Lazy runs the build once even when several threads ask together, and a build that throws
    /// gives the same exception on later reads. A change made to the returned controller would
    /// reach all the fighters that use it.
    /// </summary>
    public static AnimatorController Controller => _controller.Value;

    /// <summary>The melee states and the attack each plays.</summary>
    static readonly (string State, string Clip, MeleeAttackState Attack)[] Blows =
    [
        ("PunchLeft", "Punch", MeleeAttackState.PunchLeft1),
        ("PunchRight", "Punch2", MeleeAttackState.PunchRight1),
        ("KickRight", "Kick", MeleeAttackState.LowKickRight1),
        ("StabRight", "NpcStab", MeleeAttackState.StabRight1),
    ];

    /// <summary>
    /// Looks among this class's tables first, so a name found here wins over one in the library;
    /// "Idle" is not in Tables and comes from the library.
    /// </summary>
    static AnimationClip Clip(string name)
    {
        foreach (var t in Tables)
            if (t.Name == name) return t.ToClip();
        return ClipLibrary.Get(name);
    }

    /// <summary>A blow of the library without the hero's own events: an NPC's blow is started by its state's assistant.</summary>
    static AnimationClip Blow(string name)
    {
        // The "with" makes a copy, so the hero's own table keeps its events and its name. "Punch"
        // becomes "NpcPunch" with an empty event list.
        foreach (var t in HumanoidClips.Tables)
            if (t.Name == name) return (t with { Name = "Npc" + t.Name, Events = [] }).ToClip();
        // Names the hero's tables lack go on to Clip, which knows "NpcStab" from this class's
        // tables.
        return Clip(name);
    }

    static AnimatorController BuildController()
    {
        var ctrl = new AnimatorController("SmartNpc");
        ctrl.AddFloat("Forward");
        ctrl.AddFloat("Turn");
        // Starts true, since a false value would send a fresh NPC from Grounded to Airborne before
        // anything had reported the ground.
        ctrl.AddBool("OnGround", true);
        ctrl.AddBool("Strafe");
        ctrl.AddFloat("StrafeDir");
        ctrl.AddBool("IsMoving");
        ctrl.AddBool("DoMelee");
        // None matches no entry of Blows, so "DoMelee" alone starts nothing until an attack is
        // chosen.
        ctrl.AddInt("Melee", (int)MeleeAttackState.None);
        ctrl.AddInt("MeleeWeaponType");
        ctrl.AddBool("DoSmash");
        // With None neither grip's condition holds, and the arms stay in "NoFirearm" until a
        // pistol or rifle is set.
        ctrl.AddInt("RangedWeaponType", (int)RangedWeaponType.None);
        ctrl.AddBool("RangedWeaponShoot");
        ctrl.AddBool("RangedWeaponRecharge");
        ctrl.AddBool("ForceGet");
        // A trigger is used up by the transition that takes it, so one request starts one exit; a
        // bool left set would let the any-state transitions fire again.
        ctrl.AddTrigger("StartInCar");
        ctrl.AddBool("DeadInCar");
        ctrl.AddInt("VehicleType");
        // At 1 the shooting clips run at their own pace until a delay is set; 0 would freeze them.
        ctrl.AddFloat(ShootSpeed, 1f);
        ctrl.AddBool("Cheer");

        var sm = ctrl.AddLayer("Base Layer").StateMachine;
        // "Forward" mixes neighbouring clips by threshold: 0.75 lies midway between walk at 0.5
        // and run at 1 and gives half of each.
        var walk = new BlendTree("Locomotion") { BlendType = BlendTreeType.Simple1D, BlendParameter = "Forward" };
        walk.AddChild(ClipLibrary.Get("Idle"), 0f);
        walk.AddChild(ClipLibrary.Get("Walk"), 0.5f);
        walk.AddChild(ClipLibrary.Get("Run"), 1f);
        // The threshold is the controller's own run-out factor, so full sprint is reached at that
        // value. The thresholds keep rising only while the factor is above 1.
        walk.AddChild(ClipLibrary.Get("Sprint"), SmartHumanoidController.RunOutSpeedCounter);
        var grounded = sm.AddState("Grounded", walk);
        sm.DefaultState = grounded;
        var strafeTree = new BlendTree("Strafing") { BlendType = BlendTreeType.Simple1D, BlendParameter = "StrafeDir" };
        strafeTree.AddChild(Clip(StrafeLeft.Name), -1f);
        strafeTree.AddChild(ClipLibrary.Get("Idle"), 0f);
        strafeTree.AddChild(Clip(StrafeRight.Name), 1f);
        var strafing = sm.AddState("Strafing", strafeTree);
        var airborne = sm.AddState("Airborne", ClipLibrary.Get("Fall"));
        var cheer = sm.AddState("Cheer", Clip(Cheer.Name));
        var smash = sm.AddState("Smash", Clip(Smash.Name));

        grounded.AddTransition(strafing).When("Strafe").Fade(0.15f);
        strafing.AddTransition(grounded).WhenNot("Strafe").Fade(0.2f);
        // Falling and smashing can begin from either standing state, but both lead back to
        // Grounded; an NPC still aiming then passes on to Strafing through "Strafe".
        foreach (var from in new[] { grounded, strafing })
        {
            from.AddTransition(airborne).WhenNot("OnGround").Fade(0.15f);
            from.AddTransition(smash).When("DoSmash").Fade(0.08f);
        }
        airborne.AddTransition(grounded).When("OnGround").Fade(0.1f);
        grounded.AddTransition(cheer).When("Cheer").Fade(0.2f);
        cheer.AddTransition(grounded).WhenNot("Cheer").Fade(0.2f);
        // Leaves by time alone, after 1.14 s of the 1.2 s clip. "DoSmash" has to be off by then,
        // or Grounded starts the smash again.
        smash.AddTransition(grounded).AtExitTime(0.95f).Fade(0.12f);

        foreach (var (name, clip, attack) in Blows)
        {
            var blow = sm.AddState(name, Blow(clip));
            blow.AddStateMachineBehaviour<NPCMeleeHitAssistant>();
            // The flag starts a blow and the number picks which: "DoMelee" with PunchRight1 enters
            // "PunchRight", which plays the copy of "Punch2". The attacks in Blows differ, so no
            // two of these transitions compete.
            grounded.AddTransition(blow).When("DoMelee").WhenEquals("Melee", (int)attack).Fade(0.06f);
            strafing.AddTransition(blow).When("DoMelee").WhenEquals("Melee", (int)attack).Fade(0.06f);
            blow.AddTransition(grounded).AtExitTime(0.9f).Fade(0.1f);
        }

        var getOut = sm.AddState("GetOut", ClipLibrary.Get("GetOut"));
        var dead = sm.AddState("DeadGetOut", Clip(DeadGetOut.Name));
        var forcedMachine = sm.AddStateMachine("ForceGetOut");
        var forced = forcedMachine.AddState(PulledOutState, Clip(PulledOut.Name));
        forcedMachine.DefaultState = forced;
        forced.AddStateMachineBehaviour<ForceGetOutReset>();
        // The three exits exclude one another, so their order does not matter: a dead driver
        // slumps out whatever "ForceGet" says, a living one is dragged out if it is set and climbs
        // out if not.
        sm.AddAnyStateTransition(dead).When("StartInCar").When("DeadInCar").Fade(0.05f);
        sm.AddAnyStateTransition(forced).When("StartInCar").When("ForceGet").WhenNot("DeadInCar").Fade(0.05f);
        sm.AddAnyStateTransition(getOut).When("StartInCar").WhenNot("ForceGet").WhenNot("DeadInCar").Fade(0.05f);
        // Only the living exits lead back to Grounded. "DeadGetOut" gets no transition of its own,
        // so the body stays in its last pose.
        getOut.AddTransition(grounded).AtExitTime(0.95f).Fade(0.15f);
        forced.AddTransition(grounded).AtExitTime(0.95f).Fade(0.15f);

        AddArms(ctrl);
        return ctrl;
    }

    /// <summary>
    /// Gives the arms their own state machine, so an NPC can aim, shoot or reload while its legs
    /// walk or strafe on the base layer.
    /// </summary>
    static void AddArms(AnimatorController ctrl)
    {
        var layer = ctrl.AddLayer(ArmsLayer);
        // Full weight from the start, so the arm poses show without anything raising the layer at
        // run time.
        layer.DefaultWeight = 1f;
        // Naming the two shoulders takes in the arms below them; hips, spine and legs stay with
        // the base layer.
        layer.Mask = new AvatarMask(HumanoidRig.Path("RightShoulder"), HumanoidRig.Path("LeftShoulder"));
        var sm = layer.StateMachine;
        // Has no clip, which leaves the arms to the base layer's walk and blows.
        var empty = sm.AddState("NoFirearm");
        sm.DefaultState = empty;
        var reload = sm.AddState("Reload", Clip(Reload.Name));
        empty.AddTransition(reload).When("RangedWeaponRecharge").Fade(0.15f);
        // Both grips share this reload, so it returns to the empty state, and from there "Strafe"
        // and the weapon type lead back to the right aim.
        reload.AddTransition(empty).WhenNot("RangedWeaponRecharge").Fade(0.2f);
        Grip(sm, empty, reload, "Pistol", AimPistol, ShootPistol, RangedWeaponType.Pistol);
        Grip(sm, empty, reload, "Rifle", AimRifle, ShootRifle, RangedWeaponType.AssaultRifle);
    }

    static void Grip(AnimatorStateMachine sm, AnimatorState empty, AnimatorState reload, string name, ClipTable aimClip, ClipTable shootClip, RangedWeaponType type)
    {
        var aim = sm.AddState("Aim" + name, Clip(aimClip.Name));
        var shoot = sm.AddState("Shoot" + name, Clip(shootClip.Name));
        // The clip lasts one second, so a delay of 0.2 s means a speed of 5 and a cycle of 0.2 s.
        // AimPistol and AimRifle are still poses and need no such pacing.
        shoot.SpeedParameter = ShootSpeed;
        shoot.SpeedParameterActive = true;
        shoot.AddStateMachineBehaviour<NPCShootingAssistant>();
        // The weapon type is checked only on the way in. A switch from pistol to rifle while
        // aiming keeps the pistol pose until "Strafe" drops or a reload passes through the empty
        // state.
        empty.AddTransition(aim).When("Strafe").WhenEquals("RangedWeaponType", (int)type).Fade(0.15f);
        aim.AddTransition(shoot).When("RangedWeaponShoot").Fade(0.05f);
        aim.AddTransition(empty).WhenNot("Strafe").Fade(0.2f);
        aim.AddTransition(reload).When("RangedWeaponRecharge").Fade(0.15f);
        // Aiming keeps the shooting cycle going between shots; lowering the gun ends it.
        shoot.AddTransition(empty).WhenNot("Strafe").Fade(0.2f);
        // Reloading can cut into a shooting cycle at once, with no exit time to wait for.
        shoot.AddTransition(reload).When("RangedWeaponRecharge").Fade(0.15f);
    }
}
