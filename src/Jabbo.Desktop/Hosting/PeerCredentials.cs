using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Jabbo.Desktop.Hosting;

/// <summary>
/// The user at the other end of a local socket (Linux SO_PEERCRED), so the single-instance hand-over talks only to
/// this user's own processes: a folder's mode alone does not stop root, who may enter and chmod any folder.
/// </summary>
internal static partial class PeerCredentials
{
    private const int SolSocket = 1;
    private const int SoPeerCred = 17;

    public readonly record struct Credential(int Pid, uint Uid, uint Gid);

    public static Credential Parse(ReadOnlySpan<byte> raw)
    {
        if (raw.Length < 12) throw new ArgumentException($"a peer credential has 12 bytes, not {raw.Length}", nameof(raw));
        // The kernel writes the struct in this machine's own byte order.
        return new Credential(MemoryMarshal.Read<int>(raw), MemoryMarshal.Read<uint>(raw[4..]), MemoryMarshal.Read<uint>(raw[8..]));
    }

    /// <summary>The uid of the process at the other end, or null where the system cannot tell (not Linux).</summary>
    public static uint? PeerUid(Socket socket)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var raw = new byte[12];
        var length = socket.GetRawSocketOption(SolSocket, SoPeerCred, raw);
        return Parse(raw.AsSpan(0, length)).Uid;
    }

    /// <summary>Whether the peer is this process's effective user; true where the system cannot tell, leaving the folder's mode as the guard.</summary>
    public static bool IsThisUser(Socket socket, out uint? peerUid)
    {
        peerUid = PeerUid(socket);
        return peerUid == null || peerUid == EffectiveUid;
    }

    public static uint EffectiveUid => geteuid();

    [LibraryImport("libc")]
    private static partial uint geteuid();
}
