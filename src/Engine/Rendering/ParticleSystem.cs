using System.Numerics;

namespace Engine.Rendering;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Sphere, Cone, Box }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>One particle; positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Camera-facing particles: emitted at a rate and in bursts from a sphere, cone or box, moving with a start speed under
/// gravity, coloured and sized over their life. Simulated after the late updates (in unscaled time when asked), so it
/// runs the same headless; the desktop backend only draws it.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    [Serializable]
    public sealed class MainModule
    {
        public float Duration = 5f;
        public bool Loop = true;
        public float StartDelay;
        public float StartLifetime = 5f;
        public float StartSpeed = 5f;
        public float StartSize = 1f;
        public Color StartColor = Color.White;
        public float GravityModifier;
        public ParticleSystemSimulationSpace SimulationSpace = ParticleSystemSimulationSpace.Local;
        public int MaxParticles = 1000;
        public bool PlayOnAwake = true;
        public bool UseUnscaledTime;
        /// <summary>Multiplies the time step (2 = twice as fast).</summary>
        public float SimulationSpeed = 1f;
    }

    [Serializable]
    public sealed class EmissionModule
    {
        public bool Enabled = true;
        public float RateOverTime = 10f;
        public readonly List<ParticleBurst> Bursts = new();
    }

    [Serializable]
    public sealed class ShapeModule
    {
        public bool Enabled = true;
        public ParticleSystemShapeType ShapeType = ParticleSystemShapeType.Cone;
        public float Radius = 1f;
        /// <summary>Half angle of the cone in degrees.</summary>
        public float Angle = 25f;
        public Vector3 BoxSize = Vector3.One;
    }

    [Serializable]
    public sealed class ColorOverLifetimeModule
    {
        public bool Enabled;
        public Color Start = Color.White;
        public Color End = new(1, 1, 1, 0);
        public Color Evaluate(float t) => Enabled ? Color.Lerp(Start, End, t) : Color.White;
    }

    [Serializable]
    public sealed class SizeOverLifetimeModule
    {
        public bool Enabled;
        public float Start = 1f;
        public float End;
        public float Evaluate(float t) => Enabled ? Mathf.Lerp(Start, End, t) : 1f;
    }

    // Readonly records: a copy of a template keeps its own modules and takes the template's settings into them.
    public readonly MainModule Main = new();
    public readonly EmissionModule Emission = new();
    public readonly ShapeModule Shape = new();
    public readonly ColorOverLifetimeModule ColorOverLifetime = new();
    public readonly SizeOverLifetimeModule SizeOverLifetime = new();

    /// <summary>Seed of the emission randomness; the same seed gives the same particles.</summary>
    public uint RandomSeed = 1;

    [NonSerialized] Particle[] _particles = [];
    [NonSerialized] int _count;
    [NonSerialized] bool _playing;
    [NonSerialized] bool _emitting;
    [NonSerialized] float _time;
    [NonSerialized] float _emitDebt;
    [NonSerialized] uint _rng;
    [NonSerialized] bool _seeded;

    [NonSerialized] List<ParticleSystem>? _family;

    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Playing: emitting, or a finished cycle whose particles still live.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _playing && _emitting;
    public bool IsStopped => !_playing && _count == 0;
    public bool IsAlive => _playing || _count > 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    private protected override void Enabled_()
    {
        RenderWorld.Require().ParticleSystems.Add(this);
        if (Main.PlayOnAwake && !_playing && _count == 0) PlayOne();
    }

    private protected override void Disabled_() => RenderWorld.Current?.ParticleSystems.Remove(this);

    // Control

    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlayOne(); return; }
        foreach (var ps in Family()) ps.PlayOne();
    }

    void PlayOne()
    {
        if (_playing && _emitting) return;
        if (!_playing) { _time = 0f; _emitDebt = 0f; }
        _playing = true;
        _emitting = true;
        Seed();
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (!withChildren) { StopOne(behavior); return; }
        foreach (var ps in Family()) ps.StopOne(behavior);
    }

    void StopOne(ParticleSystemStopBehavior behavior)
    {
        _playing = false;
        _emitting = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
    }

    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { _count = 0; return; }
        foreach (var ps in Family()) ps._count = 0;
    }

    /// <summary>Emits particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        Seed();
        int room = Main.MaxParticles - _count;
        EmitParticles(Math.Min(count, room));
    }

    /// <summary>
    /// Advances by <paramref name="t"/> seconds right away (used to keep effects moving while the game is paused).
    /// With <paramref name="restart"/> the system starts over from a clear state first.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
    {
        if (!withChildren) { SimulateOne(t, restart, fixedTimeStep); return; }
        foreach (var ps in Family()) ps.SimulateOne(t, restart, fixedTimeStep);
    }

    void SimulateOne(float t, bool restart, bool fixedTimeStep)
    {
        if (restart)
        {
            _count = 0;
            _seeded = false;
            _playing = false;
            PlayOne();
        }
        else if (!_playing && _count == 0) PlayOne();
        const float step = 0.02f;
        int budget = int.MaxValue;
        if (!fixedTimeStep || t <= step) { Advance(t, ref budget); return; }
        while (t > 1e-6f)
        {
            float dt = MathF.Min(step, t);
            Advance(dt, ref budget);
            t -= dt;
        }
    }

    // This system first, then those in its children (a list of its own, reused: no allocation after the first call).
    List<ParticleSystem> Family()
    {
        var family = _family ??= new List<ParticleSystem>();
        family.Clear();
        GameObject.GetComponentsInChildren(family, includeInactive: false);
        if (family.Count == 0 || family[0] != this) { family.Remove(this); family.Insert(0, this); }
        return family;
    }

    // Simulation

    void Seed()
    {
        if (_seeded) return;
        _seeded = true;
        _rng = RandomSeed != 0 ? RandomSeed : 0x9E3779B9u;
    }

    float Random01()
    {
        // xorshift32: deterministic per system, no allocation.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>One frame step by the render world; <paramref name="budget"/> is what is left of the quality budget.</summary>
    internal void Step(float dt, ref int budget) => Advance(dt * Main.SimulationSpeed, ref budget);

    void Advance(float dt, ref int budget)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!_playing) return;
        // A burst at 0 belongs to the first step of a cycle.
        float before = _time > 0f ? _time : -1e-6f;
        _time += dt;
        if (_emitting && _time >= Main.StartDelay)
        {
            float active = MathF.Min(dt, _time - Main.StartDelay);
            EmitOver(active, before - Main.StartDelay, _time - Main.StartDelay, ref budget);
        }
        float cycle = Main.Duration + Main.StartDelay;
        if (_time < cycle) return;
        if (Main.Loop)
        {
            _time -= Main.Duration;
            if (_emitting) EmitBursts(-1e-6f, _time - Main.StartDelay, ref budget);
            return;
        }
        _emitting = false;
        if (_count == 0) _playing = false;
    }

    void EmitOver(float dt, float from, float to, ref int budget)
    {
        int n = 0;
        if (Emission.Enabled)
        {
            _emitDebt += Emission.RateOverTime * dt;
            n = (int)_emitDebt;
            _emitDebt -= n;
            n += BurstCount(from, to);
        }
        Spend(n, ref budget);
    }

    void EmitBursts(float from, float to, ref int budget)
    {
        if (Emission.Enabled) Spend(BurstCount(from, to), ref budget);
    }

    int BurstCount(float from, float to)
    {
        int n = 0;
        foreach (var b in Emission.Bursts)
            if (b.Time >= from && b.Time < to) n += b.Count;
        return n;
    }

    void Spend(int n, ref int budget)
    {
        n = Math.Min(n, Math.Min(Main.MaxParticles - _count, budget));
        if (n <= 0) return;
        budget -= n;
        EmitParticles(n);
    }

    /// <summary>
    /// Emits now as if a world-space system stood at this pose, without moving it: one emitter can leave several
    /// shots' worth in a frame, and no transform changes (which would make the next physics query resync).
    /// </summary>
    public void EmitAt(Vector3 position, Quaternion rotation, int count)
    {
        Seed();
        int n = Math.Min(count, Main.MaxParticles - _count);
        if (n <= 0) return;
        if (Main.SimulationSpace != ParticleSystemSimulationSpace.World) { EmitParticles(n); return; }
        EmitParticles(n, position, rotation, Transform.LossyScale);
    }

    void EmitParticles(int n)
    {
        bool world = Main.SimulationSpace == ParticleSystemSimulationSpace.World;
        EmitParticles(n, world ? Transform.Position : Vector3.Zero, world ? Transform.Rotation : Quaternion.Identity, world ? Transform.LossyScale : Vector3.One);
    }

    void EmitParticles(int n, Vector3 origin, Quaternion rot, Vector3 scale)
    {
        if (n <= 0) return;
        if (_particles.Length < _count + n) Array.Resize(ref _particles, Math.Max(_count + n, Math.Max(8, _particles.Length * 2)));
        for (int i = 0; i < n; i++)
        {
            ShapePoint(out var pos, out var dir);
            ref var p = ref _particles[_count++];
            p.Position = origin + Vector3.Transform(pos * scale, rot);
            p.Velocity = Vector3.Transform(dir, rot) * Main.StartSpeed;
            p.Age = 0f;
            p.Lifetime = Main.StartLifetime;
            p.StartSize = Main.StartSize;
            p.StartColor = Main.StartColor;
        }
    }

    void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        if (!Shape.Enabled) { pos = Vector3.Zero; dir = Vectors.Forward; return; }
        switch (Shape.ShapeType)
        {
            case ParticleSystemShapeType.Sphere:
                {
                    dir = RandomDirection();
                    pos = dir * Shape.Radius * MathF.Cbrt(Random01());
                    return;
                }
            case ParticleSystemShapeType.Box:
                {
                    pos = new Vector3(Random01() - 0.5f, Random01() - 0.5f, Random01() - 0.5f) * Shape.BoxSize;
                    dir = Vectors.Forward;
                    return;
                }
            default:
                {
                    // Cone along +z: a point on the base disc, a direction opening by up to the half angle.
                    float a = Random01() * MathF.Tau, r = MathF.Sqrt(Random01());
                    var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                    pos = radial * r * Shape.Radius;
                    float spread = MathF.Tan(Mathf.Clamp(Shape.Angle, 0f, 89f) * Mathf.Deg2Rad) * r;
                    dir = Vector3.Normalize(Vectors.Forward + radial * spread);
                    return;
                }
        }
    }

    Vector3 RandomDirection()
    {
        float z = Random01() * 2f - 1f, a = Random01() * MathF.Tau, s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    void Age(float dt)
    {
        if (_count == 0) return;
        var g = new Vector3(0f, -9.81f * Main.GravityModifier, 0f);
        if (g != Vector3.Zero && Main.SimulationSpace == ParticleSystemSimulationSpace.Local)
            g = Transform.InverseTransformDirection(g);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        _count = w;
        if (_count == 0 && !_emitting) _playing = false;
    }

    /// <summary>A particle's world position.</summary>
    public Vector3 WorldPosition(in Particle p)
        => Main.SimulationSpace == ParticleSystemSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public Color ColorOf(in Particle p) => p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);
    public float SizeOf(in Particle p) => p.StartSize * SizeOverLifetime.Evaluate(p.NormalizedAge);

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            for (int i = 0; i < _count; i++) b.Encapsulate(WorldPosition(_particles[i]));
            b.Extents += new Vector3(Main.StartSize);
            return b;
        }
    }
}
