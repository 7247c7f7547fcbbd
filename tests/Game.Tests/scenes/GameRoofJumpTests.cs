/*
 * Drives the hero with a scripted input source through one fall: walking off the roof, landing as
 * a ragdoll, resting and standing up. Each wait starts from the state the one before it reached,
 * so the steps cannot be reordered.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Combat;
using Game.Scenes;

namespace Game.Tests.Scenes;

/// <summary>The city's roof-jump start: the hero walks off a roof edge with the keys and falls to the street.</summary>
public class GameRoofJumpTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();
    readonly Keys _keys = new();

    sealed class Keys : IInputSource
    {
        public readonly HashSet<Key> Held = new();
        /// <summary>
        /// Only presses are written: a key taken out of Held is no longer reported, not reported as
        /// up.
        /// </summary>
        public void Poll(InputState state)
        {
            foreach (var k in Held) state.SetKey(k, true);
        }
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void WalkingOffATwelveMetreRoof_TheHeroFallsAsARagdoll_RestsAndGetsUpInTheStreet()
    {
        Game.Core.DesktopBindings.Install(_host.Runtime, development: true);
        InputSystem.Of(_host.Runtime).Sources.Add(_keys);
        _host.LoadScene(GameScene.RoofJumpName);
        _host.Seconds(0.5f);
        var hero = Game.Character.PlayerManager.Instance!.Player!;
        var roof = hero.Transform.Position;
        Assert.True(roof.Y >= GameScene.RoofJumpMinHeight, $"the hero starts at {roof}");

        _keys.Held.Add(Key.W);
        _host.UntilStep("the hero lands and falls as its ragdoll", () => hero.CurrentRagdoll != null, 600);
        _keys.Held.Clear();
        // Fetched while the ragdoll exists, because CurrentRagdoll is null again once the hero
        // stands.
        var wakeUper = hero.CurrentRagdoll!.GetComponentInChildren<RagdollWakeUper>()!;
        float landed = Time.Elapsed;
        Assert.True(hero.Health.Current < 100f);
        // Taken after the landing has hurt the hero, so the later comparison shows that lying and
        // getting up change nothing.
        float health = hero.Health.Current;

        _host.UntilStep("the ragdoll rests and starts getting up", () => wakeUper.CurrentState != RagdollState.Ragdolled, 900);
        // The ragdoll must stay down for at least two seconds of game time, counted from the frame
        // it was first seen.
        Assert.True(Time.Elapsed - landed >= 2f);
        _host.UntilStep("the hero stands in the street", () => hero.GameObject.ActiveSelf && hero.CurrentRagdoll == null, 600);
        Assert.True(hero.Transform.Position.Y < roof.Y - 10f, $"stood up at {hero.Transform.Position}");
        Assert.False(hero.Dead);
        Assert.Equal(health, hero.Health.Current, 3);
        // A further second shows that the hero stays up instead of falling again.
        _host.Seconds(1f);
        Assert.Null(hero.CurrentRagdoll);
    }
}
