/*
 * Ties a factions manager to the wanted-stars display through the relation-changed event and
 * checks both slider rows. The constructor wires the manager, builds the display on a canvas and
 * runs a frame; the tests then act on the manager and read the sliders through Stars.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.GlobalComponent;
using Game.Scenes.Hud;
using Game.Scenes.Npc;
using Game.UI;

namespace Game.Tests.Scenes;

public class WantedStarsHudTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly FactionsManager _factions;
    readonly CurrentRelationsView _view;

    public WantedStarsHudTests()
    {
        // Created inactive so that the relation table and the event are in place before the
        // manager is activated.
        var go = new GameObject("Factions", active: false);
        _factions = go.AddComponent<FactionsManager>();
        _factions.m_RelationManager = RelationTables.Create();
        _factions.m_RelationChangeEvent = new GameEvent();
        go.SetActive(true);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        _view = WantedStarsHud.Build(RectTransform.Create("Game", canvas).Stretch(), _factions.m_RelationChangeEvent);
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    (float Main, float Sub) Stars => (_view.RelationSlider!.Value, _view.RelationSubSlider!.Value);

    [Fact]
    public void TheStars_ShowTheWholeStarsAndThePartFilledOne_AsCrimesComeAndCoolDown()
    {
        Assert.Equal((0f, 0f), Stars);
        // A crime costs one point of relation, which is half a star: one crime gives 0.5, three
        // give 1.5 with one whole star.
        _factions.CommitedACrime();
        Assert.Equal((0f, 0.5f), Stars);
        _factions.CommitedACrime();
        _factions.CommitedACrime();
        Assert.Equal((1f, 1.5f), Stars);
        // The part-filled row shows exactly that much of its five stars.
        Assert.Equal(1.5f / 5f, _view.RelationSubSlider!.FillRect!.AnchorMax.X, 4);

        // From −3 the police warm in six half steps once the quiet has passed.
        _host.Seconds(PoliceQuiet + 7f, 0.1f);
        Assert.Equal((0f, 0f), Stars);
    }

    const float PoliceQuiet = FactionsManager.PolliceAttentionTime;

    [Fact]
    public void Unclamped_BothRowsShowTheRawValue_AndTheStarsTakeNoPointerPress()
    {
        // With this off neither the sign nor the half-star scale is applied, and -7 fits the
        // sliders' range of -10 to 10.
        _view.m_ClampInverted = false;
        _factions.ChangePlayerRelations(Faction.Police, -7f);
        Assert.Equal((-7f, -7f), Stars);
        Assert.Equal((-10f, 10f), (_view.RelationSlider!.MinValue, _view.RelationSlider.MaxValue));

        // The ray goes through the middle of the display, where a press has to pass on to whatever
        // lies behind.
        var screen = _view.GetComponent<RectTransform>()!.ScreenRect.Center;
        Assert.Null(UISystem.Of(EngineRuntime.Current!).Raycast(screen));
    }
}
