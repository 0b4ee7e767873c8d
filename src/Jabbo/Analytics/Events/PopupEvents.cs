namespace Jabbo.Analytics;

// Records of the account popups, the gate and the landing screen.

/// <summary>The feedback popup was closed, with or without feedback.</summary>
public sealed class popup_feedback_qv_closed : analytics_event
{
    public string closing_reason = "";
    public string like_state = "";
}

/// <summary>The feedback popup was shown.</summary>
public sealed class popup_feedback_qv_shown : analytics_event
{
}

/// <summary>The account-deletion popup ended.</summary>
public sealed class deleting_user_popup : analytics_event
{
    public int is_succesful;
    public int is_canceled_by_user;
}

/// <summary>The help page was opened.</summary>
public sealed class faq_popup : analytics_event
{
    public string src = "";
}

/// <summary>The sign-in gate was shown.</summary>
public sealed class gate_shown : analytics_event
{
    public int is_inside_game;
    public int is_user_logged;
    public int is_gate_landing;
}

/// <summary>The sign-in gate was closed.</summary>
public sealed class gate_closed : analytics_event
{
    public string closing_reason = "";
    public int is_gate_landing;
}

/// <summary>The profile screen was closed.</summary>
public sealed class profile_closed : analytics_event
{
    public string closing_reason = "";
    public int privacy_clicked;
    public int support_clicked;
    public int agreement_clicked;
}

/// <summary>A custom action on the landing screen.</summary>
public sealed class landing_custom : analytics_event
{
    public string custom_param = "";
}

/// <summary>The user went on without signing in.</summary>
public sealed class skip_login : analytics_event
{
    public string screen_source = "";
    public int is_automatic;
}

/// <summary>The landing screen is ready to show.</summary>
public sealed class landing_screen_ready : analytics_event
{
    public string variation_name = "";
    public string reason = "";
    public int has_error;
    public string error_message = "";
}

/// <summary>One file of a landing-screen bundle was downloaded.</summary>
public sealed class landing_screen_download_file : analytics_event
{
    public int time_ms;
    public string file = "";
}
