/*
 * Push traffic enters through a channel that StartPushMessages opens and StopPushMessages
 * disposes. A token from it is compared with the stored one, saved and reported, then uploaded
 * once the services and the vendor id are there. A message is checked against the last stored id,
 * shown, has its link queued, and is reported and passed to a listener; it can also start the
 * permission question. StoredSettings ties these steps together: the uploaded flag, the last
 * message id, the reported permission status and the attempt count are read back from there, so
 * they outlive a single run.
 */
using System.Collections;
using System.Globalization;
using Jabbo.Account.Links;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.Settings;

namespace Jabbo.Account.Core;

/// <summary>
/// The device's messaging token, kept in stored settings and uploaded with the vendor id; token, message and
/// notification-permission reports.
/// </summary>
public partial class quillonPlusSystem
{
    public const string FcmTokenCurrentKey = "fcm_token_current";
    public const string FcmTokenPreviousKey = "fcm_token_previous";
    /// <summary>
    /// Holds 1 after the server accepted the current token and 0 otherwise; a missing key reads as
    /// 0, so an unknown state leads to an upload.
    /// </summary>
    public const string FcmTokenUploadedKey = "fcm_token_uploaded";
    public const string NotificationPermissionsStatusKey = "notification_permissions_status";
    /// <summary>
    /// Counts the requests made so far; it is raised right after a request is issued, not when the
    /// player answers.
    /// </summary>
    public const string NotificationPermissionsAttemptKey = "notification_permissions_attempt";

    /// <summary>The name the desktop build reports as its installer.</summary>
    public const string DesktopInstaller = "desktop";

    public static string? GetFcmToken() => StoredSettings.HasKey(FcmTokenCurrentKey) ? StoredSettings.GetString(FcmTokenCurrentKey) : null;

    /// <summary>
    /// Saving the token already held changes nothing, so its uploaded flag survives. A different
    /// one moves the current token to the previous key ("" when there was none) and clears the
    /// flag, which makes the new token due for upload.
    /// </summary>
    public static void SetFcmToken(string token)
    {
        Log.Info("Saving FCM token...");
        var current = GetFcmToken();
        if (token == current) return;
        StoredSettings.SetString(FcmTokenPreviousKey, current ?? "");
        StoredSettings.SetString(FcmTokenCurrentKey, token);
        StoredSettings.SetInt(FcmTokenUploadedKey, 0);
    }

    /// <summary>
    /// With a token, this stores it as well as reporting it; with null or empty it reports the
    /// stored state, and changed and refresh keep the text "null". The work is synchronous; the
    /// returned task lets routines and async callers wait on it alike.
    /// </summary>
    public Task SendFcmTokenReceivedAnalytics(string? token)
    {
        var report = new fcm_token_received { changed = "null", refresh = "null" };
        if (string.IsNullOrEmpty(token))
        {
            report.valid = !string.IsNullOrEmpty(GetFcmToken());
        }
        else
        {
            // The comparison has to come before SetFcmToken, which overwrites the stored value.
            // With nothing stored, token "a" gives changed True and refresh True; with "a" stored,
            // "b" gives True and False, and "a" again gives False and False.
            var stored = GetFcmToken();
            var changed = token != stored;
            report.changed = changed ? "True" : "False";
            report.refresh = changed && string.IsNullOrEmpty(stored) ? "True" : "False";
            SetFcmToken(token);
            report.valid = true;
        }
        // Read after the token was saved, so a changed token reports false here even if the one
        // before it had been uploaded.
        report.uploaded = StoredSettings.GetInt(FcmTokenUploadedKey, 0) == 1;
        FirebaseAnalyticsManager.Instance.EmitEvent(report);
        return Task.CompletedTask;
    }

    /// <summary>Uploads the current token with the vendor id; true when the server took it.</summary>
    public async Task<bool> PushFcmToken(string? prefix, string? fcm_token, bool analytic)
    {
        Log.Info("Pushing FCM token...");
        prefix = string.IsNullOrEmpty(prefix) ? AppIdentifier : prefix;
        if (string.IsNullOrEmpty(prefix))
        {
            Log.Info("Cannot push FCM token; a prefix MUST be defined (e.g. aoz)...");
            return false;
        }
        var current = GetFcmToken();
        // An empty argument means the stored token. A given token must equal the stored one,
        // because the uploaded flag describes the stored token alone.
        if (string.IsNullOrEmpty(fcm_token)) fcm_token = current;
        if (string.IsNullOrEmpty(fcm_token))
        {
            Log.Warning("Cannot push FCM token; current token is invalid!");
            return false;
        }
        if (fcm_token != current)
        {
            Log.Warning("Cannot push FCM token; the current token and the given token do not match...");
            return false;
        }
        if (string.IsNullOrEmpty(m_vendorId))
        {
            Log.Warning("Cannot push FCM token; vendor_id is invalid!");
            return false;
        }
        // The vendor id is accepted from scope 2 upwards; 0 or 1 ends here without a call to the
        // server.
        if (m_vendorIdScope < 2)
        {
            Log.Warning("Cannot push FCM token; scope_vendor_id is invalid (<" + m_vendorIdScope.ToString(CultureInfo.InvariantCulture) + ")!");
            return false;
        }
        try
        {
            var (response, code) = await UpdateFcmTokenCall(prefix, fcm_token, DesktopInstaller);
            // Both parts of the answer must agree: "ok" with a missing code arrives as code 0 and
            // counts as not uploaded. Such an answer leaves the flag as it was, while an exception
            // sets it to 0.
            var uploaded = response == "ok" && code == 200;
            if (uploaded) StoredSettings.SetInt(FcmTokenUploadedKey, 1);
            // Passing null reports without storing anything, and running after the flag is written
            // lets the event carry the result of this upload.
            if (analytic) await SendFcmTokenReceivedAnalytics(null);
            return uploaded;
        }
        catch (Exception e)
        {
            Log.Error("Could not upload FCM token: " + e.Message);
            Log.Error(e.StackTrace ?? "");
            StoredSettings.SetInt(FcmTokenUploadedKey, 0);
                return false;
        }
    }

    public static void SendFcmMessageReceivedAnalytics(string id, string deep_link, bool opened) =>
        FirebaseAnalyticsManager.Instance.EmitEvent(new fcm_message_received { id = id, deep_link = deep_link, opened = opened });

    public static void SendNotificationPermissionsAnalytics(int status, int attempt) =>
        FirebaseAnalyticsManager.Instance.EmitEvent(new notification_permissions { status = status, attempt = attempt });

    public void SendNotificationPermissionsAnalyticsOnChange(int status, int attempt)
    {
        // The default of -1 stands for no status reported yet. The status is stored before the
        // event goes out, so calling again with the same status sends nothing.
        var previous = StoredSettings.GetInt(NotificationPermissionsStatusKey, -1);
        if (previous == status) return;
        Log.Info("Notification permissions changed from " + previous.ToString(CultureInfo.InvariantCulture) + " to " +
            status.ToString(CultureInfo.InvariantCulture) + "; analytics will be sent!");
        StoredSettings.SetInt(NotificationPermissionsStatusKey, status);
        SendNotificationPermissionsAnalytics(status, attempt);
    }

    /// <summary>Asks for the notification permission after <paramref name="delay"/> seconds, unless it was answered already.</summary>
    public IEnumerator RequestNotificationPermissions(float delay)
    {
        if (GameHost.Current.GetService<INotificationPermission>() is not { } permission) yield break;
        var remembered = permission.Status;
        // This is the number the coming request would have. With 2 requests stored it is 3; the
        // branches that end without asking report attempt - 1, the 2 already made.
        var attempt = StoredSettings.GetInt(NotificationPermissionsAttemptKey, 0) + 1;
        switch (remembered)
        {
            case PermissionStatus.Allowed:
            case PermissionStatus.Denied:
            case PermissionStatus.NotificationsBlockedForApp:
                SendNotificationPermissionsAnalyticsOnChange((int)remembered, attempt - 1);
                Log.Info(remembered switch
                {
                    PermissionStatus.Allowed => "Notification permissions already allowed; will not request them!",
                    PermissionStatus.Denied => "Notification permissions already denied; will not request them!",
                    _ => "Notification permissions blocked; will not request them!",
                });
                yield break;
            case PermissionStatus.RequestPending:
                SendNotificationPermissionsAnalyticsOnChange((int)remembered, attempt - 1);
                Log.Warning("Notification permissions request is already pending; will not request them again!");
                yield break;
            case PermissionStatus.NotRequested:
                Log.Info("Notification permissions have not been requested yet; will request them!");
                break;
        }
        yield return new WaitForSecondsRealtime(delay);
        if (permission.ShouldExplain) Log.Info("Notification permissions should be explained; will show a dialog (jk)!");
        Log.Info("Requesting notification permission...");
        permission.Request();
        StoredSettings.SetInt(NotificationPermissionsAttemptKey, attempt);
        // Polls once per frame until the player has answered; the inner check uses remembered to
        // log the wait a single time instead of on each frame.
        while (permission.Status == PermissionStatus.RequestPending)
        {
            if (remembered != PermissionStatus.RequestPending)
            {
                Log.Info("Notification permissions request status changed while waiting for user input!");
                remembered = PermissionStatus.RequestPending;
            }
            yield return null;
        }
        var outcome = permission.Status switch
        {
            PermissionStatus.Allowed => "Notification permissions allowed!",
            PermissionStatus.Denied or PermissionStatus.DeniedDontAskAgain => "Notification permissions denied!",
            PermissionStatus.NotificationsBlockedForApp => "Notification permissions blocked!",
            _ => null,
        };
        if (outcome != null) Log.Info(outcome);
        // The player's answer is what changed, so it is the status reported, not the one read before asking.
        SendNotificationPermissionsAnalyticsOnChange((int)permission.Status, attempt);
    }

    /// <summary>The id of the last push message this installation took; the server sends what came after it.</summary>
    public const string PushLastMessageKey = "push_last_message_id";

    private PushChannel? _pushChannel;

    /// <summary>Listens for push messages where the platform can show them (the host has a notification center).</summary>
    private void StartPushMessages()
    {
        // Without services or a notification center no channel is created, and _pushChannel stays
        // as it was.
        if (Services is not { } services || GameHost.Current.GetService<INotificationCenter>() == null) return;
        _pushChannel = new PushChannel(services.Connection, GameHost.Current.Dispatcher, OnMessagingToken, OnPushMessage);
        // The channel starts from the stored token, null when there is none, and from the last
        // message id, which falls back to 0 when the stored text is not a number.
        _pushChannel.Start(GetFcmToken(), long.TryParse(StoredSettings.GetString(PushLastMessageKey, "0"), out var last) ? last : 0);
    }

    /// <summary>
    /// Clearing the field after disposal makes a second call, or a call without a started channel,
    /// do nothing.
    /// </summary>
    private void StopPushMessages()
    {
        _pushChannel?.Dispose();
        _pushChannel = null;
    }

    private void OnMessagingToken(string token)
    {
        if (IsAlive) StartRoutine(UploadTokenWhenReady(token));
    }

    /// <summary>Reports the token and uploads it once the services and the vendor id are known, unless it already was.</summary>
    private IEnumerator UploadTokenWhenReady(string token)
    {
        // Must run first: it stores the token and clears the uploaded flag if the token is new,
        // and the check at the end relies on that flag.
        yield return new YieldTask(SendFcmTokenReceivedAnalytics(token));
        while (!m_firebaseInitialized || string.IsNullOrEmpty(m_vendorId)) yield return null;
        // The null prefix falls back to AppIdentifier and the empty token to the stored one, so if
        // a newer token was saved during the wait, that one is sent. A failed upload is not
        // repeated by this routine.
        if (StoredSettings.GetInt(FcmTokenUploadedKey, 0) != 1) yield return new YieldTask(PushFcmToken(null, "", true));
    }

    /// <summary>Shows a message, opens its link and reports it; the game takes each message once.</summary>
    private void OnPushMessage(PushMessage message)
    {
        // Ids are expected to rise: with 41 stored, 41 and below are dropped and 42 is taken. The
        // id is saved before the message is handled, so an exception further down does not bring
        // the same message back.
        if (long.TryParse(StoredSettings.GetString(PushLastMessageKey, "0"), out var last) && message.Id <= last) return;
        StoredSettings.SetString(PushLastMessageKey, message.Id.ToString(CultureInfo.InvariantCulture));
        GameHost.Current.GetService<INotificationCenter>()?.Show(message);
        // The first message is when notifications start to matter, so that is when the player is asked about them.
        if (GameHost.Current.GetService<INotificationPermission>() is { Status: PermissionStatus.NotRequested })
            StartRoutine(RequestNotificationPermissions(0));
        var id = message.Id.ToString(CultureInfo.InvariantCulture);
        // Here opened means that the message carries a link, which is queued at once; it does not
        // wait for a tap on the notification.
        var opened = !string.IsNullOrEmpty(message.DeepLink);
        if (opened) DeepLinkInbox.Of(GameHost.Current).Add(message.DeepLink!, "from a push message");
        SendFcmMessageReceivedAnalytics(id, message.DeepLink ?? "", opened);
        s_firebaseMessageReceived.Value?.Invoke(id, message.DeepLink ?? "", opened);
    }
}
