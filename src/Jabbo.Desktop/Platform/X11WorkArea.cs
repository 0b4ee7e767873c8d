using System.Runtime.InteropServices;

namespace Jabbo.Desktop.Platform;

/// <summary>
/// The desktop's work area as the window manager announces it on X11 (the root window's _NET_WORKAREA: the screen
/// less panels and docks); null without X11, without a window manager that sets it, or on any failure.
/// </summary>
internal static unsafe partial class X11WorkArea
{
    private const string X11 = "libX11.so.6";
    private const nint Cardinal = 6;

    public static ScreenArea? Read()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            try { return Read(display); }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // The first desktop's area: x, y, width, height as C longs.
    private static ScreenArea? Read(nint display)
    {
        var atom = XInternAtom(display, "_NET_WORKAREA", 1);
        if (atom == 0) return null;
        if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, Cardinal,
                out _, out var format, out var count, out _, out var data) != 0 || data == 0) return null;
        try
        {
            if (format != 32 || count < 4) return null;
            var values = (nint*)data;
            return new ScreenArea((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
        }
        finally { XFree(data); }
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint requestedType, out nint actualType, out int actualFormat, out nint itemCount, out nint bytesAfter, out nint data);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);
}
