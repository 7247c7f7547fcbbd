using Engine.Audio;

namespace Game.Scenes.Sound;

/// <summary>How a generated tune sounds: tempo, key, scale, instruments and how busy its drums and melody are.</summary>
public sealed record Style(
    float Bpm,
    int Root,
    bool Minor,
    Instrument Bass,
    Instrument Pad,
    Instrument Lead,
    float DrumLevel = 1f,
    int LeadDensity = 2,
    bool FourOnTheFloor = true);

/// <summary>
/// Writes loops of music from a style and a seed: drums, a bass line and chords over a four-chord progression, and a
/// melody that walks the chord tones, in an A A B A form so a few bars become a tune.
/// </summary>
public static class Composer
{
    const int StepsPerBeat = 4, StepsPerBar = 16;

    static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    // Progressions as scale degrees (0 the tonic).
    static readonly int[][] Progressions =
    [
        [0, 4, 5, 3],
        [0, 5, 3, 4],
        [0, 3, 4, 4],
        [5, 3, 0, 4],
        [0, 6, 5, 4],
    ];

    public static readonly Instrument Kick = new() { Wave = Waveform.Sine, PitchDrop = 3f, Attack = 0.001f, Decay = 0.18f, Sustain = 0f, Release = 0.05f, Volume = 0.7f };
    public static readonly Instrument Snare = new() { Noise = true, Attack = 0.001f, Decay = 0.12f, Sustain = 0f, Release = 0.04f, Volume = 0.28f, Pan = 0.1f };
    public static readonly Instrument Hat = new() { Noise = true, Attack = 0.001f, Decay = 0.03f, Sustain = 0f, Release = 0.01f, Volume = 0.12f, Pan = -0.3f };

    /// <summary>A loop of at least <paramref name="seconds"/> seconds, made of whole four-bar phrases.</summary>
    public static Song Compose(string name, Style style, int seed, float seconds)
    {
        var random = new Random(seed);
        float barSeconds = 4f * 60f / style.Bpm;
        int phrases = Math.Max(1, (int)MathF.Ceiling(seconds / (barSeconds * 4f) - 0.01f));
        int bars = phrases * 4;
        var scale = style.Minor ? MinorScale : MajorScale;
        var progression = Progressions[random.Next(Progressions.Length)];

        var kick = new List<Note>();
        var snare = new List<Note>();
        var hat = new List<Note>();
        var bass = new List<Note>();
        var pad = new List<Note>();
        var lead = new List<Note>();

        var motifA = Motif(random, style.LeadDensity);
        var motifB = Motif(random, style.LeadDensity + 1);
        for (int bar = 0; bar < bars; bar++)
        {
            int at = bar * StepsPerBar;
            int degree = progression[bar % 4];
            int chordRoot = style.Root + scale[degree % 7];
            bool bSection = phrases >= 4 ? (bar / 4) % 4 == 2 : (bar / 4) % 2 == 1 && phrases > 1;
            bool lastBar = bar == bars - 1;

            if (style.DrumLevel > 0f)
            {
                for (int beat = 0; beat < 4; beat++)
                {
                    if (style.FourOnTheFloor || beat % 2 == 0) kick.Add(new Note(at + beat * 4, 1, 36, style.DrumLevel));
                    if (beat % 2 == 1) snare.Add(new Note(at + beat * 4, 1, 60, style.DrumLevel));
                }
                if (!style.FourOnTheFloor && random.Next(3) == 0) kick.Add(new Note(at + 10, 1, 36, style.DrumLevel * 0.8f));
                for (int s = 0; s < StepsPerBar; s += 2) hat.Add(new Note(at + s, 1, 80, style.DrumLevel * (s % 4 == 0 ? 1f : 0.6f)));
            }

            // Bass: the root on the beats, a fifth or octave between.
            for (int s = 0; s < StepsPerBar; s += 4)
            {
                int pitch = chordRoot - 24 + (s == 8 ? 7 : 0);
                bass.Add(new Note(at + s, 3, pitch, s == 0 ? 1f : 0.8f));
            }

            // Chords held through the bar.
            for (int k = 0; k < 3; k++)
            {
                int tone = style.Root + scale[(degree + 2 * k) % 7] + ((degree + 2 * k) >= 7 ? 12 : 0) - 12;
                pad.Add(new Note(at, lastBar ? 14 : StepsPerBar, tone, 0.8f));
            }

            // Melody on chord and scale tones, the motif of the section.
            var motif = bSection ? motifB : motifA;
            foreach (var (step, length, offset) in motif)
            {
                int index = degree + offset;
                int octave = index >= 7 ? 12 : index < 0 ? -12 : 0;
                int pitch = style.Root + 12 + scale[((index % 7) + 7) % 7] + octave;
                lead.Add(new Note(at + step, length, pitch, 0.9f));
            }
        }

        var tracks = new List<Track>
        {
            new(style.Bass, bass),
            new(style.Pad, pad),
            new(style.Lead, lead),
        };
        if (style.DrumLevel > 0f)
        {
            tracks.Add(new Track(Kick, kick));
            tracks.Add(new Track(Snare, snare));
            tracks.Add(new Track(Hat, hat));
        }
        return new Song(name, style.Bpm, StepsPerBeat, bars * StepsPerBar, tracks);
    }

    /// <summary>A bar's rhythm with the scale step above the chord root of each note.</summary>
    static (int Step, int Length, int Offset)[] Motif(Random random, int density)
    {
        var notes = new List<(int, int, int)>();
        int step = 0, offset = 0;
        while (step < StepsPerBar)
        {
            int length = density >= 3 ? 1 + random.Next(2) : density == 2 ? 2 + random.Next(2) * 2 : 4;
            if (random.Next(5) > 0) notes.Add((step, length, offset));
            offset = Math.Clamp(offset + random.Next(-2, 3), -2, 7);
            step += length;
        }
        return notes.ToArray();
    }
}
