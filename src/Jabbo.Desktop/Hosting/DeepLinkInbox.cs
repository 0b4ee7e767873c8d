using Jabbo.Engine;

namespace Jabbo.Desktop.Hosting;

/// <summary>
/// Deep links the game was given, by <c>--deep-link</c> or handed over by a later start, in arrival order, waiting
/// for the account service's link handling; a host service, read on the game loop.
/// </summary>
public sealed class DeepLinkInbox
{
    private readonly Queue<string> _links = new();

    public int Count => _links.Count;

    public static DeepLinkInbox Of(GameHost host)
    {
        if (host.GetService<DeepLinkInbox>() is { } inbox) return inbox;
        host.SetService(inbox = new DeepLinkInbox());
        return inbox;
    }

    public void Add(string link, string from)
    {
        Log.Info($"deep link {from}: {link}");
        _links.Enqueue(link);
    }

    public bool TryTake(out string link) => _links.TryDequeue(out link!);
}
