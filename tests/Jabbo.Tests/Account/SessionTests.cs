/*
 * Follows a signed-in session across restarts of the game. Each test opens one AccountFixture
 * after another on the same temporary folder, so the session file is all that carries over between
 * them. SignIn plays the first run and leaves the tokens r-1 and id-1 behind; the next fixture
 * starts from that file, some with a later clock so that the id token has expired. The earlier
 * fixture is disposed before the next one opens.
 */
using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Platform;
using Jabbo.Tests.Platform;

namespace Jabbo.Tests.Account;

public sealed class SessionTests : IDisposable
{
    /// <summary>
    /// Owned by the test and not by a fixture, so it outlives each run and is deleted once at the
    /// end.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("jabbo-session-").FullName;

    public void Dispose() => AccountFixture.DeleteFolder(_folder);

    private static string SessionFile(AccountFixture game) =>
        Path.Combine(game.DataDirectory, "hosted", HostedServices.SecondaryAppName, "session.json");

    private void SignIn(string uid = "u1")
    {
        // Disposed when the method returns, which plays the part of quitting the game.
        using var game = new AccountFixture(folder: _folder);
        game.Server.On("/auth/v1/signInWithCustomToken", 200, ScriptedServer.Session(uid, "a@b.fr", refreshToken: "r-1", idToken: "id-1"));
        var account = game.Start();
        account.m_customToken = "t";
        game.Await(account.SigninWithCustomToken());
        Assert.True(account.isSignedIn());
        // The file holds the refresh token, so no other user of the machine may read it.
        Assert.True(FileModes.IsOwnerOnly(SessionFile(game)));
    }

    [Fact]
    public void The_next_start_has_the_user_back_before_any_request()
    {
        SignIn();
        using var next = new AccountFixture(folder: _folder);
        var account = next.Start();

        Assert.True(account.isSignedIn());
        Assert.True(account.isUserValidated());
        Assert.Equal(("u1", "a@b.fr"), (account.GetCurrentUserId(), account.getUserEmail()));
        Assert.DoesNotContain(next.Server.Requests, r => r.Path.StartsWith("/auth", StringComparison.Ordinal));
    }

    [Fact]
    public void An_expired_id_token_is_refreshed_before_a_call_that_needs_it()
    {
        SignIn();
        // The later clock puts the stored id token past its lifetime, which forces a refresh. The
        // scripted reply succeeds only for r-1, proving that the saved refresh token was sent.
        using var next = new AccountFixture(folder: _folder, now: new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        next.Server.On("/auth/v1/token", r => r.Body!["refreshToken"]!.GetValue<string>() == "r-1"
            ? (200, ScriptedServer.Session("u1", "a@b.fr", refreshToken: "r-2", idToken: "id-2"))
            : (400, """{"error":{"code":"ERROR_INVALID_USER_TOKEN","message":"revoked"}}"""));
        next.Server.Function("deleteUser", "ok");
        var account = next.Start();

        Assert.True(next.Await(account.DeleteCurrentUser()));

        var paths = next.Server.Paths.Where(p => p is "/auth/v1/token" or "/functions/deleteUser").ToList();
        // The order matters: the refresh comes first, so the function call carries id-2. The new
        // refresh token must also reach the file, or the next start would use the old r-1.
        Assert.Equal(["/auth/v1/token", "/functions/deleteUser"], paths);
        Assert.Equal("id-2", next.Server.Requests.Single(r => r.Path == "/functions/deleteUser").Bearer);
        Assert.Contains("r-2", File.ReadAllText(SessionFile(next)));
    }

    [Fact]
    public void A_session_the_server_no_longer_honours_signs_the_player_out()
    {
        SignIn();
        using var next = new AccountFixture(folder: _folder, now: new DateTimeOffset(2026, 12, 25, 12, 0, 0, TimeSpan.Zero));
        next.Server.On("/auth/v1/token", 400, """{"error":{"code":"ERROR_USER_NOT_FOUND","message":"deleted"}}""");
        var account = next.Start();
        // Still signed in at this point, because starting only reads the file; the server's
        // refusal is not met until Reload.
        Assert.True(account.isSignedIn());

        next.Await(account.Reload());

        Assert.False(account.isSignedIn());
        // Removing the file keeps the refused session from coming back at the next start.
        Assert.False(File.Exists(SessionFile(next)));
        Assert.True(next.Logged(LogLevel.Info, "Signed out u1"));
    }

    [Fact]
    public void A_damaged_session_file_starts_signed_out()
    {
        using (var game = new AccountFixture(folder: _folder))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SessionFile(game))!);
            // JSON cut off after the key, as an interrupted write could leave it. The block closes
            // this fixture before the next one opens the folder.
            File.WriteAllText(SessionFile(game), "{\"refreshToken\":");
        }
        using var next = new AccountFixture(folder: _folder);
        var account = next.Start();
        Assert.False(account.isSignedIn());
        Assert.True(next.Logged(LogLevel.Warning, "cannot be read"));
    }
}
