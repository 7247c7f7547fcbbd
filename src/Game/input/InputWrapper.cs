namespace Game.Cameras;

/// <summary>The camera framework's input wrapper: only its "mobile" flag is used.</summary>
public static class InputWrapper
{
    public static bool Mobile;
}
