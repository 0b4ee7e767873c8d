using System.Runtime.InteropServices;

namespace Jabbo.Desktop.Hosting;

/// <summary>
/// Ctrl+C, SIGTERM (a logout, a service stop) and SIGHUP (the terminal closed) ask the frame loop to end as closing
/// the window does, so the quit is stored and the sinks flushed, instead of the process dying mid-frame.
/// </summary>
public sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    public StopSignal() =>
        _registrations = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }.Select(s => PosixSignalRegistration.Create(s, OnSignal))];

    public bool Requested => _requested;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
