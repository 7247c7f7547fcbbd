/*
 * Keeps one particle effect per concrete type, which callers reach through Instance and replay at
 * a position with Emit. The static slot exists separately for each closed generic type, so sparks
 * and water spray do not share it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Combat;

/// <summary>A scene-singleton particle effect moved to the point of use.</summary>
public abstract class PointParticlesSFX<T> : Behaviour where T : PointParticlesSFX<T>
{
    static readonly InstanceSlot<T> instance = new();

    public ParticleSystem[] emmiters = [];

    public static T? Instance => instance.Value;

    protected override void Awake()
    {
        instance.Set((T)this);
        // Includes inactive children, and replaces whatever the array held before.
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
