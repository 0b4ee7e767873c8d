using System.Threading.Channels;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Mail;

/// <summary>
/// Every mail is first a row here, so none is lost when delivery fails or the server stops; with SMTP set the
/// delivery service sends and then empties the row's bodies, without it the mailbox page shows them.
/// </summary>
sealed class Outbox(Database database, TimeProvider clock)
{
    readonly Channel<bool> queued = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });

    public static readonly Migration Schema = new("mail-1-outbox", dialect => $"""
        CREATE TABLE mail_outbox (
          id {Migration.AutoId(dialect)}, recipient TEXT NOT NULL, subject TEXT NOT NULL, text_body TEXT NOT NULL,
          html_body TEXT NOT NULL, created_at BIGINT NOT NULL, sent_at BIGINT, claimed_at BIGINT, attempts BIGINT NOT NULL,
          last_error TEXT)
        """);

    /// <summary>Woken when a mail is queued.</summary>
    public ChannelReader<bool> Queued => queued.Reader;

    public async Task QueueAsync(string recipient, MailContent mail)
    {
        await database.WriteAsync(db => db.ExecuteAsync("""
                INSERT INTO mail_outbox (recipient, subject, text_body, html_body, created_at, attempts)
                VALUES (@to, @subject, @text, @html, @now, 0)
                """, ("to", recipient), ("subject", mail.Subject), ("text", mail.Text), ("html", mail.Html),
                ("now", clock.GetUtcNow().ToUnixTimeMilliseconds())));
        queued.Writer.TryWrite(true);
    }

    /// <summary>Forgets mails older than a month; their links died long before.</summary>
    public Task SweepAsync() => database.WriteAsync(db => db.ExecuteAsync("DELETE FROM mail_outbox WHERE created_at <= @cutoff",
        ("cutoff", (clock.GetUtcNow() - TimeSpan.FromDays(30)).ToUnixTimeMilliseconds())));

    /// <summary>The newest mails first.</summary>
    public async Task<List<OutboxMail>> LatestAsync(int count)
    {
        await using var db = await database.OpenAsync();
        return await db.QueryAsync("""
            SELECT id, recipient, subject, text_body, html_body, created_at, sent_at FROM mail_outbox ORDER BY id DESC LIMIT @count
            """, r => new OutboxMail(r.Long(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.Long(5),
            r.IsDBNull(6) ? null : r.Long(6)), ("count", count));
    }
}

sealed record OutboxMail(long Id, string Recipient, string Subject, string Text, string Html, long CreatedAt, long? SentAt);
