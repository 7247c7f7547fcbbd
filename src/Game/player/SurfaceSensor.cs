/*
 * Casts one ray straight down per physics step and sorts its hits into water and ground, keeping
 * the highest surface of each. The inherited FixedUpdate calls CheckSurface, which combines those
 * hits with the trigger count kept by the base class. Being inside water wins: above-water then
 * reads false.
 */
using System.Numerics;
using Engine;

namespace Game.Character;

/// <summary>A water sensor that also probes downward for the ground and water surfaces below it.</summary>
public class SurfaceSensor : WaterSensor
{
    public const int MaxHits = 10;

    public bool PSS_DebugLog;
    public int SurfaceLayerMask = Physics.DefaultRaycastLayers;
    public Vector3 TransformPositionOffset;
    public float CheckingRayLenght = 3f;
    [NonSerialized] protected RaycastHit[] hits = new RaycastHit[MaxHits];
    [NonSerialized] protected int hitCount;
    [NonSerialized] protected float groundHeight = NoSurface;

    public bool AboveGround
    {
        get => currSurfaceStatePack.AboveGround;
        set => currSurfaceStatePack.AboveGround = value;
    }

    /// <summary>
    /// Keeps its last value when the ray finds no ground, so read it together with AboveGround.
    /// </summary>
    public float CurrGroundSurfaceHeight => groundHeight;
    public SurfaceStatePack CurrSurfaceStatePack => currSurfaceStatePack;

    protected override void CheckSurface()
    {
        bool inWater = waterTriggersCount > 0;
        currSurfaceStatePack.InWater = inWater;
        // The array is reused, so only the first hitCount entries belong to this cast. Triggers
        // are included because water volumes are triggers.
        hitCount = Physics.RaycastNonAlloc(Transform.Position + TransformPositionOffset, -Vectors.Up, hits,
            CheckingRayLenght, SurfaceLayerMask, QueryTriggerInteraction.Collide);
        bool aboveGround = false, aboveWater = false;
        for (int i = 0; i < hitCount; i++)
        {
            var hit = hits[i];
            if (hit.Collider == sensorCollider) continue;
            float y = hit.Point.Y;
            if (hit.Collider!.GameObject.Layer == WaterLayer)
            {
                // Inside water, the height set on trigger entry stays. Otherwise the first water
                // hit replaces the old height and later ones can only raise it: 2 then 5 gives 5.
                if (!inWater) waterHeight = aboveWater ? MathF.Max(waterHeight, y) : y;
                aboveWater = true;
            }
            else
            {
                groundHeight = aboveGround ? MathF.Max(groundHeight, y) : y;
                aboveGround = true;
            }
        }
        if (inWater) aboveWater = false;
        currSurfaceStatePack.AboveGround = aboveGround;
        currSurfaceStatePack.AboveWater = aboveWater;
        if (PSS_DebugLog) Log.Info("Sensors", $"{Name}: ground {aboveGround} {groundHeight}, water {aboveWater} {waterHeight}, in water {inWater}");
    }
}
