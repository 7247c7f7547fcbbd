using Engine;
using Engine.Audio;
using Game.Character;
using Game.GlobalComponent;

namespace Game.Scenes.Npc;

/// <summary>
/// The street's short shouts, synthesised: a buzzing voice source shaped by two vowel resonances, with a breath of
/// noise for an "h". Each phrase type has three barks, for a low and a high voice. Built once per game and shared
/// by every NPC template.
/// </summary>
public static class NpcVoices
{
    public const int SampleRate = 22050;

    /// <summary>A vowel's two lowest resonances, in hertz.</summary>
    public readonly record struct Vowel(float F1, float F2);

    static readonly Vowel A = new(780f, 1250f), E = new(530f, 1850f), I = new(320f, 2300f), O = new(520f, 920f), U = new(360f, 820f);

    /// <summary>One voiced stretch: its length, its pitch from start to end relative to the voice, its vowel and loudness.</summary>
    public readonly record struct Syllable(float Seconds, float PitchFrom, float PitchTo, Vowel Vowel, float Loudness = 1f, bool Breath = false, float Gap = 0.04f);

    /// <summary>The barks of each phrase type, as syllable scores; the chance that an attempt is heard.</summary>
    public static readonly (TalkingObject.PhraseType Type, float Chance, Syllable[][] Barks)[] Phrases =
    [
        (TalkingObject.PhraseType.Greeting, 0.6f,
        [
            [new(0.26f, 1.0f, 1.25f, E, 0.8f, Breath: true)],                                   // "hey!"
            [new(0.14f, 1.1f, 1.2f, A, 0.7f, Breath: true), new(0.2f, 1.2f, 1.0f, I, 0.7f)],    // "hi-ya"
            [new(0.12f, 1.0f, 1.1f, E, 0.7f, Breath: true), new(0.26f, 1.25f, 0.95f, O, 0.8f)], // "hel-lo"
        ]),
        (TalkingObject.PhraseType.Alarm, 1f,
        [
            [new(0.3f, 1.6f, 1.3f, E, 1f, Breath: true)],                                       // "help!"
            [new(0.45f, 1.9f, 1.6f, A, 1f)],                                                    // a shriek
            [new(0.14f, 1.5f, 1.5f, O, 0.9f), new(0.3f, 1.7f, 1.3f, I, 1f)],                    // "oh no!"
        ]),
        (TalkingObject.PhraseType.RunOut, 1f,
        [
            [new(0.55f, 1.9f, 1.1f, A, 1f)],                                                    // a falling scream
            [new(0.16f, 1.4f, 1.4f, U, 0.9f), new(0.3f, 1.5f, 1.2f, A, 1f)],                    // "run!"
            [new(0.2f, 1.7f, 1.7f, I, 0.9f), new(0.35f, 1.8f, 1.2f, I, 1f)],                    // "eee-ee"
        ]),
        (TalkingObject.PhraseType.Attack, 1f,
        [
            [new(0.22f, 0.9f, 0.75f, A, 1f, Breath: true)],                                     // "hah!"
            [new(0.14f, 1.0f, 1.0f, E, 0.9f, Breath: true), new(0.24f, 1.0f, 0.8f, U, 1f)],     // "hey you"
            [new(0.3f, 0.85f, 0.7f, O, 1f)],                                                    // a growl
        ]),
    ];

    public const float LowVoice = 115f;
    public const float HighVoice = 210f;

    static readonly RuntimeLocal<Dictionary<float, TalkingObject.Phrase[]>> _sets = new(() => new Dictionary<float, TalkingObject.Phrase[]>());

    /// <summary>The phrases of a voice of this pitch, made on first use in this game.</summary>
    public static TalkingObject.Phrase[] For(float voicePitch)
    {
        var sets = _sets.Value;
        if (sets.TryGetValue(voicePitch, out var phrases)) return phrases;
        phrases = new TalkingObject.Phrase[Phrases.Length];
        for (int p = 0; p < Phrases.Length; p++)
        {
            var (type, chance, barks) = Phrases[p];
            var clips = new AudioClip?[barks.Length];
            for (int b = 0; b < barks.Length; b++) clips[b] = Bark($"{type}{b + 1}_{voicePitch:0}", voicePitch, barks[b], seed: p * 7 + b + 1);
            phrases[p] = new TalkingObject.Phrase { Type = type, Clips = clips, ChanceToProc = chance };
        }
        sets[voicePitch] = phrases;
        return phrases;
    }

    public static AudioClip Bark(string name, float voicePitch, Syllable[] score, int seed)
    {
        int total = 0;
        foreach (var s in score) total += Frames(s.Seconds) + Frames(s.Gap);
        var data = new float[Math.Max(1, total)];
        var random = new Random(seed);
        int at = 0;
        foreach (var s in score)
        {
            Voice(data, at, s, voicePitch, random);
            at += Frames(s.Seconds) + Frames(s.Gap);
        }
        Normalise(data, 0.8f);
        return AudioClip.Create(name, data, 1, SampleRate);
    }

    static int Frames(float seconds) => (int)MathF.Round(seconds * SampleRate);

    static void Voice(float[] data, int start, Syllable s, float voicePitch, Random random)
    {
        int n = Frames(s.Seconds);
        var f1 = new Resonator(s.Vowel.F1, 90f);
        var f2 = new Resonator(s.Vowel.F2, 120f);
        var breath = new Resonator(s.Vowel.F2 * 1.3f, 600f);
        double phase = 0;
        int breathFrames = s.Breath ? Frames(0.05f) : 0;
        for (int i = 0; i < n && start + i < data.Length; i++)
        {
            float t = (float)i / n;
            // A little vibrato keeps a held vowel from sounding like a horn.
            float pitch = voicePitch * Mathf.Lerp(s.PitchFrom, s.PitchTo, t) * (1f + 0.02f * MathF.Sin(2f * MathF.PI * 5.5f * i / SampleRate));
            phase += pitch / SampleRate;
            float source = 2f * (float)(phase - Math.Floor(phase)) - 1f;
            float noise = (float)(random.NextDouble() * 2.0 - 1.0);
            float voiced = i < breathFrames ? 0.2f * source : source + 0.05f * noise;
            float sample = f1.Step(voiced) + 0.6f * f2.Step(voiced);
            if (i < breathFrames) sample += breath.Step(noise) * (1f - (float)i / breathFrames);
            data[start + i] += s.Loudness * Envelope(i, n) * sample;
        }
    }

    // 15 ms in, 60 ms out: a shout starts sharp and trails off.
    static float Envelope(int i, int n)
    {
        float attack = MathF.Min(1f, i / (0.015f * SampleRate));
        float release = MathF.Min(1f, (n - i) / (0.06f * SampleRate));
        return attack * release;
    }

    static void Normalise(float[] data, float peak)
    {
        float max = 0f;
        foreach (var v in data) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }

    /// <summary>A two-pole band-pass at one resonance.</summary>
    struct Resonator
    {
        readonly float a1, a2, gain;
        float y1, y2;

        public Resonator(float frequency, float bandwidth)
        {
            float r = MathF.Exp(-MathF.PI * bandwidth / SampleRate);
            a1 = 2f * r * MathF.Cos(2f * MathF.PI * frequency / SampleRate);
            a2 = -r * r;
            gain = 1f - r;
            y1 = y2 = 0f;
        }

        public float Step(float x)
        {
            float y = gain * x + a1 * y1 + a2 * y2;
            y2 = y1;
            y1 = y;
            return y;
        }
    }
}
