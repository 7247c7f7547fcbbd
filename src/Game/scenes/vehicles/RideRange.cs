using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Character;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Scenes.Vehicles;

/// <summary>
/// Starts for looking at the vehicles: a vehicle of the kind waits beside the hero. In "GameBicycle",
/// "GameMotorcycle", "GameHelicopter" and "GameCar" (a parked car, watched through its windows) the hero gets in the usual way and the ride holds the throttle out of the
/// kerb lane and down the street (the helicopter climbs over the blocks first); in "GameTank", "GameBigfoot" and
/// "GameDoraze" the hero only waits beside it for the player's keys; in "GameRobotCar" one of the city's robots stands
/// ahead of the hero, folds into its car and stands up again.
/// </summary>
public sealed class RideRange : Behaviour
{
    public const string BicycleScene = "GameBicycle", MotorcycleScene = "GameMotorcycle", HelicopterScene = "GameHelicopter";
    public const string CarScene = "GameCar";
    public const int CarIndex = 65;
    public const string TankScene = "GameTank", BigfootScene = "GameBigfoot", DorazeScene = "GameDoraze", RobotCarScene = "GameRobotCar";
    public const int BicycleIndex = 34, MotorcycleIndex = 35, HelicopterIndex = 36;
    public const int TankIndex = 37, BigfootIndex = 38, DorazeIndex = 39, RobotCarIndex = 40;
    /// <summary>Above the city's towers, so the flight over the blocks meets none of them.</summary>
    public const float CruiseHeight = 130f;
    /// <summary>The two-wheelers ride this far out from the parked row.</summary>
    public const float PullOut = 3f;
    /// <summary>The robot's changes, in seconds after it stands ahead of the hero.</summary>
    public const float RobotToCar = 2f, RobotBack = 9f;
    public const float RobotAhead = 9f;

    public string Template = BikeTemplates.Bicycle;
    /// <summary>The ride gets in and drives; without it the hero waits beside the vehicle.</summary>
    public bool Scripted = true;
    /// <summary>Frame of the get-in; the same pictures at any frame rate.</summary>
    public int SetUpFrame = 30;
    [NonSerialized] public DrivableVehicle? Vehicle;
    [NonSerialized] public Transformer? Robot;
    [NonSerialized] bool asked;
    [NonSerialized] Vector3 rideStart, rideRight, rideForward;
    [NonSerialized] float robotSince;
    [NonSerialized] int robotChanges;

    public static Catalogue.Builder Register(Catalogue.Builder catalogue, Func<Action, Action<Scene>> city) => catalogue
        .Scene(BicycleScene, BicycleIndex, city(() => Place(BikeTemplates.Bicycle)))
        .Scene(MotorcycleScene, MotorcycleIndex, city(() => Place(BikeTemplates.Motorcycle)))
        .Scene(HelicopterScene, HelicopterIndex, city(() => Place(HelicopterTemplates.Helicopter)))
        .Scene(CarScene, CarIndex, city(() => Place(CarModels.Sedan.Name)))
        .Scene(TankScene, TankIndex, city(() => Place(TankTemplates.TankTemplate, scripted: false)))
        .Scene(BigfootScene, BigfootIndex, city(() => Place(MechTemplates.BigfootTemplate, scripted: false)))
        .Scene(DorazeScene, DorazeIndex, city(() => Place(MechTemplates.DorazeTemplate, scripted: false)))
        .Scene(RobotCarScene, RobotCarIndex, city(() => Place(RobotCarTemplates.RobotTemplate)));

    static void Place(string template, bool scripted = true)
    {
        var range = new GameObject("RideRange").AddComponent<RideRange>();
        range.Template = template;
        range.Scripted = scripted;
    }

    protected override void Update()
    {
        var hero = PlayerManager.Instance?.Player;
        var interactions = PlayerInteractionsManager.Instance;
        if (hero == null || interactions == null || Time.FrameCount < SetUpFrame) return;
        if (Template == RobotCarTemplates.RobotTemplate)
        {
            RobotShow(hero);
            return;
        }
        if (Vehicle == null)
        {
            // The city's own vehicle of the kind nearest the hero's first street (the helicopter on its roof).
            var start = GameScene.Plan.PlacesOf(City.PlaceKind.HeroStart).First().Position;
            if (Time.FrameCount == SetUpFrame)
            {
                PlayerManager.Instance!.CutSceneEnd();
                hero.Transform.Position = start;
            }
            var kind = Templates.Get(Template).GetComponent<DrivableVehicle>()!.GetType();
            float best = float.MaxValue;
            foreach (var v in FindObjectsOfType<DrivableVehicle>())
            {
                float d = Vector3.DistanceSquared(v.Transform.Position, start);
                if (v.GetType() == kind && d < best) { best = d; Vehicle = v; }
            }
            if (Vehicle == null)
            {
                // Far from the start its sector sleeps: the hero goes to its point, and the stash wakes it there.
                if (Time.FrameCount == SetUpFrame) GoToPoint(hero, Templates.Get(Template));
                return;
            }
            Log.Info("Vehicles", $"the ride waits at {Vehicle.Transform.Position}: {Vehicle.Name}");
            var t = Vehicle.Transform;
            if (Scripted)
            {
                hero.Transform.Position = t.Position - t.Right * (Reach(Vehicle, t.Right) + 1.5f) + Vectors.Up * 0.3f;
                hero.Transform.Rotation = t.Rotation;
            }
            else
            {
                // Ahead of it, on the open side, looking at it.
                hero.Transform.Position = t.Position + t.Forward * (Reach(Vehicle, t.Forward) + 1.5f) + Vectors.Up * 0.3f;
                hero.Transform.Rotation = Quaternions.LookRotation(-t.Forward, Vectors.Up);
            }
            return;
        }
        if (!Scripted) return;
        if (!asked)
        {
            interactions.LastDrivableVehicle = Vehicle;
            interactions.GetIntoVehicle();
            asked = interactions.MovePlayerToVehicle || interactions.inVehicle;
            rideStart = Vehicle.Transform.Position;
            rideRight = Vehicle.Transform.Right;
            rideForward = Vehicle.Transform.Forward;
            return;
        }
        if (!interactions.inVehicle || Vehicle.AttachedController == null) return;
        if (Vehicle is DrivableHelicopter heli)
        {
            float y = heli.Transform.Position.Y;
            Engine.Input.SetAxis(HelicopterController.VerticalMovementAxisName, y < CruiseHeight ? 1f : y > CruiseHeight + 5f ? -0.3f : 0f);
            Engine.Input.SetAxis(HelicopterController.XAccelerationAxisName, y > CruiseHeight - 10f ? 0.6f : 0f);
            return;
        }
        Engine.Input.SetAxis(BikeController.ThrottleAxeName, 1f);
        // Out of the kerb lane past the parked row, then straight on along the street, whatever the frame rate.
        float aside = Vector3.Dot(Vehicle.Transform.Position - rideStart, rideRight);
        float turned = Vectors.SignedAngle(rideForward, Vehicle.Transform.Forward, Vectors.Up) * Mathf.Deg2Rad;
        Engine.Input.SetAxis(BikeController.SteerAxeName, System.Math.Clamp(0.4f * (-PullOut - aside) - 1.5f * turned, -1f, 1f));
    }

    static void GoToPoint(Player hero, GameObject template)
    {
        foreach (var point in FindObjectsOfType<ObjectRespawner>(includeInactive: true))
        {
            if (point.ObjectPrefab?.Name != template.Name) continue;
            // Points face open ground (the port's quay, a park's lawn), never the water.
            hero.Transform.Position = point.Transform.Position + point.Transform.Forward * 10f + Vectors.Up * 0.3f;
            return;
        }
    }

    /// <summary>How far the vehicle's solid colliders reach from its position along <paramref name="axis"/>.</summary>
    static float Reach(DrivableVehicle vehicle, Vector3 axis)
    {
        float reach = 0.5f;
        foreach (var c in vehicle.GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger) continue;
            var b = c.Bounds;
            float r = MathF.Abs(Vector3.Dot(b.Center - vehicle.Transform.Position, axis)) + MathF.Abs(b.Extents.X * axis.X) + MathF.Abs(b.Extents.Z * axis.Z);
            reach = MathF.Max(reach, r);
        }
        return reach;
    }

    /// <summary>A robot from the pool stands ahead of the hero, then folds into its car and back.</summary>
    void RobotShow(Player hero)
    {
        if (Robot == null)
        {
            PlayerManager.Instance!.CutSceneEnd();
            var start = GameScene.Plan.PlacesOf(City.PlaceKind.HeroStart).First().Position;
            hero.Transform.Position = start;
            var ahead = hero.Transform.Forward;
            var at = start + ahead * RobotAhead;
            Robot = PoolManager.Instance.GetFromPool(Templates.Get(Template), at, Quaternions.LookRotation(Vectors.Right, Vectors.Up)).GetComponent<Transformer>();
            robotSince = Time.Elapsed;
            return;
        }
        float t = Time.Elapsed - robotSince;
        if (robotChanges == 0 && t >= RobotToCar && Robot.StartTransform(null, null)) robotChanges++;
        else if (robotChanges == 1 && t >= RobotBack && Robot.StartTransform(null, null)) robotChanges++;
    }
}
