using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;
using Game.GlobalComponent.Qwest;

namespace Game.Weapons;

/// <summary>
/// A grenade that leaves a lasting effect area where it lands, lying on the surface it hit; the area goes back to
/// the pool <see cref="ReturnToPoolDelay"/> seconds after its own duration, the grenade at once.
/// </summary>
public class EffectAreaProjectile : BallisticProjectile
{
    public GameObject? AreaEffectPrefab;
    public float ReturnToPoolDelay = 5f;
    [NonSerialized] public GameObject? effectArea;
    [NonSerialized] public EffectArea? effectAreaScript;

    public override void OnCollisionEnter(Collision collision)
    {
        if (!flying || IsOwn(collision.Collider, currentOwner)) return;
        DirectHit(collision);
        var robot = collision.Collider.GameObject.GetComponent<HealthController>();
        onHit(collision);
        // A robot caught by the area falls at once.
        if (robot != null) robot.SubtractHealth((int)robot.MaxHealth);
    }

    public void onHit(Collision collision)
    {
        if (!flying) return;
        Explode(currentOwner, ExplosionDamage, ExplosionRange);
        var up = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vectors.Up;
        PlaceArea(up);
        DeInit();
    }

    /// <summary>The area at the grenade, its up along the surface's normal (straight up without a usable normal).</summary>
    void PlaceArea(Vector3 up)
    {
        if (AreaEffectPrefab == null) return;
        if (up.LengthSquared() < 1e-6f) up = Vectors.Up;
        up = Vector3.Normalize(up);
        var forward = Vector3.Cross(MathF.Abs(up.Y) < 0.99f ? Vectors.Up : Vectors.Forward, up);
        forward = Vector3.Cross(up, Vector3.Normalize(forward));
        var rotation = Quaternions.LookRotation(forward, up);
        effectArea = PoolManager.Instance.GetFromPool(AreaEffectPrefab, Transform.Position, rotation);
        effectAreaScript = effectArea.GetComponent<EffectArea>();
        effectAreaScript?.Activate(currentOwner);
    }

    public override void DeInit()
    {
        var area = effectArea;
        float duration = effectAreaScript?.EffectDuration ?? 0f;
        effectArea = null;
        effectAreaScript = null;
        if (area != null) PoolManager.Instance.ReturnToPoolWithDelay(area, ReturnToPoolDelay + duration);
        base.DeInit();
    }
}
