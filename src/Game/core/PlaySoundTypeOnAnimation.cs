using Engine.Animation;

namespace Game.GlobalComponent;

/// <summary>Plays a point sound of its kind at the animated object when its state is entered.</summary>
public sealed class PlaySoundTypeOnAnimation : StateMachineBehaviour
{
    public TypeOfSound soundType = TypeOfSound.None;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        => PointSoundManager.Instance?.PlaySoundAtPoint(animator.Transform.Position, soundType);
}
