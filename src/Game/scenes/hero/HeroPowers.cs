/*
 * Builds the hero's powers in code and hands them to the AnimationController on the same root.
 * `Equip` is the entry point: it makes one ready-made object per power under an inactive holder,
 * then fills the motor's effect, spawn point and parent arrays, and finally adds the kick's
 * trigger box to the hero himself. `Laser` and `Flame` build the beams, with looping sounds
 * synthesised sample by sample, while `Throw` builds the three thrown objects from one recipe. The
 * public constants set damage, reach and size, and several shapes and speeds are worked out from
 * them.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.Character;
using Game.Character.CharacterController;
using Game.Combat;
using Game.Scenes.Effects;
using Game.Scenes.Weapons;
using Game.Weapons;

namespace Game.Scenes.Hero;

/// <summary>
/// The hero's super powers: the laser from the eyes and the flame from the hands, the web, balloon and bubble that
/// the hands throw, their spawn points, and the super kick's trigger box in front of the hero.
/// </summary>
public static class HeroPowers
{
    public const float LaserDamagePerSecond = 60f, FlameDamagePerSecond = 40f;
    public const float ThrowDamage = 25f;
    public const float LaserReach = 40f, FlameReach = 8f;
    public const float ThrowSpeed = 6f, ThrowLifetime = 4f, ThrowRadius = 0.35f;
    public const float LaserSoundSeconds = 1f, FlameSoundSeconds = 1f;
    /// <summary>
    /// The spawn offsets are in the hero's own frame: y is height above his origin, positive z is
    /// ahead of him, and negative x is his left.
    /// </summary>
    public static readonly Vector3 EyesPoint = new(0f, 1.62f, 0.18f);
    public static readonly Vector3 HandsPoint = new(0f, 1.3f, 0.45f);
    public static readonly Vector3 RightHandPoint = new(0.3f, 1.45f, 0.3f);
    public static readonly Vector3 LeftHandPoint = new(-0.3f, 1.45f, 0.3f);
    /// <summary>
    /// Centre and size together give the reach: along z the box runs from 1.3 - 1.2 = 0.1 to 2.5
    /// ahead, from the ground to 2 up, and 0.7 to each side.
    /// </summary>
    public static readonly Vector3 KickBoxCentre = new(0f, 1f, 1.3f);
    public static readonly Vector3 KickBoxSize = new(1.4f, 2f, 2.4f);

    /// <summary>What a beam stops at: the ground, buildings, characters, loose bodies and vehicles.</summary>
    public static readonly int BeamLayers = Layers.Mask(Layers.Terrain, Layers.SimpleStaticObject, Layers.ComplexStaticObject,
        Layers.Character, Layers.BigDynamic, Layers.SmallDynamic, Layers.Vehicle, Layers.Ragdoll);

    /// <summary>
    /// The root must already carry an AnimationController, or the first assignment to the motor
    /// throws. Call it once per hero: a second call would add another "Powers" holder and another
    /// kick box.
    /// </summary>
    public static void Equip(GameObject root)
    {
        var motor = root.GetComponent<AnimationController>()!;
        // Being inactive, the holder keeps everything beneath it inactive too, so the flame's
        // particles and the beams' sounds, all set to play on awake, don't start on the stored
        // objects.
        var holder = new GameObject("Powers", active: false);
        holder.Transform.SetParent(root.Transform, false);
        var t = root.Transform;
        // The order matters: each entry lines up by index with `SpawnPoints`, so 0 is the laser at
        // the eyes, 1 the flame at the hands, and 2 to 4 the web, balloon and bubble. Add or move
        // entries in both arrays together.
        motor.Effects =
        [
            Laser(holder.Transform), Flame(holder.Transform),
            Throw<NetThrowController>(holder.Transform, "WebThrow", new Color(0.95f, 0.95f, 0.95f, 0.8f), 0.9f),
            Throw<BallonThrowController>(holder.Transform, "BallonThrow", new Color(1f, 0.25f, 0.35f), 1f),
            Throw<BubbleThrowController>(holder.Transform, "BubbleThrow", new Color(0.55f, 0.85f, 1f, 0.55f), 1.3f),
        ];
        motor.SpawnPoints =
        [
            Point(t, "EyesSpawn", EyesPoint), Point(t, "HandsSpawn", HandsPoint),
            Point(t, "WebSpawn", RightHandPoint), Point(t, "BallonSpawn", LeftHandPoint), Point(t, "BubbleSpawn", RightHandPoint),
        ];
        // The beams turn with the hero; the throws leave the hands.
        motor.Parents = [t, t];
        motor.overlapSpherePoint = t;
        motor.isNetReady = motor.isBallonReady = motor.isBubbleReady = true;
        KickBox(root);
    }

    static Transform Point(Transform parent, string name, Vector3 at)
    {
        var p = new GameObject(name).Transform;
        p.SetParent(parent, false);
        p.LocalPosition = at;
        return p;
    }

    static GameObject Laser(Transform holder)
    {
        var go = new GameObject("Laser");
        go.Transform.SetParent(holder, false);
        var line = go.AddComponent<LineRenderer>();
        line.StartWidth = 0.09f;
        line.EndWidth = 0.06f;
        line.StartColor = new Color(1f, 0.2f, 0.15f);
        line.EndColor = new Color(1f, 0.55f, 0.3f, 0.85f);
        // With no positions the line draws nothing until the beam gets its end points.
        line.PositionCount = 0;
        line.SharedMaterial = new Material("PowerLaser") { Color = Color.White, EmissionColor = new Color(1f, 0.25f, 0.2f) };
        var laser = go.AddComponent<EGA_Laser>();
        laser.Laser = line;
        laser.Damage = LaserDamagePerSecond;
        laser.MaxLength = LaserReach;
        laser.layer = BeamLayers;
        laser.MainTextureLength = 0.5f;
        laser.NoiseTextureLength = 0.5f;
        laser.HitOffset = 0.1f;
        // Fading is timed to begin 0.3 s before the beam's lifetime is over, so a change to
        // `BeamLifetime` moves the fade with it.
        laser.FadeAfter = AnimationController.BeamLifetime - 0.3f;
        laser.SoundHit = WeaponSounds.Hit();

        var hit = new GameObject("LaserHit");
        hit.Transform.SetParent(go.Transform, false);
        // The sparks loop but don't start by themselves; they wait to be played.
        CombatEffects.Particles(hit.Transform, "Sparks", playOnAwake: false, count: 20, lifetime: 0.3f, speed: 4f, size: 0.15f, gravity: 0.5f,
            new Color(1f, 0.6f, 0.3f), new Color(1f, 0.2f, 0.1f, 0f), sizeEnd: 0.05f).Main.Loop = true;
        laser.HitEffect = hit;
        Loop(go, LaserSound());
        return go;
    }

    static GameObject Flame(Transform holder)
    {
        var go = new GameObject("Flame");
        go.Transform.SetParent(holder, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = true;
        ps.Main.PlayOnAwake = true;
        ps.Main.StartLifetime = 0.6f;
        // Speed is reach over lifetime, 8 / 0.6 = about 13.3 a second, so a particle dies about
        // where the flame's `MaxLength` ends. The 0.6 repeats `StartLifetime`: change both
        // together.
        ps.Main.StartSpeed = FlameReach / 0.6f;
        ps.Main.StartSize = 0.35f;
        ps.Main.StartColor = new Color(1f, 0.75f, 0.2f);
        // In world space, particles already in the air keep their course when the hero turns.
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        // At 180 a second living 0.6 s, about 108 particles are alive at once, well under this
        // cap.
        ps.Main.MaxParticles = 200;
        ps.Emission.RateOverTime = 180f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 12f;
        ps.Shape.Radius = 0.1f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Start = Color.White;
        ps.ColorOverLifetime.End = new Color(1f, 0.3f, 0.1f, 0f);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Start = 1f;
        ps.SizeOverLifetime.End = 4f;
        var flame = go.AddComponent<FlameController>();
        flame.Damage = FlameDamagePerSecond;
        flame.MaxLength = FlameReach;
        flame.layer = BeamLayers;
        flame.SoundHit = WeaponSounds.Hit();
        Loop(go, FlameSound());
        return go;
    }

    /// <summary>
    /// `scale` sizes the trigger and the visible ball alike, and the type parameter picks the
    /// controller that gets the damage and hit sound.
    /// </summary>
    static GameObject Throw<T>(Transform holder, string name, Color colour, float scale) where T : ThrowControllerBase, new()
    {
        var go = new GameObject(name) { Layer = Layers.Projectile };
        go.Transform.SetParent(holder, false);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = ThrowRadius * scale;
        sphere.IsTrigger = true;
        var look = new GameObject("Look");
        look.Transform.SetParent(go.Transform, false);
        // The mesh has radius 0.5, so scaling by twice the trigger's radius makes the two match:
        // for the bubble, 0.5 * (2 * 0.35 * 1.3) = 0.455. Only this child is scaled, so the
        // collider's radius isn't multiplied again.
        look.Transform.LocalScale = Vector3.One * (2f * ThrowRadius * scale);
        look.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Sphere(0.5f, 10, 8);
        look.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = colour, Transparent = colour.A < 1f };
        var thrower = go.AddComponent<T>();
        thrower.Damage = ThrowDamage;
        thrower.SoundHit = WeaponSounds.Hit();
        var mover = go.AddComponent<PowerGuidedMove>();
        mover.speed = ThrowSpeed;
        mover.Offset = new Vector3(0f, 1f, 0f);
        go.AddComponent<SelfDestruct>().selfdestruct_in = ThrowLifetime;
        return go;
    }

    /// <summary>
    /// Hangs on the hero's root, not the inactive holder, so the box is active whenever he is. It
    /// has its own kinematic body, while `MainRigidbody` refers to the hero's.
    /// </summary>
    static void KickBox(GameObject root)
    {
        var go = new GameObject("SuperKick") { Layer = Layers.Character };
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = KickBoxCentre;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.Size = KickBoxSize;
        box.IsTrigger = true;
        var kick = go.AddComponent<SuperKick>();
        kick.MainRigidbody = root.GetComponent<Rigidbody>();
        kick.GroundLayerMask = HeroBody.GroundLayers;
    }

    /// <summary>
    /// Shared by both beams; the source is fully positional, so the sound comes from the beam's
    /// place.
    /// </summary>
    static void Loop(GameObject go, AudioClip clip)
    {
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.PlayOnAwake = true;
        source.SpatialBlend = 1f;
        source.MinDistance = 4f;
        source.MaxDistance = 60f;
        source.Volume = 0.6f;
    }

    /// <summary>A buzzing hum: a saw at 220 Hz beating against one a little sharper, with a flutter. Loops cleanly.</summary>
    public static AudioClip LaserSound()
    {
        const int rate = AudioSynth.DefaultFrequency;
        int n = (int)(LaserSoundSeconds * rate);
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            // The two saws beat 226 - 220 = 6 times a second. These rates and the 12 Hz flutter
            // fit whole cycles into the one-second clip, which is why its end meets its start; a
            // length of 0.75 s would cut the 226 Hz saw at 169.5 cycles and click.
            float a = Saw(220f * t) + 0.6f * Saw(226f * t);
            float flutter = 0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 12f * t);
            data[i] = 0.22f * a * flutter;
        }
        return AudioClip.Create("PowerLaser", data, 1, rate);
    }

    /// <summary>A roar: low-passed noise with a slow swell. The same samples every time.</summary>
    public static AudioClip FlameSound()
    {
        const int rate = AudioSynth.DefaultFrequency;
        int n = (int)(FlameSoundSeconds * rate);
        var data = new float[n];
        // The fixed seed is what makes the noise repeat exactly.
        var random = new Random(23);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float noise = (float)(random.NextDouble() * 2.0 - 1.0);
            // Each sample closes 8% of the gap to the new noise value, which smooths out the high
            // frequencies: from 0, two noise values of 1 give 0.08, then 0.1536. A larger factor
            // makes a brighter hiss.
            low += 0.08f * (noise - low);
            data[i] = 0.9f * low * (0.85f + 0.15f * MathF.Sin(2f * MathF.PI * 3f * t));
        }
        return AudioClip.Create("PowerFlame", data, 1, rate);
    }

    /// <summary>
    /// Takes a phase in cycles, not radians, and gives a ramp from -1 up to just under 1: 0.25
    /// gives 0.5, 0.5 wraps to -1, and 0.75 gives -0.5.
    /// </summary>
    static float Saw(float cycles) => 2f * (cycles - MathF.Floor(cycles + 0.5f));
}
