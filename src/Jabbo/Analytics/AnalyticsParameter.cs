namespace Jabbo.Analytics;

/// <summary>What kind of value an analytics parameter carries.</summary>
public enum AnalyticsParameterKind { String, Integer, Floating }

/// <summary>One typed parameter of an analytics event: a name with a string, a 64-bit integer or a double.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsParameterKind Kind, string? StringValue, long IntegerValue, double FloatingValue)
{
    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsParameterKind.String, value, 0, 0);
    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsParameterKind.Integer, null, value, 0);
    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsParameterKind.Floating, null, 0, value);

    public object Value => Kind switch
    {
        AnalyticsParameterKind.String => StringValue ?? "",
        AnalyticsParameterKind.Integer => IntegerValue,
        _ => FloatingValue,
    };
}
