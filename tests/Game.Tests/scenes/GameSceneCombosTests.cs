using Engine;
using Engine.Hosting;
using Game.Combat;
using Game.GlobalComponent;
using Game.Scenes;
using Game.Scenes.Combos;
using Game.Weapons;

namespace Game.Tests.Scenes;

public class GameSceneCombosTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ThreeStreetKillsWithTheFists_ShowTheMeter_AndHealTheHero()
    {
        _host.PlayCity();
        var hero = Game.Character.PlayerManager.Instance!.Player!;
        var combos = ComboManager.Instance!;
        Assert.False(combos.ComboPanel!.ActiveSelf);
        // The fists' buffs live under the manager, so they run while another weapon is drawn.
        Assert.NotNull(combos.GetComponentInChildren<DamageBurstCombo>());

        var npcs = EngineObject.FindObjectsOfType<HumanoidStatusNPC>().Where(n => n.Faction != Faction.Police).Take(3).ToList();
        hero.Health.Current = 50f;
        foreach (var npc in npcs)
        {
            npc.Die(hero);
            _host.Seconds(1f);
        }
        Assert.True(combos.ComboPanel.ActiveSelf);
        Assert.Equal("X3 COMBO with Fists", combos.ComboMeterText!.Content);
        Assert.InRange(combos.ComboMeterSlider!.Value, 0.6f, 0.7f);
        Assert.True(hero.Health.Current > 50f + 0.1f * hero.Health.Max);

        _host.Seconds(ComboManager.DefaultMaxTimeBetweenKills);
        Assert.False(combos.ComboPanel.ActiveSelf);
        Assert.Equal(KillCombos.SpeedLineCount, EngineObject.FindObjectOfType<SpeedEffect>()!.lines.Count);
    }
}
