namespace Game.Cameras;

/// <summary>Set while the camera framework keeps the mouse cursor locked (a desktop feature).</summary>
public static class CursorLocking
{
    public static bool IsLocked;
}
