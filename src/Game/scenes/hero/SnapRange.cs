using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Character;
using Game.Scenes.City;

namespace Game.Scenes.Hero;

/// <summary>
/// The "GameSnap" start, for looking at the snap move: the hero stands on a tall roof near the city's start, at the
/// edge facing the nearest zip point of a neighbouring roof about as high, so it lies in the scanner's view and the
/// snap key takes the hero there.
/// </summary>
public sealed class SnapRange : Behaviour
{
    public const string SceneName = "GameSnap";
    public const int BuildIndex = 61;
    public const float MinReach = 15f, MaxReach = 45f, MaxRise = 8f;
    /// <summary>How far inside its roof's edge the hero stands.</summary>
    public const float Inside = 2f;

    /// <summary>Frames before the hero is put on the roof: the same pictures at any frame rate.</summary>
    public int SetUpFrame = 30;

    [NonSerialized] public Vector3 Zip;
    [NonSerialized] bool _setUp;

    public static Catalogue.Builder Register(Catalogue.Builder catalogue, Func<Action, Action<Scene>> city)
        => catalogue.Scene(SceneName, BuildIndex, city(() => new GameObject("SnapRange").AddComponent<SnapRange>()));

    /// <summary>A roof spot of a building at least as tall as the zip points' and the zip point it faces.</summary>
    public static (Vector3 Stand, Vector3 Zip) Pick(CityPlan plan)
    {
        var start = plan.PlacesOf(PlaceKind.HeroStart).First().Position;
        (Vector3, Vector3)? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in plan.Buildings)
        {
            if (!b.FlatRoof || b.Height < 30f) continue;
            float fromStart = b.Footprint.DistanceTo(start.X, start.Z);
            if (fromStart >= bestDistance) continue;
            var f = b.Footprint;
            float top = CityPlan.GroundHeight + b.Height;
            foreach (var zip in plan.ZipPoints)
            {
                var at = zip.Position + new Vector3(0f, CityBuilder.ZipPointLift, 0f);
                if (f.Grow(1f).Contains(at.X, at.Z) || MathF.Abs(at.Y - top) > MaxRise) continue;
                var stand = new Vector3(System.Math.Clamp(at.X, f.MinX + Inside, f.MaxX - Inside), top, System.Math.Clamp(at.Z, f.MinZ + Inside, f.MaxZ - Inside));
                float reach = Vector2.Distance(new Vector2(stand.X, stand.Z), new Vector2(at.X, at.Z));
                if (reach < MinReach || reach > MaxReach) continue;
                best = (stand, at);
                bestDistance = fromStart;
                break;
            }
        }
        return best ?? throw new InvalidOperationException("the city has no tall roof facing a zip point");
    }

    protected override void Update()
    {
        if (_setUp || Time.FrameCount < SetUpFrame) return;
        var hero = PlayerManager.Instance?.Player;
        var plan = GameScene.Current?.Plan;
        if (hero == null || plan == null) return;
        _setUp = true;
        var (stand, zip) = Pick(plan);
        Zip = zip;
        var t = hero.Transform;
        var facing = zip - stand;
        facing.Y = 0f;
        t.SetPositionAndRotation(stand, Quaternions.LookRotation(Vector3.Normalize(facing), Vectors.Up));
        if (hero.GetComponent<Rigidbody>() is { } body)
        {
            body.Position = stand;
            body.Rotation = t.Rotation;
            body.Velocity = Vector3.Zero;
        }
        if (PlayerCamera.instance is { } camera) camera.Transform.Rotation = t.Rotation;
    }
}
