using System.Collections.Concurrent;
using Jabbo.Engine;
using Jabbo.Messaging;

namespace Jabbo.Tests.Inbox;

/// <summary>A web view host whose pages say what the test tells them to; it records what was opened and closed.</summary>
public sealed class ScriptedWebViews : IWebViewHost
{
    public List<Session> Opened { get; } = new();

    public Session Last => Opened[^1];

    public IWebViewSession Open(WebViewRequest request)
    {
        var session = new Session(request);
        Opened.Add(session);
        return session;
    }

    public sealed class Session(WebViewRequest request) : IWebViewSession
    {
        private readonly ConcurrentQueue<WebViewEvent> _events = new();

        public WebViewRequest Request { get; } = request;
        public bool Closed { get; private set; }

        public void Send(string message) => _events.Enqueue(new WebViewEvent(WebViewEventKind.Message, message));

        public void Fail(string error) => _events.Enqueue(new WebViewEvent(WebViewEventKind.LoadError, error));

        public bool TryReadEvent(out WebViewEvent webViewEvent) => _events.TryDequeue(out webViewEvent);

        public void Close() => Closed = true;
    }
}

/// <summary>Records the addresses the game opens in the system browser.</summary>
public sealed class RecordingBrowser : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public void Open(Uri url) => Opened.Add(url.AbsoluteUri);
}
