namespace Jabbo.Balance;

/// <summary>How a scripted player spends its money.</summary>
public enum Buying { Never, Cheapest, Greedy }

/// <summary>How a scripted player uses its guard.</summary>
public enum Guarding
{
    Never,
    /// <summary>Raises the guard as the wind-up shows and lowers it just before the blow.</summary>
    Well,
    /// <summary>Toggles the guard twice a second, blind to the enemy.</summary>
    Badly,
}

/// <summary>One scripted way to play.</summary>
public sealed record Strategy(string Name, float TapsPerSecond, Buying Buying, Guarding Guarding)
{
    public static readonly IReadOnlyList<Strategy> All =
    [
        new("no upgrades", 6, Buying.Never, Guarding.Never),
        new("cheapest", 6, Buying.Cheapest, Guarding.Never),
        new("greedy, 3 taps/s", 3, Buying.Greedy, Guarding.Never),
        new("greedy, 6 taps/s", 6, Buying.Greedy, Guarding.Never),
        new("greedy, guards well", 6, Buying.Greedy, Guarding.Well),
        new("greedy, guards badly", 6, Buying.Greedy, Guarding.Badly),
    ];
}
