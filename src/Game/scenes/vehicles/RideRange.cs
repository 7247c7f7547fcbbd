using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Character;
using Game.GlobalComponent;
using Game.Vehicle;

namespace Game.Scenes.Vehicles;

/// <summary>
/// The "GameBicycle", "GameMotorcycle" and "GameHelicopter" starts, for looking at a ride: a vehicle of the kind
/// waits beside the hero, the hero gets in the usual way, and the ride holds the throttle down the street (the
/// helicopter climbs over the blocks first).
/// </summary>
public sealed class RideRange : Behaviour
{
    public const string BicycleScene = "GameBicycle", MotorcycleScene = "GameMotorcycle", HelicopterScene = "GameHelicopter";
    public const int BicycleIndex = 34, MotorcycleIndex = 35, HelicopterIndex = 36;
    public const float CruiseHeight = 45f;

    public string Template = BikeTemplates.Bicycle;
    /// <summary>Frame of the get-in; the same pictures at any frame rate.</summary>
    public int SetUpFrame = 30;
    [NonSerialized] public DrivableVehicle? Vehicle;
    [NonSerialized] bool asked;
    [NonSerialized] int riding;
    const int PullOutFrames = 45;

    public static Catalogue.Builder Register(Catalogue.Builder catalogue, Func<Action, Action<Scene>> city) => catalogue
        .Scene(BicycleScene, BicycleIndex, city(() => Place(BikeTemplates.Bicycle)))
        .Scene(MotorcycleScene, MotorcycleIndex, city(() => Place(BikeTemplates.Motorcycle)))
        .Scene(HelicopterScene, HelicopterIndex, city(() => Place(HelicopterTemplates.Helicopter)));

    static void Place(string template) => new GameObject("RideRange").AddComponent<RideRange>().Template = template;

    protected override void Update()
    {
        var hero = PlayerManager.Instance?.Player;
        var interactions = PlayerInteractionsManager.Instance;
        if (hero == null || interactions == null || Time.FrameCount < SetUpFrame) return;
        if (Vehicle == null)
        {
            PlayerManager.Instance!.CutSceneEnd();
            // The city's own vehicle of the kind nearest the hero's first street (the helicopter on its roof).
            var start = GameScene.Plan.PlacesOf(City.PlaceKind.HeroStart).First().Position;
            if (Time.FrameCount == SetUpFrame) hero.Transform.Position = start;
            var kind = Templates.Get(Template).GetComponent<DrivableVehicle>()!.GetType();
            float best = float.MaxValue;
            foreach (var v in FindObjectsOfType<DrivableVehicle>())
            {
                float d = Vector3.DistanceSquared(v.Transform.Position, start);
                if (v.GetType() == kind && d < best) { best = d; Vehicle = v; }
            }
            if (Vehicle == null) return;
            float side = (Vehicle.VehicleSpecificPrefab?.MaxWidth ?? 1f) * 0.5f + 2f;
            hero.Transform.Position = Vehicle.Transform.Position - Vehicle.Transform.Right * side + Vectors.Up * 0.3f;
            hero.Transform.Rotation = Vehicle.Transform.Rotation;
            return;
        }
        if (!asked)
        {
            interactions.LastDrivableVehicle = Vehicle;
            interactions.GetIntoVehicle();
            asked = interactions.MovePlayerToVehicle || interactions.inVehicle;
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
        // Out of the kerb lane, past the parked row, then straight on.
        riding++;
        Engine.Input.SetAxis(BikeController.SteerAxeName, riding < PullOutFrames ? -0.5f : riding < 2 * PullOutFrames ? 0.4f : 0f);
    }
}
