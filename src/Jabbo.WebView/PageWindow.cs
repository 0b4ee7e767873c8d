using System.Runtime.InteropServices;

namespace Jabbo.WebView;

/// <summary>
/// One undecorated window at the game window's place holding a WebKit view of the page. The page talks through the
/// script message handler "host"; every event goes to the game as one line on standard output.
/// </summary>
internal static unsafe class PageWindow
{
    /// <summary>WebKit's network error domain and its code for a load that was cancelled, which is no failure.</summary>
    private const string NetworkErrorDomain = "WebKitNetworkError";
    private const int NetworkErrorCancelled = 302;

    private static bool s_failed;
    private static string s_url = "";

    /// <summary>Shows the page and runs until the page closes it, the game asks, or the window goes; false when no display opens.</summary>
    public static bool Run(PageArguments page)
    {
        if (Native.GtkInitCheck(IntPtr.Zero, IntPtr.Zero) == 0) return false;
        s_url = page.Url;
        var window = Native.WindowNew(Native.WindowToplevel);
        Native.WindowSetTitle(window, "Jabbo");
        Native.WindowSetDecorated(window, 0);
        Native.WindowSetKeepAbove(window, 1);
        Native.WindowSetSkipTaskbarHint(window, 1);
        Native.WindowSetDefaultSize(window, page.Width, page.Height);
        Native.WindowMove(window, page.X, page.Y);

        var manager = Native.ContentManagerNew();
        Native.RegisterScriptMessageHandler(manager, "host");
        Native.SignalConnect(manager, "script-message-received::host", (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, IntPtr, void>)&OnScriptMessage, 0, 0, 0);
        var view = Native.WebViewNew(manager);
        var settings = Native.GetSettings(view);
        Native.SetMediaPlaybackRequiresUserGesture(settings, 0);
        Native.SetMediaPlaybackAllowsInline(settings, 1);
        Native.SignalConnect(view, "load-failed", (IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, IntPtr, IntPtr, int>)&OnLoadFailed, 0, 0, 0);
        Native.SignalConnect(view, "load-changed", (IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, void>)&OnLoadChanged, 0, 0, 0);
        Native.SignalConnect(view, "web-process-terminated", (IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, void>)&OnProcessTerminated, 0, 0, 0);
        Native.SignalConnect(window, "destroy", (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, void>)&OnWindowDestroyed, 0, 0, 0);
        Native.ContainerAdd(window, view);
        Native.WidgetShowAll(window);
        Native.LoadUri(view, page.Url);
        Native.GtkMain();
        return true;
    }

    /// <summary>Ends the window from any thread: the quit runs on GTK's loop.</summary>
    public static void QuitFromAnyThread() => Native.IdleAdd(&QuitIdle, 0);

    [UnmanagedCallersOnly]
    private static int QuitIdle(IntPtr data)
    {
        Native.MainQuit();
        return 0;
    }

    [UnmanagedCallersOnly]
    private static void OnScriptMessage(IntPtr manager, IntPtr result, IntPtr data)
    {
        var value = Native.JavascriptResultGetValue(result);
        var text = Native.ValueIsString(value) != 0 ? Native.TakeString(Native.ValueToString(value)) : Native.TakeString(Native.ValueToJson(value, 0));
        GameChannel.Send("message", text);
    }

    [UnmanagedCallersOnly]
    private static int OnLoadFailed(IntPtr view, int loadEvent, IntPtr failingUri, IntPtr error, IntPtr data)
    {
        var e = Marshal.PtrToStructure<Native.GError>(error);
        var domain = Marshal.PtrToStringUTF8(Native.QuarkToString(e.Domain)) ?? "";
        if (domain == NetworkErrorDomain && e.Code == NetworkErrorCancelled) return 0;
        Fail((Marshal.PtrToStringUTF8(e.Message) ?? "the page did not load") + " (" + (Marshal.PtrToStringUTF8(failingUri) ?? "") + ")");
        return 1;
    }

    [UnmanagedCallersOnly]
    private static void OnLoadChanged(IntPtr view, int loadEvent, IntPtr data)
    {
        if (loadEvent != Native.LoadFinished || s_failed) return;
        var resource = Native.GetMainResource(view);
        var response = resource == 0 ? 0 : Native.GetResponse(resource);
        var status = response == 0 ? 0 : Native.GetStatusCode(response);
        // No answer (WebKit then shows its own error page without always raising load-failed) or a server's error
        // page: either way the player would see an error where an offer belongs.
        if (status == 0) Fail("the page did not load: no answer from " + s_url);
        else if (status >= 400) Fail("HTTP " + status);
        else GameChannel.Send("loaded", status.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [UnmanagedCallersOnly]
    private static void OnProcessTerminated(IntPtr view, int reason, IntPtr data) => Fail("the page's process ended (" + reason + ")");

    [UnmanagedCallersOnly]
    private static void OnWindowDestroyed(IntPtr window, IntPtr data)
    {
        GameChannel.Send("closed", "");
        Native.MainQuit();
    }

    private static void Fail(string reason)
    {
        if (s_failed) return;
        s_failed = true;
        GameChannel.Send("error", reason);
    }
}
