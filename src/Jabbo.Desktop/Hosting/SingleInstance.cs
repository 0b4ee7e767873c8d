using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Jabbo.Engine;

namespace Jabbo.Desktop.Hosting;

/// <summary>
/// One game per data folder. The first start holds a lock file and listens on a local socket, both in a folder only
/// this user can enter (the user's runtime folder, else a private one under the temp folder); a later start on the
/// same data folder finds the lock held, hands its message (a deep link) to the running game through the socket
/// and does not play. Messages arrive on a listener thread and wait for the game loop in <see cref="TryTake"/>.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    /// <summary>What a later start sends when it has nothing to hand over.</summary>
    public const string Hello = "hello";
    public const string DeepLinkPrefix = "deep-link ";
    private const int MaxMessageBytes = 8192;
    private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(3);

    private readonly FileStream _lock;
    private readonly Socket? _listener;
    private readonly string _socketPath;
    private readonly ConcurrentQueue<string> _received = new();
    private readonly Thread _thread;

    private SingleInstance(FileStream lockFile, Socket? listener, string socketPath)
    {
        _lock = lockFile;
        _listener = listener;
        _socketPath = socketPath;
        _thread = new Thread(Listen) { IsBackground = true, Name = "single instance" };
        _thread.Start();
    }

    /// <summary>The outcome of a start: this process plays (<see cref="Instance"/>), or another game already does.</summary>
    public sealed record Claim(SingleInstance? Instance, bool AlreadyRunning, bool HandedOver, string? Problem);

    /// <summary>Where the lock and socket of a data folder live: one pair per folder, named by a hash of its full path.</summary>
    public static string SocketPath(string dataDirectory, string runtimeFolder)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataDirectory)));
        return Path.Combine(runtimeFolder, "game-" + Convert.ToHexStringLower(hash)[..24] + ".sock");
    }

    /// <summary>
    /// Claims the data folder, or hands <paramref name="message"/> to the game that holds it. When no private
    /// folder can be had, the game plays unguarded and <see cref="Claim.Problem"/> says why; it also says why a
    /// socket served by another user was given nothing.
    /// </summary>
    public static Claim Acquire(string dataDirectory, string message = Hello)
    {
        string folder;
        try { folder = PrivateFolder.Get(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return new Claim(null, false, false, e.Message);
        }
        return Acquire(dataDirectory, message, folder);
    }

    /// <summary>As <see cref="Acquire(string, string)"/> with the lock and socket in <paramref name="folder"/>.</summary>
    internal static Claim Acquire(string dataDirectory, string message, string folder)
    {
        var socketPath = SocketPath(dataDirectory, folder);
        FileStream lockFile;
        try
        {
            // Exclusive opens are advisory locks here: the kernel drops them when the holder dies, even by SIGKILL.
            lockFile = new FileStream(socketPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            var (handedOver, problem) = Send(socketPath, message);
            return new Claim(null, AlreadyRunning: true, handedOver, problem);
        }
        catch (UnauthorizedAccessException e)
        {
            return new Claim(null, false, false, e.Message);
        }
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            File.Delete(socketPath); // left by a game that was killed
            listener.Bind(new UnixDomainSocketEndPoint(socketPath));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            listener.Listen(4);
            return new Claim(new SingleInstance(lockFile, listener, socketPath), false, false, null);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            listener.Dispose();
            // The lock alone still keeps a second game off the folder; only the hand-over is lost.
            Log.Warning($"the game cannot listen for later starts on '{socketPath}': {e.Message}");
            return new Claim(new SingleInstance(lockFile, null, socketPath), false, false, null);
        }
    }

    /// <summary>The next message a later start handed over, if any; called from the game loop.</summary>
    public bool TryTake(out string message) => _received.TryDequeue(out message!);

    public void Dispose()
    {
        if (_listener != null)
        {
            _listener.Dispose();
            File.Delete(_socketPath);
        }
        _lock.Dispose();
    }

    private static (bool HandedOver, string? Problem) Send(string socketPath, string message)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.ReceiveTimeout = socket.SendTimeout = (int)AnswerWait.TotalMilliseconds;
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            if (!PeerCredentials.IsThisUser(socket, out var peerUid))
                return (false, $"the game's socket '{socketPath}' is served by user {peerUid}, not this user ({PeerCredentials.EffectiveUid}); nothing was handed to it");
            socket.Send(Encoding.UTF8.GetBytes(message + "\n"));
            socket.Shutdown(SocketShutdown.Send);
            var answer = new byte[16];
            var read = socket.Receive(answer);
            return (Encoding.ASCII.GetString(answer, 0, read).StartsWith("ok", StringComparison.Ordinal), null);
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            return (false, null);
        }
    }

    private void Listen()
    {
        while (_listener != null)
        {
            Socket client;
            try { client = _listener.Accept(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            using (client)
            {
                try
                {
                    client.ReceiveTimeout = client.SendTimeout = (int)AnswerWait.TotalMilliseconds;
                    if (!PeerCredentials.IsThisUser(client, out var peerUid))
                    {
                        Log.Warning($"dropped a connection to '{_socketPath}' from user {peerUid}: only this user ({PeerCredentials.EffectiveUid}) may hand over to the game");
                        continue;
                    }
                    if (ReadMessage(client) is { } message)
                    {
                        _received.Enqueue(message);
                        client.Send("ok\n"u8.ToArray());
                    }
                }
                catch (SocketException) { }
            }
        }
    }

    // One line of UTF-8 up to the first newline or the end of the stream; anything longer or not text is dropped.
    private static string? ReadMessage(Socket client)
    {
        var buffer = new byte[MaxMessageBytes];
        var length = 0;
        while (length < buffer.Length)
        {
            var read = client.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
            if (read == 0) break;
            length += read;
            if (Array.IndexOf(buffer, (byte)'\n', length - read, read) >= 0) break;
        }
        var end = Array.IndexOf(buffer, (byte)'\n', 0, length);
        if (end < 0 && length == buffer.Length) return null;
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, end < 0 ? length : end);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
