/*
 * Plays the sound of one explosion at a point and shows its particles. Callers reach the component
 * through Instance, which Awake sets and OnDestroy clears. Emit starts the sound first, then takes
 * one of two paths for the particles, depending on whether the given template is alive.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Combat;

/// <summary>Sound and particles of explosions: a pooled copy of the explosion's template, or the singleton's own particles.</summary>
public class ExplosionSFX : Behaviour
{
    static readonly InstanceSlot<ExplosionSFX> instance = new();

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
            // The volume applies only to a custom clip; the stock explosion sound is played
            // without it.
            if (customSound != null) sounds.PlaySoundAtPoint(pos, customSound, customVolume);
            else sounds.PlaySoundAtPoint(pos, TypeOfSound.Explosion);
        }
        if (prefub.IsAlive())
        {
            // Each explosion's copy keeps its own timer, without a routine per blast.
            var pool = PoolManager.Instance;
            pool.ReturnToPoolWithDelay(pool.GetFromPool(prefub!, pos, Quaternion.Identity), PrefabDestructTime);
            return;
        }
        // With no live template the component moves itself, so the next such blast takes the same
        // particles to its own point.
        Transform.Position = pos;
        Transform.Rotation = Quaternion.Identity;
        BaseHitEffect.PlayAll(emmiters);
    }
}
