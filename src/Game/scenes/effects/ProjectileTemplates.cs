using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Combat;
using Game.Weapons;

namespace Game.Scenes.Effects;

/// <summary>
/// The launchers' projectiles: the rocket with its flame trail and the smoke it leaves behind, the grenade, the
/// homing missile whose collider wakes at its first waypoint, and the gas grenade that leaves a damaging area.
/// Each explodes with the city's pooled explosion.
/// </summary>
public static class ProjectileTemplates
{
    public const string RocketTemplate = "Rocket";
    public const string RocketSmokeTemplate = "RocketSmoke";
    public const string GrenadeTemplate = "Grenade";
    public const string HomingMissileTemplate = "HomingMissile";
    public const string AreaGrenadeTemplate = "AreaGrenade";
    public const string DamageAreaTemplate = "DamageArea";

    /// <summary>How long a rocket's smoke lingers after the rocket is gone: as long as its last puff lives.</summary>
    public const float RocketSmokeSeconds = 1.3f;
    public static readonly Vector3 HomingFirstPoint = new(0f, 2f, 3f);
    public const float DamageAreaRadius = 4f;
    public const float DamageAreaSeconds = 5f;
    const int RingPuffs = 14;

    /// <summary>What a damage area lists: characters, props, vehicles, ragdolls.</summary>
    public static int AreaLayers => CombatEffects.AffectedLayers;

    public static void Register(Catalogue.Builder catalogue) => catalogue
        .Template(RocketSmokeTemplate, BuildRocketSmoke)
        .Template(RocketTemplate, BuildRocket)
        .Template(GrenadeTemplate, BuildGrenade)
        .Template(HomingMissileTemplate, BuildHomingMissile)
        .Template(DamageAreaTemplate, BuildDamageArea)
        .Template(AreaGrenadeTemplate, BuildAreaGrenade);

    static GameObject BuildRocket()
    {
        var go = Body(RocketTemplate, gravity: false);
        var collider = go.AddComponent<CapsuleCollider>();
        collider.Direction = 2;
        collider.Radius = 0.09f;
        collider.Height = 0.7f;
        Shape(go, PrimitiveType.Cylinder, new Vector3(0.16f, 0.35f, 0.16f), Quaternions.Euler(90f, 0f, 0f), new Color(0.35f, 0.38f, 0.3f));
        Shape(go, PrimitiveType.Sphere, new Vector3(0.16f, 0.16f, 0.2f), Quaternion.Identity, new Color(0.7f, 0.15f, 0.1f), new Vector3(0f, 0f, 0.35f));
        var rocket = go.AddComponent<BallisticProjectile>();
        Explosive(rocket, range: 6f, damage: 150f, force: 1000f, direct: 50f);
        rocket.Trail = Flame(go, new Color(1f, 0.75f, 0.3f), 0.2f);
        rocket.DetachedTrail = Templates.Get(RocketSmokeTemplate).GetComponent<ParticleSystem>();
        rocket.DetachedTrailLifeTime = RocketSmokeSeconds;
        return go;
    }

    static GameObject BuildGrenade()
    {
        var go = Body(GrenadeTemplate, gravity: true);
        go.AddComponent<SphereCollider>().Radius = 0.08f;
        Shape(go, PrimitiveType.Sphere, new Vector3(0.16f), Quaternion.Identity, new Color(0.25f, 0.3f, 0.2f));
        Explosive(go.AddComponent<BallisticProjectile>(), range: 5f, damage: 120f, force: 800f, direct: 10f);
        return go;
    }

    static GameObject BuildHomingMissile()
    {
        var go = Body(HomingMissileTemplate, gravity: false);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.12f;
        // Off until the first waypoint, so the missile cannot hit its launcher.
        sphere.Enabled = false;
        Shape(go, PrimitiveType.Cylinder, new Vector3(0.14f, 0.3f, 0.14f), Quaternions.Euler(90f, 0f, 0f), new Color(0.8f, 0.8f, 0.82f));
        Shape(go, PrimitiveType.Sphere, new Vector3(0.14f, 0.14f, 0.18f), Quaternion.Identity, new Color(0.9f, 0.5f, 0.1f), new Vector3(0f, 0f, 0.3f));
        var missile = go.AddComponent<HomingProjectile>();
        Explosive(missile, range: 5f, damage: 120f, force: 1000f, direct: 40f);
        missile.FirstPoint = HomingFirstPoint;
        missile.Speed = 10f;
        missile.Trail = Flame(go, new Color(0.7f, 0.85f, 1f), 0.15f);
        return go;
    }

    static GameObject BuildAreaGrenade()
    {
        var go = Body(AreaGrenadeTemplate, gravity: true);
        go.AddComponent<SphereCollider>().Radius = 0.08f;
        Shape(go, PrimitiveType.Sphere, new Vector3(0.16f), Quaternion.Identity, new Color(0.45f, 0.6f, 0.15f));
        var grenade = go.AddComponent<EffectAreaProjectile>();
        // A small pop: the gas does the harm.
        Explosive(grenade, range: 2f, damage: 20f, force: 200f, direct: 10f);
        grenade.AreaEffectPrefab = Templates.Get(DamageAreaTemplate);
        grenade.ReturnToPoolDelay = 5f;
        return go;
    }

    /// <summary>A sphere of gas that hurts what is inside it once a second for its duration.</summary>
    static GameObject BuildDamageArea()
    {
        var go = new GameObject(DamageAreaTemplate, active: false) { Layer = Layers.Trigger };
        // Moved by the pool to where each grenade lands; a kinematic body keeps that cheap.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.Radius = DamageAreaRadius;
        trigger.IsTrigger = true;

        var gas = new GameObject("Gas");
        gas.Transform.SetParent(go.Transform, false);
        // The cone's disc lies flat and its particles rise.
        gas.Transform.LocalRotation = Quaternions.Euler(-90f, 0f, 0f);
        Gas(gas, rate: 20f, radius: DamageAreaRadius, size: 0.5f, new Color(0.45f, 0.7f, 0.1f, 0.35f));
        // A ring of thicker puffs marks the edge: inside it hurts.
        for (int i = 0; i < RingPuffs; i++)
        {
            float a = MathF.Tau * i / RingPuffs;
            var puff = new GameObject("Puff" + i);
            puff.Transform.SetParent(gas.Transform, false);
            puff.Transform.LocalPosition = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * DamageAreaRadius;
            Gas(puff, rate: 8f, radius: 0.05f, size: 0.45f, new Color(0.5f, 0.8f, 0.1f, 0.7f));
        }

        var look = go.AddComponent<AreaVFX>();
        look.GameObjects = [gas];
        // Built at the area's radius, which never changes: a scaled particle system would scale its puffs too.
        look.ScaleMultiplier = Vector3.Zero;
        look.SampleCollider = trigger;

        var area = go.AddComponent<DamageOverTimeArea>();
        area.TriggerCollider = trigger;
        area.EffectDuration = DamageAreaSeconds;
        area.AffectedLayers = AreaLayers;
        area.VisualEffects = look;
        area.MinRadius = area.MaxRadius = DamageAreaRadius;
        area.TicPeriod = 1f;
        area.DamagePerTic = 100f;
        return go;
    }

    static ParticleSystem Gas(GameObject go, float rate, float radius, float size, Color color)
    {
        var ps = Puffs(go, lifetime: 1.6f, speed: 0.6f, size, color, max: 80, rate, ParticleSystemShapeType.Cone, radius, grow: 1.6f);
        ps.Main.Loop = false;
        ps.Main.Duration = DamageAreaSeconds;
        ps.Shape.Angle = 5f;
        ps.SizeOverLifetime.Start = 0.6f;
        return ps;
    }

    /// <summary>Grey smoke left along a rocket's path; it fades for a while after the rocket is gone.</summary>
    static GameObject BuildRocketSmoke()
    {
        var go = new GameObject(RocketSmokeTemplate, active: false);
        // Thin enough that a volley of rockets stays cheap to draw; the puffs grow to close the gaps.
        var ps = Puffs(go, lifetime: 1.2f, speed: 0.4f, size: 0.5f, new Color(0.72f, 0.72f, 0.7f, 0.75f), max: 42, rate: 28f,
            ParticleSystemShapeType.Sphere, radius: 0.06f, grow: 4f);
        ps.Main.PlayOnAwake = false;
        ps.Main.Duration = 1f;
        ps.Main.GravityModifier = -0.03f;
        return go;
    }

    /// <summary>Soft puffs in world space that fade out while they grow by <paramref name="grow"/>.</summary>
    static ParticleSystem Puffs(GameObject go, float lifetime, float speed, float size, Color color, int max, float rate,
        ParticleSystemShapeType shape, float radius, float grow)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSpeed = speed;
        ps.Main.StartSize = size;
        ps.Main.StartColor = color;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Main.MaxParticles = max;
        ps.Emission.RateOverTime = rate;
        ps.Shape.ShapeType = shape;
        ps.Shape.Radius = radius;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.End = new Color(1f, 1f, 1f, 0f);
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Start = 1f;
        ps.SizeOverLifetime.End = grow;
        return ps;
    }

    static GameObject Body(string name, bool gravity)
    {
        var go = new GameObject(name, active: false) { Layer = Layers.Projectile };
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.UseGravity = gravity;
        body.FreezeRotation = true;
        // Fast and small: without sweeps it would pass through a wall between two steps.
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        return go;
    }

    static void Explosive(Projectile projectile, float range, float damage, float force, float direct)
    {
        projectile.ExplosionPrefab = Templates.Get(CombatEffects.ExplosionTemplate);
        projectile.ExplosionRange = range;
        projectile.ExplosionDamage = damage;
        projectile.ExplosionForce = force;
        projectile.ProjectileDamage = direct;
    }

    static void Shape(GameObject parent, PrimitiveType type, Vector3 scale, Quaternion rotation, Color color, Vector3 at = default)
    {
        var part = Primitives.Create(type, type.ToString(), new Material(parent.Name) { Color = color });
        part.Transform.SetParent(parent.Transform, false);
        part.Transform.LocalPosition = at;
        part.Transform.LocalRotation = rotation;
        part.Transform.LocalScale = scale;
    }

    /// <summary>A short bright streak behind the projectile, off until it flies.</summary>
    static GameObject Flame(GameObject parent, Color color, float width)
    {
        var go = new GameObject("Trail", active: false);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, -0.35f);
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.StartWidth = width;
        trail.EndWidth = 0f;
        trail.StartColor = color;
        trail.EndColor = new Color(color.R, color.G * 0.5f, color.B * 0.3f, 0f);
        trail.MinVertexDistance = 0.2f;
        return go;
    }
}
