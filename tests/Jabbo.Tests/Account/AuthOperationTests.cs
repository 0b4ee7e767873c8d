/*
 * Drives the account service's server calls: link and reset mails, link codes, sign-up, sign-in,
 * deletion and sign-out. The constructor starts and connects the service, so a test only has to
 * script the answer, begin an operation and let Await step frames until its task ends. Refusals,
 * network failures and cancellation are reported through m_lastErrorCode and m_lastError, not
 * thrown, and a later operation overwrites them, so they are read before the next call. Token
 * sign-in takes two steps: GetCustomToken leaves its result in m_customToken, and
 * SigninWithCustomToken sends it.
 */
using System.Text.Json.Nodes;
using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Platform;
using Jabbo.Tests.Platform;

namespace Jabbo.Tests.Account;

public sealed class AuthOperationTests : IDisposable
{
    private readonly AccountFixture _game = new();
    private readonly quillonPlusSystem _account;

    /// <summary>
    /// Field initialisers run before the constructor body, so _game exists here. Start fails the
    /// test if no connection is made, so the tests below can take a connected service for granted.
    /// </summary>
    public AuthOperationTests() => _account = _game.Start();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Reads both fields afresh at each use, so it must be evaluated after the awaited operation
    /// has ended.
    /// </summary>
    private (AuthError, string) LastError => (_account.m_lastErrorCode, _account.m_lastError);

    [Theory]
    [InlineData("ok", AuthError.None, "", "new@b.fr")]
    [InlineData("TOO_MANY_ATTEMPTS_TRY_LATER", AuthError.Failure, "encountered an error: TOO_MANY_ATTEMPTS_TRY_LATER", "old@b.fr")]
    public void A_link_e_mail_stores_the_pending_address_only_when_sent(string response, AuthError code, string text, string pending)
    {
        // An older address is stored first, so the failing case can show that a refused mail
        // leaves it untouched instead of clearing or replacing it.
        StoredSettings.SetString(quillonPlusSystem.k_email_link_key, "old@b.fr");
        _game.Server.Function("sendLinkEmailClient", response);

        _game.Await(_account.SendEmailLinkClient("new@b.fr", true));

        Assert.Equal((code, text), LastError);
        Assert.Equal(pending, _account.GetPendingEmailLink);
    }

    [Fact]
    public void A_link_e_mail_sends_its_keys_in_order_with_the_service_values()
    {
        _game.Server.Function("sendLinkEmailClient", "ok");
        _game.Await(_account.SendEmailLinkClient("new@b.fr", false));

        var data = _game.Server.Requests.Last(r => r.Path == "/functions/sendLinkEmailClient").Body!["data"]!.AsObject();
        // Comparing sequences checks the order as well as the names, and a JsonObject lists its
        // properties as they were written, so moving a key in the payload fails this test.
        Assert.Equal(["email", "languageCode", "vendorId", "url", "androidPackageName", "iosPackageName", "gameName", "checkEmail"], data.Select(p => p.Key));
        Assert.Equal((_account.actionLink, _account.gameName, false), (data["url"]!.GetValue<string>(), data["gameName"]!.GetValue<string>(), data["checkEmail"]!.GetValue<bool>()));
    }

    /// <summary>
    /// The answer is handed back unchanged even when it is "error", so a caller has to look at the
    /// error code and not merely at whether text came back.
    /// </summary>
    [Theory]
    [InlineData("https://x/signin?mode=signIn&oobCode=abc", "https://x/signin?mode=signIn&oobCode=abc", AuthError.None, "")]
    [InlineData("error", "error", AuthError.WrongPassword, "encountered an error")]
    public void A_code_becomes_the_sign_in_link_or_a_wrong_code(string response, string expected, AuthError code, string text)
    {
        _game.Server.Function("getLinkCode", response);
        Assert.Equal(expected, _game.Await(_account.GetLinkCode("a@b.fr", "123456")));
        Assert.Equal((code, text), LastError);
    }

    /// <summary>
    /// Both functions follow one rule: "ok" is success, the known unknown-user answer becomes
    /// UserNotFound, and the other text tried becomes the general Failure.
    /// </summary>
    [Theory]
    [InlineData("sendResetPasswordEmailClient2", "ok", AuthError.None)]
    [InlineData("sendResetPasswordEmailClient2", quillonPlusSystem.ResetUnknownUserResponse, AuthError.UserNotFound)]
    [InlineData("sendResetPasswordEmailClient2", "Error: something else", AuthError.Failure)]
    [InlineData("sendLinkEmailClient", "ok", AuthError.None)]
    [InlineData("sendLinkEmailClient", quillonPlusSystem.ResetUnknownUserResponse, AuthError.UserNotFound)]
    [InlineData("sendLinkEmailClient", "Error: something else", AuthError.Failure)]
    public void Reset_and_log_in_mails_tell_an_unknown_address_from_other_failures(string function, string response, AuthError code)
    {
        _game.Server.Function(function, response);
        _game.Await(function == "sendLinkEmailClient" ? _account.SendEmailLinkClient("a@b.fr", true) : _account.ResetEmailPasswordClient("a@b.fr"));
        Assert.Equal(code, _account.m_lastErrorCode);
        // The server's text is appended as received, so it remains readable even when the code is
        // only Failure.
        if (code != AuthError.None) Assert.Equal("encountered an error: " + response, _account.m_lastError);
    }

    /// <summary>
    /// The second case carries the word "ok" but not inside an object's response property, so a
    /// looser reading of the answer would wrongly take it for success.
    /// </summary>
    public static TheoryData<string, JsonNode?, AuthError> OddAnswers => new()
    {
        { "an answer without response", new JsonObject { ["other"] = "ok" }, AuthError.Failure },
        { "a plain value instead of an object", JsonValue.Create("ok"), AuthError.Failure },
    };

    [Theory]
    [MemberData(nameof(OddAnswers))]
    public void Answers_that_are_not_a_response_are_never_success(string why, JsonNode? result, AuthError code)
    {
        _game.Server.Function("sendLinkEmailClient", result);
        _game.Await(_account.SendEmailLinkClient("a@b.fr", false));
        Assert.True(code == _account.m_lastErrorCode, why);
        // Nothing was stored beforehand, so this shows that a malformed answer does not record the
        // address as pending.
        Assert.Equal("", _account.GetPendingEmailLink);
    }

    [Fact]
    public void A_server_out_of_reach_is_a_network_failure_and_a_cancelled_call_is_cancelled()
    {
        // GetLinkCode must end normally with an empty result when the server cannot be reached;
        // Await would rethrow an exception that escaped it.
        _game.Server.Down = true;
        Assert.Equal("", _game.Await(_account.GetLinkCode("a@b.fr", "123456")));
        Assert.Equal(AuthError.NetworkRequestFailed, _account.m_lastErrorCode);
        Assert.StartsWith("encountered an error: A network error", _account.m_lastError);
        Assert.True(_game.Logged(LogLevel.Error, "GetLinkCode encountered an error: "));

        _game.Server.Down = false;
        // This source is never completed in the test, so the held request cannot finish by itself
        // and only cancellation can end the call.
        _game.Server.Hold = new TaskCompletionSource();
        var held = _account.SendEmailLinkClient("a@b.fr", false);
        // Lets the call get under way before its owner is destroyed.
        _game.Host.Step(1f / 60);
        GameObject.Destroy(_account.GameObject);
        // Awaiting without an exception shows that the service turns the cancellation into a last
        // error. It is logged as Info, whereas the network failure above is logged as Error.
        _game.Await(held);
        Assert.Equal((AuthError.Cancelled, "SendEmailLinkClient was canceled"), LastError);
        Assert.True(_game.Logged(LogLevel.Info, "SendEmailLinkClient was canceled."));
    }

    [Fact]
    public void A_custom_token_signs_the_player_in_and_a_refused_one_says_why()
    {
        _game.Server.Function("customToken", "signed-token");
        // The answer depends on the token received, so a successful sign-in proves that the value
        // fetched by GetCustomToken is the one passed on.
        _game.Server.On("/auth/v1/signInWithCustomToken", r => r.Body!["token"]!.GetValue<string>() == "signed-token"
            ? (200, ScriptedServer.Session("u1", "a@b.fr"))
            : (400, """{"error":{"code":"ERROR_INVALID_CUSTOM_TOKEN","message":"bad token"}}"""));

        // GetCustomToken is given the password already hashed, unlike CreateUserWithEmailAsync,
        // which takes the typed one.
        _game.Await(_account.GetCustomToken("a@b.fr", quillonPlusSystem.hashPassword("a@b.fr", "pw")));
        _game.Await(_account.SigninWithCustomToken());
        Assert.True(_account.isSignedIn());
        Assert.Equal(AuthError.None, _account.m_lastErrorCode);
        Assert.True(_game.Logged(LogLevel.Info, "a@b.fr signed in"));
        Assert.True(_game.Logged(LogLevel.Info, "AuthStateChanged Signed in u1"));

        _account.m_customToken = "forged";
        _game.Await(_account.SigninWithCustomToken());
        Assert.Equal(AuthError.InvalidCustomToken, _account.m_lastErrorCode);
        // Joins the mapped code with the server's own message: ERROR_INVALID_CUSTOM_TOKEN becomes
        // InvalidCustomToken, followed by "bad token".
        Assert.Equal("Sign-in encounted an error.AuthError.InvalidCustomToken: bad token", _account.m_lastError);
    }

    [Fact]
    public void The_custom_token_answer_error_is_a_failure()
    {
        _game.Server.Function("customToken", "error");
        _game.Await(_account.GetCustomToken("a@b.fr", "x"));
        Assert.Equal((AuthError.Failure, "encountered an error: error"), LastError);
        // The failing answer must not be kept as a token, or a following sign-in would send the
        // word "error".
        Assert.Null(_account.m_customToken);
    }

    [Fact]
    public void Password_accounts_send_only_the_hash_and_write_the_shared_record()
    {
        _game.Server.On("/auth/v1/signUp", 200, ScriptedServer.Session("u2", "p@b.fr", verified: false));
        _game.Server.On("/auth/v1/signInWithPassword", 200, ScriptedServer.Session("u2", "p@b.fr", verified: false));

        // The capital P is deliberate: the hash compared below is made from the lower-case
        // address, so both requests match only if case is ignored.
        _game.Await(_account.CreateUserWithEmailAsync("P@b.fr", "typed secret"));
        // With saltPassword true the service hashes the typed password itself before sending it.
        _game.Await(_account.SigninWithEmailCredentialAsync("p@b.fr", "typed secret", saltPassword: true));

        var hash = quillonPlusSystem.hashPassword("p@b.fr", "typed secret");
        // The prefix takes in both signUp and signInWithPassword, whose hashes must agree for the
        // new account to be usable.
        Assert.All(_game.Server.Requests.Where(r => r.Path.StartsWith("/auth/v1/sign", StringComparison.Ordinal)),
            r => Assert.Equal(hash, r.Body!["password"]!.GetValue<string>()));
        Assert.DoesNotContain(_game.Server.Requests, r => r.Body?.ToJsonString().Contains("typed secret") == true);
        Assert.Equal("p@b.fr", _account.GetPendingEmailLink);
        var record = JsonNode.Parse(_game.Services.CredentialsPlugin.getCredentials())!;
        Assert.Equal("p@b.fr", record["username"]!.GetValue<string>());
        // The shared record holds an encrypted password, and decrypting it yields the hash, not
        // what the player typed.
        Assert.Equal(hash, _account.decryptPassword(record["password"]!.GetValue<string>()));
        Assert.True(FileModes.IsOwnerOnly(_game.Services.Companion.CredentialsFile));
        Assert.True(_game.Logged(LogLevel.Info, "User Creation completed"));
    }

    [Fact]
    public void Deleting_needs_a_signed_in_user_and_the_answer_ok()
    {
        // With nobody signed in the method answers false by itself, and the next check confirms
        // that no request was sent.
        Assert.False(_game.Await(_account.DeleteCurrentUser()));
        Assert.DoesNotContain("/functions/deleteUser", _game.Server.Paths);

        _game.Server.On("/auth/v1/signInWithCustomToken", 200, ScriptedServer.Session("u1", "a@b.fr"));
        _account.m_customToken = "t";
        _game.Await(_account.SigninWithCustomToken());
        _game.Server.Function("deleteUser", "PERMISSION_DENIED");
        // A refusal must leave the user signed in, as the next attempt succeeds without a new
        // sign-in.
        Assert.False(_game.Await(_account.DeleteCurrentUser()));
        _game.Server.Function("deleteUser", "ok");
        Assert.True(_game.Await(_account.DeleteCurrentUser()));
        var request = _game.Server.Requests.Last(r => r.Path == "/functions/deleteUser");
        // The request names the user in its body and carries the session's bearer token.
        Assert.Equal(("u1", "id-1"), (request.Body!["data"]!["uid"]!.GetValue<string>(), request.Bearer));
    }

    [Fact]
    public void Signing_out_is_at_once_counted_and_revokes_the_session()
    {
        var analytics = new Analytics.RecordingAnalyticsService();
        _game.Host.SetService<Jabbo.Analytics.IAnalyticsService>(analytics);
        _game.Server.On("/auth/v1/signInWithCustomToken", 200, ScriptedServer.Session("u1", "a@b.fr", refreshToken: "r-1"));
        _game.Server.On("/auth/v1/signOut", 200, "{}");
        _account.m_customToken = "t";
        _game.Await(_account.SigninWithCustomToken());

        // Not awaited: the local sign-out and the user_logout event must be complete on return,
        // while the request to the server follows in later frames and is polled for below.
        _account.SignOut(isAutomatic: true, insideGame: false, logoutCause: "user deleted");

        Assert.False(_account.isSignedIn());
        var logout = analytics.Events.Single(e => e.Name == "user_logout");
        // Flags are recorded as whole numbers: isAutomatic true gives 1 and insideGame false gives
        // 0, in that order, followed by the cause.
        Assert.Equal(new object[] { 1L, 0L, "user deleted" }, logout.Parameters.Select(p => p.Value));
        Assert.True(_game.Until(() => _game.Server.Paths.Contains("/auth/v1/signOut")));
        // The refresh token from sign-in must be captured before the local session is dropped,
        // because the server needs it to revoke the session.
        Assert.Equal("r-1", _game.Server.Requests.Last().Body!["refreshToken"]!.GetValue<string>());
        Assert.True(_game.Logged(LogLevel.Info, "Signed out u1"));
    }

    /// <summary>
    /// Unknown and empty texts fall back to Failure instead of throwing, so a new server error
    /// still reaches the player as an error.
    /// </summary>
    [Theory]
    [InlineData("ERROR_INVALID_ACTION_CODE", AuthError.InvalidActionCode)]
    [InlineData("ERROR_USER_DISABLED", AuthError.UserDisabled)]
    [InlineData("ERROR_MISSING_EMAIL", AuthError.MissingEmail)]
    [InlineData("ERROR_SOMETHING_NEW", AuthError.Failure)]
    [InlineData("", AuthError.Failure)]
    public void Error_texts_map_to_their_codes(string text, AuthError code) =>
        Assert.Equal(code, quillonPlusSystem.IntenalFirebaseStringToAuthError(text));

    /// <summary>
    /// Sign-up and sign-in both send this hash as the password, so any change to the formula would
    /// stop existing accounts from matching. The address is brought to one case before it is used
    /// as the key; the password's case still counts.
    /// </summary>
    [Fact]
    public void The_password_hash_ignores_the_address_case()
    {
        // HMAC-SHA256 keyed with "a@b.com" over "secret", computed apart from this code.
        const string expected = "VDrdXib+Gqgq4fna9xy1eLZzgrugfA++5MM/cOE+Z48=";
        Assert.Equal(expected, quillonPlusSystem.hashPassword("a@b.com", "secret"));
        Assert.Equal(expected, quillonPlusSystem.hashPassword("A@B.Com", "secret"));
        Assert.NotEqual(expected, quillonPlusSystem.hashPassword("a@b.com", "Secret"));
    }
}
