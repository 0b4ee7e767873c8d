namespace Jabbo.Messaging;

/// <summary>One test of a condition list, shared by conditional posts and placements.</summary>
public sealed class Condition
{
    public int? constant_int;
    public int? constant1_int;
    public string? constant_string;
    public Type type;
    public Value value;
    public CooldownType cooldown_type;

    /// <summary>What is tested.</summary>
    public enum Type
    {
        none = 0,
        cooldown = 1,
        cooldown_boot = 2,
        cooldown_first_trigger = 3,
        compare_greater_equal = 4,
        compare_range = 5,
        compare_any = 6,
        compare_none = 7,
    }

    /// <summary>Which quantity a comparison reads.</summary>
    public enum Value
    {
        none = 0,
        played_day = 1,
        game = 2,
        random_percentile = 3,
    }

    /// <summary>Which last-shown time a cooldown counts from.</summary>
    public enum CooldownType
    {
        none = 0,
        local = 1,
        global = 2,
    }
}

/// <summary>The two forms of a post's application version filter.</summary>
public enum AppVersionFilterMode
{
    GreaterOrEqual = 0,
    Less = 1,
}
