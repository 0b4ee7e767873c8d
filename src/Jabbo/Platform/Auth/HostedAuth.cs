using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Engine;

namespace Jabbo.Platform.Auth;

/// <summary>
/// The authentication client of one hosted app: sign-in by e-mail link, custom token or e-mail and password,
/// sign-out, the current user and its state notice, and ID tokens refreshed when they run out. The session is
/// kept on disk, so the user is back at the next start without a request. Call it on the main loop: its
/// continuations change the current user there.
/// </summary>
public sealed class HostedAuth
{
    // An ID token this close to its end is refreshed before use, so it cannot expire on the way.
    private static readonly TimeSpan s_refreshMargin = TimeSpan.FromMinutes(1);

    private readonly ServerConnection _connection;
    private readonly TimeProvider _clock;
    private readonly string _sessionPath;
    private StoredSession? _session;
    private Task<string>? _refreshing;

    internal HostedAuth(HostedApp app, ServerConnection connection, string sessionPath, TimeProvider clock)
    {
        App = app;
        _connection = connection;
        _sessionPath = sessionPath;
        _clock = clock;
        _session = StoredSession.Read(sessionPath);
        if (_session != null) CurrentUser = HostedUser.FromRecord(this, _session.User);
    }

    public HostedApp App { get; }
    public HostedUser? CurrentUser { get; private set; }

    /// <summary>Raised on the main loop whenever the current user changes (sign-in, sign-out, a void session).</summary>
    public event EventHandler? StateChanged;

    public Task<HostedUser> SignInWithEmailLinkAsync(string email, string oobCode, CancellationToken cancel = default) =>
        SignInAsync("/auth/v1/signInWithEmailLink", new JsonObject { ["email"] = email, ["oobCode"] = oobCode }, cancel);

    public Task<HostedUser> SignInWithCustomTokenAsync(string token, CancellationToken cancel = default) =>
        SignInAsync("/auth/v1/signInWithCustomToken", new JsonObject { ["token"] = token }, cancel);

    /// <summary>Creates an account; the password is sent as given, which is the hashed form the game makes.</summary>
    public Task<HostedUser> CreateUserWithEmailAndPasswordAsync(string email, string password, CancellationToken cancel = default) =>
        SignInAsync("/auth/v1/signUp", new JsonObject { ["email"] = email, ["password"] = password }, cancel);

    public Task<HostedUser> SignInWithEmailAndPasswordAsync(string email, string password, CancellationToken cancel = default) =>
        SignInAsync("/auth/v1/signInWithPassword", new JsonObject { ["email"] = email, ["password"] = password }, cancel);

    /// <summary>Signs out at once; the server is told to revoke the refresh token in the background.</summary>
    public void SignOut()
    {
        var session = _session;
        Forget();
        if (session != null) _ = RevokeAsync(session.RefreshToken);
    }

    /// <summary>A current ID token of the signed-in user, refreshed first when it is about to run out; none when signed out.</summary>
    public async Task<string?> GetIdTokenAsync(CancellationToken cancel = default)
    {
        if (_session is not { } session) return null;
        if (DateTimeOffset.FromUnixTimeMilliseconds(session.IdTokenExpiresAt) - s_refreshMargin > _clock.GetUtcNow()) return session.IdToken;
        _refreshing ??= RefreshAsync(session, cancel);
        try { return await _refreshing; }
        finally { _refreshing = null; }
    }

    internal async Task ReloadAsync(HostedUser user, CancellationToken cancel)
    {
        var token = await GetIdTokenAsync(cancel) ?? throw new AuthException(AuthError.UserMismatch, "no user is signed in");
        var reply = await Send(() => _connection.PostJsonAsync("/auth/v1/lookup", null, token, cancel));
        var record = Parse(reply)["user"]?.AsObject() ?? throw new AuthException(AuthError.Failure, "the lookup answer has no user");
        user.Update(record);
        if (_session != null && CurrentUser == user) Store(_session with { User = user.ToRecord() });
    }

    private async Task<HostedUser> SignInAsync(string path, JsonObject body, CancellationToken cancel)
    {
        var reply = await Send(() => _connection.PostJsonAsync(path, body, null, cancel));
        var session = SessionFrom(Parse(reply));
        Store(session);
        var user = HostedUser.FromRecord(this, session.User);
        CurrentUser = user;
        RaiseStateChanged();
        return user;
    }

    private async Task<string> RefreshAsync(StoredSession session, CancellationToken cancel)
    {
        ServerReply reply;
        try
        {
            reply = await Send(() => _connection.PostJsonAsync("/auth/v1/token", new JsonObject { ["refreshToken"] = session.RefreshToken }, null, cancel));
        }
        catch (AuthException e) when (e.ErrorCode is AuthError.InvalidUserToken or AuthError.UserTokenExpired or AuthError.UserNotFound or AuthError.UserDisabled)
        {
            // The server no longer honours this session (revoked, deleted or disabled): the user is signed out.
            if (_session == session)
            {
                Log.Warning($"auth: the stored session ended ({e.ErrorCode}); signed out");
                Forget();
            }
            throw;
        }
        var renewed = SessionFrom(Parse(reply));
        if (_session != session) return renewed.IdToken;
        Store(renewed);
        CurrentUser?.Update(renewed.User);
        return renewed.IdToken;
    }

    private async Task RevokeAsync(string refreshToken)
    {
        try { await _connection.PostJsonAsync("/auth/v1/signOut", new JsonObject { ["refreshToken"] = refreshToken }); }
        catch (Exception e) when (e is NetworkRequestFailedException or OperationCanceledException)
        {
            Log.Warning($"auth: the server was not told of the sign-out: {e.Message}");
        }
    }

    private StoredSession SessionFrom(JsonObject answer)
    {
        try
        {
            var expiresIn = answer["expiresIn"]?.GetValue<long>() ?? 3600;
            return new StoredSession(
                answer["refreshToken"]!.GetValue<string>(),
                answer["idToken"]!.GetValue<string>(),
                (_clock.GetUtcNow() + TimeSpan.FromSeconds(expiresIn)).ToUnixTimeMilliseconds(),
                answer["user"]!.AsObject().DeepClone().AsObject());
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or FormatException)
        {
            throw new AuthException(AuthError.Failure, "the server's session answer is incomplete", e);
        }
    }

    private void Store(StoredSession session)
    {
        _session = session;
        try { session.Write(_sessionPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"auth: cannot keep the session in '{_sessionPath}': {e.Message}; the next start will be signed out");
        }
    }

    private void Forget()
    {
        _session = null;
        try { File.Delete(_sessionPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"auth: cannot remove the session '{_sessionPath}': {e.Message}");
        }
        if (CurrentUser == null) return;
        CurrentUser = null;
        RaiseStateChanged();
    }

    private void RaiseStateChanged()
    {
        if (StateChanged is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((EventHandler)handler)(this, EventArgs.Empty); }
            catch (Exception e) { Log.Exception(e, "auth state notice"); }
        }
    }

    /// <summary>Sends a request; a network failure or an error answer becomes an <see cref="AuthException"/> with its code.</summary>
    private static async Task<ServerReply> Send(Func<Task<ServerReply>> request)
    {
        ServerReply reply;
        try { reply = await request(); }
        catch (NetworkRequestFailedException e) { throw new AuthException(AuthError.NetworkRequestFailed, e.Message, e); }
        if (reply.IsSuccess) return reply;
        string? code = null, message = null;
        try
        {
            var error = JsonNode.Parse(reply.Body)?["error"];
            code = error?["code"]?.GetValue<string>();
            message = error?["message"]?.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { }
        throw new AuthException(AuthErrorCodes.FromText(code), message ?? $"the server answered HTTP {reply.Status}");
    }

    private static JsonObject Parse(ServerReply reply)
    {
        try { return JsonNode.Parse(reply.Body)?.AsObject() ?? throw new AuthException(AuthError.Failure, "the server's answer is empty"); }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new AuthException(AuthError.Failure, "the server's answer is not a JSON object", e);
        }
    }
}
