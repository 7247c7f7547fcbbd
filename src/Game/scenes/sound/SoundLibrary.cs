/*
 * Composes the game's music, radio tunes and ambient loops, and holds them as clips that CitySound
 * and MusicPlayer read. Current builds the library on first use, and the private constructor sets
 * the clip properties before anyone can read them. Music goes from a Style and a seed through
 * Composer.Compose to a Song and then ToClip, while the ambient clips come from AmbientLoops. The
 * seeds are fixed, so a rebuilt library has the same notes.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.GlobalComponent;

namespace Game.Scenes.Sound;

/// <summary>One radio station: its name, logo and tunes.</summary>
public sealed record StationContent(string Name, Texture2D Logo, AudioClip[] Clips);

/// <summary>
/// The game's music, radio and ambient loops, all made in code as streamed clips: the notes stay in memory, the
/// samples are made while they play. Built once per runtime and shared by its scenes.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>
    /// Starts empty because static fields initialise from top to bottom: a library built here would
    /// run its constructor while the styles below are still null.
    /// </summary>
    static readonly RuntimeLocal<SoundLibrary?> _current = new(default(SoundLibrary));

    public static SoundLibrary Current => _current.Value ??= new SoundLibrary();

    /// <summary>A fresh library, not kept (build-time measurements).</summary>
    public static SoundLibrary Build() => new();

    public AudioClip[] MenuTracks { get; }
    public AudioClip Gameplay { get; }
    public AudioClip TimeQuest { get; }
    public AudioClip LevelComplete { get; }
    public AudioClip LevelFail { get; }
    public StationContent[] Stations { get; }

    public AudioClip Park { get; }
    public AudioClip Fountain { get; }
    public AudioClip Waterfront { get; }
    public AudioClip BuildingSite { get; }
    public AudioClip Junction { get; }

    /// <summary>Every music and station clip.</summary>
    public IEnumerable<AudioClip> MusicAndStations
    {
        get
        {
            foreach (var c in MenuTracks) yield return c;
            yield return Gameplay;
            yield return TimeQuest;
            yield return LevelComplete;
            yield return LevelFail;
            foreach (var s in Stations) foreach (var c in s.Clips) yield return c;
        }
    }

    /// <summary>
    /// The styles below pass these values largely by position, so reordering the parameters would
    /// change their sound without a compile error. Values left out take the defaults.
    /// </summary>
    static Instrument Synth(Waveform wave, float volume, float attack = 0.01f, float decay = 0.2f, float sustain = 0.6f, float release = 0.15f, float pan = 0f, float detune = 0f)
        => new() { Wave = wave, Volume = volume, Attack = attack, Decay = decay, Sustain = sustain, Release = release, Pan = pan, Detune = detune };

    static readonly Style Heroic = new(104, 60, false,
        Synth(Waveform.Triangle, 0.35f), Synth(Waveform.Saw, 0.08f, 0.3f, 0.5f, 0.8f, 0.6f, -0.2f, 0.1f), Synth(Waveform.Square, 0.12f, pan: 0.2f), DrumLevel: 0.8f);
    /// <summary>
    /// Lead density 1 gives the A motif four-step notes only; the B motif, made at density 2, mixes
    /// two and four. With FourOnTheFloor off, kicks fall on the first and third beats, plus a
    /// random extra at step 10.
    /// </summary>
    static readonly Style Calm = new(88, 57, false,
        Synth(Waveform.Sine, 0.4f), Synth(Waveform.Triangle, 0.12f, 0.5f, 0.5f, 0.8f, 0.8f, 0.2f, 0.08f), Synth(Waveform.Triangle, 0.15f, pan: -0.2f), DrumLevel: 0.5f, LeadDensity: 1, FourOnTheFloor: false);
    static readonly Style Drive = new(118, 62, true,
        Synth(Waveform.Saw, 0.25f, decay: 0.1f, sustain: 0.5f), Synth(Waveform.Saw, 0.07f, 0.2f, 0.4f, 0.7f, 0.5f, 0f, 0.12f), Synth(Waveform.Square, 0.11f, pan: 0.25f));
    static readonly Style Tense = new(150, 57, true,
        Synth(Waveform.Square, 0.22f, decay: 0.08f, sustain: 0.4f), Synth(Waveform.Saw, 0.07f, 0.05f, 0.2f, 0.6f, 0.2f, 0f, 0.15f), Synth(Waveform.Saw, 0.1f, pan: -0.25f), LeadDensity: 3);
    static readonly Style Rock = new(132, 64, true,
        Synth(Waveform.Square, 0.26f, decay: 0.1f, sustain: 0.5f), Synth(Waveform.Saw, 0.1f, 0.02f, 0.3f, 0.7f, 0.2f, -0.3f, 0.2f), Synth(Waveform.Square, 0.12f, pan: 0.3f), FourOnTheFloor: false);
    static readonly Style Pulse = new(124, 65, true,
        Synth(Waveform.Saw, 0.24f, decay: 0.08f, sustain: 0.3f), Synth(Waveform.Saw, 0.08f, 0.1f, 0.4f, 0.7f, 0.4f, 0.2f, 0.1f), Synth(Waveform.Triangle, 0.16f, pan: -0.2f), LeadDensity: 3);
    static readonly Style Lounge = new(92, 55, false,
        Synth(Waveform.Sine, 0.4f, decay: 0.3f, sustain: 0.4f), Synth(Waveform.Triangle, 0.1f, 0.4f, 0.6f, 0.7f, 0.7f, -0.2f, 0.05f), Synth(Waveform.Sine, 0.18f, pan: 0.2f), DrumLevel: 0.45f, LeadDensity: 1, FourOnTheFloor: false);

    SoundLibrary()
    {
        // Compose rounds the seconds up to whole four-bar phrases. At 104 beats a minute a phrase
        // lasts about 9.23 seconds, so 40 / 9.23 = 4.33 becomes 5 phrases, or about 46 seconds.
        MenuTracks =
        [
            Composer.Compose("MenuTheme", Heroic, 11, 40f).ToClip(),
            Composer.Compose("MenuSkyline", Calm, 12, 45f).ToClip(),
            Composer.Compose("MenuRooftops", Heroic with { Bpm = 112, Root = 62 }, 13, 40f).ToClip(),
        ];
        Gameplay = Composer.Compose("Gameplay", Drive, 21, 55f).ToClip();
        TimeQuest = Composer.Compose("TimeQuest", Tense, 31, 30f).ToClip();
        LevelComplete = Composer.Compose("LevelComplete", Heroic with { Bpm = 120, Root = 65 }, 41, 30f).ToClip();
        LevelFail = Composer.Compose("LevelFail", Calm with { Minor = true, Bpm = 76 }, 42, 30f).ToClip();
        // Station uses the given seed and the next two, so these seeds must lie at least 3 apart
        // for the tunes not to share one.
        Stations =
        [
            Station("SKYLINE ROCK", Rock, 100, new Color(0.85f, 0.2f, 0.15f), 75f),
            Station("NEON PULSE", Pulse, 200, new Color(0.75f, 0.2f, 0.9f), 80f),
            Station("HARBOR LOUNGE", Lounge, 300, new Color(0.15f, 0.6f, 0.75f), 90f),
        ];
        Park = AmbientLoops.Park();
        Fountain = AmbientLoops.Fountain();
        Waterfront = AmbientLoops.Waterfront();
        BuildingSite = AmbientLoops.BuildingSite();
        Junction = AmbientLoops.Junction();
    }

    /// <summary>
    /// Each tune is two semitones higher, one seed on and 10 seconds longer than the one before:
    /// SKYLINE ROCK gets roots 64, 66 and 68, seeds 100 to 102, and asks for 75, 85 and 95 seconds.
    /// </summary>
    static StationContent Station(string name, Style style, int seed, Color colour, float seconds)
    {
        var clips = new AudioClip[3];
        for (int i = 0; i < clips.Length; i++)
            clips[i] = Composer.Compose(name + " " + (i + 1), style with { Root = style.Root + i * 2 }, seed + i, seconds + i * 10f).ToClip();
        return new StationContent(name, Logo(name, colour), clips);
    }

    /// <summary>A round badge in the station's colour with a white ring and a sound-wave bar across it.</summary>
    static Texture2D Logo(string name, Color colour)
    {
        const int size = 128;
        var tex = new Texture2D(size, size, name + " logo");
        // The centre lies between pixels 63 and 64 and 63.5 doubles as the radius, so r reaches
        // about 1.41 in the corners, which stay transparent.
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                Color px = new(0f, 0f, 0f, 0f);
                if (r <= 1f) px = r > 0.86f ? Color.White : colour;
                // Bars of a level meter across the middle, their heights from the column.
                float bar = 0.18f + 0.32f * MathF.Abs(MathF.Sin(x * 0.21f + name.Length));
                // Integer division makes nine-pixel columns and only even ones carry a bar: x 54
                // to 62 does, 63 to 71 does not. A bar reaches 0.18 to 0.5 of the radius above and
                // below the middle, and the 0.8 limit keeps it off the ring.
                if (r < 0.8f && (x / 9) % 2 == 0 && MathF.Abs(dy) / c < bar) px = Color.White;
                tex.SetPixel(x, y, px);
            }
        tex.Apply();
        return tex;
    }
}
