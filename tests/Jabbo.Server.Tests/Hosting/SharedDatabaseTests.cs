/*
 * Runs two servers side by side on the same data folder and database, and spreads related calls
 * over both. A code, link or token issued by one has to work at the other, and limits have to
 * count calls to both together. The expected results are chosen so that servers keeping separate
 * counts would fail.
 */
using System.Net;
using System.Text.Json.Nodes;
using Jabbo.Server.Tests.Fixture;
using static Jabbo.Server.Tests.Fixture.ServerCalls;

namespace Jabbo.Server.Tests.Hosting;

public class SharedDatabaseTests
{
    [Theory]
    [MemberData(nameof(ServerHarness.Databases), MemberType = typeof(ServerHarness))]
    public async Task Two_instances_on_one_database_share_codes_limits_and_sessions(string backend)
    {
        await using var first = await ServerHarness.StartAsync(backend);
        // The second server takes over the first one's folder and connection, and so shares its
        // secrets as well as its rows. It is declared later and therefore disposed first, while
        // the first is still running.
        await using var second = await ServerHarness.StartAsync(backend, o => o with { DataDir = first.Options.DataDir, Db = first.Options.Db });

        Assert.Equal("ok", await first.ResponseAsync("sendLinkEmailClient", SendLinkData("xia@example.com")));
        var code = CodeIn((await first.LastMailAsync("xia@example.com")).Text);
        // Each step uses what the other server produced: the code mailed by the first is redeemed
        // at the second, the resulting link signs in at the first, and the session is then
        // refreshed and looked up at the second.
        var link = await second.ResponseAsync("getLinkCode", LinkCodeData("xia@example.com", code));
        var (_, session) = await first.SendAsync("/auth/v1/signInWithEmailLink",
            new JsonObject { ["email"] = "xia@example.com", ["oobCode"] = Query(link!, "oobCode") });
        var (refreshed, _) = await second.SendAsync("/auth/v1/token", new JsonObject { ["refreshToken"] = session["refreshToken"]!.GetValue<string>() });
        var (lookup, _) = await second.SendAsync("/auth/v1/lookup", null, session["idToken"]!.GetValue<string>());
        var sends = new List<string?>();
        // The calls go second, first, second, first, second. With the send at the start that makes
        // six; five pass and the sixth is refused, though neither server has handled more than
        // three.
        for (var i = 0; i < 5; i++)
            sends.Add(await (i % 2 == 0 ? second : first).ResponseAsync("sendLinkEmailClient", SendLinkData("xia@example.com")));

        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (refreshed, lookup));
        Assert.Equal(["ok", "ok", "ok", "ok", "TOO_MANY_ATTEMPTS_TRY_LATER"], sends);
    }

    [Theory]
    [MemberData(nameof(ServerHarness.Databases), MemberType = typeof(ServerHarness))]
    public async Task Two_instances_on_one_database_count_a_clients_sign_ups_together(string backend)
    {
        // Both servers need the same low limit, since each applies its own options to the shared
        // count.
        static JabboServerOptions Limited(JabboServerOptions o) => o with { Limits = o.Limits with { SignUpsPerClient = 2 } };
        await using var first = await ServerHarness.StartAsync(backend, Limited);
        await using var second = await ServerHarness.StartAsync(backend, o => Limited(o) with { DataDir = first.Options.DataDir, Db = first.Options.Db });

        var answers = new List<HttpStatusCode>();
        // The calls go first, second, first. The first server sees just two itself, so only a
        // shared count can refuse the third.
        for (var i = 0; i < 3; i++)
            answers.Add((await (i % 2 == 0 ? first : second).SendAsync("/auth/v1/signUp",
                new JsonObject { ["email"] = $"tw{i}@example.com", ["password"] = HashPassword($"tw{i}@example.com", "secret1") })).Status);

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], answers);
    }
}
