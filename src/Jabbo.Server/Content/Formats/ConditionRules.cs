/*
 * Reads the condition objects under a key through JsonFields and adds what is wrong to the report
 * that reader carries, so nothing is returned. Check handles the list itself and passes each
 * element to CheckOne, which turns type and value into positions in the name tables and tests
 * which constants that combination needs.
 */
namespace Jabbo.Server.Content.Formats;

/// <summary>Checks a list of inbox and placement conditions as the game evaluates them.</summary>
public static class ConditionRules
{
    /// <summary>
    /// A name's position is also the number JSON may give in its place, and CheckOne switches on
    /// it, so reordering the names changes both.
    /// </summary>
    private static readonly string[] s_types =
        ["none", "cooldown", "cooldown_boot", "cooldown_first_trigger", "compare_greater_equal", "compare_range", "compare_any", "compare_none"];
    private static readonly string[] s_values = ["none", "played_day", "game", "random_percentile"];
    private static readonly string[] s_cooldownTypes = ["none", "local", "global"];

    public static void Check(JsonFields owner, string key)
    {
        var conditions = owner.Objects(key);
        if (conditions is null)
        {
            owner.Report.Add(owner.Field(key), "is required (an empty list always holds)");
            return;
        }
        foreach (var condition in conditions) CheckOne(condition);
    }

    private static void CheckOne(JsonFields c)
    {
        var type = c.Enumeration("type", s_types);
        var value = c.Enumeration("value", s_values);
        c.Enumeration("cooldown_type", s_cooldownTypes);
        var first = c.Int("constant_int");
        var second = c.Int("constant1_int");
        var games = c.String("constant_string");
        // Only the first matching case reports. With compare_any and no value field, value is 0,
        // so the game message appears and a missing constant_string goes unmentioned until that is
        // corrected. An unknown type is -1 and matches no case, because Enumeration has already
        // reported it.
        switch (type)
        {
            case 0:
                c.Report.Add(c.Field("type"), "none never holds, so the whole list would never hold");
                break;
            case 1 or 2 or 3 or 4 when first is null:
                c.Report.Add(c.Field("constant_int"), $"is required by {s_types[type]}");
                break;
            case 5 when first is null || second is null:
                c.Report.Add(c.Field(first is null ? "constant_int" : "constant1_int"), "is required by compare_range");
                break;
            case 6 or 7 when value != 2:
                c.Report.Add(c.Field("value"), $"must be game for {s_types[type]}");
                break;
            case 6 or 7 when string.IsNullOrEmpty(games):
                c.Report.Add(c.Field("constant_string"), $"must list game ids for {s_types[type]}");
                break;
        }
        if (type is 4 or 5 && value is 0 or 2)
            c.Report.Add(c.Field("value"), $"must be played_day or random_percentile for {s_types[type]}");
    }
}
