using System.Text.Json;
using Jabbo.Engine;

namespace Jabbo.Account.Core;

/// <summary>
/// The game's translations: terms such as "SDKLocalization/Error_WrongPassword", each with its text per language,
/// read from a content file on first use. Texts are kept in logical order; labels shape and order right-to-left
/// scripts when they draw, so no reversing happens here.
/// </summary>
public sealed class LocalizationTable
{
    public const string FallbackLanguage = "en";

    private readonly string _path;
    private Dictionary<string, Dictionary<string, string>>? _terms;
    private string[] _languages = [];
    private string? _currentLanguage;

    public LocalizationTable(string path) => _path = path;

    /// <summary>The shipped table beside the program.</summary>
    public static string ShippedPath(string assetsRoot) => Path.Combine(assetsRoot, "localization", "localization.json");

    /// <summary>The host's table; none when the host has none.</summary>
    public static LocalizationTable? Current => GameHost.HasCurrent ? GameHost.Current.GetService<LocalizationTable>() : null;

    public IReadOnlyList<string> Languages
    {
        get
        {
            EnsureLoaded();
            return _languages;
        }
    }

    /// <summary>The language lookups use: the chosen one, else the system's when the table has it, else English.</summary>
    public string CurrentLanguage
    {
        get
        {
            EnsureLoaded();
            if (_currentLanguage != null) return _currentLanguage;
            var system = quillonPlusSystem.GetSystemLanguage();
            return _languages.Contains(system) ? system : FallbackLanguage;
        }
        set => _currentLanguage = value;
    }

    public IEnumerable<string> Terms
    {
        get
        {
            EnsureLoaded();
            return _terms!.Keys;
        }
    }

    public bool TryGetTranslation(string term, out string translation) => TryGetTranslation(term, CurrentLanguage, out translation);

    public bool TryGetTranslation(string term, string language, out string translation)
    {
        EnsureLoaded();
        translation = "";
        if (!_terms!.TryGetValue(term, out var texts) || !texts.TryGetValue(language, out var text) || text.Length == 0) return false;
        translation = text;
        return true;
    }

    private void EnsureLoaded()
    {
        if (_terms != null) return;
        _terms = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(_path));
            _languages = document.RootElement.GetProperty("languages").EnumerateArray().Select(l => l.GetString()!).ToArray();
            foreach (var term in document.RootElement.GetProperty("terms").EnumerateObject())
                _terms[term.Name] = term.Value.EnumerateObject().ToDictionary(t => t.Name, t => t.Value.GetString() ?? "", StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error($"localization: cannot read '{_path}': {e.Message}; texts show their terms");
        }
    }
}
