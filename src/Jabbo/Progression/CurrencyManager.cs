using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Progression;

/// <summary>The single entry point for earning and spending money; keeps the balance labels up to date.</summary>
public sealed class CurrencyManager : Component
{
    /// <summary>A currency and the label that shows its balance, if any.</summary>
    public struct LiveCurrency
    {
        public CurrencyConfig? m_currency;
        public Label? m_currencyText;

        public readonly void UpdateText()
        {
            if (m_currency == null || m_currencyText == null) return;
            // The balance changes with every hit: the label takes the digits and makes no string until it is drawn.
            Span<char> digits = stackalloc char[11];
            if (m_currency.GetSavedCurrency().TryFormat(digits, out var length, default, System.Globalization.CultureInfo.InvariantCulture))
                m_currencyText.SetText(digits[..length]);
        }
    }

    private const int DebugMoney = 100000;

    /// <summary>Entry 0 is the main currency, the one analytics reports.</summary>
    public List<LiveCurrency> m_currencies = new();

    public static CurrencyManager? Instance => HostSingleton<CurrencyManager>.Instance;

    /// <summary>The main currency, or none when no entry is authored.</summary>
    public CurrencyConfig? MainCurrency => m_currencies.Count > 0 ? m_currencies[0].m_currency : null;

    protected override void Start()
    {
        foreach (var entry in m_currencies) entry.UpdateText();
    }

    public bool TrySpendCurrency(int amountToSpend, CurrencyConfig currency)
    {
        if (currency.GetSavedCurrency() < amountToSpend) return false;
        currency.UpdateCurrency(-amountToSpend);
        currency.LevelUp();
        RefreshLabel(currency);
        return true;
    }

    public void EarnIncome(CurrencyConfig currency, int bonusMultiplier)
    {
        // A large bonus times a large income must not wrap round into a loss.
        var amount = (long)bonusMultiplier * currency.GetIncome(currency.GetSavedLevel());
        Add(currency, (int)Math.Clamp(amount, int.MinValue, int.MaxValue));
    }

    public void AddMoneyFromTimeAwayInIdle(CurrencyConfig currency, int amount) => Add(currency, amount);

    /// <summary>A test control: adds a fixed sum, whatever <paramref name="amount"/> says.</summary>
    public void DebugAddFlatMoney(CurrencyConfig currency, int amount) => Add(currency, DebugMoney);

    public void Reset()
    {
        foreach (var entry in m_currencies)
        {
            entry.m_currency?.Reset();
            entry.UpdateText();
        }
    }

    private void Add(CurrencyConfig currency, int amount)
    {
        currency.UpdateCurrency(amount);
        RefreshLabel(currency);
    }

    private void RefreshLabel(CurrencyConfig currency)
    {
        foreach (var entry in m_currencies)
        {
            if (entry.m_currency != currency) continue;
            entry.UpdateText();
            return;
        }
    }
}
