/*
 * Each Update copies two animator flags from the wearer to the wings, so the wings' animation
 * follows without any flight logic here.
 */
using Engine;
using Engine.Animation;

namespace Game.Combat;

/// <summary>Wings that flap while their wearer flies and sprint with it.</summary>
public class WingsFly : Behaviour
{
    static readonly int IsFlyingHash = Animator.StringToHash("IsFlying");
    static readonly int FlyingHash = Animator.StringToHash("Flying");
    static readonly int SprintHash = Animator.StringToHash("Sprint");

    public Animator? MainAnimator;
    public Animator? WingsAnimator;

    protected override void Update()
    {
        if (MainAnimator == null || WingsAnimator == null) return;
        // The names differ by side: the wearer's IsFlying feeds the wings' Flying, while Sprint
        // needs one hash for both.
        WingsAnimator.SetBool(FlyingHash, MainAnimator.GetBool(IsFlyingHash));
        WingsAnimator.SetBool(SprintHash, MainAnimator.GetBool(SprintHash));
    }
}
