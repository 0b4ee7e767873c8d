/*
 * Appends a static HTML form to the dashboard page; its field names are the keys PushSend reads,
 * and its section id is the anchor the send redirects back to.
 */
using System.Text;

namespace Jabbo.Server.Push;

/// <summary>The dashboard's form that sends one push message to one installation's token.</summary>
public static class PushSection
{
    /// <summary>
    /// The maxlength values only guide the browser, and PushSend checks the same limits on the
    /// server. Only the token is required here, since either a title or a message is enough.
    /// </summary>
    public static void Render(StringBuilder html) => html.Append($"""
        <section id="push"><h2>Push message</h2>
        <form method="post" action="/admin/push/send">
        <p><label>Installation token<br><input name="token" required maxlength="200" size="48"></label></p>
        <p><label>Title<br><input name="title" maxlength="{PushEndpoints.MaxTitle}" size="48"></label></p>
        <p><label>Message<br><textarea name="body" maxlength="{PushEndpoints.MaxBody}" rows="3" cols="48"></textarea></label></p>
        <p><label>Deep link (optional)<br><input name="deep_link" maxlength="{PushEndpoints.MaxLink}" size="48" placeholder="jabbo://…"></label></p>
        <p><button type="submit">Send</button></p></form></section>
        """);
}
