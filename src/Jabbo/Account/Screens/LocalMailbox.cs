using Jabbo.Engine;
using Jabbo.Platform;

namespace Jabbo.Account.Screens;

/// <summary>
/// The page where the embedded server shows the mail it did not deliver (it has no mail server), set by the host
/// that started it; without it the verification screen takes it that the mail went out.
/// </summary>
public sealed class LocalMailbox(ServerConnection server)
{
    public const string PagePath = "/mailbox";

    /// <summary>The page's address once the server listens.</summary>
    public Uri? Address => server.KnownBaseAddress is { } baseAddress ? new Uri(baseAddress, PagePath) : null;

    public static LocalMailbox? Current => GameHost.HasCurrent ? GameHost.Current.GetService<LocalMailbox>() : null;
}
