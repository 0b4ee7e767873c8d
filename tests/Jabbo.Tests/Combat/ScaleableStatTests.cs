/*
 * Checks the arithmetic of ScaleableStat: the scaling types, the clamp, the divisor, the cost and
 * the level kept in StoredSettings. Most tests build a stat with the Stat helper and ask for its
 * value at a given level, often both as an integer and as a float, since the two follow different
 * rounding rules. The later tests read and change the saved level, which belongs to the save ID
 * and not to the stat object. xUnit creates the class anew for each case, so each gets its own
 * host.
 */
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Settings;

namespace Jabbo.Tests.Combat;

public sealed class ScaleableStatTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);

    public ScaleableStatTests() => Log.ConsoleEnabled = false;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Callers name only the terms they test; the default range of 0 to 100000 stays out of the way
    /// of small results. The save ID is the same for all, so two stats made here share one level.
    /// </summary>
    private static ScaleableStat Stat(ScalingType type, int baseValue = 0, int min = 0, int max = 100000,
        int linear = 0, float log = 0, float exp = 0, float multiplier = 1, bool power = false, float divide = 1) => new()
    {
        name = "stat", m_saveID = "stat_level", m_scalingType = type, m_baseValue = baseValue, m_minValue = min,
        m_maxValue = max, m_linearIncrease = linear, m_logarithmicIncrease = log, m_exponentialIncrease = exp,
        m_exponentialBaseMultiplier = multiplier, m_raiseBaseToPowerOfIncrease = power, m_divideValueBy = divide,
    };

    [Theory]
    [InlineData(3, 25)]
    [InlineData(30, 100)]
    [InlineData(0, 10)]
    [InlineData(-5, 0)]
    public void Linear_values_are_clamped_to_the_range(int level, int expected)
    {
        // Worked out per row: 10 + 5 * 3 = 25; 160 is cut to 100; level 0 leaves the base of 10;
        // 10 - 25 = -15 is raised to 0.
        var stat = Stat(ScalingType.Linear, baseValue: 10, min: 0, max: 100, linear: 5);
        Assert.Equal(expected, stat.GetValue(level));
        Assert.Equal(expected, stat.CalculateScaledFloatValue(level));
    }

    [Fact]
    public void Linear_overflow_clamps_to_the_maximum_instead_of_wrapping()
    {
        // In wrapping 32-bit arithmetic 10 + 3 * int.MaxValue comes out negative and would be
        // clamped to 0, the wrong end of the range.
        var stat = Stat(ScalingType.Linear, baseValue: 10, min: 0, max: 1000, linear: int.MaxValue);
        Assert.Equal(1000, stat.GetValue(3));
    }

    [Fact]
    public void Logarithmic_uses_the_floor_of_the_natural_logarithm()
    {
        // The floor of 2.9957 is 2, giving 5 + 2 = 7; rounding to nearest would give 8.
        var stat = Stat(ScalingType.Logarithmic, baseValue: 5, log: 2f);
        // ln(2 * 10) = 2.9957...
        Assert.Equal(7, stat.GetValue(10));
        // The float value keeps the fraction, about 7.9957.
        Assert.Equal(5 + MathF.Log(20f), stat.CalculateScaledFloatValue(10), 5);
    }

    [Theory]
    [InlineData(ScalingType.Logarithmic, 2f, 0f, 0)]  // ln(0) is minus infinity
    [InlineData(ScalingType.Logarithmic, -1f, 0f, 3)] // ln of a negative number is NaN
    public void Infinite_or_undefined_terms_give_the_minimum(ScalingType type, float log, float exp, int level)
    {
        // NaN is neither below the minimum nor above the maximum, so comparing with the bounds
        // alone would let it through. The base of 50 must not show in the result.
        var stat = Stat(type, baseValue: 50, min: 7, max: 100, log: log, exp: exp);
        Assert.Equal(7, stat.GetValue(level));
        Assert.Equal(7f, stat.CalculateScaledFloatValue(level));
    }

    [Fact]
    public void An_overflowing_exponential_gives_the_maximum()
    {
        // e^(100 * 3) is far beyond the range of float and int. It counts as too large, so it ends
        // at the maximum, unlike the undefined terms above.
        var stat = Stat(ScalingType.Exponential, baseValue: 50, min: 7, max: 100, exp: 100f);
        Assert.Equal(100, stat.GetValue(3));
        Assert.Equal(100f, stat.CalculateScaledFloatValue(3));
    }

    [Fact]
    public void Exponential_integer_rule_ignores_the_power_flag()
    {
        var plain = Stat(ScalingType.Exponential, baseValue: 10, exp: 0.5f, multiplier: 1.5f);
        var power = Stat(ScalingType.Exponential, baseValue: 10, exp: 0.5f, multiplier: 1.5f, power: true);
        // floor(e^(0.5 * 4)) = 7, truncate(1.5 * 10) = 15
        Assert.Equal(22, plain.GetValue(4));
        Assert.Equal(22, power.GetValue(4));
        Assert.Equal(15f + MathF.Exp(2f), plain.CalculateScaledFloatValue(4), 4);
        // The power form is 10 * 1.5^(0.5 * 4) = 22.5, while the plain form is 15 + e^2, about
        // 22.389.
        Assert.Equal(10f * MathF.Pow(1.5f, 2f), power.CalculateScaledFloatValue(4), 4);
    }

    [Fact]
    public void Exponential_power_form_at_level_zero_is_the_base_value_clamped()
    {
        // At level 0 the exponent is 3 * 0 and 9^0 is 1, which leaves the base of 40; the second
        // stat's minimum lifts it to 50.
        Assert.Equal(40f, Stat(ScalingType.Exponential, baseValue: 40, exp: 3f, multiplier: 9f, power: true).CalculateScaledFloatValue(0));
        Assert.Equal(50f, Stat(ScalingType.Exponential, baseValue: 40, min: 50, exp: 3f, multiplier: 9f, power: true).CalculateScaledFloatValue(0));
    }

    [Fact]
    public void Minimum_is_tested_before_maximum_in_an_inverted_range()
    {
        // Level 1 gives 110, which is under the minimum and over the maximum; the minimum wins.
        // Level 50 gives 5010, which passes the minimum test and is cut to 100.
        var stat = Stat(ScalingType.Linear, baseValue: 10, min: 500, max: 100, linear: 100);
        Assert.Equal(500, stat.GetValue(1));
        Assert.Equal(500f, stat.CalculateScaledFloatValue(1));
        Assert.Equal(100, stat.GetValue(50));
    }

    [Fact]
    public void A_new_stat_has_the_documented_defaults()
    {
        var stat = new ScaleableStat { m_saveID = "fresh", m_baseValue = 5 };
        // The minimum of 99999 dominates until an author sets a range.
        Assert.Equal(99999, stat.GetValue(1));
        Assert.Equal(1f, stat.m_divideValueBy);
    }

    [Fact]
    public void Float_values_are_divided_after_the_clamp()
    {
        // 10 * 7 = 70 is cut to 35 and then divided to 3.5. Dividing first would give 7, which the
        // clamp would leave alone.
        var stat = Stat(ScalingType.Linear, baseValue: 0, min: 0, max: 35, linear: 10, divide: 10);
        StoredSettings.SetInt("stat_level", 7);
        Assert.Equal(3.5f, stat.GetFloatValue(7));
        Assert.Equal(3.5f, stat.GetFloatValueFronSavedLevel());
    }

    /// <summary>
    /// The rows fit (baseCost * level)^power rounded up: 10^1.5 = 31.6 becomes 32, 30^1 is 30 and
    /// 10^2 is 100. The last, 10000^9, does not fit an int and stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(10f, 1.5f, 1, 32)]
    [InlineData(10f, 1f, 3, 30)]
    [InlineData(2f, 2f, 5, 100)]
    [InlineData(1000f, 9f, 10, int.MaxValue)]
    public void Cost_rounds_up_and_never_turns_negative(float baseCost, float power, int level, int expected)
    {
        var stat = new ScaleableStat { m_saveID = "c", m_baseCost = baseCost, m_costIncreasePower = power };
        Assert.Equal(expected, stat.GetCost(level));
    }

    [Fact]
    public void A_never_levelled_stat_reports_level_one_and_prices_it()
    {
        var stat = Stat(ScalingType.Linear, baseValue: 10, linear: 5);
        stat.m_baseCost = 10;
        stat.m_costIncreasePower = 1.5f;
        // Nothing has been stored under the key, and the level still reads as 1, giving 10 + 5 =
        // 15.
        Assert.Equal(1, stat.GetSavedLevel());
        Assert.Equal(15, stat.GetValueFromSavedLevel());
        Assert.Equal(32, stat.GetCostFromSavedLevel());
        // The price itself is enough; one less is not.
        Assert.True(stat.IsAffordable(32));
        Assert.False(stat.IsAffordable(31));
    }

    [Fact]
    public void LevelUp_stores_and_notifies_every_subscriber_once_and_stats_sharing_a_key_share_the_level()
    {
        var a = Stat(ScalingType.Linear, linear: 1);
        var b = Stat(ScalingType.Linear, linear: 1);
        var raised = 0;
        // Subscribed first on purpose: its exception must neither keep the second subscriber from
        // running nor escape from LevelUp.
        a.OnLevelUp += () => throw new InvalidOperationException("subscriber failed");
        a.OnLevelUp += () => raised++;
        a.LevelUp(2);
        // Two levels on top of the initial 1. The other stat sees them through the shared key.
        Assert.Equal(3, StoredSettings.GetInt("stat_level"));
        Assert.Equal(1, raised);
        Assert.Equal(3, b.GetSavedLevel());
        Assert.Equal(3, b.GetValueFromSavedLevel());
    }

    [Fact]
    public void ResetLevel_stores_without_notifying()
    {
        var stat = Stat(ScalingType.Linear);
        var raised = 0;
        stat.OnLevelUp += () => raised++;
        // Sets the level outright instead of adding to it; without an argument it goes back to 1.
        stat.ResetLevel(9);
        Assert.Equal(9, stat.GetSavedLevel());
        stat.ResetLevel();
        Assert.Equal(1, stat.GetSavedLevel());
        Assert.Equal(0, raised);
    }

    [Fact]
    public void An_unknown_scaling_type_is_an_argument_error()
    {
        // The cast makes a value outside the defined types, which both the integer and the float
        // calculation have to reject.
        var stat = Stat((ScalingType)7);
        Assert.Throws<ArgumentOutOfRangeException>(() => stat.GetValue(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => stat.CalculateScaledFloatValue(1));
    }
}
