namespace Engine.Audio;

/// <summary>How one track of a song sounds: an oscillator or noise, shaped by an envelope.</summary>
public sealed record Instrument
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>Noise instead of a tone: white, or smoothed down to roughly <see cref="NoiseRate"/> changes a second.</summary>
    public bool Noise { get; init; }
    public float NoiseRate { get; init; }
    /// <summary>Seconds of the envelope: rise, fall to <see cref="Sustain"/> while held, fade after release.</summary>
    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.1f;
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.05f;
    public float Volume { get; init; } = 0.3f;
    /// <summary>−1 left to 1 right.</summary>
    public float Pan { get; init; }
    /// <summary>A second oscillator this many semitones off, mixed in equally (0: none).</summary>
    public float Detune { get; init; }
    /// <summary>The pitch starts this many times higher and falls fast (drums).</summary>
    public float PitchDrop { get; init; }
}

/// <summary>A note of a track: start and length in steps, a MIDI pitch, a loudness 0..1.</summary>
public readonly record struct Note(int Step, int Length, float Pitch, float Velocity = 1f);

/// <summary>An instrument and the notes it plays in one pass of the song.</summary>
public sealed record Track(Instrument Instrument, IReadOnlyList<Note> Notes);

/// <summary>
/// A loop of tracks on a step grid. <see cref="ToClip"/> makes it a streamed stereo clip whose samples are made
/// while it plays: only the notes stay in memory. Tails that run past the end sound again at the start, so the loop
/// has no seam.
/// </summary>
public sealed class Song
{
    readonly NoteSpan[] _notes;
    readonly double _framesPerStep;
    readonly int _frequency;

    readonly struct NoteSpan(Instrument instrument, long start, long gate, long end, double hz, float gain, int seed)
    {
        public readonly Instrument Instrument = instrument;
        public readonly long Start = start, Gate = gate, End = end;
        public readonly double Hz = hz;
        public readonly float Gain = gain;
        public readonly int Seed = seed;
    }

    public Song(string name, float bpm, int stepsPerBeat, int lengthSteps, IReadOnlyList<Track> tracks, int frequency = AudioSynth.DefaultFrequency)
    {
        if (bpm <= 0 || stepsPerBeat <= 0 || lengthSteps <= 0) throw new ArgumentOutOfRangeException(nameof(bpm), $"Song \"{name}\" needs a tempo, steps and a length");
        Name = name;
        _frequency = frequency;
        _framesPerStep = frequency * 60.0 / (bpm * stepsPerBeat);
        LengthFrames = (int)Math.Round(lengthSteps * _framesPerStep);
        var spans = new List<NoteSpan>();
        int seed = 1;
        foreach (var track in tracks)
        {
            var ins = track.Instrument;
            foreach (var n in track.Notes)
            {
                long start = (long)Math.Round(n.Step * _framesPerStep);
                long gate = start + (long)Math.Round(Math.Max(1, n.Length) * _framesPerStep);
                long end = gate + (long)Math.Round(ins.Release * frequency);
                double hz = 440.0 * Math.Pow(2.0, (n.Pitch - 69.0) / 12.0);
                spans.Add(new NoteSpan(ins, start, gate, end, hz, ins.Volume * n.Velocity, seed++));
                // A tail past the end also sounds at the start of the next pass.
                if (end > LengthFrames) spans.Add(new NoteSpan(ins, start - LengthFrames, gate - LengthFrames, end - LengthFrames, hz, ins.Volume * n.Velocity, seed - 1));
            }
        }
        spans.Sort((a, b) => a.Start.CompareTo(b.Start));
        _notes = spans.ToArray();
    }

    public string Name { get; }
    public int LengthFrames { get; }
    public float LengthSeconds => (float)LengthFrames / _frequency;
    public int NoteCount => _notes.Length;

    /// <summary>A streamed stereo clip of one pass.</summary>
    public AudioClip ToClip() => AudioClip.Create(Name, LengthFrames, 2, _frequency, Render);

    /// <summary>Mixes the stereo frames from <paramref name="frame"/> into <paramref name="data"/> (overwriting it).</summary>
    public void Render(Span<float> data, long frame)
    {
        data.Clear();
        int frames = data.Length / 2;
        long to = frame + frames;
        var notes = _notes;
        for (int i = 0; i < notes.Length; i++)
        {
            ref readonly var n = ref notes[i];
            if (n.Start >= to) break;
            if (n.End <= frame) continue;
            long a = Math.Max(frame, n.Start), b = Math.Min(to, n.End);
            Voice(in n, data, frame, a, b);
        }
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Tanh(data[i]);
    }

    void Voice(in NoteSpan n, Span<float> data, long frame, long a, long b)
    {
        var ins = n.Instrument;
        float left = n.Gain * (1f - ins.Pan) * 0.5f, right = n.Gain * (1f + ins.Pan) * 0.5f;
        double invRate = 1.0 / _frequency;
        double gateSeconds = (n.Gate - n.Start) * invRate;
        double detuneRatio = ins.Detune != 0 ? Math.Pow(2.0, ins.Detune / 12.0) : 0;
        for (long f = a; f < b; f++)
        {
            double t = (f - n.Start) * invRate;
            float env = Envelope(ins, t, gateSeconds);
            if (env <= 0f) continue;
            float s;
            if (ins.Noise) s = ins.NoiseRate > 0 ? SmoothNoise(n.Seed, t * ins.NoiseRate) : Hash(n.Seed, f - n.Start);
            else
            {
                double phase = n.Hz * t;
                if (ins.PitchDrop > 0) phase += n.Hz * ins.PitchDrop * (1.0 - Math.Exp(-t * 30.0)) / 30.0;
                s = Osc(ins.Wave, phase);
                if (detuneRatio > 0) s = 0.5f * (s + Osc(ins.Wave, phase * detuneRatio));
            }
            s *= env;
            int i = (int)(f - frame) * 2;
            data[i] += s * left;
            data[i + 1] += s * right;
        }
    }

    static float Envelope(Instrument ins, double t, double gate)
    {
        double level;
        if (t < ins.Attack) level = t / Math.Max(1e-4, ins.Attack);
        else if (t < ins.Attack + ins.Decay) level = 1.0 - (1.0 - ins.Sustain) * (t - ins.Attack) / Math.Max(1e-4, ins.Decay);
        else level = ins.Sustain;
        if (t > gate)
        {
            double held = gate < ins.Attack ? gate / Math.Max(1e-4, ins.Attack) : gate < ins.Attack + ins.Decay ? 1.0 - (1.0 - ins.Sustain) * (gate - ins.Attack) / Math.Max(1e-4, ins.Decay) : ins.Sustain;
            level = held * (1.0 - (t - gate) / Math.Max(1e-4, ins.Release));
        }
        return (float)Math.Max(0.0, level);
    }

    static float Osc(Waveform wave, double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Square => p < 0.5f ? 0.7f : -0.7f,
            Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Waveform.Saw => (2f * p - 1f) * 0.8f,
            _ => MathF.Sin(2f * MathF.PI * p),
        };
    }

    /// <summary>White noise that is the same for the same frame of the same note.</summary>
    static float Hash(int seed, long i)
    {
        ulong x = (ulong)i * 0x9E3779B97F4A7C15UL ^ (ulong)seed * 0xC2B2AE3D27D4EB4FUL;
        x ^= x >> 31; x *= 0xBF58476D1CE4E5B9UL; x ^= x >> 27;
        return (int)(x >> 40) / 8388608f - 1f;
    }

    static float SmoothNoise(int seed, double x)
    {
        long i = (long)Math.Floor(x);
        float f = (float)(x - i);
        f = f * f * (3f - 2f * f);
        float a = Hash(seed, i), b = Hash(seed, i + 1);
        return a + (b - a) * f;
    }
}
