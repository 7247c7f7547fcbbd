/*
 * Opens and closes a panel whose animation is played by an Animator, checking that each callback
 * comes only after its animation has ended.
 */
using Engine.Animation;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class AnimatorPanelTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void PanelOpensAndClosesThroughItsAnimator_WithCallbacksAfterTheAnimation()
    {
        // Created inactive, so the components are in place before Open activates the object.
        var go = new GameObject("Menu", active: false);
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = PanelAnimations.Controller;
        go.AddComponent<AnimatorPanelAnimator>();
        var panel = go.AddComponent<Panel>();
        int opened = 0, closed = 0;
        panel.OnOpened.AddListener(() => opened++);
        panel.OnClosed.AddListener(() => closed++);

        panel.Open();
        Assert.True(go.ActiveSelf);
        // Two frames are too short for the animation, so the callback must still be waiting.
        _host.Frames(2);
        Assert.Equal(0, opened);
        _host.Seconds(0.5f);
        Assert.Equal(1, opened);
        Assert.True(animator.GetBool("Open"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(PanelAnimations.OpenedState));

        panel.Close();
        _host.Frames(2);
        // The object has to stay active while closing, or the animation could not play; it is
        // switched off at the end.
        Assert.True(go.ActiveSelf);
        _host.Seconds(0.5f);
        Assert.Equal(1, closed);
        Assert.False(go.ActiveSelf);
    }
}
