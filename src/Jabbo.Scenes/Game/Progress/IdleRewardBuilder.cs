/*
 * Builds the idle reward once, hidden, and wires its pieces together. The overlay gets a dimmed
 * card and, beside it, a separate coin burst; a holder object gets the focus tracker and the menu,
 * which receives the panel, labels, limits and effect. A click on the claim button runs the menu's
 * Claim, and the effect, once switched on, calls the menu's UpdateMainCurrencyText after 0.7
 * seconds. Menu and effect refer to each other, so the effect gets its menu only after both exist.
 */
using Jabbo.Audio;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>
/// The time-away tracker and the idle reward: a "Welcome back" card with the rich-text message, the amount beside
/// a coin and a claim button; claiming bursts coins and credits the money as they land.
/// </summary>
internal static class IdleRewardBuilder
{
    public static IdleMenu Build(AssetDatabase assets, Unlockable idleReward, CurrencyConfig money, RectTransform overlay, GameObject skillsPanel)
    {
        var panel = GameUi.Rect(overlay, "Idle Reward Panel", RectTransform.CanvasRect);
        ProgressUi.ModalDim(panel, "Dim");
        var card = ProgressUi.Card(panel, "Card", ProgressLayout.Card);
        var w = ProgressLayout.Card.Width;
        GameUi.Image(card, "Glow", new RectF(w / 2 - 170, -150, 340, 340), Palette.Gold.WithAlpha(0.4f), GameUi.Art("art/ui/flash.png"));
        GameUi.Image(card, "Coin", new RectF(w / 2 - 80, -70, 160, 160), Color.White, GameUi.Art("art/ui/coin.png"));
        GameUi.Text(card, "Title", new RectF(0, 110, w, 100), ScreenTexts.Get("Game/WelcomeBack"), 80, Palette.Gold, TextAlignment.Center);
        // One line, however long the time away: the label shrinks to fit rather than break the time over two lines.
        var message = ProgressUi.Wrapped(card, "Gained While Away", new RectF(20, 240, w - 40, 70), "", 36, Palette.Text);
        // Wrapped has just switched word wrap on, so this has to come after it; the size may fall
        // from 36 to 22 but no lower.
        message.WordWrap = false;
        message.AutoSize = true;
        message.MinFontSize = 22;
        var amountRow = GameUi.Rect(card, "Amount", new RectF(0, 330, w, 100));
        GameUi.Image(amountRow, "Coin", new RectF(w / 2 - 190, 10, 80, 80), Color.White, GameUi.Art("art/ui/coin.png"));
        var amount = GameUi.Text(amountRow, "Currency To Add", new RectF(w / 2 - 100, 0, 320, 100), "", 80, Color.White, TextAlignment.MiddleLeft);
        // The layout holds canvas positions, but the button is a child of the card, so the card's
        // corner comes off: (240 - 110, 1000 - 470) = (130, 530).
        var local = ProgressLayout.CardButton with { X = ProgressLayout.CardButton.X - ProgressLayout.Card.X, Y = ProgressLayout.CardButton.Y - ProgressLayout.Card.Y };
        var claim = ProgressUi.Button(card, "Claim", local, ScreenTexts.Get("Game/Claim"), Palette.Confirm, 64);
        panel.GameObject.SetActive(false);

        // A child of the overlay, not of the panel, so hiding the panel leaves the coins flying;
        // it uses the button's canvas area unshifted.
        var effect = GameUi.Rect(overlay, "Claim Effect", ProgressLayout.CardButton);
        var coins = FightEffects.CanvasBurst(effect, "Coins", GameUi.Art("art/ui/coin.png"), Color.White, 30, size: 56);
        var claimEffect = effect.GameObject.AddComponent<IdleClaimEffect>();
        claimEffect.m_coins = coins;
        claimEffect.m_coinSound = assets.Get<SoundCue>("UI.Coin");
        effect.GameObject.SetActive(false);

        var holder = new GameObject("Time Away");
        // Inactive until the fields and the click handler are set, so neither component wakes half
        // configured.
        holder.SetActive(false);
        var focus = holder.AddComponent<ApplicationFocus>();
        focus.m_idleXpUnlockable = idleReward;
        var menu = holder.AddComponent<IdleMenu>();
        var reward = assets.Get<IdleRewardConfig>("IdleReward");
        menu.m_divideCurrencyBy = reward.m_divideCurrencyBy;
        menu.m_minIdleTime = reward.m_minIdleTime;
        menu.m_minRewardCap = reward.m_minRewardCap;
        menu.m_maxRewardCap = reward.m_maxRewardCap;
        menu.m_claimRewardPanel = panel.GameObject;
        menu.m_xpGained = message;
        menu.m_currencyToAddText = amount;
        menu.m_effectsToActivate = [effect.GameObject];
        menu.m_xpCurrency = money;
        menu.m_idleXpUnlockable = idleReward;
        menu.m_qlProfileObject = Account.Core.quillonPlusSystem.Instance?.GameObject;
        menu.m_showSkillsPanel = skillsPanel;
        // Without this the effect would still play its sound but skip the money update, since it
        // calls the menu through a null check.
        claimEffect.m_idleMenu = menu;
        claim.Clicked += menu.Claim;
        holder.SetActive(true);
        return menu;
    }
}
