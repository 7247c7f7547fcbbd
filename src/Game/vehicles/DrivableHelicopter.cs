/*
 * Manages what belongs to the helicopter itself rather than to its flight controller. Drive takes
 * a gun controller from the pool and GetOut returns it. FixedUpdate turns the blades and derives
 * both drag and sound pitch from bladesSpeed, which is set from outside through
 * CurrentBladesRotateSpeed and runs down here once nobody flies. While a flight controller is
 * attached, it also shows or hides the get-out button.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Cameras;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Vehicle;

/// <summary>The helicopter: its two blades, their sound and drag, the guns while flown and the get-out button only on the ground.</summary>
public class DrivableHelicopter : DrivableVehicle
{
    public HelicopterGunController? GunController;
    public GameObject? MinigunPoint;
    public List<GameObject> RocketsPoints = new();
    public GameObject? BigBlade;
    public GameObject? SmallBlade;
    public GameObject? AdditionalObstacles;
    public float RigidbodyMaxDrag = 1f;
    [NonSerialized] float bladesSpeed;
    [NonSerialized] HelicopterGunController? gunController;
    [NonSerialized] AudioSource? bladesAudioSource;
    [NonSerialized] float maxBladesRotateSpeed = 20f;
    [NonSerialized] PoolEventProcessor.PoolEvent? deInitGun;

    /// <summary>Degrees the blades turn per physics step.</summary>
    public float CurrentBladesRotateSpeed { get => bladesSpeed; set => bladesSpeed = value; }

    public HelicopterGunController? TakenGunController => gunController;

    /// <summary>
    /// Without a HelicopterController attached the helicopter counts as grounded.
    /// </summary>
    public bool IsGrounded => AttachedController is not HelicopterController flight || flight.isGrounded;

    public override VehicleType GetVehicleType() => VehicleType.Copter;

    protected override void Awake()
    {
        base.Awake();
        bladesAudioSource = GetComponentInChildren<AudioSource>(true);
        bladesAudioSource?.Stop();
        // The limit is read from the prefab, because no controller need be attached yet; without
        // one the default of 20 stays.
        var template = VehicleControllerPrefab?.GetComponent<HelicopterController>();
        if (template != null) maxBladesRotateSpeed = template.MaxBladesRotateSpeed;
    }

    public override void Init()
    {
        base.Init();
        bladesSpeed = 0f;
    }

    public override void Drive(Player driver)
    {
        base.Drive(driver);
        CancelInvoke();
        // A gun still held from an earlier call is kept, so a second Drive does not take another
        // one from the pool.
        if (GunController == null || gunController.IsAlive()) return;
        var pool = PoolManager.Instance;
        var taken = pool.GetFromPool(GunController).GetComponent<HelicopterGunController>()!;
        // Tied to the return itself, so the gun is shut down whichever code returns it. The
        // delegate captures nothing and is kept for later takes.
        pool.AddBeforeReturnEvent(taken.GameObject, deInitGun ??= g => g.GetComponent<HelicopterGunController>()?.DeInit());
        taken.Transform.SetParent(Transform, false);
        taken.Transform.LocalPosition = Vector3.Zero;
        taken.Transform.LocalEulerAngles = Vector3.Zero;
        // The gun is parented and centred before it is initialized for this helicopter and driver.
        taken.Init(this, driver);
        gunController = taken;
    }

    public override void GetOut()
    {
        base.GetOut();
        if (gunController.IsAlive()) PoolManager.Instance.ReturnToPool(gunController!.GameObject);
        gunController = null;
    }

    public override bool AddObstacle()
    {
        bool added = base.AddObstacle();
        // The extra obstacles go on only when the base call reports that it added one.
        if (added && AdditionalObstacles.IsAlive()) AdditionalObstacles!.SetActive(true);
        return added;
    }

    public override void RemoveObstacle()
    {
        base.RemoveObstacle();
        if (AdditionalObstacles.IsAlive() && AdditionalObstacles!.ActiveSelf) AdditionalObstacles.SetActive(false);
    }

    /// <summary>Run by the flight controller's release when the helicopter was left in the air.</summary>
    public void EvacuationTilt()
    {
        if (MainRigidbody is { } body) HelicopterController.EvacuationTilt(body);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        bool flown = AttachedController != null;
        if (bladesSpeed > 0f)
        {
            // An empty helicopter loses one unit of blade speed per second, so from 20 the blades
            // take 20 seconds to stop.
            if (!flown) bladesSpeed = MathF.Max(0f, bladesSpeed - Time.DeltaTime);
            if (BigBlade.IsAlive()) BigBlade!.Transform.Rotate(Vectors.Up, bladesSpeed);
            if (SmallBlade.IsAlive()) SmallBlade!.Transform.Rotate(Vectors.Right, bladesSpeed);
        }
        BladesSound();
        // Drag follows the blades: at speed 10 of 20 and a maximum drag of 1 it is 0.5, and with
        // still blades it is 0. The check avoids dividing by a zero limit.
        if (MainRigidbody is { } rb) rb.Drag = maxBladesRotateSpeed > 0f ? RigidbodyMaxDrag * bladesSpeed / maxBladesRotateSpeed : 0f;
        var panel = HelicopterControlPanel.Instance;
        // The controller test matters because IsGrounded is true for an unflown helicopter, which
        // would otherwise keep switching the shared button on.
        if (panel != null && panel.GetOutButton.IsAlive() && AttachedController is HelicopterController)
        {
            bool show = IsGrounded;
            if (panel.GetOutButton!.ActiveSelf != show) panel.GetOutButton.SetActive(show);
        }
    }

    void BladesSound()
    {
        var source = bladesAudioSource;
        if (!source.IsAlive()) return;
        if (bladesSpeed > 0f)
        {
            if (!source!.IsPlaying) source.Play();
            // The pitch is the fraction of full blade speed, so 5 of 20 plays at 0.25 and the
            // sound deepens as the blades run down.
            float pitch = maxBladesRotateSpeed > 0f ? bladesSpeed / maxBladesRotateSpeed : 0f;
            if (pitch >= 0f) source.Pitch = pitch;
        }
        else if (source!.IsPlaying) source.Stop();
    }
}
