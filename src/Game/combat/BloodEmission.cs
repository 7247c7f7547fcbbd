using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Combat;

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
