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

/// <summary>The one way the game vibrates; every operation is silent while the vibration level is exactly 0.</summary>
public sealed class NiceVibrationnManager : Behaviour
{
    static InstanceSlot<NiceVibrationnManager> _instance;

    /// <summary>The haptics in use; the desktop host may put a gamepad rumble here.</summary>
    public static IHaptics Haptics { get; set; } = new RecordingHaptics();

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
