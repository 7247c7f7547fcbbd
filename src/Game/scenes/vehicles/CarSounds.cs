using Engine;
using Engine.Audio;
using Game.GlobalComponent;

namespace Game.Scenes.Vehicles;

/// <summary>
/// The cars' synthesized sounds, made once per runtime and shared by every model: six engine clips at rising pitch
/// (one per gear), the gear click, the brake squeal and the police siren's two tones.
/// </summary>
public sealed class CarSounds
{
    public const int EngineClipCount = 6;
    public const int SampleRate = 22050;
    /// <summary>The first gear's drone; each gear above it hums higher.</summary>
    public const float FirstGearFrequency = 42f;
    public const float GearFrequencyStep = 1.22f;
    public const float SirenLow = 650f, SirenHigh = 900f, SirenHalf = 0.5f;

    static readonly RuntimeLocal<CarSounds?> _current = new(default(CarSounds));

    public static CarSounds Current => _current.Value ??= new CarSounds();

    public readonly AudioClip[] Engine;
    public readonly AudioClip GearShift;
    public readonly AudioClip Brake;
    public readonly AudioClip Siren;

    CarSounds()
    {
        Engine = new AudioClip[EngineClipCount];
        float f = FirstGearFrequency;
        for (int i = 0; i < EngineClipCount; i++, f *= GearFrequencyStep)
            Engine[i] = AudioSynth.EngineHum("CarEngine" + (i + 1), f, 0.5f, 0.35f, SampleRate);
        GearShift = AudioSynth.Click("GearShift", 0.6f, SampleRate);
        Brake = BrakeSquealClip();
        Siren = SirenClip();
    }

    /// <summary>A high squeal wobbling over a hiss, looping without a seam (whole cycles of both).</summary>
    static AudioClip BrakeSquealClip()
    {
        const float seconds = 0.5f;
        int n = (int)(seconds * SampleRate);
        var data = new float[n];
        var random = new Random(11);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float noise = (float)(random.NextDouble() * 2.0 - 1.0);
            low += 0.3f * (noise - low);
            float squeal = MathF.Sin(2f * MathF.PI * 2400f * t + 2f * MathF.Sin(2f * MathF.PI * 8f * t));
            data[i] = 0.18f * squeal + 0.12f * low;
        }
        return AudioClip.Create("BrakeSqueal", data, 1, SampleRate);
    }

    /// <summary>Two tones, half a second each, with a short glide between; the loop is one second.</summary>
    static AudioClip SirenClip()
    {
        int n = (int)(2f * SirenHalf * SampleRate);
        var data = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float u = t % (2f * SirenHalf) / SirenHalf;
            float glide = Math.Clamp((u < 1f ? u : u - 1f) / 0.06f, 0f, 1f);
            // The first half glides down to the low tone, the second back up to the high one.
            float f = u < 1f ? glide * SirenLow + (1f - glide) * SirenHigh : glide * SirenHigh + (1f - glide) * SirenLow;
            phase += f / SampleRate;
            data[i] = 0.35f * MathF.Tanh(2.5f * MathF.Sin(2f * MathF.PI * (float)(phase % 1.0)));
        }
        return AudioClip.Create("Siren", data, 1, SampleRate);
    }
}
