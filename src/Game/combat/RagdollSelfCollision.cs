using Engine;

namespace Game.Combat;

/// <summary>
/// Keeps a ragdoll's bones from colliding with each other. Jointed neighbours skip each other already; the others
/// (a forearm across the hips) would fight their joint limits where they touch and never come to rest.
/// </summary>
public class RagdollSelfCollision : Behaviour
{
    protected override void Awake()
    {
        var colliders = GetComponentsInChildren<Collider>(true);
        for (int i = 0; i < colliders.Length; i++)
            for (int j = i + 1; j < colliders.Length; j++)
                Physics.IgnoreCollision(colliders[i], colliders[j]);
    }
}
