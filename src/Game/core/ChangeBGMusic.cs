using Engine;
using Engine.Audio;

namespace Game.GlobalComponent;

/// <summary>Plays its own track on the music source while enabled and gives the old one back when disabled.</summary>
public class ChangeBGMusic : Behaviour
{
    public float volume = 0.5f;
    public AudioClip? bgMusic;
    public float LastVolume;
    [NonSerialized] public AudioClip? lastClip;
    [NonSerialized] public float lastVolume;

    protected override void OnEnable()
    {
        var source = BackgroundMusic.GetAudioSource();
        if (source == null) return;
        lastClip = source.Clip;
        lastVolume = source.Volume;
        source.Stop();
        source.Volume = volume;
        source.Clip = bgMusic;
        source.Play();
    }

    protected override void OnDisable()
    {
        var source = BackgroundMusic.GetAudioSource();
        if (source == null || !source.IsAlive()) return;
        source.Stop();
        source.Volume = lastVolume;
        source.Clip = lastClip;
        source.Play();
    }
}

/// <summary>Halves the music: the music player's factor becomes 0.5 when this is made.</summary>
public class ClosingAudio : Behaviour
{
    protected override void Awake()
    {
        var music = BackgroundMusic.Instance;
        if (music != null) music.MusicVolumeFactor = 0.5f;
    }
}
