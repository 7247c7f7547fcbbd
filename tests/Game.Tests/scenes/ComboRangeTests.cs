/*
 * Loads the combo range, waits until it has placed its pedestrians, and compares their health and
 * position with what the hero's fists can do.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Scenes.Combos;
using Game.Weapons;

namespace Game.Tests.Scenes;

/// <summary>The "GameCombo" start: three weakened pedestrians close in front of the hero's fists.</summary>
public class ComboRangeTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ThePedestrians_StandWithinReachOfTheDrawnFists_OnePunchFromDeath()
    {
        _host.LoadScene(ComboRange.SceneName);
        var range = EngineObject.FindObjectOfType<ComboRange>()!;
        // Loading the scene does not place the pedestrians at once, so Placed must not be read
        // before this wait ends.
        _host.UntilStep("the pedestrians are placed", () => range.Placed.Count > 0, 200);
        var hero = Game.Character.PlayerManager.Instance!.Player!;
        Assert.IsType<MeleeWeapon>(hero.weaponController!.CurrentWeapon);
        Assert.Equal(3, range.Placed.Count);
        foreach (var npc in range.Placed)
        {
            Assert.True(npc.Health.Current <= FistHit(hero), npc.Name + " would live through a punch");
            var local = npc.Transform.Position - hero.Transform.Position;
            // The dot product measures only how far ahead of the hero they stand; an offset to the
            // side does not show in it.
            Assert.InRange(Vector3.Dot(local, hero.Transform.Forward), 0.5f, 1.2f);
        }
    }

    /// <summary>
    /// Worked out from the same template damage and the hero's current melee multiplier, so the
    /// check follows changes to either.
    /// </summary>
    static float FistHit(Game.Character.Player hero) => Game.Scenes.Hero.HeroTemplate.FistDamage * hero.weaponController!.meleeWeaponDamageMultipler;
}
