using System.Web;
using Jabbo.Account.Links;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Messaging;

namespace Jabbo.Account.Core;

/// <summary>
/// Links that open the game: queued until the hosted services and the vendor id are ready, e-mail sign-in links set
/// aside for the verification screen, promotional links reported, and every link announced.
/// </summary>
public partial class quillonPlusSystem
{
    private DeepLinkInbox? _deepLinkInbox;

    /// <summary>Listens to the platform's links, once, and handles the link the game was opened with now.</summary>
    private void RegisterDeepLinkHandlers()
    {
        Log.Info("Registering DeepLink handlers...");
        if (_deepLinkInbox != null) _deepLinkInbox.Activated -= OnDeepLinkActivated;
        _deepLinkInbox = DeepLinkInbox.Of(GameHost.Current);
        _deepLinkInbox.Activated -= OnDeepLinkActivated;
        _deepLinkInbox.Activated += OnDeepLinkActivated;
        var opened = false;
        while (_deepLinkInbox.TryTake(out var link))
        {
            opened = true;
            OnDeepLinkActivated(link);
        }
        if (!opened) m_deepLinkUrl = "";
    }

    private void UnregisterDeepLinkHandlers()
    {
        if (_deepLinkInbox != null) _deepLinkInbox.Activated -= OnDeepLinkActivated;
        _deepLinkInbox = null;
    }

    private void OnDeepLinkActivated(string url)
    {
        Log.Info("Enqueuing DeepLink: {url=" + url + "}");
        m_deepLinkUrl = url;
        m_queuedDeepLink.Add(url);
        ProcessQueuedDeepLinks();
    }

    public string GetDeepLinkUrl() => m_deepLinkUrl;

    public void ResetDeepLinkUrl() => m_deepLinkUrl = "";

    /// <summary>Announces each queued link that can be handled now and keeps, in order, those that must wait.</summary>
    public void ProcessQueuedDeepLinks()
    {
        Log.Info("Processing queued DeepLinks...");
        var waiting = m_queuedDeepLink.ToList();
        var kept = new List<string>();
        foreach (var url in waiting)
        {
            int result;
            try { result = ProcessDeepLink(url); }
            catch (Exception e)
            {
                Log.Info("Error processing DeepLink: " + url);
                Log.Error(e.ToString());
                s_deepLinkActivated.Value?.Invoke(false, url);
                continue;
            }
            if (result == 2)
            {
                Log.Info("Re-enqueuing DeepLink: {url=" + url + "}");
                kept.Add(url);
                continue;
            }
            Log.Info("Propagating DeepLink: {processed=" + (result == 1 ? "True" : "False") + "; url=" + url + "}");
            s_deepLinkActivated.Value?.Invoke(result == 1, url);
        }
        // A listener may have queued another link meanwhile; it stays behind the kept ones.
        m_queuedDeepLink.RemoveRange(0, waiting.Count);
        m_queuedDeepLink.InsertRange(0, kept);
    }

    /// <summary>0 not processed, 1 processed, 2 to try again once the hosted services and the vendor id are known.</summary>
    public int ProcessDeepLink(string url)
    {
        Log.Info("Processing DeepLink: {url=" + url + "}");
        if (Services?.FirebaseUtils.IsEmailLink(url, true) == true)
        {
            m_lastEmailLink = url;
            return 0;
        }
        var query = QueryOf(url) ?? throw new UriFormatException("the deep link is not an absolute address");
        if (query["dynamicLinkId"] is not { } linkId)
        {
            Log.Info("Unrecognized DeepLink!");
            return 0;
        }
        if (!m_firebaseInitialized || string.IsNullOrEmpty(m_vendorId))
        {
            Log.Info("Cannot process DeepLink right now!");
            return 2;
        }
        Log.Info("Recognized DeepLink; emitting dynamic_link_reopen event...");
        FirebaseAnalyticsManager.Instance.EmitEvent(new dynamic_link_reopen
        {
            dynamic_link_id = linkId, utm_campaign = query["utm_campaign"] ?? "", utm_source = query["utm_source"] ?? "",
            utm_content = query["utm_content"] ?? "", utm_medium = query["utm_medium"] ?? "", utm_term = query["utm_term"] ?? "",
            game_id = query["gamePromoted"] ?? "",
        });
        return 1;
    }

    /// <summary>The query value of <paramref name="paramKey"/>; empty for an empty or unreadable URL or a missing key.</summary>
    public static string GetURLParam(string? url, string paramKey) => UrlParams.Get(url, paramKey);

    /// <summary>Sets or replaces one query parameter, escaped; an empty or unreadable URL is left alone.</summary>
    public static void SetURLParam(ref string url, string key, string? value)
    {
        if (!string.IsNullOrEmpty(url)) url = UrlParams.Set(url, key, value ?? "");
    }

    /// <summary>A promotional link names the promoted game.</summary>
    public static bool IsQLDynamicLink(string? url) => GetURLParam(url, "gamePromoted").Length > 0;

    public string AddVendorIDToURL(string url)
    {
        if (!IsQLDynamicLink(url)) return url;
        SetURLParam(ref url, "vendorId", m_vendorId);
        return url;
    }

    private static System.Collections.Specialized.NameValueCollection? QueryOf(string? url) =>
        !string.IsNullOrEmpty(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri) ? HttpUtility.ParseQueryString(uri.Query) : null;
}
