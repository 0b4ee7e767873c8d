/*
 * Checks the reward for time away from its calculation to its payment. AwayFor sends a pause,
 * moves the wall clock and returns; ApplicationFocus supplies the time span, and IdleMenu turns it
 * into an amount, shows its panel and pauses the game. The amount stays pending until
 * UpdateMainCurrencyText, a pause, a quit or the menu's destruction credits it, and it must be
 * credited once whichever of these come. Tests with two runs share one settings store, so the
 * second fixture acts as the next start of the game.
 */
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Progression;

namespace Jabbo.Tests.TimeAway;

public sealed class IdleRewardTests : IDisposable
{
    /// <summary>
    /// Shared by every run of one test, this carries the balance and the stored pause time from one
    /// start to the next.
    /// </summary>
    private readonly MemoryStoredSettings _settings = new();
    private readonly List<TimeAwayFixture> _runs = new();

    public void Dispose()
    {
        foreach (var run in _runs) run.Dispose();
    }

    /// <summary>
    /// Balance and Paused go through static accessors rather than the fixture's own host, so read a
    /// run's state before creating the next one.
    /// </summary>
    private TimeAwayFixture Run(DateTime now, bool idleUnlocked = true)
    {
        var run = new TimeAwayFixture(_settings, now, idleUnlocked);
        _runs.Add(run);
        return run;
    }

    [Fact]
    public void A_first_launch_counts_no_time_away_and_shows_nothing()
    {
        var run = Run(TimeAwayFixture.Start).Open();

        Assert.Equal(run.Focus.StartTime, run.Focus.EndTime);
        Assert.False(run.Panel.ActiveSelf);
        Assert.False(run.Paused);
    }

    /// <summary>
    /// The rows work out as seconds × speed × level / 4: 100 × 1 × 2 / 4 is 50 and 101 × 1 × 1 / 4
    /// is 25.25. Nine seconds show no panel although the formula gives 4.5, and ten seconds do.
    /// Halves go to the even neighbour, so both 25.5 and 27.5 happen to go up.
    /// </summary>
    [Theory]
    [InlineData(9, 1, 2, false, 0)]
    [InlineData(10, 1, 2, true, 5)]
    [InlineData(100, 1, 2, true, 50)]
    [InlineData(101, 1, 1, true, 25)] // 25.25 rounds down
    [InlineData(102, 1, 1, true, 26)] // 25.5 rounds to the even 26
    [InlineData(110, 1, 1, true, 28)] // 27.5 rounds to the even 28
    public void The_reward_is_speed_times_whole_seconds_over_the_divider_times_the_level(int seconds, int speed, int level, bool shown, int expected)
    {
        var run = Run(TimeAwayFixture.Start).With(speed, level).Open();
        // The extra 0.9 seconds must be cut off, not rounded: 9.9 would otherwise count as 10 and
        // open the panel, and 101.9 as 102 and pay 26 instead of 25.
        run.AwayFor(TimeSpan.FromSeconds(seconds + 0.9));

        Assert.Equal(shown, run.Panel.ActiveSelf);
        Assert.Equal(shown, run.Paused);
        Assert.Equal(expected, shown ? run.Menu.m_claimAmount : 0);
        if (shown) Assert.Equal(expected.ToString(), run.Amount.Text);
    }

    [Fact]
    public void The_message_puts_the_amount_in_bold_and_the_time_after_it()
    {
        var run = Run(TimeAwayFixture.Start).With(speed: 1, enemyLevel: 2).Open();
        run.AwayFor(TimeSpan.FromSeconds(100));

        Assert.Equal(" <b>50</b> gained while away for 01M 40s", run.Message.Text);
        Assert.False(run.Profile.ActiveSelf);
    }

    [Fact]
    public void An_hour_away_at_a_high_level_is_capped_by_a_fresh_draw_each_time()
    {
        // Without a cap an hour would pay 3600 × 2 × 30 / 4 = 54000.
        var run = Run(TimeAwayFixture.Start).With(speed: 2, enemyLevel: 30).Open();
        var amounts = new HashSet<int>();
        for (var i = 0; i < 20; i++)
        {
            run.AwayFor(TimeSpan.FromHours(1));
            var amount = run.Menu.m_claimAmount;
            // The upper bound of the draw is exclusive, so the largest possible amount is
            // m_maxRewardCap - 1.
            Assert.InRange(amount, run.Menu.m_minRewardCap, run.Menu.m_maxRewardCap - 1);
            Assert.Equal($" <b>{amount}</b> gained while away for 01H 00M 00s", run.Message.Text);
            amounts.Add(amount);
        }
        Assert.True(amounts.Count > 1, "the cap is drawn anew on every calculation");
    }

    [Fact]
    public void A_shown_reward_is_credited_once_when_the_game_leaves_without_a_claim()
    {
        var run = Run(TimeAwayFixture.Start).With(speed: 1, enemyLevel: 2).Open();
        run.AwayFor(TimeSpan.FromSeconds(100));
        // Showing the panel pays nothing yet; the pause below does.
        Assert.Equal(0, run.Balance);

        run.Host.SendApplicationPause(true);
        Assert.Equal(50, run.Balance);
        // From here each step is another occasion to credit: a second pause, the currency update
        // and the menu's destruction. The balance must stay at 50 through all of them, so a credit
        // has to clear the pending amount.
        run.Host.SendApplicationPause(false);
        run.Host.SendApplicationPause(true);
        run.Menu.UpdateMainCurrencyText();
        GameObject.Destroy(run.Menu.GameObject);
        // The destroyed object is given a frame to be torn down before the balance is read.
        run.Host.Step(1f / 60);

        Assert.Equal(50, run.Balance);
    }

    [Fact]
    public void Claiming_resumes_and_starts_the_effects_which_credit_once()
    {
        var run = Run(TimeAwayFixture.Start).With(speed: 1, enemyLevel: 2).Open();
        run.AwayFor(TimeSpan.FromSeconds(100));
        // Switched off first, so the later check proves that Claim itself turns the label on.
        run.Amount.GameObject.SetActive(false);

        run.Menu.Claim();
        Assert.False(run.Paused);
        Assert.False(run.Panel.ActiveSelf);
        Assert.True(run.Effect.ActiveSelf);
        Assert.True(run.Amount.GameObject.ActiveSelf);
        // Claim leaves the balance alone; the credit waits for UpdateMainCurrencyText, which the
        // test calls by hand in place of the effects.
        Assert.Equal(0, run.Balance);

        run.Menu.UpdateMainCurrencyText();
        run.Menu.UpdateMainCurrencyText();
        run.Host.SendApplicationPause(true);
        Assert.Equal(50, run.Balance);
    }

    [Fact]
    public void A_reward_claimed_just_before_the_game_closes_is_credited_once_and_not_paid_again()
    {
        var first = Run(TimeAwayFixture.Start).With(speed: 1, enemyLevel: 2).Open();
        first.AwayFor(TimeSpan.FromSeconds(100));
        first.Menu.Claim();
        first.Clock.Advance(TimeSpan.FromSeconds(1));
        first.Host.Quit();
        Assert.Equal(50, first.Balance);

        // The quit came at second 101, so this start sees 4 seconds away, too few for a panel.
        // Counting from the first pause would give 105 seconds and pay again.
        var second = Run(TimeAwayFixture.Start.AddSeconds(105)).With(speed: 1, enemyLevel: 2).Open();
        Assert.False(second.Panel.ActiveSelf);
        Assert.Equal(50, second.Balance);
    }

    [Fact]
    public void A_destroyed_menu_credits_a_pending_reward()
    {
        var run = Run(TimeAwayFixture.Start).With(speed: 1, enemyLevel: 2).Open();
        run.AwayFor(TimeSpan.FromSeconds(100));
        GameObject.Destroy(run.Menu.GameObject);
        run.Host.Step(1f / 60);

        Assert.Equal(50, run.Balance);
    }

    [Fact]
    public void A_run_that_ends_without_a_pause_notice_does_not_pay_the_same_time_again()
    {
        var first = Run(TimeAwayFixture.Start).With(speed: 1, enemyLevel: 2).Open();
        first.AwayFor(TimeSpan.FromSeconds(100));
        first.Menu.Claim();
        first.Menu.UpdateMainCurrencyText();
        Assert.Equal(50, first.Balance);

        // The process dies five seconds later: no pause, no quit. The next start is a few seconds on.
        var second = Run(TimeAwayFixture.Start.AddSeconds(108)).With(speed: 1, enemyLevel: 2).Open();
        Assert.False(second.Panel.ActiveSelf);
        Assert.Equal(50, second.Balance);
    }

    [Fact]
    public void A_reward_shown_but_never_credited_before_a_crash_is_paid_on_the_next_start()
    {
        var first = Run(TimeAwayFixture.Start).With(speed: 1, enemyLevel: 2).Open();
        first.AwayFor(TimeSpan.FromSeconds(100));
        Assert.True(first.Panel.ActiveSelf);

        // Nothing was credited, so the stored time must still be that of the first pause. The new
        // start therefore counts all 105 seconds: 105 × 2 / 4 is 52.5, which rounds to the even
        // 52.
        var second = Run(TimeAwayFixture.Start.AddSeconds(105)).With(speed: 1, enemyLevel: 2).Open();
        Assert.True(second.Panel.ActiveSelf);
        Assert.Equal(52, second.Menu.m_claimAmount);
    }

    [Fact]
    public void A_quit_stores_the_time_so_the_next_start_pays_only_the_time_since()
    {
        var first = Run(TimeAwayFixture.Start).With(speed: 1, enemyLevel: 2).Open();
        first.Clock.Advance(TimeSpan.FromMinutes(30));
        first.Host.Quit();

        // 100 seconds after the quit pay 50; counting from the first start would take in the 30
        // minutes played as well.
        var second = Run(TimeAwayFixture.Start.AddMinutes(30).AddSeconds(100)).With(speed: 1, enemyLevel: 2).Open();
        Assert.Equal(50, second.Menu.m_claimAmount);
        Assert.True(second.Paused);
    }

    [Fact]
    public void A_clock_set_back_gives_no_reward()
    {
        var run = Run(TimeAwayFixture.Start).With(speed: 1, enemyLevel: 2).Open();
        // The return lies two hours before the pause, so the time away is negative and must
        // neither open the panel nor pause the game.
        run.AwayFor(TimeSpan.FromHours(-2));

        Assert.False(run.Panel.ActiveSelf);
        Assert.False(run.Paused);
    }

    /// <summary>
    /// Pauses are held per owner: the announcement passes its own object as the key, while the
    /// settings panel toggles its own hold. The awayAgain rows add a second pause and return while
    /// both the reward and the other owner hold the game.
    /// </summary>
    [Theory]
    [InlineData("settings panel", false)]
    [InlineData("settings panel", true)]
    [InlineData("announcement", false)]
    [InlineData("announcement", true)]
    public void Claiming_under_another_pause_keeps_the_game_paused_until_that_one_lets_go(string holder, bool awayAgain)
    {
        var run = Run(TimeAwayFixture.Start).With(speed: 1, enemyLevel: 2).Open();
        var menu = SettingsMenu.Instance;
        var announcement = new object();
        Action hold = holder == "settings panel" ? menu.ToggleSettingMenu : () => menu.SetPause(announcement, true, true);
        Action letGo = holder == "settings panel" ? menu.ToggleSettingMenu : () => menu.SetPause(announcement, false, false);
        run.AwayFor(TimeSpan.FromSeconds(100));
        Assert.True(run.Panel.ActiveSelf);
        hold();
        if (awayAgain) run.AwayFor(TimeSpan.FromSeconds(5));

        run.Menu.Claim();
        Assert.True(run.Paused);
        // Checks that game time really stands still for a second of frames, not just that the flag
        // is set.
        var before = run.Host.Time.Time;
        run.Host.RunFor(1f, 1f / 60);
        Assert.Equal(before, run.Host.Time.Time);

        letGo();
        Assert.False(run.Paused);
    }

    [Fact]
    public void While_the_idle_reward_is_locked_every_start_and_return_opens_paused_unless_the_settings_are_open()
    {
        var run = Run(TimeAwayFixture.Start, idleUnlocked: false).With(speed: 1, enemyLevel: 2).Open();
        Assert.True(run.Paused);
        // The pause is lifted by hand here and again below, so each following check sees a pause
        // caused by that return and not one left over.
        SettingsMenu.Instance.SetPause(false, false);

        run.AwayFor(TimeSpan.FromSeconds(100));
        Assert.True(run.Paused);
        Assert.False(run.Panel.ActiveSelf);
        SettingsMenu.Instance.SetPause(false, false);

        SettingsMenu.Instance.SettingsOpened = true;
        run.AwayFor(TimeSpan.FromSeconds(100));
        Assert.False(run.Paused);
        Assert.Equal(0, run.Balance);
    }
}
