using Jabbo.Balance;

namespace Jabbo.Integration.Tests.Game;

/// <summary>Several runs of a strategy fold into one row: the middle run's figures and each area's spread.</summary>
public sealed class BalanceTableTests
{
    private static readonly Strategy Bot = Strategy.All[1];

    private static RunResult Run(double? gym, double? arena, int level, int money, int blows, string levels) =>
        new(Bot, new Dictionary<string, double> { ["Street"] = 0, ["Gym"] = gym ?? double.NaN, ["Arena"] = arena ?? double.NaN }
                .Where(a => !double.IsNaN(a.Value)).ToDictionary(),
            [(5, level, money)], KnockdownsPerMinute: blows / 100.0, blows, PerfectBlocks: 0, IdleNight: money, LastHourEarnings: money,
            levels);

    [Theory]
    // One run: no spread.
    [InlineData(1, "| cheapest | 9.0 | — | 7 / 300 | 0.40 | 40 / 0 | 300 | 300 | 3/2/1/1 |")]
    // Three runs: the middle of each figure on its own; an arena one run never reached shows as the slowest.
    [InlineData(3, "| cheapest | 9.0 (8.5-11.2) | 40.0 (35.0-—) | 7 / 300 | 0.40 | 40 / 0 | 300 | 300 | 3/2/1/1 |")]
    // Four runs: the lower of the two middle figures, each on its own.
    [InlineData(4, "| cheapest | 9.0 (8.5-11.2) | 40.0 (35.0-—) | 7 / 200 | 0.40 | 40 / 0 | 200 | 200 | 2/1/1/1 |")]
    public void A_strategys_row_shows_the_middle_run_and_each_areas_spread(int runs, string row)
    {
        var all = new[]
        {
            Run(9.0, null, 7, 300, 40, "3/2/1/1"),
            Run(11.2, 40.0, 9, 100, 50, "4/1/1/1"),
            Run(8.5, 35.0, 5, 900, 30, "2/3/1/1"),
            Run(10.0, null, 8, 200, 60, "1/1/1/1"),
        };
        var table = BalanceTable.Format([all[..runs]], ["Street", "Gym", "Arena"], [5]).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(3, table.Length);
        Assert.Equal(row, table[2].TrimEnd('\r'));
    }

    [Fact]
    public void No_run_reaching_an_area_shows_a_plain_dash()
    {
        var table = BalanceTable.Format([[Run(null, null, 3, 10, 5, "1/1/1/1"), Run(null, null, 4, 20, 6, "1/1/1/1")]],
            ["Street", "Gym", "Arena"], [5]);

        Assert.Contains("| cheapest | — | — | 3 / 10 |", table);
    }
}
