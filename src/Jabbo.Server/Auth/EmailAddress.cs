using System.Net.Mail;

namespace Jabbo.Server.Auth;

/// <summary>The one form an address is stored and compared in.</summary>
static class EmailAddress
{
    public const int MaxLength = 254;

    /// <summary>The trimmed, lower-case address, or null when it is not a plain mail address.</summary>
    public static string? Normalize(string? text)
    {
        var address = text?.Trim().ToLowerInvariant();
        if (string.IsNullOrEmpty(address) || address.Length > MaxLength || address.Any(char.IsControl)) return null;
        try
        {
            var parsed = new MailAddress(address);
            return parsed.Address == address && parsed.Host.Length > 0 ? address : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
