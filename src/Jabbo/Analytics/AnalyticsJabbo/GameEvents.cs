using Jabbo.Analytics;

namespace Jabbo.Analytics.AnalyticsJabbo;

// Records of the fight and of the idle reward.

/// <summary>An enemy was knocked out: the player's balance and stats at that moment.</summary>
public sealed class on_round_change : analytics_event
{
    public int currency;
    public int current_strength_level;
    public int defence_level;
    public int health_level;
    public int speed_level;
    public int player_knocked_down;
}

/// <summary>How long this session has been played, as formatted text.</summary>
public sealed class length_of_playTime : analytics_event
{
    public string play_time_this_session = "";
}
