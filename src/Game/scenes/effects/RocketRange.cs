using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;
using Game.Weapons;

namespace Game.Scenes.Effects;

/// <summary>
/// The "GameRocket" start, for looking at a blast: the hero turns to the nearest building wall down a street,
/// three NPCs stand by that wall, and the hero's rocket flies into it a moment later, throwing them.
/// </summary>
public sealed class RocketRange : Behaviour
{
    const string LogTag = "Effects";
    public const string SceneName = "GameRocket";
    public const int BuildIndex = 19;
    const float MinWallDistance = 10f, MaxWallDistance = 45f, BestWallDistance = 12f, StandOff = 13f;
    static readonly int Walls = Layers.Mask(Layers.SimpleStaticObject, Layers.ComplexStaticObject);
    static readonly string[] Bystanders = ["NpcCivilian", "NpcGang", "NpcCivilian"];
    /// <summary>Beside the rocket's path, not in it, and far enough from the blast to live through it and be thrown.</summary>
    static readonly float[] BystanderSides = [-3.2f, 3f, 4.4f];
    const float BystanderDepth = 2f;
    static readonly Vector3[] Directions = [Vectors.Forward, Vectors.Right, -Vectors.Forward, -Vectors.Right];

    /// <summary>Frames before the hero is turned and the bystanders placed, then before the shot: the same pictures at any frame rate.</summary>
    public int SetUpFrame = 30, FireFrame = 90;
    public float RocketSpeed = 50f;

    [NonSerialized] public readonly List<HumanoidStatusNPC> Placed = new();
    [NonSerialized] public BallisticProjectile? Rocket;
    [NonSerialized] public Vector3 WallPoint;
    [NonSerialized] bool setUp, fired;

    /// <summary>Adds the range to the city being built.</summary>
    public static void Place() => new GameObject("RocketRange").AddComponent<RocketRange>();

    protected override void Update()
    {
        int frame = Time.FrameCount;
        if (!setUp && frame >= SetUpFrame) setUp = SetUp();
        if (setUp && !fired && frame >= FireFrame) Fire();
    }

    bool SetUp()
    {
        var hero = PlayerManager.Instance?.Player;
        if (hero == null) return false;
        var from = hero.Transform.Position + Vectors.Up * 1.2f;
        RaycastHit wall = default;
        float best = float.MaxValue;
        foreach (var d in Directions)
        {
            if (!Physics.Raycast(from, d, out var hit, MaxWallDistance, Walls, QueryTriggerInteraction.Ignore) || hit.Distance < MinWallDistance) continue;
            float score = MathF.Abs(hit.Distance - BestWallDistance);
            if (score < best) { best = score; wall = hit; }
        }
        if (wall.Collider == null)
        {
            Log.Warning(LogTag, "Rocket range: no wall between 10 and 45 m of the hero's start");
            return true;
        }
        WallPoint = wall.Point with { Y = hero.Transform.Position.Y + 1.2f };
        var facing = Vector3.Normalize(-wall.Normal with { Y = 0f });
        // Close enough to see the blast well, far enough to stay out of it.
        if (wall.Distance > StandOff) hero.Transform.Position += facing * (wall.Distance - StandOff);
        hero.Transform.Rotation = Quaternions.LookRotation(facing, Vectors.Up);
        if (PlayerCamera.instance is { } camera) camera.Transform.Rotation = hero.Transform.Rotation;

        var side = Vector3.Cross(Vectors.Up, facing);
        var pool = PoolManager.Instance;
        for (int i = 0; i < Bystanders.Length; i++)
        {
            var at = wall.Point - facing * BystanderDepth + side * BystanderSides[i];
            at.Y = hero.Transform.Position.Y;
            var npc = pool.GetFromPool(Templates.Get(Bystanders[i]), at, Quaternions.LookRotation(-facing, Vectors.Up)).GetComponent<HumanoidStatusNPC>();
            if (npc != null) Placed.Add(npc);
        }
        return true;
    }

    void Fire()
    {
        fired = true;
        var hero = PlayerManager.Instance?.Player;
        if (hero == null || WallPoint == Vector3.Zero) return;
        var muzzle = hero.Transform.Position + Vectors.Up * 1.4f + hero.Transform.Forward * 0.8f;
        var direction = Vector3.Normalize(WallPoint - muzzle);
        var rocket = PoolManager.Instance.GetFromPool(Templates.Get(ProjectileTemplates.RocketTemplate), muzzle, Quaternions.LookRotation(direction, Vectors.Up))
            .GetComponent<BallisticProjectile>()!;
        rocket.GetComponent<Rigidbody>()!.AddForce(direction * RocketSpeed, ForceMode.VelocityChange);
        rocket.Init(hero, -1f, -1f, DamageType.Explosion, 0f);
        Rocket = rocket;
        Log.Info(LogTag, $"Rocket range: fired at the wall {Vector3.Distance(muzzle, WallPoint):0.#} m ahead");
    }
}
