/*
 * Builds posts, index entries and whole indexes with fixed defaults, so a test states just the
 * fields it is about. A post and an entry made with the same id and version agree, because both
 * use the group news and the entry names the file id.json, under which a test serves the text from
 * Json.
 */
using System.Text;
using Jabbo.Messaging;

namespace Jabbo.Tests.Messaging;

/// <summary>Post files and index entries for the inbox tests.</summary>
public static class Posts
{
    public const int Now = 1_750_000_000;

    /// <summary>
    /// The default window is 100 seconds either side of Now, so a post counts as live when the test
    /// passes Now as the time.
    /// </summary>
    public static RichInboxPost Live(string id, int version = 1, int sortOrder = 0, int start = Now - 100, int end = Now + 100) => new()
    {
        id = id,
        group = "news",
        version = version,
        status = "live",
        title = "Title " + id,
        startDatetime = start,
        endDatetime = end,
        sortOrder = sortOrder,
        translations = [new PostTranslation { languageCode = "en", subject = "Subject " + id, body = "<p>Hello <b>" + id + "</b></p>" }],
    };

    public static string Json(RichInboxPost post) => Encoding.UTF8.GetString(InboxJson.WritePost(post));

    public static RichInboxIndexEntry Entry(string id, int version = 1) =>
        new() { group = "news", version = version, status = "live", filename = id + ".json" };

    public static RichInboxIndex Index(string baseUrl, params RichInboxIndexEntry[] entries) =>
        new() { indexVersion = 7, baseUrl = baseUrl, posts = entries.ToList() };
}
