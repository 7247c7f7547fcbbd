using System.Globalization;
using System.Text;
using Engine;
using Game.GlobalComponent;

namespace Game.Traffic;

/// <summary>A weighted mix of templates: which pedestrians walk a part of the city, who drives a car model.</summary>
[Serializable]
public sealed class PrefabDistribution
{
    [Serializable]
    public sealed class Chance
    {
        public GameObject? Prefab;
        public float Percent;

        public Chance() { }

        public Chance(GameObject? prefab, float percent)
        {
            Prefab = prefab;
            Percent = percent;
        }
    }

    public List<Chance> Chances = new();

    [NonSerialized] Random? random;

    public PrefabDistribution() { }

    public PrefabDistribution(params Chance[] chances) => Chances.AddRange(chances);

    /// <summary>The sum of the weights.</summary>
    public float Total
    {
        get
        {
            float total = 0f;
            foreach (var c in Chances) total += c.Percent;
            return total;
        }
    }

    /// <summary>A mix can be drawn from when no weight is negative and they add up to more than 0.</summary>
    public bool IsDrawable
    {
        get
        {
            foreach (var c in Chances)
                if (!(c.Percent >= 0f)) return false;
            return Total > 0f;
        }
    }

    /// <summary>Scales the weights to percentages that add up to about 100, kept to two decimals.</summary>
    public PrefabDistribution Normalize()
    {
        float total = Total;
        if (!(total > 0f)) return this;
        foreach (var c in Chances) c.Percent = MathF.Round(100f / total * c.Percent * 100f, MidpointRounding.ToEven) / 100f;
        return this;
    }

    /// <summary>A template drawn by weight; none from an empty mix.</summary>
    public GameObject? GetRandomPrefab()
    {
        random ??= GameRandom.Create();
        // Both ends of [0, total] can come up: Next() reaches int.MaxValue - 1.
        return PickAt((float)(random.Next() / (double)(int.MaxValue - 1)) * Total);
    }

    /// <summary>The first chance whose running total passes <paramref name="r"/>; the last one when none does.</summary>
    public GameObject? PickAt(float r)
    {
        if (Chances.Count == 0) return null;
        float running = 0f;
        foreach (var c in Chances)
        {
            if (running + c.Percent > r) return c.Prefab;
            running += c.Percent;
        }
        return Chances[^1].Prefab;
    }

    public PrefabDistribution Copy()
    {
        var copy = new PrefabDistribution();
        foreach (var c in Chances) copy.Chances.Add(new Chance(c.Prefab, c.Percent));
        return copy;
    }

    /// <summary>All the mixes' templates in one, equal templates' weights added, normalised.</summary>
    public static PrefabDistribution AverageDistribution(IEnumerable<PrefabDistribution> distributions)
    {
        var mix = new PrefabDistribution();
        foreach (var d in distributions)
            foreach (var c in d.Chances)
            {
                var same = mix.Chances.Find(m => m.Prefab == c.Prefab);
                if (same != null) same.Percent += c.Percent;
                else mix.Chances.Add(new Chance(c.Prefab, c.Percent));
            }
        return mix.Normalize();
    }

    /// <summary>Mixes weighted by the inverse of their distance: nearer ones count more, shares under 0.1 vanish.</summary>
    public static PrefabDistribution AverageDistanceDistribution(Dictionary<PrefabDistribution, float> distributionToDistance)
    {
        float inverseSum = 0f;
        foreach (var d in distributionToDistance.Values) inverseSum += 1f / d;
        float inv = 1f / inverseSum;
        var copies = new List<PrefabDistribution>(distributionToDistance.Count);
        foreach (var (mix, distance) in distributionToDistance)
        {
            var copy = mix.Copy().Normalize();
            foreach (var c in copy.Chances)
            {
                c.Percent = 1f / distance * inv * c.Percent;
                if (c.Percent < 0.1f) c.Percent = 0f;
            }
            copies.Add(copy);
        }
        return AverageDistribution(copies).Normalize();
    }

    /// <summary>One line per chance: its percentage and template.</summary>
    public string GetStatusForLog()
    {
        var text = new StringBuilder();
        foreach (var c in Chances) text.AppendFormat(CultureInfo.InvariantCulture, "{0}% - {1}\n", c.Percent, c.Prefab?.Name);
        return text.ToString();
    }
}
