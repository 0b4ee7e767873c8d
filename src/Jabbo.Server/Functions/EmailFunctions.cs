using System.Text.Json.Nodes;
using Jabbo.Server.Auth;
using Jabbo.Server.Hosting;
using Jabbo.Server.Limits;
using Jabbo.Server.Mail;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Functions;

/// <summary>
/// The functions that mail a link (and for sign-in a code), and the one that trades the code for the link. Every
/// send counts against the address and the client; a refused send answers "TOO_MANY_ATTEMPTS_TRY_LATER".
/// </summary>
sealed class EmailFunctions(Database database, ActionCodes codes, Users users, Outbox outbox, RateLimiter limits,
    JabboServerOptions options, ServerSecrets secrets, PublicAddress publicAddress, LinkHosts linkHosts)
{
    public const string Ok = "ok", Error = "error", TooMany = "TOO_MANY_ATTEMPTS_TRY_LATER";
    public const string NoUser = "Error: There is no user record corresponding to the provided email.";
    const string DefaultGameName = "Jabbo";

    public static IServiceCollection AddEmailFunctions(IServiceCollection services)
    {
        services.AddSingleton<EmailFunctions>();
        services.AddSingleton<LinkHosts>();
        Add(services, "sendLinkEmailClient", (f, c) => f.SendLinkAsync(c, c.Text("url", required: true)));
        Add(services, "sendLinkEmail", (f, c) => f.SendLinkAsync(c, null));
        Add(services, "getLinkCode", (f, c) => f.GetLinkCodeAsync(c));
        Add(services, "sendResetPasswordEmailClient2", (f, c) => f.SendActionAsync(c, ActionCodes.ResetPassword, c.Text("linkOption")));
        Add(services, "sendResetPasswordEmail", (f, c) => f.SendActionAsync(c, ActionCodes.ResetPassword, null));
        Add(services, "sendVerificationEmailClient2", (f, c) => f.SendActionAsync(c, ActionCodes.VerifyEmail, c.Text("linkOption")));
        Add(services, "sendVerificationEmail", (f, c) => f.SendActionAsync(c, ActionCodes.VerifyEmail, null));
        return services;
    }

    static void Add(IServiceCollection services, string name, Func<EmailFunctions, CallContext, Task<string>> call) =>
        services.AddSingleton(new CallableFunction(name, async c =>
            new JsonObject { ["response"] = await call(c.Services.GetRequiredService<EmailFunctions>(), c) }));

    /// <summary>Mails a sign-in link on <paramref name="url"/> (the server's own page when null) and a 6-digit code.</summary>
    async Task<string> SendLinkAsync(CallContext call, string? url)
    {
        var email = call.Email();
        var language = call.Text("languageCode");
        var gameName = GameName(call);
        var checkEmail = call.Bool("checkEmail") ?? false;
        // Keys the mail does not use are still checked for their type.
        call.Text("vendorId");
        call.Text("androidPackageName");
        call.Text("iosPackageName");
        url = Acceptable(call, url) ?? ContinueUrl.WithQuery(ActionPage(call.Http), ("lang", AccountLanguage.Of(language)));
        if (!await AllowSendAsync(call, email)) return TooMany;
        // The login screen asks to be told of an unknown address; its screens rely on that answer.
        if (checkEmail && await users.FindByEmailAsync(email) is null) return NoUser;
        var (oob, code) = await codes.IssueAsync(email, ActionCodes.SignIn, url);
        await outbox.QueueAsync(email, MailTemplates.Render(MailKind.SignIn, language, gameName, SignInLink(url, oob), code));
        return Ok;
    }

    /// <summary>The sign-in link for the right code; "error" for a wrong, used, expired or exhausted one.</summary>
    async Task<string> GetLinkCodeAsync(CallContext call)
    {
        var email = call.Email();
        var code = call.Text("code", required: true, maxLength: 6)!;
        if (code.Length != 6 || !code.All(char.IsAsciiDigit)) throw CallableException.InvalidArgument("\"code\" must be 6 digits");
        GameName(call); // checked for its type only
        var client = "code-client:" + ClientAddress.Of(call.Http);
        // Only a try at a live code can succeed, so only such tries count and take the writer's turn.
        await using (var read = await database.OpenAsync())
            if (!await codes.HasLiveCodeAsync(read, email)) return Error;
        // The try is taken before the compare, so tries sent all at once get no more than tries sent one by one.
        var redeemed = await database.WriteAsync(async db =>
        {
            if (!await limits.TryTakeAsync(db, client, options.Limits.FailuresPerClient)) return null;
            var right = await codes.RedeemCodeAsync(db, email, code);
            if (right is not null) await limits.UndoHitAsync(db, client);
            return right;
        });
        return redeemed is { } link ? SignInLink(link.ContinueUrl, link.OobCode) : Error;
    }

    /// <summary>Mails a verification or reset link to the server's action page, continuing at <paramref name="continueUrl"/>.</summary>
    async Task<string> SendActionAsync(CallContext call, string purpose, string? continueUrl)
    {
        var email = call.Email();
        var language = call.Text("languageCode");
        var gameName = GameName(call);
        call.Text("vendorId"); // checked for its type only
        continueUrl = Acceptable(call, continueUrl);
        if (!await AllowSendAsync(call, email)) return TooMany;
        // Reveals whether the address has an account, as the reset screen expects; the send limits above bound it.
        if (await users.FindByEmailAsync(email) is null) return NoUser;
        var (oob, _) = await codes.IssueAsync(email, purpose, continueUrl ?? "");
        var link = ContinueUrl.WithQuery(ActionPage(call.Http), ("mode", purpose), ("oobCode", oob), ("apiKey", ApiKey),
            ("continueUrl", continueUrl), ("lang", AccountLanguage.Of(language)));
        var kind = purpose == ActionCodes.ResetPassword ? MailKind.Reset : MailKind.Verification;
        await outbox.QueueAsync(email, MailTemplates.Render(kind, language, gameName, link, null));
        return Ok;
    }

    Task<bool> AllowSendAsync(CallContext call, string email) => database.WriteAsync(async db =>
        await limits.HitAsync(db, "send-address:" + email, options.Limits.SendsPerAddress)
        & await limits.HitAsync(db, "send-client:" + ClientAddress.Of(call.Http), options.Limits.SendsPerClient));

    string SignInLink(string url, string oob) =>
        ContinueUrl.WithQuery(url, ("mode", "signIn"), ("oobCode", oob), ("apiKey", ApiKey), ("continueUrl", url));

    string ActionPage(HttpContext http) => publicAddress.Base(http) + "/auth/v1/action";

    string ApiKey => secrets.Get("apiKey", () => TokenSigner.Base64Url(System.Security.Cryptography.RandomNumberGenerator.GetBytes(30))[..39]);

    static string GameName(CallContext call) => call.Text("gameName", maxLength: 64) is { Length: > 0 } name ? name : DefaultGameName;

    string? Acceptable(CallContext call, string? url) => url switch
    {
        null or "" => null,
        _ when linkHosts.Allows(call.Http, url) => url,
        _ => throw CallableException.InvalidArgument("the continue address must be an absolute link to this server or a host of its link hosts"),
    };
}
