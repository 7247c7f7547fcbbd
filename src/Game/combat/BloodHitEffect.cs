/*
 * Registers itself as the shared blood emitter in Awake, withdraws in OnDestroy and passes each
 * Emit to BloodEmission, which moves this object to the hit and spawns a random pooled template or
 * plays its own emitters.
 */
using System.Numerics;
using Engine;
using Game.GlobalComponent;

namespace Game.Combat;

public class BloodHitEffect : BaseHitEffect
{
    public const float DestructPrefabTime = 5f;

    static readonly InstanceSlot<BloodHitEffect> instance = new();

    public GameObject[] BloodSFXPrefabs = [];

    /// <summary>The pick among the templates; seeded so a run can be replayed.</summary>
    [NonSerialized] public Random Random = GameRandom.Create();

    public static BloodHitEffect? Instance => instance.Value;

    protected override void Awake()
    {
        instance.Set(this);
        base.Awake();
    }

    protected override void OnDestroy() => instance.Clear(this);

    public override void Emit(Vector3 pos) => BloodEmission.Emit(Transform, pos, BloodSFXPrefabs, emmiters, Random, DestructPrefabTime);
}
