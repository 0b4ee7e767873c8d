using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Jabbo.Engine.Assets;

/// <summary>The fields a JSON object may set on a type: every instance field, public or not, inherited included.</summary>
internal static class AssetFields
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldInfo>> Cache = new();

    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static IReadOnlyDictionary<string, FieldInfo> Collect(Type type)
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walk from the type itself up, so a field hidden by a derived one keeps the derived meaning.
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var field in t.GetFields(flags))
            {
                if (field.IsDefined(typeof(CompilerGeneratedAttribute)) || field.IsDefined(typeof(NonSerializedAttribute))) continue;
                fields.TryAdd(field.Name, field);
            }
        return fields;
    }
}
