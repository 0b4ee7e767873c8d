/*
 * Pins the shape of the analytics records, one table row per record type. For each row a fresh
 * record is made by reflection and sent through the initialised FirebaseAnalyticsManager into a
 * recording service, and what arrives is written back as a "name:kind" string and compared with
 * the row. Renaming, reordering or adding a field, or switching it between text and number,
 * therefore fails the test until the table is changed too.
 */
using Jabbo.Analytics;
using Jabbo.Analytics.AnalyticsJabbo;
using Jabbo.Engine;

namespace Jabbo.Tests.Analytics;

/// <summary>Every event record sends exactly the parameters, in the order and of the kinds, the receivers expect.</summary>
public sealed class EventRecordTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly RecordingAnalyticsService _service = new();

    /// <summary>
    /// The host is created by the field initialiser before this runs. The recording service must be
    /// set on it before a test sends anything, because that is where the manager delivers.
    /// </summary>
    public EventRecordTests()
    {
        Log.ConsoleEnabled = false;
        _host.SetService<IAnalyticsService>(_service);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Shared by the click and present records. The error record has its own row because
    /// error_message sits in the middle of the list, after sub_placement.
    /// </summary>
    private const string CrossPromo = "campaign_id:s game_promoted:s placement:s sub_placement:s is_auto_displayed:i session_counter:i lifetime_counter:i link_click_counter:i scope_vendor_id:i";

    /// <summary>
    /// Each row gives the parameters in sending order, separated by spaces, with s for text and i
    /// for a number; an empty string means a record without parameters. Names are compared letter
    /// for letter, so spellings such as reset_pswd_attemts and is_succesful are part of what is
    /// checked. A new record type is covered only once it has a row here.
    /// </summary>
    public static TheoryData<Type, string> Records => new()
    {
        { typeof(login_attempt), "is_success:i auth_error_code:i auth_error_message:s number_of_login_attempts:i has_been_previously_logged:i" },
        { typeof(signup_attempt), "is_success:i auth_error_code:i auth_error_message:s number_of_signup_attempts:i number_of_privacy_clicks:i number_of_terms_clicks:i has_been_previously_logged:i" },
        { typeof(reset_pswd_attempt), "is_success:i auth_error_code:i auth_error_message:s number_of_reset_attempts:i" },
        { typeof(resend_email_confirmation), "is_success:i number_of_confirmations_attempts:i" },
        { typeof(total_login_funnel), "is_automatic_login:i is_login_success:i number_of_signup_success:i number_of_reset_pswd_success:i login_attempts:i signup_attempts:i reset_pswd_attemts:i number_of_confirmations_attempts:i number_of_privacy_clicks:i number_of_terms_clicks:i has_been_previously_logged:i" },
        { typeof(privacy_clicked), "number_of_privacy_clicks:i" },
        { typeof(terms_clicked), "number_of_terms_clicks:i" },
        { typeof(user_logout), "is_automatic:i inside_game:i logout_cause:s" },
        { typeof(login_screen_shown), "" },
        { typeof(popup_feedback_qv_closed), "closing_reason:s like_state:s" },
        { typeof(popup_feedback_qv_shown), "" },
        { typeof(deleting_user_popup), "is_succesful:i is_canceled_by_user:i" },
        { typeof(faq_popup), "src:s" },
        { typeof(gate_shown), "is_inside_game:i is_user_logged:i is_gate_landing:i" },
        { typeof(gate_closed), "closing_reason:s is_gate_landing:i" },
        { typeof(profile_closed), "closing_reason:s privacy_clicked:i support_clicked:i agreement_clicked:i" },
        { typeof(landing_custom), "custom_param:s" },
        { typeof(skip_login), "screen_source:s is_automatic:i" },
        { typeof(zoz_inbox_interaction), "interaction_type:s group_id:s post_id:s post_title:s button_url:s is_first_time_read:i campaign_id:s game_promoted:s" },
        { typeof(dynamic_link_reopen), "utm_campaign:s utm_source:s utm_medium:s utm_term:s utm_content:s dynamic_link_id:s game_id:s" },
        { typeof(cross_promo_click), CrossPromo },
        { typeof(cross_promo_present), CrossPromo },
        { typeof(cross_promo_error), "campaign_id:s game_promoted:s placement:s sub_placement:s error_message:s is_auto_displayed:i session_counter:i lifetime_counter:i link_click_counter:i scope_vendor_id:i" },
        { typeof(landing_screen_ready), "variation_name:s reason:s has_error:i error_message:s" },
        { typeof(landing_screen_download_file), "time_ms:i file:s" },
        { typeof(fcm_token_received), "valid:i uploaded:i changed:s refresh:s" },
        { typeof(fcm_message_received), "id:s deep_link:s opened:i" },
        { typeof(notification_permissions), "status:i attempt:i" },
        { typeof(verification_attempt), "is_success:i auth_error_code:i auth_error_message:s verification_mode:s is_login_or_signup:s is_from_loading:i has_been_previously_logged:i" },
        { typeof(verification_screen_shown), "verification_login_or_signup:s is_from_loading:i has_been_previously_logged:i" },
        { typeof(on_round_change), "currency:i current_strength_level:i defence_level:i health_level:i speed_level:i player_knocked_down:i" },
        { typeof(length_of_playTime), "play_time_this_session:s" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_fresh_record_is_sent_under_its_class_name_with_default_values(Type record, string expected)
    {
        var manager = FirebaseAnalyticsManager.Instance;
        // Without this call the manager would hold the event in its queue and the service would
        // receive nothing.
        manager.OnFirebaseInitialize();
        // Needs a public parameterless constructor, and the cast fails for a type that does not
        // derive from analytics_event.
        manager.EmitEvent((analytics_event)Activator.CreateInstance(record)!);

        var (name, parameters) = Assert.Single(_service.Events);
        // The event name is the bare class name without its namespace, so renaming a record class
        // renames the event.
        Assert.Equal(record.Name, name);
        // Every kind other than String is written as i, so this string alone does not tell an
        // integer from a floating value.
        var shape = string.Join(" ", parameters.Select(p => p.Name + ":" + (p.Kind == AnalyticsParameterKind.String ? "s" : "i")));
        Assert.Equal(expected, shape);
        // Untouched number fields must arrive as zero and text fields as an empty string. A record
        // whose field starts with another value would fail here even if its shape is right.
        Assert.All(parameters, p => Assert.Contains(p.Value, new object[] { 0L, "" }));
    }

    [Fact]
    public void The_game_records_live_apart_from_the_account_records()
    {
        // Because the namespace is not part of the event name, the table above would not notice a
        // record moving between the two; this check does.
        Assert.Equal("Jabbo.Analytics.AnalyticsJabbo", typeof(on_round_change).Namespace);
        Assert.Equal("Jabbo.Analytics", typeof(login_attempt).Namespace);
    }
}
