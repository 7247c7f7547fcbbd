using Engine;
using Engine.Audio;
using Game.UI;

namespace Game.GlobalComponent;

/// <summary>
/// The one music player of the application, kept across scene loads: a random menu track outside the city, the
/// gameplay track in it, the timed quest's loop while a timed quest runs, and the results jingles. Until the device
/// has been measured once ("PerformanceDetected") it starts nothing by itself. Its volume follows the music level.
/// </summary>
public class BackgroundMusic : Behaviour
{
    /// <summary>The menu tracks.</summary>
    public AudioClip[] Clips = [];
    public AudioClip? TimeQuestClip;
    public AudioClip? gameplayBGSound;
    public AudioClip? arenaBGSound;
    public bool PlayBackgroundInGameScene;
    public float MusicVolumeFactor = 0.5f;
    /// <summary>The music source itself: the menu switches it on, and it falls silent while the hero drives.</summary>
    public AudioSource? _thisAudio;
    [NonSerialized] public bool playClips;
    public AudioSource? playerTrailsMusic;
    public AudioSource? BreathSound;
    public AudioClip? LevelFail, LevelComplete;

    [NonSerialized] Random _random = GameRandom.Create();
    [NonSerialized] bool _listening;

    static readonly InstanceSlot<BackgroundMusic> _instance = new();
    static readonly string GameSceneName = nameof(Constants.Scenes.Game);

    public static BackgroundMusic? Instance => _instance.Value;

    /// <summary>The player-trail music source, or nothing while there is no music player.</summary>
    public static AudioSource? PlayerTrailsMusic => Instance?.playerTrailsMusic;

    /// <summary>The music source, or nothing while there is no music player.</summary>
    public static AudioSource? GetAudioSource()
    {
        var m = Instance;
        if (m == null) return null;
        return m._thisAudio ?? m.GetComponent<AudioSource>();
    }

    protected override void Awake()
    {
        HasPlayClips();
        if (Instance is { } other && other.IsAlive() && other != this)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
        _thisAudio = GetComponent<AudioSource>();
        // One volume rule, at creation and on every change.
        if (_thisAudio != null) _thisAudio.Volume = MusicVolumeFactor * SoundManager.instance.GetMusicValue();
        SoundManager.instance.MusicChanged += OnMusicChanged;
        _instance.Set(this);
    }

    void OnMusicChanged(float value)
    {
        if (_thisAudio != null && _thisAudio.IsAlive()) _thisAudio.Volume = MusicVolumeFactor * value;
    }

    protected override void OnEnable()
    {
        if (_listening) return;
        SceneManager.SceneLoaded += OnSceneLoaded;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        _listening = false;
    }

    protected override void OnDestroy()
    {
        if (_instance.Holds(this)) SoundManager.instance.MusicChanged -= OnMusicChanged;
        _instance.Clear(this);
    }

    void OnSceneLoaded(Scene scene) => HasPlayClips();

    protected override void FixedUpdate()
    {
        var source = _thisAudio;
        if (playClips && source != null && !source.IsPlaying) PlayOther();
    }

    /// <summary>The gameplay track in the city; elsewhere a menu track other than the one just played.</summary>
    public void PlayOther()
    {
        var source = _thisAudio;
        if (source == null) return;
        if (SceneManager.GetActiveScene().Name == GameSceneName)
        {
            source.Clip = gameplayBGSound;
            if (!source.Enabled) return;
        }
        else
        {
            // No menu tracks: nothing to play outside the city.
            if (Clips.Length == 0) return;
            int index = _random.Next(Clips.Length);
            if (Clips[index] == source.Clip) index = (index + 1) % Clips.Length;
            source.Clip = Clips[index];
        }
        source.Play();
    }

    public bool HasPlayClips()
    {
        playClips = BaseProfile.ResolveValue(SystemSettingsList.PerformanceDetected.ToString(), false);
        return playClips;
    }

    public void PlayOneShot(AudioClip? clip) => GetAudioSource()?.PlayOneShot(clip);

    /// <summary>Pauses the hero's trail music and breathing (dialogs).</summary>
    public void StopMusic()
    {
        playerTrailsMusic?.Pause();
        BreathSound?.Pause();
    }

    public void TurnOnMusic()
    {
        playerTrailsMusic?.Play();
        BreathSound?.Play();
    }

    public void MusicStop() => SetMute(true);

    public void MusicStart() => SetMute(false);

    void SetMute(bool mute)
    {
        var source = GetAudioSource();
        if (source != null) source.Mute = mute;
    }

    /// <summary>Puts the clip on the music source without starting it.</summary>
    public void PlayMusic(AudioClip? clip)
    {
        var source = GetAudioSource();
        if (source != null) source.Clip = clip;
    }

    public void RemoveAudioClip() => PlayMusic(null);

    /// <summary>The countdown of a timed quest calls this when it starts: its loop replaces the music and the radio.</summary>
    public void PlayTimeQuestClip()
    {
        var radio = RadioManager.Instance;
        if (radio != null)
        {
            RadioManager.DisableRadio();
            radio.BlockRadio = true;
        }
        var source = GetAudioSource();
        if (source == null) return;
        source.Clip = TimeQuestClip;
        source.Loop = true;
        if (!source.IsPlaying) source.Play();
    }

    /// <summary>The countdown calls this when it ends; the gameplay track comes back on the next physics step.</summary>
    public void StopTimeQuestClip()
    {
        var radio = RadioManager.Instance;
        if (radio != null) radio.BlockRadio = false;
        var source = GetAudioSource();
        if (source == null) return;
        source.Stop();
        source.Loop = false;
    }
}
