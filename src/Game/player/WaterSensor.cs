using System.Numerics;
using Engine;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Character;

/// <summary>Where the probed point stands: above ground, above water, in water.</summary>
public struct SurfaceStatePack
{
    public bool AboveGround;
    public bool AboveWater;
    public bool InWater;

    public SurfaceStatePack(bool aboveGround, bool aboveWater, bool inWater) => SetTypePack(aboveGround, aboveWater, inWater);

    public void SetTypePack(bool aboveGround, bool aboveWater, bool inWater)
    {
        AboveGround = aboveGround;
        AboveWater = aboveWater;
        InWater = inWater;
    }
}

/// <summary>
/// Counts the water volumes (triggers on the "Water" layer) its collider is inside and keeps the height of the
/// surface of the last one entered.
/// </summary>
public class WaterSensor : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public const float NoSurface = -1000f;

    static int waterLayer = -1;

    public bool DebugLog;
    public float defaultSurfaceHeight = NoSurface;
    public Collider? sensorCollider;
    [NonSerialized] protected float waterHeight = NoSurface;
    [NonSerialized] protected SurfaceStatePack currSurfaceStatePack;
    [NonSerialized] protected int waterTriggersCount;
    [NonSerialized] protected Collider? lastEnteredTrigger;
    [NonSerialized] protected bool gameIsStarted;

    protected static int WaterLayer => waterLayer;

    public bool InWater => currSurfaceStatePack.InWater;
    public bool AboveWater => currSurfaceStatePack.AboveWater;
    public float CurrWaterSurfaceHeight => waterHeight;

    protected override void Awake()
    {
        if (waterLayer < 0) waterLayer = Layers.NameToLayer("Water");
        if (!sensorCollider.IsAlive()) sensorCollider = GetComponent<Collider>();
    }

    protected override void Start() => gameIsStarted = true;

    public virtual void Init() => CheckSurface();

    public virtual void Reset()
    {
        waterTriggersCount = 0;
        lastEnteredTrigger = null;
        currSurfaceStatePack.SetTypePack(false, false, false);
        waterHeight = NoSurface;
    }

    protected override void FixedUpdate() => CheckSurface();

    protected virtual void CheckSurface() => currSurfaceStatePack.InWater = waterTriggersCount > 0;

    /// <summary>The trigger count is kept by the entry and exit reports; there is nothing to re-check.</summary>
    public void CheckWaterTriggers() { }

    public void OnTriggerEnter(Collider other)
    {
        if (!IsWater(other) || other == lastEnteredTrigger) return;
        // The volume's top is the water surface.
        waterHeight = other.Bounds.Max.Y;
        waterTriggersCount++;
        lastEnteredTrigger = other;
        if (DebugLog) Log.Info("Sensors", "Вошел в триггер: " + waterTriggersCount + " " + other.GameObject.Name);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsWater(other)) return;
        if (other == lastEnteredTrigger) lastEnteredTrigger = null;
        if (waterTriggersCount > 0) waterTriggersCount--;
    }

    static bool IsWater(Collider other) => other.IsTrigger && other.GameObject.Layer == waterLayer;
}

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

    public float CurrGroundSurfaceHeight => groundHeight;
    public SurfaceStatePack CurrSurfaceStatePack => currSurfaceStatePack;

    protected override void CheckSurface()
    {
        bool inWater = waterTriggersCount > 0;
        currSurfaceStatePack.InWater = inWater;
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

/// <summary>The hero's surface sensor: it also hears the hero's resurrection and runs the hero's drowning check.</summary>
public class PlayerSurfaceSensor : SurfaceSensor
{
    /// <summary>The hero, set in the scene.</summary>
    public Player? player;

    [NonSerialized] PlayerDieManager.PlayerResurrect? resurrectHandler;

    protected override void Awake()
    {
        base.Awake();
        resurrectHandler = OnPlayerResurrect;
    }

    public override void Init()
    {
        CheckSurface();
        if (!player.IsAlive()) return;
        var dieManager = PlayerDieManager.Instance;
        if (dieManager == null) return;
        // Added beside the other listeners (never in their place), and only once however often Init runs.
        dieManager.PlayerResurrectEvent -= resurrectHandler;
        dieManager.PlayerResurrectEvent += resurrectHandler;
    }

    protected override void FixedUpdate()
    {
        CheckSurface();
        if (player.IsAlive()) player!.CheckDrowning();
    }

    protected override void OnDestroy()
    {
        var dieManager = PlayerDieManager.Instance;
        if (dieManager != null) dieManager.PlayerResurrectEvent -= resurrectHandler;
    }

    void OnPlayerResurrect(float time) { }
}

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
        if (!currentHitEntity.IsAlive()) return;
        if (waterHeight >= currentHitEntity!.Transform.Position.Y + DepthForDrowning)
        {
            if (CWS_DebugLog) Log.Info("Sensors", $"{currentHitEntity.Name} drowns at {waterHeight}");
            currentHitEntity.Drowning(waterHeight - DepthForDrowning, 1f);
        }
        else currentHitEntity.IsInWater = false;
    }
}
