/*
 * Checks how a connection reports a server that is slow, still starting or unable to start.
 * Requests go to a scripted handler and not over the network, and the address may be given as a
 * task that completes later.
 */
using Jabbo.Platform;

namespace Jabbo.Tests.Platform;

public sealed class ServerConnectionTests
{
    [Fact]
    public async Task A_server_that_does_not_answer_in_time_is_a_network_failure_and_a_cancel_is_a_cancel()
    {
        // Hold is never completed, so a request can end only through the connection's time limit
        // or the caller's cancel.
        var server = new ScriptedServer { Hold = new TaskCompletionSource() };
        server.On("/time", 200, "1");
        using var connection = new ServerConnection(ScriptedServer.Address, server, TimeSpan.FromMilliseconds(100));

        var late = await Assert.ThrowsAsync<NetworkRequestFailedException>(() => connection.GetAsync("/time"));
        Assert.Contains("no answer within 0.1 s", late.Message);

        using var cancel = new CancellationTokenSource();
        var cancelled = connection.GetAsync("/time", cancel.Token);
        cancel.Cancel();
        // ThrowsAny also accepts derived types such as TaskCanceledException. What matters is that
        // a cancel is not turned into a network failure.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);
    }

    [Fact]
    public async Task Requests_wait_for_a_server_that_is_starting_and_fail_when_it_cannot()
    {
        var server = new ScriptedServer();
        server.On("/time", 200, "42");
        var starting = new TaskCompletionSource<Uri>();
        using var connection = new ServerConnection(starting.Task, server);
        var request = connection.GetAsync("/time");
        // The request is waiting for the address and has not failed; it goes out once the address
        // is set.
        Assert.False(request.IsCompleted);
        starting.SetResult(ScriptedServer.Address);
        Assert.Equal("42", (await request).Body);

        // An address task that failed turns the request into a network failure that still carries
        // the cause's message.
        using var broken = new ServerConnection(Task.FromException<Uri>(new IOException("port in use")), server);
        var failure = await Assert.ThrowsAsync<NetworkRequestFailedException>(() => broken.GetAsync("/time"));
        Assert.Contains("port in use", failure.Message);
    }
}
