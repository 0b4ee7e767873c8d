using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Jabbo.Analytics;

/// <summary>
/// A file that is only ever appended to, each record with one system write on a descriptor opened in append mode, so
/// that the kernel puts every record at the true end of the file: writers in several processes (or a copy of the
/// game that should not be running) interleave whole lines and never overwrite one another.
/// </summary>
internal sealed class AppendOnlyFile : IDisposable
{
    private const int WriteOnly = 0x1, Create = 0x40, Append = 0x400, CloseOnExec = 0x80000;
    private const int OwnerReadWrite = 0x180; // 0600

    private readonly SafeFileHandle? _descriptor;
    private readonly FileStream? _stream;

    private AppendOnlyFile(SafeFileHandle? descriptor, FileStream? stream)
    {
        _descriptor = descriptor;
        _stream = stream;
    }

    public static AppendOnlyFile Open(string path)
    {
        // The managed stream keeps its own position, so two writers would overwrite each other's lines.
        if (!OperatingSystem.IsLinux()) return new AppendOnlyFile(null, new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        var descriptor = new SafeFileHandle(open(path, WriteOnly | Create | Append | CloseOnExec, OwnerReadWrite), ownsHandle: true);
        if (descriptor.IsInvalid) throw new IOException($"open failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        return new AppendOnlyFile(descriptor, null);
    }

    /// <summary>Appends the bytes with one write; a short write (a full disk) leaves a torn tail that the next start cuts.</summary>
    public void Write(ReadOnlySpan<byte> record)
    {
        if (_stream != null)
        {
            _stream.Write(record);
            _stream.Flush();
            return;
        }
        var written = write(_descriptor!, ref MemoryMarshal.GetReference(record), (nuint)record.Length);
        if (written < 0) throw new IOException($"write failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        if (written < record.Length) throw new IOException($"only {written} of {record.Length} bytes were written (is the disk full?)");
    }

    public void Dispose()
    {
        _descriptor?.Dispose();
        _stream?.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(SafeFileHandle descriptor, ref byte bytes, nuint count);
}
