using System.Security.Cryptography;
using Jabbo.Server.Content;
using Jabbo.Server.Content.Formats;
using Jabbo.Server.Hosting;

namespace Jabbo.Server.RemoteConfig;

/// <summary>
/// The template file of the data folder, read again when it changes on disk. A template that does not pass its
/// checks is logged and the last good one goes on being served; that one is also kept on disk, so a restart with a
/// broken file still serves it.
/// </summary>
public sealed class RemoteConfigStore
{
    public const string FileName = "remote-config.json";
    private const string LastGoodFileName = "remote-config.last-good.json";
    private const string LockFileName = "remote-config.lock";
    // File times are coarse: a file written this recently is read again even if its time and length look unchanged.
    private static readonly TimeSpan s_settleTime = TimeSpan.FromSeconds(2);

    private readonly string _path;
    private readonly string _lastGoodPath;
    private readonly string _lockPath;
    private readonly ILogger _log;
    private readonly Lock _gate = new();
    private RemoteConfigTemplate _current;
    private string? _fileProblems;
    private (DateTime WriteTime, long Length, byte[] Hash)? _seen;

    public RemoteConfigStore(string dataDir, ILogger<RemoteConfigStore> log)
    {
        Directory.CreateDirectory(dataDir);
        _path = Path.Combine(dataDir, FileName);
        _lastGoodPath = Path.Combine(dataDir, LastGoodFileName);
        _lockPath = Path.Combine(dataDir, LockFileName);
        _log = log;
        ContentSeed.CopyIfMissing(ShippedTemplatePath, _path);
        _current = LoadFallback();
        Refresh();
    }

    /// <summary>The template that ships with the server and seeds a new data folder.</summary>
    public static string ShippedTemplatePath => Path.Combine(AppContext.BaseDirectory, "RemoteConfig", FileName);

    /// <summary>The template to serve now, read again first if the file changed.</summary>
    public RemoteConfigTemplate Current
    {
        get
        {
            lock (_gate)
            {
                Refresh();
                return _current;
            }
        }
    }

    /// <summary>Sets one entry's value (null: the game's own default), raising the version. Problems leave the file as it was.</summary>
    public FormatReport SetValue(string key, string? value) => Change((template, report) => template.WithValue(key, value, report));

    /// <summary>Applies a change to the current template under a lock shared with other processes, and writes it.</summary>
    public FormatReport Change(Func<RemoteConfigTemplate, FormatReport, RemoteConfigTemplate?> change)
    {
        var report = new FormatReport();
        lock (_gate)
        {
            using var fileLock = FileLock.Acquire(_lockPath);
            Refresh();
            // Writing the last good template over a broken file would throw away the maker's unfinished edit.
            if (_fileProblems != null)
            {
                report.Add(FileName, $"is not valid now, fix it first ({_fileProblems})");
                return report;
            }
            var changed = change(_current, report);
            if (changed is null || !report.IsValid) return report;
            var temporary = _path + ".tmp";
            File.WriteAllText(temporary, changed.ToJson());
            File.Move(temporary, _path, overwrite: true);
            Refresh();
        }
        return report;
    }

    private void Refresh()
    {
        FileInfo file = new(_path);
        if (!file.Exists)
        {
            if (_seen != null) _log.LogWarning("{File} is missing; serving version {Version}", FileName, _current.Version);
            _seen = null;
            return;
        }
        var writeTime = file.LastWriteTimeUtc;
        if (_seen is { } seen && seen.WriteTime == writeTime && seen.Length == file.Length && DateTime.UtcNow - writeTime > s_settleTime)
            return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (IOException e)
        {
            _log.LogWarning("{File} could not be read ({Reason}); serving version {Version}", FileName, e.Message, _current.Version);
            return;
        }
        var hash = SHA256.HashData(bytes);
        var changed = _seen is not { } previous || !previous.Hash.AsSpan().SequenceEqual(hash);
        _seen = (writeTime, bytes.Length, hash);
        if (!changed) return;
        var report = new FormatReport();
        var template = RemoteConfigTemplate.Parse(System.Text.Encoding.UTF8.GetString(bytes), report);
        _fileProblems = template is null ? report.ToString() : null;
        if (template is null)
        {
            _log.LogWarning("{File} is not valid, still serving version {Version}: {Problems}", FileName, _current.Version, report);
            return;
        }
        _current = template;
        File.WriteAllBytes(_lastGoodPath, bytes);
        _log.LogInformation("Remote configuration version {Version} loaded", template.Version);
    }

    private RemoteConfigTemplate LoadFallback()
    {
        foreach (var path in new[] { _lastGoodPath, ShippedTemplatePath })
        {
            if (!File.Exists(path)) continue;
            var template = RemoteConfigTemplate.Parse(File.ReadAllText(path), new FormatReport());
            if (template != null) return template;
        }
        throw new InvalidOperationException($"No valid remote configuration template: {ShippedTemplatePath} is missing or broken");
    }
}
