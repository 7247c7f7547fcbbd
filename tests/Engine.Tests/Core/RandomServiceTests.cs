/*
 * Checks that a RandomService is reproducible: one seed gives the same streams and seeds in the
 * same order, and Reseed starts that sequence over. The tests compare the results of Draws between
 * two hosts and between two reseedings, then look at how the first draws of neighbouring seeds
 * spread.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

public class RandomServiceTests
{
    /// <summary>
    /// Advances the service as well as reading it, since each Create and NextSeed takes from its
    /// sequence. Two calls match only if both services start from the same state.
    /// </summary>
    static int[] Draws(RandomService random)
    {
        var a = random.Create();
        var b = random.Create();
        return [a.Next(), a.Next(), b.Next(), random.NextSeed()];
    }

    [Fact]
    public void TheSameSeedReplaysEveryStream_AndReseedingStartsOver()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        Assert.Equal(RandomService.DefaultSeed, first.Runtime.Random.Seed);
        var drawn = Draws(first.Runtime.Random);
        Assert.Equal(drawn, Draws(second.Runtime.Random));
        Assert.NotEqual(drawn[0], drawn[2]); // two streams, not one handed out twice

        second.Runtime.Random.Reseed(42);
        var other = Draws(second.Runtime.Random);
        Assert.NotEqual(drawn, other);
        second.Runtime.Random.Reseed(42);
        Assert.Equal(other, Draws(second.Runtime.Random));
        Assert.Equal(42, second.Runtime.Random.Seed);
    }

    [Fact]
    public void NearbySeeds_GiveStreamsThatStartApart()
    {
        // A draw of one in ten from runs seeded 1..20: nearby seeds must not land in the same few buckets.
        var firsts = new HashSet<int>();
        for (int seed = 1; seed <= 20; seed++)
            firsts.Add(new RandomService(seed).Create().Next(10));
        Assert.True(firsts.Count >= 6, "buckets drawn: " + string.Join(", ", firsts));
    }
}
