using Engine;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Weapons;

/// <summary>
/// Speed lines in front of the camera while the hero moves fast: the faster, the nearer they come into view; they
/// shimmer by a small random roll and depth each frame. Near a wall, or slow, they are pushed out of view.
/// </summary>
public class SpeedEffect : Behaviour
{
    static readonly InstanceSlot<SpeedEffect> _instance = new();

    public List<Transform> lines = new();
    public float minZPos = -8f;
    public float maxZPos = -4f;
    public float lineLocalZPos = 10f;
    public float deltaZ = 0.5f;
    public float deltaRot = 0.5f;
    public float velocityForMaxEffect = 20f;
    public float velocityForEnableEffect = 5f;
    public ClimbingSensors? climbingSensors;
    public Rigidbody? curRbody;
    [NonSerialized] public Random Random = GameRandom.Create();

    public static SpeedEffect? Instance => _instance.ValueOrFound();

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    protected override void Update()
    {
        WatchHero();
        if (curRbody == null || climbingSensors == null) return;
        var t = Transform;
        float v = curRbody.Velocity.Length();
        if (!curRbody.GameObject.ActiveInHierarchy || v <= velocityForEnableEffect || climbingSensors.prevHasWall)
        {
            t.LocalPosition = t.LocalPosition with { Z = minZPos };
            return;
        }
        float span = velocityForMaxEffect - velocityForEnableEffect;
        float share = span > 0f ? Mathf.Clamp01((Math.Clamp(v, velocityForEnableEffect, velocityForMaxEffect) - velocityForEnableEffect) / span) : 1f;
        t.LocalPosition = t.LocalPosition with { Z = minZPos + share * (maxZPos - minZPos) };
        var euler = t.LocalEulerAngles;
        t.LocalEulerAngles = euler with { Z = Range(-deltaRot, deltaRot) };
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line == null) continue;
            line.LocalPosition = line.LocalPosition with { Z = lineLocalZPos + Range(-deltaZ, deltaZ) };
        }
    }

    /// <summary>Without a live body to watch, the current hero is taken: it spawns after the intro, and a switch swaps it.</summary>
    void WatchHero()
    {
        if (curRbody.IsAlive() && curRbody!.GameObject.ActiveInHierarchy && climbingSensors.IsAlive()) return;
        var hero = PlayerManager.Instance?.Player;
        if (hero == null) return;
        curRbody = hero.rigidbody ?? hero.GetComponent<Rigidbody>();
        climbingSensors = hero.GetComponentInChildren<ClimbingSensors>();
    }

    float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);
}
