using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Scenes.Npc;

/// <summary>
/// The "GameGunfight" start, for looking at fighting NPCs: the hero puts the pistol away, a policeman stands just
/// in front of its fists and a pedestrian a few metres aside, so a punch starts the fight and sends the pedestrian
/// running.
/// </summary>
public sealed class GunfightRange : Behaviour
{
    public const string SceneName = "GameGunfight";
    public const int BuildIndex = 31;
    static readonly Vector2 OfficerSpot = new(0f, 0.9f);
    static readonly Vector2 PedestrianSpot = new(-2.5f, 2f);

    /// <summary>Frames before the NPCs are placed: the same pictures at any frame rate.</summary>
    public int SetUpFrame = 30;

    [NonSerialized] public Pair Placed;
    [NonSerialized] bool setUp;

    public struct Pair
    {
        public BaseNPC? Officer, Pedestrian;
    }

    public static void Place() => new GameObject("GunfightRange").AddComponent<GunfightRange>();

    protected override void Update()
    {
        if (setUp || Time.FrameCount < SetUpFrame) return;
        var hero = PlayerManager.Instance?.Player;
        if (hero?.weaponController == null) return;
        setUp = true;
        hero.weaponController.ActivateFists();
        var t = hero.Transform;
        if (PlayerCamera.instance is { } camera) camera.Transform.Rotation = t.Rotation;
        Placed.Officer = Spawn("NpcPolice", t, OfficerSpot);
        Placed.Pedestrian = Spawn("NpcCivilian", t, PedestrianSpot);
    }

    static BaseNPC? Spawn(string kind, Transform hero, Vector2 spot)
    {
        var at = hero.Position + hero.Right * spot.X + hero.Forward * spot.Y;
        var look = hero.Position - at;
        look.Y = 0f;
        return PoolManager.Instance.GetFromPool(Templates.Get(kind), at, Quaternions.LookRotation(Vector3.Normalize(look), Vectors.Up)).GetComponent<BaseNPC>();
    }
}
