using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.UI;
using Jabbo.Scenes.Game;

namespace Jabbo.Tests.Combat;

public sealed class NumberScatterTests
{
    [Fact]
    public void Numbers_shown_in_quick_succession_start_apart_from_each_other()
    {
        using var host = new GameHost(seed: 1);
        var starts = new List<Vector2>();
        for (var i = 0; i < 6; i++)
        {
            var number = new GameObject("number " + i);
            number.SetActive(false);
            var rect = number.AddComponent<RectTransform>();
            number.AddComponent<NumberScatter>();
            number.SetActive(true);
            starts.Add(rect.AnchoredPosition);
        }
        for (var a = 0; a < starts.Count; a++)
        for (var b = a + 1; b < starts.Count; b++)
        {
            Assert.True(Vector2.Distance(starts[a], starts[b]) >= 55, $"numbers {a} and {b} start at {starts[a]} and {starts[b]}");
            // Two on one row stand a two-digit number's width apart, so neither covers the other.
            if (MathF.Abs(starts[a].Y - starts[b].Y) < 30)
                Assert.True(MathF.Abs(starts[a].X - starts[b].X) >= 110, $"numbers {a} and {b} share a row at {starts[a]} and {starts[b]}");
        }
    }
}
