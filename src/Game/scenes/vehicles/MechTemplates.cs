/*
 * Builds two walking vehicles as templates in code, together with the weapons, controllers, sounds
 * and animation they use. Register ties each name to a builder, and the builders reach each other
 * only through Templates.Get: a mech refers to its controller and gun, and the gun to the laser
 * and launcher. One spider flag runs through BuildController, BuildAnimator and BuildMech and
 * picks the four-limbed kind with a turret over the two-legged one. Pose makes the clips, which
 * drive the bodies by child names, so the "Model", "LegL" and "LegR" objects made in BuildMech
 * must keep the names that Pose writes to.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes.Effects;
using Game.Scenes.Weapons;
using Game.Vehicle;
using Game.Vehicle.Mech;
using Game.Weapons;
using static Game.Scenes.Vehicles.VehicleParts;

namespace Game.Scenes.Vehicles;

/// <summary>
/// The two walkers built from primitives: Bigfoot on two legs with 90° turns and a half-turn, and Doraze, a spider
/// whose turret follows the camera. Their clips move them by root motion (walk, turn, stand up, sit down); their
/// controllers, the lasers, the homing launcher and the synthesized steps.
/// </summary>
public static class MechTemplates
{
    /// <summary>
    /// These strings are the keys for both registering and fetching, and the builders reuse them as
    /// object names. Other code, such as RideRange, should go through the constants so a rename
    /// stays in step.
    /// </summary>
    public const string BigfootTemplate = "MechBigfoot";
    public const string DorazeTemplate = "MechDoraze";
    public const string BigfootControllerTemplate = "MechBigfootController";
    public const string DorazeControllerTemplate = "MechDorazeController";
    public const string GunTemplate = "MechGunController";
    public const string LaserTemplate = "MechLaser";
    public const string LauncherTemplate = "MechLauncher";
    /// <summary>
    /// Both are rates per second. They set the root motion of the locomotion clips, and WalkSpeed
    /// also gives the mech's MaxSpeed, so changing it here moves both together.
    /// </summary>
    public const float WalkSpeed = 2.2f, TurnDegreesPerSecond = 50f;
    /// <summary>
    /// Lengths of the one-shot clips. The turns cover a fixed angle, so the time sets the rate: 90°
    /// in 1.2 s is 75° per second, 180° in 2 s is 90° per second.
    /// </summary>
    public const float StandUpSeconds = 1.6f, SitDownSeconds = 2.6f, Turn90Seconds = 1.2f, Turn180Seconds = 2f;
    public const float Mass = 3000f;

    static readonly Color Hull = new(0.55f, 0.58f, 0.62f), Joint = new(0.2f, 0.21f, 0.24f), Glow = new(1f, 0.3f, 0.2f);

    /// <summary>
    /// Null means the clips are not made yet; Sounds fills the value when it is first read.
    /// </summary>
    static readonly RuntimeLocal<(AudioClip Step, AudioClip Idle, AudioClip Up, AudioClip Down, AudioClip Side, AudioClip Back)?> _sounds = new(default((AudioClip, AudioClip, AudioClip, AudioClip, AudioClip, AudioClip)?));

    /// <summary>
    /// Makes all six clips together on first use and then hands out the same ones, so both
    /// controller templates share them.
    /// </summary>
    static (AudioClip Step, AudioClip Idle, AudioClip Up, AudioClip Down, AudioClip Side, AudioClip Back) Sounds => _sounds.Value ??= (
        AudioSynth.NoiseBurst("MechStep", 0.35f, 0.7f, 14f, 3),
        AudioSynth.EngineHum("MechIdle", 38f, 1f, 0.25f),
        AudioSynth.Tone("MechStandUp", 160f, 1.2f, 0.4f, Waveform.Saw),
        AudioSynth.Tone("MechSitDown", 90f, 1.2f, 0.4f, Waveform.Saw),
        AudioSynth.Tone("MechTurnAside", 220f, 0.8f, 0.35f, Waveform.Square),
        AudioSynth.Tone("MechTurnBack", 140f, 1.4f, 0.35f, Waveform.Square));

    /// <summary>
    /// One animator controller per kind, built when BuildMech first asks for it and shared by later
    /// bodies of that kind. A change made to it for one mech would show in the others.
    /// </summary>
    static readonly Lazy<AnimatorController> _bigfoot = new(() => BuildAnimator("MechBigfoot", spider: false));
    static readonly Lazy<AnimatorController> _doraze = new(() => BuildAnimator("MechDoraze", spider: true));

    /// <summary>
    /// Entries run from the parts to what uses them: laser and launcher, then the gun that holds
    /// them, then the controllers, then the mechs that refer to gun and controller.
    /// </summary>
    public static void Register(Catalogue.Builder catalogue) => catalogue
        .Template(LaserTemplate, BuildLaser)
        .Template(LauncherTemplate, BuildLauncher)
        .Template(GunTemplate, BuildGun)
        .Template(BigfootControllerTemplate, () => BuildController(BigfootControllerTemplate, spider: false))
        .Template(DorazeControllerTemplate, () => BuildController(DorazeControllerTemplate, spider: true))
        .Template(BigfootTemplate, () => BuildMech(BigfootTemplate, spider: false))
        .Template(DorazeTemplate, () => BuildMech(DorazeTemplate, spider: true));

    static GameObject BuildLaser()
    {
        var go = new GameObject(LaserTemplate, active: false);
        var laser = go.AddComponent<RangedWeapon>();
        laser.Name = LaserTemplate;
        laser.Type = WeaponTypes.Heavy;
        laser.RangedWeaponType = RangedWeaponType.Lasergun;
        laser.IsFiniteAmmo = false;
        laser.AmmoCartridgeCapacity = 1;
        laser.ammoInCartridgeCount = 1;
        // Far shorter than the attack delay below (0.01 s against 0.2 s), so with a one-round
        // cartridge the attack delay is the longer wait.
        laser.RechargeDelay = 0.01f;
        laser.AttackDelay = 0.2f;
        laser.Damage = 35f;
        laser.WeaponDamageType = DamageType.Energy;
        laser.AttackDistance = 120f;
        laser.ShotSfx = ShotSFXType.Laser;
        // A beam from the gun to what it hits, held while the guns fire: the bullets' streak is gone before it shows.
        var beam = go.AddComponent<LaserTracer>();
        // The field wants the component, not the object, so the line template must be registered
        // and carry a LineRenderer.
        beam.LaserPrefab = Templates.Get(WeaponTable.LaserLineTemplate).GetComponent<Engine.Rendering.LineRenderer>();
        beam.SegmentLength = 0f;
        // Longer than the 0.2 s attack delay, so a beam still has 0.05 s left when the next shot
        // is due and steady fire shows no gap.
        beam.LifeTime = 0.25f;
        laser.SoundAttack = WeaponSounds.Zap(LaserTemplate + "Zap", 700f);
        // The weapon is its own muzzle, so shots start wherever the weapon object is put.
        laser.Muzzle = go.Transform;
        return go;
    }

    static GameObject BuildLauncher()
    {
        var go = new GameObject(LauncherTemplate, active: false);
        var launcher = go.AddComponent<RangeWeaponProjectile>();
        launcher.Name = LauncherTemplate;
        launcher.Type = WeaponTypes.Heavy;
        launcher.RangedWeaponType = RangedWeaponType.Launcher;
        launcher.IsFiniteAmmo = false;
        launcher.AmmoCartridgeCapacity = 1;
        launcher.ammoInCartridgeCount = 1;
        // The slow counterpart of the laser: one round of 150 damage and a 3 s recharge, against
        // 35 damage at 0.2 s.
        launcher.RechargeDelay = 3f;
        launcher.Damage = 150f;
        launcher.WeaponDamageType = DamageType.Explosion;
        launcher.AttackDistance = 200f;
        launcher.Projectile = Templates.Get(ProjectileTemplates.HomingMissileTemplate).GetComponent<Projectile>();
        launcher.SoundAttack = WeaponSounds.Gunshot(LauncherTemplate + "Shot", 1f, 5);
        launcher.Muzzle = go.Transform;
        return go;
    }

    /// <summary>
    /// Holds references to the two weapon templates rather than weapons of its own; both must be
    /// registered before this builder runs.
    /// </summary>
    static GameObject BuildGun()
    {
        var go = new GameObject(GunTemplate, active: false);
        go.AddComponent<AudioSource>().SpatialBlend = 1f;
        var gun = go.AddComponent<MechGunController>();
        gun.RangedWeaponPrefab = Templates.Get(LaserTemplate).GetComponent<RangedWeapon>();
        gun.LauncherPrefab = Templates.Get(LauncherTemplate).GetComponent<RangeWeaponProjectile>();
        return go;
    }

    static GameObject BuildController(string name, bool spider)
    {
        var go = new GameObject(name, active: false);
        // The common base type lets the shared clips be set once below; what differs by kind is
        // set after the type test.
        MechController c = spider ? go.AddComponent<MechDorazeController>() : go.AddComponent<MechBigfootController>();
        var sounds = Sounds;
        c.FootStepsClip = sounds.Step;
        c.IdleClip = sounds.Idle;
        c.StadUp = sounds.Up;
        c.SitDown = sounds.Down;
        // The turn sounds exist only on the two-legged controller, matching the turn states that
        // only its animator has. The spider gets a ground mask instead; the other kind keeps its
        // default mask.
        if (c is MechBigfootController big)
        {
            big.toSideRotation = sounds.Side;
            big.toBackRotation = sounds.Back;
        }
        else c.GroundMask = Layers.Mask(Layers.Terrain, Layers.Default, Layers.SimpleStaticObject, Layers.ComplexStaticObject);
        // The sound source sits on a child of the controller, fully spatial, and is passed on as
        // EngineAudioSource.
        var source = new GameObject("Steps");
        source.Transform.SetParent(go.Transform, false);
        var s = source.AddComponent<AudioSource>();
        s.SpatialBlend = 1f;
        s.Volume = 0.7f;
        s.MinDistance = 5f;
        s.MaxDistance = 80f;
        c.EngineAudioSource = s;
        return go;
    }

    // ---------------------------------------------------------------- animation

    static AnimationClip Pose(string name, float seconds, bool loop, float hipsFrom, float hipsTo, float legSwing, Vector3 rootTravel, float rootYaw)
    {
        // Builds a clip from a few keys: the hips move in a line from hipsFrom to hipsTo, and the
        // legs swing out and back. The paths are relative to the object with the Animator, so they
        // must match the hierarchy in BuildMech.
        var clip = new AnimationClip(name) { Loop = loop };
        float[] t2 = [0f, seconds];
        clip.SetPositionKeys("Model", t2, [new Vector3(0f, hipsFrom, 0f), new Vector3(0f, hipsTo, 0f)]);
        float[] t3 = [0f, seconds * 0.5f, seconds];
        // The legs move in opposition and end where they began, so a loop has no jump. With
        // legSwing 25 the left leg goes 25°, -25°, 25° while the right goes -25°, 25°, -25°; a
        // negative value swaps which leg leads.
        clip.SetEulerKeys("Model/LegL", t3, [new Vector3(legSwing, 0f, 0f), new Vector3(-legSwing, 0f, 0f), new Vector3(legSwing, 0f, 0f)]);
        clip.SetEulerKeys("Model/LegR", t3, [new Vector3(-legSwing, 0f, 0f), new Vector3(legSwing, 0f, 0f), new Vector3(-legSwing, 0f, 0f)]);
        // Clips that stay in place get no root keys. Travel and yaw are totals over the whole
        // clip: Walk ends at 2.2 on Z after its one second.
        if (rootTravel != Vector3.Zero || rootYaw != 0f)
            clip.SetRootMotionKeys(t2, [Vector3.Zero, rootTravel], [0f, rootYaw]);
        return clip;
    }

    /// <summary>
    /// Height offsets of "Model" above the root. Zero is standing because the body parts are placed
    /// as measured from the ground; crouching lowers the whole Model, legs included, by 1.4.
    /// </summary>
    public const float StandingHips = 0f, CrouchedHips = -1.4f;

    /// <summary>
    /// Lays out the states: Sitting goes to Locomotion through StandUp and back through SitDown,
    /// and the two-legged kind also gets three turns on the spot. Parameter and trigger names here
    /// must match those the animation code sets.
    /// </summary>
    static AnimatorController BuildAnimator(string name, bool spider)
    {
        var ctrl = new AnimatorController(name);
        ctrl.AddFloat("Forward");
        ctrl.AddFloat("Turn");
        foreach (var trigger in new[] { "Up", "Down", "Right90", "Left90", "Turn180" }) ctrl.AddTrigger(trigger);
        ctrl.AddBool("MakeShoot");
        var machine = ctrl.AddLayer("Base Layer").StateMachine;
        var sitting = machine.AddState("Sitting", Pose("Sitting", 1f, true, CrouchedHips, CrouchedHips, 0f, Vector3.Zero, 0f));
        // The machine starts crouched, the same height at which BuildMech leaves the Model, so
        // nothing jumps when the animator begins.
        machine.DefaultState = sitting;

        // Length of each locomotion clip in seconds. Travel and yaw are multiplied by it, so the
        // speeds hold if it changes.
        const float step = 1f;
        // Turn is the X axis and Forward the Y axis of the child positions. Turn 0 with Forward 1
        // lands on Walk, Turn 1 with Forward 0 on TurnRight, and values between mix the clips and
        // their root motion.
        var tree = new BlendTree("Locomotion") { BlendType = BlendTreeType.FreeformCartesian2D, BlendParameter = "Turn", BlendParameterY = "Forward" };
        tree.AddChild(Pose("Idle", step, true, StandingHips, StandingHips, 0f, Vector3.Zero, 0f), Vector2.Zero);
        tree.AddChild(Pose("Walk", step, true, StandingHips, StandingHips, 25f, new Vector3(0f, 0f, WalkSpeed * step), 0f), new Vector2(0f, 1f));
        // Backing up runs at 0.6 of the walk, 1.32 per second, with a smaller swing led by the
        // other leg.
        tree.AddChild(Pose("WalkBack", step, true, StandingHips, StandingHips, -20f, new Vector3(0f, 0f, -WalkSpeed * 0.6f * step), 0f), new Vector2(0f, -1f));
        tree.AddChild(Pose("TurnRight", step, true, StandingHips, StandingHips, 12f, Vector3.Zero, TurnDegreesPerSecond * step), new Vector2(1f, 0f));
        tree.AddChild(Pose("TurnLeft", step, true, StandingHips, StandingHips, 12f, Vector3.Zero, -TurnDegreesPerSecond * step), new Vector2(-1f, 0f));
        var locomotion = machine.AddState("Locomotion", tree);

        // Does not loop, and its end height equals that of the locomotion clips, so the blend into
        // them keeps the hips level.
        var up = machine.AddState("StandUp", Pose("StandUp", StandUpSeconds, false, CrouchedHips, StandingHips, 0f, Vector3.Zero, 0f));
        Trigger(machine, up, "Up");
        Exit(up, locomotion);
        var down = machine.AddState("SitDown", Pose("SitDown", SitDownSeconds, false, StandingHips, CrouchedHips, 0f, Vector3.Zero, 0f));
        Trigger(machine, down, "Down");
        Exit(down, sitting);
        // The spider has no states for these triggers; it turns through the Turn axis of the blend
        // tree.
        if (!spider)
        {
            // Trigger returns the state it was given, so the way in and the way out can be written
            // in one line. The clip's root yaw does the turning, 90° over 1.2 s.
            Exit(Trigger(machine, machine.AddState("Right90", Pose("Right90", Turn90Seconds, false, StandingHips, StandingHips, 15f, Vector3.Zero, 90f)), "Right90"), locomotion);
            Exit(Trigger(machine, machine.AddState("Left90", Pose("Left90", Turn90Seconds, false, StandingHips, StandingHips, 15f, Vector3.Zero, -90f)), "Left90"), locomotion);
            Exit(Trigger(machine, machine.AddState("Turn180", Pose("Turn180", Turn180Seconds, false, StandingHips, StandingHips, 15f, Vector3.Zero, 180f)), "Turn180"), locomotion);
        }
        return ctrl;
    }

    /// <summary>
    /// Adds a way into the state from any other one. Nothing here checks which state is current, so
    /// the caller must send a trigger only when it makes sense, such as "Up" while sitting.
    /// </summary>
    static AnimatorState Trigger(AnimatorStateMachine machine, AnimatorState state, string trigger)
    {
        var t = machine.AddAnyStateTransition(state);
        t.AddCondition(AnimatorConditionMode.If, 0f, trigger);
        t.Duration = 0.1f;
        // Without this, the same trigger sent again during the clip could start it over, and a
        // turn would add up to more than its angle.
        t.CanTransitionToSelf = false;
        return state;
    }

    /// <summary>
    /// The way out has no condition: it opens once the clip has played to its end (exit time 1 is
    /// the full length), then blends over.
    /// </summary>
    static void Exit(AnimatorState from, AnimatorState to)
    {
        var back = from.AddTransition(to);
        back.HasExitTime = true;
        back.ExitTime = 1f;
        back.Duration = 0.15f;
    }

    // ---------------------------------------------------------------- bodies

    public static GameObject BuildMech(string name, bool spider)
    {
        var root = new GameObject(name, active: false) { Layer = Layers.BigDynamic };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.AngularDrag = 2f;
        var mech = root.AddComponent<DrivableMech>();
        var hull = new Material(name + "Hull") { Color = Hull };
        var joint = new Material(name + "Joint") { Color = Joint };
        var glow = new Material(name + "Glow") { Color = Glow, EmissionColor = Glow };
        // The collider, smoke, driver and camera heights all derive from this.
        float height = spider ? 2.6f : 4.2f;

        // Health and the collider sit on a child beside the Model, not under it, so crouching does
        // not move the box. The child needs its own layer set.
        var statusGo = new GameObject("Status") { Layer = Layers.BigDynamic };
        statusGo.Transform.SetParent(root.Transform, false);
        var box = statusGo.AddComponent<BoxCollider>();
        // Half the height puts the bottom of the box at the root: 4.2 gives a centre of 2.1 and a
        // span from 0 to 4.2.
        box.Center = new Vector3(0f, height * 0.5f, 0f);
        box.Size = spider ? new Vector3(3.6f, height, 3.6f) : new Vector3(2.6f, height, 2.2f);
        var status = statusGo.AddComponent<VehicleStatus>();
        status.Faction = Game.GlobalComponent.Faction.NoneFaction;
        status.Health.Max = status.Health.Current = 3000f;
        status.HitEffect = HitEffectType.Sparks;
        status.MainCollider = box;
        status.IsArmored = true;
        status.Explosion = Templates.Get(CombatEffects.ExplosionTemplate);
        status.CarSmokes = VehicleEffects.CarSmokes();
        status.SmokePoint = Point(root.Transform, "SmokePoint", new Vector3(0f, height, 0f)).GameObject;
        statusGo.AddComponent<VehicleSource>();

        // "Model" is the animated hips: legs hang from it and the clips lower it to crouch.
        var model = new GameObject("Model").Transform;
        model.SetParent(root.Transform, false);
        // Set by hand because the animator starts disabled and would not pose the body until it is
        // enabled.
        model.LocalPosition = new Vector3(0f, CrouchedHips, 0f);
        Transform upper;
        if (!spider)
        {
            Part(model, "Torso", PrimitiveType.Cube, new Vector3(0f, 3.3f, 0f), new Vector3(2.4f, 1.4f, 1.9f), hull);
            Part(model, "Cockpit", PrimitiveType.Cube, new Vector3(0f, 3.5f, 1f), new Vector3(1.3f, 0.7f, 0.3f), glow);
            for (int side = 0; side < 2; side++)
            {
                float x = side == 0 ? -0.8f : 0.8f;
                var leg = new GameObject(side == 0 ? "LegL" : "LegR").Transform;
                leg.SetParent(model, false);
                // The pivot is the hip, so the clips swing the whole leg about it. Standing, the
                // sole rests on the ground: 2.6 - 2.5 - 0.1 (half the foot's thickness) = 0.
                leg.LocalPosition = new Vector3(x, 2.6f, 0f);
                Part(leg, "Thigh", PrimitiveType.Cube, new Vector3(0f, -0.7f, 0f), new Vector3(0.5f, 1.4f, 0.6f), joint);
                Part(leg, "Shin", PrimitiveType.Cube, new Vector3(0f, -1.9f, 0.1f), new Vector3(0.45f, 1.3f, 0.5f), hull);
                Part(leg, "Foot", PrimitiveType.Cube, new Vector3(0f, -2.5f, 0.25f), new Vector3(0.8f, 0.2f, 1.2f), joint);
            }
            // With no turret, the guns hang on the Model and aim only as the body turns.
            upper = model;
        }
        else
        {
            Part(model, "Body", PrimitiveType.Sphere, new Vector3(0f, 1.8f, 0f), new Vector3(2.4f, 1.2f, 2.4f), hull);
            for (int side = 0; side < 2; side++)
            {
                // Each pivot at the body's centre carries the front and rear limb of one side, so
                // the same two leg tracks move four limbs.
                var leg = new GameObject(side == 0 ? "LegL" : "LegR").Transform;
                leg.SetParent(model, false);
                leg.LocalPosition = new Vector3(0f, 1.8f, 0f);
                for (int k = 0; k < 2; k++)
                {
                    float sx = side == 0 ? -1f : 1f, sz = k == 0 ? 1f : -1f;
                    var limb = Part(leg, "Leg" + k, PrimitiveType.Cube, new Vector3(sx * 1.3f, -0.8f, sz * 1.3f), new Vector3(0.3f, 2f, 0.3f), joint).Transform;
                    // The signs mirror the tilt over both axes. The left front limb (sx -1, sz 1)
                    // gets 25° about X and 25° about Z, the right rear one -25° and -25°.
                    limb.LocalRotation = Quaternions.Euler(sz * 25f, 0f, -sx * 25f);
                }
            }
            upper = new GameObject("Turret").Transform;
            upper.SetParent(model, false);
            upper.LocalPosition = new Vector3(0f, 2.5f, 0f);
            Part(upper, "Head", PrimitiveType.Cube, Vector3.Zero, new Vector3(1.2f, 0.6f, 1.4f), hull);
            Part(upper, "Eye", PrimitiveType.Cube, new Vector3(0f, 0f, 0.72f), new Vector3(0.8f, 0.2f, 0.05f), glow);
            // Only the spider has a part to rotate. No clip has keys for the turret, so code can
            // turn it without the animation writing over it.
            mech.rotatedPart = upper;
        }
        // Measured from the parent: the Model's origin is at the ground when standing, but the
        // turret's is already 2.5 up. The pod then ends at 3.3 + 0.9 = 4.2, or 2.5 + 0.5 = 3.0 on
        // the spider.
        float gunY = spider ? 0f : 3.3f;
        var gun1 = Point(upper, "LasergunPoint1", new Vector3(-1.35f, gunY, 0.6f));
        var gun2 = Point(upper, "LasergunPoint2", new Vector3(1.35f, gunY, 0.6f));
        Part(gun1, "Barrel", PrimitiveType.Cube, new Vector3(0f, 0f, 0.2f), new Vector3(0.25f, 0.25f, 1f), joint);
        Part(gun2, "Barrel", PrimitiveType.Cube, new Vector3(0f, 0f, 0.2f), new Vector3(0.25f, 0.25f, 1f), joint);
        var pod = new GameObject("LauncherPod").Transform;
        pod.SetParent(upper, false);
        pod.LocalPosition = new Vector3(0f, gunY + (spider ? 0.5f : 0.9f), -0.2f);
        Part(pod, "Pod", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.9f, 0.45f, 0.9f), joint);
        mech.LasergunPoint1 = gun1;
        mech.LasergunPoint2 = gun2;
        mech.LauncherPoint1 = Point(pod, "LauncherPoint1", new Vector3(0f, 0.1f, 0.5f));

        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = spider ? _doraze.Value : _bigfoot.Value;
        // Needed for the clips' travel and yaw to move the root; without it the mech would walk
        // and turn in place.
        animator.ApplyRootMotion = true;
        animator.Enabled = false;
        var anim = root.AddComponent<MechAnimationController>();
        anim.isDoraze = spider;
        mech.AnimationController = anim;

        var points = new GameObject("Points").Transform;
        points.SetParent(root.Transform, false);
        // Half the collider's width, 1.3 or 1.8 for the spider, so the side points below stay
        // outside the box for both.
        float side2 = box.Size.X * 0.5f;
        // The points hang from the root, so they keep their height while the Model crouches. Entry
        // is 0.8 outside the box and the jump-out 2 outside, on the left.
        mech.VehiclePoints = new VehiclePointsContainer
        {
            CenterOfMass = Point(points, "CenterOfMass", new Vector3(0f, 1f, 0f)),
            DriverPosition = Point(points, "DriverPosition", new Vector3(0f, height - 1f, 0.2f)),
            TrafficDriverPosition = Point(points, "TrafficDriverPosition", new Vector3(0f, height - 1f, 0.2f)),
            EnterFromPositions =
            [
                Point(points, "EnterFrom0", new Vector3(-side2 - 0.8f, 0f, 0f)),
                Point(points, "EnterFrom1", new Vector3(side2 + 0.8f, 0f, 0f)),
            ],
            JumpOutPosition = Point(points, "JumpOut", new Vector3(-side2 - 2f, 0f, 0f)),
            CameraTarget = Point(points, "CameraTarget", new Vector3(0f, height, -1f)),
        };
        mech.VehicleControllerPrefab = Templates.Get(spider ? DorazeControllerTemplate : BigfootControllerTemplate);
        mech.GunControllerPrefab = Templates.Get(GunTemplate).GetComponent<MechGunController>();
        // Converts metres per second to km/h: 2.2 × 3.6 = 7.92.
        mech.MaxSpeed = WalkSpeed * 3.6f;
        // Reaches 0.3 beyond the entry points: 2.4 for the two-legged kind, 2.9 for the spider.
        mech.ExitLeftMinDistance = side2 + 1.1f;
        mech.ExitRightMinDistance = side2 + 1.1f;
        var water = root.AddComponent<WaterSensor>();
        // The sensor shares the status collider, so resizing that box also changes what the sensor
        // works with.
        water.sensorCollider = box;
        mech.WaterSensor = water;
        return root;
    }
}
