using Engine.Audio;

namespace Game.Scenes.Weapons;

/// <summary>The firearms' sounds, made in code: the same samples every time.</summary>
public static class WeaponSounds
{
    const int Rate = AudioSynth.DefaultFrequency;

    /// <summary>A crack of noise over a falling thump; <paramref name="weight"/> lengthens and darkens it (a shotgun, a rocket).</summary>
    public static AudioClip Gunshot(string name, float weight, int seed)
    {
        float seconds = 0.18f + 0.25f * weight;
        int n = (int)(seconds * Rate);
        var data = new float[n];
        var random = new Random(seed);
        float low = 0f, phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float noise = (float)(random.NextDouble() * 2.0 - 1.0);
            float cutoff = (0.6f - 0.3f * weight) * MathF.Exp(-18f * t) + 0.03f;
            low += cutoff * (noise - low);
            phase += (160f - 70f * weight) * MathF.Exp(-12f * t) / Rate;
            float thump = MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-(20f - 8f * weight) * t);
            float s = MathF.Min(1f, t / 0.002f) * (1.4f * low * MathF.Exp(-(30f - 14f * weight) * t) + 0.7f * thump);
            data[i] = 0.8f * MathF.Tanh(2f * s);
        }
        return AudioClip.Create(name, data, 1, Rate);
    }

    /// <summary>A laser's zap: a saw wave sliding down an octave.</summary>
    public static AudioClip Zap(string name, float from)
    {
        int n = (int)(0.22f * Rate);
        var data = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            phase += from * MathF.Pow(0.5f, t / 0.22f) / Rate;
            float saw = 2f * (phase - MathF.Floor(phase + 0.5f));
            data[i] = 0.35f * saw * MathF.Exp(-9f * t) * MathF.Min(1f, t / 0.003f);
        }
        return AudioClip.Create(name, data, 1, Rate);
    }

    /// <summary>The magazine out and in: two metallic clicks 0.35 s apart.</summary>
    public static AudioClip Reload()
    {
        int n = (int)(0.6f * Rate);
        var data = new float[n];
        var random = new Random(11);
        foreach (float at in (float[])[0.05f, 0.4f])
        {
            int start = (int)(at * Rate);
            for (int i = 0; i < (int)(0.04f * Rate) && start + i < n; i++)
            {
                float t = (float)i / Rate;
                float ring = MathF.Sin(2f * MathF.PI * 2400f * t) * 0.5f + (float)(random.NextDouble() * 2.0 - 1.0) * 0.5f;
                data[start + i] += 0.5f * ring * MathF.Exp(-120f * t);
            }
        }
        return AudioClip.Create("Reload", data, 1, Rate);
    }

    /// <summary>A bullet striking: a short dull knock.</summary>
    public static AudioClip Hit() => AudioSynth.NoiseBurst("BulletHit", 0.08f, volume: 0.45f, decayPerSecond: 45f, seed: 5);
}
