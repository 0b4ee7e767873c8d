/*
 * Starts a real server through ServerHarness, asks it for a sign-in mail with the
 * sendLinkEmailClient call and checks what comes out. Most tests read the stored mail back with
 * LastMailAsync and compare it with the expected words or with the /mailbox page. The relay test
 * instead runs an SMTP server inside the test process, whose Receiver hands the parsed message
 * over through a TaskCompletionSource. CodeIn and LinkIn pull the code and the link out of the
 * plain text body, so later checks depend on that body being readable.
 */
using System.Buffers;
using System.Net;
using Jabbo.Server.Tests.Fixture;
using MimeKit;
using SmtpServer;
using SmtpServer.ComponentModel;
using SmtpServer.Protocol;
using SmtpServer.Storage;
using static Jabbo.Server.Tests.Fixture.ServerCalls;

namespace Jabbo.Server.Tests.Mail;

public class MailTests
{
    /// <summary>
    /// The zh_tw row expects the English wording, which pins the fallback for a language without
    /// its own mail text. The ar row is the one that expects right-to-left markup.
    /// </summary>
    [Theory]
    [InlineData("en", "Sign in to Jabbo", "ltr", "Or enter this code in the game: ")]
    [InlineData("fr", "Connexion à Jabbo", "ltr", "Ou saisissez ce code dans le jeu : ")]
    [InlineData("ar", "تسجيل الدخول إلى Jabbo", "rtl", "أو أدخل هذا الرمز في اللعبة: ")]
    [InlineData("zh_tw", "Sign in to Jabbo", "ltr", "Or enter this code in the game: ")]
    public async Task The_sign_in_mail_speaks_the_requests_language_and_holds_the_link_and_the_code(
        string language, string subject, string direction, string codeLine)
    {
        await using var server = await ServerHarness.StartAsync("sqlite");

        await server.ResponseAsync("sendLinkEmailClient", SendLinkData("sam@example.com", language: language));
        var mail = await server.LastMailAsync("sam@example.com");
        var code = CodeIn(mail.Text);

        Assert.Equal(subject, mail.Subject);
        // The code was read from this same text, so joining it to the phrase proves that it stands
        // directly behind the phrase and not elsewhere in the body.
        Assert.Contains(codeLine + code, mail.Text);
        // The trailing space is trimmed because the HTML need only hold the phrase; markup may
        // stand between it and the code.
        Assert.Contains(codeLine.Trim() , mail.Html);
        Assert.Contains($"dir=\"{direction}\"", mail.Html);
        var link = LinkIn(mail.Text);
        // The link's query holds characters such as & that HTML writes as &amp;, so the raw link
        // would not be found in the HTML body.
        Assert.Contains(WebUtility.HtmlEncode(link), mail.Html);
        Assert.StartsWith(ContinueUrl + "?mode=signIn", link);
    }

    [Fact]
    public async Task The_mailbox_page_shows_the_outbox_to_a_loopback_caller_when_no_relay_is_set()
    {
        await using var server = await ServerHarness.StartAsync("loopback");
        await server.ResponseAsync("sendLinkEmailClient", SendLinkData("tia@example.com"));
        var code = CodeIn((await server.LastMailAsync("tia@example.com")).Text);

        using var answer = await server.Client.GetAsync("/mailbox");
        var page = await answer.Content.ReadAsStringAsync();

        Assert.True(answer.Headers.CacheControl?.NoStore);
        Assert.Contains("tia@example.com", page);
        Assert.Contains(code, page);
    }

    [Fact]
    public async Task The_mailbox_page_makes_the_mailed_link_a_link_and_keeps_what_a_caller_wrote_as_text()
    {
        await using var server = await ServerHarness.StartAsync("loopback");
        var data = SendLinkData("val@example.com");
        // The name carries a tag, an address and a quote. If the page linked addresses found in
        // raw text, the quote would close the href and onclick would become an attribute.
        data["gameName"] = "<i>http://x.example/\"onclick=alert(1)</i>";
        await server.ResponseAsync("sendLinkEmailClient", data);
        var link = LinkIn((await server.LastMailAsync("val@example.com")).Text);

        using var answer = await server.Client.GetAsync("/mailbox");
        var page = await answer.Content.ReadAsStringAsync();

        // Without an & the encoded and the raw link would be equal, and the next check could not
        // tell whether the page encodes it.
        Assert.Contains("&", link);
        Assert.Contains($"<a href=\"{WebUtility.HtmlEncode(link)}\">{WebUtility.HtmlEncode(link)}</a>", page);
        Assert.DoesNotContain("<i>", page);
        Assert.DoesNotContain("\"onclick", page);
    }

    [Theory]
    [InlineData("127.0.0.1", null, HttpStatusCode.NotFound)]
    [InlineData("127.0.0.1", "127.0.0.1", HttpStatusCode.OK)]
    [InlineData("203.0.113.9", "127.0.0.1", HttpStatusCode.NotFound)]
    public async Task A_forwarded_request_reaches_the_mailbox_only_when_a_listed_proxy_vouches_for_a_local_caller(
        string forwardedFor, string? proxy, HttpStatusCode status)
    {
        await using var server = await ServerHarness.StartAsync("loopback", o => o with { KnownProxies = proxy is null ? [] : [proxy] });
        using var request = new HttpRequestMessage(HttpMethod.Get, "/mailbox");
        request.Headers.Add("X-Forwarded-For", forwardedFor);

        using var answer = await server.Client.SendAsync(request);

        Assert.Equal(status, answer.StatusCode);
    }

    [Fact]
    public async Task With_a_relay_set_the_mail_reaches_an_smtp_receiver_and_leaves_only_its_envelope_behind()
    {
        // The port is picked first because the receiver's endpoint and the server's relay settings
        // must name the same one.
        var port = Ports.FreeLoopbackPort();
        // Asynchronous continuations keep the rest of the test from running inside SaveAsync,
        // where it would hold back the SMTP reply the server is waiting for.
        var received = new TaskCompletionSource<MimeMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        var services = new ServiceProvider();
        services.Add(new Receiver(received));
        var receiver = new SmtpServer.SmtpServer(new SmtpServerOptionsBuilder().ServerName("localhost")
            .Endpoint(e => e.Endpoint(new IPEndPoint(IPAddress.Loopback, port))).Build(), services);
        using var stop = new CancellationTokenSource();
        // This task runs until stop is cancelled, so it is kept and awaited at the end rather than
        // here.
        var running = receiver.StartAsync(stop.Token);
        await using var server = await ServerHarness.StartAsync("loopback",
            o => o with { Smtp = new SmtpOptions("127.0.0.1", port, null, null, SmtpTls.None, "jabbo@localhost") });

        await server.ResponseAsync("sendLinkEmailClient", SendLinkData("uma@example.com", language: "fr"));
        var message = await received.Task.WaitAsync(TimeSpan.FromSeconds(20));
        using var mailbox = await server.Client.GetAsync("/mailbox");
        await using var db = await server.Database.OpenAsync();
        // The message arrives here before the server has seen the reply and emptied the row, so
        // the row is polled, up to 100 times with 50 ms between, about 5 seconds. Two empty bodies
        // joined by the bar give "|".
        string? left = null;
        for (var i = 0; i < 100 && left != "|"; i++, await Task.Delay(50))
            left = await db.QueryFirstAsync("SELECT text_body, html_body FROM mail_outbox", r => r.GetString(0) + "|" + r.GetString(1));
        stop.Cancel();
        // The empty continuation completes however the receiver ended, so a cancellation does not
        // surface as an exception and fail the test.
        await running.ContinueWith(_ => { }, TaskScheduler.Default);

        Assert.Equal("uma@example.com", message.To.Mailboxes.Single().Address);
        Assert.Equal("jabbo@localhost", message.From.Mailboxes.Single().Address);
        Assert.Equal("Connexion à Jabbo", message.Subject);
        Assert.Matches(@"jeu : \d{6}", message.TextBody);
        Assert.Contains("mode=signIn", message.HtmlBody);
        Assert.Equal(HttpStatusCode.NotFound, mailbox.StatusCode);
        Assert.Equal("|", left);
    }


    /// <summary>
    /// Completes the given source with the first mail stored. If parsing throws, the source stays
    /// open and the test ends by its 20 second limit.
    /// </summary>
    sealed class Receiver(TaskCompletionSource<MimeMessage> received) : MessageStore
    {
        public override async Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction,
            ReadOnlySequence<byte> buffer, CancellationToken cancel)
        {
            using var stream = new MemoryStream(buffer.ToArray());
            // TrySetResult, unlike SetResult, does not throw when a second mail arrives; the first
            // one stays the result.
            received.TrySetResult(await MimeMessage.LoadAsync(stream, cancel));
            return SmtpResponse.Ok;
        }
    }
}
