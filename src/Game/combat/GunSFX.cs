using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Combat;

/// <summary>The muzzle effect of a shot; the weapon manager holds the ones it uses.</summary>
public class GunSFX : Behaviour
{
    public ParticleSystem[] emmiters = [];

    protected override void Awake() => emmiters = GetComponentsInChildren<ParticleSystem>(true);

    public void Emit(Vector3 pos, Vector3 direction)
    {
        Transform.Position = pos;
        if (direction.LengthSquared() > 0f) Transform.Rotation = Quaternions.LookRotation(direction);
        BaseHitEffect.PlayAll(emmiters);
    }
}
