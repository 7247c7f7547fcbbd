/*
 * Moves the character over obstacles and up walls by switching animState and taking the body over
 * from normal movement. An obstacle climb begins in CheckForObstacles, waits for the animation to
 * call ClimbStart, is then carried towards the wall point by ObstacleAndWallClimbMove, and
 * finishes in ClimbEnd. A wall climb begins when the sensors report a wall, and ends at the
 * ground, at a lost wall or by a jump. While it lasts, collision contacts keep WallNormal up to
 * date, and both the facing and the jump off the wall depend on it.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Game.Character.CharacterController;

// Obstacle and wall climbing: the climb over a low or medium obstacle, and the hero's wall climb with its top mount
// and jump off the wall.
public partial class AnimationController : ICollisionStayHandler
{
    public const float ObstacleSearchDistance = 3f;
    public const float ObstacleSearchHeight = 3f;
    public const float ObstacleTurnTime = 0.3f;
    public const float TopMountTime = 0.2f;
    public const float TopMountLock = 2f;
    public const float WallEntryLift = 1f;
    public const float WallJumpTurn = 150f;
    const float ClimbVelocityScale = 2.5f;
    /// <summary>
    /// A step of two thirds of a unit forward in the body's frame, added to the top sensor's point
    /// so that the mount ends past the edge.
    /// </summary>
    static readonly Vector3 TopMountReach = new(0f, 0f, 2f / 3f);

    static readonly int ClimbLowHash = Engine.Animation.Animator.StringToHash("ClimbLow");
    static readonly int ClimbMediumHash = Engine.Animation.Animator.StringToHash("ClimbMedium");

    public int ObstaclesLayerMask = Physics.DefaultRaycastLayers;
    [NonSerialized] public Obstacle obstacle;
    [NonSerialized] public bool climbTrigger;
    [NonSerialized] public int climbTriggerHash;
    [NonSerialized] public float climbVelocity;
    [NonSerialized] public bool startClimbEvent;
    [NonSerialized] public Vector3 obstacleVelocity;
    [NonSerialized] public Vector3 WallNormal;
    [NonSerialized] public bool tweening;
    [NonSerialized] public bool reverseTurn;
    public float ClimbingForwardSpeed = 5f;
    public float JumpOffTheWallForce = 500f;
    public float climbDotParameter = 0.5f;
    /// <summary>Read and restored by the buffs; the climb itself does not read it.</summary>
    public float ClimbingSpeed = 5f;

    // One turn and one move reused for every climb, so a climb allocates nothing.
    [NonSerialized] Tween? _turnTween;
    [NonSerialized] Tween? _mountTween;
    [NonSerialized] Action? _mountDone;

    /// <summary>
    /// The dot product is 0 for an upright wall and 1 for flat ground or a ceiling. With the
    /// default 0.5, a surface counts when its normal lies between 60 and 120 degrees from up.
    /// </summary>
    public bool IsClimbAngle(Vector3 normal) => MathF.Abs(Vector3.Dot(normal, Vectors.Up)) < climbDotParameter;

    /// <summary>
    /// The "or" joins the three states into one pattern, so the jump, rope and ground conditions
    /// apply to all of them.
    /// </summary>
    public bool CanClimb()
        => input.jump && animState is AnimState.Move or AnimState.MoveAim or AnimState.GetInOutVehicle && !ropeIsActive && AnimOnGround;

    /// <summary>The climb-over animation reached its moving part: the body is carried, not simulated.</summary>
    public void ClimbStart()
    {
        // Opens the carrying move in ObstacleAndWallClimbMove; gravity and the collider go off so
        // that neither pulls or pushes against it.
        startClimbEvent = true;
        if (rbody != null) rbody.UseGravity = false;
        if (coll != null) coll.Enabled = false;
    }

    /// <summary>The climb-over animation's end; the resurrection calls it too.</summary>
    public void ClimbEnd()
    {
        // Restores everything without checking that ClimbStart ran, so it can also be called
        // outside a climb.
        startClimbEvent = false;
        animState = defAnimState;
        if (rbody != null) rbody.UseGravity = true;
        if (coll != null) coll.Enabled = true;
    }

    /// <summary>
    /// Reached both from the mount tween's completion after 0.2 seconds and from the delayed call
    /// after 2 seconds; the earlier one unlocks the sensors' mounting and wall entry.
    /// </summary>
    public void TweeningFalseDelay() => tweening = false;

    void CheckForObstacles()
    {
        if (!CanClimb()) return;
        obstacle = ObstacleHelper.FindObstacle(Transform.Position, Transform.Forward, ObstacleSearchDistance, ObstacleSearchHeight, ObstaclesLayerMask);
        if (obstacle.Type is not (ObstacleType.ObstacleLow or ObstacleType.ObstacleMedium)) return;
        animState = AnimState.Obstacle;
        bool low = obstacle.Type == ObstacleType.ObstacleLow;
        climbTrigger = true;
        climbTriggerHash = low ? ClimbLowHash : ClimbMediumHash;
        climbVelocity = low ? advancedSettings.climbVelocityLow : advancedSettings.climbVelocityMedium;
        // Holds the body in place until the animation reports its moving part.
        startClimbEvent = false;
        // The wall normal points out of the wall, so its opposite faces the obstacle.
        Turn(ref _turnTween, YawFacing(-obstacle.WallNormal), ObstacleTurnTime);
    }

    Quaternion YawFacing(Vector3 direction)
    {
        // Flattened so the body stays upright. A direction with almost no horizontal part keeps
        // the present rotation, since normalizing it would give no usable heading.
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-8f) return Transform.Rotation;
        return Quaternions.LookRotation(Vector3.Normalize(direction), Vectors.Up);
    }

    void Turn(ref Tween? tween, Quaternion to, float time)
    {
        if (tween == null) tween = Tween.Rotate(Transform, to, time);
        else tween.Restart(to, time);
    }

    void WallClimbCheck()
    {
        // Comes first because it refreshes hasWall and may itself enter or leave the climb; the
        // state is tested afterwards.
        CheckClimbSensors();
        if (animState != AnimState.WallClimb) return;
        if (input.jump && WallNormal != Vector3.Zero)
        {
            JumpOffTheWall();
            return;
        }
        if (AnimOnGround || !hasWall) animState = AnimState.Move;
    }

    void CheckClimbSensors()
    {
        bool toTop = false;
        if (climbingSensors != null)
        {
            climbingSensors.CheckWall(out bool wall, out toTop);
            hasWall = wall;
        }
        // A jump still rising next to a wall is not caught by it, nor does it mount the top.
        if (input.jump && hasWall && rbody!.Velocity.Y > 0f) return;

        if (toTop && animState == AnimState.WallClimb && !tweening)
        {
            MountTop();
            return;
        }
        if (!hasWall || tweening || input.jump) return;
        if (ropeState == RopeShootState.FlyStarting || swingState == SwingShootState.FlyStarting) return;
        EnterWall();
    }

    /// <summary>One short move onto the roof over the edge the top sensor cleared.</summary>
    void MountTop()
    {
        tweening = true;
        Invoke(nameof(TweeningFalseDelay), TopMountLock);
        var local = climbingSensors!.TopPoint != null ? climbingSensors.TopPoint.LocalPosition : Vector3.Zero;
        var to = Transform.TransformPoint(local + TopMountReach);
        _mountDone ??= TweeningFalseDelay;
        if (_mountTween == null) _mountTween = Tween.Move(Transform, to, TopMountTime).OnComplete(_mountDone);
        else _mountTween.Restart(to, TopMountTime);
    }

    void EnterWall()
    {
        // Both line states return to default before the climb, so the wall replaces any rope or
        // swing movement.
        ropeState = RopeShootState.Default;
        swingState = SwingShootState.Default;
        animState = AnimState.WallClimb;
        rbody!.UseGravity = false;
        if (AnimOnGround)
        {
            rbody.Position += Vectors.Up * WallEntryLift;
            // Lifted clear of the ground: the landing check of this step must not take the climb back.
            AnimOnGround = false;
        }
        strafeAmount = input.inputMove.X;
        forwardAmount = input.inputMove.Y;
        if (rope != null && rope.IsVisible) rope.Disable();
        if (swing != null && swing.HasLinePoints)
        {
            cooldownStartTime = Time.Elapsed;
            ropeIsActive = false;
            swing.StopSwing();
        }
    }

    public void JumpOffTheWall()
    {
        animState = defAnimState;
        // Without this the sensors could report the same wall and pull the character straight back
        // into the climb.
        climbingSensors?.DisableSensorsForJumpOffTheWall();
        rbody!.AddForce(WallNormal * JumpOffTheWallForce, ForceMode.Impulse);
        // Turns the heading by 150 degrees, for example from 30 to 180. The duration is a fiftieth
        // of a frame, so the turn is practically instant.
        var yaw = Transform.EulerAngles.Y + WallJumpTurn;
        Turn(ref _turnTween, Quaternions.Euler(0f, yaw, 0f), Time.DeltaTime * 0.02f);
    }

    /// <summary>While climbing, the body faces the averaged climbable wall it touches.</summary>
    public void FaceWall(Collision collision)
    {
        WallNormal = Vector3.Zero;
        reverseTurn = false;
        for (int i = 0; i < collision.ContactCount; i++)
        {
            var n = collision.GetContact(i).Normal;
            // Compared with the running sum before this contact joins it, and kept once true. For
            // two unit normals, 0.8 is an angle of about 37 degrees, as in a corner; the climb
            // move then stops its forward push.
            if (!reverseTurn) reverseTurn = WallNormal != Vector3.Zero && Vector3.Dot(WallNormal, n) < 0.8f;
            if (IsClimbAngle(n)) WallNormal += n;
        }
        if (WallNormal == Vector3.Zero || !hasWall) return;
        WallNormal = Vector3.Normalize(WallNormal);
        var r = Quaternions.LookRotation(-WallNormal, Vectors.Up);
        Transform.Rotation = r;
    }

    public void OnCollisionStay(Collision collision)
    {
        if (animState == AnimState.WallClimb) FaceWall(collision);
    }

    /// <summary>Wall-climb and obstacle moves taken from the animation; true when one of them moved the body.</summary>
    bool ObstacleAndWallClimbMove()
    {
        if (animState == AnimState.Obstacle)
        {
            // Reports the body as handled even before the moving part, so the caller does not
            // apply another move.
            if (!startClimbEvent) return true;
            var target = obstacle.WallPoint + Vectors.Up * 0.1f;
            float dt = Time.DeltaTime;
            // The smoothing time is climbVelocity multiplied by the frame time, so a larger value
            // makes the climb slower, not faster.
            Transform.Position = Vectors.SmoothDamp(Transform.Position, target, ref obstacleVelocity, dt * climbVelocity, dt);
            return true;
        }
        if (animState != AnimState.WallClimb) return false;
        // The animation's velocity is taken into the body's frame so that only its forward part is
        // replaced. The default 5 towards the wall becomes 12.5 after the 2.5 scale.
        var v = Transform.InverseTransformDirection(MainAnimator!.Velocity);
        v.Z = reverseTurn ? 0f : ClimbingForwardSpeed;
        rbody!.Velocity = Transform.TransformDirection(v) * ClimbVelocityScale;
        return true;
    }
}
