namespace Jabbo.Server.Content.Formats;

/// <summary>The problems found in one document, each naming the field it concerns.</summary>
public sealed class FormatReport
{
    private readonly List<string> _problems = new();

    public IReadOnlyList<string> Problems => _problems;

    public bool IsValid => _problems.Count == 0;

    public void Add(string field, string message) => _problems.Add($"{field}: {message}");

    public override string ToString() => string.Join("; ", _problems);
}
