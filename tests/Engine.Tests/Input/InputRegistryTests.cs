/*
 * Checks the input registry, where polled devices and on-screen widgets write to the same named
 * buttons and axes and all readers of a frame must see the same answer. ScriptedDevices plays the
 * hardware and is polled at the start of a frame; RegistryWriter plays a widget that writes later,
 * during update; EdgeReader notes the edges it sees in each phase. The order matters throughout: a
 * key change shows in the frame that polls it, while a widget's write from update shows in the
 * next one. Tests therefore run one frame to write and a second to read.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Input;

/// <summary>A device script: the test says what the keyboard, mouse and pads do in the next frames.</summary>
public sealed class ScriptedDevices : IInputSource
{
    /// <summary>
    /// Keys stay down from frame to frame until the test takes them out of the set.
    /// </summary>
    public readonly HashSet<Key> Keys = new();
    public readonly HashSet<MouseButton> MouseButtons = new();
    /// <summary>
    /// Neither value is reset after a poll, so a delta is sent again in each frame until the test
    /// sets it to zero.
    /// </summary>
    public System.Numerics.Vector2 MousePosition, MouseDelta;
    public float Wheel;
    /// <summary>
    /// Runs last in Poll, so it can build on the values just written or replace them.
    /// </summary>
    public Action<InputState>? Extra;

    /// <summary>
    /// Writes the state of each key and button, not just the pressed ones, because taking one out
    /// of its set must arrive as a release.
    /// </summary>
    public void Poll(InputState state)
    {
        for (var k = Key.None + 1; k < Key.Count; k++) state.SetKey(k, Keys.Contains(k));
        for (int b = 0; b < 3; b++) state.SetMouseButton(b, MouseButtons.Contains((MouseButton)b));
        state.MousePosition = MousePosition;
        state.MouseDelta = MouseDelta;
        state.MouseWheel = Wheel;
        Extra?.Invoke(state);
    }
}

/// <summary>Writes to the registry from an update handler, as a widget or a script does after the poll.</summary>
public sealed class RegistryWriter : Behaviour
{
    public Action? OnUpdate;
    /// <summary>
    /// The action runs once and is then dropped, so one assignment means one write. An action that
    /// assigns OnUpdate while it runs would lose the new one, since the field is cleared
    /// afterwards.
    /// </summary>
    protected override void Update() { OnUpdate?.Invoke(); OnUpdate = null; }
}

/// <summary>Reads a button in the physics step, in update and after update, to show all readers see one edge.</summary>
public sealed class EdgeReader : Behaviour
{
    public string Button = "Jump";
    /// <summary>
    /// Entries have the form "frame:phase:edge", for example "2:fixed:down", in the order the
    /// phases ran.
    /// </summary>
    public readonly List<string> Seen = new();
    void Note(string phase)
    {
        // Two separate checks and not an else, because a quick tap shows both edges in one frame.
        if (Engine.Input.GetButtonDown(Button)) Seen.Add($"{Time.FrameCount}:{phase}:down");
        if (Engine.Input.GetButtonUp(Button)) Seen.Add($"{Time.FrameCount}:{phase}:up");
    }
    protected override void FixedUpdate() => Note("fixed");
    protected override void Update() => Note("update");
    protected override void LateUpdate() => Note("late");
}

/// <summary>
/// The constructor binds "Jump" to a key and "Horizontal" to a key pair. Names such as "Fire" and
/// "Aim" have no binding, so in these tests only widget writes feed them.
/// </summary>
public class InputRegistryTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly ScriptedDevices _devices = new();
    readonly InputState _state;

    public InputRegistryTests()
    {
        var input = InputSystem.Of(_host.Runtime);
        input.Sources.Add(_devices);
        input.Bindings = new InputBindings([
            InputBindings.Button("Jump", InputControl.Of(Key.Space)),
            InputBindings.Axis("Horizontal", InputControl.Keys(Key.A, Key.D)),
        ]);
        _state = input.State;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void KeyEdges_ShowInTheFrameOfThePoll_OnceForEveryReaderOfThatFrame()
    {
        var reader = new GameObject("reader").AddComponent<EdgeReader>();
        // The expected list has one fixed entry for each edge, so the frame time has to give one
        // physics step a frame: two steps would note an edge twice, none would leave it out.
        _host.Frame(0.02f);

        _devices.Keys.Add(Key.Space);
        _host.Frame(0.02f); // frame 2: pressed
        _host.Frame(0.02f); // frame 3: held
        Assert.True(_state.GetButton("Jump"));
        Assert.False(_state.GetButtonDown("Jump"));
        _devices.Keys.Clear();
        _host.Frame(0.02f); // frame 4: released
        _host.Frame(0.02f);

        Assert.Equal(["2:fixed:down", "2:update:down", "2:late:down", "4:fixed:up", "4:update:up", "4:late:up"], reader.Seen);
        Assert.False(_state.GetButton("Jump"));
    }

    [Fact]
    public void WidgetPressAndReleaseInOneFrame_ShowsAsBothEdgesAndHeldForTheNextFrameOnly()
    {
        var writer = new GameObject("widget").AddComponent<RegistryWriter>();
        _host.Frame();
        // Press and release fall in the same update, so a registry that kept only the latest state
        // would lose the tap.
        writer.OnUpdate = () => { _state.PressButton("Fire"); _state.ReleaseButton("Fire"); };
        _host.Frame();
        // Readers earlier in the frame of the tap already ran; the tap shows in the next frame for all of them.

        _host.Frame();
        Assert.True(_state.GetButtonDown("Fire"));
        Assert.True(_state.GetButtonUp("Fire"));
        Assert.True(_state.GetButton("Fire"), "a reader of held buttons must still see a tap");

        _host.Frame();
        Assert.False(_state.GetButtonDown("Fire"));
        Assert.False(_state.GetButtonUp("Fire"));
        Assert.False(_state.GetButton("Fire"));
    }

    [Fact]
    public void WidgetHold_GivesOneDownThenHeldThenOneUp()
    {
        var writer = new GameObject("widget").AddComponent<RegistryWriter>();
        // Pressed once and not repeated: the button must stay held until a release is written.
        writer.OnUpdate = () => _state.PressButton("Aim");
        _host.Frame();
        var downs = new List<bool>();
        for (int i = 0; i < 3; i++) { _host.Frame(); downs.Add(_state.GetButtonDown("Aim")); }
        Assert.Equal([true, false, false], downs);
        Assert.True(_state.GetButton("Aim"));

        writer.OnUpdate = () => _state.ReleaseButton("Aim");
        _host.Frame();
        // The frame before this one wrote the release; this one is the first to show it.
        _host.Frame();
        Assert.True(_state.GetButtonUp("Aim"));
        Assert.False(_state.GetButton("Aim"));
        _host.Frame();
        Assert.False(_state.GetButtonUp("Aim"));
    }

    [Fact]
    public void ButtonHeldByKeyAndWidget_StaysHeldUntilBothLetGo_WithoutExtraEdges()
    {
        var writer = new GameObject("widget").AddComponent<RegistryWriter>();
        _devices.Keys.Add(Key.Space);
        _host.Frame();
        Assert.True(_state.GetButtonDown("Jump"));

        // A widget tap while the key holds the button. The button was down before and stays down
        // after, so neither edge may show.
        writer.OnUpdate = () => { _state.PressButton("Jump"); _state.ReleaseButton("Jump"); };
        _host.Frame();
        _host.Frame();
        Assert.False(_state.GetButtonDown("Jump"));
        Assert.False(_state.GetButtonUp("Jump"));

        writer.OnUpdate = () => _state.PressButton("Jump");
        _host.Frame();
        // The key lets go while the widget still holds, which must not count as a release. The up
        // edge comes only once the widget lets go too.
        _devices.Keys.Clear();
        _host.Frame();
        Assert.True(_state.GetButton("Jump"));
        Assert.False(_state.GetButtonUp("Jump"));

        writer.OnUpdate = () => _state.ReleaseButton("Jump");
        _host.Frame();
        _host.Frame();
        Assert.True(_state.GetButtonUp("Jump"));
    }

    // A widget's stick and the keys on one axis: the stronger input wins, the widget's on a tie.
    [Theory]
    [InlineData(0.3f, false, false, 0.3f)]
    [InlineData(0.3f, false, true, 1f)]
    [InlineData(-0.8f, false, false, -0.8f)]
    [InlineData(0.5f, true, false, -1f)]
    [InlineData(1f, true, false, 1f)]
    [InlineData(0f, true, true, 0f)]
    public void WidgetAndKeysOnOneAxis_TheLargerMagnitudeWins(float widget, bool left, bool right, float expected)
    {
        // The widget writes before the frame and the keys during its poll, so the later write must
        // not simply win. With the widget at 1 and A held (-1) the sizes tie and the axis reads 1;
        // with both keys held they cancel to 0.
        var stick = new VirtualAxis(_state, "Horizontal");
        stick.Update(widget);
        if (left) _devices.Keys.Add(Key.A);
        if (right) _devices.Keys.Add(Key.D);
        _host.Frame();
        Assert.Equal(expected, _state.GetAxis("Horizontal"));
    }

    [Fact]
    public void RemovedWidgetAxis_StopsContributing_AndKeysStopWhenReleased()
    {
        var stick = new VirtualAxis(_state, "Horizontal");
        stick.Update(-0.6f);
        _host.Frame();
        Assert.Equal(-0.6f, Engine.Input.GetAxis("Horizontal"));

        stick.Remove();
        _devices.Keys.Add(Key.D);
        _host.Frame();
        Assert.Equal(1f, Engine.Input.GetAxis("Horizontal"));
        Assert.False(stick.IsRegistered);

        // Releasing D is what proves the removal: its 1 would have beaten -0.6 in any case, but a
        // 0 now means the widget's old value no longer counts.
        _devices.Keys.Clear();
        _host.Frame();
        Assert.Equal(0f, Engine.Input.GetAxis("Horizontal"));
        // Reading a name nobody has written or bound gives 0 or false and does not throw.
        Assert.Equal(0f, Engine.Input.GetAxis("Never written"));
        Assert.False(Engine.Input.GetButton("Never written"));
    }

    [Fact]
    public void ResetVirtual_ForgetsEverything_AndDetachesOwnedAxes()
    {
        var stick = new VirtualAxis(_state, "Vertical");
        stick.Update(1f);
        _state.PressButton("Fly");
        // Called before any frame has shown the press, so a write still waiting for the next frame
        // must be dropped as well. The axis object has to learn that it is no longer registered.
        _state.ResetVirtual();
        _host.Frame();
        Assert.Equal(0f, _state.GetAxis("Vertical"));
        Assert.False(_state.GetButton("Fly"));
        Assert.False(stick.IsRegistered);
    }
}
