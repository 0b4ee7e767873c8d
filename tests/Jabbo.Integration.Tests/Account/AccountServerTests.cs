/*
 * Starts a live server and one or more games for each test, then signs up, signs in, deletes,
 * restarts and goes offline through the account service. Await runs a single operation to its end,
 * while Until waits for a condition that comes true in the background. Most operations report
 * failure through m_lastErrorCode and not by throwing, so that field is read right after each
 * call, before the next one overwrites it. Server and games keep their data under one temporary
 * folder, which is removed once the test ends.
 */
using Jabbo.Account.Core;
using Jabbo.Engine.Settings;
using Jabbo.Platform;
using Jabbo.Progression;

namespace Jabbo.Integration.Tests.Account;

/// <summary>The account service of the game against the real server on loopback, through the service's own operations.</summary>
public sealed class AccountServerTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so accounts and send limits do not
    /// carry over from one test to the next.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("jabbo-live-").FullName;
    private LiveServer _server = null!;

    public async Task InitializeAsync() => _server = await LiveServer.StartAsync(Path.Combine(_folder, "server"));

    public async Task DisposeAsync()
    {
        // The server goes first, because its data lies inside the folder that is deleted next.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The name selects the data folder: two games with the same name share their stored state,
    /// which is how a restart is played out.
    /// </summary>
    private LiveGame Game(string name = "game", string script = "") => new(_server.Address, Path.Combine(_folder, name), script);

    [Fact]
    public void Sign_up_by_code_reads_the_mailed_code_and_signs_in_verified()
    {
        using var game = Game();
        var account = game.PlayConnected();

        game.Await(account.SendEmailLinkClient("coder@example.fr", false));
        Assert.Equal(AuthError.None, account.m_lastErrorCode);
        Assert.Equal("coder@example.fr", account.GetPendingEmailLink);
        var (code, _) = game.Await(_server.LatestMailAsync("coder@example.fr"));

        // Picks a value sure to differ from the mailed code, even if that happens to be all zeros.
        var wrong = code == "000000" ? "111111" : "000000";
        Assert.Equal("error", game.Await(account.GetLinkCode(account.GetPendingEmailLink, wrong)));
        Assert.Equal(AuthError.WrongPassword, account.m_lastErrorCode);

        // The right code is still accepted after a wrong one. It gives back a sign-in link and
        // does not sign in by itself; that takes the next step.
        var link = game.Await(account.GetLinkCode(account.GetPendingEmailLink, code));
        Assert.Equal(AuthError.None, account.m_lastErrorCode);
        Assert.True(game.Services.FirebaseUtils.IsEmailLink(link));
        Assert.True(account.ProcessEmailLink(link));
        // The code is 0 while the link is being processed, 1 on success and -1 on failure, so any
        // other value than 0 ends the wait.
        Assert.True(game.Until(() => account.GetCodeProcessEmailLink() != 0 && account.isSignedIn()));

        Assert.Equal(1, account.GetCodeProcessEmailLink());
        Assert.True(account.isUserValidated());
        Assert.Equal("coder@example.fr", account.getUserEmail());
    }

    [Fact]
    public void Sign_up_by_the_mailed_link_as_a_deep_link()
    {
        using var game = Game();
        var account = game.PlayConnected();
        game.Await(account.SendEmailLinkClient("linker@example.fr", false));
        Assert.Equal(AuthError.None, account.m_lastErrorCode);
        var (_, link) = game.Await(_server.LatestMailAsync("linker@example.fr"));

        // Puts the mailed link where the deep-link path reads it.
        account.m_lastEmailLink = link;
        Assert.True(account.ProcessEmailLinkFromDeepLink());
        // Cleared while the sign-in is still under way, which must not disturb it.
        account.ResetEmailLink();
        Assert.True(game.Until(() => account.GetCodeProcessEmailLink() != 0 && account.isSignedIn()));
        Assert.Equal(1, account.GetCodeProcessEmailLink());
        account.ResetEmailLinkKey();
        Assert.Equal("", account.GetPendingEmailLink);
        Assert.True(account.isUserValidated());

        // The same link a second time is used up.
        StoredSettings.SetString(quillonPlusSystem.k_email_link_key, "linker@example.fr");
        // True says that processing has begun, not that the link is valid. The address was stored
        // again just before, since the reset above had cleared it, so the failure below is down to
        // the used link.
        Assert.True(account.ProcessEmailLink(link));
        Assert.True(game.Until(() => account.GetCodeProcessEmailLink() != 0));
        Assert.Equal(-1, account.GetCodeProcessEmailLink());
        Assert.Equal(AuthError.InvalidActionCode, account.m_lastErrorCode);
    }

    [Fact]
    public void A_password_account_signs_in_again_with_a_custom_token_and_can_be_deleted()
    {
        using var game = Game();
        var account = game.PlayConnected();

        game.Await(account.CreateUserWithEmailAsync("keeper@example.fr", "correct horse"));
        Assert.Equal(AuthError.None, account.m_lastErrorCode);
        // Kept to prove that the later token sign-in reaches the same account and not a new one.
        var uid = account.GetCurrentUserId();
        Assert.NotNull(uid);
        account.SignOut(false, true, "test");
        Assert.False(account.isSignedIn());

        // The token request takes the password already hashed together with the address, while the
        // plain sign-in further down passes it raw and asks for salting.
        game.Await(account.GetCustomToken("keeper@example.fr", quillonPlusSystem.hashPassword("keeper@example.fr", "correct horse")));
        Assert.Equal(AuthError.None, account.m_lastErrorCode);
        game.Await(account.SigninWithCustomToken());
        Assert.Equal((AuthError.None, uid), (account.m_lastErrorCode, account.GetCurrentUserId()));

        // This failed attempt must leave the current session in place, because the deletion below
        // acts on the signed-in user.
        game.Await(account.SigninWithEmailCredentialAsync("keeper@example.fr", "wrong horse", saltPassword: true));
        Assert.Equal(AuthError.WrongPassword, account.m_lastErrorCode);

        Assert.True(game.Await(account.DeleteCurrentUser()));
        account.SignOut(false, true, "user deleted");
        // No token is passed in, so this relies on the one fetched earlier. It must stop working
        // once its account is gone.
        game.Await(account.SigninWithCustomToken());
        Assert.NotEqual(AuthError.None, account.m_lastErrorCode);
        Assert.False(account.isSignedIn());
    }

    [Fact]
    public void A_reset_of_an_unknown_address_is_user_not_found()
    {
        using var game = Game();
        var account = game.PlayConnected();
        game.Await(account.ResetEmailPasswordClient("nobody@example.fr"));
        Assert.Equal(AuthError.UserNotFound, account.m_lastErrorCode);
        // The error type ties the failure to the email field and not to the password.
        Assert.Equal(quillonPlusSystem.ErrorType.email, account.GetErrorType(account.m_lastErrorCode));
    }

    [Fact]
    public void The_send_limit_answers_with_a_failure_text()
    {
        using var game = Game();
        var account = game.PlayConnected();
        // Five sends to one address are allowed and the sixth is refused. The refusal comes as a
        // general failure, with the server's reason readable only in the text.
        for (var i = 0; i < 5; i++)
        {
            game.Await(account.SendEmailLinkClient("eager@example.fr", false));
            Assert.Equal(AuthError.None, account.m_lastErrorCode);
        }
        game.Await(account.SendEmailLinkClient("eager@example.fr", false));
        Assert.Equal((AuthError.Failure, "encountered an error: TOO_MANY_ATTEMPTS_TRY_LATER"), (account.m_lastErrorCode, account.m_lastError));
    }

    [Fact]
    public void With_the_server_stopped_calls_fail_as_network_failures_and_the_game_plays_on()
    {
        // The script keeps pressing SPACE four times a second, so the fight goes on and earns
        // money while the test deals with the account.
        using var game = Game(script: "0.5 every 0.25 until 60 key SPACE");
        var account = game.PlayConnected();
        // Stopped only after the game has connected, so the loss of the server hits a running
        // session.
        game.Await(_server.StopAsync());
        var money = CurrencyManager.Instance!.MainCurrency!;
        var before = money.GetSavedCurrency();

        game.Await(account.SendEmailLinkClient("offline@example.fr", false));
        Assert.Equal(AuthError.NetworkRequestFailed, account.m_lastErrorCode);
        Assert.StartsWith("encountered an error: ", account.m_lastError);
        Assert.Equal("No connection to the server. Check your network and try again.", account.GetHumanErrorMessage(account.m_lastErrorCode));

        // Allows up to 30 for the first new earnings; the balance was read before the failing
        // call.
        Assert.True(game.Until(() => money.GetSavedCurrency() > before, 30), "the fight stopped while the server was away");
    }

    [Fact]
    public void A_restart_on_the_same_data_folder_is_still_signed_in_without_asking_the_server_first()
    {
        string uid;
        // The block disposes of the first game before the second one opens the same folder.
        using (var first = Game())
        {
            var account = first.PlayConnected();
            first.Await(account.CreateUserWithEmailAsync("stayer@example.fr", "pw"));
            uid = account.GetCurrentUserId()!;
        }

        using var next = Game();
        // Creating the game sends nothing by itself, so the requests checked at the end all come
        // from playing.
        Assert.Equal(0, next.RequestCount);
        var restored = next.Play();
        Assert.True(next.Until(() => restored.m_firebaseInitialized));
        Assert.True(restored.isSignedIn());
        Assert.Equal(uid, restored.GetCurrentUserId());
        // Other requests may go out, but none to the sign-in paths: the user is restored from the
        // data folder.
        Assert.DoesNotContain(next.RequestPaths, p => p.StartsWith("/auth", StringComparison.Ordinal));
    }

    [Fact]
    public void The_country_and_the_network_time_come_from_the_server()
    {
        using var game = Game();
        var account = game.PlayConnected();
        // The country stays null until the server has answered.
        Assert.True(game.Until(() => account.GetCountryCode() != null));
        Assert.Equal("FR", account.GetCountryCode());
        var time = Jabbo.NetTime.ReliableTimeManager.Instance!;
        Assert.True(game.Until(() => time.IsReliable));
        // Server and game run on the same machine and share its clock, so the offset should be
        // near zero; two seconds leave room for slow runs.
        Assert.True(Math.Abs(time.LocalOffset.TotalSeconds) < 2);
    }
}
