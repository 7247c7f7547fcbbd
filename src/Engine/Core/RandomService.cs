namespace Engine;

/// <summary>
/// The runtime's randomness: every stream a run hands out comes from one seed, so the same seed and the same inputs
/// replay the same run. The host picks the seed; the default is fixed, so headless runs repeat exactly.
/// </summary>
public sealed class RandomService
{
    public const int DefaultSeed = 1;

    Random _seeds;

    public RandomService(int seed = DefaultSeed)
    {
        Seed = seed;
        _seeds = new Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>Starts the sequence of streams again from a new seed.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _seeds = new Random(seed);
    }

    /// <summary>The seed of the next stream in this runtime's sequence.</summary>
    public int NextSeed() => _seeds.Next();

    /// <summary>A new stream seeded from the sequence; make one per user, once, not per frame.</summary>
    public Random Create() => new(NextSeed());
}
