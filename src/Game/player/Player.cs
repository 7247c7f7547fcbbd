using Engine;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.Combat;

namespace Game.Character;

/// <summary>
/// The hero's body. For now: its stats (the motor reads stamina) and the landing handling the motor calls back;
/// reading the input table and driving the motor come with the hero itself.
/// </summary>
public class Player : Human
{
    public const float FallVelocityTreshhold = 10f;

    public StatsManager stats = new();
    public float TriggerSpeed = 5f;
    public System.Numerics.Vector3 TriggerSpeedMults = new(0f, 1f, 0f);

    /// <summary>Picks the landing handler by the motor's superhero-landing switch.</summary>
    public void UpdateOnFallImpact()
    {
        animController ??= GetComponent<AnimationController>();
        if (animController == null) return;
        animController.OnFallImpactCallback = animController.useSuperheroLandings ? OnFallImpactSuperhero : OnFallImpact;
    }

    /// <summary>A hard landing hurts with the square of the speed above the threshold and knocks the hero down.</summary>
    public void OnFallImpact(System.Numerics.Vector3 velocity)
    {
        float h = MathF.Abs(velocity.Y);
        if (h <= FallVelocityTreshhold || IsInWater) return;
        float mass = MainRigidbody()?.Mass ?? 1f;
        float excess = h - FallVelocityTreshhold;
        OnHit(DamageType.Collision, null, excess * excess * mass / 75f, Transform.Position, Transform.Up, 0f);
        if (!RDCollInvul) ReplaceOnRagdoll(true, false);
    }

    /// <summary>
    /// Swimming: in water, not flying, and deeper than the swim depth below the surface; a swimming hero is pulled
    /// toward that depth, so it stays just below it.
    /// </summary>
    public bool CheckSwiming()
    {
        animController ??= GetComponent<AnimationController>();
        var sensor = animController?.SurfaceSensor;
        if (sensor == null || !sensor.InWater || IsTransformer || animController!.CurAnimState == AnimState.Fly) return false;
        if (sensor.CurrWaterSurfaceHeight - Transform.Position.Y <= MathF.Abs(SwimOffset)) return false;
        Swim();
        return true;
    }

    /// <summary>A superhero landing never hurts; its effects arrive with the hero.</summary>
    public void OnFallImpactSuperhero(System.Numerics.Vector3 velocity) { }
}
