/*
 * Sums up the stored crash reports into one CrashGroup per signature, largest group first and the
 * most recently received first among equals.
 */
using Jabbo.Server.Storage;

namespace Jabbo.Server.Crashes;

/// <summary>Crash groups for the dashboard: one row per signature with its counts and the last version seen.</summary>
public sealed class CrashReport(Database database)
{
    public async Task<IReadOnlyList<CrashGroup>> GroupsAsync(int limit)
    {
        await using var db = await database.OpenAsync();
        // The signature is a digest of type and frames, so MIN merely picks the value a group
        // shares. Fatal is stored as 1 or 0, so SUM counts: five reports with two fatal give 5 and
        // 2.
        return await db.QueryAsync(
            "SELECT signature, MIN(type), MIN(frames), MAX(message), COUNT(*), SUM(fatal), MAX(received_at), MAX(app_version) " +
            "FROM crash_reports GROUP BY signature ORDER BY COUNT(*) DESC, MAX(received_at) DESC LIMIT @limit",
            r => new CrashGroup(r.GetString(0), r.Text(1) ?? "", r.Text(2) ?? "", r.Text(3) ?? "", r.Long(4), r.Long(5),
                DateTimeOffset.FromUnixTimeMilliseconds(r.Long(6)), r.Text(7) ?? ""),
            ("limit", limit));
    }
}

public sealed record CrashGroup(string Signature, string Type, string Frames, string Message, long Count, long Fatal, DateTimeOffset LastSeen, string LastVersion);
