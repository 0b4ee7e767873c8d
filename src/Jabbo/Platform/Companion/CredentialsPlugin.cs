using System.Text.Json;
using System.Text.Json.Nodes;
using Jabbo.Engine;

namespace Jabbo.Platform.Companion;

/// <summary>
/// The desktop's stand-in for the maker's credentials plugin: the shared credentials record, shared values and the
/// register of installed games, as files in the maker's per-user folder that the hub application reads too.
/// </summary>
public sealed class CredentialsPlugin
{
    private readonly CompanionFolder _folder;

    internal CredentialsPlugin(CompanionFolder folder) => _folder = folder;

    /// <summary>
    /// The 16-byte key the maker's apps of this user encrypt the shared password with: made once by the first app,
    /// read by the others. Never logged.
    /// </summary>
    public byte[] SharedKey()
    {
        PrivateFile.TryCreate(_folder.CredentialKeyFile, Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)));
        var key = Convert.FromBase64String(File.ReadAllText(_folder.CredentialKeyFile).Trim());
        return key.Length == 16 ? key : throw new InvalidDataException($"'{_folder.CredentialKeyFile}' holds no 16-byte key");
    }

    /// <summary>The JSON text of the shared record, or empty.</summary>
    public string getCredentials() => Read(_folder.CredentialsFile) ?? "";

    public void WriteCredentials(string username, string encryptedPassword, string timestamp) =>
        PrivateFile.WriteAllText(_folder.CredentialsFile,
            new JsonObject { ["username"] = username, ["password"] = encryptedPassword, ["timestamp"] = timestamp }.ToJsonString());

    public string getValues(string key) => Values()[key]?.GetValue<string>() ?? "";

    public void WriteValues(string key, string value)
    {
        var values = Values();
        values[key] = value;
        PrivateFile.WriteAllText(_folder.ValuesFile, values.ToJsonString());
    }

    public bool isInstalled(string packageName) => InstalledGames().Any(n => n?.GetValue<string>() == packageName);

    /// <summary>Records this game as installed, for the hub application.</summary>
    public void WriteInstalled(string gameName)
    {
        var games = InstalledGames();
        if (games.Any(n => n?.GetValue<string>() == gameName)) return;
        games.Add(gameName);
        PrivateFile.WriteAllText(_folder.InstalledGamesFile, games.ToJsonString());
    }

    private JsonObject Values() => ParseOr(Read(_folder.ValuesFile), static n => n.AsObject(), static () => new JsonObject());

    private JsonArray InstalledGames() => ParseOr(Read(_folder.InstalledGamesFile), static n => n.AsArray(), static () => new JsonArray());

    private static string? Read(string path)
    {
        try { return PrivateFile.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"shared store: cannot read '{path}': {e.Message}");
            return null;
        }
    }

    private static T ParseOr<T>(string? text, Func<JsonNode, T> shape, Func<T> empty)
    {
        if (string.IsNullOrWhiteSpace(text)) return empty();
        try { return JsonNode.Parse(text) is { } node ? shape(node) : empty(); }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Warning($"shared store: a damaged file is read as empty ({e.Message})");
            return empty();
        }
    }
}
