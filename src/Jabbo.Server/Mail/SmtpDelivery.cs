/*
 * Turns unsent outbox rows into SMTP mails in a background loop. Each pass lists a batch of
 * waiting ids, claims them one by one, sends each over its own connection and writes the result
 * back to the row. The database row carries all delivery state, while the outbox's channel only
 * cuts the wait between passes short. A failed mail goes back into the waiting set until its
 * attempts run out.
 */
using Jabbo.Server.Storage;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Jabbo.Server.Mail;

/// <summary>
/// Sends the outbox through the configured SMTP relay: woken by each new mail and every half minute for retries.
/// A row is claimed first, so instances sharing one database never send a mail twice.
/// </summary>
sealed class SmtpDelivery(JabboServerOptions options, Database database, Outbox outbox, TimeProvider clock,
    ILogger<SmtpDelivery> log) : BackgroundService
{
    /// <summary>
    /// Attempts are counted at the claim, so a row at 9 is still picked, becomes 10 and is not
    /// listed again.
    /// </summary>
    const int MaxAttempts = 10;
    /// <summary>
    /// A claim older than this counts as abandoned, which frees rows whose sender stopped before
    /// recording a result.
    /// </summary>
    static readonly TimeSpan ClaimLife = TimeSpan.FromMinutes(5);

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        // Without SMTP settings the service ends at once and the rows stay unsent.
        if (options.Smtp is not { } smtp) return;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await SendPendingAsync(smtp, stop);
                // The linked source ends the wait on shutdown or after 30 seconds. The filters
                // below tell the two apart: if stop is not set, the cancellation was the timeout
                // and the next pass begins.
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(stop);
                wait.CancelAfter(TimeSpan.FromSeconds(30));
                await outbox.Queued.ReadAsync(wait.Token);
            }
            catch (OperationCanceledException) when (!stop.IsCancellationRequested)
            {
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception failure)
            {
                log.LogError("Mail delivery pass failed: {Type}: {Message}", failure.GetType().Name, failure.Message);
            }
        }
    }

    async Task SendPendingAsync(SmtpOptions smtp, CancellationToken stop)
    {
        // Only ids are read here, and the connection is closed before any slow SMTP work. The mail
        // itself comes from the claim.
        List<long> pending;
        await using (var db = await database.OpenAsync(cancel: stop))
            pending = await db.QueryAsync("""
                SELECT id FROM mail_outbox WHERE sent_at IS NULL AND attempts < @max AND (claimed_at IS NULL OR claimed_at < @stale)
                ORDER BY id LIMIT 50
                """, r => r.Long(0), ("max", MaxAttempts), ("stale", Now - (long)ClaimLife.TotalMilliseconds));
        foreach (var id in pending)
        {
            // The conditions are tested again inside the update because another instance may have
            // claimed or sent the row since the list was read. In that case no row comes back and
            // the id is skipped.
            var mail = await database.WriteAsync(db => db.QueryFirstAsync("""
                    UPDATE mail_outbox SET claimed_at = @now, attempts = attempts + 1
                    WHERE id = @id AND sent_at IS NULL AND (claimed_at IS NULL OR claimed_at < @stale)
                    RETURNING id, recipient, subject, text_body, html_body, created_at
                    """, r => new OutboxMail(r.Long(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.Long(5), null),
                    ("now", Now), ("id", id), ("stale", Now - (long)ClaimLife.TotalMilliseconds)));
            if (mail is null) continue;
            string? error = null;
            try
            {
                // Cancellation passes the catch below, so on shutdown the row keeps its claim and
                // becomes eligible again once ClaimLife has passed. Other failures clear the
                // claim, so a later pass can retry.
                await SendAsync(smtp, mail, stop);
            }
            catch (Exception failure) when (failure is not OperationCanceledException)
            {
                error = failure.GetType().Name + ": " + failure.Message;
                log.LogWarning("Mail {Id} not delivered: {Error}", id, error);
            }
            // A delivered mail keeps who, what and when; its link and code leave the database with it.
            await database.WriteAsync(db => db.ExecuteAsync(error is null
                ? "UPDATE mail_outbox SET sent_at = @now, text_body = '', html_body = '', last_error = NULL WHERE id = @id"
                : "UPDATE mail_outbox SET claimed_at = NULL, last_error = @error WHERE id = @id",
                ("now", Now), ("id", id), ("error", error ?? "")));
        }
    }

    static async Task SendAsync(SmtpOptions smtp, OutboxMail mail, CancellationToken stop)
    {
        var message = new MimeMessage();
        // Parse throws on a malformed address, which the caller records as a failed attempt like
        // any SMTP error.
        message.From.Add(MailboxAddress.Parse(smtp.From));
        message.To.Add(MailboxAddress.Parse(mail.Recipient));
        message.Subject = mail.Subject;
        message.Body = new BodyBuilder { TextBody = mail.Text, HtmlBody = mail.Html }.ToMessageBody();
        using var client = new SmtpClient();
        await client.ConnectAsync(smtp.Host, smtp.Port, smtp.Tls switch
        {
            SmtpTls.Implicit => SecureSocketOptions.SslOnConnect,
            SmtpTls.StartTls => SecureSocketOptions.StartTls,
            _ => SecureSocketOptions.None,
        }, stop);
        if (!string.IsNullOrEmpty(smtp.User)) await client.AuthenticateAsync(smtp.User, smtp.Password ?? "", stop);
        await client.SendAsync(message, stop);
        await client.DisconnectAsync(quit: true, stop);
    }

    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
