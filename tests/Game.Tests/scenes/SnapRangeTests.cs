/*
 * Drives the snap scene headless through scripted key presses and checks where the hero ends up.
 * The constructor installs the desktop bindings, adds the key source and then loads the scene, so
 * the keys are in place before the first frame. Both tests let HeroOnItsRoof settle the hero, then
 * set flags on the key source and run frames, and read the motor's state and the hero's position.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character.CharacterController;
using Game.Scenes;
using Game.Scenes.Hero;

namespace Game.Tests.Scenes;

/// <summary>
/// "GameSnap" with the desktop's keys: the snap key takes the hero from its roof to the zip point it faces, and the
/// swing key held swings it over the street.
/// </summary>
public class SnapRangeTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();
    readonly Keys _keys = new();

    // The snap and swing keys: pressed while held, released otherwise.
    sealed class Keys : IInputSource
    {
        /// <summary>
        /// A test flips these between frames; the game sees the change at the next poll, so a frame
        /// has to run after it.
        /// </summary>
        public bool Snap, Swing;
        public void Poll(InputState state)
        {
            state.SetKey(Key.G, Snap);
            state.SetKey(Key.T, Swing);
        }
    }

    public SnapRangeTests()
    {
        Game.Core.DesktopBindings.Install(_host.Runtime, development: false);
        InputSystem.Of(_host.Runtime).Sources.Add(_keys);
        _host.LoadScene(SnapRange.SceneName);
    }

    public void Dispose() => _host.Dispose();

    // The scene's hero, once it has settled on its roof.
    (SnapRange Range, GameObject Hero, AnimationController Motor) HeroOnItsRoof()
    {
        var range = EngineObject.FindObjectOfType<SnapRange>()!;
        _host.Frames(2);
        var hero = Game.Character.PlayerManager.Instance!.Player!.GameObject;
        // Zip stays at zero until the scene has filled it in, so it serves as the signal here. The
        // 1.5 seconds after it let the hero come to rest before a test reads its position.
        _host.UntilStep("the hero stands on the roof", () => range.Zip != Vector3.Zero, 200);
        _host.Seconds(1.5f);
        return (range, hero, hero.GetComponent<AnimationController>()!);
    }

    [Fact]
    public void TheSnapKey_ZipsTheHeroFromItsRoofToTheZipPointItFaces_AndPerchesItThere()
    {
        var (range, hero, motor) = HeroOnItsRoof();
        Assert.True(hero.Transform.Position.Y > 25f, $"the hero at {hero.Transform.Position}");

        _keys.Snap = true;
        _host.Frames(3);
        _keys.Snap = false;
        // The flag is true for the length of the flight. Waiting for it to rise first keeps the
        // second wait from passing at once on a hero that has not left yet.
        _host.UntilStep("the snap starts", () => motor.canMoveInstant, 20);
        _host.UntilStep("the hero arrives", () => !motor.canMoveInstant, 300);
        Assert.True(Vector3.Distance(hero.Transform.Position, range.Zip) < 0.5f, $"the hero at {hero.Transform.Position}, the zip point at {range.Zip}");
        _host.Seconds(1f);
        Assert.True(Vector3.Distance(hero.Transform.Position, range.Zip) < 0.5f, $"the hero slid to {hero.Transform.Position}");
        Assert.True(motor.MainAnimator!.GetCurrentAnimatorStateInfo(0).IsName(HeroSwingClips.SnapHangState));
    }

    [Fact]
    public void TheSwingKeyHeld_SwingsTheHeroUnderEachAnchor_WithTheRopeRunningUpFromTheHand()
    {
        var (_, hero, motor) = HeroOnItsRoof();
        var swing = hero.GetComponent<Game.Character.Swing>()!;

        _keys.Swing = true;
        var anchors = new HashSet<float>();
        for (int i = 0; i < 800; i++)
        {
            _host.Frame(0.02f);
            if (motor.swingState != AnimationController.SwingShootState.Flying || hero.GetComponent<SpringJoint>() == null) continue;
            // Anchors are told apart by height alone, so two equally high ones count once and the
            // final count is a lower bound.
            anchors.Add(swing.swingPoint.Y);
            var line = swing.LinePoints;
            if (line.Length == 0) continue;
            Assert.True(line[^1].Y > line[0].Y, $"step {i}: the rope runs from {line[0]} to {line[^1]}");
            Assert.True(hero.Transform.Position.Y < swing.swingPoint.Y, $"step {i}: the hero at {hero.Transform.Position.Y:F1} m, its anchor at {swing.swingPoint.Y:F1} m");
        }
        Assert.True(anchors.Count >= 2, $"{anchors.Count} swing attempts");
    }
}
