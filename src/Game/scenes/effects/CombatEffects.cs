using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Scenes.Effects;

/// <summary>
/// The combat effects the city uses: the pooled explosion and its fireball (flash, debris, smoke), the blast
/// sound, and the blood, sparks and explosion singletons that hits and blasts move to where they happen.
/// </summary>
public static class CombatEffects
{
    public const string ExplosionTemplate = "Explosion";
    public const string ExplosionFxTemplate = "ExplosionFx";
    public const string PointSoundTemplate = "PointSound";
    public const float BlastSoundSeconds = 1.6f;
    const float BlastVolume = 0.9f;

    /// <summary>What a blast reaches: characters, props, vehicles and ragdolls.</summary>
    public static readonly int AffectedLayers = Layers.Mask(Layers.Character, Layers.SmallDynamic, Layers.BigDynamic,
        Layers.PlayerRagdoll, Layers.Ragdoll, Layers.Vehicle);

    /// <summary>What shields from a blast: buildings, walls, ramps. The ground does not, or a blast on it would reach nobody.</summary>
    public static readonly int BlockerLayers = Layers.Mask(Layers.SimpleStaticObject, Layers.ComplexStaticObject);

    public static void Register(Catalogue.Builder catalogue) => catalogue
        .Template(ExplosionFxTemplate, BuildFireball)
        .Template(ExplosionTemplate, BuildExplosion)
        .Template(PointSoundTemplate, BuildPointSound);

    static GameObject BuildExplosion()
    {
        var go = new GameObject(ExplosionTemplate, active: false);
        var blast = go.AddComponent<Explosion>();
        blast.AffectedLayerMask = AffectedLayers;
        blast.ExplosionBlockerLayerMask = BlockerLayers;
        blast.ChangeHumanOnRagdoll = true;
        blast.ExplosionFxPrefab = Templates.Get(ExplosionFxTemplate);
        return go;
    }

    static GameObject BuildFireball()
    {
        var go = new GameObject(ExplosionFxTemplate, active: false);
        AddFireball(go.Transform, playOnAwake: true);
        return go;
    }

    /// <summary>
    /// A white-hot flash, dark debris thrown out and falling, and grey smoke that rises and spreads. Few, large and
    /// dense puffs rather than many thin ones: every layer of a puff is paid for at each pixel it covers, and a
    /// volley of blasts would otherwise cover the screen many times over.
    /// </summary>
    static void AddFireball(Transform parent, bool playOnAwake)
    {
        Particles(parent, "Flash", playOnAwake, count: 18, lifetime: 0.35f, speed: 9f, size: 1.8f, gravity: 0f,
            new Color(1f, 0.95f, 0.7f), new Color(1f, 0.35f, 0.05f, 0f), sizeEnd: 2.4f);
        Particles(parent, "Debris", playOnAwake, count: 16, lifetime: 1.4f, speed: 14f, size: 0.25f, gravity: 1.2f,
            new Color(0.22f, 0.18f, 0.15f), new Color(0.1f, 0.1f, 0.1f, 0.6f), sizeEnd: 0.8f);
        Particles(parent, "Smoke", playOnAwake, count: 10, lifetime: 2.8f, speed: 2.5f, size: 2f, gravity: -0.08f,
            new Color(0.45f, 0.43f, 0.42f, 0.92f), new Color(0.6f, 0.6f, 0.6f, 0f), sizeEnd: 3.8f);
    }

    internal static ParticleSystem Particles(Transform parent, string name, bool playOnAwake, int count, float lifetime, float speed,
        float size, float gravity, Color start, Color end, float sizeEnd)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.PlayOnAwake = playOnAwake;
        ps.Main.Duration = lifetime;
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSpeed = speed;
        ps.Main.StartSize = size;
        ps.Main.StartColor = start;
        ps.Main.GravityModifier = gravity;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.MaxParticles = count;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, count));
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.4f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Start = Color.White;
        ps.ColorOverLifetime.End = new Color(end.R / MathF.Max(start.R, 0.01f), end.G / MathF.Max(start.G, 0.01f), end.B / MathF.Max(start.B, 0.01f), end.A);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Start = 1f;
        ps.SizeOverLifetime.End = sizeEnd / size;
        return ps;
    }

    static GameObject BuildPointSound()
    {
        var go = new GameObject(PointSoundTemplate, active: false);
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.MinDistance = 5f;
        source.MaxDistance = 150f;
        return go;
    }

    /// <summary>
    /// Places the shared effects in the scene being built: the blood, sparks and explosion singletons and the point
    /// sounds with the blast.
    /// </summary>
    public static void Place()
    {
        var root = new GameObject("Effects");

        var blood = new GameObject("BloodHitEffect", active: false);
        blood.Transform.SetParent(root.Transform, false);
        Particles(blood.Transform, "Blood", playOnAwake: false, count: 14, lifetime: 0.45f, speed: 3f, size: 0.12f, gravity: 1f,
            new Color(0.6f, 0.02f, 0.02f), new Color(0.35f, 0f, 0f, 0f), sizeEnd: 0.06f);
        blood.AddComponent<BloodHitEffect>();
        blood.SetActive(true);

        var sparks = new GameObject("SparksHitEffect", active: false);
        sparks.Transform.SetParent(root.Transform, false);
        var spray = Particles(sparks.Transform, "Sparks", playOnAwake: false, count: 60, lifetime: 0.3f, speed: 7f, size: 0.06f, gravity: 0.6f,
            new Color(1f, 0.85f, 0.4f), new Color(1f, 0.4f, 0.1f, 0f), sizeEnd: 0.02f);
        var hit = sparks.AddComponent<SparksHitEffect>();
        hit.m_Particles = [spray];
        hit.countEmit = 12;
        sparks.SetActive(true);

        var explosion = new GameObject("ExplosionSFX", active: false);
        explosion.Transform.SetParent(root.Transform, false);
        AddFireball(explosion.Transform, playOnAwake: false);
        explosion.AddComponent<ExplosionSFX>();
        explosion.SetActive(true);

        var sounds = new GameObject("PointSoundManager", active: false);
        sounds.Transform.SetParent(root.Transform, false);
        var manager = sounds.AddComponent<PointSoundManager>();
        manager.pointSound = Templates.Get(PointSoundTemplate);
        manager.AudioClips.Add(new PointSoundManager.AudioClipConfig { name = "Blast", type = TypeOfSound.Explosion, clip = BlastSound(), volume = 1f });
        manager.AudioClips.Add(Game.Scenes.Hero.HeroRope.RopeShootConfig());
        manager.AudioClips.Add(Game.Scenes.Traffic.TrafficSounds.KlaxonConfig());
        sounds.SetActive(true);
    }

    /// <summary>
    /// A blast: a low thump that drops in pitch under a roar of noise that darkens as it fades. The same samples
    /// every time.
    /// </summary>
    public static AudioClip BlastSound()
    {
        const int rate = AudioSynth.DefaultFrequency;
        int n = (int)(BlastSoundSeconds * rate);
        var data = new float[n];
        var random = new Random(7);
        float low = 0f, phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float noise = (float)(random.NextDouble() * 2.0 - 1.0);
            // A one-pole low-pass that closes over time: the crack first, then the rumble.
            float cutoff = 0.35f * MathF.Exp(-3f * t) + 0.02f;
            low += cutoff * (noise - low);
            phase += (70f * MathF.Exp(-2.5f * t) + 30f) / rate;
            float thump = MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-5f * t);
            float attack = MathF.Min(1f, t / 0.004f);
            float s = attack * (1.6f * low * MathF.Exp(-2.2f * t) + 0.9f * thump);
            data[i] = BlastVolume * MathF.Tanh(1.4f * s);
        }
        return AudioClip.Create("Blast", data, 1, rate);
    }
}
