using Jabbo.Engine;

namespace Jabbo.Common;

/// <summary>A random choice over items by their weights, optionally seeded without disturbing the shared sequence.</summary>
public static class WeightedRandom
{
    /// <summary>Anything that can be picked by weight.</summary>
    public class Item
    {
        public float m_weight = 1f;
    }

    /// <summary>
    /// Picks an option with a chance proportional to its weight; none when the list is empty or the weights sum to
    /// nothing. A seed other than -1 makes the draw reproducible and leaves the shared random where it was.
    /// </summary>
    public static T? GetRandomValue<T>(List<T> options, int seed = -1) where T : Item
    {
        var sum = 0f;
        foreach (var option in options) sum += option.m_weight;
        if (!(sum > 0)) return null;

        var r = Draw(sum, seed);
        var total = 0f;
        T? lastWeighted = null;
        foreach (var option in options)
        {
            total += option.m_weight;
            if (r < total) return option;
            if (option.m_weight > 0) lastWeighted = option;
        }
        // The draw includes the sum itself, which no running total exceeds: that draw belongs to the last weighted option.
        return lastWeighted;
    }

    private static float Draw(float sum, int seed)
    {
        var random = GameHost.Current.Random;
        if (seed == -1) return random.Range(0f, sum);
        var saved = random.State;
        random.InitState(seed);
        var r = random.Range(0f, sum);
        random.State = saved;
        return r;
    }
}
