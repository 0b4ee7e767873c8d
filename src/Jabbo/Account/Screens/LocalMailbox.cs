using Jabbo.Engine;

namespace Jabbo.Account.Screens;

/// <summary>
/// The page where the embedded server shows the mail it did not deliver (it has no mail server), set by the host
/// that starts it; without it the verification screen takes it that the mail went out.
/// </summary>
public sealed class LocalMailbox(Func<Task<Uri>> serverAddress)
{
    public const string PagePath = "/mailbox";

    public static LocalMailbox? Current => GameHost.HasCurrent ? GameHost.Current.GetService<LocalMailbox>() : null;

    public async Task<Uri> AddressAsync() => new(await serverAddress(), PagePath);

    /// <summary>Opens the page in the system browser once the server has its address; a server that never starts is logged.</summary>
    public async void Open()
    {
        try { Application.OpenURL((await AddressAsync()).AbsoluteUri); }
        catch (Exception e) { Log.Warning($"the mailbox page cannot be opened: {e.Message}"); }
    }
}
