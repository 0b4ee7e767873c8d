/*
 * Checks how ApplicationFocus tracks time away and play time: it stores the moment of a pause as
 * text, reads it back at start or return, and reports session play time to analytics. Each test
 * drives one TimeAwayFixture whose wall clock moves by hand, so wall time passes through
 * Clock.Advance and game time through Host.RunFor, independently of each other. Open must come
 * before any pause or quit, because it creates the tracker and runs its first frame.
 */
using System.Globalization;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Progression;

namespace Jabbo.Tests.TimeAway;

public sealed class ApplicationFocusTests : IDisposable
{
    private readonly TimeAwayFixture _run = new(new MemoryStoredSettings(), TimeAwayFixture.Start);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Leading zero units are dropped but zeros below the largest unit stay, so 3600 keeps its
    /// minutes and seconds. 90061 is 86400 + 3600 + 60 + 1, one of each unit, and days may grow
    /// past two digits.
    /// </summary>
    [Theory]
    [InlineData(0, "00s")]
    [InlineData(5, "05s")]
    [InlineData(75, "01M 15s")]
    [InlineData(3600, "01H 00M 00s")]
    [InlineData(3661, "01H 01M 01s")]
    [InlineData(90061, "01D 01H 01M 01s")]
    [InlineData(86400 * 123, "123D 00H 00M 00s")]
    public void Seconds_are_written_from_the_largest_unit_that_is_not_zero(int seconds, string expected) =>
        Assert.Equal(expected, ApplicationFocus.ConvertIntStatToTime(seconds));

    [Fact]
    public void Focus_changes_are_announced_and_the_pause_time_is_stored_in_a_form_every_culture_reads()
    {
        var notices = new List<bool>();
        // Subscribed before Open because starting up already announces false, the first of the
        // three expected notices.
        ApplicationFocus.OnAppPauseChanged += notices.Add;
        _run.Open();
        _run.Clock.Advance(TimeSpan.FromMinutes(5));
        _run.Host.SendApplicationPause(true);

        // Read while the application is still paused: the time has to be in the store by then, as
        // the process may not come back.
        var stored = StoredSettings.GetString(ApplicationFocus.EndTimeKey);
        Assert.Equal(TimeAwayFixture.Start.AddMinutes(5).ToString("O", CultureInfo.InvariantCulture), stored);
        _run.Clock.Advance(TimeSpan.FromMinutes(1));
        _run.Host.SendApplicationPause(false);

        Assert.Equal([false, true, false], notices);
        Assert.Equal(TimeAwayFixture.Start.AddMinutes(5), _run.Focus.EndTime);
        Assert.Equal(TimeAwayFixture.Start.AddMinutes(6), _run.Focus.StartTime);
        Assert.Equal(DisplayState.SleepTimeoutNeverSleep, Screen.SleepTimeout);
    }

    /// <summary>
    /// 1 March is ambiguous on purpose: 01/03/2025 read month first becomes 3 January. The rows
    /// that swap day and month therefore use the new form, while the old form is tried where the
    /// reader can still tell the parts apart.
    /// </summary>
    [Theory]
    [InlineData("dd/MM/yyyy", "MM/dd/yyyy", true)]
    [InlineData("MM/dd/yyyy", "dd/MM/yyyy", true)]
    [InlineData("dd/MM/yyyy", "dd/MM/yyyy", false)]
    [InlineData("yyyy-MM-dd", "dd/MM/yyyy", false)]
    public void A_pause_time_written_under_one_culture_reads_the_same_under_another(string writerDates, string readerDates, bool newForm)
    {
        var away = new DateTime(2025, 3, 1, 12, 0, 0);
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = Dates(writerDates);
            // The old form, the device culture's general pattern, is what earlier versions stored.
            var stored = newForm ? ApplicationFocus.FormatStoredTime(away) : away.ToString("G", CultureInfo.CurrentCulture);
            CultureInfo.CurrentCulture = Dates(readerDates);
            Assert.Equal(away, ApplicationFocus.ParseStoredTime(stored));
        }
        finally
        {
            // The culture belongs to the running thread, so leaving it changed could affect
            // whatever runs there next.
            CultureInfo.CurrentCulture = before;
        }
    }

    private static CultureInfo Dates(string pattern)
    {
        // The invariant culture is read-only, hence the clone. The "G" format takes its date part
        // from ShortDatePattern, so setting that pattern is enough to change the old stored form.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = pattern;
        return culture;
    }

    [Fact]
    public void An_unreadable_pause_time_counts_as_no_time_away_and_is_logged()
    {
        // Seeded before Open, because the tracker reads the stored time as it starts.
        StoredSettings.SetString(ApplicationFocus.EndTimeKey, "yesterday-ish");
        _run.Open();

        Assert.Equal(_run.Focus.StartTime, _run.Focus.EndTime);
        Assert.Contains(_run.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("yesterday-ish"));
        Assert.False(_run.Panel.ActiveSelf);
    }

    [Fact]
    public void Play_time_counts_game_time_only_and_is_reported_at_each_pause_and_at_quit()
    {
        _run.Open();
        _run.Host.RunFor(75f);
        // The 30 seconds that follow run with the game paused and must not count, or the reports
        // would say 01M 45s.
        SettingsMenu.Instance.SetPause(true, false);
        _run.Host.RunFor(30f);
        SettingsMenu.Instance.SetPause(false, false);
        _run.Host.SendApplicationPause(true);
        _run.Host.SendApplicationPause(false);
        _run.Host.Quit();

        var reports = _run.Analytics.Events.Where(e => e.Name == "length_of_playTime")
            .Select(e => (string)e.Parameters.Single(p => p.Name == "play_time_this_session").Value).ToList();
        // One report comes from the pause and one from the quit; no game time runs between them,
        // so both carry the same total.
        Assert.Equal(["01M 15s", "01M 15s"], reports);
    }

    [Fact]
    public void A_second_tracker_logs_and_stays_unregistered()
    {
        _run.Open();
        var second = new GameObject("second").AddComponent<ApplicationFocus>();

        Assert.Same(_run.Focus, ApplicationFocus.Instance);
        Assert.NotSame(second, ApplicationFocus.Instance);
        Assert.Contains(_run.Logs, l => l.Level == LogLevel.Error && l.Message == "application Focus already exist");
    }
}
