/*
 * Turns the command-line words and the API key into either an options record or an error text, and
 * exactly one of the two is non-null. A loop takes out the options and keeps the other words in
 * order. The required settings are checked next, and the remaining words are matched as a command
 * last, so a missing server is reported before a bad command.
 */
using Jabbo.Platform.Companion;

namespace Jabbo.Hub;

/// <summary>The hub's command line: the server, the maker's folder (shared with the games), the command.</summary>
public sealed record HubOptions(Uri Server, string ApiKey, string MakerFolder, string Command, string? Email)
{
    public static (HubOptions?, string?) Parse(IReadOnlyList<string> args, string? apiKey)
    {
        Uri? server = null;
        string? maker = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                // The guard needs a following word, so a trailing --server falls to the "--" case
                // below and counts as a missing value. A repeated option overwrites the earlier
                // one.
                case "--server" when i + 1 < args.Count:
                    if (!Uri.TryCreate(args[++i], UriKind.Absolute, out server) || server.Scheme is not ("http" or "https"))
                        return (null, "--server needs an absolute http or https address");
                    break;
                case "--maker-dir" when i + 1 < args.Count:
                    maker = Path.GetFullPath(args[++i]);
                    break;
                case var a when a.StartsWith("--", StringComparison.Ordinal):
                    return (null, $"unknown option or missing value: {a}");
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        if (server == null) return (null, "--server is required");
        if (string.IsNullOrEmpty(apiKey)) return (null, "the setting JABBO_API_KEY is empty");
        var folder = maker ?? CompanionFolder.Default();
        // Arm order matters: "signin a@b" matches first, while "signin", "signin bob" and "signin
        // a@b c" reach the second arm.
        return rest switch
        {
            ["signin", var email] when email.Contains('@') => (new HubOptions(server, apiKey, folder, "signin", email.Trim()), null),
            ["signin", ..] => (null, "signin needs one e-mail address"),
            ["logout"] or ["status"] => (new HubOptions(server, apiKey, folder, rest[0], null), null),
            _ => (null, "give one command: signin EMAIL, logout or status"),
        };
    }
}
