/*
 * Builds the particle templates that a damaged or scraping car shows. Register hands the catalogue
 * one factory per effect, filed under the same name the built object carries. CarSmokes then pairs
 * the three smoke states with their templates by looking those names up, so the registration has
 * to be in place before it is called. Smoke and BuildScratch both return an inactive root whose
 * emitters sit on child objects, and Looping does the shared set-up of the continuous emitters.
 */
using Engine;
using Engine.Rendering;
using Game.Vehicle;

namespace Game.Scenes.Vehicles;

/// <summary>
/// The pooled effects of damaged cars: smoke that darkens and thickens with each damage state, the fire of the
/// critical state under black smoke, and the scratch sparks of a car sliding along something.
/// </summary>
public static class VehicleEffects
{
    public const string SmokeLow = "CarSmokeLow";
    public const string SmokeMedium = "CarSmokeMedium";
    public const string SmokeCritical = "CarSmokeCritical";
    public const string Scratch = "CarScratch";

    public static void Register(Catalogue.Builder catalogue) => catalogue
        .Template(SmokeLow, () => Smoke(SmokeLow, rate: 6f, new Color(0.78f, 0.78f, 0.78f, 0.55f), size: 0.5f, fire: false))
        .Template(SmokeMedium, () => Smoke(SmokeMedium, rate: 12f, new Color(0.4f, 0.4f, 0.42f, 0.75f), size: 0.8f, fire: false))
        .Template(SmokeCritical, () => Smoke(SmokeCritical, rate: 18f, new Color(0.08f, 0.08f, 0.08f, 0.9f), size: 1.1f, fire: true))
        .Template(Scratch, BuildScratch);

    /// <summary>The smoke entries of a car's status, one per smoke state above None.</summary>
    public static List<VehicleStatus.Smoke> CarSmokes() =>
    [
        new() { SmokeState = VehicleStatus.SmokeState.Low, SmokeParticle = Templates.Get(SmokeLow) },
        new() { SmokeState = VehicleStatus.SmokeState.Medium, SmokeParticle = Templates.Get(SmokeMedium) },
        new() { SmokeState = VehicleStatus.SmokeState.Critical, SmokeParticle = Templates.Get(SmokeCritical) },
    ];

    static GameObject Smoke(string name, float rate, Color colour, float size, bool fire)
    {
        var go = new GameObject(name, active: false);
        // The end colour repeats the start colour with alpha 0, so smoke fades out without
        // changing hue while it grows to three times its size. The negative gravity makes it rise.
        Looping(go.Transform, "Smoke", rate, lifetime: 2.2f, speed: 0.8f, size, gravity: -0.12f, colour, new Color(colour.R, colour.G, colour.B, 0f), sizeEnd: size * 3f);
        if (fire)
            Looping(go.Transform, "Fire", rate: 30f, lifetime: 0.5f, speed: 1.2f, size: 0.45f, gravity: -0.3f,
                new Color(1f, 0.6f, 0.12f), new Color(1f, 0.15f, 0.02f, 0f), sizeEnd: 0.15f, emissive: true);
        return go;
    }

    static void Looping(Transform parent, string name, float rate, float lifetime, float speed, float size, float gravity,
        Color start, Color end, float sizeEnd, bool emissive = false)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = true;
        // A looping emitter does not start when its object is switched on; it has to be played
        // explicitly, unlike the one-shot sparks of BuildScratch.
        ps.Main.PlayOnAwake = false;
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSpeed = speed;
        ps.Main.StartSize = size;
        ps.Main.StartColor = start;
        ps.Main.GravityModifier = gravity;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        // Rate times lifetime is the number of particles alive at a steady state, and 4 more leave
        // some slack. Low smoke gives 6 * 2.2 = 13.2, cut to 13, so 17; the fire gives 30 * 0.5 =
        // 15, so 19. A smaller cap would starve the emission.
        ps.Main.MaxParticles = (int)(rate * lifetime) + 4;
        ps.Emission.RateOverTime = rate;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.3f;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Start = Color.White;
        // The curve is a factor on the start colour, so the wanted end colour is divided by it.
        // For the fire, green goes from 0.6 to 0.15, a factor of 0.25. The floor of 0.01 keeps a
        // black channel from dividing by zero. Alpha is passed on undivided.
        ps.ColorOverLifetime.End = new Color(end.R / MathF.Max(start.R, 0.01f), end.G / MathF.Max(start.G, 0.01f), end.B / MathF.Max(start.B, 0.01f), end.A);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Start = 1f;
        // Also a factor, on the start size: 3 for smoke, 0.15 / 0.45 or one third for the fire,
        // which shrinks. The size must not be zero.
        ps.SizeOverLifetime.End = sizeEnd / size;
        if (emissive) ps.SharedMaterial = new Material(name) { Color = start, EmissionColor = start, Unlit = true };
    }

    static GameObject BuildScratch()
    {
        var go = new GameObject(Scratch, active: false);
        var sparks = new GameObject("Sparks");
        sparks.Transform.SetParent(go.Transform, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.PlayOnAwake = true;
        ps.Main.Duration = 0.4f;
        ps.Main.StartLifetime = 0.4f;
        ps.Main.StartSpeed = 5f;
        ps.Main.StartSize = 0.06f;
        ps.Main.StartColor = new Color(1f, 0.8f, 0.35f);
        ps.Main.GravityModifier = 0.8f;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.MaxParticles = 24;
        ps.Emission.RateOverTime = 0f;
        // With a rate of zero, this burst at time 0 is the sole source of sparks. Its 24 particles
        // match MaxParticles, so raise both together.
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 24));
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 20f;
        ps.Shape.Radius = 0.05f;
        ps.SharedMaterial = new Material("ScratchSparks") { Color = new Color(1f, 0.8f, 0.35f), EmissionColor = new Color(1f, 0.6f, 0.2f), Unlit = true };
        return go;
    }
}
