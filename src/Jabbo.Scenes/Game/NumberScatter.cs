using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Game;

/// <summary>
/// Starts each floating number in the next of six lanes around its anchor, three across in two rows, so quick blows
/// print apart instead of in one unreadable clump: each lane is a whole lane away from the one before, and lanes
/// that share a row are a two-digit number's width apart. A small random jitter keeps them from looking ruled.
/// </summary>
public sealed class NumberScatter : Component
{
    private static readonly HostLocal<int> s_nextLane = new();
    private static readonly Vector2[] Lanes = [new(0, 0), new(-1, -1), new(1, 0), new(0, -1), new(-1, 0), new(1, -1)];

    /// <summary>The lanes' step across and down, in canvas units.</summary>
    public Vector2 m_range = new(120, 60);

    protected override void OnEnable()
    {
        var lane = s_nextLane.Value;
        s_nextLane.Value = (lane + 1) % Lanes.Length;
        var random = GameHost.Current.Random;
        RectTransform.Of(GameObject).AnchoredPosition = Lanes[lane] * m_range + new Vector2(random.Range(-4f, 4f), random.Range(-3f, 3f));
    }
}
