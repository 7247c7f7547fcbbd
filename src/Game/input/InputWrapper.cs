using Game.GlobalComponent;

namespace Game.Cameras;

/// <summary>The camera framework's input wrapper: only its "mobile" flag is used.</summary>
public static class InputWrapper
{
    static readonly RuntimeLocal<bool> _mobile = new(false);

    public static bool Mobile { get => _mobile.Value; set => _mobile.Value = value; }
}
