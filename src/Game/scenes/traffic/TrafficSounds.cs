using Engine.Audio;
using Game.GlobalComponent;

namespace Game.Scenes.Traffic;

/// <summary>The traffic's own sounds: the horn a blocked car blows, two reedy tones a third apart sounding together.</summary>
public static class TrafficSounds
{
    public const float HornLow = 415f, HornHigh = 523f, HornSeconds = 0.6f;
    const int SampleRate = 22050;

    /// <summary>The horn as the point sounds' entry for <see cref="TypeOfSound.Klaxon"/>.</summary>
    public static PointSoundManager.AudioClipConfig KlaxonConfig()
        => new() { name = "Klaxon", type = TypeOfSound.Klaxon, clip = HornClip(), volume = 0.8f };

    public static AudioClip HornClip()
    {
        int n = (int)(HornSeconds * SampleRate);
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            // A fast swell and a short fall keep the blast from clicking at either end.
            float envelope = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (HornSeconds - t) / 0.06f);
            float tones = Reed(HornLow * t) + Reed(HornHigh * t);
            data[i] = 0.3f * envelope * MathF.Tanh(1.8f * tones);
        }
        return AudioClip.Create("Klaxon", data, 1, SampleRate);
    }

    // A square-ish wave: the fundamental with its odd harmonics fading, the buzz of a horn's reed.
    static float Reed(float cycles)
    {
        float p = 2f * MathF.PI * cycles;
        return MathF.Sin(p) + MathF.Sin(3f * p) / 3f + MathF.Sin(5f * p) / 5f;
    }
}
