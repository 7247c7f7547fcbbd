using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Cameras;

/// <summary>
/// Base of the camera's procedural disturbances. Each kind is one component on the effect manager's object; the
/// manager advances the playing ones once per frame from the player camera's late step, before the rig is placed.
/// </summary>
public abstract class CameraEffect : Behaviour
{
    public enum FadeState { FadeIn = 0, Full = 1, FadeOut = 2 }

    public bool Loop;
    public float Length = 1f;
    public float FadeIn = 0.5f;
    public float FadeOut = 0.5f;

    [NonSerialized] public float timeout;
    [NonSerialized] public float timeoutNormalized;
    [NonSerialized] public float fadeInNormalized;
    [NonSerialized] public float fadeOutNormalized;
    [NonSerialized] public FadeState fadeState;
    [NonSerialized] protected Camera? effectCamera;
    [NonSerialized] bool _playing;

    public bool Playing => _playing;

    /// <summary>The camera acted on; the effects move and turn it inside the rig.</summary>
    protected Transform? CameraTransform => effectCamera != null ? effectCamera.Transform : null;

    protected override void Start()
    {
        if (effectCamera != null) return;
        Init();
        EffectManager.Instance?.Register(this);
    }

    public virtual void Init()
    {
        _playing = false;
        effectCamera = PlayerCamera.instance?.camera;
    }

    public void Play()
    {
        timeout = 0f;
        _playing = true;
        FadeIn = Mathf.Clamp(FadeIn, 0f, Length);
        FadeOut = Mathf.Clamp(FadeOut, 0f, Length);
        OnPlay();
    }

    public void Stop()
    {
        _playing = false;
        OnStop();
    }

    public void Delete() => EffectManager.Instance?.Delete(this);

    public virtual void OnPlay() { }
    public virtual void OnStop() { }
    public virtual void OnUpdate() { }

    public void PostUpdate()
    {
        timeout += Time.DeltaTime;
        timeoutNormalized = Mathf.Clamp01(timeout / Length);
        fadeState = FadeState.Full;
        if (FadeIn > 0f)
        {
            if (timeout < FadeIn) { fadeInNormalized = timeout / FadeIn; fadeState = FadeState.FadeIn; }
            else fadeInNormalized = 1f;
        }
        if (FadeOut > 0f)
        {
            if (timeout > Length - FadeOut) { fadeOutNormalized = (timeout - (Length - FadeOut)) / FadeOut; fadeState = FadeState.FadeOut; }
            else fadeOutNormalized = 0f;
        }
        if (timeout > Length)
        {
            if (Loop) Play();
            else { _playing = false; OnStop(); }
        }
        OnUpdate();
    }

    /// <summary>A value faded by the current envelope state.</summary>
    protected float Envelope(float v)
    {
        switch (fadeState)
        {
            case FadeState.FadeIn:
                float f = fadeInNormalized;
                return v * f * f * (2f - f);
            case FadeState.FadeOut:
                float g = fadeOutNormalized;
                return v * (1f - (g + g * g - g * g * g));
            default:
                return v;
        }
    }

    /// <summary>The factor that fades a spring's displacement: the envelope in the fades, 1 at full strength.</summary>
    protected float SpringFactor() => fadeState == FadeState.Full ? 1f : Envelope(1f);

    protected static float Smoothstep(float t) => 3f * t * t - 2f * t * t * t;
}

/// <summary>A one-dimensional damped spring.</summary>
public sealed class Spring
{
    public float mass, distance, springConstant, damping, acceleration, velocity, springForce;

    public void Setup(float mass, float distance, float springConstant, float damping)
    {
        this.mass = mass;
        this.distance = distance;
        this.springConstant = springConstant;
        this.damping = damping;
        velocity = 0f;
        acceleration = 0f;
    }

    public void Calculate(float dt)
    {
        // A massless spring would divide by zero and send NaN to the camera; it stays where it is.
        if (mass <= 0f) return;
        springForce = -springConstant * distance - velocity * damping;
        acceleration = springForce / mass;
        velocity += acceleration * dt;
        distance += velocity * dt;
    }
}

/// <summary>Effect kinds for <see cref="EffectManager.Create(EffectManager.Type)"/>.</summary>
public sealed class EffectManager : Behaviour
{
    public enum Type
    {
        Explosion = 0, Stomp = 1, Earthquake = 2, Yes = 3, No = 4, FireKick = 5, SprintShake = 6, CameraShake = 7, CameraShakeMild = 8,
    }

    static EffectManager? instance;

    [NonSerialized] readonly List<CameraEffect> effects = new();

    public static EffectManager? Instance => instance.IsAlive() ? instance : null;

    public IReadOnlyList<CameraEffect> Effects => effects;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public CameraEffect? Create(Type type) => type switch
    {
        Type.Explosion => Create<ExplosionCFX>(),
        Type.Stomp => Create<Stomp>(),
        Type.Earthquake => Create<Earthquake>(),
        Type.Yes => Create<Yes>(),
        Type.No => Create<No>(),
        Type.FireKick => Create<FireKick>(),
        Type.SprintShake => Create<SprintShake>(),
        Type.CameraShake => Create<CameraShake>(),
        Type.CameraShakeMild => Create<CameraShakeMild>(),
        _ => null,
    };

    public T Create<T>() where T : CameraEffect, new()
    {
        var existing = GetComponent<T>();
        if (existing != null) return existing;
        var created = GameObject.AddComponent<T>();
        Register(created);
        created.Init();
        return created;
    }

    public void Register(CameraEffect? effect)
    {
        if (effect != null) effects.Add(effect);
    }

    public void Delete(CameraEffect effect) => effects.Remove(effect);

    public void PostUpdate()
    {
        for (int i = 0; i < effects.Count; i++)
            if (effects[i].Playing) effects[i].PostUpdate();
    }

    public void StopAll()
    {
        foreach (var e in effects) e.Stop();
    }
}

/// <summary>Shakes by smooth noise on the camera's local rotation.</summary>
public class CameraShake : CameraEffect
{
    public float Size = 1f;
    public float Speed = 10f;
    [NonSerialized] protected Vector3 diff;
    [NonSerialized] protected float size;

    public override void OnPlay() => diff = Vector3.Zero;

    public override void OnUpdate()
    {
        var cam = CameraTransform;
        if (cam == null) return;
        size = Envelope(Size);
        var n = SmoothRandom.GetVector3(Speed) * size;
        ApplyNoise(cam, n);
        diff = n;
    }

    protected virtual void ApplyNoise(Transform cam, Vector3 n) => cam.LocalRotation = Quaternions.Euler(n - diff);
}

/// <summary>A shake that rides on the current view: the last offset is taken back as the new one goes on.</summary>
public class CameraShakeMild : CameraShake
{
    protected override void ApplyNoise(Transform cam, Vector3 n) => cam.Rotation = Quaternions.Euler(cam.EulerAngles - diff + n);
}

public sealed class SprintShake : CameraShakeMild { }

public sealed class Earthquake : CameraShakeMild { }

/// <summary>A nod: the camera's pitch swings while its position is held.</summary>
public class Yes : CameraEffect
{
    public float Angle = 1f;
    public float Speed = 10f;
    [NonSerialized] protected float diff;
    [NonSerialized] protected float size;
    [NonSerialized] protected Vector3 origPos, currPos;

    public override void OnPlay()
    {
        diff = 0f;
        if (CameraTransform is { } cam) origPos = cam.Position;
    }

    public override void OnUpdate()
    {
        var cam = CameraTransform;
        if (cam == null) return;
        size = Envelope(Angle);
        if (fadeState == FadeState.FadeOut)
        {
            float g = fadeOutNormalized;
            currPos = Vector3.Lerp(origPos, cam.Position, g + g * g - g * g * g);
        }
        else currPos = origPos;
        float a = size * MathF.Sin(timeout * Speed);
        cam.Position = currPos;
        Swing(cam, a);
        diff = a;
    }

    protected virtual void Swing(Transform cam, float a)
    {
        var e = cam.EulerAngles;
        cam.Rotation = Quaternions.Euler(e.X - diff + a, e.Y, e.Z);
    }
}

/// <summary>A head shake: as the nod, on the yaw of the camera's local rotation.</summary>
public sealed class No : Yes
{
    protected override void Swing(Transform cam, float a)
    {
        var e = cam.LocalEulerAngles;
        cam.LocalRotation = Quaternions.Euler(e.X, e.Y - diff + a, e.Z);
    }
}

/// <summary>A spring bounce straight up and down.</summary>
public sealed class Stomp : CameraEffect
{
    public float Mass, Distance, Strength, Damping;
    [NonSerialized] public Spring spring = new();

    public override void OnPlay() => spring.Setup(Mass, Distance, Strength, Damping);

    public override void OnUpdate()
    {
        var cam = CameraTransform;
        if (cam == null) return;
        spring.Calculate(Time.DeltaTime);
        cam.Position += Vectors.Up * spring.distance * SpringFactor();
    }
}

/// <summary>A spring bounce toward the blast with a mild shake.</summary>
public sealed class ExplosionCFX : CameraShakeMild
{
    public float Mass, Distance, Strength, Damping;
    public Vector3 position;
    [NonSerialized] public Spring posSpring = new();
    [NonSerialized] Vector3 _direction;

    public override void OnPlay()
    {
        posSpring.Setup(Mass, Distance, Strength, Damping);
        diff = Vector3.Zero;
        var cam = CameraTransform;
        var d = cam != null ? position - cam.Position : Vector3.Zero;
        _direction = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
    }

    public override void OnUpdate()
    {
        var cam = CameraTransform;
        if (cam == null) return;
        posSpring.Calculate(Time.DeltaTime);
        base.OnUpdate();
        cam.Position += _direction * posSpring.distance * SpringFactor();
    }
}

/// <summary>The landing dip: a spring kicked for a few frames, its depth limited by the impact speed.</summary>
public sealed class Fall : CameraEffect
{
    public float Mass, Distance, Strength, Damping, Force;
    public int ForceFrames;
    public float ImpactVelocity;
    [NonSerialized] public Spring spring = new();
    [NonSerialized] public int frameCounter;
    [NonSerialized] public float DistanceMax;

    public override void OnPlay()
    {
        frameCounter = ForceFrames;
        spring.Setup(Mass, Distance, Strength, Damping);
    }

    public override void OnUpdate()
    {
        var cam = CameraTransform;
        if (cam == null) return;
        if (frameCounter > 0)
        {
            spring.velocity += Force;
            frameCounter--;
        }
        spring.Calculate(Time.DeltaTime);
        DistanceMax = 2f * Mathf.Clamp01(ImpactVelocity / 10f);
        cam.Position -= Vectors.Up * MathF.Min(spring.distance, DistanceMax) * SpringFactor();
    }
}

/// <summary>The recoil: the view kicks up and settles back.</summary>
public sealed class FireKick : CameraEffect
{
    public float KickTime;
    public float KickAngle;
    [NonSerialized] float diff;
    [NonSerialized] float kickTimeout;

    public override void OnPlay()
    {
        KickTime = Mathf.Clamp(KickTime, 0f, Length);
        diff = 0f;
        kickTimeout = 0f;
    }

    public override void OnUpdate()
    {
        var cam = CameraTransform;
        if (cam == null) return;
        kickTimeout = timeout;
        float k;
        if (timeout < KickTime)
        {
            float t = timeout / KickTime;
            k = KickAngle * (t + t * t - t * t * t);
        }
        else
        {
            float rest = Length - KickTime;
            k = KickAngle * (1f - Smoothstep(rest > 0f ? Mathf.Clamp01((timeout - KickTime) / rest) : 1f));
        }
        var e = cam.EulerAngles;
        cam.Rotation = Quaternions.Euler(e.X - diff - k, e.Y, e.Z);
        diff = -k;
    }
}

/// <summary>Smooth noise vectors for the shakes: hybrid multifractal over 2D gradient noise.</summary>
public static class SmoothRandom
{
    const float H = 1.27f, Lacunarity = 2.04f, Octaves = 8.36f, Offset = 0f;

    static FractalNoise _noise = new(new Random());

    /// <summary>Draws the noise tables from a seeded generator (tests and replays); by default they differ per run.</summary>
    public static void Seed(int seed) => _noise = new FractalNoise(new Random(seed));

    public static Vector3 GetVector3(float speed)
    {
        float t = Time.Elapsed * 0.01f * speed;
        return new Vector3(_noise.HybridMultifractal(t, 15.73f), _noise.HybridMultifractal(t, 63.94f), _noise.HybridMultifractal(t, 0.2f));
    }

    public static float Get(float speed) => _noise.HybridMultifractal(Time.Elapsed * speed * 0.01f, 15.7f);

    sealed class FractalNoise
    {
        readonly Perlin _perlin;
        readonly float[] _exponents;

        public FractalNoise(Random random)
        {
            _perlin = new Perlin(random);
            _exponents = new float[(int)Octaves + 1];
            float frequency = 1f;
            for (int i = 0; i < _exponents.Length; i++)
            {
                _exponents[i] = MathF.Pow(frequency, -H);
                frequency *= Lacunarity;
            }
        }

        public float HybridMultifractal(float x, float y)
        {
            float result = (_perlin.Noise(x, y) + Offset) * _exponents[0];
            float weight = result;
            x *= Lacunarity;
            y *= Lacunarity;
            int i = 1;
            for (; weight > 0.001f && i < (int)Octaves; i++)
            {
                if (weight > 1f) weight = 1f;
                float signal = (_perlin.Noise(x, y) + Offset) * _exponents[i];
                result += weight * signal;
                weight *= signal;
                x *= Lacunarity;
                y *= Lacunarity;
            }
            float remainder = Octaves - (int)Octaves;
            if (remainder != 0f) result += remainder * _perlin.Noise(x, y) * _exponents[i];
            return result;
        }
    }

    /// <summary>Classic 2D gradient noise with tables drawn from the given generator.</summary>
    sealed class Perlin
    {
        const int B = 256, N = 4096;
        readonly int[] _p = new int[B + B + 2];
        readonly Vector2[] _g = new Vector2[B + B + 2];

        public Perlin(Random random)
        {
            for (int i = 0; i < B; i++)
            {
                _p[i] = i;
                var v = new Vector2(random.Next(B + B) - B, random.Next(B + B) - B) / B;
                _g[i] = v.LengthSquared() > 0f ? Vector2.Normalize(v) : Vector2.UnitX;
            }
            for (int i = B - 1; i > 0; i--)
            {
                int j = random.Next(B);
                (_p[i], _p[j]) = (_p[j], _p[i]);
            }
            for (int i = 0; i < B + 2; i++)
            {
                _p[B + i] = _p[i];
                _g[B + i] = _g[i];
            }
        }

        static float Curve(float t) => t * t * (3f - 2f * t);

        public float Noise(float x, float y)
        {
            float tx = x + N, ty = y + N;
            int bx0 = (int)tx & (B - 1), bx1 = (bx0 + 1) & (B - 1);
            int by0 = (int)ty & (B - 1), by1 = (by0 + 1) & (B - 1);
            float rx0 = tx - (int)tx, rx1 = rx0 - 1f;
            float ry0 = ty - (int)ty, ry1 = ry0 - 1f;
            int i = _p[bx0], j = _p[bx1];
            int b00 = _p[i + by0], b10 = _p[j + by0], b01 = _p[i + by1], b11 = _p[j + by1];
            float sx = Curve(rx0), sy = Curve(ry0);
            float u = Vector2.Dot(_g[b00], new Vector2(rx0, ry0));
            float v = Vector2.Dot(_g[b10], new Vector2(rx1, ry0));
            float a = u + sx * (v - u);
            u = Vector2.Dot(_g[b01], new Vector2(rx0, ry1));
            v = Vector2.Dot(_g[b11], new Vector2(rx1, ry1));
            float b = u + sx * (v - u);
            return a + sy * (b - a);
        }
    }
}

/// <summary>The camera tweener under the camera root: it keeps tweens and ends the finished ones; no tween kind exists.</summary>
public sealed class Tweener : Behaviour
{
    public sealed class CameraTween
    {
        public Transform? Target;
        public float Time;
        public float Timeout;
        public Action? Finished;

        public void Update(float dt) => Time += dt;
    }

    [NonSerialized] public readonly List<CameraTween> tweens = new();

    public static Tweener Instance => CameraInstance.CreateInstance<Tweener>("Tweener");

    protected override void FixedUpdate()
    {
        for (int i = tweens.Count - 1; i >= 0; i--)
        {
            var tw = tweens[i];
            tw.Update(Engine.Time.DeltaTime);
            if (tw.Time > tw.Timeout) continue;
            tw.Finished?.Invoke();
            tweens.RemoveAt(i);
        }
    }
}

/// <summary>Underwater fog settings; the effect itself does nothing.</summary>
public sealed class UnderwaterEffect : Behaviour
{
    static UnderwaterEffect? _instance;

    public Color FogColor;
    public float FogDensity;
    public float FogStartDistance;
    public Color noramalColor;
    public Camera? gameCamera;
    public float depth = -1000f;
    public bool effectEnabled;

    public static UnderwaterEffect? Instance => _instance.IsAlive() ? _instance : _instance = FindObjectOfType<UnderwaterEffect>();

    public void UnderwaterCameraEffect() { }
}
