using System.Globalization;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;

namespace Jabbo.Progression;

/// <summary>
/// The idle reward: on every start and return it works out the money earned while away, shows it in a claim panel
/// that pauses the game, and credits it exactly once (on demand, or at the latest when the game leaves).
/// </summary>
public class IdleMenu : Component
{

    public float m_divideCurrencyBy = 4;
    public float m_minIdleTime = 10;
    /// <summary>The cap of a reward is drawn from the first (inclusive) up to the second (exclusive).</summary>
    public int m_minRewardCap = 48000, m_maxRewardCap = 52000;
    public GameObject? m_claimRewardPanel;
    public Label? m_xpGained;
    public Label? m_currencyToAddText;
    public GameObject[] m_effectsToActivate = [];
    public CurrencyConfig? m_xpCurrency;
    public Unlockable? m_idleXpUnlockable;
    public GameObject? m_qlProfileObject;
    public GameObject? m_showSkillsPanel;
    public bool m_claimedReward;
    public int m_claimAmount;

    protected override void Awake() => ApplicationFocus.OnAppPauseChanged += OnAppPauseChanged;

    protected override void OnDestroy()
    {
        ApplicationFocus.OnAppPauseChanged -= OnAppPauseChanged;
        HostSingleton<SettingsMenu>.Registered?.SetPause(this, false, false);
        if (!m_claimedReward && CurrencyManager.Instance != null) UpdateMainCurrencyText();
    }

    /// <summary>A reward claimed but not yet credited by its effect when the game closes is credited now, not lost.</summary>
    protected override void OnApplicationQuit() => UpdateMainCurrencyText();

    private void OnAppPauseChanged(bool isPaused)
    {
        if (isPaused) UpdateMainCurrencyText();
        else DisplayReward();
    }

    public void DisplayReward()
    {
        if (m_idleXpUnlockable is not { IsUnlocked: true }) return;
        var amount = CalculateRewardAmount(out var seconds);
        // A reward is money gained: a negative one (from a clock or a stored value gone wrong) is never shown or credited.
        if (amount <= 0 || seconds < m_minIdleTime) return;

        m_claimRewardPanel?.SetActive(true);
        m_qlProfileObject?.SetActive(false);
        SettingsMenu.Instance.SetPause(this, true, true);
        m_claimedReward = false;
        m_claimAmount = amount;
        var time = ApplicationFocus.ConvertIntStatToTime((int)MathF.Truncate(seconds));
        if (m_xpGained != null) ScreenTexts.Apply(m_xpGained, "Game/GainedWhileAway", amount, time);
        if (m_currencyToAddText != null) m_currencyToAddText.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The money for the time between the last pause and the last return, capped by the content's cap.</summary>
    public int CalculateRewardAmount(out float timeDifferenceInSeconds)
    {
        var focus = ApplicationFocus.Instance;
        timeDifferenceInSeconds = focus == null ? 0f : (float)(focus.StartTime - focus.EndTime).TotalSeconds;
        return RewardFor(timeDifferenceInSeconds);
    }

    /// <summary>The money for a time away at the stored speed and enemy level, under a cap drawn anew each time.</summary>
    public int RewardFor(float seconds)
    {
        var speed = UpgradeManager.Instance?.PlayerSpeed?.GetFloatValueFronSavedLevel() ?? 0f;
        var level = StoredSettings.GetIntInRange("Enemy1", 1, min: 0);
        var cap = GameHost.Current.Random.Range(m_minRewardCap, m_maxRewardCap);
        var raw = speed * MathF.Truncate(seconds) / m_divideCurrencyBy * level;
        if (raw > cap) raw = cap;
        return (int)MathF.Round(raw, MidpointRounding.ToEven);
    }

    /// <summary>Bound to the claim button: closes the panel, resumes and starts the claim effects, which credit the money.</summary>
    public void Claim()
    {
        m_currencyToAddText?.GameObject.SetActive(true);
        SettingsMenu.Instance.SetPause(this, false, false);
        m_claimRewardPanel?.SetActive(false);
        m_showSkillsPanel?.SetActive(false);
        foreach (var effect in m_effectsToActivate) effect?.SetActive(true);
    }

    /// <summary>Credits the pending reward, if there is one; a shown reward is credited at most once.</summary>
    public void UpdateMainCurrencyText()
    {
        if (m_claimedReward) return;
        m_claimedReward = true;
        if (m_claimAmount == 0) return;
        if (m_xpCurrency != null && CurrencyManager.Instance is { } currency)
            currency.AddMoneyFromTimeAwayInIdle(m_xpCurrency, m_claimAmount);
        else
            Log.Warning("the idle reward has no currency or currency manager to credit; it is dropped");
        ApplicationFocus.Instance?.MarkTimeAwayPaid();
    }
}
