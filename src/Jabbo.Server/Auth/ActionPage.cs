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
        app.MapGet("/auth/v1/action", async (string? mode, string? oobCode, string? continueUrl, string? lang, ActionCodes codes,
            Users users, HttpContext http) =>
        {
            var nonce = PrivatePage.Protect(http);
            var next = continueUrl is { Length: > 0 } && ContinueUrl.IsAcceptable(continueUrl) ? continueUrl : null;
            var language = AccountLanguage.Of(lang);
            var t = ActionPageTexts.For(language);
            switch (mode)
            {
                case ActionCodes.VerifyEmail when oobCode is { Length: > 0 }
                    && await codes.ConsumeAsync(oobCode, ActionCodes.VerifyEmail) is { } email && await users.MarkVerifiedAsync(email):
                    return Page(language, t.Verified, $"<p>{E(t.BackToGame)}</p>", next);
                case ActionCodes.ResetPassword when oobCode is { Length: > 0 }
                    && await codes.PeekAsync(oobCode, ActionCodes.ResetPassword) is { } email:
                    return Page(language, t.ChoosePassword, ResetForm(t, email, oobCode, nonce), next);
                case ActionCodes.SignIn:
                    return Page(language, t.OpenInGame, $"<p>{E(t.OpenInGameBody)}</p>", next);
                default:
                    return Page(language, t.Invalid, $"<p>{E(t.AskAgain)}</p>", next);
            }
        });
        app.MapPost("/auth/v1/resetPassword", (HttpContext http, ActionCodes codes, Users users) => AuthEndpoints.Handle(http, async body =>
        {
            var oob = AuthEndpoints.Text(body, "oobCode") ?? throw new AuthEndpoints.Refusal(AuthError.InvalidActionCode);
            var password = AuthEndpoints.Text(body, "newPassword");
            if (string.IsNullOrEmpty(password)) throw new AuthEndpoints.Refusal(AuthError.MissingPassword);
            if (password.Length < 6) throw new AuthEndpoints.Refusal(AuthError.WeakPassword);
            if (await codes.ConsumeAsync(oob, ActionCodes.ResetPassword) is not { } email || !await users.SetPasswordAsync(email, PasswordHasher.Hash(password)))
                throw new AuthEndpoints.Refusal(AuthError.InvalidActionCode);
            return new JsonObject();
        }));
        return app;
    }

    static IResult Page(string language, string title, string body, string? next) => Results.Content($"""
        <!DOCTYPE html><html lang="{language}" dir="{AccountLanguage.Direction(language)}"><head><meta charset="utf-8">
        <meta name="viewport" content="width=device-width">
        <title>{E(title)}</title><style>body{"{"}font-family:sans-serif;max-width:30em;margin:3em auto{"}"}</style></head>
        <body><h1>{E(title)}</h1>{body}{(next is null ? "" : $"<p><a href=\"{E(next)}\">{E(ActionPageTexts.For(language).Continue)}</a></p>")}</body></html>
        """, "text/html; charset=utf-8");

    static string ResetForm(ActionPageTexts t, string email, string oobCode, string nonce) => $$"""
        <form id="reset"><p>{{E(string.Format(t.NewPasswordFor, email))}}</p>
        <p><input type="password" id="password" minlength="6" required autocomplete="new-password"></p>
        <p><input type="password" id="again" minlength="6" required autocomplete="new-password"></p>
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

    static string E(string text) => WebUtility.HtmlEncode(text);

    // The default encoder escapes <, > and & too, so a value cannot end the script.
    static string Js(string text) => System.Text.Json.JsonSerializer.Serialize(text);
}
