/*
 * Wires push messaging into the server: its services and tables, registration, the event stream
 * and the admin send. A send stores the message and wakes the token's listener, and the open
 * stream then reads it from the database and writes it out. Writing does not mark a message
 * delivered. That happens when the game reconnects and names the last id it took, so an
 * unconfirmed message is sent again.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Server.Dashboard;
using Jabbo.Server.Hosting;
using Jabbo.Server.Storage;

namespace Jabbo.Server.Push;

/// <summary>
/// Push messages: each installation registers for a token, listens on a long-lived event stream, and the maker sends
/// it messages from the dashboard or the admin endpoint.
/// </summary>
public static class PushEndpoints
{
    /// <summary>
    /// Lengths in characters, used both by the dashboard form and by the check in PushSend.
    /// </summary>
    public const int MaxTitle = 200, MaxBody = 2000, MaxLink = 4096;

    // A comment line this often keeps proxies and the client's read timeout from closing an idle stream.
    static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);

    public static IServiceCollection AddPush(this IServiceCollection services)
    {
        services.AddSingleton<PushInstallations>();
        // Must be one shared instance: the stream waits on it and the send wakes it, and its state
        // lives only in memory.
        services.AddSingleton<PushListeners>();
        services.AddSingleton<PushMessages>();
        // The index follows the stream's query: one token, undelivered rows, in id order.
        services.AddSingleton(new Migration("push-1-installations-and-messages", dialect => $"""
            CREATE TABLE push_installations (token TEXT PRIMARY KEY, created_at BIGINT NOT NULL, last_seen_at BIGINT NOT NULL);
            CREATE TABLE push_messages (
              id {Migration.AutoId(dialect)}, token TEXT NOT NULL, title TEXT NOT NULL, body TEXT NOT NULL, deep_link TEXT,
              created_at BIGINT NOT NULL, delivered_at BIGINT);
            CREATE INDEX push_messages_waiting ON push_messages (token, delivered_at, id)
            """));
        return services;
    }

    public static IEndpointRouteBuilder MapPush(this IEndpointRouteBuilder app)
    {
        app.MapPost("/push/v1/register", async (HttpContext http, PushInstallations installations) =>
        {
            http.Response.Headers.CacheControl = "no-store";
            var (body, error) = await JsonBody.ReadObjectAsync(http.Request, 8192);
            if (body is null) return Results.BadRequest(new { error = new { message = error } });
            // A missing or non-string token counts as unknown, so the caller is given a new one
            // instead of an error.
            var known = body["token"] is JsonValue v && v.TryGetValue(out string? text) ? text : null;
            var token = await installations.RegisterAsync(known, ClientAddress.Of(http));
            // RegisterAsync returns null only when the address has used up its registrations for
            // the window.
            return token is null
                ? Results.Json(new { error = new { message = "too many registrations from this address; try later" } }, statusCode: 429)
                : Results.Json(new { token });
        });
        app.MapGet("/push/v1/stream", StreamAsync);
        return app;
    }

    /// <summary>The admin send, on the dashboard's group: JSON for tools, the dashboard's form for the button.</summary>
    public static void MapPushAdmin(this RouteGroupBuilder admin)
    {
        admin.MapPost("/push/send", async (HttpContext http, AdminAccess access, PushInstallations installations, PushMessages messages, PushListeners listeners) =>
        {
            http.Response.Headers.CacheControl = "no-store";
            if (!access.IsSignedIn(http)) return Results.Unauthorized();
            var fromForm = http.Request.HasFormContentType;
            // Both overloads end in the same check and return either a message or a problem, never
            // both. A JSON body that could not be read arrives as null and becomes a problem too.
            var (send, problem) = fromForm ? PushSend.From(await http.Request.ReadFormAsync()) : PushSend.From((await JsonBody.ReadObjectAsync(http.Request, 16_384)).Body);
            // Asked only once the input has passed its checks. It sets a problem beside a non-null
            // send, which is why the next test looks at both.
            if (send is not null && !await installations.ExistsAsync(send.Token)) problem = "no installation has that token";
            if (send is null || problem is not null)
                return fromForm ? Results.Redirect("/admin/?pushed=" + Uri.EscapeDataString(problem!) + "#push") : Results.BadRequest(new { error = new { message = problem } });
            var id = await messages.SendAsync(send.Token, send.Title, send.Body, send.DeepLink);
            // Only shapes the reply. The message is already stored, so it reaches the game later
            // if no stream is open.
            var listening = listeners.IsListening(send.Token);
            return fromForm
                ? Results.Redirect("/admin/?pushed=" + Uri.EscapeDataString($"message {id} sent; " + (listening ? "the game is listening" : "it waits until the game listens")) + "#push")
                : Results.Json(new { id, listening });
        }).DisableAntiforgery();
    }

    static async Task StreamAsync(HttpContext http, PushInstallations installations, PushMessages messages, PushListeners listeners,
        IHostApplicationLifetime lifetime)
    {
        var header = http.Request.Headers.Authorization.ToString();
        // The scheme is matched case-sensitively, and anything else leaves an empty token, which
        // gets a 401 without a database query.
        var token = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..].Trim() : "";
        if (token.Length == 0 || !await installations.ExistsAsync(token))
        {
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            return;
        }
        // Ends an older stream of the same token. Disposal removes the entry only while it is
        // still this subscription, so a replaced stream cannot unregister its successor.
        using var listening = listeners.Listen(token);
        // A stopping server ends its streams, or its shutdown would wait for games that never hang up.
        using var either = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, listening.Ended, lifetime.ApplicationStopping);
        var cancel = either.Token;
        http.Response.ContentType = "text/event-stream; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        // Sent and flushed at once so the client sees the stream open before there is any message.
        await http.Response.WriteAsync(": listening\n\n", cancel);
        await http.Response.Body.FlushAsync(cancel);
        // The game names the last message it took when it reconnects; those up to it are done with, the rest come again.
        var cursor = long.TryParse(http.Request.Headers["Last-Event-ID"], out var taken) && taken > 0 ? taken : 0;
        try
        {
            // The reconnect is the confirmation: with Last-Event-ID 42, this token's messages up
            // to 42 are marked delivered and reading starts at 43.
            if (cursor > 0) await messages.DeliveredAsync(token, cursor);
            while (!cancel.IsCancellationRequested)
            {
                // Taken before the query on purpose. A message stored between the query and the
                // wait completes this task, so the loop reads again at once; taken afterwards,
                // that message would wait for a later wake or the keep-alive.
                var wake = listeners.NextWake(token);
                var waiting = await messages.WaitingAsync(token, cursor, cancel);
                // JSON escapes line breaks, so each message stays on one data line, and the blank
                // line ends the event.
                foreach (var message in waiting)
                    await http.Response.WriteAsync($"id: {message.Id}\nevent: message\ndata: {JsonSerializer.Serialize(new { id = message.Id.ToString(CultureInfo.InvariantCulture), title = message.Title, body = message.Body, deep_link = message.DeepLink })}\n\n", cancel);
                await http.Response.Body.FlushAsync(cancel);
                if (waiting.Count > 0)
                {
                    // Advances past what was written so this stream does not repeat it, then reads
                    // again without waiting, because the query returns at most 50 messages.
                    cursor = waiting[^1].Id;
                    continue;
                }
                // When the delay wins, a keep-alive goes out and the table is read again. A
                // cancelled delay also completes, and the cancelled token then ends the loop.
                if (await Task.WhenAny(wake, Task.Delay(KeepAlive, cancel)) != wake)
                {
                    await http.Response.WriteAsync(": keep-alive\n\n", cancel);
                    await http.Response.Body.FlushAsync(cancel);
                }
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // The game went away or reconnected; what it did not confirm comes again on its next stream.
        }
    }
}
