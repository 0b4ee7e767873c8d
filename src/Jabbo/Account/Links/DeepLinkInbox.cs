using Jabbo.Engine;

namespace Jabbo.Account.Links;

/// <summary>
/// Deep links the game was given, by <c>--deep-link</c>, handed over by a later start, or opened from a push message;
/// a host service on the game loop. Links wait here until the account service listens, then go straight to it.
/// </summary>
public sealed class DeepLinkInbox
{
    private readonly Queue<string> _links = new();
    private Action<string>? _activated;

    public int Count => _links.Count;

    public static DeepLinkInbox Of(GameHost host)
    {
        if (host.GetService<DeepLinkInbox>() is { } inbox) return inbox;
        host.SetService(inbox = new DeepLinkInbox());
        return inbox;
    }

    /// <summary>The platform's link-activated notice: every later link goes to its listeners instead of waiting.</summary>
    public event Action<string>? Activated
    {
        add => _activated += value;
        remove => _activated -= value;
    }

    public void Add(string link, string from)
    {
        Log.Info($"deep link {from}: {link}");
        if (_activated is { } activated) activated(link);
        else _links.Enqueue(link);
    }

    public bool TryTake(out string link) => _links.TryDequeue(out link!);
}
