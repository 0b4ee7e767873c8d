using System.Reflection;

namespace Jabbo.Engine.Assets;

/// <summary>The field must be given in the file; a string must not be empty (a stored key named '' would collect everyone's values).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredFieldAttribute : Attribute;

/// <summary>The number must be above zero (a timer, a rate, a count that something divides or waits by).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PositiveAttribute : Attribute;

/// <summary>The number must not be below zero (an amount, a duration that may be instant).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotNegativeAttribute : Attribute;

/// <summary>Checks a filled object's fields against their rules; the first broken rule is the load's error.</summary>
internal static class FieldRules
{
    public static void Check(object target, IReadOnlyDictionary<string, FieldInfo> fields, IReadOnlySet<string> given, string path)
    {
        foreach (var (name, field) in fields)
        {
            var fieldPath = path.Length == 0 ? name : path + "." + name;
            if (field.IsDefined(typeof(RequiredFieldAttribute)) && (!given.Contains(name) || field.GetValue(target) is "" or null))
                throw new AssetFieldException(fieldPath, "is required and must not be empty");
            var positive = field.IsDefined(typeof(PositiveAttribute));
            if (!positive && !field.IsDefined(typeof(NotNegativeAttribute))) continue;
            var value = Convert.ToDouble(field.GetValue(target), System.Globalization.CultureInfo.InvariantCulture);
            if (positive ? !(value > 0) : !(value >= 0))
                throw new AssetFieldException(fieldPath, $"{value} makes no sense here: it must be {(positive ? "above zero" : "zero or more")}");
        }
    }
}
