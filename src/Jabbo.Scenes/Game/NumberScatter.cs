using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Game;

/// <summary>
/// Starts each floating number in the next of four columns around its anchor, a three-digit number's width apart and
/// each far from the one before, so quick blows print side by side instead of in one unreadable clump. A column comes
/// round again only every fourth number, by when the number before in it has risen clear (about 75 of its 80 units
/// at six hits a second). A small random jitter keeps the columns from looking ruled.
/// </summary>
public sealed class NumberScatter : Component
{
    private static readonly HostLocal<int> s_nextLane = new();
    private static readonly float[] Columns = [-0.5f, 1.5f, -1.5f, 0.5f];

    /// <summary>Canvas units between neighbouring columns.</summary>
    public float m_columnStep = 140;

    protected override void OnEnable()
    {
        var lane = s_nextLane.Value;
        s_nextLane.Value = (lane + 1) % Columns.Length;
        var random = GameHost.Current.Random;
        RectTransform.Of(GameObject).AnchoredPosition = new Vector2(Columns[lane] * m_columnStep + random.Range(-4f, 4f), random.Range(-3f, 3f));
    }
}
