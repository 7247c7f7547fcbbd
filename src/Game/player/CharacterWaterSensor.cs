/*
 * Checks the water surface on each physics step and, through a SlowUpdateProc, periodically
 * compares its height with the entity handed to Init, which must be called before anything can
 * drown.
 */
using Engine;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Character;

/// <summary>Water sensing of NPC bodies and ragdolls: every quarter second the watched entity drowns when deep enough.</summary>
public class CharacterWaterSensor : WaterSensor
{
    public const float slowUpdateTime = 0.25f;

    public bool CWS_DebugLog;
    public Engine.Rendering.ParticleSystem? WaterEffect;
    public float DepthForDrowning = 1.6f;
    public float DrowningDamageMult = 1f;
    [NonSerialized] HitEntity? currentHitEntity;
    [NonSerialized] SlowUpdateProc? slowUpdateProc;

    protected override void Awake()
    {
        base.Awake();
        if (WaterEffect.IsAlive()) WaterEffect!.Play();
        slowUpdateProc = new SlowUpdateProc(SlowUpdate, slowUpdateTime);
    }

    public void Init(HitEntity hitEntity)
    {
        CheckSurface();
        currentHitEntity = hitEntity;
    }

    /// <summary>The particles run from creation on; nothing to switch here.</summary>
    public void WaterEffects() { }

    protected override void FixedUpdate()
    {
        CheckSurface();
        slowUpdateProc?.ProceedOnFixedUpdate();
    }

    void SlowUpdate()
    {
        // Covers both the time before Init and an entity destroyed while still being watched.
        if (!currentHitEntity.IsAlive()) return;
        // With a depth of 1.6 and the entity at Y 2, the limit is 3.6: water at 4 calls Drowning
        // with 2.4, while water at 3 clears IsInWater.
        if (waterHeight >= currentHitEntity!.Transform.Position.Y + DepthForDrowning)
        {
            if (CWS_DebugLog) Log.Info("Sensors", $"{currentHitEntity.Name} drowns at {waterHeight}");
            currentHitEntity.Drowning(waterHeight - DepthForDrowning, 1f);
        }
        else currentHitEntity.IsInWater = false;
    }
}
