/*
 * Plays the built program twice as a separate process over one temporary data folder: first 7200
 * frames driven by an input script, then 600 frames with no script. After each run the stored
 * values are read back through the SQLite settings, and after the first the analytics file is
 * parsed as one JSON object per line. The profile has to be prepared before the first run, and
 * nothing may clear the folder between the two, because the second run is compared with what the
 * first one left.
 */
using System.Globalization;
using System.Text.Json;
using Jabbo.Scenes.Game;
using Jabbo.Engine.Settings;
using Jabbo.Integration.Tests.Desktop;

namespace Jabbo.Integration.Tests.Game;

/// <summary>The built program plays two minutes headless from a script, stores its progress, and a second run goes on from it.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// The order counts: each record's property names are compared with this list as a sequence, so
    /// a moved, missing or extra parameter fails the test.
    /// </summary>
    private static readonly string[] RoundParameters =
        ["currency", "current_strength_level", "defence_level", "health_level", "speed_level", "player_knocked_down"];

    /// <summary>
    /// The GUID gives each test instance its own folder, so no earlier or parallel run can supply
    /// stored progress.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "jabbo-headless-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The test writes input.txt into _folder without creating the folder itself, so this call has
    /// to leave it in place.
    /// </summary>
    public HeadlessRunTests() => Profiles.TriedWithoutAccount(Data);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Data => Path.Combine(_folder, "data");
    private string Events => Path.Combine(Data, "analytics", "events.jsonl");

    private static string Script()
    {
        // The tap points come from the layout code, so the script follows a button that is moved.
        var damage = GameLayout.UpgradeButton(0).Center;
        var health = GameLayout.UpgradeButton(2).Center;
        var card = Jabbo.Scenes.Game.Progress.ProgressLayout.CardButton.Center;
        // The invariant culture keeps a decimal point in the coordinates on machines that write a
        // comma. The damage taps fall at 45.05 and 45.05 + 55 = 100.05 s, which makes two
        // purchases; each guard lasts 1.2 s (8 to 9.2), and the last is let go at 114.2 s, inside
        // the 120 s that 7200 frames make.
        return string.Create(CultureInfo.InvariantCulture, $"""
            # strike five times a second, hold the guard for a second now and then, buy damage twice and health once,
            # and press where an unlock card's button stands once a second (the strike key never closes a card)
            0.5 every 0.2 until 119.5 key SPACE
            8 every 15 until 113 keydown LEFT_SHIFT
            9.2 every 15 until 114.2 keyup LEFT_SHIFT
            45.05 every 55 until 100.05 tap {damage.X} {damage.Y}
            75.05 tap {health.X} {health.Y}
            1.55 every 1 until 119.55 tap {card.X} {card.Y}
            """);
    }

    private (int Exit, string Output) Run(params string[] args) =>
        DesktopProcess.Run(["--headless", "--seed", "1", "--data-dir", Data, .. args], window: false, TimeSpan.FromMinutes(3));

    /// <summary>
    /// A key that was never stored comes back as -1, which keeps it apart from a stored 0.
    /// </summary>
    private Dictionary<string, int> Stored(params string[] keys)
    {
        // The store is closed on return, so the test does not hold the database open while the
        // program runs again.
        using var settings = (IDisposable)SqliteStoredSettings.Open(Data);
        var store = (IStoredSettings)settings;
        Assert.True(store.HasKey("P_CurrentHealth"), "the player's health is not stored");
        return keys.ToDictionary(k => k, k => store.GetInt(k, -1));
    }

    [Fact]
    public void Two_minutes_of_fighting_store_progress_and_a_restart_goes_on_from_it()
    {
        var script = Path.Combine(_folder, "input.txt");
        File.WriteAllText(script, Script());

        var (exit, output) = Run("--frames", "7200", "--input", script);
        Assert.True(exit == 0, output);
        var first = Stored("Enemy1", "Money", "P_Damage", "P_Health", "P_Defense", "P_Speed");
        Assert.True(first["Enemy1"] >= 2, $"enemy level {first["Enemy1"]}");
        Assert.True(first["Money"] > 0, $"money {first["Money"]}");
        // Levels count from 1: two damage purchases give 3, and one health purchase gives 2.
        Assert.Equal(3, first["P_Damage"]);
        Assert.Equal(2, first["P_Health"]);

        var lines = File.ReadAllLines(Events);
        var rounds = lines.Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("event", out var name) && name.GetString() == "on_round_change")
            .Select(e => e.GetProperty("params")).ToList();
        // One record per knockout, each with the six parameters in order; a restart at the area's checkpoint
        // (five get-ups in a row) sends the level back, so there may be more knockouts than levels.
        Assert.True(rounds.Count >= first["Enemy1"] - 1, $"{rounds.Count} knockouts recorded for level {first["Enemy1"]}");
        foreach (var round in rounds)
        {
            Assert.Equal(RoundParameters, round.EnumerateObject().Select(p => p.Name));
            Assert.True(round.GetProperty("currency").GetInt32() >= 0);
            Assert.True(round.GetProperty("current_strength_level").GetInt32() > 0);
            // Defence and speed were never bought, so their levels were never stored: reported as 0.
            Assert.Equal(0, round.GetProperty("defence_level").GetInt32());
            Assert.Equal(0, round.GetProperty("speed_level").GetInt32());
            Assert.True(round.GetProperty("health_level").GetInt32() >= 0);
            Assert.True(round.GetProperty("player_knocked_down").GetInt32() >= 0);
        }
        var strengths = rounds.Select(r => r.GetProperty("current_strength_level").GetInt32()).ToList();
        // Equal to its own sorted copy means that strength never falls from one knockout to the
        // next. Equal neighbours are allowed, since most knockouts follow no purchase.
        Assert.Equal(strengths.Order(), strengths);
        // Indexing is possible because the enemy level is at least 2 and there are at least level
        // - 1 records, so the list has one entry or more.
        Assert.True(strengths[^1] > strengths[0], "the damage upgrades never reached the fight");

        (exit, output) = Run("--frames", "600");
        Assert.True(exit == 0, output);
        var second = Stored("Enemy1", "Money", "P_Damage", "P_Health", "P_Defense", "P_Speed");
        Assert.True(second["Enemy1"] >= first["Enemy1"], $"the enemy went back from level {first["Enemy1"]} to {second["Enemy1"]}");
        Assert.True(second["Money"] >= first["Money"], $"money fell from {first["Money"]} to {second["Money"]}");
        Assert.Equal((first["P_Damage"], first["P_Health"]), (second["P_Damage"], second["P_Health"]));
        // The second run may append events, so only as many lines as the first run left are
        // compared; they must be unchanged and still come first.
        Assert.Equal(lines, File.ReadAllLines(Events).Take(lines.Length));
    }
}
