using Engine.Audio;

namespace Game.Scenes.Sound;

/// <summary>
/// The city's background loops, 5–10 s each: a bed of shaped noise held through the loop (its fade-out overlaps the
/// next pass's fade-in, so the loop has no seam) and the events on top: chirps, hammer blows, passing cars.
/// </summary>
public static class AmbientLoops
{
    // Eight steps a second.
    const float Bpm = 120f;
    const int StepsPerBeat = 4;
    const int StepsPerSecond = 8;

    static Track Bed(float volume, float rate, int steps, float fade = 1f, float pan = 0f) => new(
        new Instrument { Noise = true, NoiseRate = rate, Attack = fade, Decay = 0.01f, Sustain = 1f, Release = fade, Volume = volume, Pan = pan },
        [new Note(0, steps, 60)]);

    static Song Loop(string name, int seconds, params Track[] tracks)
        => new(name, Bpm, StepsPerBeat, seconds * StepsPerSecond, tracks);

    /// <summary>Wind in the leaves and birds chirping in short bursts.</summary>
    public static AudioClip Park()
    {
        const int seconds = 8;
        var random = new Random(501);
        var chirps = new List<Note>();
        for (int s = 0; s < seconds * StepsPerSecond - 4; s += 3 + random.Next(9))
        {
            int pitch = 88 + random.Next(10);
            int count = 1 + random.Next(3);
            for (int k = 0; k < count; k++) chirps.Add(new Note(s + k, 1, pitch + k, 0.6f + 0.4f * (float)random.NextDouble()));
        }
        var bird = new Instrument { Wave = Waveform.Sine, PitchDrop = 0.35f, Attack = 0.005f, Decay = 0.06f, Sustain = 0.2f, Release = 0.03f, Volume = 0.32f, Pan = 0.3f };
        return Loop("AmbientPark", seconds, Bed(0.2f, 420f, seconds * StepsPerSecond), new Track(bird, chirps)).ToClip();
    }

    /// <summary>Splashing water.</summary>
    public static AudioClip Fountain()
    {
        const int seconds = 6;
        return Loop("AmbientFountain", seconds, Bed(0.22f, 0f, seconds * StepsPerSecond, 0.8f), Bed(0.2f, 2600f, seconds * StepsPerSecond, 0.8f, 0.2f)).ToClip();
    }

    /// <summary>Slow swells of surf and a gull now and then.</summary>
    public static AudioClip Waterfront()
    {
        const int seconds = 10;
        var swell = new Instrument { Noise = true, NoiseRate = 900f, Attack = 1.6f, Decay = 0.5f, Sustain = 0.8f, Release = 2.2f, Volume = 0.3f };
        var swells = new List<Note>();
        for (int s = 0; s < seconds * StepsPerSecond; s += 28) swells.Add(new Note(s, 18, 60));
        var gull = new Instrument { Wave = Waveform.Saw, PitchDrop = 0.6f, Attack = 0.02f, Decay = 0.2f, Sustain = 0.3f, Release = 0.1f, Volume = 0.06f, Pan = -0.4f };
        return Loop("AmbientWaterfront", seconds, Bed(0.08f, 300f, seconds * StepsPerSecond), new Track(swell, swells),
            new Track(gull, [new Note(20, 2, 81), new Note(23, 3, 79), new Note(62, 2, 82)])).ToClip();
    }

    /// <summary>Hammer blows in runs, a machine's rumble under them.</summary>
    public static AudioClip BuildingSite()
    {
        const int seconds = 8;
        var random = new Random(503);
        var hits = new List<Note>();
        for (int s = 0; s < seconds * StepsPerSecond - 8; s += 10 + random.Next(8))
        {
            int count = 3 + random.Next(3);
            for (int k = 0; k < count; k++) hits.Add(new Note(s + k * 3, 1, 72 + random.Next(3), 0.8f + 0.2f * (float)random.NextDouble()));
        }
        var click = new Instrument { Noise = true, Attack = 0.001f, Decay = 0.025f, Sustain = 0f, Release = 0.01f, Volume = 0.5f, Pan = 0.2f };
        var knock = new Instrument { Wave = Waveform.Square, Attack = 0.001f, Decay = 0.06f, Sustain = 0f, Release = 0.02f, Volume = 0.25f, Pan = 0.2f };
        return Loop("AmbientBuildingSite", seconds, Bed(0.18f, 110f, seconds * StepsPerSecond), new Track(click, hits), new Track(knock, hits)).ToClip();
    }

    /// <summary>Traffic: a low rumble, cars whooshing past and a horn far off.</summary>
    public static AudioClip Junction()
    {
        const int seconds = 10;
        var pass = new Instrument { Noise = true, NoiseRate = 650f, Attack = 1.2f, Decay = 0.2f, Sustain = 0.9f, Release = 1.4f, Volume = 0.28f };
        var passes = new List<Note>();
        var random = new Random(505);
        for (int s = 0; s < seconds * StepsPerSecond; s += 14 + random.Next(12)) passes.Add(new Note(s, 4 + random.Next(6), 60));
        var horn = new Instrument { Wave = Waveform.Square, Attack = 0.01f, Decay = 0.05f, Sustain = 0.8f, Release = 0.05f, Volume = 0.05f, Pan = 0.5f };
        return Loop("AmbientJunction", seconds, Bed(0.25f, 180f, seconds * StepsPerSecond), new Track(pass, passes),
            new Track(horn, [new Note(44, 2, 67), new Note(44, 2, 71)])).ToClip();
    }
}
