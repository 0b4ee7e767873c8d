/*
 * Stores player feedback and push tokens sent by the game, each through one parameterized SQL
 * statement. AddDeviceFunctions registers the handlers together with the migration that creates
 * their two tables, so a column change must be carried through the table, the parameter list and
 * the statement. Input is read and checked while the parameter list is built, so a bad key throws
 * before anything is written.
 */
using System.Text.Json.Nodes;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Functions;

/// <summary>"saveFeedback" and "updateFcmToken": stored with every field they carry.</summary>
sealed class DeviceFunctions(Database database, TimeProvider clock)
{
    public static IServiceCollection AddDeviceFunctions(IServiceCollection services)
    {
        services.AddSingleton<DeviceFunctions>();
        // The primary key on prefix and vendor_id is what the ON CONFLICT clause of the token
        // upsert relies on; changing one requires changing the other.
        services.AddSingleton(new Migration("functions-1-feedback-and-push-tokens", dialect => $"""
            CREATE TABLE feedback (
              id {Migration.AutoId(dialect)}, uid TEXT, email TEXT, language_code TEXT, vendor_id TEXT, feedback TEXT NOT NULL,
              sentiment BIGINT, application TEXT, app_version TEXT, created_at BIGINT NOT NULL);
            CREATE TABLE push_tokens (
              prefix TEXT NOT NULL, vendor_id TEXT NOT NULL, scope_vendor_id BIGINT NOT NULL, fcm_token TEXT NOT NULL,
              app_version TEXT, sdk_version TEXT, installer TEXT, email TEXT, language TEXT, debug BIGINT NOT NULL,
              updated_at BIGINT NOT NULL, PRIMARY KEY (prefix, vendor_id))
            """));
        services.AddSingleton(new CallableFunction("saveFeedback", c => c.Services.GetRequiredService<DeviceFunctions>().SaveFeedbackAsync(c)));
        services.AddSingleton(new CallableFunction("updateFcmToken", c => c.Services.GetRequiredService<DeviceFunctions>().UpdateFcmTokenAsync(c)));
        return services;
    }

    /// <summary>
    /// Works with or without a signed-in caller: uid comes from the authenticated caller and is
    /// null otherwise, while email is whatever text the call carried. Each call adds a new row, so
    /// sending the same feedback twice stores it twice.
    /// </summary>
    async Task<JsonObject> SaveFeedbackAsync(CallContext call)
    {
        // A like or a dislike alone is feedback too, so the comment may be empty.
        var feedback = call.Text("feedback", maxLength: 10_000) ?? throw CallableException.InvalidArgument("\"feedback\" is required");
        (string, object?)[] values =
        [
            ("uid", call.Caller?.Uid), ("email", call.Text("email", maxLength: 254)), ("language", call.Text("languageCode")),
            ("vendor", call.Text("vendorId")), ("feedback", feedback), ("sentiment", call.Integer("sentiment")),
            ("application", call.Text("application")), ("version", call.Text("appVersion")),
            ("now", clock.GetUtcNow().ToUnixTimeMilliseconds()),
        ];
        await database.WriteAsync(db => db.ExecuteAsync("""
            INSERT INTO feedback (uid, email, language_code, vendor_id, feedback, sentiment, application, app_version, created_at)
            VALUES (@uid, @email, @language, @vendor, @feedback, @sentiment, @application, @version, @now)
            """, values));
        return new JsonObject { ["response"] = "ok" };
    }

    /// <summary>
    /// Keeps one row per prefix and vendor_id. The scope is required but may be 0, since only null
    /// triggers the refusal. The token gets a limit of 4096 in place of the default 2048, and a
    /// missing debug flag is stored as 0.
    /// </summary>
    async Task<JsonObject> UpdateFcmTokenAsync(CallContext call)
    {
        (string, object?)[] values =
        [
            ("prefix", call.Text("prefix", required: true, maxLength: 64)), ("version", call.Text("app_version")),
            ("sdk", call.Text("sdk_version")), ("installer", call.Text("installer")), ("email", call.Text("email", maxLength: 254)),
            ("vendor", call.Text("vendor_id", required: true)),
            ("scope", call.Integer("scope_vendor_id") ?? throw CallableException.InvalidArgument("\"scope_vendor_id\" is required")),
            ("token", call.Text("fcm_token", required: true, maxLength: 4096)), ("language", call.Text("language")),
            ("debug", call.Bool("debug") == true ? 1 : 0), ("now", clock.GetUtcNow().ToUnixTimeMilliseconds()),
        ];
        // A repeated pair replaces the whole row instead of merging it: if the first call sent a
        // language and the second omits it, the stored language becomes null. Both cases run as a
        // single statement, so no separate lookup is needed to choose between insert and update.
        await database.WriteAsync(db => db.ExecuteAsync("""
            INSERT INTO push_tokens (prefix, vendor_id, scope_vendor_id, fcm_token, app_version, sdk_version, installer, email,
              language, debug, updated_at)
            VALUES (@prefix, @vendor, @scope, @token, @version, @sdk, @installer, @email, @language, @debug, @now)
            ON CONFLICT (prefix, vendor_id) DO UPDATE SET scope_vendor_id = excluded.scope_vendor_id, fcm_token = excluded.fcm_token,
              app_version = excluded.app_version, sdk_version = excluded.sdk_version, installer = excluded.installer,
              email = excluded.email, language = excluded.language, debug = excluded.debug, updated_at = excluded.updated_at
            """, values));
        return new JsonObject { ["response"] = "ok", ["code"] = 200 };
    }
}
