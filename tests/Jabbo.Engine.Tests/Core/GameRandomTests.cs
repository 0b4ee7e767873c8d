/*
 * Checks GameRandom for the exact sequence of its algorithm, for repeatable seeds and states, for
 * the limits of its ranges and for an even spread. Setting State places the generator at a chosen
 * point, which lets the tests force its largest and smallest outputs instead of hoping to draw
 * them. Seeds are fixed wherever a result depends on chance, so those statistical checks give the
 * same answer on each run.
 */
using Jabbo.Engine;

namespace Jabbo.Engine.Tests.Core;

public sealed class GameRandomTests
{
    private static uint[] Draw(GameRandom random, int n) => Enumerable.Range(0, n).Select(_ => random.NextUInt()).ToArray();

    [Fact]
    public void Follows_the_published_xoshiro128_starstar_sequence()
    {
        var random = new GameRandom(0) { State = new GameRandom.RandomState(1, 2, 3, 4) };
        // The first output is rotl(2 × 5, 7) × 9 = 1280 × 9 = 11520. The step then turns the
        // second word into 2 ^ (3 ^ 1) = 0, so the second output is 0.
        Assert.Equal([11520u, 0u, 5927040u, 70819200u], Draw(random, 4));
    }

    [Fact]
    public void A_seed_gives_the_same_sequence_every_time_and_another_seed_another()
    {
        Assert.Equal(Draw(new GameRandom(42), 50), Draw(new GameRandom(42), 50));
        Assert.NotEqual(Draw(new GameRandom(42), 50), Draw(new GameRandom(43), 50));
        // Without a seed, two generators must still differ from each other.
        Assert.NotEqual(Draw(new GameRandom(), 50), Draw(new GameRandom(), 50));
        using var host = new GameHost(seed: 7);
        // The host hands its seed on unchanged and makes no draws of its own while being built.
        Assert.Equal(Draw(new GameRandom(7), 5), Draw(host.Random, 5));
    }

    [Fact]
    public void A_saved_state_restored_replays_the_same_draws()
    {
        var random = new GameRandom(5);
        Draw(random, 10);
        var saved = random.State;
        var first = (random.Range(0, 100), random.Range(0f, 1f), random.NextDouble(), random.Value);
        // Moves the generator to an unrelated state first, so that only the restore can explain
        // equal draws.
        random.InitState(999);
        random.State = saved;
        Assert.Equal(first, (random.Range(0, 100), random.Range(0f, 1f), random.NextDouble(), random.Value));
    }

    [Fact]
    public void An_all_zero_state_is_not_a_dead_generator()
    {
        // The algorithm only shifts, rotates and xors its state, so four zero words would stay
        // zero for ever; the setter has to put something else in their place.
        var random = new GameRandom(1) { State = default };
        Assert.Contains(Draw(random, 10), v => v != 0);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-5, 5)]
    [InlineData(3, 4)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integer_range_stays_in_min_inclusive_to_max_exclusive(int min, int max)
    {
        var random = new GameRandom(3);
        var draws = Enumerable.Range(0, 20_000).Select(_ => random.Range(min, max)).ToList();
        Assert.All(draws, v => Assert.InRange(v, min, max - 1));
        // Widened to long because the full int span overflows: as an int it would be -1 and pass
        // this test. Only narrow ranges are checked for both ends, since 20,000 draws cannot be
        // expected to hit the ends of a huge one.
        if ((long)max - min <= 10)
        {
            Assert.Contains(min, draws);
            Assert.Contains(max - 1, draws);
        }
    }

    /// <summary>
    /// With max at or below min there is nothing to draw, and the call returns min instead of
    /// throwing: (5, 2) gives 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_integer_range_gives_its_min(int min, int max) => Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Fact]
    public void Float_draws_reach_both_ends_and_the_double_never_reaches_one()
    {
        // Outputs are rotl(s1 * 5, 7) * 9: choose s1 for the largest and the smallest output.
        var s1ForMax = RotateRight(uint.MaxValue * Inverse(9), 7) * Inverse(5);
        var random = new GameRandom(1);

        random.State = new GameRandom.RandomState(1, s1ForMax, 3, 4);
        Assert.Equal(1f, random.Value);
        // A draw moves the state on, so it is set again before each check.
        random.State = new GameRandom.RandomState(1, s1ForMax, 3, 4);
        Assert.Equal(7.5f, random.Range(2.5f, 7.5f));
        random.State = new GameRandom.RandomState(1, s1ForMax, 3, 4);
        Assert.True(random.NextDouble() < 1.0);
        random.State = new GameRandom.RandomState(1, s1ForMax, 3, 4);
        // The largest output must still land on max - 1, not on max.
        Assert.Equal(9, random.Range(0, 10));

        // A second word of 0 makes the output 0, the smallest there is.
        random.State = new GameRandom.RandomState(1, 0, 3, 4);
        Assert.Equal(2.5f, random.Range(2.5f, 7.5f));
    }

    [Fact]
    public void Draws_spread_evenly()
    {
        var random = new GameRandom(11);
        var buckets = new int[10];
        const int n = 100_000;
        for (var i = 0; i < n; i++) buckets[random.Range(0, 10)]++;
        // Chi-square with 9 degrees of freedom; 27.9 is the 0.1 % tail.
        var chi = buckets.Sum(b => Math.Pow(b - n / 10.0, 2) / (n / 10.0));
        // Each bucket expects 10,000 draws, so one that holds 10,100 adds 100² / 10,000 = 1 to the
        // sum.
        Assert.True(chi < 27.9, $"chi-square {chi}: {string.Join(", ", buckets)}");

        var values = Enumerable.Range(0, n).Select(_ => random.Value).ToList();
        // The mean of 100,000 even draws strays by about 0.0009, so a margin of 0.005 is more than
        // five times that.
        Assert.InRange(values.Average(), 0.495, 0.505);
        Assert.InRange(values.Count(v => v < 0.1f) / (double)n, 0.095, 0.105);
        Assert.InRange(Enumerable.Range(0, n).Average(_ => random.NextDouble()), 0.495, 0.505);
        Assert.InRange(Enumerable.Range(0, n).Count(_ => random.Next(2) == 1) / (double)n, 0.49, 0.51);
    }

    private static uint RotateRight(uint x, int k) => (x >> k) | (x << (32 - k));

    /// <summary>Multiplicative inverse of an odd number modulo 2^32 (Newton's iteration).</summary>
    private static uint Inverse(uint a)
    {
        // For odd a, a × a is 1 modulo 8, so a is its own inverse in the lowest 3 bits. Each round
        // doubles the correct bits: 3, 6, 12, 24, 48, which covers all 32. For a = 5, the first
        // round gives -115, and 5 × -115 = -575 is 1 modulo 64.
        var x = a;
        for (var i = 0; i < 5; i++) x *= 2 - a * x;
        return x;
    }
}
