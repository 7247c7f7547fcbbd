namespace Engine.Audio;

/// <summary>
/// The ears of the game, usually on the camera. The most recently enabled listener hears; <see cref="Volume"/> is the
/// master volume of everything.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume, 0..1, of the running game.</summary>
    public static float Volume
    {
        get => AudioSystem.Of(EngineRuntime.RequireCurrent()).MasterVolume;
        set => AudioSystem.Of(EngineRuntime.RequireCurrent()).MasterVolume = value;
    }

    protected override void OnEnable() => AudioSystem.Of(EngineRuntime.RequireCurrent()).AddListener(this);

    protected override void OnDisable() => EngineRuntime.Current?.GetSystem<AudioSystem>()?.RemoveListener(this);
}

/// <summary>The audio clock and device facts of the running game.</summary>
public static class AudioSettings
{
    /// <summary>Seconds of audio time since start; it runs with real time, not with the game's time scale.</summary>
    public static double DspTime => AudioSystem.Of(EngineRuntime.RequireCurrent()).DspTime;

    /// <summary>Whether a sound device plays the output (false headless and on machines without one).</summary>
    public static bool DeviceAvailable => AudioSystem.Of(EngineRuntime.RequireCurrent()).DeviceAvailable;
}
