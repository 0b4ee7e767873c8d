namespace Jabbo.Account.Links;

/// <summary>One push message from the server; <see cref="DeepLink"/> opens in the game.</summary>
public sealed record PushMessage(long Id, string Title, string Body, string? DeepLink);

/// <summary>Shows a push message to the player: a desktop notification where the desktop has a service for it.</summary>
public interface INotificationCenter
{
    void Show(PushMessage message);
}
