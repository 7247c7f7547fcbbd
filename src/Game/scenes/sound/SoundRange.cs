/*
 * Runs a scripted tour of the city's sounds as a state machine that Update advances by at most one
 * stage a frame. Register adds the scene and hands the city a callback that creates this
 * behaviour. The early stages wait for times since the load and use Put to move the hero to places
 * from the plan or to zones found by the names CitySound gives them. GettingIn waits for the
 * interactions manager to report him in the car, and Driving then writes the radio axis for good.
 */
using System.Numerics;
using Engine;
using Game.Character;
using Game.GlobalComponent;
using Game.Scenes.City;
using Game.Vehicle;

namespace Game.Scenes.Sound;

/// <summary>
/// The "GameSound" start, for listening to the city: the hero stands in the city park, then at a busy junction, then
/// goes back to his first street and gets into the car parked nearest it, whose radio moves one station on twice.
/// </summary>
public sealed class SoundRange : Behaviour
{
    public const string SceneName = "GameSound";
    public const int BuildIndex = 42;
    /// <summary>
    /// Must match a park's name in the plan; the zone is looked up as "Park " plus this name, and
    /// either lookup throws when nothing matches.
    /// </summary>
    public const string Park = "City park";
    /// <summary>Seconds since the scene loaded at which each step starts.</summary>
    public const float ParkAt = 1f, JunctionAt = 9f, CarAt = 17f, FirstSwitchAt = 24f, SecondSwitchAt = 30f;
    /// <summary>
    /// Seconds the axis is held for each switch. A press shows only if an Update falls inside this
    /// window, so it must outlast a frame.
    /// </summary>
    const float Press = 0.3f;

    public enum Stage { Waiting, InPark, AtJunction, OnFirstStreet, GettingIn, Driving }

    [NonSerialized] public Stage At;
    [NonSerialized] public AmbientSoundPoint? ParkZone, JunctionZone;
    [NonSerialized] public DrivableVehicle? Car;
    [NonSerialized] bool _asked;

    public static Catalogue.Builder Register(Catalogue.Builder catalogue, Func<Action, Action<Scene>> city)
        => catalogue.Scene(SceneName, BuildIndex, city(() => new GameObject("SoundRange").AddComponent<SoundRange>()));

    protected override void Update()
    {
        var hero = PlayerManager.Instance?.Player;
        var interactions = PlayerInteractionsManager.Instance;
        // The clock keeps running while the managers or hero are missing, so a late start catches
        // up one stage a frame: at 10 seconds the park lasts a single frame.
        if (hero == null || interactions == null) return;
        float t = Time.SinceLevelLoad;
        switch (At)
        {
            case Stage.Waiting when t >= ParkAt:
                PlayerManager.Instance!.CutSceneEnd();
                var park = GameScene.Plan.Parks.First(p => p.Name == Park).Rect;
                ParkZone = Zone("Park " + Park);
                // Inside the park, clear of its fountain.
                Put(hero, new Vector3(park.Center.X, CityPlan.SidewalkHeight, park.Center.Y + 35f));
                At = Stage.InPark;
                Log.Info("SoundRange", "In the park");
                break;
            case Stage.InPark when t >= JunctionAt:
                JunctionZone = Nearest("Junction ", hero.Transform.Position);
                // The zone lies at ground height, so adding the difference puts the hero at
                // sidewalk height, on the corner diagonal from the centre.
                Put(hero, JunctionZone.Transform.Position + new Vector3(CityPlan.StreetHalfWidth - 1f, CityPlan.SidewalkHeight - CityPlan.GroundHeight, CityPlan.StreetHalfWidth - 1f));
                At = Stage.AtJunction;
                Log.Info("SoundRange", "At the junction " + JunctionZone.Name);
                break;
            case Stage.AtJunction when t >= CarAt:
                // The parked cars wake with the sectors around the hero.
                Put(hero, GameScene.Plan.PlacesOf(PlaceKind.HeroStart).First().Position);
                At = Stage.OnFirstStreet;
                break;
            case Stage.OnFirstStreet when t >= CarAt + 1f:
                Car = NearestCar(hero.Transform.Position);
                // The stage is kept, so the search repeats each frame until a suitable car turns
                // up.
                if (Car == null) return;
                // Half the car's width plus 1.5 of clearance: 2.5 with the fallback width of 2.
                // Subtracting it along Right puts him on the car's left.
                float side = (Car.VehicleSpecificPrefab?.MaxWidth ?? 2f) * 0.5f + 1.5f;
                Put(hero, Car.Transform.Position - Car.Transform.Right * side + Vectors.Up * 0.3f);
                hero.Transform.Rotation = Car.Transform.Rotation;
                At = Stage.GettingIn;
                break;
            case Stage.GettingIn:
                // The request is repeated each frame until the manager shows it has begun or
                // finished; after that only inVehicle is watched, so entry is not asked for again.
                if (!_asked)
                {
                    interactions.LastDrivableVehicle = Car;
                    interactions.GetIntoVehicle();
                    _asked = interactions.MovePlayerToVehicle || interactions.inVehicle;
                    return;
                }
                if (!interactions.inVehicle) return;
                At = Stage.Driving;
                Log.Info("SoundRange", "In the car, radio on: " + (RadioManager.Instance?.IsPlaying ?? false));
                break;
            case Stage.Driving:
                // True from 24 to 24.3 and from 30 to 30.3 seconds. Outside these windows 0 is
                // written, which releases the axis; a hero seated after 24.3 gets only the second
                // switch.
                bool pressed = t >= FirstSwitchAt && t < FirstSwitchAt + Press || t >= SecondSwitchAt && t < SecondSwitchAt + Press;
                Engine.Input.SetAxis(RadioManager.RadioAxis, pressed ? 1f : 0f);
                break;
        }
    }

    static void Put(Player hero, Vector3 at)
    {
        hero.Transform.Position = at;
        var body = hero.GetComponent<Rigidbody>();
        // Clears the speed he had before the move, which would otherwise carry him away from the
        // new spot.
        if (body != null) body.Velocity = Vector3.Zero;
    }

    static AmbientSoundPoint Zone(string name)
    {
        foreach (var z in FindObjectsOfType<AmbientSoundPoint>())
            if (z.Name == name) return z;
        throw new InvalidOperationException("The city has no sound zone \"" + name + "\"");
    }

    static AmbientSoundPoint Nearest(string prefix, Vector3 from)
    {
        AmbientSoundPoint? best = null;
        foreach (var z in FindObjectsOfType<AmbientSoundPoint>())
            if (z.Name.StartsWith(prefix, StringComparison.Ordinal) && (best == null || Vector3.DistanceSquared(z.Transform.Position, from) < Vector3.DistanceSquared(best.Transform.Position, from)))
                best = z;
        return best ?? throw new InvalidOperationException("The city has no sound zone named " + prefix + "…");
    }

    /// <summary>
    /// Takes only cars with no dummy driver and with a radio; a car without a specific prefab
    /// counts as having none. Returns null instead of throwing, unlike the zone lookups, because
    /// the caller tries again.
    /// </summary>
    static DrivableVehicle? NearestCar(Vector3 from)
    {
        DrivableVehicle? best = null;
        foreach (var v in FindObjectsOfType<DrivableCar>())
            if (v.DummyDriver == null && (v.VehicleSpecificPrefab?.HasRadio ?? false) && (best == null || Vector3.DistanceSquared(v.Transform.Position, from) < Vector3.DistanceSquared(best.Transform.Position, from)))
                best = v;
        return best;
    }
}
