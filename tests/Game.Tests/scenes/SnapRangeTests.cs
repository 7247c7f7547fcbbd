using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character.CharacterController;
using Game.Scenes;
using Game.Scenes.Hero;

namespace Game.Tests.Scenes;

/// <summary>"GameSnap" with the desktop's keys: the snap key takes the hero from its roof to the zip point it faces.</summary>
public class SnapRangeTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();
    readonly Keys _keys = new();

    // The snap key only: pressed while held, released otherwise.
    sealed class Keys : IInputSource
    {
        public bool Snap;
        public void Poll(InputState state) => state.SetKey(Key.G, Snap);
    }

    public SnapRangeTests()
    {
        Game.Core.DesktopBindings.Install(_host.Runtime, development: false);
        InputSystem.Of(_host.Runtime).Sources.Add(_keys);
        _host.LoadScene(SnapRange.SceneName);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheSnapKey_ZipsTheHeroFromItsRoofToTheZipPointItFaces_AndPerchesItThere()
    {
        var range = EngineObject.FindObjectOfType<SnapRange>()!;
        _host.Frames(2);
        var hero = Game.Character.PlayerManager.Instance!.Player!.GameObject;
        var motor = hero.GetComponent<AnimationController>()!;
        _host.UntilStep("the hero stands on the roof", () => range.Zip != Vector3.Zero, 200);
        _host.Seconds(1.5f);
        Assert.True(hero.Transform.Position.Y > 25f, $"the hero at {hero.Transform.Position}");

        _keys.Snap = true;
        _host.Frames(3);
        _keys.Snap = false;
        _host.UntilStep("the snap starts", () => motor.canMoveInstant, 20);
        _host.UntilStep("the hero arrives", () => !motor.canMoveInstant, 300);
        Assert.True(Vector3.Distance(hero.Transform.Position, range.Zip) < 0.5f, $"the hero at {hero.Transform.Position}, the zip point at {range.Zip}");
        _host.Seconds(1f);
        Assert.True(Vector3.Distance(hero.Transform.Position, range.Zip) < 0.5f, $"the hero slid to {hero.Transform.Position}");
        Assert.True(motor.MainAnimator!.GetCurrentAnimatorStateInfo(0).IsName(HeroSwingClips.SnapHangState));
    }
}
