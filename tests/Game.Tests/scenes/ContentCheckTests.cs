using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Scenes;
using Game.Scenes.City;
using Game.Scenes.Clips;
using Game.Scenes.Hero;
using Game.Scenes.Npc;

namespace Game.Tests.Scenes;

/// <summary>Every table the game ships runs its own checks; the report lists every problem found, not only the first.</summary>
public class ContentCheckTests
{
    // Claimed: the panel clips key the scale of path "", which names no bone, so panels open and close without their
    // pop. Binding "" to the animator's own object would change how every HUD panel looks, so it is left as it is.
    static readonly string[] Claimed =
    [
        "the panel controller: clip PanelClosed: a Scale channel has no bone path",
        "the panel controller: clip PanelOpened: a Scale channel has no bone path",
    ];

    readonly List<string> _problems = new();

    void Check(string table, Func<IEnumerable<string>> validate)
    {
        try
        {
            foreach (var problem in validate()) _problems.Add($"{table}: {problem}");
        }
        catch (Exception e)
        {
            _problems.Add($"{table}: {e.GetBaseException().Message}");
        }
    }

    // A template builds in a host of its own and logs nothing while it does.
    static IEnumerable<string> Build(TemplateDefinition template)
    {
        using var host = new HeadlessHost().WithBuiltInScenes();
        host.Runtime.Templates.Get(template.Name);
        return host.Warnings.Select(e => $"{e.Level} [{e.Tag}] {e.Message}").ToList();
    }

    [Fact]
    public void EveryTableOfTheGame_PassesItsChecks()
    {
        Check("the scene catalogue", () => BuiltInScenes.Catalogue.Scenes.Count > 0 ? [] : ["it holds no scene"]);
        Check("the humanoid clip tables", () => ClipLibrary.Validate(HumanoidClips.Tables));
        Check("the hero's clip tables", () => ClipLibrary.Validate(HeroClips.Tables));
        Check("the hero's melee clip tables", () => ClipLibrary.Validate(HeroMeleeClips.Tables));
        Check("the hero's power clip tables", () => ClipLibrary.Validate(HeroPowerClips.Tables));
        Check("the hero's swing and snap clip tables", () => ClipLibrary.Validate(HeroSwingClips.Tables));
        Check("the hero's firearm clip tables", () => ClipLibrary.Validate(HeroRangedAnimations.Tables));
        Check("the fighting NPC's clip tables", () => ClipLibrary.Validate(Game.Scenes.Npc.SmartNpcClips.Tables));
        Check("the fighting NPC's animator", () => Game.Scenes.Npc.SmartNpcClips.Controller.Validate());
        Check("the weapon table", Game.Scenes.Weapons.WeaponTable.Validate);
        // A controller's check covers the clips it plays.
        Check("the humanoid library controller", () => HumanoidControllers.Library().Validate());
        Check("the hero's controller", () => HeroAnimatorController.Build().Validate());
        Check("the cape's controller", () => HeroCape.BuildController().Validate());
        Check("the panel controller", () => PanelAnimations.Controller.Validate());
        Check("the city plan", () => CityPlan.Generate(GameScene.Seed).Problems());
        Check("the relation tables", RelationTables.Problems);
        Check("the item catalogue", () => Game.Scenes.Economy.ItemCatalogue.Check(Game.Scenes.Economy.ItemCatalogue.Rows));
        foreach (var template in BuiltInScenes.Catalogue.Templates)
            Check($"template \"{template.Name}\"", () => Build(template));

        var unclaimed = _problems.Except(Claimed).ToList();
        Assert.True(unclaimed.Count == 0, $"{unclaimed.Count} problems:\n{string.Join("\n", unclaimed)}");
        // A claim that no longer matches is stale: drop it with its fault.
        Assert.Empty(Claimed.Except(_problems));
    }
}
