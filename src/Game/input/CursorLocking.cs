using Game.GlobalComponent;

namespace Game.Cameras;

/// <summary>Set while the camera framework keeps the mouse cursor locked (a desktop feature).</summary>
public static class CursorLocking
{
    static readonly RuntimeLocal<bool> _locked = new(false);

    public static bool IsLocked { get => _locked.Value; set => _locked.Value = value; }
}
