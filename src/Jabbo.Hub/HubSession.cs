/*
 * Runs the hub's three commands against one set of hosted services, each returning the process
 * exit code, 0 or 1. Sign-in asks the server first and touches the shared record only after it
 * accepts. Logout ends the hub's session, stamps the time and then blanks the record, while status
 * only reads. Sign-in and logout both finish in one write helper, so the record has the same form
 * either way.
 */
using Jabbo.Account.Core;
using Jabbo.Platform;

namespace Jabbo.Hub;

/// <summary>
/// The hub's sign-in: its own session with the server, and the shared record the maker's games read, written the
/// way the games write it (the hashed password, encrypted with the key every app of this user shares).
/// </summary>
public sealed class HubSession : IDisposable
{
    private const string AppId = "1:100000000002:desktop:hub";
    private const string ProjectId = "jabbo-desktop";

    private readonly HostedServices _services;
    private readonly quillonPlusSystem _cipher;

    public HubSession(HubOptions options)
    {
        // The session gets a subfolder of its own next to the shared data: a maker folder /m gives
        // /m/hub and /m.
        _services = new HostedServices(new ServerConnection(options.Server), new HostedAppOptions(options.ApiKey, AppId, ProjectId),
            Path.Combine(options.MakerFolder, "hub"), options.MakerFolder, "1.0.0", "");
        _cipher = new quillonPlusSystem();
    }

    public async Task<int> SignInAsync(string email, string password, TextWriter output)
    {
        if (password.Length == 0)
        {
            output.WriteLine("no password was given on standard input");
            return 1;
        }
        // This one hash is both sent to the server as the password and later encrypted into the
        // shared record, so the two must not diverge.
        var hashed = quillonPlusSystem.hashPassword(email, password);
        // The filtered catch must stay ahead of the general one, or an unreachable server would be
        // reported as a refusal.
        try { await _services.DefaultInstance.Auth.SignInWithEmailAndPasswordAsync(email, hashed); }
        catch (AuthException e) when (e.ErrorCode == AuthError.NetworkRequestFailed)
        {
            output.WriteLine($"the server cannot be reached: {e.Message}");
            return 1;
        }
        catch (AuthException e)
        {
            output.WriteLine($"sign-in refused: {AuthErrorCodes.ToText(e.ErrorCode)}");
            return 1;
        }
        return Write(email, hashed, output, $"signed in as {email}");
    }

    public int Logout(TextWriter output)
    {
        _services.DefaultInstance.Auth.SignOut();
        var now = quillonPlusSystem.CredentialsTimestamp(DateTime.UtcNow);
        // The stamp goes first: if it fails, the record is not rewritten, though the session has
        // already been signed out.
        try { _services.CredentialsPlugin.WriteValues(quillonPlusSystem.LogoutStampKey, now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"cannot write the shared store: {e.Message}");
            return 1;
        }
        // An empty name is what marks the record as logged out; Status tells the states apart by
        // its length.
        return Write("", "", output, "logged out");
    }

    public int Status(TextWriter output)
    {
        var record = quillonPlusSystem.Credentials.Parse(_services.CredentialsPlugin.getCredentials());
        var stamp = _services.CredentialsPlugin.getValues(quillonPlusSystem.LogoutStampKey);
        output.WriteLine(record switch
        {
            null => "no shared sign-in",
            { username.Length: > 0 } => $"signed in as {record.username} (since {record.timestamp})",
            _ => $"logged out (at {record.timestamp})",
        });
        // Signing in does not clear the stamp, so this line can also follow "signed in as".
        if (stamp.Length > 0) output.WriteLine($"last logout: {stamp}");
        return 0;
    }

    /// <summary>
    /// Failure here returns 1 even though the server step before it has already taken effect.
    /// </summary>
    private int Write(string email, string hashed, TextWriter output, string done)
    {
        try
        {
            // The key has to be set before encryptPassword runs in the next statement.
            _cipher.savedKey = _services.CredentialsPlugin.SharedKey();
            _services.CredentialsPlugin.WriteCredentials(email, _cipher.encryptPassword(hashed), quillonPlusSystem.CredentialsTimestamp(DateTime.UtcNow));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            output.WriteLine($"cannot write the shared store: {e.Message}");
            return 1;
        }
        output.WriteLine(done);
        return 0;
    }

    public void Dispose() => _services.Dispose();
}
