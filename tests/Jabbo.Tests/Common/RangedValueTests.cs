/*
 * Pins down how the ranged types order their bounds, interpolate, test membership and draw random
 * values. Some draws take an explicit GameRandom, whose sequence a twin generator with the same
 * seed can predict; others pass none and are checked by bounds and spread. xUnit builds a new
 * instance of the class for each test case, so each starts with its own host at seed 1 and
 * disposes it afterwards.
 */
using System.Numerics;
using Jabbo.Common;
using Jabbo.Engine;

namespace Jabbo.Tests.Common;

public sealed class RangedValueTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_float_range_orders_its_bounds_and_an_int_range_keeps_them()
    {
        var f = new RangedFloat(5, 2);
        // With its bounds left as 5 and 2, the int range is empty: no number is both at least 5
        // and at most 2, so 3 is outside.
        var i = new RangedInt(5, 2);
        Assert.Equal((2f, 5f), (f.m_min, f.m_max));
        Assert.Equal((5, 2), (i.m_min, i.m_max));
        Assert.False(i.IsValueInRange(3));
        // Ordering each axis would give (1, 0) here; the vector range keeps the first argument as
        // its minimum.
        Assert.Equal(new Vector2(5, 0), new RangedVector2(new Vector2(5, 0), new Vector2(1, 1)).m_min);
    }

    [Fact]
    public void Lerp_and_normalisation_are_unclamped()
    {
        var r = new RangedFloat(0, 10);
        Assert.Equal(15f, r.GetLerp(1.5f));
        Assert.Equal(-0.5f, r.GetNormalizedValueInRange(-5));
        Assert.Equal(10f, r.GetRange());
        Assert.Equal((true, true, false), (r.IsValueInRange(0), r.IsValueInRange(10), r.IsValueInRange(10.001f)));
        var v = new RangedVector3(new Vector3(0, 10, -2), new Vector3(10, 20, 2));
        // Each axis is min + span * t: 0 - 5, 10 - 5 and -2 - 2.
        Assert.Equal(new Vector3(-5, 5, -4), v.GetLerp(-0.5f));
        Assert.Equal(new Vector3(10, 10, 4), v.GetRange());
    }

    [Fact]
    public void A_generator_draw_is_min_plus_span_times_its_next_double()
    {
        // Both generators share a seed, so this one foretells the other's doubles as long as each
        // draw takes exactly as many as are read here.
        var expected = new GameRandom(9);
        var generator = new GameRandom(9);
        var d = (float)expected.NextDouble();
        Assert.Equal(2 + 3 * d, new RangedFloat(2, 5).GetRandomValue(generator));

        // A vector draw uses one double per axis, in the order x, y, z. The z bounds run from 0
        // down to -1, so the span is negative and the result is -z.
        var (x, y, z) = ((float)expected.NextDouble(), (float)expected.NextDouble(), (float)expected.NextDouble());
        Assert.Equal(new Vector3(x, 10 + 10 * y, -z), new RangedVector3(new Vector3(0, 10, 0), new Vector3(1, 20, -1)).GetRandomValue(generator));
        // 3 to 6 inclusive holds four integers, hence Next(4) added to the minimum.
        Assert.Equal(3 + expected.Next(4), new RangedInt(3, 6).GetRandomValue(generator));
    }

    [Fact]
    public void Shared_random_draws_stay_inside_both_inclusive_bounds()
    {
        var f = new RangedFloat(-1, 1);
        var v = new RangedVector2(new Vector2(0, 5), new Vector2(1, 6));
        for (var k = 0; k < 5000; k++)
        {
            Assert.InRange(f.GetRandomValue(), -1f, 1f);
            var p = v.GetRandomValue();
            Assert.InRange(p.X, 0f, 1f);
            Assert.InRange(p.Y, 5f, 6f);
        }
    }

    [Fact]
    public void A_single_value_int_range_always_gives_it()
    {
        var r = new RangedInt(3, 3);
        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(3, r.GetRandomValue()));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(3, r.GetRandomValue(new GameRandom(4))));
    }

    [Theory]
    [InlineData(int.MinValue, int.MaxValue, false)]
    [InlineData(int.MinValue, int.MaxValue, true)]
    [InlineData(-10, int.MaxValue, false)]
    [InlineData(-10, int.MaxValue, true)]
    [InlineData(int.MinValue, 10, false)]
    [InlineData(int.MinValue, 10, true)]
    public void A_range_as_wide_as_the_integers_draws_inside_it_and_spreads_over_it(int min, int max, bool withGenerator)
    {
        var generator = withGenerator ? new GameRandom(6) : null;
        // The full range holds 2^32 values and the one from -10 also has a span above
        // int.MaxValue, so a width computed in int would overflow.
        var r = new RangedInt(min, max);
        var draws = Enumerable.Range(0, 2000).Select(_ => r.GetRandomValue(generator)).ToList();
        Assert.All(draws, d => Assert.True(r.IsValueInRange(d), $"{d} outside {r}"));
        // Both halves of the range come up, not one end over and over.
        var middle = ((long)min + max) / 2;
        // About 1000 of 2000 draws should fall below the middle; the margin of 200 is some nine
        // standard deviations, so an even draw practically never fails.
        Assert.InRange(draws.Count(d => d < middle), 800, 1200);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_die_range_gives_six_as_often_as_one(bool withGenerator)
    {
        var generator = withGenerator ? new GameRandom(5) : null;
        var die = new RangedInt(1, 6);
        // Slots 0 and 7 catch draws just outside the die, so that they show up as a count.
        var counts = new int[8];
        const int n = 60_000;
        for (var k = 0; k < n; k++) counts[die.GetRandomValue(generator)]++;
        Assert.Equal(0, counts[0] + counts[7]);
        // Each face is expected 10,000 times and may come up 9,500 to 10,500 times.
        Assert.All(counts[1..7], c => Assert.InRange(c, n / 6 * 0.95, n / 6 * 1.05));
    }
}
