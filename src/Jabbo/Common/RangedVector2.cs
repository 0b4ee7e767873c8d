/*
 * Treats two vectors as opposite corners of a box, drawing each component through
 * RangedFloat.Draw.
 */
using System.Numerics;
using Jabbo.Engine;

namespace Jabbo.Common;

/// <summary>A range of 2-vectors; each component is drawn on its own, x first.</summary>
public struct RangedVector2
{
    public Vector2 m_min;
    public Vector2 m_max;

    /// <summary>
    /// Bounds are kept unsorted, so GetRange turns negative where min exceeds max.
    /// </summary>
    public RangedVector2(Vector2 min, Vector2 max)
    {
        m_min = min;
        m_max = max;
    }

    public readonly Vector2 GetRandomValue(IRandomGenerator? generator = null)
    {
        var x = RangedFloat.Draw(m_min.X, m_max.X, generator);
        var y = RangedFloat.Draw(m_min.Y, m_max.Y, generator);
        return new Vector2(x, y);
    }

    public readonly Vector2 GetRange() => m_max - m_min;

    /// <summary>
    /// Unclamped: from 0 to 10, t = 1.5 gives 15.
    /// </summary>
    public readonly Vector2 GetLerp(float t) => m_min + (m_max - m_min) * t;
}
