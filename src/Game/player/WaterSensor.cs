using Engine;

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

    // The layer table never changes: the number is looked up once for the process.
    static readonly int waterLayer = Layers.NameToLayer("Water");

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
