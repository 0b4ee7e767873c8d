/*
 * Turns inbox and cross-promotion activity into analytics records and sends them through
 * FirebaseAnalyticsManager. The inbox popup reports readings through EmitAnalytics, and
 * ButtonClickURLOpen uses the same method before it opens a link. The cross-promotion methods are
 * handed to the messaging engine as callbacks in the fetch options, so their parameter lists must
 * keep matching those delegates.
 */
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Messaging;

namespace Jabbo.Inbox;

public sealed partial class NetworkEffectsManager
{
    /// <summary>
    /// The first-time flag is 1 while the post is still unread at the moment of the call, so a
    /// caller that also marks the post read must report first.
    /// </summary>
    public void EmitAnalytics(InboxInteractionType interactionType, RichInboxPost post, string? buttonUrl)
    {
        var url = buttonUrl ?? "";
        FirebaseAnalyticsManager.Instance.EmitEvent(new zoz_inbox_interaction
        {
            interaction_type = interactionType.ToString(),
            group_id = post.group ?? "",
            post_id = post.id ?? "",
            post_title = post.title ?? "",
            button_url = url,
            is_first_time_read = post.isRead ? 0 : 1,
            campaign_id = quillonPlusSystem.GetURLParam(url, "utm_campaign"),
            game_promoted = quillonPlusSystem.GetURLParam(url, "gamePromoted"),
        });
    }

    public void CrossPromoPresent(string campaignId, string gamePromoted, string promoPlacement, string sub_placement, int sessionCounter) =>
        FirebaseAnalyticsManager.Instance.EmitEvent(Fill(new cross_promo_present(), campaignId, gamePromoted, promoPlacement, sub_placement, sessionCounter));

    public void CrossPromoClick(string campaignId, string gamePromoted, string promoPlacement, string sub_placement, int sessionCounter) =>
        FirebaseAnalyticsManager.Instance.EmitEvent(Fill(new cross_promo_click(), campaignId, gamePromoted, promoPlacement, sub_placement, sessionCounter));

    /// <summary>
    /// Fills its record directly instead of through Fill, so a change to the shared fields there
    /// has to be repeated here.
    /// </summary>
    public void CrossPromoError(string error, string campaignId, string gamePromoted, string promoPlacement, string sub_placement, int sessionCounter) =>
        FirebaseAnalyticsManager.Instance.EmitEvent(new cross_promo_error
        {
            campaign_id = campaignId,
            game_promoted = gamePromoted,
            placement = promoPlacement,
            sub_placement = sub_placement,
            error_message = error,
            is_auto_displayed = 1,
            session_counter = sessionCounter,
            lifetime_counter = 0,
            link_click_counter = 0,
            scope_vendor_id = VendorIdScope,
        });

    /// <summary>
    /// Writes into the record it is given and returns that same object, typed as T so the caller
    /// can pass it straight to EmitEvent.
    /// </summary>
    private static T Fill<T>(T record, string campaignId, string gamePromoted, string promoPlacement, string sub_placement, int sessionCounter)
        where T : CrossPromoRecord
    {
        record.campaign_id = campaignId;
        record.game_promoted = gamePromoted;
        record.placement = promoPlacement;
        record.sub_placement = sub_placement;
        // Callers cannot vary this flag or the two zero counters below; only the session counter
        // comes from them.
        record.is_auto_displayed = 1;
        record.session_counter = sessionCounter;
        record.lifetime_counter = 0;
        record.link_click_counter = 0;
        record.scope_vendor_id = VendorIdScope;
        return record;
    }

    /// <summary>
    /// Falls back to 0 while there is no account service, so a report can still be sent.
    /// </summary>
    private static int VendorIdScope => quillonPlusSystem.Instance?.GetVendorIdScope() ?? 0;

    /// <summary>A post button: reported, then opened outside the game with the vendor id on a cross-promotion link.</summary>
    public void ButtonClickURLOpen(RichInboxPost post, string url)
    {
        // Reports the link as the post carries it, before any vendor id is added.
        EmitAnalytics(InboxInteractionType.button_click, post, url);
        // Without the account service the link opens unchanged.
        Application.OpenURL(quillonPlusSystem.Instance?.AddVendorIDToURL(url) ?? url);
    }
}
