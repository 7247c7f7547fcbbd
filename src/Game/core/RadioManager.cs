using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The car radio. So far the switch the vehicles flip and its state; the stations, the panel and the music come with
/// the radio, and until then it plays nothing.
/// </summary>
public class RadioManager : Behaviour
{
    static readonly InstanceSlot<RadioManager> _instance = new();

    public bool BlockRadio;
    [NonSerialized] public bool IsPlaying;

    public static RadioManager? Instance => _instance.ValueOrFound();

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    /// <summary>Starts the radio unless it is blocked.</summary>
    public static void EnableRadio()
    {
        var radio = Instance;
        if (radio == null || radio.BlockRadio) return;
        radio.IsPlaying = true;
    }

    /// <summary>Stops the radio when it plays.</summary>
    public static void DisableRadio()
    {
        var radio = Instance;
        if (radio == null || !radio.IsPlaying) return;
        radio.IsPlaying = false;
    }
}
