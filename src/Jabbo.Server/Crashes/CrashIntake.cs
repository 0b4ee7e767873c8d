/*
 * Checks a crash report's JSON fields, works out its group and inserts it as one row. ReportAsync
 * reads every field through Text before it opens the database, so a refused report costs no
 * connection. CrashSignature supplies the signature and top frames that CrashReport later groups
 * by.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Crashes;

/// <summary>Stores fatal and non-fatal crash reports once each (by the client's report id), grouped by signature.</summary>
public sealed class CrashIntake(Database database, TimeProvider clock)
{
    private const int MaxMessage = 4096;
    private const int MaxStack = 64 * 1024;

    /// <summary>Null when stored (or stored before); otherwise what is wrong with the report.</summary>
    public async Task<string?> ReportAsync(JsonObject report, CancellationToken cancel = default)
    {
        var id = Text(report, "id", 64, required: true, out var problem);
        var type = Text(report, "type", 256, required: true, out var typeProblem);
        // Message and stack get no real length limit here because Cut shortens them at the insert;
        // the other texts are refused when too long.
        var message = Text(report, "message", int.MaxValue, required: false, out var messageProblem);
        var stack = Text(report, "stack", int.MaxValue, required: false, out var stackProblem);
        var appVersion = Text(report, "appVersion", 64, required: false, out var versionProblem);
        var platform = Text(report, "platform", 32, required: false, out var platformProblem);
        var userId = Text(report, "userId", 256, required: false, out var userProblem);
        // Only the first problem is reported, in this order, with id before the rest.
        problem ??= typeProblem ?? messageProblem ?? stackProblem ?? versionProblem ?? platformProblem ?? userProblem;
        // A missing or null fatal passes and is stored as 0; a text such as "true" is refused.
        if (report["fatal"] is not null && report["fatal"]!.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False))
            problem ??= "fatal must be true or false";
        // Stays 0 when the report has no time. A text or a fraction such as 1.5 does not read as a
        // long and is refused.
        long time = 0;
        if (report["time"] is not null && (report["time"] is not JsonValue t || !t.TryGetValue(out time)))
            problem ??= "time must be Unix milliseconds";
        if (problem != null) return problem;

        // Taken from the whole stack, before Cut, so shortening never changes the group. Without a
        // stack the type alone decides it. The type cannot be null here, since a missing one has
        // returned above.
        var (signature, frames) = CrashSignature.Of(type!, stack ?? "");
        await using var db = await database.OpenAsync(cancel: cancel);
        // A report sent again with a known id changes nothing and still returns null, so a client
        // may repeat a post whose answer it lost.
        await db.ExecuteAsync(
            "INSERT INTO crash_reports (id, signature, frames, fatal, type, message, stack, app_version, platform, user_id, time, received_at) " +
            "VALUES (@id, @signature, @frames, @fatal, @type, @message, @stack, @version, @platform, @user, @time, @at) ON CONFLICT (id) DO NOTHING",
            ("id", id), ("signature", signature), ("frames", frames), ("fatal", report["fatal"]?.GetValue<bool>() == true ? 1L : 0L),
            ("type", type), ("message", Cut(message, MaxMessage)), ("stack", Cut(stack, MaxStack)), ("version", appVersion),
            ("platform", platform), ("user", userId), ("time", time), ("at", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        return null;
    }

    private static string? Text(JsonObject report, string key, int maxLength, bool required, out string? problem)
    {
        problem = null;
        var node = report[key];
        if (node is null)
        {
            if (required) problem = $"{key} is required";
            return null;
        }
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
        {
            problem = $"{key} must be a text";
            return null;
        }
        var text = v.GetValue<string>();
        // An empty text is refused only for required fields; an optional one is stored empty.
        if (required && text.Length == 0) problem = $"{key} is required";
        else if (text.Length > maxLength) problem = $"{key} is longer than {maxLength} characters";
        return text;
    }

    // A long message or stack is kept in part rather than losing the report.
    private static string? Cut(string? text, int max) => text is null || text.Length <= max ? text : text[..max];
}
