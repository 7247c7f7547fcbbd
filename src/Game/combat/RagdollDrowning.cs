using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Combat;

/// <summary>
/// Keeps a ragdoll afloat at the water's surface while the hero can see it; out of sight a pooled ragdoll goes back
/// to the pool.
/// </summary>
public class RagdollDrowning : Behaviour
{
    public const float LiftPerDepth = 1100f;
    public const float ClampVelocity = 0.5f;

    [NonSerialized] public float waterHight;
    [NonSerialized] public Rigidbody? hips;
    [NonSerialized] public bool isInit;

    public void Init(Rigidbody? hips, float hight)
    {
        isInit = true;
        waterHight = hight;
        this.hips = hips;
        if (hips.IsAlive() && !hips!.IsKinematic)
        {
            hips.Velocity = Vector3.Zero;
            hips.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void OnDisable() => isInit = false;

    protected override void FixedUpdate()
    {
        if (!isInit || !hips.IsAlive()) return;
        var manager = PlayerManager.Instance;
        if (manager == null || !manager.OnPlayerSignline(Transform))
        {
            // Only a pooled ragdoll root goes back; a bone of one stays where it is.
            FindObjectOfType<PoolManager>()?.ReturnToPool(GameObject);
            return;
        }
        if (hips!.IsKinematic) return;
        var position = hips.Position;
        hips.AddForce(Vectors.Up * (LiftPerDepth * (waterHight - position.Y)));
        var v = hips.Velocity;
        hips.Velocity = new Vector3(Math.Clamp(v.X, -ClampVelocity, ClampVelocity), v.Y, Math.Clamp(v.Z, -ClampVelocity, ClampVelocity));
        var w = hips.AngularVelocity;
        hips.AngularVelocity = new Vector3(w.X, 0f, w.Z);
        float t = Mathf.Clamp01(Time.FixedDeltaTime);
        hips.Position = new Vector3(position.X, Mathf.Lerp(position.Y, waterHight, t), position.Z);
    }
}
