using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Character;

public partial class Player
{
    /// <summary>A hard landing hurts with the square of the speed above 10 m/s and knocks the hero down.</summary>
    public void OnFallImpact(Vector3 velocity)
    {
        float h = MathF.Abs(velocity.Y);
        if (h > FallVelocityTreshhold && !IsInWater)
        {
            float mass = MainRigidbody()?.Mass ?? 1f;
            float excess = h - FallVelocityTreshhold;
            OnHit(DamageType.Collision, null, excess * excess * mass / 75f, Transform.Position, Transform.Up, 0f);
            if (!RDCollInvul) ReplaceOnRagdoll(true, false);
        }
        if (Time.SinceLevelLoad > FallEffectDelay) PlayFall(h);
    }

    /// <summary>A superhero landing never hurts; a hard enough one sends out a shock wave.</summary>
    public void OnFallImpactSuperhero(Vector3 velocity)
    {
        if (Time.SinceLevelLoad < SuperLandingDelay) return;
        float s = (velocity * TriggerSpeedMults).Length();
        if (s < TriggerSpeed || IsInWater) return;
        PlayFall(s);
        LandingExplosion(LandingExplosionPrefab);
    }

    /// <summary>The landing's shock wave on the ground below the hero, or, without one, the landing sound.</summary>
    public void LandingExplosion(GameObject? template)
    {
        var motor = animController;
        var animator = motor?.MainAnimator;
        bool snapping = animator != null && animator.GetBool(InstantSnapMoveHash);
        if (template == null || !UseSuperLandingExplosion || snapping)
        {
            var land = motor?.robotPowers?.Land;
            if (land.IsAlive()) land!.Play();
            return;
        }
        var p = Transform.Position;
        // A sensor that found no ground below reports no height; the hero's feet serve then.
        float ground = motor?.SurfaceSensor is { } sensor && sensor.CurrGroundSurfaceHeight > WaterSensor.NoSurface
            ? sensor.CurrGroundSurfaceHeight
            : p.Y;
        var at = new Vector3(p.X + LandingExplosionOffset.X, ground + LandingExplosionOffset.Y, p.Z + LandingExplosionOffset.Z);
        var blast = PoolManager.Instance.GetFromPool(template, at, Quaternion.Identity);
        EffectManager.Instance?.Create(EffectManager.Type.CameraShakeMild)?.Play();
        landingIgnored ??= [GameObject];
        blast.GetComponent<Explosion>()?.Init(this, landingIgnored);
    }

    static void PlayFall(float impact)
    {
        if (EffectManager.Instance?.Create<Fall>() is not { } fall) return;
        fall.ImpactVelocity = impact;
        fall.Play();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        int layer = collision.GameObject.Layer;
        if (layer == SmallDynamicLayerNumber || IsSwiming) return;
        if (animController != null && animController.useSuperheroLandings && layer != BigDynamicLayerNumber) return;
        // The climb presses the hero into its wall faster than a knock-down impact: touching static ground or walls
        // while climbing is no hit. Anything that moves still hits.
        if (animController != null && animController.IsWallClimbing && collision.Rigidbody == null) return;
        base.OnCollisionEnter(collision);
    }

    protected override void OnCollisionSpecific(Collision collision)
    {
        if (IsTransformer || (animController != null && !animController.NeedCollisionCheckInCurrentState)) return;
        if (!Dead && !RDCollInvul) ReplaceOnRagdoll(true, false);
    }

    protected override void VelocityCheck()
    {
        if (animController == null || animController.NeedSpeedCheckInCurrentState) base.VelocityCheck();
    }

    public override void ReplaceOnRagdoll(bool canWakeUp, out GameObject? initRagdoll, bool isDrowning)
    {
        EffectManager.Instance?.Create(EffectManager.Type.SprintShake)?.Stop();
        if (animController == null || !animController.KeepFlyingAfterRagdoll) ResetMoveState();
        base.ReplaceOnRagdoll(canWakeUp, out initRagdoll, isDrowning);
    }

    /// <summary>Stands the hero upright: pitch and roll go, the heading stays.</summary>
    public void ResetRotation()
    {
        var e = Transform.Rotation.EulerAngles();
        Transform.Rotation = Quaternions.Euler(0f, e.Y, 0f);
    }
}
