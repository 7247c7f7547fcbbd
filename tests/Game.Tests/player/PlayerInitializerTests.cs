/*
 * Covers how the hero's initializer finds the parts it refers to, and an effect that appears on
 * level-up. The sensor tests take the hero apart while it is inactive, add the initializer,
 * activate it and then call Initialaize, which fills the empty references and keeps those already
 * set. The effect test instead wires a separate object to the level manager and checks that it
 * stops reacting once destroyed.
 */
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
        // Components added from here on do not start until the hero is active again, which leaves
        // time to set the preset.
        hero.SetActive(false);
        // The hero still carries its own sensor, so the test can tell a kept preset from a fresh
        // search.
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
    public void ASensorOnAChild_IsFoundAndStarted()
    {
        // A slab 1 high centred on the origin has its top at 0.5, half a metre below the hero's
        // start.
        new GameObject("Ground").AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var hero = HeroBody.Build(new Vector3(0, 1, 0));
        hero.SetActive(false);
        // Removed immediately, so the initializer has only the sensor on the child to find.
        EngineObject.DestroyImmediate(hero.GetComponent<SurfaceSensor>());
        var child = new GameObject("Feet");
        child.Transform.SetParent(hero.Transform, false);
        var sensor = child.AddComponent<SurfaceSensor>();
        var initializer = hero.AddComponent<PlayerInitializer>();
        hero.SetActive(true);
        _host.Frame();

        initializer.Initialaize();

        Assert.Same(sensor, initializer.WaterSensor);
        // Started: its first probe has found the ground below.
        Assert.True(sensor.AboveGround);
    }

    [Fact]
    public void TheLevelUpEffect_ShowsOnEveryLevelUp()
    {
        // Level-ups count on the player's counters, as in the game.
        new GameObject("PlayerInfo").AddComponent<PlayerInfoManager>();
        var levels = new GameObject("Levels").AddComponent<LevelManager>();
        var effect = new GameObject("Sparkles");
        // Created inactive so that Effect is assigned before the component is first enabled.
        var enabler = new GameObject("Hero", active: false).AddComponent<OnLevelUpEffectEnabler>();
        enabler.Effect = effect;
        enabler.GameObject.SetActive(true);
        // Enabling the component must leave the effect hidden until a level is gained.
        Assert.False(effect.ActiveSelf);
        levels.LevelUp();
        Assert.True(effect.ActiveSelf);

        // Gone with its hero: later level-ups no longer reach it.
        effect.SetActive(false);
        EngineObject.Destroy(enabler.GameObject);
        // Destroy takes effect at the end of the frame, so one must pass before the next level-up.
        _host.Frame();
        levels.LevelUp();
        Assert.False(effect.ActiveSelf);
    }
}
