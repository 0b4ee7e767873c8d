using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Game;

/// <summary>
/// Starts each floating number in the next of four columns around its anchor, a three-digit number's width apart and
/// each far from the one before, so quick blows print side by side instead of in one unreadable clump. A column comes
/// round again only every fourth number, by when the number before in it has risen clear (about 75 of its 80 units
/// at six hits a second). A small random jitter keeps the columns from looking ruled. Near an edge of the fight the
/// columns shift inwards together, so no number starts even partly off it.
/// </summary>
public sealed class NumberScatter : Component
{
    private static readonly HostLocal<int> s_nextLane = new();
    private static readonly float[] Columns = [-0.5f, 1.5f, -1.5f, 0.5f];

    /// <summary>Canvas units between neighbouring columns.</summary>
    public float m_columnStep = 140;

    /// <summary>Where numbers may be seen, in canvas units.</summary>
    public RectF m_area = RectTransform.CanvasRect;

    protected override void OnEnable()
    {
        var lane = s_nextLane.Value;
        s_nextLane.Value = (lane + 1) % Columns.Length;
        var random = GameHost.Current.Random;
        var rect = RectTransform.Of(GameObject);
        rect.AnchoredPosition = Vector2.Zero;
        var home = rect.Rect.Center.X;
        var halfWidth = HalfTextWidth();
        var left = m_area.X + halfWidth;
        var right = m_area.X + m_area.Width - halfWidth;
        var shift = MathF.Max(0, left - (home + Columns.Min() * m_columnStep))
                    - MathF.Max(0, home + Columns.Max() * m_columnStep - right);
        var x = home + Columns[lane] * m_columnStep + shift + random.Range(-4f, 4f);
        x = left > right ? (m_area.X + m_area.Width / 2) : Math.Clamp(x, left, right);
        rect.AnchoredPosition = new Vector2(x - home, random.Range(-3f, 3f));
    }

    private float HalfTextWidth() =>
        GameObject.GetComponent<Label>() is { } label ? label.Layout.Width / 2 : m_columnStep / 2;
}
