/*
 * Converts parsed JSON into the field values of instances that already exist, working by
 * reflection. AssetDatabase.LoadFiles first creates the instances of a batch, then calls Populate
 * on each while the JSON documents are still open. Populate passes each property to Read, which
 * picks a converter by the field's type; ReadObject calls Populate again, so nesting is handled by
 * recursion. A path such as "m_elements[2].m_weight" grows along the way and goes into the
 * AssetFieldException raised for a bad value, to which the database adds file and asset. Type
 * names, resolvers and resolved objects are kept by the database, not here.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Jabbo.Engine.Assets;

/// <summary>
/// Fills objects from JSON by field name. Assets are referred to by name and looked up through the database,
/// which already holds an empty instance for every asset being loaded, so the order of files does not matter.
/// </summary>
internal sealed class AssetReader(AssetDatabase database, Func<string, ConfigAsset?> findAsset)
{
    /// <summary>
    /// AssetDatabase.Stage reads the same key to pick an asset's class, and ReadObject to pick a
    /// nested one; Populate skips it because it is not a field.
    /// </summary>
    public const string TypeKey = "$type";

    /// <summary>
    /// Sets only the fields the JSON names, so the others keep what the constructor gave them. An
    /// unknown name is an error, which catches misspelled fields. When a name occurs twice the
    /// later value wins. A failure leaves the target partly filled; LoadFiles copes by publishing a
    /// batch only after every asset in it was filled.
    /// </summary>
    public void Populate(object target, JsonElement json, string path)
    {
        var fields = AssetFields.Of(target.GetType());
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            if (property.Name == TypeKey) continue;
            var fieldPath = path.Length == 0 ? property.Name : path + "." + property.Name;
            if (!fields.TryGetValue(property.Name, out var field))
                throw new AssetFieldException(fieldPath, $"{target.GetType().Name} has no field '{property.Name}'");
            field.SetValue(target, Read(field.FieldType, property.Value, fieldPath));
            given.Add(property.Name);
        }
        // Runs after the loop because the rules look at final values, defaults included, and need
        // the full set of given names to tell a missing field from one left at its default.
        FieldRules.Check(target, fields, given, path);
    }

    /// <summary>
    /// Picks the converter by declared type, and the order of the tests matters. Nullable is
    /// unwrapped first, so that the null test below it refuses null only for plain value types.
    /// </summary>
    private object? Read(Type type, JsonElement json, string path)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return json.ValueKind == JsonValueKind.Null ? null : Read(inner, json, path);
        if (json.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? throw Wrong(path, type, json) : null;
        if (type == typeof(string)) return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Wrong(path, type, json);
        if (type == typeof(bool))
            return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Wrong(path, type, json);
        // Must come before the number test: Type.GetTypeCode reports an enum as its underlying
        // integer type, so IsNumber would accept it too.
        if (type.IsEnum) return ReadEnum(type, json, path);
        if (IsNumber(type)) return ReadNumber(type, json, path);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)) return ReadVector(type, json, path);
        if (type == typeof(Color)) return ReadColor(json, path);
        // Comes before the reference test, so a string for an abstract type or interface that has
        // a resolver is resolved rather than looked up as an asset name.
        if (database.TryGetResolver(type, out var resolver)) return Resolve(type, resolver, json, path);
        if (IsReference(type, json)) return ReadReference(type, json, path);
        if (type.IsArray) return ReadArray(type.GetElementType()!, json, path);
        if (ListElement(type) is { } element) return ReadList(element, json, path);
        if (DictionaryValue(type) is { } value) return ReadDictionary(value, json, path);
        return ReadObject(type, json, path);
    }

    /// <summary>
    /// A ConfigAsset type is a reference whatever the JSON holds, so an asset written inline is
    /// refused by ReadReference. For another interface or abstract type the JSON decides: a string
    /// names an asset, while an object goes on to ReadObject.
    /// </summary>
    private static bool IsReference(Type type, JsonElement json) =>
        typeof(ConfigAsset).IsAssignableFrom(type)
        || ((type.IsInterface || type.IsAbstract) && json.ValueKind == JsonValueKind.String);

    /// <summary>
    /// The asset found may belong to the batch being loaded and still be unfilled, so only its type
    /// is checked here, not its fields. This is also what lets two assets refer to each other.
    /// </summary>
    private object? ReadReference(Type type, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.String) throw new AssetFieldException(path, $"expected the name of a {type.Name}, found {Kind(json)}");
        var name = json.GetString()!;
        var asset = findAsset(name) ?? throw new AssetFieldException(path, $"no asset named '{name}'");
        return type.IsInstanceOfType(asset)
            ? asset
            : throw new AssetFieldException(path, $"asset '{name}' is a {asset.GetType().Name}, not a {type.Name}");
    }

    private object Resolve(Type type, Func<string, object> resolver, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.String) throw Wrong(path, type, json);
        var key = json.GetString()!;
        // The cache key is type and string together, so fields of one type with the same string
        // share one object. A resolver that throws leaves nothing in the cache.
        try { return database.ResolveCached(type, key, resolver); }
        catch (Exception e) { throw new AssetFieldException(path, $"cannot resolve {type.Name} '{key}': {e.Message}", e); }
    }

    private Array ReadArray(Type element, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Wrong(path, element.MakeArrayType(), json);
        var array = Array.CreateInstance(element, json.GetArrayLength());
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            array.SetValue(Read(element, item, $"{path}[{i}]"), i);
            i++;
        }
        return array;
    }

    /// <summary>
    /// Builds a List even when the field is declared as an interface such as IReadOnlyList; going
    /// through ReadArray gives the same checks and item paths as for arrays.
    /// </summary>
    private IList ReadList(Type element, JsonElement json, string path)
    {
        var array = ReadArray(element, json, path);
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), array.Length)!;
        foreach (var item in array) list.Add(item);
        return list;
    }

    private IDictionary ReadDictionary(Type value, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new AssetFieldException(path, $"expected an object, found {Kind(json)}");
        var dictionary = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), value))!;
        // The indexer lets a repeated key overwrite the earlier entry, where Add would throw.
        // "$type" has no special meaning here and becomes an ordinary key.
        foreach (var entry in json.EnumerateObject())
            dictionary[entry.Name] = Read(value, entry.Value, $"{path}[{entry.Name}]");
        return dictionary;
    }

    /// <summary>
    /// Uses the declared type unless "$type" names a registered type assignable to it, which
    /// interfaces and abstract types need.
    /// </summary>
    private object ReadObject(Type type, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Wrong(path, type, json);
        var concrete = type;
        if (json.TryGetProperty(TypeKey, out var typeName))
        {
            var named = typeName.ValueKind == JsonValueKind.String ? database.FindType(typeName.GetString()!) : null;
            if (named == null || !type.IsAssignableFrom(named))
                throw new AssetFieldException(path, $"'{typeName}' is not a registered type that fits {type.Name}");
            concrete = named;
        }
        if (concrete.IsAbstract || concrete.IsInterface)
            throw new AssetFieldException(path, $"{type.Name} is abstract; give \"{TypeKey}\"");
        // Held as object so that a struct stays in one box: Populate sets the fields inside that
        // box, and the caller stores the filled value from it.
        object instance;
        try { instance = Activator.CreateInstance(concrete, nonPublic: true)!; }
        catch (MissingMethodException) { throw new AssetFieldException(path, $"{concrete.Name} cannot be read from JSON (no parameterless constructor)"); }
        Populate(instance, json, path);
        return instance;
    }

    private static object ReadEnum(Type type, JsonElement json, string path)
    {
        // A whole number is converted by value without looking for a matching name; a fraction
        // such as 1.5 fails TryGetInt64 and ends at the error below.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
            return Enum.ToObject(type, number);
        if (json.ValueKind == JsonValueKind.String)
        {
            // Names only: Enum.TryParse would also take digits written as a string.
            var parts = json.GetString()!.Split(',', StringSplitOptions.TrimEntries);
            // Each part must match a member name exactly, including case. "A, B" passes when both
            // are members, and Enum.Parse then combines their bits; an empty string gives one
            // empty part and is refused.
            if (parts.All(p => Enum.GetNames(type).Contains(p, StringComparer.Ordinal)))
                return Enum.Parse(type, json.GetString()!);
            throw new AssetFieldException(path, $"'{json.GetString()}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        throw Wrong(path, type, json);
    }

    /// <summary>
    /// Relies on the numeric codes being contiguous in TypeCode, from SByte to Decimal; Boolean,
    /// Char and String lie outside that range.
    /// </summary>
    private static bool IsNumber(Type type) => Type.GetTypeCode(type) is >= TypeCode.SByte and <= TypeCode.Decimal;

    private static object ReadNumber(Type type, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Wrong(path, type, json);
        try
        {
            // Each result is boxed as exactly the requested type, which the unboxing cast in
            // ReadComponents relies on. UInt64 has its own case because its upper half does not
            // fit Int64. The other integers go through Int64: for a byte, 1.5 fails in GetInt64
            // and 300 overflows in ChangeType, and both end as a field error.
            return Type.GetTypeCode(type) switch
            {
                TypeCode.Single => json.GetSingle(),
                TypeCode.Double => json.GetDouble(),
                TypeCode.Decimal => json.GetDecimal(),
                TypeCode.UInt64 => json.GetUInt64(),
                _ => Convert.ChangeType(json.GetInt64(), type, CultureInfo.InvariantCulture),
            };
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new AssetFieldException(path, $"{json.GetRawText()} is not a valid {type.Name}");
        }
    }

    private static object ReadVector(Type type, JsonElement json, string path)
    {
        var names = type == typeof(Vector2) ? "xy" : type == typeof(Vector3) ? "xyz" : "xyzw";
        var c = ReadComponents(json, path, names, names.Length, type.Name);
        return names.Length switch
        {
            2 => new Vector2(c[0], c[1]),
            3 => new Vector3(c[0], c[1], c[2]),
            _ => new Vector4(c[0], c[1], c[2], c[3]),
        };
    }

    private static Color ReadColor(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(json.GetString()!, out var color)
                ? color
                : throw new AssetFieldException(path, $"'{json.GetString()}' is not a colour (\"#rrggbb\" or \"#rrggbbaa\")");
        // Alpha may be left out and is then 1, so an object with only r, g and b is opaque.
        var c = ReadComponents(json, path, "rgba", required: 3, "Color", alpha: 1f);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>Reads an object of single-letter float components; the first <paramref name="required"/> must be there.</summary>
    private static float[] ReadComponents(JsonElement json, string path, string names, int required, string typeName, float alpha = 0f)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new AssetFieldException(path, $"expected a {typeName} object, found {Kind(json)}");
        var values = new float[names.Length];
        // Only a colour has more names than required ones; a vector needs all its components, so
        // no default applies.
        if (names.Length > required) values[^1] = alpha;
        var seen = 0;
        foreach (var property in json.EnumerateObject())
        {
            // The length test keeps an empty name from being indexed and a longer one from
            // matching by its first letter. Case counts, so "X" is refused.
            var index = property.Name.Length == 1 ? names.IndexOf(property.Name[0]) : -1;
            if (index < 0) throw new AssetFieldException($"{path}.{property.Name}", $"{typeName} has no component '{property.Name}'");
            values[index] = (float)ReadNumber(typeof(float), property.Value, $"{path}.{property.Name}");
            seen |= 1 << index;
        }
        // Bit i of seen stands for component i. With three required the mask is 7: r and b alone
        // give 1 + 4 = 5, which differs from 7 and fails, while the bit for alpha is masked away.
        if ((seen & ((1 << required) - 1)) != (1 << required) - 1)
            throw new AssetFieldException(path, $"a {typeName} needs {string.Join(", ", names[..required].ToCharArray())}");
        return values;
    }

    /// <summary>
    /// Matches only these exact generic definitions, each of which a List can be assigned to; a
    /// class derived from List gives null and is read as an object.
    /// </summary>
    private static Type? ListElement(Type type)
    {
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        return definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
               || definition == typeof(IEnumerable<>) || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>)
            ? type.GetGenericArguments()[0]
            : null;
    }

    /// <summary>
    /// Only string keys qualify, since JSON property names are strings.
    /// </summary>
    private static Type? DictionaryValue(Type type)
    {
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        return (definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>))
               && args[0] == typeof(string)
            ? args[1]
            : null;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write the throw inside a
    /// conditional expression.
    /// </summary>
    private static AssetFieldException Wrong(string path, Type type, JsonElement json) =>
        new(path, $"expected {Describe(type)}, found {Kind(json)}");

    private static string Describe(Type type) => type switch
    {
        _ when type == typeof(string) => "a string",
        _ when type == typeof(bool) => "true or false",
        _ when type.IsArray => "an array",
        _ when type.IsEnum => $"a {type.Name} name or number",
        _ when IsNumber(type) => $"a number ({type.Name})",
        _ => $"a {type.Name}",
    };

    private static string Kind(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        _ => "null",
    };
}
