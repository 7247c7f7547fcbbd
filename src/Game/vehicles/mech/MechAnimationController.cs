/*
 * Feeds one step of input after another to the animator and switches that animator off a while
 * after the driver leaves. StandUp starts a ride, Move runs for each step and Down ends it. The
 * latch buttonsAvailableForUse is shared by the three turns and reopens only once both buttons are
 * up and the stick is no longer pulled back. Down only sets a time, which Update watches and
 * StandUp cancels.
 */
using Engine;
using Engine.Animation;

namespace Game.Vehicle.Mech;

/// <summary>
/// Turns a walker's input into its animator's parameters: walking and turning blend, and the turn buttons and the
/// stick pulled back each fire one turn per press.
/// </summary>
public class MechAnimationController : Behaviour
{
    public const float turnBackInputValue = -0.9f;
    public const float DisableAnimatorDelay = 2.8f;

    public static readonly int Forward = Animator.StringToHash("Forward");
    public static readonly int Turn = Animator.StringToHash("Turn");
    public static readonly int Up = Animator.StringToHash("Up");
    public static readonly int Down_ = Animator.StringToHash("Down");
    public static readonly int Right90 = Animator.StringToHash("Right90");
    public static readonly int Left90 = Animator.StringToHash("Left90");
    public static readonly int Turn180 = Animator.StringToHash("Turn180");
    public static readonly int MakeShoot = Animator.StringToHash("MakeShoot");

    /// <summary>A spider: it only walks and turns by the stick.</summary>
    public bool isDoraze;
    [NonSerialized] public Animator? animator;
    [NonSerialized] public DrivableMech? drivableMech;
    [NonSerialized] public bool makeShoot;
    [NonSerialized] public bool buttonsAvailableForUse = true;
    /// <summary>
    /// Time at which Update turns the animator off; infinity means nothing is pending, since no
    /// elapsed time reaches it.
    /// </summary>
    [NonSerialized] float disableAt = float.PositiveInfinity;

    protected override void Awake()
    {
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        drivableMech = GetComponent<DrivableMech>();
    }

    public void Move(MechInputs inputs)
    {
        if (animator == null) return;
        animator.SetFloat(Forward, inputs.move.Y);
        animator.SetFloat(Turn, inputs.move.X);
        // A spider gets only the two blend values; the triggers and the latch below stay
        // untouched.
        if (isDoraze) return;
        makeShoot = false;
        // Right wins over left, and left over the stick. With the stick held at -0.95 the first
        // step sets Turn180 and closes the latch; later steps match no branch, so the turn is not
        // set again until the stick comes up with both buttons released.
        if (inputs.right90 && buttonsAvailableForUse)
        {
            animator.SetTrigger(Right90);
            buttonsAvailableForUse = false;
        }
        else if (inputs.left90 && buttonsAvailableForUse)
        {
            animator.SetTrigger(Left90);
            buttonsAvailableForUse = false;
        }
        else if (inputs.move.Y <= turnBackInputValue && buttonsAvailableForUse)
        {
            animator.SetTrigger(Turn180);
            buttonsAvailableForUse = false;
        }
        else if (!inputs.right90 && !inputs.left90 && inputs.move.Y >= turnBackInputValue)
        {
            buttonsAvailableForUse = true;
        }
        animator.SetBool(MakeShoot, makeShoot);
    }

    /// <summary>Upright, animator on, and the stand-up clip.</summary>
    public void StandUp()
    {
        // Cancels a switch-off left by Down: a driver who gets back in one second later would
        // otherwise have the animator stop 1.8 seconds into the ride.
        disableAt = float.PositiveInfinity;
        Transform.Rotation = System.Numerics.Quaternion.Identity;
        if (animator == null) return;
        animator.Enabled = true;
        animator.SetTrigger(Up);
    }

    /// <summary>The sit-down clip; the animator goes off once it has played.</summary>
    public void Down()
    {
        if (animator == null) return;
        animator.SetTrigger(Down_);
        disableAt = Time.Elapsed + DisableAnimatorDelay;
    }

    public void ResetMechPosition() => Transform.Rotation = System.Numerics.Quaternion.Identity;

    public void DisableAnimator()
    {
        disableAt = float.PositiveInfinity;
        if (animator != null) animator.Enabled = false;
    }

    protected override void Update()
    {
        if (Time.Elapsed >= disableAt) DisableAnimator();
    }
}
