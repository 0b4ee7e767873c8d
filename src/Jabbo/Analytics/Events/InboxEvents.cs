namespace Jabbo.Analytics;

// Records of the inbox and of cross-promotion placements.

/// <summary>The user did something with an inbox post.</summary>
public sealed class zoz_inbox_interaction : analytics_event
{
    public string interaction_type = "";
    public string group_id = "";
    public string post_id = "";
    public string post_title = "";
    public string button_url = "";
    public int is_first_time_read;
    public string campaign_id = "";
    public string game_promoted = "";
}

/// <summary>The nine parameters a click and a presentation of a cross-promotion share, in their order.</summary>
public abstract class CrossPromoRecord : analytics_event
{
    public string campaign_id = "";
    public string game_promoted = "";
    public string placement = "";
    public string sub_placement = "";
    public int is_auto_displayed;
    public int session_counter;
    public int lifetime_counter;
    public int link_click_counter;
    public int scope_vendor_id;
}

/// <summary>A cross-promotion was clicked.</summary>
public sealed class cross_promo_click : CrossPromoRecord
{
}

/// <summary>A cross-promotion was shown.</summary>
public sealed class cross_promo_present : CrossPromoRecord
{
}

/// <summary>A cross-promotion could not be shown.</summary>
public sealed class cross_promo_error : analytics_event
{
    public string campaign_id = "";
    public string game_promoted = "";
    public string placement = "";
    public string sub_placement = "";
    public string error_message = "";
    public int is_auto_displayed;
    public int session_counter;
    public int lifetime_counter;
    public int link_click_counter;
    public int scope_vendor_id;
}
