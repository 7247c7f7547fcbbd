/*
 * Steers super flight and the glide, and shows the fly buttons and hip attachment that go with
 * them. ManageSuperFlying compares the player's flying flag with IsSuperFlying and starts or stops
 * the flight when they differ. During flight, SuperFlyMove turns look direction, stick and sprint
 * into rotation and velocity, and bends the path along a wall whose normal the collision callbacks
 * have stored. The glide writes horizontal velocity and leaves the vertical part alone. The two
 * modes exclude each other: a flight beginning during a glide ends the glide first.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Cameras;
using Game.GlobalComponent;

namespace Game.Character.CharacterController;

// Glide and super flight: the glide of a fast fall with height below, the hero's animated flight steered by the
// camera, the fly buttons and the hip attachment that opens while gliding.
public partial class AnimationController : ICollisionEnterHandler, ICollisionExitHandler
{
    const float StickDeadZone = 0.1f;
    const float SmoothTurnRate = 10f;
    /// <summary>
    /// Used as an exclusive upper bound, so the random stunt index runs from 0 to 6.
    /// </summary>
    const int SwingEndStunts = 7;

    static readonly int SwingEndStuntHash = Animator.StringToHash("SwingEndStunt");
    static readonly int OpenHash = Animator.StringToHash("Open");

    public float superheroAirSpeed = 5f;
    public float superheroFastAirSpeed = 10f;
    public float MinHeightForGlide = 5f;
    /// <summary>Kept for the scene; the glide does not read it.</summary>
    public float maxGlideAngle = 45f;
    public GameObject? HipAttachment;
    public Animator? HipAttachmentAnimator;
    public float MaxAngleNearTheGround = 5f;
    public float FlyRotationLerpMult = 10f;
    /// <summary>Kept for the scene; nothing reads it.</summary>
    public float OverHighDamagePerTic = 25f;
    /// <summary>The fly control buttons; a switch hides them and they come back after <see cref="FlyInputsCD"/>.</summary>
    public GameObject?[] FlyInputs = new GameObject?[2];
    public float FlyInputsCD = 1f;
    [NonSerialized] public float FlyInputsCDstart;
    [NonSerialized] public bool flyNearWalls;
    [NonSerialized] public Vector3 collisionNormal;
    /// <summary>
    /// A one-time request: the next flight move behaves as if near a wall, then clears it.
    /// </summary>
    [NonSerialized] public bool resetNearWalls;

    // The immunities this flight switched on, and only those, are lifted when it ends.
    [NonSerialized] bool _flightCollInvul, _flightExpInvul;
    [NonSerialized] Random _stuntRandom = GameRandom.Create();
    /// <summary>
    /// Created at the first height test and reused, so later tests allocate nothing.
    /// </summary>
    [NonSerialized] RaycastHit[]? _glideHits;

    // ---------------------------------------------------------------- super flight

    void ManageSuperFlying()
    {
        if (!UseSuperFly || player == null) return;
        bool flyMode = player.IsFlying;
        // Must precede the start, so the glide's camera and input are put back before the flight
        // takes over.
        if (flyMode && gliding) SetGliding(false);
        if (flyMode && !IsSuperFlying) StartSuperFlying();
        else if (!flyMode && IsSuperFlying) StopSuperFlying();
    }

    public void StartSuperFlying()
    {
        if (rbody != null) rbody.Drag = 1f;
        if (player != null)
        {
            // Notes an immunity as the flight's own only when the player lacks it now. A player
            // already immune to collisions keeps that after landing, because StopSuperFlying lifts
            // just what was noted here.
            _flightCollInvul = RDCollInvulOnFly && !player.RDCollInvul;
            _flightExpInvul = RDExpInvulOnFly && !player.RDExpInvul;
            if (_flightCollInvul) player.RDCollInvul = true;
            if (_flightExpInvul) player.RDExpInvul = true;
        }
        FlyInputsCDstart = SwitchButtonsState(FlyInputs, FlyInputsCDstart, FlyInputsCD);
        IsSuperFlying = true;
        StartSuperFlyEvent?.Invoke();
    }

    public void StopSuperFlying()
    {
        ResetDrag();
        // A wall normal left over from this flight would otherwise bend the first moves of the
        // next one.
        ResetCollisionNormal();
        if (player != null)
        {
            if (_flightCollInvul) player.RDCollInvul = false;
            if (_flightExpInvul) player.RDExpInvul = false;
        }
        _flightCollInvul = _flightExpInvul = false;
        FlyInputsCDstart = SwitchButtonsState(FlyInputs, FlyInputsCDstart, FlyInputsCD);
        IsSuperFlying = false;
        StopSuperFlyEvent?.Invoke();
        // Drops the flight's tilt and keeps the heading: angles of (40, 90, 0) become (0, 90, 0).
        // Transform and body are both written so that they agree.
        var yawOnly = Quaternions.Euler(0f, Transform.EulerAngles.Y, 0f);
        Transform.Rotation = yawOnly;
        if (rbody != null) rbody.Rotation = yawOnly;
        SetCapsuleToVertical();
    }

    public void SetCollisionInvulStatus(bool status)
    {
        RDCollInvulOnFly = status;
        // Switching the option on takes effect at the next start of a flight. Switching it off in
        // mid-flight lifts the immunity at once and clears the note, so the flight's end has
        // nothing left to lift.
        if (status || !IsSuperFlying || player == null) return;
        player.RDCollInvul = false;
        _flightCollInvul = false;
    }

    public void SetExplosionInvulStatus(bool status)
    {
        RDExpInvulOnFly = status;
        if (status || !IsSuperFlying || player == null) return;
        player.RDExpInvul = false;
        _flightExpInvul = false;
    }

    /// <summary>
    /// Without a surface sensor, only ground contact counts as low.
    /// </summary>
    bool NearGroundOrWater()
        => AnimOnGround || (SurfaceSensor != null && (SurfaceSensor.AboveWater || SurfaceSensor.InWater));

    /// <summary>The flight's movement, steered by the camera; <paramref name="lookDelta"/> is the look point in the body's frame.</summary>
    void SuperFlyMove(Vector3 lookDelta)
    {
        var body = rbody!;
        body.UseGravity = false;
        flyNearWalls = collisionNormal != Vector3.Zero;
        if (resetNearWalls)
        {
            flyNearWalls = true;
            resetNearWalls = false;
        }

        float dt = Time.DeltaTime;
        var stick = input.inputMove;
        // True when the stick is off centre, beyond the dead zone on either axis, and not when it
        // is released.
        bool stickOff = MathF.Abs(stick.X) > StickDeadZone || MathF.Abs(stick.Y) > StickDeadZone;
        var current = Transform.Rotation;
        var wanted = current;
        if (input.sprint)
        {
            // Negated because a positive turn about X lowers the nose: a look point at (0, 1, 1)
            // gives -45 degrees, which raises it. With smoothing, a frame of 0.02 seconds applies
            // a fifth of the angle.
            float a = -MathF.Atan2(lookDelta.Y, lookDelta.Z) * Mathf.Rad2Deg;
            if (input.smoothAimRotation) a *= dt * SmoothTurnRate;
            // Multiplied on the right, so the pitch turns about the body's own side axis; the yaw
            // below is multiplied on the left and turns about the world's up axis.
            wanted = current * Quaternions.Euler(a, 0f, 0f);
        }
        else if (stickOff || input.AttackState.Aim)
        {
            float a = MathF.Atan2(lookDelta.X, lookDelta.Z) * Mathf.Rad2Deg;
            if (input.smoothAimRotation) a *= dt * SmoothTurnRate;
            wanted = Quaternions.Euler(0f, a, 0f) * current;
        }
        var angles = wanted.EulerAngles();
        // Read as a signed angle: a nose-up 355° is -5°, which the ground limit leaves alone.
        float pitch = Mathf.DeltaAngle(0f, angles.X);
        float yaw = angles.Y;

        var d = cameraTransform.IsAlive() ? cameraTransform!.Forward : Transform.Forward;
        bool low = NearGroundOrWater();
        if (low)
        {
            // Limits nose-down pitch alone: 20 degrees becomes 5, while climbing away stays free.
            if (pitch > MaxAngleNearTheGround) pitch = MaxAngleNearTheGround;
            // The direction is not normalized again, so a steep downward view also slows the
            // flight: (0, -0.6, 0.8) becomes (0, 0, 0.8).
            if (d.Y < 0f && stick.Y > StickDeadZone) d.Y = 0f;
        }
        if (SurfaceSensor != null && SurfaceSensor.InWater)
        {
            var p = Transform.Position;
            // Eases the body towards the water surface, closing 4 percent of the gap in a frame of
            // 0.02 seconds; the clamp prevents overshooting on long frames.
            p.Y += (SurfaceSensor.CurrWaterSurfaceHeight - p.Y) * Mathf.Clamp01(2f * dt);
            Transform.Position = p;
        }

        if (flyNearWalls)
        {
            turnAnimMult = -1;
            // Removes the part of the direction that points into the wall, so the flight slides
            // along it. With normal (0, 0, -1), a direction of (0.6, 0, 0.8) becomes (1, 0, 0).
            // Flying straight in leaves nothing, and the zero vector is kept instead of being
            // normalized.
            if (Vector3.Dot(d, collisionNormal) < 0f && stick.Y > StickDeadZone)
            {
                d -= Vector3.Dot(d, collisionNormal) * collisionNormal;
                d = d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.Zero;
            }
            // Gives up the turn worked out above, so the look direction cannot rotate the body
            // while it touches a wall.
            wanted = current;
        }
        else
        {
            turnAnimMult = 1;
            // Rebuilt from pitch and yaw, which discards any roll.
            wanted = Quaternions.Euler(pitch, yaw, 0f);
        }

        float speed;
        if (input.sprint)
        {
            speed = SuperFlySprintSpeed;
            // Sprinting takes the full rotation at once and lays the capsule flat to match the
            // body.
            Transform.Rotation = wanted;
            SetCapsuleToHorizontal();
        }
        else
        {
            speed = stick.Y < 0f ? SuperFlyBackwardsSpeed : SuperFlySpeed;
            var upright = Quaternions.Euler(0f, wanted.EulerAngles().Y, 0f);
            // Outside a sprint the body stays upright and turns gradually: at the default rate of
            // 10, a frame of 0.02 seconds covers a fifth of the remaining turn.
            Transform.Rotation = Quaternion.Slerp(current, upright, Mathf.Clamp01(dt * FlyRotationLerpMult));
            SetCapsuleToVertical();
        }
        body.Rotation = Transform.Rotation;

        // With the stick centred the velocity is left as it was, though the rotation above has
        // already been applied.
        if (!stickOff) return;
        // A sprint follows the nose and ignores strafing. Low down it uses the view direction
        // instead, whose downward part was removed above.
        if (input.sprint) body.Velocity = speed * forwardAmount * (low ? d : Transform.Forward);
        else
        {
            var right = cameraTransform.IsAlive() ? cameraTransform!.Right : Transform.Right;
            body.Velocity = speed * forwardAmount * d + SuperFlyStrafeSpeed * strafeAmount * right;
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        // Runs before the flight test because rope contact matters outside flight as well.
        RopeContact(collision);
        if (!IsSuperFlying || !IsStaticCity(collision.GameObject.Layer)) return;
        var j = collision.Impulse;
        // The impulse's direction serves as the wall normal. One too small to normalize stores
        // zero, which means no wall.
        collisionNormal = j.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(j);
    }

    public void OnCollisionExit(Collision collision)
    {
        if (IsSuperFlying && IsStaticCity(collision.GameObject.Layer)) collisionNormal = Vector3.Zero;
    }

    bool IsStaticCity(int layer) => layer == ComplexObjectsLH || layer == SimpleObjectsLH;

    // ---------------------------------------------------------------- fly buttons

    /// <summary>Flips every button when <paramref name="cooldown"/> has passed since <paramref name="start"/>; returns the new start.</summary>
    public float SwitchButtonsState(GameObject?[] buttons, float start, float cooldown)
    {
        float now = Time.Elapsed;
        // A call inside the cooldown flips nothing and returns the old start, so repeated calls do
        // not prolong the wait. With start 10 and cooldown 1, a call at 10.5 returns 10, and one
        // at 11 flips the buttons and returns 11.
        if (now - start < cooldown) return start;
        foreach (var b in buttons)
            if (b != null) b.SetActive(!b.ActiveSelf);
        return now;
    }

    /// <summary>Shows the buttons again once the cooldown after a switch has passed.</summary>
    public void AutoResetButtonsState(GameObject?[] buttons, float start, float cooldown)
    {
        // The first button stands for the whole set: if it is missing or already shown, the others
        // are not examined.
        if (buttons.Length == 0 || buttons[0] == null || buttons[0]!.ActiveSelf) return;
        if (Time.Elapsed - start < cooldown) return;
        foreach (var b in buttons)
            if (b != null && !b.ActiveSelf) b.SetActive(true);
    }

    void AutoResetFlyButtons() => AutoResetButtonsState(FlyInputs, FlyInputsCDstart, FlyInputsCD);

    // ---------------------------------------------------------------- glide

    public void SetGliding(bool on)
    {
        var cam = PlayerCamera.instance;
        if (on)
        {
            // The stunt, camera and flags are set once on entry; the input and velocity below are
            // refreshed on every call while gliding.
            if (!gliding)
            {
                SetAnimatorFloat(SwingEndStuntHash, _stuntRandom.Next(SwingEndStunts));
                SwitchCameraTo(CameraTransition.Glide);
                flyCameraEnabled = true;
                gliding = true;
            }
            // Holds the stick fully forward once the glide camera is active; ending the glide sets
            // it back to zero.
            if (cam != null && cam.currentState.transition == CameraTransition.Glide) input.inputMove.Y = 1f;
            var forward = Transform.Forward;
            forward.Y = 0f;
            if (forward.LengthSquared() > 1e-8f) forward = Vector3.Normalize(forward);
            // Adds a steady forward speed to the camera-relative input. With the defaults, unit
            // input along the heading gives 5 + 10 = 15, and no input gives 5.
            var h = forward * superheroAirSpeed + new Vector3(input.camMove.X, 0f, input.camMove.Z) * superheroFastAirSpeed;
            velocity.X = h.X;
            velocity.Z = h.Z;
            return;
        }
        if (!gliding) return;
        SetAnimatorFloat(SwingEndStuntHash, 0f);
        input.inputMove.Y = 0f;
        SwitchCameraTo(hasWall ? CameraTransition.Wall : CameraTransition.Ground);
        flyCameraEnabled = false;
        gliding = false;
    }

    void SetAnimatorFloat(int hash, float value)
    {
        if (MainAnimator != null && MainAnimator.IsInitialized) MainAnimator.SetFloat(hash, value);
    }

    static void SwitchCameraTo(CameraTransition transition)
    {
        var c = PlayerCamera.instance;
        // A transition without an entry in the camera's state array is skipped instead of being
        // indexed out of range.
        if (c != null && (int)transition < c.cameraStates.Length) c.SwitchState(transition);
    }

    /// <summary>Free height below for a glide: every hit within <see cref="MinHeightForGlide"/> must be a trigger.</summary>
    public bool EnoughHeightForGlide()
    {
        // A glide in progress passes without a ray, so this test governs entering a glide and not
        // staying in one.
        if (gliding) return true;
        _glideHits ??= new RaycastHit[16];
        // Starts slightly above the body's position, so with the default height of 5 the ray
        // reaches 4.9 below it.
        var origin = Transform.Position + Vectors.Up * 0.1f;
        // Trigger colliders are reported too, so the loop has to tell them from solid ground; no
        // hits at all also means enough height.
        int n = Physics.RaycastNonAlloc(origin, -Vectors.Up, _glideHits, MinHeightForGlide, advancedSettings.GroundLayerMask, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n; i++)
            if (!_glideHits[i].IsTrigger) return false;
        return true;
    }

    // ---------------------------------------------------------------- hip attachment

    protected override void Update()
    {
        if (HipAttachment != null) SetShown(HipAttachment, !ActiveItem());
        var a = HipAttachmentAnimator;
        // While PowerSkill is on, the attachment keeps the Open value it last had.
        if (a == null || !a.IsInitialized || PowerSkill) return;
        var main = MainAnimator;
        // Calls for a visible attachment and the main animator's gliding flag, with no swimming,
        // swinging or instant snap move; a missing main animator counts as closed.
        bool open = HipAttachment != null && HipAttachment.ActiveSelf
            && main != null && main.IsInitialized && main.GetBool(GlidingHash)
            && !IsSwimming && !input.swing && !main.GetBool(InstantSnapMoveHash);
        a.SetBool(OpenHash, open);
    }
}
