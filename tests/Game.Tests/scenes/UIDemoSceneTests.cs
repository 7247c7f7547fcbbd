/*
 * Plays the UI demo scenes headless and reads the outcome through the scene's UIDemoRefs
 * component. One test lets the tour scene run by itself and checks the end state of its widgets;
 * the other loads the plain scene and clicks the menu button from code.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Scenes;

namespace Game.Tests.Scenes;

public class UIDemoSceneTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public UIDemoSceneTests()
    {
        // Set before a test loads its scene, so that the layout does not depend on a real window.
        InputSystem.Of(_host.Runtime).State.ScreenSize = new System.Numerics.Vector2(1280, 720);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Tour_OpensTheMenuFlipsTheToggleDragsTheSliderSwipesAndBuys()
    {
        _host.LoadScene(UIDemoScene.TourSceneName);
        _host.Frames(130);
        var refs = EngineObject.FindObjectOfType<UIDemoRefs>()!;

        Assert.True(refs.Panel!.IsOpen);
        Assert.True(refs.Music!.IsOn);
        Assert.InRange(refs.Volume!.Value, 0.7f, 0.8f);
        Assert.Equal(refs.Volume.Value, refs.Dial!.FillAmount, 3);
        Assert.Equal(1, refs.Heroes!.CenteredPanel);
        Assert.Equal(11500, refs.Money);
        Assert.Equal("$ 11,500", refs.Cash!.Content);
        Assert.Empty(_host.Warnings);
    }

    [Fact]
    public void MenuButton_TogglesThePanelThroughItsAnimator()
    {
        _host.LoadScene(UIDemoScene.SceneName);
        _host.Frame();
        var refs = EngineObject.FindObjectOfType<UIDemoRefs>()!;
        Assert.False(refs.Panel!.GameObject.ActiveSelf);

        refs.OpenButton!.OnClick.Invoke();
        // Half a second gives the panel's animation time to finish before its state is read.
        _host.Seconds(0.5f);
        Assert.True(refs.Panel.IsOpen);
        refs.OpenButton.OnClick.Invoke();
        _host.Seconds(0.5f);
        Assert.False(refs.Panel.GameObject.ActiveSelf);
    }
}
