namespace Jabbo.Analytics;

// Records of deep links and push notifications.

/// <summary>The application was reopened through a promotional link.</summary>
public sealed class dynamic_link_reopen : analytics_event
{
    public string utm_campaign = "";
    public string utm_source = "";
    public string utm_medium = "";
    public string utm_term = "";
    public string utm_content = "";
    public string dynamic_link_id = "";
    public string game_id = "";
}

/// <summary>A push-notification token arrived.</summary>
public sealed class fcm_token_received : analytics_event
{
    public bool valid;
    public bool uploaded;
    public string changed = "";
    public string refresh = "";
}

/// <summary>A push notification arrived.</summary>
public sealed class fcm_message_received : analytics_event
{
    public string id = "";
    public string deep_link = "";
    public bool opened;
}

/// <summary>The notification permission was asked or read.</summary>
public sealed class notification_permissions : analytics_event
{
    public int status;
    public int attempt;
}
