using System.Net;
using System.Text.Json.Nodes;

namespace Jabbo.Server.Auth;

/// <summary>
/// The page mailed verification and reset links open: a verification is done on opening; a reset shows a form whose
/// script hashes the new password the way the game does (HMAC-SHA256 keyed with the address) before it leaves the page.
/// </summary>
static class ActionPage
{
    public static IEndpointRouteBuilder MapActionPage(this IEndpointRouteBuilder app)
    {
        app.MapGet("/auth/v1/action", async (string? mode, string? oobCode, string? continueUrl, ActionCodes codes, Users users) =>
        {
            var next = continueUrl is { Length: > 0 } && ContinueUrl.IsAcceptable(continueUrl) ? continueUrl : null;
            switch (mode)
            {
                case ActionCodes.VerifyEmail when oobCode is { Length: > 0 }
                    && await codes.ConsumeAsync(oobCode, ActionCodes.VerifyEmail) is { } email && await users.MarkVerifiedAsync(email):
                    return Page("Your e-mail address is verified.", "<p>You can go back to the game now.</p>", next);
                case ActionCodes.ResetPassword when oobCode is { Length: > 0 }
                    && await codes.PeekAsync(oobCode, ActionCodes.ResetPassword) is { } email:
                    return Page("Choose a new password", ResetForm(email, oobCode), next);
                case ActionCodes.SignIn:
                    return Page("Open this link in the game", "<p>Open the link on the device where you play, or enter the code from the mail in the game.</p>", next);
                default:
                    return Page("This link is invalid, used or expired.", "<p>Ask the game for a new mail.</p>", next);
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

    static IResult Page(string title, string body, string? next) => Results.Content($"""
        <!DOCTYPE html><html><head><meta charset="utf-8"><meta name="viewport" content="width=device-width">
        <title>{E(title)}</title><style>body{"{"}font-family:sans-serif;max-width:30em;margin:3em auto{"}"}</style></head>
        <body><h1>{E(title)}</h1>{body}{(next is null ? "" : $"<p><a href=\"{E(next)}\">Continue</a></p>")}</body></html>
        """, "text/html; charset=utf-8");

    static string ResetForm(string email, string oobCode) => $$"""
        <form id="reset"><p>New password for {{E(email)}}</p>
        <p><input type="password" id="password" minlength="6" required autocomplete="new-password"></p>
        <p><input type="password" id="again" minlength="6" required autocomplete="new-password"></p>
        <p><button>Save</button></p><p id="status"></p></form>
        <script>
        const email = {{System.Text.Json.JsonSerializer.Serialize(email)}}, oobCode = {{System.Text.Json.JsonSerializer.Serialize(oobCode)}};
        document.getElementById('reset').addEventListener('submit', async e => {
          e.preventDefault();
          const status = document.getElementById('status'), password = document.getElementById('password').value;
          if (password !== document.getElementById('again').value) { status.textContent = 'The passwords differ.'; return; }
          const utf8 = new TextEncoder();
          const key = await crypto.subtle.importKey('raw', utf8.encode(email.toLowerCase()), {name: 'HMAC', hash: 'SHA-256'}, false, ['sign']);
          const digest = new Uint8Array(await crypto.subtle.sign('HMAC', key, utf8.encode(password)));
          const newPassword = btoa(String.fromCharCode(...digest));
          const answer = await fetch('resetPassword', {method: 'POST', headers: {'Content-Type': 'application/json'},
            body: JSON.stringify({oobCode, newPassword})});
          status.textContent = answer.ok ? 'Your password is changed.' : 'This link is invalid, used or expired.';
        });
        </script>
        """;

    static string E(string text) => WebUtility.HtmlEncode(text);
}
