namespace Game.GlobalComponent;

/// <summary>The kinds of haptic feedback the game asks for.</summary>
public enum HapticType
{
    Default,
    Vibrate,
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}
