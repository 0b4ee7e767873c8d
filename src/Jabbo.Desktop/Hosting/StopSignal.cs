namespace Jabbo.Desktop.Hosting;

/// <summary>Ctrl+C asks the frame loop to end cleanly instead of killing the process mid-frame.</summary>
public sealed class StopSignal : IDisposable
{
    private volatile bool _requested;

    public StopSignal() => Console.CancelKeyPress += OnCancel;

    public bool Requested => _requested;

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _requested = true;
    }

    public void Dispose() => Console.CancelKeyPress -= OnCancel;
}
