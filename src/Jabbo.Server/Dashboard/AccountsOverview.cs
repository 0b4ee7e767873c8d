using Jabbo.Server.Mail;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Dashboard;

/// <summary>Accounts and mail as the dashboard shows them: counts, recent sign-ups and the outbox without its bodies.</summary>
sealed class AccountsOverview(Database database, Outbox outbox, JabboServerOptions options)
{
    public async Task<Accounts> AccountsAsync(int recent)
    {
        await using var db = await database.OpenAsync();
        var total = await db.CountAsync("SELECT COUNT(*) FROM users");
        var verified = await db.CountAsync("SELECT COUNT(*) FROM users WHERE email_verified <> 0");
        var latest = await db.QueryAsync(
            "SELECT email, created_at, email_verified FROM users ORDER BY created_at DESC LIMIT @recent",
            r => new SignUp(r.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(r.Long(1)), r.Flag(2)), ("recent", recent));
        return new Accounts(total, verified, latest);
    }

    /// <summary>Mail leaves by SMTP; without it mails stay in the outbox for the loopback mailbox page.</summary>
    public bool SendsMail => options.Smtp is not null;

    // Mail bodies hold sign-in codes and links: the dashboard lists who and what, never the body.
    public async Task<IReadOnlyList<MailLine>> MailAsync(int count) =>
        (await outbox.LatestAsync(count))
            .Select(m => new MailLine(m.Recipient, m.Subject, DateTimeOffset.FromUnixTimeMilliseconds(m.CreatedAt),
                m.SentAt is { } sent ? DateTimeOffset.FromUnixTimeMilliseconds(sent) : null))
            .ToList();
}

public sealed record Accounts(long Total, long Verified, IReadOnlyList<SignUp> Recent);

public sealed record SignUp(string Email, DateTimeOffset CreatedAt, bool Verified);

public sealed record MailLine(string Recipient, string Subject, DateTimeOffset QueuedAt, DateTimeOffset? SentAt);
