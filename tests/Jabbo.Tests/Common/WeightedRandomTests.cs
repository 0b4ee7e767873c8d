/*
 * Checks weighted picking: the proportions, seeded picks, empty or weightless lists and the top
 * edge of the draw. Unseeded picks consume the host's shared random, so a test can steer one by
 * setting that generator's state. Options are named after their position, which lets the
 * assertions say which one was picked.
 */
using Jabbo.Common;
using Jabbo.Engine;

namespace Jabbo.Tests.Common;

public sealed class WeightedRandomTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);

    public void Dispose() => _host.Dispose();

    private sealed class Option : WeightedRandom.Item
    {
        public string Name { get; init; } = "";

        public static List<Option> Of(params float[] weights) =>
            weights.Select((w, i) => new Option { Name = $"#{i}", m_weight = w }).ToList();
    }

    [Fact]
    public void Picks_in_proportion_to_the_weights_and_never_a_zero_weight()
    {
        // The weights sum to 4, so the expected shares are 0, 1/4 and 3/4, each checked to within
        // 0.01.
        var options = Option.Of(0, 1, 3);
        var counts = new Dictionary<string, int> { ["#0"] = 0, ["#1"] = 0, ["#2"] = 0 };
        const int n = 40_000;
        for (var k = 0; k < n; k++) counts[WeightedRandom.GetRandomValue(options)!.Name]++;
        Assert.Equal(0, counts["#0"]);
        Assert.InRange(counts["#1"] / (double)n, 0.24, 0.26);
        Assert.InRange(counts["#2"] / (double)n, 0.74, 0.76);
    }

    [Fact]
    public void A_seeded_pick_repeats_and_leaves_the_shared_sequence_as_it_was()
    {
        var options = Option.Of(1, 1, 1, 1, 1, 1, 1, 1);
        var seeded = Enumerable.Range(0, 5).Select(_ => WeightedRandom.GetRandomValue(options, seed: 77)).Distinct().ToList();
        Assert.Single(seeded);

        // This generator has the host's seed and sees no picks. If a seeded pick took anything
        // from the shared random, the two lists would drift apart.
        var untouched = new GameRandom(1);
        var expected = Enumerable.Range(0, 10).Select(_ => untouched.Range(0f, 8f)).ToList();
        var actual = new List<float>();
        for (var k = 0; k < 10; k++)
        {
            WeightedRandom.GetRandomValue(options, seed: k);
            actual.Add(_host.Random.Range(0f, 8f));
        }
        Assert.Equal(expected, actual);
        // Rules out a pick that ignores its seed, which would pass the checks above.
        Assert.Contains(Enumerable.Range(0, 50), s => WeightedRandom.GetRandomValue(options, s) != seeded[0]);
    }

    [Theory]
    [InlineData(new float[0])]
    [InlineData(new[] { 0f, 0f })]
    public void No_options_or_only_zero_weights_give_nothing(float[] weights) =>
        Assert.Null(WeightedRandom.GetRandomValue(Option.Of(weights)));

    [Fact]
    public void A_draw_equal_to_the_sum_gives_the_last_weighted_option_not_nothing()
    {
        // The shared float draw reaches its top only for an all-ones output; set the state that produces it
        // (outputs are rotl(s1 * 5, 7) * 9).
        var options = Option.Of(2, 1, 0);
        // Undoes the output steps in reverse: divide by 9, rotate right by 7, divide by 5, all
        // modulo 2^32. The divisions are exact because odd numbers have inverses there.
        var s1 = RotateRight(uint.MaxValue * Inverse(9), 7) * Inverse(5);
        _host.Random.State = new GameRandom.RandomState(1, s1, 3, 4);
        // Confirms on a separate generator that this state really draws the full sum, 2 + 1 + 0 =
        // 3.
        Assert.Equal(3f, new GameRandom(0) { State = _host.Random.State }.Range(0f, 3f));

        // The draw of 3 lies at the very end of the weights; it must fall to "#1", neither to the
        // weightless "#2" nor to null.
        Assert.Equal("#1", WeightedRandom.GetRandomValue(options)?.Name);
    }

    private static uint RotateRight(uint x, int k) => (x >> k) | (x << (32 - k));

    /// <summary>
    /// Finds the inverse of an odd number modulo 2^32 by Newton's method. An odd number is its own
    /// inverse modulo 8, so the start has 3 correct bits and each step doubles them: 6, 12, 24, 48.
    /// Five steps are therefore enough for 32 bits; an even number has no inverse.
    /// </summary>
    private static uint Inverse(uint a)
    {
        var x = a;
        for (var i = 0; i < 5; i++) x *= 2 - a * x;
        return x;
    }
}
