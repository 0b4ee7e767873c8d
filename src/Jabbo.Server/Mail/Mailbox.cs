using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Jabbo.Server.Hosting;

namespace Jabbo.Server.Mail;

/// <summary>The account mails and the local page that shows them when no SMTP relay is set.</summary>
static partial class Mailbox
{
    public static IServiceCollection AddMail(this IServiceCollection services)
    {
        services.AddSingleton<Outbox>();
        services.AddSingleton(Outbox.Schema);
        services.AddHostedService<SmtpDelivery>();
        return services;
    }

    /// <summary>`GET /mailbox`: only to a caller on this machine, and only while mail is not sent out.</summary>
    public static IEndpointRouteBuilder MapMailbox(this IEndpointRouteBuilder app)
    {
        app.MapGet("/mailbox", async (HttpContext context, Outbox outbox, JabboServerOptions options) =>
        {
            if (options.Smtp is not null || !ClientAddress.IsOnThisMachine(context)) return Results.NotFound();
            PrivatePage.Protect(context);
            return Results.Content(Page(await outbox.LatestAsync(50)), "text/html; charset=utf-8");
        });
        return app;
    }

    static string Page(List<OutboxMail> mails)
    {
        var html = new StringBuilder("""
            <!DOCTYPE html><html><head><meta charset="utf-8"><meta name="viewport" content="width=device-width">
            <title>Mailbox</title><style>
            body{font-family:system-ui,sans-serif;background:#14141f;color:#ececf2;margin:0;padding:1em}
            h1{color:#ffd14d;font-size:1.6em;margin:.4em 0}
            article{background:#1f1f30;border-top:4px solid #ffd14d;border-radius:10px;padding:1em 1.2em;margin:1em 0;max-width:40em}
            h2{font-size:1.2em;margin:0 0 .3em}
            .to{color:#a9a9bc;font-size:.9em;margin:0 0 1em}
            .text{white-space:pre-wrap;overflow-wrap:anywhere;line-height:1.5;margin:0}
            a{color:#ffd14d;direction:ltr;unicode-bidi:isolate}
            </style></head><body><h1>Mailbox</h1>
            """);
        if (mails.Count == 0) html.Append("<p>No mail yet.</p>");
        foreach (var mail in mails)
        {
            var when = DateTimeOffset.FromUnixTimeMilliseconds(mail.CreatedAt).ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);
            html.Append("<article><h2 dir=\"auto\">").Append(WebUtility.HtmlEncode(mail.Subject)).Append("</h2><p class=\"to\">To ")
                .Append(WebUtility.HtmlEncode(mail.Recipient)).Append(", ").Append(when).Append("</p><p class=\"text\" dir=\"auto\">")
                .Append(WithLinks(mail.Text)).Append("</p></article>");
        }
        return html.Append("</body></html>").ToString();
    }

    /// <summary>The mail's text encoded, with each web address in it made a link, as a mail reader would show it.</summary>
    static string WithLinks(string text) => WebAddress().Replace(WebUtility.HtmlEncode(text), link => $"<a href=\"{link.Value}\">{link.Value}</a>");

    // Matched on the encoded text, so a quote or angle bracket already stands as an entity and cannot end the href.
    [GeneratedRegex(@"https?://[^\s]+")]
    private static partial Regex WebAddress();
}
