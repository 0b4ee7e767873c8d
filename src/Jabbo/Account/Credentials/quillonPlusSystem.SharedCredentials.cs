using System.Collections;
using System.Globalization;
using System.Text.Json;
using Jabbo.Engine;
using Jabbo.Engine.Settings;

namespace Jabbo.Account.Core;

/// <summary>
/// The one sign-in the maker's games and hub share: the loading screen's checks of the shared record, the automatic
/// sign-in with it, and the logout every other app of the maker notices.
/// </summary>
public partial class quillonPlusSystem
{
    public const string LogoutStampKey = "logout_stamp";
    public const string CredentialsTimestampKey = "credentials_timestamp";
    public const string LogoutTimestampKey = "logout_timestamp";

    /// <summary>The shared record: the account's address, its encrypted password and the time of writing.</summary>
    public sealed class Credentials
    {
        public string username { get; set; } = "";
        public string password { get; set; } = "";
        public string timestamp { get; set; } = "";

        /// <summary>The record of a JSON text; none for an empty text or one that is not a record.</summary>
        public static Credentials? Parse(string? json)
        {
            if (string.IsNullOrWhiteSpace(json)) return null;
            try { return JsonSerializer.Deserialize<Credentials>(json) is { } c ? Normalized(c) : null; }
            catch (JsonException) { return null; }
        }

        private static Credentials Normalized(Credentials c)
        {
            c.username ??= "";
            c.password ??= "";
            c.timestamp ??= "";
            return c;
        }
    }

    /// <summary>The time of writing, as every app of the maker writes it.</summary>
    public static string CredentialsTimestamp(DateTime utc) => utc.ToString(CultureInfo.InvariantCulture);

    public string GetCredentials() => Services?.CredentialsPlugin.getCredentials() ?? "";

    public string GetLogoutTimeStamp() => GetValueContainer(LogoutStampKey);

    public string GetValueContainer(string key) => Services?.CredentialsPlugin.getValues(key) ?? "";

    public bool IsAppInstalled(string packageName) => Services?.CredentialsPlugin.isInstalled(packageName) ?? false;

    public void WriteInstalled(string packageName) => Services?.CredentialsPlugin.WriteInstalled(packageName);

    /// <summary>Tells the maker's other apps this player logged out: the stamp, then a record without a user.</summary>
    public void LogoutMaster()
    {
        try { Services?.CredentialsPlugin.WriteValues(LogoutStampKey, CredentialsTimestamp(DateTime.UtcNow)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("credentials: cannot write the logout stamp: " + e.Message);
        }
        UpdateCredentials("", "");
    }

    /// <summary>
    /// The loading screen's check for a signed-in, verified user: signs out once after the hub logged out, or when the
    /// hub holds another user. True when the player was signed out and the loading goes on as with no user.
    /// </summary>
    public bool CheckSharedCredentialsOfSignedInUser()
    {
        var record = ReadSharedCredentials();
        if (record == null || record.timestamp.Length == 0) return false;
        if (record.username.Length == 0)
        {
            if (record.timestamp == StoredSettings.GetString(CredentialsTimestampKey, "")) return false;
            StoredSettings.SetString(CredentialsTimestampKey, record.timestamp);
            SignOut(true, false, "Logged out from hub");
            return true;
        }
        if (record.username == getUserEmail()) return false;
        SignOut(true, false, "Different username");
        return true;
    }

    /// <summary>
    /// Starts the automatic sign-in with the shared record when it holds a user and a password; <paramref name="done"/>
    /// then gets whether the player is signed in. False when there is nothing to sign in with.
    /// </summary>
    public bool StartSharedSignIn(Action<bool> done)
    {
        var record = ReadSharedCredentials();
        if (record == null) return false;
        var stamp = GetLogoutTimeStamp();
        if (stamp.Length > 0) StoredSettings.SetString(LogoutTimestampKey, stamp);
        if (record.username.Length == 0 || record.password.Length == 0) return false;
        string password;
        try { password = decryptPassword(record.password); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            Log.Error("credentials: the shared key cannot be read, so the shared sign-in is skipped: " + e.Message);
            return false;
        }
        StartRoutine(SharedSignIn(record.username, password, done));
        return true;
    }

    private IEnumerator SharedSignIn(string email, string password, Action<bool> done)
    {
        yield return new YieldTask(GetCustomToken(email, password));
        if (m_lastErrorCode == Platform.AuthError.None)
            yield return new YieldTask(SigninWithCustomToken());
        done(m_lastErrorCode == Platform.AuthError.None && isSignedIn());
    }

    private Credentials? ReadSharedCredentials()
    {
        try { return Credentials.Parse(GetCredentials()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("credentials: cannot read the shared record: " + e.Message);
            return null;
        }
    }
}
