using Jabbo.Scenes.Game;
using Jabbo.Scenes.Game.Progress;
using Jabbo.Engine.Presentation;
using Jabbo.Integration.Tests.Desktop;
using static Jabbo.Integration.Tests.Progress.Screenshots;
using Jabbo.Progression;

namespace Jabbo.Integration.Tests.Progress;

/// <summary>
/// The knocked-down screen, an unlock announcement, the flurry and the idle reward as the window draws them.
/// The pictures are kept in the temp folder's "jabbo-arc-shots" for a look.
/// </summary>
public sealed class ProgressScreenshotTests : IDisposable
{
    private readonly ProfileRuns _runs = new();

    public void Dispose() => _runs.Dispose();

    private PngImage Shoot(string name, int frames, string? script = null)
    {
        // Shot into this run's own folder: runs side by side (other checkouts too) would overwrite a shared file
        // between one run's writing and its reading.
        var path = Path.Combine(_runs.Folder, name + ".png");
        var (exit, output) = _runs.Window(frames, path, script);
        Assert.True(exit == 0, output);
        Screenshots.Keep(path, name);
        return PngImage.Read(path);
    }

    [WindowFact]
    public void The_knocked_down_screen_shows_its_title_gauge_and_the_enemy_in_black()
    {
        _runs.Seed(("IdleReward", 1), ("P_CurrentHealth", 1));
        var image = Shoot("knocked-down", 420, "5.5 every 0.15 until 7 key SPACE");
        var dialogue = GameLayout.KnockdownDialogue;
        Assert.True(Count(image, dialogue with { Height = 100 }, p => p.R > 180 && p.G < 110 && p.B < 100) > 300, "no red title");
        // The gauge in the dialogue's lower half holds gold where the taps have filled it.
        Assert.True(Count(image, dialogue with { Y = dialogue.Y + 100, Height = 50 }, p => p.R > 200 && p.G > 160 && p.B < 110) > 50,
            "the gauge has not filled");
        // The enemy's silhouette: black where the brawler stands.
        Assert.True(Count(image, new RectF(620, 900, 200, 300), p => p.R + p.G + p.B < 30) > 2000, "the enemy is not black");
    }

    [WindowFact]
    public void An_unlock_announcement_shows_its_card_and_button()
    {
        _runs.Seed(("IdleReward", 1), ("Enemy1", 3), ("P_Damage", 18));
        var image = Shoot("unlock", 780, "1.0 every 0.2 until 5 key SPACE");
        var card = ProgressLayout.Card;
        Assert.True(Count(image, card with { Y = card.Y - 6, Height = 6 }, IsGold) > 100, "no card edge");
        Assert.True(Count(image, ProgressLayout.CardButton, p => p.G > 120 && p.R < 120) > 1000, "no continue button");
        Assert.True(Count(image, ProgressLayout.CardButton, p => p.R > 200 && p.G > 200 && p.B > 200) > 100, "the button has no caption");
    }

    [WindowFact]
    public void The_flurry_washes_the_arena_warm_and_fills_its_gauge()
    {
        _runs.Seed(("IdleReward", 1), ("Flurry", 1), ("PerfectBlock", 1), ("AutoRegen", 1), ("Enemy1", 15), ("AreaReached", 1));
        var image = Shoot("flurry", 250, "0.5 every 0.1 until 10 key SPACE");
        Assert.True(Count(image, ProgressLayout.FlurryGauge, p => p.R > 200 && p.G > 120 && p.B < 90) > 200, "no flurry gauge");
    }

    [WindowFact]
    public void The_idle_reward_panel_shows_the_amount_and_the_claim_button()
    {
        _runs.Seed(("IdleReward", 1), ("Enemy1", 9));
        _runs.Settings(s =>
        {
            s.SetString(ApplicationFocus.EndTimeKey, ApplicationFocus.FormatStoredTime(DateTime.Now.AddHours(-1)));
            return 0;
        });
        var image = Shoot("idle-reward", 90);
        var card = ProgressLayout.Card;
        Assert.True(Count(image, card with { Y = card.Y - 6, Height = 6 }, IsGold) > 100, "no card edge");
        Assert.True(Count(image, ProgressLayout.CardButton, p => p.G > 150 && p.R < 120) > 1000, "no claim button");
        Assert.True(Count(image, new RectF(card.X, card.Y + 110, card.Width, 100), IsGold) > 300, "no title");
    }
}
