namespace Engine;

/// <summary>Gamepad buttons by position (South is the bottom face button).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftBumper, RightBumper, Back, Start, Guide, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    Count,
}

/// <summary>Gamepad axes: sticks in −1..1 with y positive up, triggers in 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>
/// One gamepad slot. The backend writes its state every frame; plugging in or pulling out shows as one-frame
/// <see cref="ConnectedThisFrame"/> / <see cref="DisconnectedThisFrame"/>, and a pad that goes away releases everything.
/// </summary>
public sealed class Gamepad
{
    readonly bool[] _buttons = new bool[(int)GamepadButton.Count];
    readonly bool[] _buttonsPrev = new bool[(int)GamepadButton.Count];
    readonly float[] _axes = new float[(int)GamepadAxis.Count];
    bool _connected, _wasConnected;

    internal Gamepad(int index) => Index = index;

    public int Index { get; }
    public string Name { get; private set; } = "";
    public bool IsConnected => _connected;
    public bool ConnectedThisFrame => _connected && !_wasConnected;
    public bool DisconnectedThisFrame => !_connected && _wasConnected;

    /// <summary>Sets whether a pad is in this slot; the backend calls it first in every poll.</summary>
    public void SetConnected(bool connected, string name = "")
    {
        if (connected && !_connected) Log.Info("Input", $"Gamepad {Index} connected: {name}");
        if (!connected && _connected) Log.Info("Input", $"Gamepad {Index} disconnected");
        _connected = connected;
        if (connected) { Name = name; return; }
        Array.Clear(_buttons);
        Array.Clear(_axes);
    }

    public void SetButton(GamepadButton button, bool down) => _buttons[(int)button] = _connected && down;
    public void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = _connected ? value : 0f;

    public bool GetButton(GamepadButton button) => _buttons[(int)button];
    public bool GetButtonDown(GamepadButton button) => _buttons[(int)button] && !_buttonsPrev[(int)button];
    public bool GetButtonUp(GamepadButton button) => !_buttons[(int)button] && _buttonsPrev[(int)button];
    public float GetAxis(GamepadAxis axis) => _axes[(int)axis];

    GamepadRumble? _rumble;

    /// <summary>Asks the pad to vibrate its two motors (0..1) for a while; the backend plays it at its next poll.</summary>
    public void Rumble(float lowFrequency, float highFrequency, float seconds)
    {
        if (!_connected || seconds <= 0f) return;
        _rumble = new GamepadRumble(Math.Clamp(lowFrequency, 0f, 1f), Math.Clamp(highFrequency, 0f, 1f), seconds);
    }

    /// <summary>The rumble asked for since the backend last took it.</summary>
    public GamepadRumble? PendingRumble => _rumble;

    /// <summary>Hands the pending rumble to the backend, once.</summary>
    public bool TryTakeRumble(out GamepadRumble rumble)
    {
        rumble = _rumble.GetValueOrDefault();
        if (_rumble == null) return false;
        _rumble = null;
        return true;
    }

    internal void BeginFrame()
    {
        Array.Copy(_buttons, _buttonsPrev, _buttons.Length);
        _wasConnected = _connected;
    }
}

/// <summary>One vibration request: motor strengths 0..1 and how long it lasts.</summary>
public readonly record struct GamepadRumble(float LowFrequency, float HighFrequency, float Seconds);
