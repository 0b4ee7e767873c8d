/*
 * Brings one post from its index entry to the caller's callback, as a routine that runs in steps.
 * FetchJson first asks GetPostCache; on a miss it polls a download, parses it with ParseDownloaded
 * and saves it with SetPostCache. Both ways meet at IsComplete, and a post that passes gets its
 * click handlers before the callback runs. A failure on the way is logged and ends the routine
 * without a callback, so callers must not wait for the callback alone.
 */
using System.Collections;
using Jabbo.Engine;

namespace Jabbo.Messaging;

public sealed partial class LiveopsMessaging
{
    /// <summary>The per-request limit: the fetch's limit less 5 seconds, in whole seconds, at least 1.</summary>
    internal TimeSpan RequestTimeLimit => TimeSpan.FromSeconds(Math.Max(1, (int)(m_options.Timeout - 5)));

    /// <summary>One post, from the cache when current, otherwise downloaded and cached; delivered only when complete.</summary>
    internal IEnumerator FetchJson(RichInboxIndexEntry? entry, Action<RichInboxPost> callback)
    {
        if (entry == null)
        {
            Log.Error("[ZOZ+] FetchJson() postIndex is null");
            yield break;
        }
        Log.Info("[ZOZ+] FetchJson() fetching: " + $"filename={entry.filename} group={entry.group} version={entry.version}");
        var post = GetPostCache(entry);
        if (post != null)
        {
            Log.Info("[ZOZ+] FetchJson() Cache hit: " + $"id={post.id} group={post.group} version={post.version}");
            // Only warns: the cached post is still used, since its address matched the entry's.
            if (entry.group != post.group || entry.version != post.version || entry.status != post.status)
                Log.Warning("[ZOZ+] FetchJson() index and post mismatch: post.id=" + post.id + " index.group=" + entry.group
                            + " post.group=" + post.group + " " + $"index.version={entry.version} post.version={post.version} "
                            + "index.status=" + entry.status + " post.status=" + post.status);
        }
        else
        {
            var url = entry.fullUri ?? "";
            Log.Info("[ZOZ+] FetchJson() Cache miss: doing a GET on " + url);
            // With a Timeout of 30 the request gets 25 seconds; with 4 the difference is -1 and
            // the floor makes it 1.
            var request = ContentRequest.Get(url, RequestTimeLimit, ContentRequest.MaxPostBytes);
            while (!request.IsDone)
            {
                // Ends the wait as soon as an error shows, even while IsDone is still false.
                if (request.Error is { } early)
                {
                    Log.Error("[ZOZ+] FetchJson() Error while downloading filename=" + entry.filename + " group=" + entry.group + " "
                              + $"version={entry.version} URL={url}: {early}");
                    yield break;
                }
                yield return null;
            }
            if (request.Error is { } error)
            {
                Log.Error("[ZOZ+] FetchJson() Error on download filename=" + entry.filename + " group=" + entry.group + " "
                          + $"version={entry.version} URL={url}: {error}");
                yield break;
            }
            post = ParseDownloaded(entry, url, request.Body!);
            if (post == null) yield break;
            Log.Info("[ZOZ+] FetchJson() post downloaded: " + $"id={post.id} group={post.group} version={post.version} URL={url}");
            // Comes before the completeness test, so an incomplete post is stored too and filtered
            // out again on a later hit. If saving fails, the post is still delivered.
            SetPostCache(entry, post);
        }

        if (!IsComplete(post))
        {
            Log.Warning("[ZOZ+] FetchJson() post data incomplete - filtering out: "
                        + $"id={post.id} group={post.group} version={post.version} URL={entry.fullUri}");
            yield break;
        }
        // Handlers are set on cached and downloaded posts alike, and only after the save, so they
        // belong to this run's object and not to the file.
        if (m_options.OnButtonClick is { } onButtonClick)
        {
            var delivered = post;
            foreach (var translation in post.translations!)
            {
                // IsComplete asks for just one translation that is not null, so others may be.
                if (translation == null) continue;
                translation.OnButtonClick = url => onButtonClick(delivered, url);
                translation.handleOpenUrl = m_options.handleOpenUrl;
            }
        }
        callback(post);
    }

    private static RichInboxPost? ParseDownloaded(RichInboxIndexEntry entry, string url, byte[] body)
    {
        string message;
        try
        {
            // The JSON text "null" parses without an exception but gives no post, hence the
            // separate message.
            if (InboxJson.ReadPost(body) is { } post) return post;
            message = "the file holds no post object";
        }
        catch (Exception e)
        {
            message = e.Message;
        }
        Log.Error("[ZOZ+] FetchJson() failed to parse JSON: filename=" + entry.filename + " group=" + entry.group + " "
                  + $"version={entry.version} URL={url} : {message}");
        return null;
    }

    /// <summary>
    /// Zero counts as missing for the version and both times, so a post that carries a 0 there is
    /// filtered out.
    /// </summary>
    private static bool IsComplete(RichInboxPost post) =>
        !string.IsNullOrEmpty(post.group) && post.version != 0 && !string.IsNullOrEmpty(post.status)
        && post.startDatetime != 0 && post.endDatetime != 0 && post.translations != null && post.translations.Any(t => t != null);
}
