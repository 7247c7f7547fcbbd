using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Tracks every enabled audio source: advances playback on the audio clock at the start of each frame (so a clip
/// that ends stops playing, a scheduled clip starts on time) and, after the frame's motion, computes each source's
/// gain and pan from the active listener. A backend plays the result; headless nothing is heard.
/// </summary>
public sealed class AudioSystem : RuntimeSystem
{
    readonly List<AudioSource> _sources = new();
    readonly List<AudioListener> _listeners = new();
    float _masterVolume = 1f;
    bool _loggedNoListener;

    // After input, before anything reads the sources in the frame.
    public override int Order => -900;

    public static AudioSystem Of(EngineRuntime rt) => rt.GetOrAddSystem<AudioSystem>();

    /// <summary>Seconds of audio time, advanced by the unscaled frame time.</summary>
    public double DspTime { get; private set; }

    public float MasterVolume { get => _masterVolume; set => _masterVolume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Set by the backend when a sound device plays the output.</summary>
    public bool DeviceAvailable { get; set; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The listener that hears: the most recently enabled one still enabled.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    internal void Register(AudioSource s)
    {
        if (s._registered) return;
        s._registered = true;
        _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        if (!s._registered) return;
        s._registered = false;
        _sources.Remove(s);
    }

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    public override void OnFrameStart()
    {
        double dt = EngineRuntime.RequireCurrent().Clock.UnscaledDeltaTime;
        DspTime += dt;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt, DspTime);
    }

    public override void OnLateUpdate() => Mix();

    /// <summary>Computes every source's gain and pan from the listener as it stands now.</summary>
    public void Mix()
    {
        var listener = Listener;
        Vector3 position = Vector3.Zero, right = Vectors.Right;
        if (listener != null)
        {
            position = listener.Transform.Position;
            right = listener.Transform.Right;
        }
        else if (!_loggedNoListener && _sources.Count > 0)
        {
            _loggedNoListener = true;
            Log.Info("Audio", "No audio listener: sounds are heard from the world origin");
        }
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            (s.Gain, s.Pan) = AudioMath.Mix(s, position, right, _masterVolume);
        }
    }
}
