using Engine;
using Engine.Audio;
using Engine.UI;

namespace Game.GlobalComponent;

/// <summary>An on/off button for one setting, showing <see cref="On"/> or <see cref="Off"/>.</summary>
public sealed class SoundButton : Behaviour
{
    public SoundManager.SoundType Type;
    public GameObject? On;
    public GameObject? Off;

    protected override void Awake() => SoundManager.instance.AddValueChangeByType(Type, ValueChanged);

    protected override void Start() => ValueChanged(SoundManager.instance.GetValueByType(Type));

    protected override void OnDestroy() => SoundManager.instance.RemoveValueChangeByType(Type, ValueChanged);

    public void ValueChanged(float level)
    {
        if (!this.IsAlive()) return;
        GetComponent<Toggle>()?.SetIsOnWithoutNotify(level > 0f);
        On?.SetActive(level > 0f);
        Off?.SetActive(!(level > 0f));
    }

    public void SetValue(bool on)
    {
        float level = Type == SoundManager.SoundType.Music ? (on ? 0.5f : 0f) : (on ? 1f : 0f);
        SoundManager.instance.SetValueByType(level, Type);
        ValueChanged(SoundManager.instance.GetValueByType(Type));
    }
}

/// <summary>A toggle for one setting that works together with an optional slider.</summary>
public sealed class SoundButtonToggle : Behaviour
{
    public Slider? ValueSlider;
    public SoundManager.SoundType Type;

    protected override void Awake() => SoundManager.instance.AddValueChangeByType(Type, ValueChanged);

    protected override void Start() => ValueChanged(SoundManager.instance.GetValueByType(Type));

    protected override void OnDestroy() => SoundManager.instance.RemoveValueChangeByType(Type, ValueChanged);

    public void ValueChanged(float level)
    {
        if (!this.IsAlive()) return;
        GetComponent<Toggle>()?.SetIsOnWithoutNotify(level > 0f);
    }

    public void ToggleAction(bool isChecked)
    {
        var manager = SoundManager.instance;
        float current = manager.GetValueByType(Type);
        float level = !isChecked ? 0f : current > 0f ? current : 0.5f;
        manager.SetValueByType(level, Type);
        if (!ValueSlider.IsAlive()) return;
        if (!isChecked && ValueSlider!.Value > 0f) ValueSlider.Value = 0f;
        else if (isChecked && ValueSlider!.Value == 0f) ValueSlider.Value = level;
    }
}

/// <summary>Puts its slider at the stored level when made.</summary>
public sealed class SoundSliderController : Behaviour
{
    public SoundManager.SoundType SoundType;

    protected override void Awake() => GetComponent<Slider>()?.SetValueWithoutNotify(SoundManager.instance.GetValueByType(SoundType));
}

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
        if (SceneManager.GetActiveScene().Name != "Game") return;
        playersprint = BackgroundMusic.PlayerTrailsMusic;
        if (playersprint.IsAlive()) playersprint!.Volume = level;
    }

    public void SetMusicVolume(float level) => SoundManager.instance.SetMusicValue(level);

    public void SetVibration(float level) => SoundManager.instance.SetVibrationValue(level);
}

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
        m.RemoveValueChangeByType(SoundManager.SoundType.GameSound, OnLevel);
        m.RemoveValueChangeByType(SoundManager.SoundType.Sound, OnLevel);
    }

    void OnLevel(float v)
    {
        if (!_source.IsAlive()) return;
        float volume = VolumeEffect * v;
        if (IsMusicPlayer) volume *= SoundManager.instance.GetMusicValue();
        _source!.Volume = volume;
    }
}

/// <summary>Plays the click clip of a button.</summary>
public sealed class buttonClick : Behaviour
{
    public AudioClip? buttonClip;
    public AudioSource? buttonclick;

    public void ButtonClick()
    {
        if (!buttonclick.IsAlive()) return;
        buttonclick!.Clip = buttonClip;
        buttonclick.Play();
    }
}

/// <summary>The one music player of the application. So far only the source the sound sliders reach for.</summary>
public class BackgroundMusic : Behaviour
{
    public AudioSource? playerTrailsMusic;

    static InstanceSlot<BackgroundMusic> _instance;

    public static BackgroundMusic? Instance => _instance.Value;

    /// <summary>The player-trail music source, or nothing while there is no music player.</summary>
    public static AudioSource? PlayerTrailsMusic => Instance?.playerTrailsMusic;

    protected override void Awake() => _instance.Set(this);
}
