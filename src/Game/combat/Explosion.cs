using Engine;
using Game.GlobalComponent;

namespace Game.Combat;

/// <summary>
/// A pooled blast that its taker places and starts. The damage, push and effect of the blast arrive with the
/// explosions; until then a started explosion only goes back to its pool, so landings never pile copies up.
/// </summary>
public class Explosion : Behaviour
{
    /// <summary>Explodes here for <paramref name="initiator"/>, skipping <paramref name="ignoredObjects"/> and all below them.</summary>
    public void Init(HitEntity? initiator, GameObject[]? ignoredObjects = null)
    {
        var pool = PoolManager.Instance;
        if (pool.IsInUse(GameObject)) pool.ReturnToPool(GameObject);
    }
}
