using System.Numerics;
using Engine;
using Game.Character.CharacterController;
using Game.Combat;

namespace Game.Character;

/// <summary>
/// The damageable humanoid body the hero is built on. For now it carries what the motor and the hero's landing read:
/// the swimming flags, the ragdoll immunity counters and the swim pull; ragdolls, footsteps and collision damage come
/// with the humanoid itself.
/// </summary>
public class Human : HitEntity
{
    public bool IsSwiming;
    public bool IsDrowning;
    public bool IsTransformer;
    public float SwimOffset = -1.6f;
    public float SwimLerpMult = 5f;

    [NonSerialized] public AnimationController? animController;
    [NonSerialized] Rigidbody? mainRigidbody;
    int rdCollInvulCount, rdExpInvulCount;

    public bool RDCollInvul
    {
        get => rdCollInvulCount > 0;
        set => rdCollInvulCount = value ? rdCollInvulCount + 1 : Math.Max(0, rdCollInvulCount - 1);
    }

    public bool RDExpInvul
    {
        get => rdExpInvulCount > 0;
        set => rdExpInvulCount = value ? rdExpInvulCount + 1 : Math.Max(0, rdExpInvulCount - 1);
    }

    public Rigidbody? MainRigidbody() => mainRigidbody.IsAlive() ? mainRigidbody : mainRigidbody = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        animController ??= GetComponent<AnimationController>();
        IsInWater = animController?.SurfaceSensor?.InWater ?? false;
    }

    /// <summary>Pulls the body toward its swim depth below the water surface; x and z stay.</summary>
    public virtual void Swim()
    {
        var sensor = animController?.SurfaceSensor;
        if (sensor == null) return;
        var p = Transform.Position;
        float target = sensor.CurrWaterSurfaceHeight + SwimOffset;
        p.Y = Mathf.Lerp(p.Y, target, Mathf.Clamp01(SwimLerpMult * Time.DeltaTime));
        Transform.Position = p;
    }

    /// <summary>The body becomes a ragdoll; ragdolls arrive with the damage model.</summary>
    public virtual void ReplaceOnRagdoll(bool canWakeUp, bool isDrowning) { }

    /// <summary>Footstep animation event; the sounds arrive with the humanoid.</summary>
    public void PlayFootStep() { }
}
