using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The desktop's haptics: each request is recorded and, where a gamepad is connected, played as a rumble of the
/// first connected pad with a strength and length per kind.
/// </summary>
public sealed class GamepadHaptics : IHaptics
{
    public readonly RecordingHaptics Record = new();

    public void Prepare() => Record.Prepare();
    public void Release() => Record.Release();

    public void Play(HapticType type)
    {
        Record.Play(type);
        if (EngineRuntime.Current == null) return;
        var (low, high, seconds) = Pattern(type);
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = Input.GetGamepad(i);
            if (!pad.IsConnected) continue;
            pad.Rumble(low, high, seconds);
            return;
        }
    }

    /// <summary>Motor strengths and length per kind: impacts by weight, patterns short and distinct.</summary>
    public static (float low, float high, float seconds) Pattern(HapticType type) => type switch
    {
        HapticType.LightImpact => (0.2f, 0.3f, 0.05f),
        HapticType.MediumImpact => (0.5f, 0.5f, 0.08f),
        HapticType.HeavyImpact => (1f, 0.8f, 0.12f),
        HapticType.Selection => (0f, 0.25f, 0.03f),
        HapticType.Success => (0.3f, 0.6f, 0.15f),
        HapticType.Warning => (0.6f, 0.4f, 0.2f),
        HapticType.Failure => (0.9f, 0.3f, 0.3f),
        _ => (0.7f, 0.7f, 0.4f),
    };
}
