namespace Jabbo.Server.RemoteConfig;

/// <summary>
/// One key of the template: its value and its values under conditions. A null value means "use the game's own
/// default": the key is answered with source "default" and an empty value.
/// </summary>
public sealed record RemoteConfigEntry(string Key, string? Value, IReadOnlyList<ConditionalValue> ConditionalValues, string? Description)
{
    /// <summary>The value for a client: the first matching condition (in the template's order) that this key names.</summary>
    public (string? Value, bool FromCondition) ValueFor(IReadOnlyList<RemoteConfigCondition> conditions, RemoteConfigRequest request)
    {
        foreach (var condition in conditions)
        {
            var conditional = ConditionalValues.FirstOrDefault(v => v.Condition == condition.Name);
            if (conditional != null && condition.Matches(request)) return (conditional.Value, true);
        }
        return (Value, false);
    }
}

public sealed record ConditionalValue(string Condition, string? Value);
