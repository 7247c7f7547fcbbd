using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Character;
using Game.Combat;
using Game.GlobalComponent;

namespace Game.Scenes.Combos;

/// <summary>
/// The "GameCombo" start, for looking at the combo meter: the hero puts the pistol away, and three weakened
/// pedestrians stand close in front of its fists, so holding the attack punches them down in a row.
/// </summary>
public sealed class ComboRange : Behaviour
{
    public const string SceneName = "GameCombo";
    public const int BuildIndex = 20;
    /// <summary>One punch of the fists is enough.</summary>
    public const float VictimHealth = 5f;
    static readonly Vector2[] Spots = [new(-0.35f, 0.75f), new(0.3f, 0.8f), new(0f, 1.05f)];

    /// <summary>Frames before the hero is disarmed and the pedestrians placed: the same pictures at any frame rate.</summary>
    public int SetUpFrame = 30;

    [NonSerialized] public readonly List<HumanoidStatusNPC> Placed = new();
    [NonSerialized] bool setUp;

    /// <summary>Adds the range to the city being built.</summary>
    public static void Place() => new GameObject("ComboRange").AddComponent<ComboRange>();

    protected override void Update()
    {
        if (setUp || Time.FrameCount < SetUpFrame) return;
        var hero = PlayerManager.Instance?.Player;
        if (hero?.weaponController == null) return;
        setUp = true;
        hero.weaponController.ActivateFists();
        var t = hero.Transform;
        if (PlayerCamera.instance is { } camera) camera.Transform.Rotation = t.Rotation;
        var pool = PoolManager.Instance;
        foreach (var spot in Spots)
        {
            var at = t.Position + t.Right * spot.X + t.Forward * spot.Y;
            var npc = pool.GetFromPool(Templates.Get("NpcCivilian"), at, Quaternions.LookRotation(-t.Forward, Vectors.Up)).GetComponent<HumanoidStatusNPC>();
            if (npc == null) continue;
            npc.Health.Current = VictimHealth;
            Placed.Add(npc);
        }
    }
}
