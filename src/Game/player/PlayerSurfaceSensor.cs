using Engine;

namespace Game.Character;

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
