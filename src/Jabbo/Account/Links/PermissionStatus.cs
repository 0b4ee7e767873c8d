namespace Jabbo.Account.Links;

/// <summary>Where the player stands on notifications, as the platform reports it.</summary>
public enum PermissionStatus
{
    NotRequested = 0,
    Allowed = 1,
    Denied = 2,
    DeniedDontAskAgain = 3,
    RequestPending = 4,
    NotificationsBlockedForApp = 5,
}

/// <summary>The platform's notification permission: its status, and a request that asks the player.</summary>
public interface INotificationPermission
{
    PermissionStatus Status { get; }

    /// <summary>Whether the platform wants the request explained before it is made.</summary>
    bool ShouldExplain { get; }

    /// <summary>Starts asking the player; <see cref="Status"/> is <see cref="PermissionStatus.RequestPending"/> until they answer.</summary>
    void Request();
}
