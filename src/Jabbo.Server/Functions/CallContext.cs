/*
 * Gives function handlers checked access to the JSON data of one call, and defines the exception
 * and the record that handlers and the endpoint share. Each reader looks up a key, treats absent
 * and JSON null alike, and throws CallableException with INVALID_ARGUMENT when the value has the
 * wrong kind. Handlers can therefore read keys directly and let the exception carry the refusal
 * out.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Auth;

namespace Jabbo.Server.Functions;

/// <summary>One call of a callable function: its data, the signed-in caller if any, and typed readers of the keys.</summary>
sealed class CallContext(JsonObject data, UserRecord? caller, HttpContext http)
{
    const int DefaultMaxLength = 2048;

    public UserRecord? Caller { get; } = caller;
    public HttpContext Http { get; } = http;
    public IServiceProvider Services => Http.RequestServices;

    /// <summary>A text key; absent or null reads as null unless <paramref name="required"/>.</summary>
    public string? Text(string key, bool required = false, int maxLength = DefaultMaxLength)
    {
        var node = data[key];
        if (node is null)
            return required ? throw CallableException.InvalidArgument($"\"{key}\" is required") : null;
        if (node.GetValueKind() != JsonValueKind.String) throw CallableException.InvalidArgument($"\"{key}\" must be text");
        var text = node.GetValue<string>();
        // Length counts UTF-16 code units, and a text of exactly maxLength passes.
        if (text.Length > maxLength) throw CallableException.InvalidArgument($"\"{key}\" is longer than {maxLength} characters");
        // Only a required key refuses the empty string; an optional one returns "" as distinct
        // from null.
        if (required && text.Length == 0) throw CallableException.InvalidArgument($"\"{key}\" is required");
        return text;
    }

    /// <summary>The required address key, normalized.</summary>
    public string Email(string key = "email")
    {
        var text = Text(key, required: true, maxLength: EmailAddress.MaxLength);
        return EmailAddress.Normalize(text) ?? throw CallableException.InvalidArgument($"\"{key}\" is not an e-mail address");
    }

    /// <summary>
    /// Null means the key was not given, so the handler picks the default. The text "true" and the
    /// number 1 are refused.
    /// </summary>
    public bool? Bool(string key) => data[key] switch
    {
        null => null,
        var node when node.GetValueKind() is JsonValueKind.True or JsonValueKind.False => node.GetValue<bool>(),
        _ => throw CallableException.InvalidArgument($"\"{key}\" must be true or false"),
    };

    /// <summary>
    /// A number that does not read as a long is tried as a double: 5.0 gives 5, while 5.5 is
    /// refused. The 1e15 bound keeps that path where a double holds whole numbers exactly, so the
    /// cast loses nothing; plain integers take the earlier arm and keep the full long range.
    /// </summary>
    public long? Integer(string key) => data[key] switch
    {
        null => null,
        JsonValue value when value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out long number) => number,
        JsonValue value when value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out double real)
            && real == Math.Floor(real) && Math.Abs(real) < 1e15 => (long)real,
        _ => throw CallableException.InvalidArgument($"\"{key}\" must be an integer"),
    };
}

/// <summary>A failure the callable protocol carries back as its status and message.</summary>
sealed class CallableException(string status, int httpStatus, string message) : Exception(message)
{
    public string Status { get; } = status;
    public int HttpStatus { get; } = httpStatus;

    /// <summary>
    /// These factories keep each protocol status paired with its HTTP code.
    /// </summary>
    public static CallableException InvalidArgument(string message) => new("INVALID_ARGUMENT", 400, message);
    public static CallableException Unauthenticated(string message) => new("UNAUTHENTICATED", 401, message);
    public static CallableException PermissionDenied(string message) => new("PERMISSION_DENIED", 403, message);
    public static CallableException NotFound(string message) => new("NOT_FOUND", 404, message);
}

/// <summary>A named function; its answer is the "result" object.</summary>
sealed record CallableFunction(string Name, Func<CallContext, Task<JsonObject>> Invoke);
