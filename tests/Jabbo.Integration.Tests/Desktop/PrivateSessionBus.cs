using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Jabbo.Integration.Tests.Desktop;

/// <summary>
/// A session bus of the test's own (dbus-daemon, which scripts/setup.sh installs) on a socket in a temporary folder;
/// disposing kills the daemon. <see cref="Notifications"/> puts a stand-in notification service on it.
/// </summary>
internal sealed class PrivateSessionBus : IDisposable
{
    private readonly Process _daemon;
    private readonly string _folder;

    private PrivateSessionBus(Process daemon, string folder, string address) => (_daemon, _folder, Address) = (daemon, folder, address);

    public string Address { get; }

    public static PrivateSessionBus Start()
    {
        var folder = Directory.CreateTempSubdirectory("jabbo-bus-").FullName;
        // `--nofork` keeps the daemon in the process started here, so killing that process ends
        // the bus. `--print-address=1` writes the address to standard output, where it is read
        // below.
        var start = new ProcessStartInfo("dbus-daemon",
            ["--session", "--nofork", "--nopidfile", "--print-address=1", $"--address=unix:path={Path.Combine(folder, "bus")}"])
        {
            RedirectStandardOutput = true, RedirectStandardError = true,
        };
        var daemon = Process.Start(start)!;
        // Read as a task so that the wait can be limited: a daemon that prints nothing would
        // otherwise block the test. The line is null if the output closes first.
        var address = daemon.StandardOutput.ReadLineAsync();
        if (!address.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrEmpty(address.Result))
        {
            Stop(daemon);
            Directory.Delete(folder, recursive: true);
            throw new InvalidOperationException("dbus-daemon did not say its address: " + daemon.StandardError.ReadToEnd());
        }
        return new PrivateSessionBus(daemon, folder, address.Result.Trim());
    }

    /// <summary>A notification service on this bus that records each Notify, answering it or failing it.</summary>
    public FakeNotifications Notifications(bool answers)
    {
        var service = new FakeNotifications(Address, answers);
        var ready = service.StartAsync();
        // Waiting here means the name is owned before the caller starts a game that looks for it.
        Assert.True(ready.Wait(TimeSpan.FromSeconds(20)), "the stand-in notification service did not get its name");
        return service;
    }

    public void Dispose()
    {
        // The daemon goes first, since its socket lies in the folder being deleted.
        Stop(_daemon);
        Directory.Delete(_folder, recursive: true);
    }

    private static void Stop(Process daemon)
    {
        if (!daemon.HasExited) daemon.Kill(entireProcessTree: true);
        // Kill only asks for the end, so the exit is awaited, for at most 10 s, before the process
        // object is released.
        daemon.WaitForExit(10_000);
        daemon.Dispose();
    }

    /// <summary>org.freedesktop.Notifications as a desktop's notification daemon offers it, for the Notify call only.</summary>
    internal sealed class FakeNotifications(string address, bool answers) : IPathMethodHandler, IDisposable
    {
        /// <summary>
        /// Serves both as the name requested on the bus and as the interface a call must carry.
        /// </summary>
        public const string ServiceName = "org.freedesktop.Notifications";

        private readonly DBusConnection _connection = new(address);
        /// <summary>
        /// Guarded by its own lock, as calls are added while the test's thread polls.
        /// </summary>
        private readonly List<(string App, string Summary, string Body, int Timeout)> _received = new();

        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        public IReadOnlyList<(string App, string Summary, string Body, int Timeout)> Received
        {
            get
            {
                // A copy, so the caller can go through it while further calls come in.
                lock (_received) return _received.ToArray();
            }
        }

        public async Task StartAsync()
        {
            await _connection.ConnectAsync();
            // The handler is added before the name is requested, so no call sent to the name can
            // find it missing.
            _connection.AddMethodHandler(this);
            await _connection.RequestNameAsync(ServiceName, RequestNameOptions.Default);
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // The signature is checked because the reads below rely on it: string, uint32, three
            // strings, a string array, a dictionary of variants and an int32. Anything else gets
            // the unknown-method error.
            if (request.InterfaceAsString != ServiceName || request.MemberAsString != "Notify" || request.SignatureAsString != "susssasa{sv}i")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            // The reader only moves forward, so values that are not kept must still be read, in
            // the signature's order, to reach the later ones.
            var reader = request.GetBodyReader();
            var app = reader.ReadString();
            reader.ReadUInt32();
            reader.ReadString();
            var summary = reader.ReadString();
            var body = reader.ReadString();
            reader.ReadArrayOfString();
            reader.ReadDictionaryOfStringToVariantValue();
            var timeout = reader.ReadInt32();
            // Recorded before the answer is chosen, so a refused call shows in `Received` too.
            lock (_received) _received.Add((app, summary, body, timeout));
            if (!answers)
            {
                context.ReplyError("org.freedesktop.DBus.Error.Failed", "this desktop shows nothing now");
                return ValueTask.CompletedTask;
            }
            // Notify returns one uint32, the notification's id. The number of calls so far serves
            // for it, so the first gets 1.
            using var reply = context.CreateReplyWriter("u");
            reply.WriteUInt32((uint)_received.Count);
            context.Reply(reply.CreateMessage());
            return ValueTask.CompletedTask;
        }

        public void Dispose() => _connection.Dispose();
    }
}
