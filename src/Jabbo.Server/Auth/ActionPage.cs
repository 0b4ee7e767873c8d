/*
 * Serves the browser side of mailed action links: a GET that renders one HTML page per mode, and a
 * POST that stores a new password. The GET checks mode and oobCode through ActionCodes: a
 * verification consumes the code on the spot, while reset and sign-in only peek, leaving the code
 * for a later request to spend. For a reset, the rendered script posts the same oobCode to
 * resetPassword, which consumes it and then writes the password. Whatever makes a code fail its
 * check, the visitor gets the same invalid page.
 */
using System.Net;
using System.Text.Json.Nodes;
using Jabbo.Server.Hosting;

namespace Jabbo.Server.Auth;

/// <summary>
/// The page mailed verification and reset links open: a verification is done on opening; a reset shows a form whose
/// script hashes the new password the way the game does (HMAC-SHA256 keyed with the address) before it leaves the page.
/// </summary>
static class ActionPage
{
    public static IEndpointRouteBuilder MapActionPage(this IEndpointRouteBuilder app)
    {
        // The query values are nullable because a missing required string would be answered with a
        // bare 400 before the handler could render its own invalid page.
        app.MapGet("/auth/v1/action", async (string? mode, string? oobCode, string? apiKey, string? continueUrl, string? lang,
            ActionCodes codes, Users users, PublicAddress publicAddress, LinkHosts linkHosts, HttpContext http) =>
        {
            // ResetForm must put this same nonce on its script tag, so it is kept for the whole
            // request.
            var nonce = PrivatePage.Protect(http);
            // The query is anyone's to write, so the page leads on only where the server itself would have mailed a link.
            var next = continueUrl is { Length: > 0 } && linkHosts.Allows(http, continueUrl) && !IsThisPage(http, publicAddress, continueUrl)
                ? continueUrl : null;
            // ActionPageTexts.For indexes a dictionary, so the raw lang value goes through
            // AccountLanguage first and is never used as a key itself.
            var language = AccountLanguage.Of(lang);
            var t = ActionPageTexts.For(language);
            // A guard runs only when its mode matches, and from left to right, so an empty oobCode
            // is turned away before any database call. A guard that fails ends in the default
            // case.
            switch (mode)
            {
                // ConsumeAsync deletes the row as it checks it, so opening the same link a second
                // time shows the invalid page although the address is already verified. The code
                // stays spent even if MarkVerifiedAsync then returns false.
                case ActionCodes.VerifyEmail when oobCode is { Length: > 0 }
                    && await codes.ConsumeAsync(oobCode, ActionCodes.VerifyEmail) is { } email && await users.MarkVerifiedAsync(email):
                    return Page(language, t.Verified, $"<p>{E(t.BackToGame)}</p>", next);
                // Peeking keeps the code alive for the form's POST; consuming it here would make
                // the submit fail. The address it yields is needed as the key of the script's
                // hash.
                case ActionCodes.ResetPassword when oobCode is { Length: > 0 }
                    && await codes.PeekAsync(oobCode, ActionCodes.ResetPassword) is { } email:
                    return Page(language, t.ChoosePassword, ResetForm(t, email, oobCode, nonce), next);
                // Only looked at, not used: the game spends the code when it signs in.
                case ActionCodes.SignIn when oobCode is { Length: > 0 } && await codes.PeekAsync(oobCode, ActionCodes.SignIn) is not null:
                    // Null is passed instead of next, so this mode shows no continue button even
                    // for an allowed continueUrl.
                    return Page(language, t.OpenInGame, SignInLinkPage.Body(t, oobCode, apiKey), null);
                // A missing or unknown mode lands here too, beside codes that are absent, used or
                // expired.
                default:
                    return Page(language, t.Invalid, $"<p>{E(t.AskAgain)}</p>", next);
            }
        });
        // The form's script reaches this by the relative address "resetPassword", resolved against
        // /auth/v1/action, so the two routes must keep the same parent path.
        app.MapPost("/auth/v1/resetPassword", (HttpContext http, ActionCodes codes, Users users) => AuthEndpoints.Handle(http, async body =>
        {
            var oob = AuthEndpoints.Text(body, "oobCode") ?? throw new AuthEndpoints.Refusal(AuthError.InvalidActionCode);
            var password = AuthEndpoints.Text(body, "newPassword");
            if (string.IsNullOrEmpty(password)) throw new AuthEndpoints.Refusal(AuthError.MissingPassword);
            // The page sends the base64 of a 32-byte digest, 44 characters, so this measures the
            // digest; the minimum for the typed password is the form's minlength.
            if (password.Length < 6) throw new AuthEndpoints.Refusal(AuthError.WeakPassword);
            // Consuming comes after the password checks, so a refused password leaves the code
            // usable. It comes before the write, so of two requests with one code only the one
            // that deleted the row sets a password.
            if (await codes.ConsumeAsync(oob, ActionCodes.ResetPassword) is not { } email || !await users.SetPasswordAsync(email, PasswordHasher.Hash(password)))
                throw new AuthEndpoints.Refusal(AuthError.InvalidActionCode);
            return new JsonObject();
        }));
        return app;
    }

    // A continue address back to this page (the desktop game's own) would only show an empty page again.
    static bool IsThisPage(HttpContext http, PublicAddress publicAddress, string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.AbsolutePath == http.Request.Path.Value
        && (string.Equals(uri.Authority, http.Request.Host.Value, StringComparison.OrdinalIgnoreCase)
            || string.Equals(uri.GetLeftPart(UriPartial.Authority), publicAddress.Base(http), StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Encodes title and next itself but inserts body as it stands, so callers must pass finished
    /// HTML with its texts already through E. A null next leaves the button out.
    /// </summary>
    static IResult Page(string language, string title, string body, string? next) => Results.Content($"""
        <!DOCTYPE html><html lang="{language}" dir="{AccountLanguage.Direction(language)}"><head><meta charset="utf-8">
        <meta name="viewport" content="width=device-width">
        <title>{E(title)} · Jabbo</title><style>{Style}</style></head>
        <body><main><p class="brand">Jabbo</p><h1>{E(title)}</h1>{body}{(next is null ? "" : $"<p class=\"action\"><a class=\"button\" href=\"{E(next)}\">{E(ActionPageTexts.For(language).Continue)}</a></p>")}</main></body></html>
        """, "text/html; charset=utf-8");

    // The game's own colours: gold on a night blue.
    const string Style = """
        body{font-family:system-ui,sans-serif;background:#14141f;color:#ececf2;margin:0;min-height:100vh;display:flex;align-items:center;justify-content:center}
        main{background:#1f1f30;border-top:6px solid #ffd14d;border-radius:12px;padding:2em 2.4em;margin:2em 1em;width:calc(100% - 2em);max-width:30em;box-sizing:border-box;box-shadow:0 12px 40px #0008}
        .brand{color:#a9a9bc;font-weight:bold;font-size:.8em;letter-spacing:.2em;text-transform:uppercase;margin:0 0 .5em}
        h1{color:#ffd14d;font-size:1.6em;margin:0 0 .8em}
        p{line-height:1.5}
        .action{margin:1.6em 0}
        .button,button{display:inline-block;background:#ffd14d;color:#14141f;font:bold 1.1em system-ui,sans-serif;padding:.75em 1.6em;border:0;border-radius:8px;text-decoration:none;cursor:pointer}
        .button:hover,button:hover{background:#ffe08a}
        .hint{color:#a9a9bc;font-size:.9em}
        label{display:block;color:#a9a9bc;font-size:.9em;margin-bottom:.3em}
        input{width:100%;box-sizing:border-box;font-size:1em;padding:.6em;border-radius:6px;border:1px solid #44445c;background:#14141f;color:#ececf2}
        """;

    /// <summary>
    /// The doubled dollar makes only double braces C# holes, so the script's single braces stay
    /// literal. Markup values go through E and script values through Js; the address is formatted
    /// into its sentence before E, so it is encoded too. The script compares both entries, then
    /// posts base64(HMAC-SHA256(lower-cased address, password)). Changing the key, its casing or
    /// the encoding would store a hash that the game's own sign-in no longer matches.
    /// </summary>
    static string ResetForm(ActionPageTexts t, string email, string oobCode, string nonce) => $$"""
        <form id="reset"><p>{{E(string.Format(t.NewPasswordFor, email))}}</p>
        <p><label for="password">{{E(t.NewPassword)}}</label><input type="password" id="password" minlength="6" required autocomplete="new-password"></p>
        <p><label for="again">{{E(t.Again)}}</label><input type="password" id="again" minlength="6" required autocomplete="new-password"></p>
        <p><button>{{E(t.Save)}}</button></p><p id="status"></p></form>
        <script nonce="{{nonce}}">
        const email = {{Js(email)}}, oobCode = {{Js(oobCode)}};
        const differ = {{Js(t.Differ)}}, changed = {{Js(t.Changed)}}, invalid = {{Js(t.Invalid)}};
        document.getElementById('reset').addEventListener('submit', async e => {
          e.preventDefault();
          const status = document.getElementById('status'), password = document.getElementById('password').value;
          if (password !== document.getElementById('again').value) { status.textContent = differ; return; }
          const utf8 = new TextEncoder();
          const key = await crypto.subtle.importKey('raw', utf8.encode(email.toLowerCase()), {name: 'HMAC', hash: 'SHA-256'}, false, ['sign']);
          const digest = new Uint8Array(await crypto.subtle.sign('HMAC', key, utf8.encode(password)));
          const newPassword = btoa(String.fromCharCode(...digest));
          const answer = await fetch('resetPassword', {method: 'POST', headers: {'Content-Type': 'application/json'},
            body: JSON.stringify({oobCode, newPassword})});
          status.textContent = answer.ok ? changed : invalid;
        });
        </script>
        """;

    /// <summary>
    /// Used for attribute values as well as text: HtmlEncode also escapes quotes, so the link in
    /// Page cannot end its href early.
    /// </summary>
    static string E(string text) => WebUtility.HtmlEncode(text);

    // The default encoder escapes <, > and & too, so a value cannot end the script.
    static string Js(string text) => System.Text.Json.JsonSerializer.Serialize(text);
}
