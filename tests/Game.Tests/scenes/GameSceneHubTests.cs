/*
 * Runs the city scene without a display through one scenario: a treasure box prompt, a pause ended
 * by the back key, then a win. The steps share one host and build on each other, so their order
 * matters: the time scale must be seen back at 1 before the win can be shown to stop it again. The
 * host lives as long as the test instance and ends with it.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Character;
using Game.Scenes.Hud;
using Game.UI;

namespace Game.Tests.Scenes;

/// <summary>The HUD hub's screens in the city: the treasure box's prompt, the pause and its back key, and a result over the controls.</summary>
public class GameSceneHubTests : IDisposable
{
    readonly HeadlessHost _host = new HeadlessHost().WithBuiltInScenes();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Inactive buttons are searched too, and First throws when none has the name, so a renamed
    /// button fails the test at once.
    /// </summary>
    static Button Find(string name) => EngineObject.FindObjectsOfType<Button>(true).First(b => b.Name == name);

    [Fact]
    public void ABoxAtTheHerosFeet_OffersToOpen_ThePausePanelComesAndGoesByTheBackKey_AndAWinTakesTheControlsAway()
    {
        Game.Core.DesktopBindings.Install(_host.Runtime);
        _host.PlayCity();
        var hud = UIGame.Instance!;
        var hero = PlayerManager.Instance!.Player!.Transform;
        GameObject box = null!;
        _host.Step("a treasure box is put at the hero's feet", () => box = TreasureBox.Create(hero.Position, hero.Rotation));
        _host.UntilStep("the open-box prompt shows for that box", () => hud.openBoxButton!.ActiveSelf && hud.currentTreasure == box, maxFrames: 30);

        var panel = EngineObject.FindObjectsOfType<RectTransform>(true).First(r => r.Name == HubPanels.PausePanelName).GameObject;
        _host.Step("the pause button is pressed", () => Find(HubPanels.PauseButtonName).OnClick.Invoke());
        // The null-tolerant test accepts both a missing traffic object and a sleeping one; an
        // active one fails it.
        _host.AssertStep("the game stops under the pause panel and the traffic sleeps", () =>
            panel.ActiveSelf && Time.TimeScale == 0f && PlayerManager.Instance!.trafficAI?.ActiveSelf != true);
        _host.Step("the back key goes down", () => Engine.Input.SetButton(Game.Core.DesktopBindings.Back, true));
        _host.Frames(2);
        Engine.Input.SetButton(Game.Core.DesktopBindings.Back, false);
        _host.AssertStep("the panel is gone and the game runs", () => !panel.ActiveSelf && Time.TimeScale == 1f);

        _host.Step("the level is won", hud.Win);
        _host.Frames(2);
        _host.AssertStep("the win panel replaces the controls", () =>
            hud.WinPanel!.GameObject.ActiveSelf && hud.PanelManager!.Current == hud.WinPanel && Time.TimeScale == 0f);
        // The click handler is invoked directly, past any pointer hit test, so the handler itself
        // has to refuse; being covered by the win panel would not be enough.
        _host.AssertStep("the pause button does nothing over the result", () =>
        {
            Find(HubPanels.PauseButtonName).OnClick.Invoke();
            return !panel.ActiveSelf;
        });
        Assert.Empty(_host.Warnings);
    }
}
