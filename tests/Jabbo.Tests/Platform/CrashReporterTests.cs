/*
 * Checks how crash reports travel from a process to the server. A report is a file in the crashes
 * folder until the server has dealt with it: a fatal one is only written, for the next start to
 * send, while a non-fatal one is tried at once. The tests therefore look at two places, the
 * requests the scripted server recorded and the files left in the folder. Instances made by
 * Services share both, which lets a second one play the next start of the app.
 */
using Jabbo.Account.Core;
using Jabbo.Platform;

namespace Jabbo.Tests.Platform;

public sealed class CrashReporterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("jabbo-crash-").FullName;
    private readonly ScriptedServer _server = new();

    public CrashReporterTests() => _server.On("/crashes/v1/report", 200, "{}");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private HostedServices Services() => new(new ServerConnection(ScriptedServer.Address, _server),
        new HostedAppOptions("key", "app", "project"), _dir, Path.Combine(_dir, "maker"), "3.1.0", "secret");

    [Fact]
    public async Task A_fatal_report_written_as_the_process_ends_is_sent_on_the_next_start()
    {
        using (var crashed = Services())
        {
            crashed.Crashlytics.SetUserId("vendor-9");
            // Writing a fatal report sends nothing, since the process is ending; the check below
            // finds no request and exactly one file.
            crashed.Crashlytics.WriteFatal(new InvalidOperationException("the loop broke"));
        }
        Assert.Empty(_server.Requests);
        var written = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "crashes")));
        Assert.True(FileModes.IsOwnerOnly(written));

        using var next = Services();
        // The user id was set only on the first instance, so the vendor-9 in the report must come
        // from the file.
        await next.Crashlytics.SendPendingAsync();

        var report = Assert.Single(_server.Requests).Body!;
        Assert.Equal((true, "System.InvalidOperationException", "the loop broke", "3.1.0", "vendor-9"),
            (report["fatal"]!.GetValue<bool>(), report["type"]!.GetValue<string>(), report["message"]!.GetValue<string>(),
             report["appVersion"]!.GetValue<string>(), report["userId"]!.GetValue<string>()));
        Assert.Contains("the loop broke", report["stack"]!.GetValue<string>());
        // The file goes once the report is delivered, or every later start would send it again.
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "crashes")));
    }

    /// <summary>
    /// The status decides: 503 means the server may take the report later, so the file stays, while
    /// 400 means it would refuse the same report again, so the file is deleted.
    /// </summary>
    [Theory]
    [InlineData(503, 1)]
    [InlineData(400, 0)]
    public async Task A_report_the_server_cannot_take_yet_is_kept_and_a_malformed_one_dropped(int status, int kept)
    {
        _server.On("/crashes/v1/report", status, "{}");
        using var services = Services();
        await services.Crashlytics.LogException(new FeedbackQVSentFailure("feedback lost"));
        Assert.Equal(kept, Directory.GetFiles(Path.Combine(_dir, "crashes")).Length);
    }

    [Fact]
    public async Task A_non_fatal_report_goes_at_once_or_waits_for_the_server()
    {
        using var services = Services();
        _server.Down = true;
        await services.Crashlytics.LogException(new FeedbackQVSentFailure("feedback lost"));
        // The refused report is kept as a file and LogException does not throw, so a lost
        // connection never reaches the caller.
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "crashes")));

        _server.Down = false;
        // Logging the next exception also delivers the report that was waiting, so both arrive
        // from this one call.
        await services.Crashlytics.LogException(new DownloadLandingScreenFailed("variant missing"));

        // The first recorded request is the one refused while the server was down, which is
        // recorded all the same, so it is skipped.
        var sent = _server.Requests.Skip(1).Select(r => (r.Body!["type"]!.GetValue<string>(), r.Body!["fatal"]!.GetValue<bool>())).ToList();
        Assert.Equal(2, sent.Count);
        // Contains is used because the order in which the two reports arrive is not part of the
        // rule.
        Assert.Contains(("Jabbo.Account.Core.FeedbackQVSentFailure", false), sent);
        Assert.Contains(("Jabbo.Account.Core.DownloadLandingScreenFailed", false), sent);
        // Each report carries an id of its own, by which the two can be told apart.
        Assert.Equal(2, _server.Requests.Skip(1).Select(r => r.Body!["id"]!.GetValue<string>()).Distinct().Count());
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "crashes")));
    }
}
