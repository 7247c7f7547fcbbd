/*
 * Checks which control panel is open as the player changes between walking, flying and vehicles,
 * and which button the back key clicks. The constructor builds the object tree the manager
 * expects, with a character panel holding two sub panels and one recording panel for each of six
 * vehicle kinds. Tests switch through the static Controls calls, then compare the recorded open
 * and close calls with the manager's active panel. The back key test feeds Escape through an input
 * source of its own.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Cameras;
using Game.UI;
using Game.Vehicle;

namespace Game.Tests.Cameras;

public class ControlPanelTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly ControlsPanelManager _manager;
    readonly Dictionary<ControlsType, RecordingPanel> _panels = new();
    readonly SubPanelsController _character;
    readonly RecordingSubPanel[] _subs = new RecordingSubPanel[2];

    public sealed class RecordingPanel : ControlPanel
    {
        /// <summary>
        /// Keeps the calls in order, so a test can tell a close after an open from a needless
        /// repeat.
        /// </summary>
        public readonly List<string> Calls = new();
        public override void OnOpen() => Calls.Add("open");
        public override void OnClose() => Calls.Add("close");
    }

    public sealed class RecordingSubPanel : SubPanel
    {
        public readonly List<string> Calls = new();
        public override void OnOpen() => Calls.Add("open");
        public override void OnClose() => Calls.Add("close");
    }

    public ControlPanelTests()
    {
        // The names and nesting matter, because the manager is looked up by its path; a renamed
        // level would break that lookup.
        var ui = new GameObject("UI");
        var canvas = new GameObject("Canvas");
        canvas.Transform.SetParent(ui.Transform, false);
        var game = new GameObject("Game");
        game.Transform.SetParent(canvas.Transform, false);
        // Kept inactive until the panels and the manager are attached, so that they wake together
        // in a finished tree.
        var controls = new GameObject("Controls", active: false);
        controls.Transform.SetParent(game.Transform, false);
        controls.AddComponent<MenuPanelManager>();

        var character = new GameObject("Character");
        character.Transform.SetParent(controls.Transform, false);
        _character = character.AddComponent<SubPanelsController>();
        _character.ControlsType = ControlsType.Character;
        var subObjects = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            // Only Walk starts active, which agrees with a current index of 0.
            subObjects[i] = new GameObject(i == 0 ? "Walk" : "Fly", active: i == 0);
            subObjects[i].Transform.SetParent(character.Transform, false);
            _subs[i] = subObjects[i].AddComponent<RecordingSubPanel>();
        }
        // The array order defines the sub panel index: 0 is Walk and 1 is Fly.
        _character.ControlPanels = subObjects;

        foreach (var kind in new[] { ControlsType.Car, ControlsType.Moto, ControlsType.Bike, ControlsType.Tank, ControlsType.Copter, ControlsType.Mech })
        {
            var go = new GameObject(kind.ToString(), active: false);
            go.Transform.SetParent(controls.Transform, false);
            var p = go.AddComponent<RecordingPanel>();
            p.ControlsType = kind;
            _panels[kind] = p;
        }
        _manager = controls.AddComponent<ControlsPanelManager>();
        controls.SetActive(true);
        // Tests start from the open character panel, so the first vehicle switch has something to
        // close.
        Controls.SetControlsByType(ControlsType.Character);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheManagerIsFoundByItsPath() => Assert.Same(_manager, ControlsPanelManager.Instance);

    [Fact]
    public void SwitchingToTheOpenPanel_NeitherClosesNorOpens()
    {
        Controls.SetControlsByVehicle(VehicleType.Car);
        var car = _panels[ControlsType.Car];
        Controls.SetControlsByVehicle(VehicleType.Car);
        // A single "open" after two identical requests shows that the second one did nothing.
        Assert.Equal(["open"], car.Calls);
        Assert.True(car.GameObject.ActiveSelf);
        Assert.False(_character.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(VehicleType.Boat)]
    [InlineData(VehicleType.Plane)]
    [InlineData(VehicleType.Any)]
    [InlineData(VehicleType.SkateBoard)]
    public void VehiclesWithoutAPanel_LeaveThePreviousOneOpen(VehicleType type)
    {
        // The tank is opened first so that an ignored request can be told from one that closes the
        // panel and opens none.
        Controls.SetControlsByVehicle(VehicleType.Tank);
        Controls.SetControlsByVehicle(type);
        Assert.Same(_panels[ControlsType.Tank], _manager.activePanel);
    }

    [Fact]
    public void FlyingSubPanel_FromAVehicle_ClosesTheVehicleFirst()
    {
        Controls.SetControlsByVehicle(VehicleType.Motorbike);
        var moto = _panels[ControlsType.Moto];
        Controls.SetControlsSubPanel(ControlsType.Character, 1);
        Assert.Equal(["open", "close"], moto.Calls);
        Assert.Same(_character, _manager.activePanel);
        Assert.Equal(1, _character.currentPanelIndex);
        // Walk was active from the start without an OnOpen call, and leaving for the motorbike did
        // not close it, so its only record is the change to Fly.
        Assert.Equal(["close"], _subs[0].Calls);
        Assert.Equal(["open"], _subs[1].Calls);
        Assert.True(_subs[1].GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(0)]
    public void SubPanelIndexAtOrBeyondTheCount_OrTheCurrentOne_IsIgnored(int index)
    {
        // With two sub panels the valid indexes are 0 and 1: 2 is the first past the end, 5 lies
        // well beyond it, and 0 is already current.
        Controls.SetControlsSubPanel(ControlsType.Character, index);
        Assert.Equal(0, _character.currentPanelIndex);
        Assert.Empty(_subs[0].Calls);
    }

    [Fact]
    public void BackKey_ClicksTheMostRecentBackButton()
    {
        var clicks = new List<string>();
        Button MakeBack(string name)
        {
            // Built inactive so that the button and its listener are ready before activation; the
            // order of activation makes B more recent than A.
            var go = new GameObject(name, active: false);
            var b = go.AddComponent<Button>();
            go.AddComponent<BackButton>();
            b.OnClick.AddListener(() => clicks.Add(name));
            go.SetActive(true);
            return b;
        }
        MakeBack("A");
        var b = MakeBack("B");
        _host.Frame();
        PressEscape();
        Assert.Equal(["B"], clicks);
        // Deactivating B takes it out of the running, so the next press falls back to A.
        b.GameObject.SetActive(false);
        PressEscape();
        Assert.Equal(["B", "A"], clicks);
    }

    sealed class Keys : IInputSource
    {
        public bool Escape;
        public void Poll(InputState state) => state.SetKey(Key.Escape, Escape);
    }

    readonly Keys _keys = new();

    void PressEscape()
    {
        // Bindings and key source are added on the first press only; adding them again would
        // handle one key press twice.
        if (!InputSystem.Of(_host.Runtime).Sources.Contains(_keys))
        {
            Game.Core.DesktopBindings.Install(_host.Runtime);
            InputSystem.Of(_host.Runtime).Sources.Add(_keys);
        }
        // One frame down and one frame up make a complete press, so the next call is seen as a new
        // one.
        _keys.Escape = true;
        _host.Frame();
        _keys.Escape = false;
        _host.Frame();
    }
}
