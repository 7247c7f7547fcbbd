using Engine;

namespace Game.Scenes;

/// <summary>
/// The code-built scenes and templates the executable can start, as one catalogue built once; every runtime that
/// plays the game (the desktop program, each test host) installs it.
/// </summary>
public static class BuiltInScenes
{
    public static Catalogue Catalogue { get; } = Build();

    static Catalogue Build()
    {
        var catalogue = new Catalogue.Builder();
        // Build indices 0, 1, 2: the splash, the menu, the city.
        Menu.SplashScene.Register(catalogue);
        Menu.MenuScene.Register(catalogue);
        RenderDemoScene.Register(catalogue);
        UIDemoScene.Register(catalogue);
        AnimationDemoScene.Register(catalogue);
        ControlsDemoScene.Register(catalogue);
        GameScene.Register(catalogue);
        HeroDemoScene.Register(catalogue);
        // The hero the roster and the shop copy.
        Hero.HeroTemplate.Register(catalogue);
        Ragdolls.RagdollTemplates.Register(catalogue);
        Effects.CombatEffects.Register(catalogue);
        Effects.ProjectileTemplates.Register(catalogue);
        // The firearms, their tracer and their laser line.
        Weapons.WeaponsInCity.Register(catalogue);
        // The camera that takes the city's picture for the map.
        Hud.MapHud.Register(catalogue);
        // The street's NPCs and the controllers they switch between.
        Npc.NpcTemplates.Register(catalogue);
        // The cars, their door parts, wrecks and effects, and the one car controller.
        Vehicles.CarTemplates.Register(catalogue);
        Vehicles.LightVehicles.Register(catalogue);
        Vehicles.HeavyVehicleTemplates.Register(catalogue);
        // The pick-ups, the collectible figurines and the power-up status cells.
        Economy.PickupTemplates.Register(catalogue);
        Hud.PowerUpStatusHud.Register(catalogue);
        // Who sits at a wheel: drivers, their hit boxes and seated models.
        Vehicles.DriverTemplates.Register(catalogue);
        // The quests' markers, quest items, log notices and HUD marks.
        QuestUi.QuestHud.Register(catalogue);
        return catalogue.Build();
    }
}
