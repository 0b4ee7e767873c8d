using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Game;

/// <summary>
/// Starts each floating number in the next of a few lanes around its anchor, so quick blows print side by side
/// instead of in one unreadable clump; a small random jitter keeps the lanes from looking ruled.
/// </summary>
public sealed class NumberScatter : Component
{
    private static readonly HostLocal<int> s_nextLane = new();
    private static readonly float[] LaneX = [0, -110, 110, -55, 55];

    public Vector2 m_range = new(70, 30);

    protected override void OnEnable()
    {
        var lane = s_nextLane.Value;
        s_nextLane.Value = (lane + 1) % LaneX.Length;
        var random = GameHost.Current.Random;
        var spread = m_range.X / 70f;
        RectTransform.Of(GameObject).AnchoredPosition = new Vector2(LaneX[lane] * spread + random.Range(-4f, 4f),
            (lane % 2 == 0 ? 0 : -m_range.Y) + random.Range(-3f, 3f));
    }
}
