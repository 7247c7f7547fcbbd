/*
 * Turns requests for a sound at a world position into pooled objects that carry an AudioSource.
 * The public play methods differ in how they choose the clip, volume and template, and they all
 * end in PlaySound, which takes a copy from PoolManager and books its return. They share
 * currentVolume, which Awake computes and the sound-level event refreshes, so it stays zero until
 * Awake has run.
 */
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Game.GlobalComponent;

/// <summary>Kinds of one-shot point sounds.</summary>
public enum TypeOfSound
{
    /// <summary>
    /// Matched like any other kind: a request for it picks among the entries whose type was left at
    /// the default.
    /// </summary>
    None = -1,
    Explosion = 0,
    hit = 1,
    CarHit = 2,
    CarHitHuman = 3,
    CarHitCar = 4,
    Klaxon = 5,
    StrongCarHit = 6,
    KickHumen = 7,
    KickCar = 8,
    KickObj = 9,
    NormalLanding = 10,
    HardLanding = 11,
    RopeShoot = 12,
    Mech = 13,
    TransformationMain = 14,
    GetAchievment = 15,
    GetCollectionItem = 16,
    Fail = 17,
}

/// <summary>
/// One-shot sounds at world positions: a pooled sound object is placed, given the clip and a volume, played and
/// returned to the pool when the clip has run its length. The volume follows the game-sound level.
/// </summary>
public sealed class PointSoundManager : Behaviour
{
    [Serializable]
    public class AudioClipConfig
    {
        public string name = "";
        public GameObject? specificPointSound;
        public AudioClip? clip;
        public float volume = 1f;
        public TypeOfSound type = TypeOfSound.None;
    }

    static readonly InstanceSlot<PointSoundManager> instance = new();

    public GameObject? pointSound;
    public GameObject? SamplePointSound3D;
    public float Volume = 1f;
    public List<AudioClipConfig> AudioClips = new();
    /// <summary>
    /// Sound level times Volume, so 0.5 and 0.8 give 0.4. A change to Volume alone shows only after
    /// the next level change.
    /// </summary>
    [NonSerialized] public float currentVolume;

    /// <summary>The pick among several entries of one kind; seeded so a run can be replayed.</summary>
    [NonSerialized] public Random Random = GameRandom.Create();

    /// <summary>
    /// Scratch list reused between calls, valid only within one lookup by kind.
    /// </summary>
    [NonSerialized] readonly List<AudioClipConfig> _matches = new();

    public static PointSoundManager? Instance => instance.Value;

    protected override void Awake()
    {
        if (instance.Value == null) instance.Set(this);
        var sound = SoundManager.instance;
        currentVolume = sound.GetSoundValue() * Volume;
        sound.GameSoundChanged += OnGameSoundChanged;
    }

    protected override void OnDestroy()
    {
        // Without this the event would keep the destroyed manager referenced and go on calling it.
        SoundManager.instance.GameSoundChanged -= OnGameSoundChanged;
        instance.Clear(this);
    }

    void OnGameSoundChanged(float v) => currentVolume = v * Volume;

    public void PlaySoundAtPoint(Vector3 position, TypeOfSound type)
    {
        _matches.Clear();
        foreach (var c in AudioClips)
            if (c.type == type) _matches.Add(c);
        if (_matches.Count == 0) return;
        // Next gives 0 to Count - 1, hence the empty check before it. A single match still uses up
        // a draw, which matters for replay.
        var entry = _matches[Random.Next(_matches.Count)];
        PlaySound(entry.clip, position, currentVolume * entry.volume, entry.specificPointSound);
    }

    public void PlaySoundAtPoint(Vector3 position, AudioClip? clip, float volumeFactor)
        => PlaySound(clip, position, currentVolume * volumeFactor, null);

    public void PlaySoundAtPoint(Vector3 position, string name)
    {
        AudioClipConfig? found = null;
        // No early exit, so the last of several entries with the same name wins.
        foreach (var c in AudioClips)
            if (c.name == name) found = c;
        if (found?.clip == null) return;
        PlaySound(found.clip, position, currentVolume * found.volume, found.specificPointSound);
    }

    public void PlayCustomClipAtPoint(Vector3 position, AudioClip? clip, GameObject? template)
        => PlaySound(clip, position, currentVolume, template);

    public void Play3DSoundOnPoint(Vector3 position, AudioClip? clip)
        => PlaySound(clip, position, currentVolume, SamplePointSound3D);

    internal void PlaySound(AudioClip? clip, Vector3 position, float volume, GameObject? template)
    {
        if (clip == null) return;
        template ??= pointSound;
        if (template == null)
        {
            Log.Warning("Sound", "PointSoundManager has no sound object template");
            return;
        }
        var pool = PoolManager.Instance;
        var copy = pool.GetFromPool(template, position, Quaternion.Identity);
        var source = copy.GetComponent<AudioSource>();
        if (source != null)
        {
            source.Clip = clip;
            source.Volume = volume;
            source.Play();
        }
        // Booked even when the copy has no AudioSource, otherwise it would stay in use and count
        // against the pool's maximum.
        pool.ReturnToPoolWithDelay(copy, clip.Length);
    }
}
