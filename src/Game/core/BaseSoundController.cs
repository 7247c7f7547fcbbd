/*
 * Sets the volume of the audio source on the same object once in Awake, then again on each
 * callback from the sound manager. With no source there, Awake leaves before subscribing.
 */
using Engine;
using Engine.Audio;

namespace Game.GlobalComponent;

/// <summary>Keeps the volume of the audio source on its object at its factor times the sound (and music) level.</summary>
public sealed class BaseSoundController : Behaviour
{
    public float VolumeEffect = 1f;
    public bool IsInGameSound;
    public bool IsMusicPlayer;

    [NonSerialized] AudioSource? _source;

    protected override void Awake()
    {
        _source = GetComponent<AudioSource>();
        if (_source == null) return;
        var m = SoundManager.instance;
        float volume = VolumeEffect * m.GetSoundValue();
        if (IsMusicPlayer) volume *= m.GetMusicValue();
        _source.Volume = volume;
        m.AddValueChangeByType(IsInGameSound ? SoundManager.SoundType.GameSound : SoundManager.SoundType.Sound, OnLevel);
    }

    protected override void OnDestroy()
    {
        var m = SoundManager.instance;
        // Removed from both types, so a change of IsInGameSound after Awake leaves no handler
        // behind.
        m.RemoveValueChangeByType(SoundManager.SoundType.GameSound, OnLevel);
        m.RemoveValueChangeByType(SoundManager.SoundType.Sound, OnLevel);
    }

    void OnLevel(float v)
    {
        if (!_source.IsAlive()) return;
        // With VolumeEffect 0.5, a level of 0.8 and a music level of 0.5, a music player ends at
        // 0.2.
        float volume = VolumeEffect * v;
        if (IsMusicPlayer) volume *= SoundManager.instance.GetMusicValue();
        _source!.Volume = volume;
    }
}
