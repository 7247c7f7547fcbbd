namespace Game.GlobalComponent;

/// <summary>What plays the haptics. The desktop has no vibration motor; see <see cref="RecordingHaptics"/>.</summary>
public interface IHaptics
{
    void Prepare();
    void Release();
    void Play(HapticType type);
}
