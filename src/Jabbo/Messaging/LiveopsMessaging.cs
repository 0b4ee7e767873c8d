using System.Collections;
using System.Collections.ObjectModel;
using Jabbo.Engine;
using Jabbo.Engine.Settings;

namespace Jabbo.Messaging;

/// <summary>
/// The inbox engine: downloads the posts an index lists (from its file cache when current), drops incomplete
/// ones, filters, sorts and marks them read or unread, and hands the list to every waiting caller within its time
/// limit. It also keeps the unread count and the read list. Everything runs as timed routines of its host.
/// </summary>
public sealed partial class LiveopsMessaging
{
    public const int m_unusedPostExpiryDays = 7;
    public const int m_unusedImageExpiryDays = 30;
    public const uint m_maxConcurrentRequests = 5;
    public const string m_readMessagesKey = "nfxplus_read_messages";

    private readonly Component m_mono;
    private readonly Queue<FetchCallbackHandler> m_callbackQueue = new();
    private RichInboxFetchOptions m_options;
    private bool m_isFetching;
    private int m_unreadMessagesCount;

    /// <param name="host">Runs the fetch's downloads, time limits and cache cleanup.</param>
    public LiveopsMessaging(Component host, RichInboxFetchOptions? options = null)
    {
        m_mono = host ?? throw new ArgumentNullException(nameof(host));
        m_options = options ?? new RichInboxFetchOptions(30);
        Log.Info("[ZOZ+] ZOZ+ successfully initialised.");
    }

    /// <summary>Raised with the unread count whenever it is set.</summary>
    public event Action<int>? OnUnreadCountChanged;

    /// <summary>Where posts are cached, one file per post named by the index entry's file name.</summary>
    public static string m_postCacheDir => Application.PersistentDataPath + "/LiveopsMessaging/Posts/";

    /// <summary>Where the image downloader keeps its files; cleaned up here after a fetch.</summary>
    public static string m_imageCacheDir => Application.PersistentDataPath + "/LiveopsMessaging/Images/";

    /// <summary>The options of the running or last accepted fetch.</summary>
    public RichInboxFetchOptions Options
    {
        get => m_options;
        set => m_options = value ?? new RichInboxFetchOptions(30);
    }

    public bool IsFetching => m_isFetching;

    public int UnreadMessagesCount
    {
        get => m_unreadMessagesCount;
        set
        {
            m_unreadMessagesCount = value;
            Log.Info($"[ZOZ+] Unread message count changed to: {value}");
            try { OnUnreadCountChanged?.Invoke(value); }
            catch (Exception e) { Log.Exception(e, "[ZOZ+] OnUnreadCountChanged handler"); }
        }
    }

    /// <summary>Ids of the posts the player has read, as stored.</summary>
    public static string[] ReadMessageIds
    {
        get
        {
            var stored = StoredSettings.GetString(m_readMessagesKey, "");
            return string.IsNullOrEmpty(stored) ? [] : stored.Split(',');
        }
    }

    /// <summary>
    /// One fetch, as a timed routine. While a fetch runs, a further call only waits for that fetch's results
    /// (its own index and options are not used).
    /// </summary>
    public IEnumerator FetchMessages(Action<IReadOnlyList<RichInboxPost>>? onResults, RichInboxIndex? index, RichInboxFetchOptions? options)
    {
        if (index == null)
        {
            Log.Error("[ZOZ+] FetchMessages(): Given index object is null!");
            yield break;
        }
        options ??= new RichInboxFetchOptions(30);
        if (m_isFetching)
        {
            Log.Info("[ZOZ+] FetchMessages(): already fetching, adding to response backlog.");
            m_callbackQueue.Enqueue(new FetchCallbackHandler(onResults, options.Timeout, options.OnTimeout, m_mono));
            yield break;
        }

        m_options = options;
        Log.Info("[ZOZ+] FetchMessages(" + string.Format("isTestDevice={0} country={1} ", options.IsTestDevice, options.CountryCode)
                 + string.Format("language={0} platform={1})...", options.LanguageCode, options.Platform));
        m_isFetching = true;
        var handler = new FetchCallbackHandler(onResults, options.Timeout, options.OnTimeout, m_mono);
        var entries = ParseIndex(index).posts!;
        var queue = new RoutineQueue(m_maxConcurrentRequests, routine => m_mono.StartRoutine(routine));
        var fetched = new List<RichInboxPost>();
        foreach (var entry in entries) queue.Run(FetchJson(entry, fetched.Add));
        yield return queue.WaitAll();
        Deliver(handler, fetched);
    }

    private void Deliver(FetchCallbackHandler handler, List<RichInboxPost> fetched)
    {
        try
        {
            Log.Info($"[ZOZ+] FetchMessages(): Total of {fetched.Count} posts fetched");
            var filtered = FilterPosts(fetched);
            Log.Info($"[ZOZ+] FetchMessages(): Total of {filtered.Count} posts after filtering");
            var results = new ReadOnlyCollection<RichInboxPost>(SortPosts(filtered));
            var read = new HashSet<string>(ReadMessageIds);
            var unread = 0;
            foreach (var post in results)
            {
                post.isRead = post.id != null && read.Contains(post.id);
                if (!post.isRead) unread++;
            }
            UnreadMessagesCount = unread;
            handler.OnResults(results);
            while (m_callbackQueue.TryDequeue(out var waiting)) waiting.OnResults(results);
            Log.Info($"[ZOZ+] FetchMessages(): completed with {results.Count} messages");
        }
        catch (Exception e)
        {
            Log.Exception(e, "[ZOZ+] FetchMessages()");
        }
        finally
        {
            m_isFetching = false;
        }
        m_mono.StartRoutine(CleanupCache(m_postCacheDir, m_unusedPostExpiryDays));
        m_mono.StartRoutine(CleanupCache(m_imageCacheDir, m_unusedImageExpiryDays));
    }

    /// <summary>
    /// Counts the unread posts a fetch with these options would list, by running that fetch with no caller: the
    /// badge never promises a post the list would drop (a country, language, date or version the player misses).
    /// </summary>
    public IEnumerator SetUnreadMessageCount(RichInboxIndex? index, RichInboxFetchOptions? options)
    {
        Log.Info($"[ZOZ+] Getting number of unread messages from index v={index?.indexVersion}");
        return FetchMessages(null, index, options);
    }

    public void MarkMessageAsRead(RichInboxPost? post)
    {
        if (post == null || post.isRead) return;
        Log.Info("[ZOZ+] Marking message as read: id=" + post.id + " title=" + post.title);
        post.isRead = true;
        if (string.IsNullOrEmpty(post.id)) return;
        var ids = ReadMessageIds;
        if (ids.Contains(post.id)) return;
        StoredSettings.SetString(m_readMessagesKey, string.Join(",", ids.Append(post.id)));
        // Never below zero: the count may come from an index that did not list this post.
        UnreadMessagesCount = Math.Max(0, m_unreadMessagesCount - 1);
    }
}
