using Jabbo.Balance;

namespace Jabbo.Integration.Tests.Game;

/// <summary>The balance tool plays every strategy on the shipped content; a short run shows the content still plays as tuned.</summary>
public sealed class BalanceToolTests
{
    [Fact]
    public void Three_minutes_of_every_strategy_fight_earn_and_spend_and_blind_guarding_is_rarely_perfect()
    {
        var results = BalanceRun.PlayAll(minutes: 3);
        var byName = results.ToDictionary(r => r.Strategy.Name);

        Assert.Equal(Strategy.All.Select(s => s.Name), results.Select(r => r.Strategy.Name));
        Assert.All(results, r => Assert.True(r.Blows > 10, $"{r.Strategy.Name}: the enemy struck only {r.Blows} times"));
        Assert.Equal("1/1/1/1", byName["no upgrades"].UpgradeLevels);
        Assert.All(results.Where(r => r.Strategy.Buying != Buying.Never),
            r => Assert.True(r.UpgradeLevels != "1/1/1/1", $"{r.Strategy.Name} bought nothing"));
        // Every scripted player still knocks enemies out; nobody reaches the gym in three minutes.
        Assert.All(results, r => Assert.True(r.AreaMinutes.Keys.SequenceEqual(["Street"]), $"{r.Strategy.Name}: {string.Join(", ", r.AreaMinutes.Keys)}"));
        Assert.All(results, r => Assert.True(r.LastHourEarnings > 0, r.Strategy.Name));

        var good = byName["greedy, guards well"];
        var bad = byName["greedy, guards badly"];
        Assert.True(good.PerfectBlocks * 4 >= good.Blows * 3, $"a guard timed to the wind-up met {good.PerfectBlocks} of {good.Blows}");
        Assert.True(bad.PerfectBlocks * 3 <= bad.Blows, $"blind toggling met {bad.PerfectBlocks} of {bad.Blows}");

        var table = BalanceTable.Format(results, ["Street", "Gym", "Arena"], BalanceRun.SampleMinutes(3)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2 + results.Count, table.Length);
    }
}
