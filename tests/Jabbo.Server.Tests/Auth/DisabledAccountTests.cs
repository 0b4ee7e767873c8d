/*
 * Follows one account through being disabled and enabled again by the admin call. The test first
 * collects a password, a custom token, a refresh token and an ID token while the account is on,
 * then switches it off and tries each of them. Switching it back on must make the password work
 * again.
 */
using System.Net;
using System.Text.Json.Nodes;
using Jabbo.Server.Dashboard;
using Jabbo.Server.Tests.Fixture;
using Microsoft.Extensions.DependencyInjection;
using static Jabbo.Server.Tests.Fixture.ServerCalls;

namespace Jabbo.Server.Tests.Auth;

public class DisabledAccountTests
{
    [Theory]
    [MemberData(nameof(ServerHarness.Backends), MemberType = typeof(ServerHarness))]
    public async Task The_maker_turns_an_account_off_and_every_way_in_is_refused_until_it_is_on_again(string backend)
    {
        await using var server = await ServerHarness.StartAsync(backend);
        var adminToken = server.Services.GetRequiredService<AdminAccess>().Token(out _);
        var (_, session) = await server.SendAsync("/auth/v1/signUp",
            new JsonObject { ["email"] = "wes@example.com", ["password"] = HashPassword("wes@example.com", "secret1") });
        var uid = session["user"]!["uid"]!.GetValue<string>();
        // Fetched before the account is turned off, because the same call answers "error"
        // afterwards.
        var customToken = await server.ResponseAsync("customToken",
            new JsonObject { ["email"] = "wes@example.com", ["password"] = HashPassword("wes@example.com", "secret1") });
        JsonObject Switch(bool disabled) => new() { ["uid"] = uid, ["disabled"] = disabled };

        // Tried without a token and with a wrong one before the real one, so a call that skipped
        // the check would answer OK here.
        var (anonymous, _) = await server.SendAsync("/auth/v1/admin/setDisabled", Switch(true));
        var (wrongToken, _) = await server.SendAsync("/auth/v1/admin/setDisabled", Switch(true), "not-the-token");
        var (turnedOff, off) = await server.SendAsync("/auth/v1/admin/setDisabled", Switch(true), adminToken);
        Assert.Equal((HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.OK), (anonymous, wrongToken, turnedOff));
        Assert.True(off["user"]!["disabled"]!.GetValue<bool>());

        (string Path, JsonObject? Body, string? Bearer)[] ways =
        [
            ("/auth/v1/signInWithPassword", new() { ["email"] = "wes@example.com", ["password"] = HashPassword("wes@example.com", "secret1") }, null),
            ("/auth/v1/signInWithCustomToken", new() { ["token"] = customToken }, null),
            ("/auth/v1/token", new() { ["refreshToken"] = session["refreshToken"]!.GetValue<string>() }, null),
            ("/auth/v1/lookup", null, session["idToken"]!.GetValue<string>()),
        ];
        // Everything used here was issued to, or belongs to, a working account and the clock has
        // not moved, so the disabled state is what refuses it. Any status but OK will do.
        foreach (var (path, body, bearer) in ways)
        {
            var (status, answer) = await server.SendAsync(path, body, bearer);
            Assert.True(status != HttpStatusCode.OK, $"{path} let a disabled account in: {answer.ToJsonString()}");
        }
        // This call reports a refusal in its response text, so it is checked apart from the loop,
        // which goes by status.
        Assert.Equal("error", await server.ResponseAsync("customToken",
            new JsonObject { ["email"] = "wes@example.com", ["password"] = HashPassword("wes@example.com", "secret1") }));

        await server.SendAsync("/auth/v1/admin/setDisabled", Switch(false), adminToken);
        // Repeats the first way unchanged, so the switch is the one thing that differs from the
        // refused try.
        var (again, _) = await server.SendAsync(ways[0].Path, ways[0].Body);
        Assert.Equal(HttpStatusCode.OK, again);
    }
}
