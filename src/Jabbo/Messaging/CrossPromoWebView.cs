using Jabbo.Engine;

namespace Jabbo.Messaging;

/// <summary>
/// The scene object of a shown cross-promotion page: hands the page's messages and load errors to its owner on the
/// main loop, once per frame, and closes the view when it is destroyed.
/// </summary>
public sealed class CrossPromoWebView : Component
{
    private IWebViewSession? _session;

    public event Action<string>? OnMessage;
    public event Action<string>? OnLoadError;

    /// <summary>Shows <paramref name="request"/> with the host's web view; a host without one reports a load error at the next frame.</summary>
    public void Load(WebViewRequest request)
    {
        var host = GameHost.Current.GetService<IWebViewHost>();
        _session = host != null ? Open(host, request) : new FailedSession("this host has no web view");
    }

    private static IWebViewSession Open(IWebViewHost host, WebViewRequest request)
    {
        try { return host.Open(request); }
        catch (Exception e)
        {
            Log.Exception(e, "[ZOZ+] web view");
            return new FailedSession(e.Message);
        }
    }

    protected override void Update()
    {
        while (_session != null && _session.TryReadEvent(out var e))
        {
            switch (e.Kind)
            {
                case WebViewEventKind.Message:
                    OnMessage?.Invoke(e.Text);
                    break;
                case WebViewEventKind.LoadError:
                    OnLoadError?.Invoke(e.Text);
                    break;
                case WebViewEventKind.Closed:
                    // A view closed by hand ends the page as its "close" message would.
                    OnMessage?.Invoke("close");
                    break;
            }
        }
    }

    protected override void OnDestroy()
    {
        _session?.Close();
        _session = null;
    }

    private sealed class FailedSession(string reason) : IWebViewSession
    {
        private bool _reported;

        public bool TryReadEvent(out WebViewEvent webViewEvent)
        {
            webViewEvent = new WebViewEvent(WebViewEventKind.LoadError, reason);
            if (_reported) return false;
            _reported = true;
            return true;
        }

        public void Close() { }
    }
}
