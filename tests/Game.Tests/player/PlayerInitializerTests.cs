using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Character;
using Game.Character.CharacterController;
using Game.Character.Stats;
using Game.Scenes.Hero;

namespace Game.Tests.Player;

public class PlayerInitializerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void KeepsThePresetSensorOnAChild_AndFillsTheEmptyReferences()
    {
        var hero = HeroBody.Build(Vector3.Zero);
        hero.SetActive(false);
        var own = hero.GetComponent<SurfaceSensor>()!;
        own.Enabled = false;
        var child = new GameObject("Sensor");
        child.Transform.SetParent(hero.Transform, false);
        var initializer = hero.AddComponent<PlayerInitializer>();
        var preset = child.AddComponent<SurfaceSensor>();
        initializer.WaterSensor = preset;
        hero.SetActive(true);

        initializer.Initialaize();
        Assert.Same(preset, initializer.WaterSensor);
        Assert.Same(hero.GetComponent<AnimationController>(), initializer.PlayerAm);
        Assert.Same(hero.GetComponent<Character.Player>(), initializer.PlayerStatus);
        Assert.Same(initializer, PlayerInitializer.Instance);
        Assert.Same(initializer.PlayerAm, initializer.PlayerStatus!.animController);
    }

    [Fact]
    public void TheLevelUpEffect_ShowsOnEveryLevelUp()
    {
        var levels = new GameObject("Levels").AddComponent<LevelManager>();
        var effect = new GameObject("Sparkles");
        var enabler = new GameObject("Hero", active: false).AddComponent<OnLevelUpEffectEnabler>();
        enabler.Effect = effect;
        enabler.GameObject.SetActive(true);
        Assert.False(effect.ActiveSelf);
        levels.LevelUp();
        Assert.True(effect.ActiveSelf);
    }
}
