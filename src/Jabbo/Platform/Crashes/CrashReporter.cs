using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Engine;

namespace Jabbo.Platform.Crashes;

/// <summary>
/// Crash reports: an uncaught exception is written as a fatal report before the process ends and sent on the
/// next start; a non-fatal report is written the same way and sent at once. A report leaves its folder only once
/// the server has it, so a report is never lost to a server that is down; its id makes a resend harmless.
/// </summary>
public sealed class CrashReporter
{
    private readonly ServerConnection _connection;
    private readonly string _folder;
    private readonly string _appVersion;
    private readonly TimeProvider _clock;
    private readonly SemaphoreSlim _sending = new(1, 1);
    private bool _reportsUncaught;

    internal CrashReporter(ServerConnection connection, string folder, string appVersion, TimeProvider clock) =>
        (_connection, _folder, _appVersion, _clock) = (connection, folder, appVersion, clock);

    public string? UserId { get; private set; }

    public string Folder => _folder;

    /// <summary>When set, exceptions no code caught are written as fatal reports while the process ends.</summary>
    public bool ReportUncaughtExceptionsAsFatal
    {
        get => _reportsUncaught;
        set
        {
            if (value == _reportsUncaught) return;
            _reportsUncaught = value;
            if (value) AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
            else AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        }
    }

    public void SetUserId(string? userId) => UserId = userId;

    /// <summary>Reports a handled exception as non-fatal: written at once, then sent.</summary>
    public Task LogException(Exception exception)
    {
        Write(exception, fatal: false);
        return SendPendingAsync();
    }

    /// <summary>Sends every written report, oldest first; what the server did not take stays for the next try.</summary>
    public async Task SendPendingAsync(CancellationToken cancel = default)
    {
        await _sending.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (!Directory.Exists(_folder)) return;
            foreach (var path in Directory.GetFiles(_folder, "*.json").OrderBy(File.GetLastWriteTimeUtc))
            {
                JsonNode? report;
                try { report = JsonNode.Parse(await File.ReadAllTextAsync(path, cancel).ConfigureAwait(false)); }
                catch (JsonException)
                {
                    Log.Warning($"crash reports: '{path}' is damaged and is dropped");
                    File.Delete(path);
                    continue;
                }
                var reply = await _connection.PostJsonAsync("/crashes/v1/report", report, null, cancel).ConfigureAwait(false);
                // A report the server read and found malformed cannot get better; it must not hold back the others.
                if (reply.Status is 400 or 413 or 422) Log.Warning($"crash reports: the server refused '{path}' (HTTP {reply.Status}); dropped");
                else if (!reply.IsSuccess)
                {
                    Log.Warning($"crash reports: the server did not take a report (HTTP {reply.Status}); kept for later");
                    return;
                }
                File.Delete(path);
            }
        }
        catch (NetworkRequestFailedException e)
        {
            Log.Info($"crash reports: kept until the server answers ({e.Message})");
        }
        catch (IOException e)
        {
            Log.Warning($"crash reports: {e.Message}");
        }
        finally
        {
            _sending.Release();
        }
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception exception) WriteFatal(exception);
    }

    /// <summary>Writes the report of an exception that ends the process; it is sent on the next start.</summary>
    internal void WriteFatal(Exception exception) => Write(exception, fatal: true);

    private void Write(Exception exception, bool fatal)
    {
        var id = Guid.NewGuid().ToString("N");
        var report = new JsonObject
        {
            ["id"] = id,
            ["fatal"] = fatal,
            ["type"] = exception.GetType().FullName,
            ["message"] = exception.Message,
            ["stack"] = exception.ToString(),
            ["appVersion"] = _appVersion,
            ["platform"] = Environment.OSVersion.Platform.ToString(),
            ["userId"] = UserId,
            ["time"] = _clock.GetUtcNow().ToUnixTimeMilliseconds(),
        };
        try { PrivateFile.WriteAllText(Path.Combine(_folder, id + ".json"), report.ToJsonString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"crash reports: cannot write a report to '{_folder}': {e.Message}");
        }
    }
}
