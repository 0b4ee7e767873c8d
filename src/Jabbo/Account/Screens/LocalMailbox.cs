using Jabbo.Engine;

namespace Jabbo.Account.Screens;

/// <summary>
/// The page where the embedded server shows the mail it did not deliver (no mail server configured), set by the
/// host that started it; without it the verification screen assumes the mail went out.
/// </summary>
public sealed record LocalMailbox(Uri Address)
{
    public static LocalMailbox? Current => GameHost.HasCurrent ? GameHost.Current.GetService<LocalMailbox>() : null;
}
