using Engine.Animation;
using Engine.Audio;

namespace Game.GlobalComponent;

/// <summary>Plays its clip at the animated object when its state is entered.</summary>
public sealed class PlaySoundOnAnimation : StateMachineBehaviour
{
    public AudioClip? sound;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var m = PointSoundManager.Instance;
        if (m == null) return;
        m.PlaySound(sound, animator.Transform.Position, m.currentVolume, m.pointSound);
    }
}
