using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>The scene's one tracer emitter, moved to each shot.</summary>
public class TraceSFX : Behaviour
{
    static readonly InstanceSlot<TraceSFX> instance = new();

    public ParticleSystem[] emmiters = [];

    public static TraceSFX? Instance => instance.Value;

    protected override void Awake()
    {
        emmiters = GetComponentsInChildren<ParticleSystem>(true);
        instance.Set(this);
    }

    protected override void OnDestroy() => instance.Clear(this);

    public void Emit(Vector3 position, Vector3 direction)
    {
        Transform.Position = position;
        if (direction.LengthSquared() > 0f) Transform.Rotation = Quaternions.LookRotation(direction);
        BaseHitEffect.PlayAll(emmiters);
    }
}
