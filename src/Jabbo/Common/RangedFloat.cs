using Jabbo.Engine;

namespace Jabbo.Common;

/// <summary>A float range with random draws inside it; constructing it puts the smaller bound first.</summary>
public struct RangedFloat
{
    public float m_min;
    public float m_max;

    public RangedFloat(float min, float max)
    {
        m_min = Math.Min(min, max);
        m_max = Math.Max(min, max);
    }

    /// <summary>With a generator: in [min, max). Without: the shared random's draw in [min, max], both ends inclusive.</summary>
    public readonly float GetRandomValue(IRandomGenerator? generator = null) => Draw(m_min, m_max, generator);

    public readonly float GetRange() => m_max - m_min;

    /// <summary>Unclamped: t outside [0, 1] reaches past the bounds.</summary>
    public readonly float GetLerp(float t) => m_min + (m_max - m_min) * t;

    /// <summary>Unclamped inverse of <see cref="GetLerp"/>.</summary>
    public readonly float GetNormalizedValueInRange(float value) => (value - m_min) / (m_max - m_min);

    public readonly bool IsValueInRange(float value) => m_min <= value && value <= m_max;

    internal static float Draw(float min, float max, IRandomGenerator? generator) =>
        generator != null ? min + (max - min) * (float)generator.NextDouble() : GameHost.Current.Random.Range(min, max);

    public override readonly string ToString() => $"{m_min}..{m_max}";
}
