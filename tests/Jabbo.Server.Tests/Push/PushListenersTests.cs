using Jabbo.Server.Push;

namespace Jabbo.Server.Tests.Push;

public sealed class PushListenersTests
{
    // A game that reconnects at once: its old stream hangs up while the new one takes the token over.
    [Fact]
    public async Task A_new_stream_takes_over_while_the_old_one_hangs_up_without_failing()
    {
        var listeners = new PushListeners();
        for (var i = 0; i < 5_000; i++)
        {
            var old = listeners.Listen("t");
            using var start = new Barrier(2);
            var hangUp = Task.Run(() => { start.SignalAndWait(); old.Dispose(); });
            var takeOver = Task.Run(() => { start.SignalAndWait(); return listeners.Listen("t"); });
            await hangUp;
            using var current = await takeOver;
            Assert.True(listeners.IsListening("t"));
        }
    }
}
