/*
 * Turns the step's input into forward, strafe and turn amounts, decides whether the body is
 * grounded, and shapes capsule, friction, gravity and velocity to match. ConvertMoveInput assigns
 * turnAmount, TurnTowardsCameraForward adds to it and ApplyExtraTurnRotation spends it, so they
 * depend on that order. AnimOnGroundCheck settles AnimOnGround and often animState, which the
 * capsule, friction and jump code then read. The grounded, airborne and jump methods work on the
 * shared velocity field, while OnAnimatorMove writes the animation's own motion straight to the
 * rigidbody.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Weapons;

namespace Game.Character.CharacterController;

// Ground, air and water locomotion: move conversion, turning, capsule, ground check, friction, jumps, air control,
// landing and root motion.
public partial class AnimationController
{
    /// <summary>Tuning the scene rarely changes.</summary>
    [Serializable]
    public class AdvancedSettings
    {
        /// <summary>
        /// Degrees per second for a turnAmount of 1, before the doubling in ApplyExtraTurnRotation.
        /// </summary>
        public float stationaryTurnSpeed = 180f;
        public float movingTurnSpeed = 360f;
        public float airboneTurnSpeed = 360f;
        public float headLookResponseSpeed = 2f;
        public float crouchHeightFactor = 0.6f;
        public float FlyHeightFactor = 1.2f;
        public float crouchChangeSpeed = 4f;
        public float autoTurnThresholdAngle = 100f;
        public float autoTurnSpeed = 2f;
        public PhysicMaterial? zeroFrictionMaterial;
        public PhysicMaterial? highFrictionMaterial;
        /// <summary>
        /// Seconds on the ground before the next jump, counted from the last step spent in the air.
        /// </summary>
        public float jumpRepeatDelayTime = 0.25f;
        public float runCycleLegOffset = 0.2f;
        public int GroundLayerMask = Physics.DefaultRaycastLayers;
        /// <summary>
        /// Works twice in StickToGround: as the least speed across a large gap and as a factor on
        /// the final speed.
        /// </summary>
        public float groundStickyEffect = 1f;
        public float climbVelocityLow = 1f;
        public float climbVelocityMedium = 1f;
        public float climbVelocityHigh = 1f;
        public float wallClimbDistanceLow = 0.6f;
        public float wallClimbDistanceMedium = 0.6f;
        public float wallClimbDistanceHigh = 0.6f;
        public LookAtWeights IdlelookAtWeights = new();
        public LookAtWeights AimlookAtWeights = new();
        public LookAtWeights FlyAimlookAtWeights = new();
        public float DefaultSpeedMult = 1f;
        public float UnderWaterSpeedMult = 0.5f;
    }

    /// <summary>How much of the body, head and eyes turns to the look point.</summary>
    [Serializable]
    public class LookAtWeights
    {
        public float weight = 1f;
        public float bodyWeight = 0.2f;
        public float headWeight = 2.5f;
        public float eyesWeight;
        public float clampWeight = 0.5f;
    }

    public float jumpPower = 12f;
    public float jumpPowerForward = 12f;
    public float airSpeed = 6f;
    public float airControl = 2f;
    public float gravityMultiplier = 1f;
    public bool useGravityMults;
    public float jumpGravityMultiplier = 1f, fallGravityMultiplier = 1f;
    public float MaxFallSpeed = 110f;
    /// <summary>
    /// A positive downward speed; it is compared with the negated vertical velocity, as are the
    /// glide and maximum fall speeds.
    /// </summary>
    public float jumpToFallSpeed = 3f;
    /// <summary>
    /// StartJump overwrites this with 50 for a jump made without swing, so the configured value
    /// holds until then.
    /// </summary>
    public float fallToGlideSpeed = 10f;
    /// <summary>
    /// Applied when sprint is not held: it slows the normal move rather than speeding up the
    /// sprint.
    /// </summary>
    public float moveToSprintMultiplier = 0.8f;
    public float moveSpeedMultiplier = 1f;
    public float swimMoveSpeedMultiplier = 1f;
    public float swimJumpMultiplier = 1f;
    public float animSpeedMultiplier = 1f;
    public GameObject? sprintEffect;
    public GameObject? shadowEffect;
    public AdvancedSettings advancedSettings = new();

    /// <summary>
    /// Yaw stays free so the body can still turn; pitch and roll are held so contacts cannot tip it
    /// over.
    /// </summary>
    const RigidbodyConstraints UprightLock = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

    public bool CanRotate() => animState is AnimState.Move or AnimState.Crouch or AnimState.Fly;

    /// <summary>States in which the body is held to the ground under it.</summary>
    public bool ShouldStickToTheGround()
        => animState is not (AnimState.Jump or AnimState.WallClimb or AnimState.Fly or AnimState.FlyAim)
           && !ropeIsActive && !IsSwimming;

    /// <summary>Crouches when something is right above the head and crouch is not held.</summary>
    public void PreventStandingInLowHeadroom()
    {
        // Held crouch needs no probe, since the state is asked for anyway.
        if (input.crouch || capsule == null || rbody == null) return;
        float r = capsule.Radius * half;
        var origin = rbody.Position + Vectors.Up * r;
        // Casts up to the standing height, not the capsule's present one, because a crouched
        // capsule is already shorter and would find room that the upright body lacks.
        if (Physics.SphereCast(origin, r, Vectors.Up, out _, originalHeight - r, advancedSettings.GroundLayerMask, QueryTriggerInteraction.Ignore))
            animState = AnimState.Crouch;
    }

    public void SprintEffectFalseDelay()
    {
        if (sprintEffect != null) sprintEffect.SetActive(false);
    }

    // Animation events of the dodge and special-jump clips.
    public void PlayDodgeClip() => robotPowers?.Dodge?.Play();
    public void ResetDodgeNow() => MainAnimator?.SetBool(DodgeHash, false);
    public void ResetJumpNow() => MainAnimator?.SetBool(SpecialJumpHash, false);

    void ConvertMoveInput()
    {
        // Scales the input in place, so a second call on the same input would slow it again. Later
        // readers get the scaled value: a full move of 1 becomes 0.8, and a jump then carries 0.8
        // * 6 = 4.8 instead of 6.
        if (!input.sprint)
        {
            input.camMove *= moveToSprintMultiplier;
            input.inputMove *= moveToSprintMultiplier;
        }
        var local = Transform.InverseTransformDirection(input.camMove);
        // While aiming or hovering the stick moves the body without turning it. Sprinting in super
        // flight without aiming falls through to the camera cases below.
        if (input.AttackState.Aim || (IsSuperFlying && !input.sprint))
        {
            forwardAmount = input.inputMove.Y;
            strafeAmount = input.inputMove.X;
            turnAmount = 0f;
            return;
        }
        forwardAmount = local.Z;
        strafeAmount = local.X;
        // Without a camera the ground rules apply.
        var transition = PlayerCamera.instance?.cameraTransition ?? CameraTransition.Ground;
        switch (transition)
        {
            case CameraTransition.Fly:
                if (swingState == SwingShootState.Default) turnAmount = input.inputMove.X * half;
                else
                {
                    turnAmount = 0f;
                    // During a swing, sideways input pushes the body instead of turning it. The
                    // angle is positive to the right, and DeltaTime makes the impulse act like a
                    // steady force whatever the frame length.
                    rbody!.AddForce(Transform.Right * MathF.Atan2(local.X, local.Z) * Time.DeltaTime * 16f, ForceMode.Impulse);
                }
                break;
            case CameraTransition.Glide:
                turnAmount = input.inputMove.X * half;
                break;
            default:
                // The bearing of the move in radians: straight ahead is 0, right is about 1.57,
                // behind is about 3.14 either way. No input also gives 0, so a resting stick
                // causes no turn.
                turnAmount = MathF.Atan2(local.X, local.Z);
                var a = MainAnimator!;
                // A real turn cancels the snap move, unless one is still pending. CanDoAnything
                // refuses attacks while this flag is set.
                if (turnAmount != 0f && !snapMovePending && a.GetBool(InstantSnapMoveHash)) a.SetBool(InstantSnapMoveHash, false);
                break;
        }
    }

    /// <summary>Standing still, the body turns toward a look point far behind its shoulder.</summary>
    void TurnTowardsCameraForward()
    {
        if (MathF.Abs(forwardAmount) >= 0.01f) return;
        var local = Transform.InverseTransformPoint(lookPos);
        float a = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
        // Adds to the turn from ConvertMoveInput, which would overwrite it if run later. A look
        // point 120 degrees to the right passes the 100 degree threshold and adds 120 * 2 * 0.001
        // = 0.24; one at 90 degrees adds nothing.
        if (MathF.Abs(a) > advancedSettings.autoTurnThresholdAngle) turnAmount += a * advancedSettings.autoTurnSpeed * 0.001f;
    }

    void ScaleCapsule()
    {
        if (capsule == null) return;
        // Crouch shrinks the capsule just on the ground; in the air it keeps full height.
        float factor = animState switch
        {
            AnimState.Crouch when AnimOnGround => advancedSettings.crouchHeightFactor,
            AnimState.Fly or AnimState.FlyAim => advancedSettings.FlyHeightFactor,
            _ => 1f,
        };
        float dt = Time.DeltaTime;
        float target = factor * originalHeight;
        if (MathF.Abs(capsule.Height - target) > 0.01f) capsule.Height = Mathf.MoveTowards(capsule.Height, target, 4f * dt);
        var centre = Vectors.Up * target * half;
        // The centre moves at half the height's rate because it has half as far to go, which keeps
        // the capsule's base in place. From 1.8 to 1.08 the height needs 0.72 / 4 = 0.18 s and the
        // centre 0.36 / 2 = 0.18 s.
        if (Vector3.Distance(capsule.Center, centre) > 1e-5f) capsule.Center = Vectors.MoveTowards(capsule.Center, centre, 2f * dt);
    }

    void ApplyExtraTurnRotation()
    {
        var s = advancedSettings;
        bool groundCamera = PlayerCamera.instance == null || PlayerCamera.instance.currentState.transition == CameraTransition.Ground;
        float baseSpeed = groundCamera && AnimOnGround ? s.stationaryTurnSpeed : s.airboneTurnSpeed;
        // Blends from the base speed to the moving speed; the clamp keeps backward movement at the
        // base speed. With 180 and 360, a forwardAmount of 0.5 gives 270, and a turnAmount of 0.5
        // then turns 0.5 * 270 * 2 = 270 degrees per second.
        float speed = baseSpeed + (s.movingTurnSpeed - baseSpeed) * Mathf.Clamp01(forwardAmount);
        float degrees = turnAmount * speed * Time.DeltaTime * 2f;
        // Multiplying from the left turns about the world's up axis, even when the body is tilted.
        if (degrees != 0f) Transform.Rotation = Quaternions.AngleAxis(degrees, Vectors.Up) * Transform.Rotation;
    }

    void AnimOnGroundCheck()
    {
        if (animState == AnimState.Obstacle) return;
        var a = MainAnimator!;
        // Leaving the ground breaks off a running power skill, except the one with index 5.
        // AnimOnGround still holds the previous step's answer here.
        if (a.GetBool(PowerSkillHash) && !AnimOnGround && a.GetInteger(IndexSkillHash) != 5)
        {
            a.SetTrigger(StopPowerHash);
            EndCombatSkill();
        }
        bool swimming = IsSwimming;
        if (swimming && !ropeIsActive)
        {
            // Water carries the swimmer, so gravity goes off; the sensor branch below must not
            // switch it back on, hence its swimming test.
            rbody!.UseGravity = false;
            animState = AnimState.Move;
        }

        // Remembered so that landing is noticed once, on the change from air to ground.
        bool was = AnimOnGround;
        // Rising fast: the sensor is not asked, so a fresh jump is not cut short by the ground it leaves.
        if (velocity.Y < jumpPower * half || IsSuperFlying)
        {
            // Airborne unless the sensor says otherwise, so a missing sensor means no ground. With
            // jumpPower at 12 the sensor is consulted again once the climb drops below 6.
            AnimOnGround = false;
            if (!IsSuperFlying && !swimming) rbody!.UseGravity = true;
            AnimOnGround = SurfaceSensor != null && SurfaceSensor.AboveGround;
            if (AnimOnGround && ShouldStickToTheGround() && !IsSuperFlying)
            {
                // No pull while rising, or with something within 0.7 ahead, where dragging the
                // body down would work against stepping onto it. Gravity still goes off below in
                // both cases.
                if (velocity.Y <= 0f && !Physics.Raycast(rbody!.Position, Transform.Forward, 0.7f, advancedSettings.GroundLayerMask, QueryTriggerInteraction.Ignore))
                    StickToGround();
                SetGliding(false);
                rbody!.UseGravity = false;
            }
            // Touching down ends the jump. A fresh one is not caught here, as StartJump sets the
            // climb to the full jumpPower, above the limit of this branch.
            if (AnimOnGround && animState == AnimState.Jump) animState = defAnimState;
        }

        // Refreshed on each airborne step, so CanJump's delay starts at landing, not at take-off.
        if (!AnimOnGround) lastAirTime = Time.Elapsed;
        else if (!was && !IsSuperFlying && OnFallImpactCallback != null)
        {
            // Passes on the earlier sample, because contact may already have stopped the body by
            // now. The sampling below comes after this call for the same reason.
            OnFallImpactCallback(prevFallVelocity);
            velocity.X = 0f;
            velocity.Z = 0f;
        }

        if (FUCounts >= 5f)
        {
            prevFallVelocity = Transform.InverseTransformDirection(rbody!.Velocity);
            FUCounts = 0f;
        }
    }

    /// <summary>Pulls the body down to the sensed ground, faster when the gap is large.</summary>
    void StickToGround()
    {
        var body = rbody!;
        float ground = SurfaceSensor!.CurrGroundSurfaceHeight;
        var pos = body.Position;
        // A running body is pulled down as fast as it moves forward, which keeps it on a downhill
        // slope; the 0.1 floor lets a standing one settle too.
        float speed = MathF.Max(Vector3.Dot(velocity, Transform.Forward), 0.1f);
        if (MathF.Abs(ground - pos.Y) > 0.2f) speed = MathF.Max(speed, advancedSettings.groundStickyEffect);
        var target = new Vector3(pos.X, ground, pos.Z);
        // With groundStickyEffect at 2, a standing body 0.3 above the ground gets a speed of 2,
        // doubled here to 4 units per second. MoveTowards stops at the ground, so it cannot
        // overshoot.
        var next = Vectors.MoveTowards(pos, target, speed * Time.DeltaTime * advancedSettings.groundStickyEffect);
        // Moves shorter than about 0.0001 are skipped, leaving a settled body untouched.
        if (Vector3.DistanceSquared(next, pos) > 1e-8f) body.Position = next;
        var yawOnly = Quaternions.Euler(0f, Transform.EulerAngles.Y, 0f);
        // The absolute value matters because a quaternion and its negative are the same rotation.
        if (MathF.Abs(Quaternion.Dot(yawOnly, body.Rotation)) < 0.999999f) body.Rotation = yawOnly;
    }

    void SetFriction()
    {
        if (coll == null || rbody == null) return;
        var s = advancedSettings;
        // Without friction a body in the air or on the move slides along walls instead of catching
        // on them; standing still takes the high friction so it does not creep down slopes.
        if (!AnimOnGround || IsSuperFlying)
        {
            SetMaterial(s.zeroFrictionMaterial);
            rbody.Constraints |= UprightLock;
        }
        else if (input.camMove.Length() < float.Epsilon) SetMaterial(s.highFrictionMaterial);
        else
        {
            SetMaterial(s.zeroFrictionMaterial);
            rbody.Constraints |= UprightLock;
        }
    }

    void SetMaterial(PhysicMaterial? m)
    {
        if (coll!.Material != m) coll.Material = m;
    }

    void HandleGroundedVelocities()
    {
        velocity.Y = 0f;
        if (input.camMove.Length() < float.Epsilon)
        {
            velocity.X = 0f;
            velocity.Z = 0f;
        }
        // jumpPowerForward is a factor, not a speed: with both at 12 the forward push is 144 and
        // the upward one 12. StartJump replaces the whole velocity, so the zeroing above does not
        // weaken the jump.
        if (input.jump && CanJump()) StartJump(jumpPower * jumpPowerForward, jumpPower);
    }

    /// <summary>A jump: the move input carried at air speed, a forward push and an upward one.</summary>
    void StartJump(float forward, float up)
    {
        MainAnimator!.SetBool(InstantSnapMoveHash, false);
        if (!input.swing)
        {
            fallToGlideSpeed = 50f;
            GetDirtectionCenterFixed();
        }
        // Raised before the state changes, so handlers still see the ground flag and animState
        // from before the jump.
        JumpEvent?.Invoke();
        AnimOnGround = false;
        animState = AnimState.Jump;
        velocity = new Vector3(input.camMove.X, 0f, input.camMove.Z) * airSpeed + Transform.Forward * forward + Vectors.Up * up;
    }

    public bool CanJump()
    {
        var a = MainAnimator!;
        // The base layer must have settled in its grounded state, so a jump cannot start from
        // another clip there.
        if (a.GetCurrentAnimatorStateInfo(BaseLayer).ShortNameHash != GroundedStateHash) return false;
        if (Time.Elapsed <= lastAirTime + advancedSettings.jumpRepeatDelayTime) return false;
        if (coll != null)
        {
            // Starts 0.2 below the top of the collider's bounds, so a ceiling already touching the
            // head is still found; the 0.7 ray then reaches 0.5 above it.
            var origin = coll.Bounds.Max - Transform.Up * 0.2f;
            if (Physics.Raycast(origin, Transform.Up, 0.7f, advancedSettings.GroundLayerMask, QueryTriggerInteraction.Ignore)) return false;
        }
        if (animState is AnimState.MoveAim or AnimState.Crouch or AnimState.Death or AnimState.Obstacle or AnimState.Fly or AnimState.FlyAim)
            return false;
        return !a.GetBool(PowerSkillHash);
    }

    void JumpInWater()
    {
        var a = MainAnimator!;
        if (a.GetBool(PowerSkillHash) || !(input.jump || input.swing || input.jumpFly) || !IsSwimming) return;
        a.SetBool(IsFlyingHash, true);
        float p = jumpPower * swimJumpMultiplier;
        // Forward and upward push are equal here, unlike the ground jump.
        StartJump(p, p);
    }

    void HandleAirborneVelocities()
    {
        var body = rbody!;
        bool swingRunning = swingState != SwingShootState.Default;
        if (swingRunning) body.UseGravity = true;
        else if (input.swing) body.UseGravity = !ropeIsActive && animState != AnimState.WallClimb;
        else
        {
            // A rope flight or drag under way is in the air by nature; only a rope left over with no stage is let go.
            if (ropeState == RopeShootState.Default) ropeIsActive = false;
            body.UseGravity = animState != AnimState.WallClimb && !ropeIsActive;
        }
        // The swing drives its own velocity; steering, extra gravity and the fall limit below stay
        // out of it.
        if (swingRunning) return;

        // Either gravity varies with the state or the input steers the fall, not both. A jump
        // turned to Move further down takes the fall multiplier from the next call.
        if (useGravityMults) gravityMultiplier = animState == AnimState.Move ? fallGravityMultiplier : jumpGravityMultiplier;
        else
        {
            // The share of the gap to the wanted speed closed in this call: at 0.02 s and
            // airControl 2 it is 4 percent.
            float t = Mathf.Clamp01(Time.DeltaTime * airControl);
            var target = new Vector2(input.camMove.X, input.camMove.Z) * airSpeed;
            var h = Vector2.Lerp(new Vector2(velocity.X, velocity.Z), target, t);
            velocity.X = h.X;
            velocity.Z = h.Y;
        }

        if (body.UseGravity)
        {
            var g = Physics.Gravity;
            float mass = player?.MainRigidbody()?.Mass ?? body.Mass;
            // The engine already applies gravity once, so just the difference is added: a
            // multiplier of 1 adds nothing, 2 adds one more gravity. Mass turns the acceleration
            // into a force.
            body.AddForce((g * gravityMultiplier - g) * mass);
        }

        if (!isPlayer) return;
        velocity += Transform.Forward * 0.1f;
        // Leaving Jump when falling faster than jumpToFallSpeed also lets ShouldStickToTheGround
        // hold the body again at landing.
        if (velocity.Y < -jumpToFallSpeed && animState == AnimState.Jump) animState = AnimState.Move;
        // Set from the condition on each pass, so gliding ends as soon as the fall slows or the
        // ground comes near.
        SetGliding(velocity.Y < -fallToGlideSpeed && EnoughHeightForGlide());
        if (velocity.Y < -MaxFallSpeed) velocity.Y = -MaxFallSpeed;
    }

    /// <summary>The animation's movement becomes the body's: its turn, and on the ground or in water its speed.</summary>
    public void OnAnimatorMove()
    {
        if (isGetinOutState || MainAnimator == null || rbody == null) return;
        if (ObstacleAndWallClimbMove()) return;
        if (IsSuperFlying)
        {
            SuperFlyMove(Transform.InverseTransformPoint(lookPos));
        }
        else
        {
            var a = MainAnimator;
            if (a.DeltaRotation != Quaternion.Identity) Transform.Rotation = a.RootRotation;
            float dt = Time.DeltaTime;
            bool swimming = IsSwimming;
            // In the air the rigidbody keeps its own velocity. The dt test guards the division
            // below when time stands still.
            if ((AnimOnGround || swimming) && dt > 0f)
            {
                var d = a.DeltaPosition;
                float m = moveSpeedMultiplier * (swimming ? swimMoveSpeedMultiplier : 1f);
                // A jump out of water keeps its climb until the swim check lets go on the next step.
                float vy = animState == AnimState.Jump ? rbody.Velocity.Y : 0f;
                // The clip's step becomes a speed: 0.1 moved in 0.02 s is 5 units per second. Its
                // vertical part is dropped.
                var v = new Vector3(d.X, 0f, d.Z) * m / dt;
                rbody.Velocity = new Vector3(v.X, vy, v.Z);
            }
        }
        // The or joins the two states inside the pattern, so the shooting test applies to both.
        // The early returns above leave isAiming as it was.
        isAiming = animState is AnimState.MoveAim or AnimState.FlyAim && input.AttackState?.RangedAttackState == RangedAttackState.Shoot;
    }
}
