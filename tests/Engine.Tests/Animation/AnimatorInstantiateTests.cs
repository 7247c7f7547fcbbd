/*
 * Checks that a character cloned from an inactive template shares its controller but has its own
 * parameters and bones, so animating the copy leaves the template at its defaults.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimatorInstantiateTests : AnimFixture
{
    [Fact]
    public void InstantiatedCharacter_AnimatesItsOwnBones_SharingTheController()
    {
        var ctrl = new AnimatorController("c");
        ctrl.AddFloat("Speed");
        ctrl.AddLayer("Base Layer").StateMachine.AddState("A", Ramp("a"));
        var template = MakeRig("Template");
        template.SetActive(false);
        Animate(template, ctrl);
        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        var anim = copy.GetComponent<Animator>()!;
        Assert.Same(ctrl, anim.RuntimeAnimatorController);
        anim.SetFloat("Speed", 3f);
        Host.Frames(5, Dt);
        // Five frames of 0.1 s along a 1 s ramp.
        Assert.Equal(0.5f, ArmX(copy), 3);
        Assert.Equal(0f, ArmX(template), 4);
        Assert.Equal(0f, template.GetComponent<Animator>()!.GetFloat("Speed"));
    }
}
