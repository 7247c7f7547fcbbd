namespace Engine;

/// <summary>
/// The runtime's randomness: every stream a run hands out comes from one seed, so the same seed and the same inputs
/// replay the same run. The host picks the seed; the default is fixed, so headless runs repeat exactly.
/// </summary>
public sealed class RandomService
{
    public const int DefaultSeed = 1;

    ulong _state;

    public RandomService(int seed = DefaultSeed) => Reseed(seed);

    public int Seed { get; private set; }

    /// <summary>Starts the sequence of streams again from a new seed.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _state = (ulong)(uint)seed;
    }

    /// <summary>
    /// The seed of the next stream in this runtime's sequence. The seeds are mixed (split-mix), because streams of
    /// <see cref="System.Random"/> made from nearby seeds start with nearly the same numbers.
    /// </summary>
    public int NextSeed()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z >> 33);
    }

    /// <summary>A new stream seeded from the sequence; make one per user, once, not per frame.</summary>
    public Random Create() => new(NextSeed());
}
