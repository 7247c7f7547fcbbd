using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Cameras;
using Game.Character;
using Game.Character.Stats;
using Game.GlobalComponent;
using Game.UI;

namespace Game.Vehicle;

/// <summary>
/// The base of the driving controllers: a pooled object attached under the driven vehicle between
/// <see cref="DrivableVehicle.Drive"/> and the end of <see cref="DrivableVehicle.GetOut"/>.
/// </summary>
public class VehicleController : Behaviour
{
    public const string DrowningMessage = "You are drowning.";

    public VehicleType VehicleType = VehicleType.Car;
    public AudioSource? EngineAudioSource;
    public AudioSource? BrakeAudioSource;
    [NonSerialized] public Player? player;
    [NonSerialized] public bool IsInitialized;
    [NonSerialized] public Rigidbody? MainRigidbody;
    [NonSerialized] public DrivableVehicle? DrivableVehicle;
    [NonSerialized] public Vector3 primordialCenterOfMass;
    [NonSerialized] public VehicleSpecific? VehicleSpecific;
    [NonSerialized] public bool engineEnabled = true;
    [NonSerialized] readonly List<Engine.Rendering.Renderer> partRenderers = new();
    [NonSerialized] bool drowningShown;

    public virtual VehicleType GetVehicleType() => VehicleType;

    public virtual void Init(DrivableVehicle vehicle)
    {
        if (vehicle.VehicleSpecificPrefab != null)
        {
            VehicleSpecific = PoolManager.Instance.GetFromPool(vehicle.VehicleSpecificPrefab);
            VehicleSpecific.Transform.SetParent(Transform, false);
            VehicleSpecific.Transform.LocalPosition = Vector3.Zero;
            VehicleSpecific.Transform.LocalRotation = Quaternion.Identity;
            // The driven look stands in for the parked one: it wears the same paint.
            VehicleSpecific.GameObject.GetComponentsInChildren(partRenderers, true);
            vehicle.ChangeBodyColor(partRenderers);
            partRenderers.Clear();
        }
        MainRigidbody = vehicle.MainRigidbody;
        if (MainRigidbody != null) primordialCenterOfMass = MainRigidbody.CenterOfMass;
        DrivableVehicle = vehicle;
        Controls.SetControlsByVehicle(GetVehicleType());
        SetCameraFollowTarget(vehicle);
        player = PlayerInteractionsManager.Instance?.Player;
        vehicle.ApplyCenterOfMass(vehicle.VehiclePoints.CenterOfMass);
        if (EngineAudioSource.IsAlive() && vehicle.SoundsPrefab != null && vehicle.SoundsPrefab.EngineSounds.Count > 0 && vehicle.SoundsPrefab.EngineSounds[0] != null)
        {
            // The clip comes from the model's car part; a part of another kind has none.
            EngineAudioSource!.Clip = vehicle.VehicleSpecificPrefab is CarSpecific car && car.EngineSounds.Count > 0 ? car.EngineSounds[0] : null;
            if (EngineAudioSource.Clip != null) EngineAudioSource.Play();
        }
        IsInitialized = true;
    }

    /// <summary>Plays the get-in animation; nothing in the base.</summary>
    public virtual void Animate(DrivableVehicle vehicle) { }

    public void DeInit() => DeInit(null);

    public virtual void DeInit(Action? callbackAfterDeInit) => BaseDeInit(callbackAfterDeInit);

    protected void BaseDeInit(Action? callbackAfterDeInit)
    {
        IsInitialized = false;
        HideDrowning();
        if (EngineAudioSource.IsAlive())
        {
            EngineAudioSource!.Stop();
            EngineAudioSource.Clip = null;
        }
        MainRigidbody = null;
        DrivableVehicle = null;
        if (VehicleSpecific.IsAlive()) PoolManager.Instance.ReturnToPool(VehicleSpecific!.GameObject);
        VehicleSpecific = null;
        callbackAfterDeInit?.Invoke();
    }

    protected override void FixedUpdate() => BaseFixedUpdate();

    /// <summary>
    /// The hero regenerates while driving; deep water drowns the engine. Outside deep water the engine comes back
    /// only when nothing else holds it off (a burning car keeps it off).
    /// </summary>
    protected void BaseFixedUpdate(bool regenerateStamina = true)
    {
        var vehicle = DrivableVehicle;
        if (vehicle == null) return;
        if (player != null)
        {
            if (regenerateStamina) player.stats.stamina.DoFixedUpdate();
            player.Health.DoFixedUpdate();
        }
        var sensor = vehicle.WaterSensor;
        if (sensor.IsAlive() && sensor!.InWater && vehicle.DeepInWater)
        {
            Drowning();
            if (player != null && !drowningShown)
            {
                DangerIndicator.Instance?.Activate(DrowningMessage);
                drowningShown = true;
            }
            return;
        }
        if (vehicle.GetVehicleStatus() is not { IsBurning: true }) EnableEngine();
        HideDrowning();
    }

    // The banner is looked up only when it changes: a scene without one would be searched every step.
    void HideDrowning()
    {
        if (!drowningShown) return;
        drowningShown = false;
        DangerIndicator.Instance?.Deactivate();
    }

    public virtual void StopVehicle(bool inMoment) { }

    public virtual void Particles(Collision collision) { }

    public virtual void EnableEngine() => engineEnabled = true;

    public virtual void DisableEngine() => engineEnabled = false;

    public virtual bool EnabledToExit() => true;

    public virtual void DropFrom() { }

    public virtual void Drowning() => DisableEngine();

    public virtual void SetCameraFollowTarget(DrivableVehicle vehicle)
    {
        var camera = PlayerCamera.instance;
        if (camera != null) camera.target = vehicle.VehiclePoints.CameraTarget.IsAlive() ? vehicle.VehiclePoints.CameraTarget : vehicle.Transform;
    }

    /// <summary>The vehicle's top speed in km/h (halved in reverse) times the hero's driving stat.</summary>
    public float CalcMaxSpeed(bool reverse)
    {
        float max = DrivableVehicle != null ? DrivableVehicle.MaxSpeed : 0f;
        if (reverse) max *= 0.5f;
        return max * HeroStat(StatsList.DrivingMaxSpeed);
    }

    protected float HeroStat(StatsList stat) => player != null ? player.stats.GetPlayerStat(stat) : StatsManager.NeutralValue(stat);

    public float CalcSpeedKmh()
    {
        if (MainRigidbody == null) return 0f;
        return Vector3.Dot(MainRigidbody.Velocity, MainRigidbody.Transform.Forward) * 3.6f;
    }

    /// <summary>Plays the "Hit" point sound and the sparks at the position.</summary>
    public void OnHit(Vector3 position)
    {
        PointSoundManager.Instance?.PlaySoundAtPoint(position, "Hit");
        Game.Combat.SparksHitEffect.Instance?.Emit(position);
    }
}
