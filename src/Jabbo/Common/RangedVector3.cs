using System.Numerics;
using Jabbo.Engine;

namespace Jabbo.Common;

/// <summary>A range of 3-vectors; each component is drawn on its own, in the order x, y, z.</summary>
public struct RangedVector3
{
    public Vector3 m_min;
    public Vector3 m_max;

    public RangedVector3(Vector3 min, Vector3 max)
    {
        m_min = min;
        m_max = max;
    }

    public readonly Vector3 GetRandomValue(IRandomGenerator? generator = null)
    {
        var x = RangedFloat.Draw(m_min.X, m_max.X, generator);
        var y = RangedFloat.Draw(m_min.Y, m_max.Y, generator);
        var z = RangedFloat.Draw(m_min.Z, m_max.Z, generator);
        return new Vector3(x, y, z);
    }

    public readonly Vector3 GetRange() => m_max - m_min;

    public readonly Vector3 GetLerp(float t) => m_min + (m_max - m_min) * t;
}
