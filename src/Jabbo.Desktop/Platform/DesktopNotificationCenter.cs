using Jabbo.Account.Links;
using Jabbo.Engine;

namespace Jabbo.Desktop.Platform;

/// <summary>
/// Push messages as desktop notifications when the player allowed them and the session bus has a notification
/// service, else in the game's own banner. The bus is looked up once, off the game loop, at start.
/// </summary>
public sealed class DesktopNotificationCenter : INotificationCenter, IDisposable
{
    private readonly Task<FreedesktopNotifications?> _desktop;
    private readonly SynchronizationContext _gameLoop;
    private PushNoticeBanner? _banner;

    private readonly INotificationPermission? _permission;

    public DesktopNotificationCenter(string? busAddress, SynchronizationContext gameLoop, INotificationPermission? permission)
    {
        _gameLoop = gameLoop;
        _permission = permission;
        _desktop = Task.Run(() => FreedesktopNotifications.ConnectAsync(busAddress));
    }

    /// <summary>Ends when the bus has been looked up; until then messages show in the game.</summary>
    internal Task BusLookup => _desktop;

    public void Show(PushMessage message)
    {
        if (_permission?.Status == PermissionStatus.Allowed && _desktop is { IsCompletedSuccessfully: true, Result: { } desktop })
        {
            desktop.NotifyAsync("Jabbo", message.Title, message.Body).ContinueWith(shown =>
            {
                if (shown.IsCompletedSuccessfully) return;
                var reason = shown.Exception?.InnerException?.Message ?? "cancelled";
                _gameLoop.Post(_ =>
                {
                    Log.Info($"desktop notifications: the service did not take the message ({reason}); it is shown in the game");
                    ShowInGame(message);
                }, null);
            }, TaskScheduler.Default);
            return;
        }
        ShowInGame(message);
    }

    private void ShowInGame(PushMessage message) => (_banner ??= PushNoticeBanner.Build()).Show(message);

    public void Dispose()
    {
        if (_desktop is { IsCompletedSuccessfully: true, Result: { } desktop }) desktop.Dispose();
    }
}
