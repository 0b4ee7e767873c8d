/*
 * Loads the game scene with chosen stored values and measures the laid-out text of its labels. The
 * enemy level is checked for a gap between caption and number, and the time-away message for
 * staying on one line. The values are seeded through the fixture's before hook, so the scene
 * starts with them.
 */
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Progression;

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
        // Glyph positions are relative to their label, so each label's own X is added before the
        // two are compared. The caption ends where its furthest glyph's advance ends, not at the
        // edge of its box.
        var captionEnd = caption.RectTransform.Rect.X + captionLayout.Glyphs.ToArray().Max(g => g.X + g.Advance);
        var numberStart = number.RectTransform.Rect.X + numberLayout.Glyphs.ToArray().Min(g => g.X);
        Assert.True(numberStart - captionEnd >= 8, $"level {level}: caption ends at {captionEnd}, number starts at {numberStart}");
    }

    [Theory]
    [InlineData(100)]
    [InlineData(3 * 24 * 3600 + 3)] // "03D 00H 00M 03s", the longest the message gets
    public void The_time_away_message_stays_on_one_line(int secondsAway)
    {
        using var game = new GameSceneFixture(before: s =>
        {
            s.SetInt("Enemy1", 40);
            // The stored end time is moved back from now, so the scene itself works out the
            // absence; the second row gives 259203 seconds.
            s.SetString(ApplicationFocus.EndTimeKey, ApplicationFocus.FormatStoredTime(DateTime.Now.AddSeconds(-secondsAway)));
        });
        var message = GameObject.Find("Gained While Away")!.GetComponent<Label>()!;
        Assert.Contains("gained while away for", message.Text);
        var layout = message.Layout;
        Assert.Equal(1, layout.LineCount);
        Assert.False(layout.Overflow, message.Text);
    }
}
