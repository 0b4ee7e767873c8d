using Jabbo.Engine;

namespace Jabbo.Common;

/// <summary>A float range with random draws inside it; built from two values, it keeps the smaller as the minimum.</summary>
public struct RangedFloat
{
    public float m_min;
    public float m_max;

    public RangedFloat(float min, float max)
    {
        m_min = Math.Min(min, max);
        m_max = Math.Max(min, max);
    }

    /// <summary>With a generator, min + range × its next double in [0, 1); without, the engine's shared draw in [min, max].</summary>
    public readonly float GetRandomValue(Random? generator = null) =>
        generator != null
            ? m_min + (m_max - m_min) * (float)generator.NextDouble()
            : GameHost.Current.Random.Range(m_min, m_max);

    public readonly float GetRange() => m_max - m_min;

    /// <summary>The value at <paramref name="t"/> of the way from min to max, not clamped.</summary>
    public readonly float GetLerp(float t) => m_min + (m_max - m_min) * t;

    /// <summary>Where <paramref name="value"/> lies in the range, 0 at min and 1 at max, not clamped.</summary>
    public readonly float GetNormalizedValueInRange(float value) => (value - m_min) / (m_max - m_min);

    public readonly bool IsValueInRange(float value) => m_min <= value && value <= m_max;

    public override readonly string ToString() => $"{m_min}..{m_max}";
}
