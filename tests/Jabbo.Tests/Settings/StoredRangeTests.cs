/*
 * Puts impossible integers into the settings store and checks that the code reading them clamps
 * them, and in most cases writes the clamped value back. The tests on balance, levels and idle
 * reward hand a MemoryStoredSettings to a TimeAwayFixture; those on area and health use the static
 * StoredSettings after their host or fight has been created, and before the value is read.
 */
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Tests.Combat;
using Jabbo.Tests.TimeAway;

namespace Jabbo.Tests.Settings;

/// <summary>Stored values the game cannot have written (edited, damaged, from a faulty build) are read into range.</summary>
public sealed class StoredRangeTests
{
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        { "Money", -50, 0 },
        { "MoneyLevel", -3, 0 },
        { "P_Speed", -7, 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_balance_or_level_below_zero_is_read_as_zero_with_one_warning(string key, int stored, int read)
    {
        var settings = new MemoryStoredSettings();
        settings.SetInt(key, stored);
        using var run = new TimeAwayFixture(settings, TimeAwayFixture.Start);

        // Three reads must still log a single warning. The first finding is repaired in the store,
        // as the check after the loop shows, so later reads can meet a valid zero.
        for (var i = 0; i < 3; i++)
            Assert.Equal(read, key switch
            {
                "Money" => run.Money.GetSavedCurrency(),
                "MoneyLevel" => run.Money.GetSavedLevel(),
                _ => run.Speed.GetSavedLevel(),
            });

        Assert.Equal(read, settings.GetInt(key));
        var warning = Assert.Single(run.Logs, l => l.Level == LogLevel.Warning);
        // The warning names the key and the raw value, for example 'Money' held -50, so a log
        // still shows what was replaced.
        Assert.Contains($"'{key}' held {stored}", warning.Message);
    }

    [Fact]
    public void A_negative_stored_enemy_level_credits_no_idle_reward()
    {
        var settings = new MemoryStoredSettings();
        // The first run is disposed before the second opens the same settings two hours after the
        // common start, so the second sees time away together with an enemy level of -10.
        using (var first = new TimeAwayFixture(settings, TimeAwayFixture.Start).With(speed: 2, enemyLevel: -10).Open())
            first.AwayFor(TimeSpan.FromHours(1));
        using var run = new TimeAwayFixture(settings, TimeAwayFixture.Start.AddHours(2)).Open();

        // A negative level must not turn into a negative or positive reward: no panel is offered
        // and the balance stays at zero.
        Assert.False(run.Panel.ActiveSelf);
        run.Menu.UpdateMainCurrencyText();
        Assert.Equal(0, run.Balance);
    }

    [Fact]
    public void A_negative_stored_area_counts_as_the_first_and_the_next_area_follows_it()
    {
        using var host = new GameHost(seed: 1);
        var logs = new List<(LogLevel Level, string Message)>();
        host.Logged += (level, message) => logs.Add((level, message));
        var list = new Jabbo.Progression.AreaProgressionConfig { m_areas = [new() { m_areaID = "a" }, new() { m_areaID = "b" }] };
        StoredSettings.SetInt(Jabbo.Progression.AreaProgressionConfig.AreaSaveID, -5);

        Assert.Equal("a", list.GetSavedArea()!.m_areaID);
        // The step forward counts from the clamped index: -5 is taken as 0, so the next area is
        // index 1, "b", and 1 is stored. Counting from the raw value would give -4.
        Assert.Equal("b", list.StartNextArea()!.m_areaID);
        Assert.Equal(1, StoredSettings.GetInt(Jabbo.Progression.AreaProgressionConfig.AreaSaveID));
        // Reading the area and then advancing it leaves one warning between them, not one for each
        // call.
        Assert.Single(logs, l => l.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(5000, 100)]
    [InlineData(-5, 0)]
    public void A_stored_health_outside_the_maximum_is_read_into_it(int stored, int read)
    {
        using var fight = new FightFixture { WithTurns = false };
        // Stored before the fight starts, because the player's health is taken from the store at
        // that point.
        StoredSettings.SetInt("P_CurrentHealth", stored);

        fight.Start();

        Assert.Equal(read, fight.Player.CurrentHealth);
        // The clamped health also replaces the stored one: 5000 becomes the maximum of 100, and -5
        // becomes 0.
        Assert.Equal(read, StoredSettings.GetInt("P_CurrentHealth"));
    }
}
