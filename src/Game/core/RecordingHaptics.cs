using Engine;

namespace Game.GlobalComponent;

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
