namespace Jabbo.Analytics;

// Records of the sign-in, sign-up, reset and verification screens. Field names are the parameter names.

/// <summary>One sign-in attempt on the login screen.</summary>
public sealed class login_attempt : analytics_event
{
    public int is_success;
    public int auth_error_code;
    public string auth_error_message = "";
    public int number_of_login_attempts;
    public int has_been_previously_logged;
}

/// <summary>One sign-up attempt.</summary>
public sealed class signup_attempt : analytics_event
{
    public int is_success;
    public int auth_error_code;
    public string auth_error_message = "";
    public int number_of_signup_attempts;
    public int number_of_privacy_clicks;
    public int number_of_terms_clicks;
    public int has_been_previously_logged;
}

/// <summary>One password-reset attempt.</summary>
public sealed class reset_pswd_attempt : analytics_event
{
    public int is_success;
    public int auth_error_code;
    public string auth_error_message = "";
    public int number_of_reset_attempts;
}

/// <summary>A request to send the confirmation mail again.</summary>
public sealed class resend_email_confirmation : analytics_event
{
    public int is_success;
    public int number_of_confirmations_attempts;
}

/// <summary>The whole way through the account screens, reported when it ends.</summary>
public sealed class total_login_funnel : analytics_event
{
    public int is_automatic_login;
    public int is_login_success;
    public int number_of_signup_success;
    public int number_of_reset_pswd_success;
    public int login_attempts;
    public int signup_attempts;
    public int reset_pswd_attemts;
    public int number_of_confirmations_attempts;
    public int number_of_privacy_clicks;
    public int number_of_terms_clicks;
    public int has_been_previously_logged;
}

/// <summary>The privacy link was opened.</summary>
public sealed class privacy_clicked : analytics_event
{
    public int number_of_privacy_clicks;
}

/// <summary>The terms link was opened.</summary>
public sealed class terms_clicked : analytics_event
{
    public int number_of_terms_clicks;
}

/// <summary>The user was signed out.</summary>
public sealed class user_logout : analytics_event
{
    public int is_automatic;
    public int inside_game;
    public string logout_cause = "";
}

/// <summary>The login screen was shown.</summary>
public sealed class login_screen_shown : analytics_event
{
}

/// <summary>One attempt to verify with a code or a mailed link.</summary>
public sealed class verification_attempt : analytics_event
{
    public int is_success;
    public int auth_error_code;
    public string auth_error_message = "";
    public string verification_mode = "";
    public string is_login_or_signup = "";
    public int is_from_loading;
    public int has_been_previously_logged;
}

/// <summary>The verification screen was shown.</summary>
public sealed class verification_screen_shown : analytics_event
{
    public string verification_login_or_signup = "";
    public int is_from_loading;
    public int has_been_previously_logged;
}
