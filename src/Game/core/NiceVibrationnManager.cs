/*
 * Each public trigger passes its kind to Trigger, which checks the vibration level and then calls
 * the current runtime's IHaptics. Awake publishes this manager in a per-runtime slot and prepares
 * the haptics, and disabling it releases them.
 */
using Engine;

namespace Game.GlobalComponent;

/// <summary>The one way the game vibrates; every operation is silent while the vibration level is exactly 0.</summary>
public sealed class NiceVibrationnManager : Behaviour
{
    static readonly InstanceSlot<NiceVibrationnManager> _instance = new();

    static readonly RuntimeLocal<IHaptics> _haptics = new(() => new GamepadHaptics());

    /// <summary>The current runtime's haptics (tests put a recorder here).</summary>
    public static IHaptics Haptics { get => _haptics.Value; set => _haptics.Value = value; }

    public static NiceVibrationnManager? instance => _instance.Value;

    protected override void Awake()
    {
        _instance.Set(this);
        Haptics.Prepare();
    }

    protected override void OnDisable() => Haptics.Release();

    /// <summary>
    /// Clear empties the slot only if it still holds this object, so a manager that has since
    /// replaced it stays published.
    /// </summary>
    protected override void OnDestroy() => _instance.Clear(this);

    void Trigger(HapticType type)
    {
        // The level is read on each call, so a changed setting counts at once. It only gates: 0.1
        // plays the same request as 1, since the level is not passed on.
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
