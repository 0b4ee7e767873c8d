using Jabbo.Engine;

namespace Jabbo.Common;

/// <summary>An integer range, both ends inclusive, with random draws inside it; the bounds are kept as given.</summary>
public struct RangedInt
{
    public int m_min;
    public int m_max;

    public RangedInt(int min, int max)
    {
        m_min = min;
        m_max = max;
    }

    /// <summary>
    /// Uniform in [min, max], both ends inclusive; min when the range is empty. A range wider than an int's
    /// positive half (up to the whole integer range) is drawn in long arithmetic, so it cannot wrap outside.
    /// </summary>
    public readonly int GetRandomValue(IRandomGenerator? generator = null)
    {
        var span = (long)m_max - m_min + 1;
        if (span <= 1) return m_min;
        if (generator != null)
            return span <= int.MaxValue ? m_min + generator.Next((int)span) : (int)(m_min + (long)(generator.NextDouble() * span));
        var random = GameHost.Current.Random;
        return span <= int.MaxValue ? random.Range(m_min, m_max + 1) : (int)(m_min + (long)(((ulong)random.NextUInt() * (ulong)span) >> 32));
    }

    public readonly bool IsValueInRange(int value) => m_min <= value && value <= m_max;

    public override readonly string ToString() => $"{m_min}..{m_max}";
}
