namespace Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>Sounds made in code: tones, noise bursts, clicks and a loopable engine hum.</summary>
public static class AudioSynth
{
    public const int DefaultFrequency = 44100;

    // Short ramps at both ends keep a cut waveform from clicking.
    const float EdgeSeconds = 0.005f;

    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f,
        Waveform wave = Waveform.Sine, int sampleRate = DefaultFrequency)
    {
        int n = FrameCount(seconds, sampleRate);
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float phase = frequency * i / sampleRate;
            data[i] = volume * Wave(wave, phase) * Edges(i, n, sampleRate);
        }
        return AudioClip.Create(name, data, 1, sampleRate);
    }

    /// <summary>White noise fading out exponentially; the same seed gives the same burst.</summary>
    public static AudioClip NoiseBurst(string name, float seconds, float volume = 0.5f, float decayPerSecond = 8f,
        int seed = 1, int sampleRate = DefaultFrequency)
    {
        int n = FrameCount(seconds, sampleRate);
        var data = new float[n];
        var random = new Random(seed);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            float noise = (float)(random.NextDouble() * 2.0 - 1.0);
            data[i] = volume * noise * MathF.Exp(-decayPerSecond * t) * Edges(i, n, sampleRate);
        }
        return AudioClip.Create(name, data, 1, sampleRate);
    }

    /// <summary>A short bright tick for buttons.</summary>
    public static AudioClip Click(string name = "Click", float volume = 0.5f, int sampleRate = DefaultFrequency)
    {
        const float seconds = 0.03f;
        int n = FrameCount(seconds, sampleRate);
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            data[i] = volume * MathF.Sin(2f * MathF.PI * 2000f * t) * MathF.Exp(-t * 200f);
        }
        return AudioClip.Create(name, data, 1, sampleRate);
    }

    /// <summary>
    /// A low engine drone of a few harmonics that loops without a seam: the base frequency is rounded so that the
    /// clip holds whole cycles. Play it looping and follow the engine speed with the source's pitch.
    /// </summary>
    public static AudioClip EngineHum(string name = "EngineHum", float baseFrequency = 55f, float seconds = 1f,
        float volume = 0.4f, int sampleRate = DefaultFrequency)
    {
        int n = FrameCount(seconds, sampleRate);
        float exactSeconds = (float)n / sampleRate;
        float f = MathF.Max(1f, MathF.Round(baseFrequency * exactSeconds)) / exactSeconds;
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sampleRate;
            double s = Math.Sin(2 * Math.PI * f * t)
                + 0.5 * Math.Sin(2 * Math.PI * 2 * f * t)
                + 0.3 * Math.Sin(2 * Math.PI * 3 * f * t);
            // Soft clipping gives the drone its growl and keeps it within the volume.
            data[i] = (float)(volume * Math.Tanh(1.5 * s));
        }
        return AudioClip.Create(name, data, 1, sampleRate);
    }

    static int FrameCount(float seconds, int sampleRate) => Math.Max(1, (int)MathF.Round(seconds * sampleRate));

    static float Wave(Waveform wave, float phase)
    {
        float p = phase - MathF.Floor(phase);
        return wave switch
        {
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Waveform.Saw => 2f * p - 1f,
            _ => MathF.Sin(2f * MathF.PI * p),
        };
    }

    static float Edges(int i, int n, int sampleRate)
    {
        float ramp = MathF.Max(1f, EdgeSeconds * sampleRate);
        return MathF.Min(1f, MathF.Min(i / ramp, (n - 1 - i) / ramp));
    }
}
