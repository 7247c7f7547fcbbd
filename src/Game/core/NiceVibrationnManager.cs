using Engine;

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

/// <summary>What plays the haptics. The desktop has no vibration motor; see <see cref="RecordingHaptics"/>.</summary>
public interface IHaptics
{
    void Prepare();
    void Release();
    void Play(HapticType type);
}

/// <summary>The desktop's haptics: records what was asked for (tools and tests read it) and logs it at debug level.</summary>
public sealed class RecordingHaptics : IHaptics
{
    readonly List<HapticType> _played = new();

    public IReadOnlyList<HapticType> Played => _played;
    public bool Prepared { get; private set; }

    public void Prepare() => Prepared = true;
    public void Release() => Prepared = false;

    public void Play(HapticType type)
    {
        _played.Add(type);
        Log.Debug("Haptics", type.ToString());
    }
}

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

/// <summary>The one way the game vibrates; every operation is silent while the vibration level is exactly 0.</summary>
public sealed class NiceVibrationnManager : Behaviour
{
    static InstanceSlot<NiceVibrationnManager> _instance;

    /// <summary>The haptics in use (tests put a recorder here).</summary>
    public static IHaptics Haptics { get; set; } = new GamepadHaptics();

    public static NiceVibrationnManager? instance => _instance.Value;

    protected override void Awake()
    {
        _instance.Set(this);
        Haptics.Prepare();
    }

    protected override void OnDisable() => Haptics.Release();

    protected override void OnDestroy() => _instance.Clear(this);

    void Trigger(HapticType type)
    {
        if (SoundManager.instance.GetVibrationValue() == 0f) return;
        Haptics.Play(type);
    }

    public void TriggerDefault() => Trigger(HapticType.Default);
    public void TriggerVibrate() => Trigger(HapticType.Vibrate);
    public void TriggerSelection() => Trigger(HapticType.Selection);
    public void TriggerSuccess() => Trigger(HapticType.Success);
    public void TriggerWarning() => Trigger(HapticType.Warning);
    public void TriggerFailure() => Trigger(HapticType.Failure);
    public void TriggerLightImpact() => Trigger(HapticType.LightImpact);
    public void TriggerMediumImpact() => Trigger(HapticType.MediumImpact);
    public void TriggerHeavyImpact() => Trigger(HapticType.HeavyImpact);
}
