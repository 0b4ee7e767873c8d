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

    /// <summary>Uniform in [min, max], both ends inclusive.</summary>
    public readonly int GetRandomValue(IRandomGenerator? generator = null) =>
        generator != null ? m_min + generator.Next(m_max - m_min + 1) : GameHost.Current.Random.Range(m_min, m_max + 1);

    public readonly bool IsValueInRange(int value) => m_min <= value && value <= m_max;

    public override readonly string ToString() => $"{m_min}..{m_max}";
}
