using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Jabbo.Engine;
using Jabbo.Messaging;

namespace Jabbo.WebView;

/// <summary>
/// The game's side of the web view: each page runs in a child process of this program (GTK wants its own main
/// loop), placed over the game window, whose event lines become session events read on the game's main loop.
/// </summary>
public sealed class WebViewProcess : IWebViewHost
{
    private readonly Func<(int X, int Y)> _windowPosition;

    /// <param name="windowPosition">Where the game window's top left corner is on the screen, in pixels.</param>
    public WebViewProcess(Func<(int X, int Y)> windowPosition) => _windowPosition = windowPosition;

    public IWebViewSession Open(WebViewRequest request)
    {
        var (x, y) = _windowPosition();
        var page = new PageArguments(request.Url, x + request.X, y + request.Y, request.Width, request.Height);
        var start = StartInfo();
        foreach (var argument in page.ToArguments()) start.ArgumentList.Add(argument);
        start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.UseShellExecute = false;
        return new Session(Process.Start(start) ?? throw new InvalidOperationException("the web view did not start"));
    }

    /// <summary>The program beside the game's own: its launcher when built with one, else through the running .NET host.</summary>
    private static ProcessStartInfo StartInfo()
    {
        var directory = AppContext.BaseDirectory;
        var launcher = Path.Combine(directory, OperatingSystem.IsWindows() ? "Jabbo.WebView.exe" : "Jabbo.WebView");
        if (File.Exists(launcher)) return new ProcessStartInfo(launcher);
        var dotnet = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        return new ProcessStartInfo(dotnet) { ArgumentList = { Path.Combine(directory, "Jabbo.WebView.dll") } };
    }

    private sealed class Session : IWebViewSession
    {
        private static readonly TimeSpan s_closeGrace = TimeSpan.FromSeconds(3);

        private readonly Process _process;
        private readonly ConcurrentQueue<WebViewEvent> _events = new();
        private readonly ConcurrentQueue<string> _errors = new();
        private volatile bool _closing;
        private bool _ended;

        public Session(Process process)
        {
            _process = process;
            _process.OutputDataReceived += (_, e) => { if (e.Data != null) Receive(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) _errors.Enqueue(e.Data); };
            _process.EnableRaisingEvents = true;
            _process.Exited += (_, _) => Exited();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        private void Receive(string line)
        {
            ChannelLine? parsed;
            try { parsed = JsonSerializer.Deserialize(line, ChannelJson.Default.ChannelLine); }
            catch (JsonException) { parsed = null; }
            switch (parsed?.kind)
            {
                case "message":
                    _events.Enqueue(new WebViewEvent(WebViewEventKind.Message, parsed.text));
                    break;
                case "error":
                    _events.Enqueue(new WebViewEvent(WebViewEventKind.LoadError, parsed.text));
                    break;
                case "closed":
                    _events.Enqueue(new WebViewEvent(WebViewEventKind.Closed, ""));
                    break;
            }
        }

        // A view that goes without being asked, and without saying why, failed: the game must not wait on it paused.
        private void Exited()
        {
            if (_closing) return;
            _process.WaitForExit();
            var why = string.Join(" ", _errors.TakeLast(3));
            _events.Enqueue(new WebViewEvent(WebViewEventKind.LoadError, $"the web view ended (exit code {_process.ExitCode}) {why}".TrimEnd()));
        }

        public bool TryReadEvent(out WebViewEvent webViewEvent)
        {
            if (_ended)
            {
                webViewEvent = default;
                return false;
            }
            return _events.TryDequeue(out webViewEvent);
        }

        public void Close()
        {
            if (_ended) return;
            _ended = _closing = true;
            try
            {
                _process.StandardInput.WriteLine(GameChannel.CloseCommand);
                _process.StandardInput.Close();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException) { }
            // The game goes on at once; a view that does not leave within the grace is ended.
            _ = Task.Run(async () =>
            {
                try
                {
                    using var grace = new CancellationTokenSource(s_closeGrace);
                    await _process.WaitForExitAsync(grace.Token);
                }
                catch (OperationCanceledException)
                {
                    Log.Warning("[ZOZ+] the web view did not close; ending it");
                    try { _process.Kill(entireProcessTree: true); }
                    catch (InvalidOperationException) { }
                }
                finally { _process.Dispose(); }
            });
        }
    }
}
