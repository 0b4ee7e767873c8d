using System.Security.Cryptography;
using System.Text.Json;

namespace Jabbo.Server.Hosting;

/// <summary>
/// Keys the server makes for itself on first start, kept in the data folder readable by its owner only,
/// unless the settings give a value (several instances behind one database share them that way).
/// </summary>
public sealed class ServerSecrets(JabboServerOptions options)
{
    readonly Lock gate = new();
    readonly string file = Path.Combine(options.DataDir, "secrets.json");
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> known = new();

    /// <summary>The named secret, made by <paramref name="create"/> and stored the first time it is asked for.</summary>
    public string Get(string name, Func<string> create)
    {
        if (options.Secrets.TryGetValue(name, out var configured)) return configured;
        if (known.TryGetValue(name, out var value)) return value;
        lock (gate)
        {
            // Another instance on this data folder may be making a secret now; its write must not be lost, nor ours.
            using var fileLock = FileLock.Acquire(file + ".lock");
            var stored = Read();
            if (!stored.TryGetValue(name, out value))
            {
                stored[name] = value = create();
                Write(stored);
            }
            return known[name] = value;
        }
    }

    /// <summary>Standard Base64 of <paramref name="bytes"/> random bytes.</summary>
    public static string RandomBase64(int bytes) => Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes));

    Dictionary<string, string> Read() => File.Exists(file)
        ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file)) ?? []
        : [];

    void Write(Dictionary<string, string> secrets)
    {
        Directory.CreateDirectory(options.DataDir);
        var temporary = file + ".tmp";
        File.Delete(temporary);
        var mode = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) mode.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, mode))
        {
            JsonSerializer.Serialize(stream, secrets);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, file, overwrite: true);
    }
}
