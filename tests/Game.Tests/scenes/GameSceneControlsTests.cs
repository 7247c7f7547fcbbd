/*
 * Feeds keys and mouse movement through an input source and checks what the hero, the camera and
 * the control panels make of them. The constructor brings the city to a playable state, and each
 * test then changes the shared Keys object and runs frames for the change to take effect.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Scenes;

namespace Game.Tests.Scenes;

public class GameSceneControlsTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();
    readonly Keys _keys = new();

    sealed class Keys : IInputSource
    {
        public readonly HashSet<Key> Held = new();
        public Vector2 Mouse;
        public bool Right;
        public void Poll(InputState state)
        {
            foreach (var k in Held) state.SetKey(k, true);
            // The button and the mouse movement are written on each poll, so false releases the
            // button, and Mouse keeps turning the camera until it is set back to zero.
            state.SetMouseButton(1, Right);
            state.MouseDelta = Mouse;
        }
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own host and a freshly loaded
    /// city. The bindings and the input source go in before the scene loads.
    /// </summary>
    public GameSceneControlsTests()
    {
        Game.Core.DesktopBindings.Install(_host.Runtime, development: true);
        InputSystem.Of(_host.Runtime).Sources.Add(_keys);
        _host.LoadScene(GameScene.SceneName);
        _host.Frames(3);
        Game.Character.PlayerManager.Instance!.CutSceneEnd();
        // The hero lands on its feet at the start point before anything is pressed.
        _host.Seconds(0.5f);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Keys_WalkTheHeroAndTheMouseTurnsTheCamera_AsTheWidgetsDo()
    {
        var hero = GameObject.FindWithTag("Player")!;
        var start = hero.Transform.Position;
        _keys.Held.Add(Key.W);
        _host.Seconds(2f);
        _keys.Held.Clear();
        // The hero runs a few metres a second on its animation's root motion.
        Assert.True(Vector3.Distance(start, hero.Transform.Position) > 5f, $"moved {Vector3.Distance(start, hero.Transform.Position):F2} m");

        var rig = Game.Cameras.PlayerCamera.instance!;
        float yaw = rig.Transform.EulerAngles.Y;
        _keys.Right = true;
        _keys.Mouse = new Vector2(30f, 0f);
        _host.Frames(10);
        _keys.Right = false;
        _keys.Mouse = Vector2.Zero;
        // The camera is read only after these frames without input, so the turn has to last beyond
        // the drag.
        _host.Frames(30);
        // DeltaAngle takes the short way round: from 355 to 5 degrees is 10, where a subtraction
        // would give 350.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(yaw, rig.Transform.EulerAngles.Y)) > 5f);
    }

    [Fact]
    public void ASprintingJumpAlongTheStreet_LandsOnItsFeet_AndRunsOn()
    {
        var players = Game.Character.PlayerManager.Instance!;
        var hero = players.Player!;
        _keys.Held.Add(Key.W);
        _keys.Held.Add(Key.LeftShift);
        _host.Seconds(1f);
        _keys.Held.Add(Key.Space);
        _host.Frames(2);
        // Space is down for two frames only, while W and shift stay held so that the run can
        // continue after the landing.
        _keys.Held.Remove(Key.Space);
        float apex = 0f, start = hero.Transform.Position.Y;
        // These 180 frames serve both to find the highest point and to let the hero land, which
        // the checks below rely on.
        for (int i = 0; i < 180; i++)
        {
            _host.Frame();
            apex = MathF.Max(apex, hero.Transform.Position.Y - start);
        }
        Assert.InRange(apex, 2f, 6f);
        // A plain jump lands below the speed that hurts: no damage, no knock-down, the run goes on.
        Assert.Equal(hero.Health.Max, hero.Health.Current);
        Assert.Null(hero.CurrentRagdoll);
        var before = hero.Transform.Position;
        _host.Seconds(0.5f);
        // More than 1.5 m in half a second means over 3 m a second.
        Assert.True(Vector3.Distance(before, hero.Transform.Position) > 1.5f);
        _keys.Held.Clear();
    }

    [Fact]
    public void TheDebugKeySwitchesTheControlPanels()
    {
        var manager = Game.Cameras.ControlsPanelManager.Instance;
        Assert.Equal(Game.Cameras.ControlsType.Character, manager.activePanel!.ControlsType);
        _keys.Held.Add(Key.F3);
        _host.Frame();
        // F3 goes up again after one frame, so a single press is seen.
        _keys.Held.Clear();
        _host.Frame();
        Assert.Equal(Game.Cameras.ControlsType.Car, manager.activePanel!.ControlsType);
    }
}
