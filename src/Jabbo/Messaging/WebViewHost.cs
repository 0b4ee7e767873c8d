namespace Jabbo.Messaging;

/// <summary>Opens pages in a browser-engine view over the game; the desktop supplies one as a host service.</summary>
public interface IWebViewHost
{
    /// <summary>Starts showing <paramref name="request"/>; failures to start are reported as the session's load error.</summary>
    IWebViewSession Open(WebViewRequest request);
}

/// <summary>What a web view shows and where: the page and its frame in window pixels.</summary>
public sealed record WebViewRequest(string Url, int X, int Y, int Width, int Height);

/// <summary>One open web view. Its events are read on the main loop; closing it twice is harmless.</summary>
public interface IWebViewSession
{
    bool TryReadEvent(out WebViewEvent webViewEvent);
    void Close();
}

public enum WebViewEventKind
{
    /// <summary>The page sent a text through its message channel.</summary>
    Message,
    /// <summary>The page could not be loaded, or the view could not be shown; the text says why.</summary>
    LoadError,
    /// <summary>The view went away by itself (its window was closed).</summary>
    Closed,
}

public readonly record struct WebViewEvent(WebViewEventKind Kind, string Text);
