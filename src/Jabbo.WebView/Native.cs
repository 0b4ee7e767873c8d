/*
 * Binds the native library functions that PageWindow uses to build its window, load the page and
 * hear back from it. The calls follow GTK's order: GtkInitCheck first, then the window, the
 * content manager and the view built on it, then the signal handlers, and last GtkMain, which
 * blocks until MainQuit. Objects and widgets travel as raw IntPtr handles, and C booleans as int,
 * where 0 is false. Text that comes back as a pointer has two kinds of owner: strings made for the
 * caller go through TakeString, which frees them, while borrowed ones are only read.
 */
using System.Runtime.InteropServices;

namespace Jabbo.WebView;

/// <summary>The few GTK 3, WebKitGTK 4.1 and JavaScriptCore calls the page window needs (Debian's shared libraries).</summary>
internal static unsafe partial class Native
{
    private const string Gtk = "libgtk-3.so.0";
    private const string GLib = "libglib-2.0.so.0";
    private const string GObject = "libgobject-2.0.so.0";
    private const string WebKit = "libwebkit2gtk-4.1.so.0";
    private const string Jsc = "libjavascriptcoregtk-4.1.so.0";

    public const int WindowToplevel = 0;
    /// <summary>
    /// The last stage in WebKit's load events (started 0, redirected 1, committed 2, finished 3);
    /// OnLoadChanged ignores the earlier ones because the final status is judged here.
    /// </summary>
    public const int LoadFinished = 3;

    /// <summary>GLib's error record: domain, code, message.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct GError
    {
        /// <summary>
        /// A GLib quark, a number standing for an interned string; QuarkToString gives the name
        /// that OnLoadFailed compares. The three fields must keep this order and these sizes, since
        /// the struct is copied straight from native memory.
        /// </summary>
        public uint Domain;
        public int Code;
        /// <summary>
        /// Belongs to the error record, so it is read in place and must not go through TakeString.
        /// </summary>
        public IntPtr Message;
    }

    /// <summary>
    /// Returns 0 when no display can be opened, which Run turns into false; no other GTK call may
    /// come before it.
    /// </summary>
    [LibraryImport(Gtk, EntryPoint = "gtk_init_check")]
    public static partial int GtkInitCheck(IntPtr argc, IntPtr argv);

    [LibraryImport(Gtk, EntryPoint = "gtk_window_new")]
    public static partial IntPtr WindowNew(int type);

    [LibraryImport(Gtk, EntryPoint = "gtk_window_set_title", StringMarshalling = StringMarshalling.Utf8)]
    public static partial void WindowSetTitle(IntPtr window, string title);

    [LibraryImport(Gtk, EntryPoint = "gtk_window_set_decorated")]
    public static partial void WindowSetDecorated(IntPtr window, int decorated);

    [LibraryImport(Gtk, EntryPoint = "gtk_window_set_keep_above")]
    public static partial void WindowSetKeepAbove(IntPtr window, int above);

    [LibraryImport(Gtk, EntryPoint = "gtk_window_set_skip_taskbar_hint")]
    public static partial void WindowSetSkipTaskbarHint(IntPtr window, int skip);

    [LibraryImport(Gtk, EntryPoint = "gtk_window_move")]
    public static partial void WindowMove(IntPtr window, int x, int y);

    [LibraryImport(Gtk, EntryPoint = "gtk_window_set_default_size")]
    public static partial void WindowSetDefaultSize(IntPtr window, int width, int height);

    [LibraryImport(Gtk, EntryPoint = "gtk_container_add")]
    public static partial void ContainerAdd(IntPtr container, IntPtr widget);

    [LibraryImport(Gtk, EntryPoint = "gtk_widget_show_all")]
    public static partial void WidgetShowAll(IntPtr widget);

    [LibraryImport(Gtk, EntryPoint = "gtk_main")]
    public static partial void GtkMain();

    [LibraryImport(Gtk, EntryPoint = "gtk_main_quit")]
    public static partial void MainQuit();

    /// <summary>
    /// May be called from any thread, and the function then runs on the main loop. It must return 0
    /// to run once; any other value keeps it scheduled.
    /// </summary>
    [LibraryImport(GLib, EntryPoint = "g_idle_add")]
    public static partial uint IdleAdd(delegate* unmanaged<IntPtr, int> function, IntPtr data);

    [LibraryImport(GLib, EntryPoint = "g_free")]
    public static partial void Free(IntPtr memory);

    /// <summary>
    /// The string stays GLib's own and must not be freed.
    /// </summary>
    [LibraryImport(GLib, EntryPoint = "g_quark_to_string")]
    public static partial IntPtr QuarkToString(uint quark);

    /// <summary>
    /// The handler is an untyped pointer, so nothing checks its parameters: they must match the
    /// signal's C signature, with the data pointer last.
    /// </summary>
    [LibraryImport(GObject, EntryPoint = "g_signal_connect_data", StringMarshalling = StringMarshalling.Utf8)]
    public static partial ulong SignalConnect(IntPtr instance, string signal, IntPtr handler, IntPtr data, IntPtr destroyData, int flags);

    [LibraryImport(WebKit, EntryPoint = "webkit_user_content_manager_new")]
    public static partial IntPtr ContentManagerNew();

    /// <summary>
    /// The name is also the detail of the signal to connect: "host" here goes with
    /// "script-message-received::host".
    /// </summary>
    [LibraryImport(WebKit, EntryPoint = "webkit_user_content_manager_register_script_message_handler", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int RegisterScriptMessageHandler(IntPtr manager, string name);

    [LibraryImport(WebKit, EntryPoint = "webkit_web_view_new_with_user_content_manager")]
    public static partial IntPtr WebViewNew(IntPtr manager);

    [LibraryImport(WebKit, EntryPoint = "webkit_web_view_load_uri", StringMarshalling = StringMarshalling.Utf8)]
    public static partial void LoadUri(IntPtr webView, string uri);

    [LibraryImport(WebKit, EntryPoint = "webkit_web_view_get_settings")]
    public static partial IntPtr GetSettings(IntPtr webView);

    [LibraryImport(WebKit, EntryPoint = "webkit_settings_set_media_playback_requires_user_gesture")]
    public static partial void SetMediaPlaybackRequiresUserGesture(IntPtr settings, int requires);

    [LibraryImport(WebKit, EntryPoint = "webkit_settings_set_media_playback_allows_inline")]
    public static partial void SetMediaPlaybackAllowsInline(IntPtr settings, int allows);

    /// <summary>
    /// Can be null when nothing was loaded, so OnLoadChanged tests the handle before asking for the
    /// response.
    /// </summary>
    [LibraryImport(WebKit, EntryPoint = "webkit_web_view_get_main_resource")]
    public static partial IntPtr GetMainResource(IntPtr webView);

    [LibraryImport(WebKit, EntryPoint = "webkit_web_resource_get_response")]
    public static partial IntPtr GetResponse(IntPtr resource);

    [LibraryImport(WebKit, EntryPoint = "webkit_uri_response_get_status_code")]
    public static partial uint GetStatusCode(IntPtr response);

    /// <summary>
    /// The value is borrowed from the result, so the handler reads it at once and does not release
    /// it.
    /// </summary>
    [LibraryImport(WebKit, EntryPoint = "webkit_javascript_result_get_js_value")]
    public static partial IntPtr JavascriptResultGetValue(IntPtr result);

    [LibraryImport(Jsc, EntryPoint = "jsc_value_is_string")]
    public static partial int ValueIsString(IntPtr value);

    /// <summary>
    /// Hands over a newly allocated string, as ValueToJson does; pass the pointer to TakeString
    /// exactly once.
    /// </summary>
    [LibraryImport(Jsc, EntryPoint = "jsc_value_to_string")]
    public static partial IntPtr ValueToString(IntPtr value);

    [LibraryImport(Jsc, EntryPoint = "jsc_value_to_json")]
    public static partial IntPtr ValueToJson(IntPtr value, uint indent);

    /// <summary>A string GLib handed over, read and freed.</summary>
    public static string TakeString(IntPtr text)
    {
        // A null pointer is read as no text, for instance when a value such as undefined has no
        // JSON form.
        if (text == IntPtr.Zero) return "";
        try { return Marshal.PtrToStringUTF8(text) ?? ""; }
        finally { Free(text); }
    }
}
