namespace Jabbo.Inbox;

/// <summary>What the player did with an inbox post; the name is the analytics "interaction_type".</summary>
public enum InboxInteractionType : int
{
    message_read = 0,
    button_click = 1,
}
