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

    /// <summary>How fast the tracer's points fly, and the longest they live (the far end of a long shot).</summary>
    public const float Speed = 250f, MaxLifetime = 0.4f;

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

    /// <summary>Points one tracer leaves.</summary>
    public int PointsPerTracer = 8;

    /// <summary>
    /// A tracer that dies where the shot ended. Its points are emitted at once, so every pellet of a shot leaves its
    /// own tracer in the same frame rather than the last one only.
    /// </summary>
    public void Emit(Vector3 position, Vector3 direction, float length)
    {
        float life = length > 0f ? MathF.Min(MaxLifetime, length / Speed) : MaxLifetime;
        Emit(position, direction);
        var rotation = Transform.Rotation;
        for (int i = 0; i < emmiters.Length; i++)
        {
            var ps = emmiters[i];
            if (!ps.IsAlive()) continue;
            ps.Main.StartLifetime = life;
            ps.EmitAt(position, rotation, PointsPerTracer);
        }
    }
}
