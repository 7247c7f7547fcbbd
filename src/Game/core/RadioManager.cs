using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.Cameras;
using Game.UI;

namespace Game.GlobalComponent;

/// <summary>
/// The car radio: switched on when the hero gets into a vehicle with a radio, it tunes a random station, shows its
/// logo and name, posts the name to the HUD log and plays the station's clips. Releasing the "Radio" control moves
/// one station; each station picks up about where it would be had it kept playing.
/// </summary>
public class RadioManager : Behaviour
{
    [Serializable]
    public sealed class RadioStation
    {
        public string Name = "";
        public Texture2D? LogoSprite;
        public AudioClip[] AudioClips = [];
        public int CurrentClipIndex;
        /// <summary>The station has been tuned before.</summary>
        public bool StationEnabled;
        /// <summary>The physics time it was last left at, and where its clip stood then.</summary>
        public float LastTime;
        public float LastClipTime;
    }

    public const float ClipOffset = 1.5f;
    public const string RadioAxis = "Radio";

    static readonly InstanceSlot<RadioManager> _instance = new();

    public GameObject? RadioPanel;
    public Image? RadioLogoImage;
    public Text? RadioNameText;
    public List<RadioStation> Stations = new();
    public bool BlockRadio;
    public int currentRadioIndex;
    public AudioSource? audioSource;
    [NonSerialized] public bool isPlay;
    [NonSerialized] public float prevRadioInput;

    [NonSerialized] public Random Random = GameRandom.Create();

    /// <summary>The last radio made.</summary>
    public static RadioManager? Instance => _instance.ValueOrFound();

    /// <summary>True while the radio is on.</summary>
    public bool IsPlaying => isPlay;

    protected override void Awake() => _instance.Set(this);

    protected override void OnDestroy() => _instance.Clear(this);

    /// <summary>The vehicles call this when the hero gets into one with a radio.</summary>
    public static void EnableRadio() => Instance?.TurnOn();

    /// <summary>The vehicles call this when the hero gets out.</summary>
    public static void DisableRadio() => Instance?.TurnOff();

    void TurnOn()
    {
        // A radio without stations stays off.
        if (BlockRadio || Stations.Count == 0) return;
        RadioPanel?.SetActive(true);
        isPlay = true;
        currentRadioIndex = Random.Next(Stations.Count);
        EnableStation();
    }

    void TurnOff()
    {
        if (!isPlay) return;
        RadioPanel?.SetActive(false);
        isPlay = false;
        if (audioSource != null && audioSource.IsPlaying) audioSource.Stop();
    }

    public void NextStation()
    {
        if (Stations.Count == 0) return;
        DisableStation();
        currentRadioIndex = currentRadioIndex + 1 >= Stations.Count ? 0 : currentRadioIndex + 1;
        EnableStation();
    }

    public void PrevStation()
    {
        if (Stations.Count == 0) return;
        DisableStation();
        currentRadioIndex = currentRadioIndex - 1 < 0 ? Stations.Count - 1 : currentRadioIndex - 1;
        EnableStation();
    }

    internal void EnableStation()
    {
        var s = Stations[currentRadioIndex];
        if (RadioLogoImage != null)
        {
            RadioLogoImage.Sprite = s.LogoSprite;
            RadioLogoImage.GameObject.SetActive(s.LogoSprite != null);
        }
        if (RadioNameText != null) RadioNameText.Content = s.Name;
        InGameLogManager.InstanceOrNull?.RegisterNewMessage(MessageType.RadioName, s.Name);
        if (s.AudioClips.Length == 0)
        {
            if (audioSource != null && audioSource.IsPlaying) audioSource.Stop();
            return;
        }
        if (s.CurrentClipIndex >= s.AudioClips.Length) s.CurrentClipIndex = 0;
        float elapsed = Time.FixedElapsed - s.LastTime;
        float offset = 0f;
        bool resumed = false;
        var current = s.AudioClips[s.CurrentClipIndex];
        if (current != null && elapsed + ClipOffset < current.Length - s.LastClipTime)
        {
            offset = elapsed + s.LastClipTime;
            if (s.StationEnabled)
            {
                TurnClipFromPlace(offset, false);
                resumed = true;
            }
        }
        if (!resumed)
        {
            s.CurrentClipIndex = GetRandomIndex(0, s.AudioClips.Length, s.CurrentClipIndex);
            TurnClipFromPlace(offset, false);
        }
        s.StationEnabled = true;
    }

    internal void DisableStation()
    {
        var s = Stations[currentRadioIndex];
        s.LastTime = Time.FixedElapsed;
        s.LastClipTime = audioSource?.Time ?? 0f;
    }

    /// <summary>Plays the station's clip from about <paramref name="timeOffset"/> s: 0 a random place, below 0 the start.</summary>
    internal void TurnClipFromPlace(float timeOffset, bool isStop)
    {
        var source = audioSource;
        if (source == null) return;
        if (isStop)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        var s = Stations[currentRadioIndex];
        var clip = s.AudioClips[s.CurrentClipIndex];
        if (clip == null) return;
        float last = MathF.Max(0f, clip.Length - ClipOffset);
        float start = timeOffset == 0f ? (float)Random.NextDouble() * last : timeOffset < 0f ? 0f : MathF.Min(timeOffset, last);
        source.Clip = clip;
        source.Time = start;
        if (!source.IsPlaying) source.Play();
    }

    /// <summary>A random index in [start, end) other than <paramref name="exclusion"/>; 0 when there is at most one.</summary>
    internal int GetRandomIndex(int start, int end, int exclusion)
    {
        if (end <= start + 1) return 0;
        int i;
        do i = Random.Next(start, end); while (i == exclusion);
        return i;
    }

    /// <summary>A new clip of the station when the last one has run out.</summary>
    internal void NextClip()
    {
        var source = audioSource;
        if (source == null || source.IsPlaying) return;
        var s = Stations[currentRadioIndex];
        if (s.AudioClips.Length == 0) return;
        s.CurrentClipIndex = GetRandomIndex(0, s.AudioClips.Length, s.CurrentClipIndex);
        var clip = s.AudioClips[s.CurrentClipIndex];
        if (clip == null) return;
        source.Clip = clip;
        source.Time = 0f;
        source.Play();
    }

    protected override void FixedUpdate()
    {
        if (isPlay) NextClip();
    }

    protected override void Update()
    {
        if (!isPlay) return;
        float input = Controls.GetAxis(RadioAxis);
        // A station changes when the control is let go, once per press.
        if (input == 0f && prevRadioInput > 0f) NextStation();
        else if (input == 0f && prevRadioInput < 0f) PrevStation();
        prevRadioInput = input;
    }
}
