using Engine;
using Engine.Audio;

namespace Game.GlobalComponent;

/// <summary>The one music player of the application. So far only the source the sound sliders reach for.</summary>
public class BackgroundMusic : Behaviour
{
    public AudioSource? playerTrailsMusic;
    /// <summary>The music source itself: the menu switches it on, and it falls silent while the hero drives.</summary>
    public AudioSource? _thisAudio;

    static readonly InstanceSlot<BackgroundMusic> _instance = new();

    public static BackgroundMusic? Instance => _instance.Value;

    /// <summary>The player-trail music source, or nothing while there is no music player.</summary>
    public static AudioSource? PlayerTrailsMusic => Instance?.playerTrailsMusic;

    /// <summary>The music source, or nothing while there is no music player.</summary>
    public static AudioSource? GetAudioSource() => Instance?._thisAudio;

    protected override void Awake() => _instance.Set(this);

    /// <summary>Pauses the hero's trail music while a dialog is open.</summary>
    public void StopMusic() => playerTrailsMusic?.Pause();

    /// <summary>Plays the hero's trail music again after a dialog.</summary>
    public void TurnOnMusic() => playerTrailsMusic?.Play();
}
