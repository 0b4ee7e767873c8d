/*
 * Collects the parameters of one event, each as a string, a 64-bit integer or a double, appended
 * in call order. The declared type picks the kind, not the value, so a null still yields a
 * parameter: 0 or an empty string. FirebaseAnalyticsManager fills a new instance for each event it
 * sends.
 */
using Jabbo.Engine;

namespace Jabbo.Analytics;

/// <summary>Builds the typed parameter list of one event from field types and values.</summary>
public sealed class FirebaseAnalyticsEventParameters
{
    public const int MaxStringParameterLength = 100;

    private static readonly Type s_typeBool = typeof(bool);
    private static readonly Type s_typeInt = typeof(int);
    private static readonly Type s_typeFloat = typeof(float);
    private static readonly Type s_typeDouble = typeof(double);
    private static readonly Type s_typeString = typeof(string);

    public List<AnalyticsParameter> Parameters { get; } = new();

    /// <summary>Appends one parameter; false when the declared type is not one the back end can carry.</summary>
    public bool AddBaseTypeParam(string name, Type fieldType, object? value)
    {
        // The service has no boolean kind, so true travels as 1 and false or null as 0.
        if (fieldType == s_typeBool) Parameters.Add(AnalyticsParameter.Of(name, value is true ? 1L : 0L));
        else if (fieldType == s_typeInt) Parameters.Add(AnalyticsParameter.Of(name, (long)(value as int? ?? 0)));
        else if (fieldType == s_typeFloat) Parameters.Add(AnalyticsParameter.Of(name, (double)(value as float? ?? 0f)));
        else if (fieldType == s_typeDouble) Parameters.Add(AnalyticsParameter.Of(name, value as double? ?? 0d));
        else if (fieldType == s_typeString) Parameters.Add(AnalyticsParameter.Of(name, Limit(value as string ?? "")));
        else if (fieldType.IsEnum) Parameters.Add(AnalyticsParameter.Of(name, value == null ? "" : Enum.GetName(fieldType, value) ?? value.ToString() ?? ""));
        else return false;
        return true;
    }

    private static string Limit(string value)
    {
        if (value.Length <= MaxStringParameterLength) return value;
        Log.Warning($"Attempted to log a string parameter over length {MaxStringParameterLength}, the parameter will be limited to {MaxStringParameterLength} characters. Parameter value was {value}");
        // Exactly 100 characters pass unchanged; a 130-character value keeps its first 100.
        return value[..MaxStringParameterLength];
    }
}
