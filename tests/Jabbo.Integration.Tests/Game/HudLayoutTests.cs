using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Integration.Tests.Game;

/// <summary>The fight's labels keep their text inside their own space at every value the game can reach.</summary>
public sealed class HudLayoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(120)]
    [InlineData(9999)]
    [InlineData(1234567)]
    public void The_enemy_level_never_runs_into_its_caption(int level)
    {
        using var game = new GameSceneFixture(before: s => s.SetInt("Enemy1", level));
        var labels = GameObject.Find("Enemy Level")!.GetComponentsInChildren<Label>();
        var caption = labels.Single(l => l.Name == "Caption");
        var number = labels.Single(l => l.Name == "Enemy Level Number");
        Assert.Equal(level.ToString(), number.Text);

        var captionLayout = caption.Layout;
        var numberLayout = number.Layout;
        Assert.False(numberLayout.Overflow, $"level {level} does not fit its box");
        var captionEnd = caption.RectTransform.Rect.X + captionLayout.Glyphs.ToArray().Max(g => g.X + g.Advance);
        var numberStart = number.RectTransform.Rect.X + numberLayout.Glyphs.ToArray().Min(g => g.X);
        Assert.True(numberStart - captionEnd >= 8, $"level {level}: caption ends at {captionEnd}, number starts at {numberStart}");
    }
}
