namespace Game.Cameras;

/// <summary>Reads of the virtual axes and buttons by name (the panel side of the class lives with the control panels).</summary>
public static partial class Controls
{
    public static float GetAxis(string name) => Engine.Input.GetAxis(name);
    public static bool GetButton(string name) => Engine.Input.GetButton(name);
    public static bool GetButtonDown(string name) => Engine.Input.GetButtonDown(name);
    public static bool GetButtonUp(string name) => Engine.Input.GetButtonUp(name);
}
