/*
 * Builds the tank as four inactive templates that refer to one another: the tank takes its
 * controller and gun controller from the catalogue, and the gun controller takes its cannon the
 * same way. BuildTank makes the bulk of it: hull and status, a resting box, wheels and tracks side
 * by side, then the turret on its hinge, and at the end hands the collected parts to DrivableTank.
 * Lengths are measured from a root origin at ground level, with x to the right, y up and z
 * forward. The shared constants feed masses, springs and positions alike, so changing one moves
 * several parts together.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.Character;
using Game.Combat;
using Game.Scenes.Effects;
using Game.Vehicle;
using Game.Weapons;
using static Game.Scenes.Vehicles.VehicleParts;

namespace Game.Scenes.Vehicles;

/// <summary>
/// The tank built from primitives: a hull on six track wheels a side, two tracks with a scrolling tread texture,
/// the turret as its own body on a hinge, the barrel with its muzzle; its controller, gun and cannon.
/// </summary>
public static class TankTemplates
{
    public const string TankTemplate = "Tank";
    public const string ControllerTemplate = "TankController";
    public const string GunTemplate = "TankGunController";
    public const string CannonTemplate = "TankCannon";
    /// <summary>
    /// Must be at least 2: the wheels are spread over WheelsPerSide - 1 gaps, and a single wheel
    /// would divide by zero.
    /// </summary>
    public const int WheelsPerSide = 6;
    /// <summary>
    /// Heights count up from the root's origin: the hull's underside is at 0.45 and its roof at
    /// 0.45 + 1.1 = 1.55. The turret, smoke, exhaust, driver and camera points are all placed from
    /// that roof.
    /// </summary>
    public const float Length = 6.6f, Width = 3.4f, HullHeight = 1.1f, Clearance = 0.45f, WheelRadius = 0.42f;
    /// <summary>
    /// RestCompression is how far the springs sink under the standing tank, here half the travel.
    /// Keep it above zero, as the spring strength is divided by it, and below SuspensionDistance,
    /// or the tank would stand on fully closed springs.
    /// </summary>
    public const float SuspensionDistance = 0.3f, RestCompression = 0.15f;
    /// <summary>
    /// The wheel springs, their dampers, the turret's mass and its hinge are all worked out from
    /// this, so a heavier tank still rests at the same height.
    /// </summary>
    public const float Mass = 4000f;
    public const float MaxSpeed = 45f;
    public const float CannonReload = 2.5f;

    static readonly Color Olive = new(0.33f, 0.38f, 0.22f), Dark = new(0.16f, 0.17f, 0.14f), Steel = new(0.3f, 0.3f, 0.3f);

    /// <summary>
    /// The catalogue is given the build methods, not finished objects. They call Templates.Get for
    /// each other and for the rocket, smoke and explosion templates, so those names must be
    /// registered by the time a build runs.
    /// </summary>
    public static void Register(Catalogue.Builder catalogue) => catalogue
        .Template(CannonTemplate, BuildCannon)
        .Template(GunTemplate, BuildGun)
        .Template(ControllerTemplate, BuildController)
        .Template(TankTemplate, BuildTank);

    static GameObject BuildCannon()
    {
        // Inactive like the other three roots here, and nothing in this class switches it on; that
        // is left to whoever uses the template.
        var go = new GameObject(CannonTemplate, active: false);
        var cannon = go.AddComponent<RangeWeaponProjectile>();
        cannon.Name = CannonTemplate;
        cannon.Type = WeaponTypes.Heavy;
        cannon.AmmoType = AmmoTypes.Rocket;
        cannon.IsFiniteAmmo = false;
        // The cartridge holds one round and starts full, so RechargeDelay sets the pace of fire.
        // Keep this equal to the loaded count below, or the first cartridge would differ from
        // later ones.
        cannon.AmmoCartridgeCapacity = 1;
        cannon.ammoInCartridgeCount = 1;
        cannon.RechargeDelay = CannonReload;
        cannon.Damage = 300f;
        cannon.WeaponDamageType = DamageType.Explosion;
        cannon.AttackDistance = 300f;
        cannon.ProjectileSpeedRate = 80f;
        cannon.ShootAlarmRange = 40f;
        cannon.Projectile = Templates.Get(ProjectileTemplates.RocketTemplate).GetComponent<Projectile>();
        cannon.SoundAttack = Game.Scenes.Weapons.WeaponSounds.Gunshot(CannonTemplate + "Shot", 1.4f, 7);
        // The cannon has no barrel of its own: its muzzle is its own transform, so where the
        // object is placed and how it is turned decide where a shot starts.
        cannon.Muzzle = go.Transform;
        return go;
    }

    static GameObject BuildGun()
    {
        var go = new GameObject(GunTemplate, active: false);
        go.AddComponent<TankGunController>().LauncherPrefab = Templates.Get(CannonTemplate).GetComponent<RangeWeaponProjectile>();
        return go;
    }

    static GameObject BuildController()
    {
        var go = new GameObject(ControllerTemplate, active: false);
        var c = go.AddComponent<TankController>();
        c.VehicleType = VehicleType.Tank;
        c.TrackOffset = 0.05f;
        c.EngineTorque = 2600f;
        c.BrakeTorque = 2600f;
        c.SteerTorque = 3f;
        // The last key sits at MaxSpeed, the same constant the tank gets as its limit, so raising
        // the top speed stretches the curve with it. The factor falls from 1 at a standstill to
        // 0.4 there.
        c.EngineTorqueCurve = new Engine.Animation.AnimationCurve(new Engine.Animation.Keyframe(0f, 1f), new Engine.Animation.Keyframe(MaxSpeed, 0.4f));
        var source = new GameObject("Engine");
        source.Transform.SetParent(go.Transform, false);
        var s = source.AddComponent<AudioSource>();
        s.Loop = true;
        s.Volume = 0.6f;
        s.SpatialBlend = 1f;
        s.MinDistance = 5f;
        s.MaxDistance = 90f;
        c.EngineRunningAudioSource = s;
        c.EngineRunningAudioClip = AudioSynth.EngineHum("TankEngine", 26f, 0.6f, 0.4f, CarSounds.SampleRate);
        c.NormalExhaustGas = Templates.Get(VehicleEffects.SmokeLow);
        c.HeavyExhaustGas = Templates.Get(VehicleEffects.SmokeMedium);
        return go;
    }

    /// <summary>Dark tread plates on a lighter band: the offset that scrolls it shows the track running.</summary>
    static Texture2D TreadTexture()
    {
        var tex = new Texture2D(32, 8, "Tread");
        // Only x matters, so the bands run straight across y. Columns 0 to 4 of each eight are
        // dark and 5 to 7 light; 32 columns hold four whole repeats, so the pattern joins up where
        // the texture wraps.
        for (int x = 0; x < 32; x++)
            for (int y = 0; y < 8; y++)
                tex.SetPixel(x, y, (x % 8) < 5 ? new Color(0.12f, 0.12f, 0.11f) : new Color(0.32f, 0.31f, 0.28f));
        tex.Apply();
        return tex;
    }

    public static GameObject BuildTank()
    {
        // Stays inactive through the whole build and is returned that way: DrivableTank is added
        // early but gets its wheels, points and prefabs only at the end, and should not run before
        // it has them.
        var root = new GameObject(TankTemplate, active: false) { Layer = Layers.BigDynamic };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.Drag = 0.05f;
        body.AngularDrag = 1f;
        var tank = root.AddComponent<DrivableTank>();
        var olive = new Material("TankHull") { Color = Olive };
        var dark = new Material("TankDark") { Color = Dark };
        var steel = new Material("TankSteel") { Color = Steel };

        var statusGo = new GameObject("Status") { Layer = Layers.BigDynamic };
        statusGo.Transform.SetParent(root.Transform, false);
        var box = statusGo.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, Clearance + HullHeight * 0.5f, 0f);
        // The full Width of 3.4, though the visible hull is only 2.3 wide: the box also covers
        // most of the tracks on both sides. It serves as the status's main collider and as the
        // water sensor's.
        box.Size = new Vector3(Width, HullHeight, Length);
        var status = statusGo.AddComponent<VehicleStatus>();
        status.Faction = Game.GlobalComponent.Faction.NoneFaction;
        status.Health.Max = status.Health.Current = 5000f;
        status.HitEffect = HitEffectType.Sparks;
        status.MainCollider = box;
        status.IsArmored = true;
        status.Explosion = Templates.Get(CombatEffects.ExplosionTemplate);
        status.CarSmokes = VehicleEffects.CarSmokes();
        status.SmokePoint = Point(root.Transform, "SmokePoint", new Vector3(0f, Clearance + HullHeight, -Length * 0.4f)).GameObject;
        statusGo.AddComponent<VehicleSource>();

        var substrate = new GameObject("Substrate") { Layer = Layers.BigDynamic };
        substrate.Transform.SetParent(root.Transform, false);
        var rest = substrate.AddComponent<BoxCollider>();
        rest.Center = new Vector3(0f, Clearance * 0.5f + 0.01f, 0f);
        // Fills the gap under the hull, from 0.01 to 0.46 above the origin. The wheel colliders
        // start switched off, and until they are on this box is what reaches down to the ground.
        rest.Size = new Vector3(Width * 0.9f, Clearance, Length * 0.85f);

        var model = new GameObject("Model").Transform;
        model.SetParent(root.Transform, false);
        Part(model, "Hull", PrimitiveType.Cube, new Vector3(0f, Clearance + HullHeight * 0.5f, 0f), new Vector3(Width - 1.1f, HullHeight, Length), olive);
        Part(model, "Glacis", PrimitiveType.Cube, new Vector3(0f, Clearance + HullHeight * 0.85f, Length * 0.5f - 0.2f), new Vector3(Width - 1.1f, 0.4f, 0.7f), olive);

        // Holds only the wheel colliders and starts inactive. Whatever must stay visible, such as
        // the wheel models, hangs from the root instead.
        var wheels = new GameObject("Wheels", active: false) { Layer = Layers.BigDynamic };
        wheels.Transform.SetParent(root.Transform, false);
        var tread = new Material("TankTread") { Color = Color.White, MainTexture = TreadTexture() };
        // Each of the 12 wheels carries an equal share of the weight at RestCompression: 4000 ×
        // 9.81 / (12 × 0.15) = 21800, times MassMultiplier. The multiplier has to be here, or the
        // springs would be tuned for another weight than the one DrivableVehicle's factor gives.
        float spring = Mass * DrivableVehicle.MassMultiplier * 9.81f / (2f * WheelsPerSide * RestCompression);
        // Critical damping for one wheel's share of the mass is 2 × sqrt(spring × mass); the 0.5
        // takes half of it, so the hull settles after a bump with a slight bounce.
        float damper = 2f * 0.5f * MathF.Sqrt(spring * Mass * DrivableVehicle.MassMultiplier / (2f * WheelsPerSide));
        var leftColliders = new WheelCollider[WheelsPerSide];
        var rightColliders = new WheelCollider[WheelsPerSide];
        var leftWheels = new Transform[WheelsPerSide];
        var rightWheels = new Transform[WheelsPerSide];
        var leftBones = new Transform[WheelsPerSide];
        var rightBones = new Transform[WheelsPerSide];
        var leftGears = new Transform[2];
        var rightGears = new Transform[2];
        for (int side = 0; side < 2; side++)
        {
            // Side 0 is the left, at x = -1.4, and side 1 the right, at 1.4. The same test picks
            // the arrays below, so the two must stay in step.
            float x = (side == 0 ? -1f : 1f) * (Width * 0.5f - 0.3f);
            var colliders = side == 0 ? leftColliders : rightColliders;
            var shown = side == 0 ? leftWheels : rightWheels;
            var bones = side == 0 ? leftBones : rightBones;
            for (int i = 0; i < WheelsPerSide; i++)
            {
                // Runs from the rear forward: -2.64 for wheel 0, then steps of 1.056 up to 2.64
                // for wheel 5.
                float z = -Length * 0.4f + i * (Length * 0.8f / (WheelsPerSide - 1));
                var w = new GameObject((side == 0 ? "WheelL" : "WheelR") + i) { Layer = Layers.BigDynamic };
                w.Transform.SetParent(wheels.Transform, false);
                // The mount is at 0.42 + 0.3 - 0.15 = 0.57. At rest the spring still reaches 0.15
                // down, which puts the wheel's centre at 0.42, one radius up, so its rim just
                // touches the origin's level.
                w.Transform.LocalPosition = new Vector3(x, WheelRadius + SuspensionDistance - RestCompression, z);
                var c = w.AddComponent<WheelCollider>();
                c.Radius = WheelRadius;
                c.SuspensionDistance = SuspensionDistance;
                c.SuspensionSpring = new JointSpring(spring, damper, 0f);
                c.Mass = 60f;
                c.ForwardFriction = new WheelFrictionCurve(0.4f, 1.2f, 0.8f, 0.9f, 1.4f);
                c.SidewaysFriction = new WheelFrictionCurve(0.3f, 1f, 0.6f, 0.8f, 0.9f);
                colliders[i] = c;
                var shownWheel = Part(root.Transform, w.Name + "Model", PrimitiveType.Cylinder, w.Transform.LocalPosition, new Vector3(WheelRadius * 2f, 0.25f, WheelRadius * 2f), steel).Transform;
                shownWheel.LocalRotation = Quaternions.Euler(0f, 0f, 90f);
                // The cylinder stands on its side under a holder, so the controller turns the holder about x.
                var holder = new GameObject(w.Name + "Holder").Transform;
                holder.SetParent(root.Transform, false);
                // The collider's position is local to the wheels object, which sits unmoved at the
                // root, so the same numbers hold under the root.
                holder.LocalPosition = w.Transform.LocalPosition;
                // Reparenting with false keeps the local values, so the quarter turn survives, but
                // so does the old offset. Without the reset on the next line the wheel would stand
                // at twice its distance from the root.
                shownWheel.SetParent(holder, false);
                shownWheel.LocalPosition = Vector3.Zero;
                shown[i] = holder;
                bones[i] = Point(root.Transform, w.Name + "Bone", new Vector3(x, 0.05f, z));
            }
            var gears = side == 0 ? leftGears : rightGears;
            for (int g = 0; g < 2; g++)
            {
                var gear = new GameObject((side == 0 ? "GearL" : "GearR") + g).Transform;
                gear.SetParent(root.Transform, false);
                // Gear 0 is at the rear and gear 1 at the front, level with the hull's ends at 3.3
                // either way. As with the wheels, the turned disc is a child, so the gear itself
                // keeps plain axes.
                gear.LocalPosition = new Vector3(x, Clearance + 0.35f, (g == 0 ? -1f : 1f) * Length * 0.5f);
                var disc = Part(gear, "Disc", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.6f, 0.3f, 0.6f), dark).Transform;
                disc.LocalRotation = Quaternions.Euler(0f, 0f, 90f);
                gears[g] = gear;
            }
            var track = Part(root.Transform, side == 0 ? "TrackLeft" : "TrackRight", PrimitiveType.Cube, new Vector3(x, Clearance + 0.05f, 0f), new Vector3(0.7f, 0.9f, Length + 0.4f), tread);
            if (side == 0) tank.TrackObjectLeft = track.GetComponent<Renderer>();
            else tank.TrackObjectRight = track.GetComponent<Renderer>();
        }

        // The turret is a body of its own on a vertical hinge, so a shot's recoil swings it against the hull.
        var tower = new GameObject("Tower") { Layer = Layers.BigDynamic };
        tower.Transform.SetParent(root.Transform, false);
        // The turret's box is 0.7 high, so raising its centre 0.35 above the roof sets its
        // underside flush with the hull at 1.55.
        tower.Transform.LocalPosition = new Vector3(0f, Clearance + HullHeight + 0.35f, -0.3f);
        var towerBody = tower.AddComponent<Rigidbody>();
        towerBody.Mass = Mass * 0.05f;
        towerBody.AngularDrag = 4f;
        // Without gravity the turret adds no weight to the wheels, whose springs are reckoned from
        // Mass alone.
        towerBody.UseGravity = false;
        var towerBox = tower.AddComponent<BoxCollider>();
        towerBox.Size = new Vector3(2.2f, 0.7f, 2.6f);
        Part(tower.Transform, "Turret", PrimitiveType.Cube, Vector3.Zero, new Vector3(2.2f, 0.7f, 2.6f), olive);
        var hinge = tower.AddComponent<HingeJoint>();
        hinge.ConnectedBody = body;
        hinge.Axis = Vector3.UnitY;
        // Pulls the turret back towards angle zero after it swings: strength 80000 and damping
        // 16000 at the present Mass.
        var spin = new JointSpring(Mass * 20f, Mass * 4f, 0f);
        hinge.Spring = spin;
        hinge.UseSpring = true;
        var gun = new GameObject("MainGun").Transform;
        gun.SetParent(tower.Transform, false);
        gun.LocalPosition = new Vector3(0f, 0.1f, 1.2f);
        var barrel = Part(gun, "Barrel", PrimitiveType.Cylinder, new Vector3(0f, 0f, 1.4f), new Vector3(0.22f, 1.4f, 0.22f), dark).Transform;
        // The cylinder's long axis is y; a quarter turn about x lays it along z, in line with the
        // muzzle point.
        barrel.LocalRotation = Quaternions.Euler(90f, 0f, 0f);
        var muzzle = Point(gun, "MainGunOut", new Vector3(0f, 0f, 3f));

        var points = new GameObject("Points").Transform;
        points.SetParent(root.Transform, false);
        // Half the width, 1.7. The entry points stand 0.8 beyond it at 2.5, and the jump-out point
        // 2 beyond it at 3.7 on the left, so they keep clear of the hull if Width changes.
        float side2 = Width * 0.5f;
        tank.VehiclePoints = new VehiclePointsContainer
        {
            CenterOfMass = Point(points, "CenterOfMass", new Vector3(0f, Clearance + 0.3f, 0f)),
            DriverPosition = Point(points, "DriverPosition", new Vector3(0f, Clearance + HullHeight + 0.2f, 0.6f)),
            TrafficDriverPosition = Point(points, "TrafficDriverPosition", new Vector3(0f, Clearance + HullHeight + 0.2f, 0.6f)),
            EnterFromPositions =
            [
                Point(points, "EnterFrom0", new Vector3(-side2 - 0.8f, 0f, 0.6f)),
                Point(points, "EnterFrom1", new Vector3(side2 + 0.8f, 0f, 0.6f)),
            ],
            JumpOutPosition = Point(points, "JumpOut", new Vector3(-side2 - 2f, 0f, 0f)),
            CameraTarget = Point(points, "CameraTarget", new Vector3(0f, Clearance + HullHeight + 0.8f, -Length * 0.25f)),
        };
        tank.ExhaustGasPoint = Point(root.Transform, "Exhaust", new Vector3(0.8f, Clearance + HullHeight, -Length * 0.5f));

        tank.VehicleSubstrateColider = substrate;
        tank.Wheels = wheels;
        // The controller and gun are handed over as templates; no copy of either is made or
        // attached here.
        tank.VehicleControllerPrefab = Templates.Get(ControllerTemplate);
        tank.GunController = Templates.Get(GunTemplate).GetComponent<TankGunController>();
        tank.WheelCollidersLeft = leftColliders;
        tank.WheelCollidersRight = rightColliders;
        tank.WheelTransformsLeft = leftWheels;
        tank.WheelTransformsRight = rightWheels;
        tank.TrackBoneTransformsLeft = leftBones;
        tank.TrackBoneTransformsRight = rightBones;
        tank.UselessGearTransformsLeft = leftGears;
        tank.UselessGearTransformsRight = rightGears;
        tank.Tower = tower.Transform;
        tank.MainGun = gun;
        tank.MainGunOut = muzzle;
        tank.MaxSpeed = MaxSpeed;
        tank.ExitLeftMinDistance = side2 + 1.1f;
        tank.ExitRightMinDistance = side2 + 1.1f;
        tank.SpeedForImpact = 5f;

        var water = root.AddComponent<WaterSensor>();
        water.sensorCollider = box;
        tank.WaterSensor = water;
        return root;
    }
}
