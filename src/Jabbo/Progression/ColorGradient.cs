using Jabbo.Engine;

namespace Jabbo.Progression;

/// <summary>Colours along 0..1, blended linearly between keys and held past the first and last key.</summary>
public sealed class ColorGradient
{
    /// <summary>A colour at a point of the gradient.</summary>
    public struct Key
    {
        public float m_time;
        public Color m_color;

        public Key(float time, Color color)
        {
            m_time = time;
            m_color = color;
        }
    }

    public Key[] m_keys = [];

    public Color Evaluate(float t)
    {
        if (m_keys.Length == 0) return Color.White;
        var keys = m_keys.OrderBy(k => k.m_time).ToArray();
        if (t <= keys[0].m_time) return keys[0].m_color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].m_time) continue;
            var span = keys[i].m_time - keys[i - 1].m_time;
            return span <= 0 ? keys[i].m_color : Color.Lerp(keys[i - 1].m_color, keys[i].m_color, (t - keys[i - 1].m_time) / span);
        }
        return keys[^1].m_color;
    }
}
