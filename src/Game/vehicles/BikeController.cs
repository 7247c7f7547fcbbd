/*
 * Turns the player's input into wheel torque, brakes, lean and jumps for a bicycle, and throws the
 * rider off after a crash. Init prepares the body, finds the wheels and starts the mounting
 * sequence; DeInit undoes this and leaves the brakes on. Update's order matters: Inputs sets
 * MotorInput and reversing, ProceedStamina may cancel the push, and Lean, Drive and Braking act on
 * what remains. The crashed flag is shared with BikeAnimatorController and blocks pedals and
 * steering during mounting and after a throw. A throw has two stages, DropFrom scheduling
 * DropFromDelay.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Character.Stats;

namespace Game.Vehicle;

/// <summary>
/// Rides a bicycle on the hero's own legs: pedalling costs stamina, the rider leans, jumps and reverses, and a hard
/// contact or anything in the rider's space throws the rider off.
/// </summary>
public class BikeController : VehicleController
{
    public const string SteerAxeName = "Horizontal";
    public const string ThrottleAxeName = "Vertical";
    public const string LeanAxisName = "Lean";
    public const string JumpAxisName = "Jump";
    public const float BikeMass = 500f;
    public const float DropSpeed = 14.8f;
    public const float DropFromTimeOut = 0.05f;
    public const float DropFromOffsetRate = 2f;
    public const float StaminaPerSecond = 1f;
    public const float StaminaPerJump = 3f;
    public const float jumpForce = 160000f;
    public const float ForcePopRagdoll = 400f;
    public const float SteerSpeedRate = 0.1f;
    /// <summary>At or below this stamina the rider cannot pedal forward.</summary>
    public const float ExhaustedStamina = 10f;
    public const float LeanTorque = 5000f;
    public const float MaxAngularSpeed = 2f;
    /// <summary>A tipping bicycle's up has less than this much vertical part.</summary>
    public const float TippingUp = 0.4f;

    [NonSerialized] public WheelCollider? FrontWheelCollider;
    [NonSerialized] public WheelCollider? RearWheelCollider;
    public float EngineTorque = 1500f;
    public float MaxEngineRPM = 6000f;
    public float MinEngineRPM = 1000f;
    public float SteerAngle = 40f;
    /// <summary>
    /// In km/h, refreshed by Drive each frame; BikeRider divides it by 3.6 to turn the crank.
    /// </summary>
    [NonSerialized] public float Speed;
    public float maxSpeed = 180f;
    public float Brake = 2500f;
    [NonSerialized] public float MotorInput;
    [NonSerialized] public float steerInput;
    [NonSerialized] public float leanInput;
    [NonSerialized] public bool brakingNow;
    /// <summary>
    /// Set by BikeAnimatorController.Init while the rider mounts, cleared by its Sat, and set again
    /// by DropFrom. While it is true, Inputs zeroes the pedal and steering.
    /// </summary>
    [NonSerialized] public bool crashed;
    [NonSerialized] public bool reversing;
    [NonSerialized] public DrivableVehicle? mainDrivableVehicle;
    [NonSerialized] BikeAnimatorController? animatorController;
    // The pedal as the rider pushes it, before an exhausted rider's push is refused: no regeneration while held.
    [NonSerialized] bool pedalling;
    [NonSerialized] readonly List<WheelCollider> wheelBuffer = new();

    public BikeAnimatorController? AnimatorController => animatorController;

    public override VehicleType GetVehicleType() => VehicleType.Bicycle;

    public override void Init(DrivableVehicle vehicle)
    {
        base.Init(vehicle);
        mainDrivableVehicle = vehicle;
        var body = MainRigidbody;
        if (body != null)
        {
            // Keeps the ridden bicycle from rolling onto its side. DropFromDelay and DeInit lift
            // the constraint, so a riderless bike can fall over.
            body.Constraints = RigidbodyConstraints.FreezeRotationZ;
            body.Mass = BikeMass;
            body.MaxAngularVelocity = MaxAngularSpeed;
            FindWheels(body, vehicle, wheelBuffer, out FrontWheelCollider, out RearWheelCollider);
        }
        animatorController = GetComponent<BikeAnimatorController>();
        animatorController?.Init((vehicle as DrivableBike)?.animator);
        // Computed from the vehicle's own MaxSpeed at each Init, so the hero's bonus does not
        // build up over repeated rides.
        maxSpeed = vehicle.MaxSpeed * HeroStat(StatsList.DrivingMaxSpeed);
        IsInitialized = true;
    }

    /// <summary>The first steered wheel is the front one; every other wheel is the rear (the last one wins).</summary>
    public static void FindWheels(Rigidbody body, DrivableVehicle vehicle, List<WheelCollider> buffer, out WheelCollider? front, out WheelCollider? rear)
    {
        front = rear = null;
        var steering = body.GetComponent<SteeringWheels>();
        // Without a steered wheel this is null, so no wheel matches: front stays null and the last
        // wheel found becomes the rear.
        var first = steering != null && steering.Wheels.Count > 0 ? steering.Wheels[0] : null;
        buffer.Clear();
        body.GameObject.GetComponentsInChildren(buffer, true);
        foreach (var w in buffer)
        {
            if (w == first) front = w;
            else rear = w;
        }
        buffer.Clear();
    }

    public override void DeInit(Action? callbackAfterDeInit)
    {
        var body = MainRigidbody;
        if (body != null)
        {
            body.Constraints = RigidbodyConstraints.None;
            body.CenterOfMass = primordialCenterOfMass;
            body.ResetInertiaTensor();
        }
        // The motor is cut and the brakes applied while the wheel references still exist, so the
        // abandoned bike does not roll on. Both references are then dropped, and later code must
        // check them for null.
        MotorInput = 0f;
        pedalling = false;
        if (RearWheelCollider.IsAlive())
        {
            RearWheelCollider!.MotorTorque = 0f;
            RearWheelCollider.BrakeTorque = Brake;
        }
        if (FrontWheelCollider.IsAlive()) FrontWheelCollider!.BrakeTorque = Brake;
        FrontWheelCollider = RearWheelCollider = null;
        animatorController?.DeInit();
        // A throw still waiting on its delay must not fire once the ride is over.
        CancelInvoke(nameof(DropFromDelay));
        base.DeInit(callbackAfterDeInit);
    }

    protected override void FixedUpdate() => BaseFixedUpdate(regenerateStamina: !pedalling);

    protected override void Update()
    {
        if (!IsInitialized || MainRigidbody == null) return;
        Inputs();
        ProceedStamina();
        Lean();
        Drive();
        Braking();
    }

    protected override void LateUpdate()
    {
        // With a wheel on the ground, roll is removed while pitch and heading are kept. With both
        // wheels in the air the rotation is left as physics has it.
        if (!IsInitialized || MainRigidbody == null || !AnyWheelGrounded) return;
        var e = Transform.Rotation.EulerAngles();
        MainRigidbody.Transform.Rotation = Quaternions.Euler(e.X, e.Y, 0f);
    }

    bool AnyWheelGrounded => (FrontWheelCollider.IsAlive() && FrontWheelCollider!.IsGrounded) || (RearWheelCollider.IsAlive() && RearWheelCollider!.IsGrounded);

    public void Inputs()
    {
        leanInput = Controls.GetAxis(LeanAxisName);
        if (Controls.GetButtonDown(JumpAxisName)) Jump();
        if (crashed)
        {
            MotorInput = steerInput = 0f;
            reversing = false;
            return;
        }
        MotorInput = Controls.GetAxis(ThrottleAxeName);
        steerInput = Controls.GetAxis(SteerAxeName);
        var local = Transform.InverseTransformDirection(MainRigidbody!.Velocity);
        // Backward input counts as reversing once the bike already moves backward along its own z
        // axis; until then Braking treats it as the brake.
        reversing = MotorInput < 0f && local.Z < 0f;
    }

    /// <summary>
    /// Pedalling costs a second of stamina per second; regeneration belongs to the physics step, where it runs
    /// while the rider does not pedal.
    /// </summary>
    public void ProceedStamina()
    {
        var stamina = player?.stats.stamina;
        // Taken before the exhaustion check below zeroes MotorInput, so a tired rider who keeps
        // pushing does not regenerate stamina in FixedUpdate.
        pedalling = MotorInput > 0f;
        if (stamina == null) return;
        if (pedalling) stamina.SetAmount(-StaminaPerSecond * Time.DeltaTime);
        if (stamina.Current <= ExhaustedStamina && MotorInput > 0f) MotorInput = 0f;
    }

    public void Lean()
    {
        // Torque about the bike's own x axis tips its nose up or down. It needs a lean beyond 0.3
        // and a forward push that ProceedStamina has not cancelled.
        if (MathF.Abs(leanInput) > 0.3f && MotorInput > 0f) MainRigidbody!.AddRelativeTorque(new Vector3(leanInput * LeanTorque, 0f, 0f));
    }

    public void Drive()
    {
        Speed = CalcSpeedKmh();
        if (FrontWheelCollider.IsAlive()) FrontWheelCollider!.SteerAngle = steerInput * SteerAngle;
        if (!RearWheelCollider.IsAlive()) return;
        var rear = RearWheelCollider!;
        if (Speed > maxSpeed) rear.MotorTorque = 0f;
        else if (!reversing) rear.MotorTorque = System.Math.Clamp(MotorInput, 0f, 1f) * EngineTorque;
        // Reversing reads a negative speed: the limit is on how fast it backs up.
        if (reversing) rear.MotorTorque = MathF.Abs(Speed) < 10f ? MotorInput * EngineTorque / 5f : 0f;
    }

    /// <summary>
    /// With the default Brake of 2500, coasting puts a light 100 on both wheels. Half backward
    /// input while not reversing gives 250 in front and 1250 at the rear, so the rear does most of
    /// the stopping. Pedalling or reversing releases both.
    /// </summary>
    public void Braking()
    {
        float front, rear;
        if (MathF.Abs(MotorInput) <= 0.05f) front = rear = Brake / 25f;
        else if (MotorInput < 0f && !reversing)
        {
            front = MathF.Abs(MotorInput) / 5f * Brake;
            rear = MathF.Abs(MotorInput) * Brake;
        }
        else front = rear = 0f;
        brakingNow = MotorInput < 0f && !reversing;
        if (FrontWheelCollider.IsAlive()) FrontWheelCollider!.BrakeTorque = front;
        if (RearWheelCollider.IsAlive()) RearWheelCollider!.BrakeTorque = rear;
    }

    public void Jump()
    {
        if (!RearWheelCollider.IsAlive() || !RearWheelCollider!.IsGrounded || MainRigidbody == null) return;
        player?.stats.stamina.SetAmount(-StaminaPerJump);
        MainRigidbody.AddForce(Vectors.Up * jumpForce);
    }

    /// <summary>
    /// The sign of the speed does not matter. A contact at 10 leaves the rider seated while a wheel
    /// is grounded, but throws the rider when neither is.
    /// </summary>
    public void DropFromSpeed(float relativeSpeed)
    {
        if (MathF.Abs(relativeSpeed) >= DropSpeed || !AnyWheelGrounded) DropFrom();
    }

    public override void DropFrom()
    {
        // Both tests are needed. crashed is also true while mounting, when a throw must still be
        // possible; the pending call shows that one is already scheduled, so repeated contacts do
        // not add another.
        if (crashed && IsInvoking(nameof(DropFromDelay))) return;
        crashed = true;
        Invoke(nameof(DropFromDelay), DropFromTimeOut);
    }

    public void DropFromDelay()
    {
        if (!IsInitialized || player == null) return;
        var hero = player;
        var vehicle = DrivableVehicle!;
        // Set while the hero is still attached, so the offset is relative to the parent; detaching
        // below keeps the resulting world position.
        hero.Transform.LocalPosition = Vectors.Up * DropFromOffsetRate;
        // An up vector with a vertical part under 0.4 means a tilt of more than about 66 degrees.
        // The local offset then points mostly sideways, so world height is added to lift the hero
        // clear of the ground.
        if (vehicle.Transform.Up.Y < TippingUp) hero.Transform.Position += Vectors.Up * DropFromOffsetRate;
        hero.Transform.SetParent(null, true);
        var interactions = PlayerInteractionsManager.Instance;
        // Counterpart of the hand-over in BikeAnimatorController.LateUpdate; it comes before the
        // ragdoll takes the hero's place.
        interactions?.SwitchSkeletons(false, false);
        hero.ResetRotation();
        hero.ReplaceOnRagdoll(true, out var ragdoll, false);
        if (MainRigidbody != null) MainRigidbody.Constraints = RigidbodyConstraints.None;
        if (ragdoll != null)
        {
            var e = ragdoll.Transform.Rotation.EulerAngles();
            ragdoll.Transform.Rotation = Quaternions.Euler(e.X, e.Y, 0f);
        }
        interactions?.GetOutFromVehicle(true);
    }
}
