namespace Engine.Audio;

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>Where a source's main clip is: stopped, waiting for its scheduled start, playing or paused.</summary>
public enum PlaybackState { Stopped, Scheduled, Playing }

/// <summary>A clip played once over whatever the source plays.</summary>
public struct OneShot
{
    public AudioClip Clip;
    public float VolumeScale;
    /// <summary>Seconds into the clip.</summary>
    public double Time;
    /// <summary>Rises per one-shot, so the backend can tell new ones from running ones.</summary>
    public int Id;
}

/// <summary>
/// Plays a clip at its object's position: play, stop, pause, seek, loop, one-shots, scheduled starts, volume, pitch
/// and mute, heard through the listener with distance attenuation and stereo pan. The audio system advances the
/// playback in unscaled time (a paused game keeps its music) and computes <see cref="Gain"/> and <see cref="Pan"/>
/// each frame; the backend plays what they say.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    float _spatialBlend;
    float _panStereo;
    float _minDistance = 1f;
    float _maxDistance = 500f;

    public bool Loop;
    public bool Mute;
    /// <summary>Starts the clip when the source is enabled. Off by default: pooled sound objects are given their clip first.</summary>
    public bool PlayOnAwake;
    public AudioRolloffMode RolloffMode = AudioRolloffMode.Logarithmic;

    [NonSerialized] internal PlaybackState _state;
    [NonSerialized] internal bool _paused;
    [NonSerialized] internal double _time;
    [NonSerialized] internal double _scheduledDsp;
    [NonSerialized] internal bool _registered;
    [NonSerialized] readonly List<OneShot> _oneShots = new();
    [NonSerialized] int _nextOneShotId;

    /// <summary>Changing the clip stops what the source plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed, 0..3; it shifts the sound's pitch as a tape would.</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, 0f, 3f); }

    /// <summary>0 plays flat in both ears, 1 fully placed in the world by distance and direction.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(value, 0f, 1f); }

    /// <summary>Stereo pan of the flat part, −1 left to 1 right.</summary>
    public float PanStereo { get => _panStereo; set => _panStereo = Math.Clamp(value, -1f, 1f); }

    /// <summary>Within this distance the source is at full volume.</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = MathF.Max(0f, value); }

    /// <summary>The hearing distance: beyond it the spatial part is silent.</summary>
    public float MaxDistance { get => _maxDistance; set => _maxDistance = MathF.Max(0f, value); }

    /// <summary>True while the clip is playing or scheduled, or a one-shot plays; false while paused.</summary>
    public bool IsPlaying => !_paused && (_state != PlaybackState.Stopped || _oneShots.Count > 0);

    public bool IsPaused => _paused;
    public PlaybackState State => _state;

    /// <summary>Playback position of the clip in seconds; setting it seeks (kept for the next play when stopped).</summary>
    public float Time
    {
        get => (float)_time;
        set
        {
            double length = _clip?.LengthExact ?? 0.0;
            _time = Math.Clamp((double)value, 0.0, length);
            PlaySerial++;
        }
    }

    /// <summary>Playback position in frames of the clip.</summary>
    public int TimeSamples
    {
        get => _clip == null ? 0 : (int)(_time * _clip.Frequency);
        set
        {
            if (_clip == null) return;
            Time = (float)((double)value / _clip.Frequency);
        }
    }

    /// <summary>Volume after mute, master volume and distance, computed every frame by the audio system.</summary>
    public float Gain { get; internal set; }

    /// <summary>Pan after the listener's direction, −1 left to 1 right, computed every frame.</summary>
    public float Pan { get; internal set; }

    /// <summary>Rises on every start, stop and seek, so the backend knows when to restart its voice.</summary>
    public int PlaySerial { get; private set; }

    /// <summary>The one-shots playing now.</summary>
    public IReadOnlyList<OneShot> OneShots => _oneShots;

    /// <summary>Plays the clip from <see cref="Time"/>; a source already playing starts over.</summary>
    public void Play()
    {
        if (!CanPlay()) return;
        if (_state == PlaybackState.Playing && !_paused) _time = 0;
        _state = PlaybackState.Playing;
        _paused = false;
        PlaySerial++;
    }

    /// <summary>Plays the clip after <paramref name="delaySeconds"/> of audio time.</summary>
    public void PlayDelayed(float delaySeconds)
    {
        if (!CanPlay()) return;
        PlayScheduled(AudioSystem.Of(EngineRuntime.RequireCurrent()).DspTime + Math.Max(0f, delaySeconds));
    }

    /// <summary>Plays the clip when the audio clock (<see cref="AudioSettings.DspTime"/>) reaches <paramref name="dspTime"/>.</summary>
    public void PlayScheduled(double dspTime)
    {
        if (!CanPlay()) return;
        _time = 0;
        _scheduledDsp = dspTime;
        _state = PlaybackState.Scheduled;
        _paused = false;
        PlaySerial++;
    }

    /// <summary>Plays <paramref name="clip"/> once on top of anything else, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !EnsureRegistered()) return;
        _oneShots.Add(new OneShot { Clip = clip, VolumeScale = MathF.Max(0f, volumeScale), Id = ++_nextOneShotId });
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to the start.</summary>
    public void Stop()
    {
        StopMain();
        _oneShots.Clear();
        _paused = false;
    }

    public void Pause() { if (IsPlaying) _paused = true; }

    public void UnPause() => _paused = false;

    void StopMain()
    {
        if (_state == PlaybackState.Stopped && _time == 0) return;
        _state = PlaybackState.Stopped;
        _time = 0;
        PlaySerial++;
    }

    bool CanPlay() => _clip != null && EnsureRegistered();

    // A source on an inactive object or disabled plays nothing.
    bool EnsureRegistered()
    {
        if (!IsActiveAndEnabled) return false;
        if (!_registered) AudioSystem.Of(EngineRuntime.RequireCurrent()).Register(this);
        return true;
    }

    protected override void OnEnable()
    {
        if (!_registered) AudioSystem.Of(EngineRuntime.RequireCurrent()).Register(this);
        if (PlayOnAwake && _clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        EngineRuntime.Current?.GetSystem<AudioSystem>()?.Unregister(this);
    }

    /// <summary>Moves playback on by <paramref name="dt"/> seconds of audio time at the audio clock <paramref name="dspTime"/>.</summary>
    internal void Advance(double dt, double dspTime)
    {
        if (_paused) return;
        double step = dt * _pitch;
        if (_state == PlaybackState.Scheduled && dspTime >= _scheduledDsp)
        {
            _state = PlaybackState.Playing;
            step = (dspTime - _scheduledDsp) * _pitch;
        }
        if (_state == PlaybackState.Playing && _clip != null)
        {
            double length = _clip.LengthExact;
            _time += step;
            if (_time >= length)
            {
                if (Loop && length > 0) _time %= length;
                else { _state = PlaybackState.Stopped; _time = 0; }
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            shot.Time += dt * _pitch;
            if (shot.Time >= shot.Clip.LengthExact) _oneShots.RemoveAt(i);
            else _oneShots[i] = shot;
        }
    }
}
