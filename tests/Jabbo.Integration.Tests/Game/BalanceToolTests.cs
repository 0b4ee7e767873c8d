using Jabbo.Balance;

namespace Jabbo.Integration.Tests.Game;

/// <summary>The balance tool plays every strategy on the shipped content; a short run shows the content still plays as tuned.</summary>
public sealed class BalanceToolTests
{
    [Fact]
    public void Three_minutes_of_every_strategy_fight_earn_and_spend_and_blind_guarding_is_rarely_perfect()
    {
        var runs = BalanceRun.PlayAll(minutes: 3, runs: 2);
        Assert.All(runs, r => Assert.Equal(2, r.Count));
        var results = runs.SelectMany(r => r).ToList();
        var byName = runs.ToDictionary(r => r[0].Strategy.Name, r => r[0]);

        Assert.Equal(Strategy.All.Select(s => s.Name), runs.Select(r => r[0].Strategy.Name));
        Assert.All(runs, r => Assert.Equal(r[0].Strategy, r[1].Strategy));
        // The second seed plays with other hands: the same strategy does not repeat the first run blow for blow.
        Assert.Contains(runs, r => r[0].Blows != r[1].Blows || r[0].LastHourEarnings != r[1].LastHourEarnings);
        Assert.All(results, r => Assert.True(r.Blows > 10, $"{r.Strategy.Name}: the enemy struck only {r.Blows} times"));
        Assert.Equal("1/1/1/1", byName["no upgrades"].UpgradeLevels);
        Assert.All(results.Where(r => r.Strategy.Buying != Buying.Never),
            r => Assert.True(r.UpgradeLevels != "1/1/1/1", $"{r.Strategy.Name} bought nothing"));
        // Every scripted player still knocks enemies out; nobody reaches the gym in three minutes.
        Assert.All(results, r => Assert.True(r.AreaMinutes.Keys.SequenceEqual(["Street"]), $"{r.Strategy.Name}: {string.Join(", ", r.AreaMinutes.Keys)}"));
        Assert.All(results, r => Assert.True(r.LastHourEarnings > 0, r.Strategy.Name));

        Assert.All(results.Where(r => r.Strategy.Guarding == Guarding.Well),
            good => Assert.True(good.PerfectBlocks * 4 >= good.Blows * 3, $"a guard timed to the wind-up met {good.PerfectBlocks} of {good.Blows}"));
        Assert.All(results.Where(r => r.Strategy.Guarding == Guarding.Badly),
            bad => Assert.True(bad.PerfectBlocks * 3 <= bad.Blows, $"blind toggling met {bad.PerfectBlocks} of {bad.Blows}"));

        var table = BalanceTable.Format(runs, ["Street", "Gym", "Arena"], BalanceRun.SampleMinutes(3)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2 + runs.Count, table.Length);
    }

    [Theory]
    [InlineData("cheapest")]
    [InlineData("greedy, 6 taps/s")]
    public void An_engaged_player_meets_the_gym_after_eight_to_twelve_minutes(string name)
    {
        var strategy = Strategy.All.Single(s => s.Name == name);
        var run = BalanceRun.Play(strategy, minutes: 12, BalanceRun.SampleMinutes(12), seed: 1);

        Assert.True(run.AreaMinutes.TryGetValue("Gym", out var gym), $"{name} was still on the street after 12 minutes");
        Assert.InRange(gym, 8, 12);
    }
}
