/*
 * Start reads the three stored levels from SoundManager and sends them back through this class's
 * own setters, so opening a scene applies them by the same path as a later change.
 */
using Engine;
using Engine.Audio;

namespace Game.GlobalComponent;

/// <summary>The per-scene applier that the settings sliders drive.</summary>
public sealed class LocalSoundManager : Behaviour
{
    [NonSerialized] public AudioSource? playersprint;

    protected override void Start()
    {
        var m = SoundManager.instance;
        SetSoundVolume(m.GetSoundValue());
        SetMusicVolume(m.GetMusicValue());
        SetVibration(m.GetVibrationValue());
    }

    public void SetSoundVolume(float level)
    {
        SoundManager.instance.SetSoundValue(level);
        // Outside the "Game" scene the level is only stored; the player's trail source is looked
        // up again on each call there.
        if (SceneManager.GetActiveScene().Name != "Game") return;
        playersprint = BackgroundMusic.PlayerTrailsMusic;
        if (playersprint.IsAlive()) playersprint!.Volume = level;
    }

    public void SetMusicVolume(float level) => SoundManager.instance.SetMusicValue(level);

    public void SetVibration(float level) => SoundManager.instance.SetVibrationValue(level);
}
