/*
 * Runs the hero's rope moves: a shot that flies the hero to a climbable wall or pulls an object
 * in, a swing, and a snap to a zip point. HandleRopeStage reads input, claims the rope through
 * ropeIsActive and steps either ropeState or swingState, with swinging choosing between them; each
 * flight waits out a delay, flies, then finishes on the wall or cancels. The paths share target,
 * _targetValid and startTime, so a flight has to end through its finish or cancel method to leave
 * them consistent. UpdateSnapMove drives the snap separately, using canMoveInstant, tempTarget and
 * an animator flag.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Game.Cameras;
using Game.Combat;
using Game.GlobalComponent;
using Game.Vehicle;
using Game.Weapons;

namespace Game.Character.CharacterController;

// The rope stage: the rope shot with its flight to a wall and its drag, the swing on the rope and the snap move
// to a zip point.
public partial class AnimationController
{
    public const string ZipPointTag = "ZipPoint";
    public const int ZipPointStandLayer = 8;
    /// <summary>The steepest rope shot counted: a shot straight up would otherwise be infinitely long.</summary>
    public const float MaxRopeElevation = 80f;
    /// <summary>
    /// Size of the reused hit buffer for the rope ray, which bounds how many colliders one shot can
    /// examine.
    /// </summary>
    const int RopeHitCapacity = 32;
    /// <summary>
    /// Exclusive upper bound for the random stunt index, so the animator receives 0 to 6.
    /// </summary>
    const int SwingStunts = 7;

    static readonly int SwingStuntHash = Animator.StringToHash("SwingStunt");
    static readonly int InSwingStuntHash = Animator.StringToHash("InSwingStunt");
    static readonly int ShootRopeFlyHash = Animator.StringToHash("ShootRopeFly");
    static readonly int ShootRopeDragHash = Animator.StringToHash("ShootRopeDrag");
    static readonly int RopeFailHash = Animator.StringToHash("RopeFail");
    static readonly int ShootSwingFlyHash = Animator.StringToHash("ShootSwingFly");
    static readonly int InstantSnapDistanceHash = Animator.StringToHash("InstantSnapDistance");

    /// <summary>
    /// The rope ray tests the union of the three masks. ShootRope then sorts each hit by its own
    /// mask: the last one ends the search, the walls mask allows a flight and the drag mask allows
    /// a pull.
    /// </summary>
    public int WallsLayerMask, DragLayerMask, DoNotShootThroughThisLayerMask;
    /// <summary>
    /// Horizontal reach, not ray length: ShootRope divides it by the cosine of the elevation.
    /// </summary>
    public float maxRopeXZDistance = 100f;
    public float ropeStartForce = 1000f;
    public float ropeForce = 800f;
    /// <summary>
    /// Shared by three moves: the wait before a rope flight, the base that delayInSwing multiplies
    /// for a swing, and the minimum time after startTime before a snap is accepted.
    /// </summary>
    public float flyStartDelay = 0.4f;
    public float dragDelay = 0.5f;
    public float ropeExpandTime = 0.2f, ropeStraighteningTime = 0.2f;
    public float dragVerticalSpeedComponent = 5f;
    public Vector3 targetOffset = new(0f, 1f, 0f);
    public float cooldownTime = 1f;
    public float StaminaCost;
    /// <summary>
    /// One clock for the rope, drag and swing stages and for the end of a snap. Restarting it in
    /// one move therefore also delays the others that compare against it.
    /// </summary>
    [NonSerialized] public float startTime;
    /// <summary>
    /// Written by ShootRope and by wall contacts in flight. For a wall shot its Point is lowered by
    /// targetOffset, so it is where the body goes and not where the rope sticks.
    /// </summary>
    [NonSerialized] public RaycastHit target;
    /// <summary>
    /// World-space offset from the hit object's position to the hit point, taken at the shot and
    /// used again by Drag as the place to push.
    /// </summary>
    [NonSerialized] public Vector3 movingTargetOffset;
    /// <summary>
    /// Remembers that a swing began with the snap flag set, because the flag is cleared at the same
    /// moment; it lengthens the ground start delay once.
    /// </summary>
    [NonSerialized] public bool sitting;
    /// <summary>
    /// Counts calls to CameraAngleSetToSwing in one swing. Once it passes 2, holding the button no
    /// longer keeps the swing going.
    /// </summary>
    [NonSerialized] public int swingsDone;

    public float swingStartForce = 1000f;
    public float swingForce = 800f, swingStartDelay = 0.4f;
    /// <summary>
    /// Multiplier on flyStartDelay: with 0.4 s, a factor of 2 makes the swing launch after 0.8 s.
    /// </summary>
    [NonSerialized] public float delayInSwing;
    [NonSerialized] public float swingAngle;
    /// <summary>
    /// reverseSwing is armed at 10 m/s or more and cleared when the slow phase is handled, so each
    /// slow phase acts once. stopSpeedingLow, while true, switches off the slowing at wide swing
    /// angles.
    /// </summary>
    [NonSerialized] public bool reverseSwing, stopSpeedingLow;
    [NonSerialized] public Vector3 targetDir;
    [NonSerialized] public Quaternion dummy;
    [NonSerialized] public float angleee;
    /// <summary>
    /// True while the snap is travelling. False with the animator's snap flag still set means the
    /// hero is hanging at the point.
    /// </summary>
    [NonSerialized] public bool canMoveInstant;
    public float moveInstantSpeed;
    [NonSerialized] public Transform? tempTarget;

    [NonSerialized] RaycastHit[] _ropeHits = new RaycastHit[RopeHitCapacity];
    [NonSerialized] Tween? _swingTurnTween;
    [NonSerialized] Action? _applySomeForce;
    [NonSerialized] Random? _ropeRandom;
    // A finish needs a target that this flight or swing set; a stale one would move the hero to an old wall.
    [NonSerialized] bool _targetValid;

    /// <summary>From the body to the rope's target point, unit length (zero when nearer than 1e-5).</summary>
    public Vector3 targetDirection
    {
        get
        {
            var d = target.Point - Transform.Position;
            float l = d.Length();
            return l < 1e-5f ? Vector3.Zero : d / l;
        }
    }

    public float targetDistance => Vector3.Distance(target.Point, Transform.Position);

    /// <summary>
    /// The cooldown starts at a shot, hit or miss, and also when a swing meets a wall.
    /// </summary>
    bool RopeCooldownPassed => Time.Elapsed - cooldownStartTime > cooldownTime;

    /// <summary>
    /// A parabola over distance: 10 m gives 8, the peak at 50 m gives 24, and 100 m gives -1.
    /// Callers that must not get a negative value clamp it, as DragForce does.
    /// </summary>
    public static float ForceScale(float distance) => distance - 0.01f * distance * distance - 1f;

    /// <summary>
    /// Tests one bit: layer 8 matches a mask that contains 256. The shift uses the low five bits of
    /// the layer, so layers must stay within 0 to 31.
    /// </summary>
    public static bool LayerInLayerMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    /// <summary>
    /// A missing or uninitialized animator counts as finished, so it does not block a shot.
    /// </summary>
    public bool RopeAnimationsFinished()
    {
        var a = MainAnimator;
        if (a == null || !a.IsInitialized) return true;
        var s = a.GetCurrentAnimatorStateInfo(BaseLayer);
        return !s.IsName("RopeDrag") && !s.IsName("Fail");
    }

    public void HideShowButtons() { }

    /// <summary>
    /// Where a snap goes: the scanner's current target when it is a zip point, else the nearest zip point the scanner
    /// sees. The scanner also locks on people's heads for the guns, and a snap to a head would hang the hero on a
    /// passer-by.
    /// </summary>
    static Transform? SnapTarget
    {
        get
        {
            var scanner = TargetManager.Instance?.mainTargetController;
            if (scanner == null) return null;
            if (IsZipPoint(scanner.currentTarget)) return scanner.currentTarget;
            Transform? nearest = null;
            float best = float.MaxValue;
            // The two lists are read in parallel by index, and the loop stops at the shorter one.
            // On equal distances the earlier entry wins.
            var seen = scanner.visibleTargets;
            var distances = scanner.visibleTargetsDist;
            for (int i = 0; i < seen.Count && i < distances.Count; i++)
            {
                if (!IsZipPoint(seen[i]) || distances[i] >= best) continue;
                nearest = seen[i];
                best = distances[i];
            }
            return nearest;
        }
    }

    static bool IsZipPoint(Transform? t) => t.IsAlive() && t!.GameObject.CompareTag(ZipPointTag);

    /// <summary>The rope, drag and swing stage, once per physics step.</summary>
    void HandleRopeStage()
    {
        if (isLaser || isFlame) return;
        var a = MainAnimator!;
        // Every ending clears ropeIsActive, and this reset brings both state machines back to
        // Default, which the Begin methods require before they start a stage.
        if (!ropeIsActive)
        {
            ropeState = RopeShootState.Default;
            swingState = SwingShootState.Default;
        }
        if (a.GetBool(PowerSkillHash)) return;
        // The flag makes the camera return from the fly view once per flight instead of on each
        // grounded step.
        if (flyCameraEnabled && (AnimOnGround || animState == AnimState.WallClimb))
        {
            SwitchCameraTo(CameraTransition.Ground);
            if (hasWall) SwitchCameraTo(CameraTransition.Wall);
            flyCameraEnabled = false;
        }
        // The shot aims at the crosshair ray; it needs no locked target, or a wall rope would need an enemy in view.
        if (input.shootRope && RopeCooldownPassed && !ropeIsActive)
        {
            // Clearing the snap flag ends SnapHolding, which would otherwise zero the velocity on
            // every step and pin the hero at the zip point.
            a.SetBool(InstantSnapMoveHash, false);
            swinging = false;
            if (animState == AnimState.WallClimb) JumpOffTheWall();
            ropeIsActive = true;
        }
        // The rope shot is tested first and sets ropeIsActive, so when both inputs arrive in the
        // same step the rope wins.
        if (input.swing && RopeCooldownPassed && !ropeIsActive)
        {
            if (animState == AnimState.WallClimb)
            {
                a.SetBool(InstantSnapMoveHash, false);
                swinging = true;
                JumpOffTheWall();
            }
            else
            {
                // Must be read before the next line clears the flag, since BeginSwingFlyStage uses
                // it to pick the start delay.
                sitting = a.GetBool(InstantSnapMoveHash);
                a.SetBool(InstantSnapMoveHash, false);
                swinging = true;
            }
            ropeIsActive = true;
            _ropeRandom ??= GameRandom.Create();
            a.SetInteger(SwingStuntHash, _ropeRandom.Next(SwingStunts));
            a.SetFloat(InSwingStuntHash, 0f);
        }
        JumpFlyAndDodge(a);
        if (!AnimOnGround) a.SetBool(DodgeHash, false);
        if (!ropeIsActive || a.GetBool(PowerSkillHash)) return;

        if (!swinging)
        {
            switch (ropeState)
            {
                case RopeShootState.FlyStarting: RopeFlyStart(); break;
                case RopeShootState.DragStarting: Drag(); break;
                case RopeShootState.Flying: RopeFlying(); break;
                case RopeShootState.Default: if (input.shootRope) ShootRope(); break;
            }
            // RopeFlying can turn the flight into a swing and set swinging. In that case control
            // falls through, and the swing's first stage is stepped in this same physics step.
            if (!swinging) return;
        }
        switch (swingState)
        {
            case SwingShootState.FlyStarting: SwingFlyStart(); break;
            case SwingShootState.Flying: SwingFlying(); break;
            case SwingShootState.Default:
                // swingsDone survives a cancelled swing, so after a swing that made turns the next
                // one waits until a second has passed since startTime. With no turns made it
                // starts at once.
                if (input.swing && (swingsDone == 0 || Time.Elapsed - startTime > 1f))
                {
                    BeginSwingFlyStage();
                    swingsDone = 0;
                }
                break;
        }
    }

    // ---------------------------------------------------------------- rope shot

    public void ShootRope()
    {
        if (isLaser || isFlame) return;
        // Refusing here releases the rope without starting the cooldown, so the next press can try
        // again as soon as the animation has ended.
        if (!RopeAnimationsFinished())
        {
            ropeState = RopeShootState.Default;
            ropeIsActive = false;
            return;
        }
        if (!RopeCooldownPassed) return;
        // Set before the ray is cast, so a miss costs the same cooldown as a hit.
        cooldownStartTime = Time.Elapsed;

        var ray = RopeRay();
        // The reach is horizontal; the steepest shots are held to a finite length.
        float elevation = MathF.Min(MathF.Abs(MathF.Asin(System.Math.Clamp(Vector3.Dot(ray.Direction, Vectors.Up), -1f, 1f))), MaxRopeElevation * Mathf.Deg2Rad);
        // With a reach of 100, a level shot is 100 long, a 60 degree shot 200, and anything at or
        // above 80 degrees about 576.
        float length = maxRopeXZDistance / MathF.Cos(elevation);
        FaceHorizontal(ray.Direction);
        int mask = WallsLayerMask | DragLayerMask | DoNotShootThroughThisLayerMask;
        // The loop depends on near-to-far order: a blocking layer must be met before whatever lies
        // behind it.
        int count = Physics.RaycastNonAlloc(ray.Origin, ray.Direction, _ropeHits, length, mask, QueryTriggerInteraction.Ignore, sort: true);
        for (int i = 0; i < count; i++)
        {
            var hit = _ropeHits[i];
            var go = hit.GameObject;
            if (go == null) continue;
            // A blocker ends the search, and the shot is then played as a miss even if a wall
            // stands behind it.
            if (LayerInLayerMask(go.Layer, DoNotShootThroughThisLayerMask)) break;
            if (go.CompareTag("Player") || hit.Distance < 1f) continue;
            // Stored before the hit is accepted, so after a miss it may hold a rejected candidate.
            // _targetValid, not target, tells whether a wall was really chosen.
            target = hit;
            if (!IsSuperFlying && LayerInLayerMask(go.Layer, WallsLayerMask) && IsClimbAngle(hit.Normal) && EnableClimbWalls)
            {
                // The rope is drawn to the true hit point while the body aims lower: with the
                // default offset, a hit at height 10 gives a flight target at height 9.
                target.Point -= targetOffset;
                _targetValid = true;
                rope?.ShootTarget(hit.Point, ropeExpandTime, ropeStraighteningTime, false, false);
                BeginRopeFlyStage();
                PlayRopeSound();
                return;
            }
            // A wall that fails the climb test may still be dragged if its layer is in this mask
            // too. A hit that passes neither test is skipped and the next one behind it is tried.
            if (LayerInLayerMask(go.Layer, DragLayerMask) && animState != AnimState.WallClimb && !gliding)
            {
                PlayRopeSound();
                movingTargetOffset = hit.Point - go.Transform.Position;
                rope?.ShootMovingTarget(go.Transform, movingTargetOffset, ropeExpandTime, ropeStraighteningTime, false, false);
                BeginDragStage();
                return;
            }
        }
        PlayRopeSound();
        // A miss still shows the rope, thrown out to its full length, and then frees the rope
        // state.
        rope?.ShootFail(ray.Direction, length, ropeExpandTime, ropeStraighteningTime, false, false);
        if (IsSuperFlying) MainAnimator!.SetTrigger(RopeFailHash);
        ropeState = RopeShootState.Default;
        ropeIsActive = false;
    }

    /// <summary>
    /// Aims through the crosshair when there is a camera; otherwise along the camera transform's
    /// forward, or the body's own when that is gone too.
    /// </summary>
    Ray RopeRay()
    {
        var tm = TargetManager.Instance;
        var cam = tm?.Camera;
        if (cam.IsAlive()) return cam!.ScreenPointToRay(tm!.RopeAimPosition);
        var from = cameraTransform.IsAlive() ? cameraTransform! : Transform;
        return new Ray(from.Position, from.Forward);
    }

    /// <summary>
    /// Turns about the vertical only, so the body stays upright. A nearly vertical direction has no
    /// usable heading and leaves the rotation as it was.
    /// </summary>
    void FaceHorizontal(Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Quaternions.LookRotation(Vector3.Normalize(direction), Vectors.Up);
    }

    void PlayRopeSound() => PointSoundManager.Instance?.PlaySoundAtPoint(Transform.Position, "RopeShoot");

    /// <summary>
    /// Ignored unless ropeState is Default, so a running flight cannot pay stamina twice or restart
    /// its clock. Gravity goes off here, before the delay, and not at the launch.
    /// </summary>
    public void BeginRopeFlyStage()
    {
        if (ropeState != RopeShootState.Default) return;
        rbody!.UseGravity = false;
        TakeRopeStamina();
        startTime = Time.Elapsed;
        ropeState = RopeShootState.FlyStarting;
        MainAnimator!.SetTrigger(ShootRopeFlyHash);
        // A flight must leave the ground first, because RopeFlying cancels whenever AnimOnGround
        // is set.
        if (AnimOnGround) JumpUp();
    }

    public void BeginDragStage()
    {
        if (ropeState != RopeShootState.Default) return;
        TakeRopeStamina();
        startTime = Time.Elapsed;
        ropeState = RopeShootState.DragStarting;
        MainAnimator!.SetTrigger(ShootRopeDragHash);
    }

    void TakeRopeStamina()
    {
        if (isPlayer) player!.stats.stamina.SetAmount(-StaminaCost);
    }

    void JumpUp()
    {
        // The motor's velocity and the body's are both set, since the motor writes its own to the
        // body at the end of the step and would erase a jump given to the body alone.
        velocity.Y = 10f;
        rbody!.Velocity = new Vector3(rbody.Velocity.X, 10f, rbody.Velocity.Z);
        AnimOnGround = false;
        JumpEvent?.Invoke();
    }

    public void RopeFlyStart()
    {
        if (Time.Elapsed - startTime < flyStartDelay) return;
        // A wall touched during the delay turns the shot into a climb on the spot. The trigger is
        // reset so that the fly animation does not start later.
        if (hasWall)
        {
            MainAnimator!.ResetTrigger(ShootRopeFlyHash);
            animState = AnimState.WallClimb;
            rope?.Disable();
            ropeIsActive = false;
            return;
        }
        // Earlier motion is wiped so that the impulse alone sets the course, straight along the
        // line to the target.
        rbody!.Velocity = Vector3.Zero;
        velocity = Vector3.Zero;
        SwitchCameraTo(CameraTransition.Fly);
        flyCameraEnabled = true;
        rbody.AddForce(targetDirection * ropeStartForce, ForceMode.Impulse);
        ropeState = RopeShootState.Flying;
    }

    public void RopeFlying()
    {
        var body = rbody!;
        var dir = targetDirection;
        var look = target.Point - Transform.Position;
        if (look.LengthSquared() > 1e-8f) Transform.Rotation = Quaternions.LookRotation(Vector3.Normalize(look), Vectors.Up);
        body.AddForce(dir * ropeForce);
        var v = body.Velocity;
        // Within half a metre of the target's height the vertical speed is dropped, so the hero
        // levels off instead of overshooting the point.
        if (MathF.Abs(Transform.Position.Y - target.Point.Y) < 0.5f && v.Y != 0f)
        {
            body.Velocity = new Vector3(v.X, 0f, v.Z);
            velocity = body.Velocity;
        }
        // Checked before arrival, so touching ground or wall, or pressing jump, cancels even when
        // the target is within finishing range.
        if (AnimOnGround || hasWall || input.jump)
        {
            RopeFlyCancel();
            return;
        }
        // Finishes when ten steps of travel would cover the rest: at 30 m/s and a 0.02 s step,
        // that is inside 6 m. The margin grows with speed so that a fast body does not pass the
        // point between steps.
        if (targetDistance < body.Velocity.Length() * Time.DeltaTime * 10f)
        {
            RopeFlyFinish();
            return;
        }
        if (input.shootRope && RopeCooldownPassed)
        {
            RopeFlyReshoot();
            return;
        }
        if (input.swing && RopeCooldownPassed) SwitchRopeToSwing();
    }

    /// <summary>
    /// SwingFlyCancel is used to clear leftovers, but it also releases the rope, so ropeIsActive
    /// has to be set again afterwards and before the swing stage begins.
    /// </summary>
    void SwitchRopeToSwing()
    {
        fallToGlideSpeed = 1f;
        swinging = true;
        SwingFlyCancel();
        swingState = SwingShootState.Default;
        ropeIsActive = true;
        BeginSwingFlyStage();
    }

    /// <summary>
    /// Levels the body, which RopeFlying had pitched toward the target, and invalidates the target
    /// so that a later finish cannot use it.
    /// </summary>
    public void RopeFlyCancel()
    {
        FaceFlatForward();
        ropeState = RopeShootState.Default;
        ropeIsActive = false;
        _targetValid = false;
        rope?.Disable();
    }

    /// <summary>
    /// Without a valid target this becomes a cancel, which drops the hero in place rather than
    /// moving him.
    /// </summary>
    public void RopeFlyFinish()
    {
        if (!_targetValid)
        {
            RopeFlyCancel();
            return;
        }
        StopOnTarget();
        ropeState = RopeShootState.Default;
        rope?.Disable();
    }

    // Both finishes put the hero on the wall the rope or the swing reached.
    void StopOnTarget()
    {
        velocity = Vector3.Zero;
        rbody!.Velocity = Vector3.Zero;
        animState = AnimState.WallClimb;
        ropeIsActive = false;
        var n = target.Normal;
        // Half a metre out along the wall normal, with the body then turned to face against it.
        // Body and transform are both moved so that they agree within this step.
        rbody.Position = target.Point + n * 0.5f;
        Transform.Position = rbody.Position;
        if (n.LengthSquared() > 1e-8f) Transform.Rotation = Quaternions.LookRotation(-n, Vectors.Up);
        _targetValid = false;
    }

    /// <summary>
    /// Cancelling a swing releases the rope, so ropeIsActive is set after it. ropeState must be
    /// Default as well, or the Begin methods called by ShootRope would return without doing
    /// anything.
    /// </summary>
    public void RopeFlyReshoot()
    {
        if (swinging)
        {
            swinging = false;
            SwingFlyCancel();
        }
        ropeState = RopeShootState.Default;
        ropeIsActive = true;
        ShootRope();
    }

    void FaceFlatForward()
    {
        var f = Transform.Forward;
        f.Y = 0f;
        if (f.LengthSquared() > 1e-8f) Transform.Rotation = Quaternions.LookRotation(Vector3.Normalize(f), Vectors.Up);
    }

    // ---------------------------------------------------------------- drag

    public void Drag()
    {
        // Called each step until the delay is over, then pulls once. The rope and its state are
        // released before the target is looked at, so an object destroyed in the meantime still
        // ends the shot.
        if (Time.Elapsed - startTime < dragDelay) return;
        rope?.Decrease();
        ropeIsActive = false;
        ropeState = RopeShootState.Default;
        var go = target.GameObject;
        if (go == null || !go.IsAlive()) return;

        // The kinds are tried in a fixed order, each returning when it matches: prop, person, NPC,
        // small loose body, and last whatever body sits above the collider.
        var prop = go.GetComponent<PseudoDynamicObject>();
        if (prop != null)
        {
            prop.ReplaceOnDynamic(Vector3.Zero, Vector3.Zero);
            // Fetched after the switch to dynamic. The pull changes velocity regardless of mass:
            // 10 m away on the level it gives 8 m/s toward the hero and, by default, 5 m/s upward.
            var b = go.GetComponent<Rigidbody>();
            b?.AddForceAtPosition(Vectors.Up * dragVerticalSpeedComponent - targetDirection * DragForce(), target.Point, ForceMode.VelocityChange);
            return;
        }
        // People carry their status on the root above the collider the rope hit.
        var human = go.GetComponentInParent<Human>();
        if (human != null)
        {
            human.ReplaceOnRagdoll(true, out var ragdoll, false);
            var first = ragdoll?.GetComponentInChildren<Rigidbody>();
            // Multipliers of 6 at 10 m on the level give 48 m/s toward the hero and 30 m/s upward.
            if (first != null) Push(first, 6f, 6f, Vector3.Zero);
            return;
        }
        var npc = go.GetComponentInParent<HumanoidStatusNPC>();
        if (npc != null)
        {
            if (!npc.Ragdollable) return;
            var owner = npc.BaseNPC;
            // The controller is changed and given the player as a target before the ragdoll
            // replaces the body.
            if (owner != null && owner.ChangeController(BaseNPC.NPCControllerType.Smart) is SmartHumanoidController smart)
            {
                smart.AddTarget(player, false);
                smart.InitBackToDummyLogic();
            }
            npc.ReplaceOnRagdoll(true, out var ragdoll, DamageType.Bullet);
            var hips = HumanoidStatusNPC.FindHips(ragdoll)?.GetComponent<Rigidbody>();
            if (hips != null) Push(hips, 6f, 6f, Vector3.Zero);
            return;
        }
        var own = go.GetComponent<Rigidbody>();
        if (own != null && go.Layer == SmallDynamicLH)
        {
            // Starts as the body that was hit. The loop climbs at most 21 transforms looking for
            // one named "hips" and uses its body instead, so that a pulled limb moves the whole
            // ragdoll.
            var used = own;
            var at = go.Transform;
            for (int i = 0; i <= 20 && at != null; i++, at = at.Parent)
            {
                if (at.GameObject.Name != "hips") continue;
                var hipsBody = at.GameObject.GetComponent<Rigidbody>();
                if (hipsBody == null) break;
                var wake = at.GameObject.GetComponentInParent<RagdollWakeUper>();
                // A ragdoll that has left the Ragdolled state has its wake-up status switched off
                // before the pull.
                if (wake != null && wake.CurrentState != RagdollState.Ragdolled) wake.SetRagdollWakeUpStatus(false);
                used = hipsBody;
                break;
            }
            // Without hips the body itself is pulled.
            Push(used, 6f, 6f, used.Transform.Position - own.Transform.Position);
            return;
        }
        var parentBody = go.GetComponentInParent<Rigidbody>();
        if (parentBody == null) return;
        var car = parentBody.GetComponent<DrivableCar>();
        // Wheel brakes are released first, as they would work against the pull.
        if (car != null)
            foreach (var w in car.wheels) w.BrakeTorque = 0f;
        else if (parentBody.GetComponent<DrivableMotorcycle>() is { DummyDriver: { } rider } bike && rider.IsAlive())
        {
            // A pulled motorcycle falls free and its rider comes off.
            parentBody.Constraints = RigidbodyConstraints.None;
            rider.DropRagdoll(player, bike.Transform.Up, false, false, 0f);
        }
        // Vehicles and other large bodies get a weaker pull, 12 m/s at 10 m, applied off centre by
        // the stored hit offset so that they can turn as well as slide.
        Push(parentBody, 1.5f, 1f, movingTargetOffset);
    }

    // Beyond about 99 m (and within 1 m) the curve goes negative: a pull never becomes a push.
    float DragForce() => MathF.Max(0f, ForceScale(targetDistance));

    /// <summary>
    /// Old motion is removed first, so the result depends on distance and multipliers alone. The
    /// offset is in world space, measured from the body's position.
    /// </summary>
    public void Push(Rigidbody body, float directionMultiplier, float upMultiplier, Vector3 offset)
    {
        body.Velocity = Vector3.Zero;
        var change = Vectors.Up * (dragVerticalSpeedComponent * upMultiplier) - targetDirection * (DragForce() * directionMultiplier);
        body.AddForceAtPosition(change, body.Transform.Position + offset, ForceMode.VelocityChange);
    }

    // ---------------------------------------------------------------- swing

    // The swing lightens the body to 1 kg; its launches are sized for the hero's standing mass, or a 1 kg body
    // would leave at thousands of metres a second.
    float SwingImpulseShare => rbody != null ? rbody.Mass / Swing.RestMass : 1f;

    // The body's and the motor's velocity together: the motor hands its own to the body at the end of the step.
    void SetVelocity(Vector3 v)
    {
        velocity = v;
        rbody!.Velocity = v;
    }

    /// <summary>
    /// From the ground the launch waits 2 delays, or 2.5 when the swing began from a snap: 0.8 s
    /// and 1 s with the defaults. In the air it waits one. Like the rope stage, it does nothing
    /// unless its state is Default.
    /// </summary>
    public void BeginSwingFlyStage()
    {
        if (swingState != SwingShootState.Default) return;
        startTime = Time.Elapsed;
        swingState = SwingShootState.FlyStarting;
        fallToGlideSpeed = 1f;
        GetDirtectionCenterFixed();
        if (AnimOnGround)
        {
            delayInSwing = sitting ? 2.5f : 2f;
            sitting = false;
            JumpUp();
            fallToGlideSpeed = 50f;
        }
        else if (IsSwimming) JumpInWater();
        else delayInSwing = 1f;
    }

    public void SwingFlyStart()
    {
        if (Time.Elapsed - startTime <= flyStartDelay * delayInSwing) return;
        var a = MainAnimator!;
        a.SetTrigger(ShootSwingFlyHash);
        // The button must still be held when the delay ends and no wall may be touching; otherwise
        // the trigger set just above is taken back and the rope is released.
        if (!hasWall && input.swing)
        {
            fallToGlideSpeed = 1f;
            SwitchCameraTo(CameraTransition.Fly);
            flyCameraEnabled = true;
            swingState = SwingShootState.Flying;
            if (PlayerCamera.instance != null) PlayerCamera.instance.isDragging = true;
            swing?.StartSwing();
            swingsDone = 0;
            // Trims a fast rise before the launch: the 10 m/s that JumpUp gives, if still above 5,
            // becomes 4.
            if (velocity.Y > 5f) SetVelocity(new Vector3(velocity.X, 4f, velocity.Z));
            // The share multiplies by the current mass and the impulse divides by it, so the speed
            // gained is twice swingStartForce over the rest mass, however light the swing has made
            // the body.
            rbody!.AddForce(Transform.Forward * (swingStartForce * 2f * SwingImpulseShare), ForceMode.Impulse);
            PlaySwingSound(true);
            return;
        }
        a.ResetTrigger(ShootSwingFlyHash);
        animState = AnimState.WallClimb;
        swing?.StopSwing();
        rope?.Disable();
        ropeIsActive = false;
        swingState = SwingShootState.Default;
        PlaySwingSound(false);
    }

    void PlaySwingSound(bool on)
    {
        var s = robotPowers?.Swing;
        if (s == null) return;
        if (on && !s.IsPlaying) s.Play();
        else if (!on && s.IsPlaying) s.Stop();
    }

    public void SwingFlying()
    {
        fallToGlideSpeed = 1f;
        var body = rbody!;
        var toPoint = swing != null ? swing.swingPoint - Transform.Position : Vector3.Zero;
        // 0 degrees means the anchor is straight overhead, 90 level with the body, and more than
        // 90 below it. With no swing, or on the anchor itself, it is 0, which counts as within the
        // push range.
        swingAngle = toPoint.LengthSquared() < 1e-10f ? 0f : Vectors.Angle(Vectors.Up, toPoint);
        // Picks between slowing and pushing. Beyond 60 degrees and above 10 m/s the velocity
        // shrinks by a factor of 5 times the step, a tenth at 0.02 s. Otherwise, under 100 degrees
        // and from 10 up to 80 m/s, a small forward impulse is added.
        float speed = body.Velocity.Length();
        // The motor writes its own velocity to the body at the end of the step, so the slowing goes there; on the
        // body alone it would be undone and the hero carried up over the anchor.
        if (swingAngle > 60f && speed > 10f && !stopSpeedingLow)
            SetVelocity(Vector3.Lerp(velocity, Vector3.Zero, System.Math.Clamp(Time.DeltaTime * 5f, 0f, 1f)));
        else if ((swingAngle < 100f || swingAngle == 0f) && speed >= 10f && speed < 80f)
            body.AddForce(Transform.Forward / 3f, ForceMode.Impulse);
        // Read again because the slowing above changes the body's velocity at once, and the
        // display and the 10 m/s test below should see the new value.
        speed = body.Velocity.Length();
        Game.UI.UIGame.Instance?.ShowSwingSpeed(speed);

        var pm = PlayerManager.Instance;
        if (speed >= 10f)
        {
            reverseSwing = true;
            if (pm != null) pm.isReachMaxHeight = false;
        }
        else
        {
            if (pm != null) pm.isReachMaxHeight = true;
            if (pm != null && pm.showTutorial)
            {
                if (reverseSwing)
                {
                    pm.holdBtn?.SetActive(false);
                    pm.releasedBtn?.SetActive(true);
                    // Through the manager, which scales the engine's own step and restores it afterwards.
                    pm.SetTimeScale(0.1f);
                    reverseSwing = false;
                }
            }
            else if (reverseSwing)
            {
                // Below 10 m/s the hero is taken to be at the end of an arc and is turned back
                // toward the anchor; clearing reverseSwing keeps this to one turn until he is fast
                // again.
                CameraAngleSetToSwing(Vector3.Zero);
                reverseSwing = false;
            }
        }

        if (!AnimOnGround)
        {
            if (hasWall)
            {
                // Restarting the cooldown keeps a held button from firing a new rope or swing
                // straight off the wall.
                cooldownStartTime = Time.Elapsed;
                SwingFlyCancel();
                return;
            }
            if (input.jump)
            {
                SwingFlyCancel();
                return;
            }
            if (_targetValid && targetDistance < body.Velocity.Length() * Time.DeltaTime * 10f)
            {
                SwingFlyFinish();
                return;
            }
            // While the button is held, the first two turns keep the swing alive as long as it can
            // swing or its spring joint exists. A third turn count falls through to the release
            // below, even with the button still down.
            if (swingsDone <= 2 && input.swing)
            {
                if (input.shootRope && RopeCooldownPassed)
                {
                    RopeFlyReshoot();
                    return;
                }
                if ((swing != null && swing.canSwing) || GetComponent<SpringJoint>() != null) return;
                SwingFlyFinish();
                return;
            }
            // The release push grows with speed: 20 m/s gives an impulse of 20 along the facing
            // direction. It is given before SwingFlyCancel levels the body and stops the swing.
            body.AddForce(Transform.Forward * body.Velocity.Length(), ForceMode.Impulse);
            startTime = Time.Elapsed;
            var wrap = PlayerCamera.instance?.wrap;
            if (wrap != null)
            {
                // Switching off and on again restarts the effect if it was already showing;
                // SpeedReducing hides it later.
                wrap.SetActive(false);
                wrap.SetActive(true);
            }
            SpeedReduce();
            SwingFlyCancel();
            return;
        }
        if (hasWall) cooldownStartTime = Time.Elapsed;
        SwingFlyCancel();
    }

    /// <summary>One swing turn: toward the swing point for the first two of an attempt, then a push.</summary>
    public void CameraAngleSetToSwing(Vector3 offset)
    {
        // Counted before the checks, so a third call makes no turn but still raises the count to
        // 3, which is what lets SwingFlying end the swing.
        swingsDone += 1;
        fallToGlideSpeed = 1f;
        if (swingsDone > 2 || !input.swing || swing == null) return;
        targetDir = swing.swingPoint + offset - Transform.Position;
        targetDir.Y = 0f;
        if (targetDir.LengthSquared() < 1e-8f) return;
        // The present pitch and roll are kept and only the heading is replaced, so the turn does
        // not tilt the body.
        var e = Transform.EulerAngles;
        angleee = Quaternions.LookRotation(Vector3.Normalize(targetDir), Vectors.Up).EulerAngles().Y;
        dummy = Quaternions.Euler(e.X, angleee, e.Z);
        _applySomeForce ??= ApplySomeForce;
        // One tween is kept and restarted for later turns. When its second is over, the callback
        // gives the forward push in the new direction.
        if (_swingTurnTween == null) _swingTurnTween = Tween.Rotate(Transform, dummy, 1f).OnComplete(_applySomeForce);
        else _swingTurnTween.Restart(dummy, 1f);
    }

    /// <summary>
    /// Gives half the launch impulse and suspends the slowing for 2 seconds, so that the new arc is
    /// not braked at once.
    /// </summary>
    public void ApplySomeForce()
    {
        stopSpeedingLow = true;
        rbody?.AddForce(Transform.Forward * (swingStartForce * SwingImpulseShare), ForceMode.Impulse);
        Invoke(nameof(RestartSpeedReducing), 2f);
    }

    public void SpeedReduce() => StartRoutine(SpeedReducing());

    System.Collections.IEnumerator SpeedReducing()
    {
        yield return new WaitForSeconds(0.75f);
        // Pressing swing again within the 0.75 s skips the braking, so a chained swing keeps its
        // speed.
        if (!input.swing && rbody != null)
        {
            // At a time scale of 0 a blend toward zero would never end: the hero stops outright instead.
            float k = System.Math.Clamp(Time.TimeScale, 0f, 1f);
            // The blend uses the time scale: at 1 it stops the hero completely. At 0.1 a speed of
            // 20 falls to 18, which is still above 1, so the check below sets it to zero anyway.
            if (k <= 0f || velocity.Length() > 1f)
            {
                rbody.Velocity = Vector3.Lerp(rbody.Velocity, Vector3.Zero, k <= 0f ? 1f : k);
                velocity = Vector3.Lerp(velocity, Vector3.Zero, k <= 0f ? 1f : k);
                if (velocity.Length() > 1f)
                {
                    rbody.Velocity = Vector3.Zero;
                    velocity = Vector3.Zero;
                }
            }
        }
        PlayerCamera.instance?.wrap?.SetActive(false);
    }

    /// <summary>
    /// Safe to call before a new start as well as at an end. swinging is left as it is, since the
    /// next shot or swing sets it afresh.
    /// </summary>
    public void SwingFlyCancel()
    {
        fallToGlideSpeed = 1f;
        swing?.StopSwing();
        FaceFlatForward();
        swingState = SwingShootState.Default;
        ropeIsActive = false;
        _targetValid = false;
        rope?.Disable();
    }

    /// <summary>
    /// Like RopeFlyFinish, needs a valid target and otherwise cancels. StopOnTarget consumes that
    /// validity, so a second call would also end in a cancel.
    /// </summary>
    public void SwingFlyFinish()
    {
        fallToGlideSpeed = 1f;
        if (!_targetValid)
        {
            SwingFlyCancel();
            return;
        }
        StopOnTarget();
        swingState = SwingShootState.Default;
        swing?.StopSwing();
        rope?.Disable();
    }

    public void SwingFlyReshoot() => SwitchRopeToSwing();

    public void MidSwingStunt()
    {
        _ropeRandom ??= GameRandom.Create();
        // Gives 1 to 5, as the upper bound is exclusive; HandleRopeStage puts the value back to 0
        // when a swing starts.
        MainAnimator?.SetFloat(InSwingStuntHash, _ropeRandom.Next(1, 6));
    }

    /// <summary>
    /// Setting the flag suspends the slowing in SwingFlying; RestartSpeedReducing allows it again.
    /// </summary>
    public void StartSpeedReducing() => stopSpeedingLow = true;

    public void RestartSpeedReducing() => stopSpeedingLow = false;

    public void PlaySwingEndSound(bool status) { }

    /// <summary>A new wall contact in a flight takes the contact as the target: a climbable face ends on it, any other cancels.</summary>
    void RopeContact(Collision collision)
    {
        // Contacts during the start delays are ignored here; RopeFlyStart and SwingFlyStart look
        // at hasWall themselves.
        if (ropeState != RopeShootState.Flying && swingState != SwingShootState.Flying) return;
        if (!LayerInLayerMask(collision.GameObject.Layer, WallsLayerMask) || collision.ContactCount == 0) return;
        var c = collision.GetContact(0);
        // The first contact replaces the aimed point, so the hero stops where he really touched.
        // targetOffset is not applied to it.
        target.Point = c.Point;
        target.Normal = c.Normal;
        target.Collider = collision.Collider;
        _targetValid = true;
        bool climbable = IsClimbAngle(c.Normal);
        if (swinging)
        {
            if (climbable) SwingFlyFinish();
            else SwingFlyCancel();
        }
        else if (climbable) RopeFlyFinish();
        else RopeFlyCancel();
    }

    // ---------------------------------------------------------------- snap move

    /// <summary>Turns the body to the camera's flattened ray through a world point's place on screen.</summary>
    public void GetDirtectionSpecific(Transform at)
    {
        // Without a camera the body turns straight toward the point.
        var cam = TargetManager.Instance?.Camera;
        if (!cam.IsAlive())
        {
            FaceHorizontal(at.Position - Transform.Position);
            return;
        }
        var ray = cam!.ScreenPointToRay(cam.WorldToScreenPoint(at.Position));
        FaceHorizontal(ray.Direction);
    }

    /// <summary>Starts a snap move to the targeted zip point (<see cref="SnapTarget"/>).</summary>
    public void InstantMoveNow(bool status)
    {
        var a = MainAnimator;
        if (a == null || !a.IsInitialized || a.GetBool(PowerSkillHash)) return;
        var current = SnapTarget;
        if (current == null)
        {
            SnapSound(false);
            return;
        }
        // While a snap is travelling its target stays fixed; another press only sets the flags
        // again.
        if (!canMoveInstant)
        {
            // The point left behind gets its trigger sphere back, so that it can be entered again
            // by a later snap.
            if (tempTarget.IsAlive() && tempTarget!.GameObject.Layer == ZipPointStandLayer) SetZipStandable(tempTarget.GameObject, false);
            tempTarget = current;
            GetDirtectionSpecific(current);
            rope?.ShootTarget(current.Position, ropeExpandTime, ropeStraighteningTime, true, false);
            SnapSound(true);
        }
        PlayerCamera.instance?.StopTimer();
        a.SetBool(InstantSnapMoveHash, true);
        SetSnapRunning(status);
    }

    /// <summary>
    /// Both flags change together, so code that reads either one sees the same snap state.
    /// </summary>
    void SetSnapRunning(bool on)
    {
        canMoveInstant = on;
        snapMovePending = on;
    }

    void SnapSound(bool on)
    {
        var s = robotPowers?.Snap;
        if (s == null) return;
        if (on && !s.IsPlaying) s.Play();
        else if (!on && s.IsPlaying) s.Stop();
    }

    /// <summary>The hero hangs at a zip point it snapped to, until a jump, a rope or a turn lets go.</summary>
    bool SnapHolding => !canMoveInstant && tempTarget.IsAlive() && MainAnimator != null && MainAnimator.IsInitialized
        && MainAnimator.GetBool(InstantSnapMoveHash);

    /// <summary>The snap trigger and the move itself, in the animator write of each step.</summary>
    void UpdateSnapMove()
    {
        var a = MainAnimator;
        if (a == null || !a.IsInitialized) return;
        // The delay since startTime holds a snap back just after a rope or swing begins, and just
        // after an earlier snap has arrived.
        if (input.instantSnap && Time.Elapsed - startTime > flyStartDelay && !a.GetBool(PowerSkillHash)) InstantMoveNow(true);
        // Repeated on each step while hanging, so that motion or gravity set elsewhere does not
        // pull the hero off the point.
        if (SnapHolding)
        {
            velocity = Vector3.Zero;
            rbody!.UseGravity = false;
        }
        if (!canMoveInstant) return;
        var body = rbody!;
        // If the zip point is destroyed on the way, the move ends where the hero is, since there
        // is no position left to take.
        if (!tempTarget.IsAlive())
        {
            ArriveSnap(a, false);
            return;
        }
        var to = tempTarget!.Position;
        float dist = Vector3.Distance(Transform.Position, to);
        a.SetFloat(InstantSnapDistanceHash, dist);
        if (dist > 0.1f)
        {
            FaceHorizontal(to - Transform.Position);
            // The step cannot go past the target. The last 0.1 m is closed by ArriveSnap, which
            // places the hero exactly on the point.
            var next = Vectors.MoveTowards(Transform.Position, to, moveInstantSpeed * Time.DeltaTime);
            Transform.Position = next;
            body.Position = next;
            body.Velocity = Vector3.Zero;
            velocity = Vector3.Zero;
            body.UseGravity = false;
            return;
        }
        ArriveSnap(a, true);
    }

    void ArriveSnap(Animator a, bool move)
    {
        if (move)
        {
            Transform.Position = tempTarget!.Position;
            rbody!.Position = Transform.Position;
        }
        // Restarting the clock keeps a held snap button from starting the next snap at once.
        startTime = Time.Elapsed;
        // This flag true with canMoveInstant false is the state that SnapHolding recognises, so
        // the hero hangs from the next step on.
        a.SetBool(InstantSnapMoveHash, true);
        SetSnapRunning(false);
        rbody!.Velocity = Vector3.Zero;
        velocity = Vector3.Zero;
        rbody.UseGravity = false;
    }

    /// <summary>The zip point the snap is heading for becomes something to stand on.</summary>
    void ZipPointEntered(Collider other)
    {
        // Other zip points passed on the way stay triggers; the one being headed for is the one
        // made solid.
        if (!other.CompareTag(ZipPointTag) || !tempTarget.IsAlive() || other.Transform != tempTarget) return;
        SetZipStandable(other.GameObject, true);
        rope?.Disable();
    }

    /// <summary>Layer 8 with its box on to stand on, or back to layer 6 with its trigger sphere.</summary>
    public static void SetZipStandable(GameObject zip, bool stand)
    {
        // The layer doubles as the record of the state: InstantMoveNow looks for the stand layer
        // to know which point to turn back. A point lacking either collider still changes layer.
        zip.Layer = stand ? ZipPointStandLayer : Layers.ZipPoint;
        var box = zip.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = stand;
        var sphere = zip.GetComponent<SphereCollider>();
        if (sphere != null) sphere.Enabled = !stand;
    }
}
