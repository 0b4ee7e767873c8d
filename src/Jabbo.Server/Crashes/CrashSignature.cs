using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Jabbo.Server.Crashes;

/// <summary>
/// Groups reports of one fault: the exception type and its top frames, with what changes from build to build or
/// run to run (file paths, line numbers, offsets, addresses) taken out.
/// </summary>
public static partial class CrashSignature
{
    public const int TopFrames = 3;

    public static (string Signature, string Frames) Of(string type, string stack)
    {
        var frames = stack.Split('\n')
            .Select(line => line.Trim())
            .Where(line => line.Length > 0 && !line.StartsWith("---", StringComparison.Ordinal))
            .Select(Normalize)
            .Where(line => line.Length > 0)
            .Take(TopFrames)
            .ToList();
        var joined = string.Join("\n", frames);
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(type.Trim() + "\n" + joined));
        return (Convert.ToHexString(digest, 0, 8).ToLowerInvariant(), joined);
    }

    private static string Normalize(string frame)
    {
        frame = frame.StartsWith("at ", StringComparison.Ordinal) ? frame[3..] : frame;
        frame = SourceLocation().Replace(frame, "");
        frame = Offset().Replace(frame, "");
        frame = Address().Replace(frame, "");
        return frame.Trim();
    }

    [GeneratedRegex(@"\s+in\s+\S.*?(:line\s+\d+)?$")]
    private static partial Regex SourceLocation();

    [GeneratedRegex(@"\s*\+\s*0x[0-9a-fA-F]+|\s*\[0x[0-9a-fA-F]+\]|\s*<0x[0-9a-fA-F]+>")]
    private static partial Regex Offset();

    [GeneratedRegex(@"0x[0-9a-fA-F]{6,}")]
    private static partial Regex Address();
}
