namespace Jabbo.Messaging;

/// <summary>The placements document from remote configuration.</summary>
public sealed class ZOZPlacement
{
    public int version;
    public List<Placement>? placements;
}

/// <summary>One alternative of a placement id: when it may show and what it shows in rotation.</summary>
public sealed class Placement
{
    public string? id;
    public List<Condition>? conditions;
    public List<Content>? content;
}

/// <summary>A page a placement shows and the address it opens when the page asks.</summary>
public sealed class Content
{
    public string? url;
    public string? click_url;
    public string? type;
}

/// <summary>Run-time counters of one placement id; times are whole seconds since the application started.</summary>
public sealed class PlacementInstance
{
    public List<Placement> placements = new();
    public int timesTriggered;
    public int timeStampLastShown;
    public int timeStampFirstTriggered;
    public int timesShown;
}

/// <summary>One of the maker's games, as the game conditions name it.</summary>
public sealed class GameInfo
{
    public string? id;
    public string? android;
    public string? ios;
}
