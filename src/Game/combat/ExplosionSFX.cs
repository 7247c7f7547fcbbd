using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Combat;

/// <summary>Base of the shared hit-particle emitters: one per scene, moved to each hit.</summary>
public abstract class BaseHitEffect : Behaviour
{
    public ParticleSystem[] emmiters = [];

    /// <summary>Collects the particle systems below the effect.</summary>
    protected override void Awake() => emmiters = GetComponentsInChildren<ParticleSystem>(true);

    public abstract void Emit(Vector3 pos);

    internal static void PlayAll(ParticleSystem[] systems)
    {
        for (int i = 0; i < systems.Length; i++)
            if (systems[i].IsAlive()) systems[i].Play(false);
    }
}

/// <summary>
/// Blood at a hit point: a pooled copy of one of the blood templates lives there for a few seconds, or, without
/// templates, the singleton's own particles play.
/// </summary>
internal static class BloodEmission
{
    public static void Emit(Transform at, Vector3 pos, GameObject[] templates, ParticleSystem[] emmiters, Random random, float lifetime)
    {
        at.Position = pos;
        if (templates.Length == 0)
        {
            BaseHitEffect.PlayAll(emmiters);
            return;
        }
        var template = templates[random.Next(templates.Length)];
        var pool = PoolManager.Instance;
        var copy = pool.GetFromPool(template, pos, Quaternion.Identity);
        pool.ReturnToPoolWithDelay(copy, lifetime);
    }
}

public class BloodHitEffect : BaseHitEffect
{
    public const float DestructPrefabTime = 5f;

    static InstanceSlot<BloodHitEffect> instance;

    public GameObject[] BloodSFXPrefabs = [];

    /// <summary>The pick among the templates; seeded so a run can be replayed.</summary>
    [NonSerialized] public Random Random = new(1);

    public static BloodHitEffect? Instance => instance.Value;

    protected override void Awake()
    {
        instance.Set(this);
        base.Awake();
    }

    protected override void OnDestroy() => instance.Clear(this);

    public override void Emit(Vector3 pos) => BloodEmission.Emit(Transform, pos, BloodSFXPrefabs, emmiters, Random, DestructPrefabTime);
}

public class SparksHitEffect : BaseHitEffect
{
    static InstanceSlot<SparksHitEffect> instance;

    public ParticleSystem[] m_Particles = [];
    public int countEmit = 1;

    public static SparksHitEffect? Instance => instance.Value;

    /// <summary>The particle systems are set in the scene; nothing is collected.</summary>
    protected override void Awake() => instance.Set(this);

    protected override void OnDestroy() => instance.Clear(this);

    public override void Emit(Vector3 pos)
    {
        Transform.Position = pos;
        for (int i = 0; i < m_Particles.Length; i++)
            if (m_Particles[i].IsAlive()) m_Particles[i].Emit(countEmit);
    }
}

public class BloodSFX : Behaviour
{
    public const float DestructPrefabTime = 5f;

    static InstanceSlot<BloodSFX> instance;

    public GameObject[] BloodSFXPrefabs = [];
    public ParticleSystem[] emmiters = [];
    [NonSerialized] public Random Random = new(1);

    public static BloodSFX? Instance => instance.Value;

    protected override void Awake()
    {
        instance.Set(this);
        emmiters = GetComponentsInChildren<ParticleSystem>(true);
    }

    protected override void OnDestroy() => instance.Clear(this);

    public void Emit(Vector3 pos) => BloodEmission.Emit(Transform, pos, BloodSFXPrefabs, emmiters, Random, DestructPrefabTime);
}

/// <summary>A scene-singleton particle effect moved to the point of use.</summary>
public abstract class PointParticlesSFX<T> : Behaviour where T : PointParticlesSFX<T>
{
    static InstanceSlot<T> instance;

    public ParticleSystem[] emmiters = [];

    public static T? Instance => instance.Value;

    protected override void Awake()
    {
        instance.Set((T)this);
        emmiters = GetComponentsInChildren<ParticleSystem>(true);
    }

    protected override void OnDestroy() => instance.Clear((T)this);

    public void Emit(Vector3 pos)
    {
        Transform.Position = pos;
        BaseHitEffect.PlayAll(emmiters);
    }
}

public class SparksSFX : PointParticlesSFX<SparksSFX> { }

public class WaterSpraySFX : PointParticlesSFX<WaterSpraySFX> { }

/// <summary>Sound and particles of explosions: a pooled copy of the explosion's template, or the singleton's own particles.</summary>
public class ExplosionSFX : Behaviour
{
    static InstanceSlot<ExplosionSFX> instance;

    public float PrefabDestructTime = 3f;
    public ParticleSystem[] emmiters = [];
    public GameObject? ExplosionPrefab;

    public static ExplosionSFX? Instance => instance.Value;

    protected override void Awake()
    {
        instance.Set(this);
        emmiters = GetComponentsInChildren<ParticleSystem>(true);
    }

    protected override void OnDestroy() => instance.Clear(this);

    public void Emit(Vector3 pos, GameObject? prefub) => Emit(pos, prefub, null, 1f);

    public void Emit(Vector3 pos, GameObject? prefub, AudioClip? customSound, float customVolume)
    {
        ExplosionPrefab = prefub;
        var sounds = PointSoundManager.Instance;
        if (sounds != null)
        {
            if (customSound != null) sounds.PlaySoundAtPoint(pos, customSound, customVolume);
            else sounds.PlaySoundAtPoint(pos, TypeOfSound.Explosion);
        }
        if (prefub.IsAlive())
        {
            StartRoutine(ShowPooled(pos, prefub!));
            return;
        }
        Transform.Position = pos;
        Transform.Rotation = Quaternion.Identity;
        BaseHitEffect.PlayAll(emmiters);
    }

    IEnumerator ShowPooled(Vector3 pos, GameObject template)
    {
        var pool = PoolManager.Instance;
        var copy = pool.GetFromPool(template, pos, Quaternion.Identity);
        yield return new WaitForSeconds(PrefabDestructTime);
        pool.ReturnToPool(copy);
    }
}

/// <summary>The muzzle effect of a shot; the weapon manager holds the ones it uses.</summary>
public class GunSFX : Behaviour
{
    public ParticleSystem[] emmiters = [];

    protected override void Awake() => emmiters = GetComponentsInChildren<ParticleSystem>(true);

    public void Emit(Vector3 pos, Vector3 direction)
    {
        Transform.Position = pos;
        if (direction.LengthSquared() > 0f) Transform.Rotation = Quaternions.LookRotation(direction);
        BaseHitEffect.PlayAll(emmiters);
    }
}
