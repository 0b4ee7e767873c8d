/*
 * Tests how a currency turns its level into an income, and how the manager earns, spends and shows
 * the balance. One helper builds a CurrencyConfig; another lists it with a text label in a
 * CurrencyManager. Income starts from the base and passes through growth, multiplier, gates and
 * divider, and a running recovery cuts it. The manager multiplies that income by a bonus and adds
 * it to the stored balance. Balance and level are stored under the config's m_ID and m_levelID, so
 * some tests write those StoredSettings keys directly instead of buying levels.
 */
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Progression;

namespace Jabbo.Tests.Progression;

public sealed class CurrencyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share a host. The
    /// field initializer creates it before the constructor body runs.
    /// </summary>
    private readonly GameHost _host = new(seed: 1);

    public CurrencyTests() => Log.ConsoleEnabled = false;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With the defaults the income is (10 + 2 × level) × 1.5 ÷ 4, so level 1 gives 18 ÷ 4 = 4.5,
    /// which is paid as 5. Passing a gate also switches m_useGatedMultipliers on; passing none
    /// leaves it off.
    /// </summary>
    private static CurrencyConfig Currency(int baseIncome = 10, float multiplier = 1.5f, bool perLevel = true, int increase = 2,
        int divider = 4, float recoveryReduction = 0.5f, params (int Level, float Multiplier)[] gates) => new()
    {
        name = "coins", m_ID = "coins", m_levelID = "coins_level", m_baseIncome = baseIncome, m_baseMultiplier = multiplier,
        m_increaseIncomePerLevel = perLevel, m_increasePerLevel = increase, m_incomeDivider = divider,
        m_recoveryReduction = recoveryReduction, m_useGatedMultipliers = gates.Length > 0,
        m_gatedMultipliers = gates.Select(g => new ScaleableStat.GatedMultiplier { m_levelToReach = g.Level, m_multiplier = g.Multiplier }).ToArray(),
    };

    /// <summary>
    /// The label is listed before the host takes a step, so its text stays empty until a test steps
    /// the host or changes the balance.
    /// </summary>
    private static (CurrencyManager Manager, Label Label) ManagerWithLabel(CurrencyConfig currency)
    {
        var label = new GameObject("money").AddComponent<Label>();
        var manager = new GameObject("currency").AddComponent<CurrencyManager>();
        manager.m_currencies.Add(new CurrencyManager.LiveCurrency { m_currency = currency, m_currencyText = label });
        return (manager, label);
    }

    [Theory]
    [InlineData(3, 6)]   // 10 + 3×2 = 16, ×1.5 = 24, gate not reached, 24 ÷ 4
    [InlineData(4, 7)]   // 18 × 1.5 = 27, 27 ÷ 4 = 6.75 rounds up
    [InlineData(5, 15)]  // 10 + 10 = 20, ×1.5 = 30, gate ×2 = 60, 60 ÷ 4
    public void Income_follows_growth_multiplier_gate_and_divider(int level, int expected)
    {
        var currency = Currency(gates: [(5, 2f)]);
        // The snapshot is taken before the call, so a GetIncome that kept an intermediate result
        // in one of the config's fields would fail the second assertion.
        var before = Fields(currency);
        Assert.Equal(expected, currency.GetIncome(level));
        // The asset is shared by every caller: reading the income leaves it as it was.
        Assert.Equal(before, Fields(currency));
    }

    /// <summary>
    /// Reflection picks up the public fields, so a field added to CurrencyConfig later is compared
    /// without a change here.
    /// </summary>
    private static List<object?> Fields(CurrencyConfig currency) =>
        typeof(CurrencyConfig).GetFields().Select(f => f.GetValue(currency)).ToList();

    /// <summary>
    /// GetIncome is given only a level, so it has to find the running recovery by itself. The
    /// reduction of 0.5 halves the level 3 income from 6 to 3, and ending the recovery brings back
    /// 6 with no change to the config.
    /// </summary>
    [Fact]
    public void A_recovery_reduces_income_by_the_configured_fraction()
    {
        var currency = Currency(gates: [(5, 2f)]);
        var recovery = new GameObject("recovery").AddComponent<RecoveryManager>();
        recovery.StartRecovery(-1);
        Assert.Equal(3, currency.GetIncome(3));

        recovery.EndRecovery();
        Assert.Equal(6, currency.GetIncome(3));
    }

    /// <summary>
    /// With m_increaseIncomePerLevel off, the level plays no part in the growth: 10 + 1 = 11 at
    /// level 1 and at level 500 alike.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(500)]
    public void Without_level_growth_the_base_rises_by_exactly_one(int level)
    {
        var currency = Currency(multiplier: 1f, perLevel: false, divider: 1);
        Assert.Equal(11, currency.GetIncome(level));
    }

    /// <summary>
    /// The gates are deliberately out of level order. At level 12 both 10 and 5 are reached, and
    /// the later entry (5, ×2) decides: (8 + 1) × 2 = 18, not 27 from the higher gate. At level 4
    /// no gate is reached, so 9 stays. Sorting the gates by level would change the result.
    /// </summary>
    [Fact]
    public void The_last_reached_gate_in_authored_order_wins_and_a_zero_divider_counts_as_one()
    {
        var currency = Currency(baseIncome: 8, multiplier: 1f, perLevel: false, divider: 0, gates: [(10, 3f), (5, 2f), (20, 9f)]);
        Assert.Equal(18, currency.GetIncome(12));
        Assert.Equal(9, currency.GetIncome(4));
    }

    [Fact]
    public void Income_is_read_at_the_stored_level_which_starts_at_one()
    {
        var currency = Currency(gates: [(5, 2f)]);
        // Nothing has been stored under coins_level yet, so the saved level has to fall back to
        // one.
        Assert.Equal(currency.GetIncome(1), currency.GetIncomeFromSavedLevel());
        StoredSettings.SetInt("coins_level", 5);
        Assert.Equal(15, currency.GetIncomeFromSavedLevel());
        currency.LevelUp();
        Assert.Equal(6, currency.GetSavedLevel());
    }

    /// <summary>
    /// At level 3 one income is 6, so bonuses of 1 and 5 pay 6 + 30 = 36. The time-away amount is
    /// added as it stands: 36 + 1234531 = 1234567, shown without group separators. The debug call
    /// with 3 raises the balance by 100000.
    /// </summary>
    [Fact]
    public void Earning_pays_multiples_of_one_income_and_shows_the_balance_as_plain_digits()
    {
        var currency = Currency(gates: [(5, 2f)]);
        var (manager, label) = ManagerWithLabel(currency);
        // The first step lets the manager start and write the stored balance, still 0, into the
        // label.
        _host.Step(1f / 60);
        Assert.Equal("0", label.Text);

        StoredSettings.SetInt("coins_level", 3);
        manager.EarnIncome(currency, 1);
        manager.EarnIncome(currency, 5);
        Assert.Equal(36, StoredSettings.GetInt("coins"));
        Assert.Equal("36", label.Text);

        manager.AddMoneyFromTimeAwayInIdle(currency, 1234531);
        Assert.Equal("1234567", label.Text);
        manager.DebugAddFlatMoney(currency, 3);
        Assert.Equal(1334567, currency.GetSavedCurrency());
    }

    /// <summary>
    /// A base of 0 still gives an income of 1, so the bonus equals the amount earned. A full
    /// balance plus 1 stays at int.MaxValue, int.MaxValue - 5 plus 10 stops there too, and 100 + 50
    /// = 150 shows that ordinary sums are untouched.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(100, 50, 150)]
    public void Earning_saturates_at_the_largest_balance(int balance, int bonus, int expected)
    {
        var currency = Currency(baseIncome: 0, multiplier: 1f, perLevel: false, divider: 1);
        var (manager, _) = ManagerWithLabel(currency);
        currency.Save(balance);
        manager.EarnIncome(currency, bonus);
        Assert.Equal(expected, currency.GetSavedCurrency());
    }

    /// <summary>
    /// The income is 1,000,001, and 5000 times that is 5,000,005,000, above the int limit of
    /// 2,147,483,647. The product itself therefore has to be capped or computed in a wider type,
    /// because a check on the final addition alone would come too late.
    /// </summary>
    [Fact]
    public void A_huge_bonus_times_a_huge_income_caps_instead_of_wrapping_into_a_loss()
    {
        var currency = Currency(baseIncome: 1_000_000, multiplier: 1f, perLevel: false, divider: 1);
        var (manager, _) = ManagerWithLabel(currency);
        currency.Save(10);
        manager.EarnIncome(currency, 5000);
        Assert.Equal(int.MaxValue, currency.GetSavedCurrency());
    }

    /// <summary>
    /// A price of 41 against 40 is refused and leaves both balance and level alone. A price equal
    /// to the balance is accepted, empties it, and moves the income level from 1 to 2.
    /// </summary>
    [Fact]
    public void Spending_checks_the_balance_then_raises_the_income_level()
    {
        var currency = Currency();
        var (manager, label) = ManagerWithLabel(currency);
        currency.Save(40);

        Assert.False(manager.TrySpendCurrency(41, currency));
        Assert.Equal(40, currency.GetSavedCurrency());
        Assert.Equal(1, currency.GetSavedLevel());

        Assert.True(manager.TrySpendCurrency(40, currency));
        Assert.Equal(0, currency.GetSavedCurrency());
        Assert.Equal(2, currency.GetSavedLevel());
        Assert.Equal("0", label.Text);
    }

    /// <summary>
    /// The list holds coins twice and one entry with neither currency nor label, which the manager
    /// has to pass over. The host takes no step here, so a label that still reads empty was not
    /// refreshed by the earnings.
    /// </summary>
    [Fact]
    public void Only_the_first_entry_of_the_changed_currency_refreshes_and_an_unlisted_currency_still_earns()
    {
        var coins = Currency();
        var gems = new CurrencyConfig { name = "gems", m_ID = "gems", m_levelID = "gems_level", m_baseIncome = 1, m_baseMultiplier = 1, m_incomeDivider = 1 };
        var unlisted = new CurrencyConfig { name = "tokens", m_ID = "tokens", m_levelID = "tokens_level", m_baseIncome = 2, m_baseMultiplier = 1 };
        var (manager, coinLabel) = ManagerWithLabel(coins);
        var gemLabel = new GameObject("gems").AddComponent<Label>();
        var secondCoinLabel = new GameObject("coins again").AddComponent<Label>();
        manager.m_currencies.Add(new CurrencyManager.LiveCurrency { m_currency = gems, m_currencyText = gemLabel });
        manager.m_currencies.Add(new CurrencyManager.LiveCurrency { m_currency = coins, m_currencyText = secondCoinLabel });
        manager.m_currencies.Add(new CurrencyManager.LiveCurrency { m_currency = null, m_currencyText = null });

        manager.EarnIncome(gems, 1);
        manager.EarnIncome(unlisted, 1);

        Assert.Equal("2", gemLabel.Text);
        Assert.Equal("", coinLabel.Text);
        // The tokens currency has no entry and so no label, yet its income of 2 + 1 = 3 reaches
        // the stored balance.
        Assert.Equal(3, unlisted.GetSavedCurrency());

        manager.EarnIncome(coins, 1);
        Assert.Equal("5", coinLabel.Text);
        Assert.Equal("", secondCoinLabel.Text);

        // Unlike earning, a reset refreshes the repeated coins entry too, which is why the second
        // coin label now reads 0.
        manager.Reset();
        Assert.Equal(("0", "0", "0"), (coinLabel.Text, gemLabel.Text, secondCoinLabel.Text));
        Assert.Equal(1, coins.GetSavedLevel());
        Assert.Same(coins, manager.MainCurrency);
    }
}
