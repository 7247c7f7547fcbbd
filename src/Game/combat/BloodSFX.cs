/*
 * Offers blood bursts through a shared instance set in Awake and cleared in OnDestroy, leaving the
 * choice between pooled templates and its own emitters to BloodEmission.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Combat;

public class BloodSFX : Behaviour
{
    /// <summary>
    /// Seconds until a spawned copy returns to the pool; emitters played without templates ignore
    /// it.
    /// </summary>
    public const float DestructPrefabTime = 5f;

    static readonly InstanceSlot<BloodSFX> instance = new();

    public GameObject[] BloodSFXPrefabs = [];
    public ParticleSystem[] emmiters = [];
    [NonSerialized] public Random Random = GameRandom.Create();

    public static BloodSFX? Instance => instance.Value;

    protected override void Awake()
    {
        instance.Set(this);
        emmiters = GetComponentsInChildren<ParticleSystem>(true);
    }

    protected override void OnDestroy() => instance.Clear(this);

    public void Emit(Vector3 pos) => BloodEmission.Emit(Transform, pos, BloodSFXPrefabs, emmiters, Random, DestructPrefabTime);
}
