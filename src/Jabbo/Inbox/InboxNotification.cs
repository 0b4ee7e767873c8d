/*
 * Keeps a badge in step with the count held by NetworkEffectsManager: Start hides it, finds its
 * label, draws the present count and subscribes to later changes, and OnDestroy ends that
 * subscription.
 */
using System.Globalization;
using Jabbo.Engine;
using Jabbo.Engine.Text;

namespace Jabbo.Inbox;

/// <summary>The unread badge: the manager's unread count, shown only while it is above 0.</summary>
public sealed class InboxNotification : Component
{
    public GameObject? notificationObj;

    private Label? m_notificationText;
    private Label? m_notificationRichLabel;
    private NetworkEffectsManager? _manager;

    protected override void Start()
    {
        notificationObj?.SetActive(false);
        var labels = notificationObj?.GetComponentsInChildren<Label>(includeInactive: true) ?? [];
        m_notificationText = labels.FirstOrDefault(l => !l.RichText);
        m_notificationRichLabel = labels.FirstOrDefault(l => l.RichText);
        // With no label to write into, the badge stays hidden, because nothing subscribes after
        // this return.
        if (m_notificationText == null && m_notificationRichLabel == null) return;
        _manager = HostSingleton<NetworkEffectsManager>.Require(this);
        if (_manager == null) return;
        // The event reports only later changes, so the present count is drawn by hand first.
        OnUnreadCountChanged(_manager.UnreadCount);
        _manager.OnUnreadCountChanged += OnUnreadCountChanged;
    }

    protected override void OnDestroy()
    {
        if (_manager is { IsAlive: true }) _manager.OnUnreadCountChanged -= OnUnreadCountChanged;
    }

    public void OnUnreadCountChanged(int unreadCount)
    {
        var text = unreadCount.ToString(CultureInfo.InvariantCulture);
        // A plain label wins over a rich one; only one of them is written.
        if (m_notificationText != null) m_notificationText.Text = text;
        else if (m_notificationRichLabel != null) m_notificationRichLabel.Text = text;
        notificationObj?.SetActive(unreadCount > 0);
    }
}
