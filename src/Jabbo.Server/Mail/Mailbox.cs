using System.Globalization;
using System.Net;
using System.Text;
using Jabbo.Server.Hosting;

namespace Jabbo.Server.Mail;

/// <summary>The account mails and the local page that shows them when no SMTP relay is set.</summary>
static class Mailbox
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
            <!DOCTYPE html><html><head><meta charset="utf-8"><title>Mailbox</title>
            <style>body{font-family:sans-serif;margin:2em}article{border:1px solid #ccc;border-radius:6px;padding:1em;margin:1em 0}
            pre{white-space:pre-wrap}</style></head><body><h1>Mailbox</h1>
            """);
        if (mails.Count == 0) html.Append("<p>No mail yet.</p>");
        foreach (var mail in mails)
        {
            var when = DateTimeOffset.FromUnixTimeMilliseconds(mail.CreatedAt).ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);
            html.Append("<article><h2>").Append(WebUtility.HtmlEncode(mail.Subject)).Append("</h2><p>To ")
                .Append(WebUtility.HtmlEncode(mail.Recipient)).Append(", ").Append(when).Append("</p><pre>")
                .Append(WebUtility.HtmlEncode(mail.Text)).Append("</pre></article>");
        }
        return html.Append("</body></html>").ToString();
    }
}
