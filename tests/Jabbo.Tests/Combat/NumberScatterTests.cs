using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.UI;
using Jabbo.Scenes.Game;

namespace Jabbo.Tests.Combat;

public sealed class NumberScatterTests
{
    [Fact]
    public void Numbers_shown_in_quick_succession_start_a_numbers_width_apart()
    {
        using var host = new GameHost(seed: 1);
        var starts = new List<Vector2>();
        for (var i = 0; i < 8; i++)
        {
            var number = new GameObject("number " + i);
            number.SetActive(false);
            var rect = number.AddComponent<RectTransform>();
            number.AddComponent<NumberScatter>();
            number.SetActive(true);
            starts.Add(rect.AnchoredPosition);
        }
        // Any of the next three starts a two-digit number's width to the side; only the fourth after may share a
        // column, when the one before has risen clear.
        for (var a = 0; a < starts.Count; a++)
        for (var b = a + 1; b < Math.Min(starts.Count, a + 4); b++)
            Assert.True(MathF.Abs(starts[a].X - starts[b].X) >= 110, $"numbers {a} and {b} start at {starts[a]} and {starts[b]}");
    }
}
