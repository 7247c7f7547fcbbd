using Engine;

namespace Game.Combat;

/// <summary>
/// Keeps a ragdoll's bones from colliding with each other. Jointed neighbours skip each other already; the others
/// (a forearm across the hips) would fight their joint limits where they touch and never come to rest.
/// </summary>
public class RagdollSelfCollision : Behaviour, GlobalComponent.IPreparedCopy
{
    [NonSerialized] bool ignoring;

    protected override void Awake() => IgnoreOwnPairs();

    /// <summary>A pooled copy's pairs are set when it is made, so its first fall allocates nothing.</summary>
    public void PrepareCopy() => IgnoreOwnPairs();

    void IgnoreOwnPairs()
    {
        if (ignoring) return;
        ignoring = true;
        var colliders = GetComponentsInChildren<Collider>(true);
        for (int i = 0; i < colliders.Length; i++)
            for (int j = i + 1; j < colliders.Length; j++)
                Physics.IgnoreCollision(colliders[i], colliders[j]);
    }
}
