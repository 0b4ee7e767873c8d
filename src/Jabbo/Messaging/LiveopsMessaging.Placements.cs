using System.Globalization;
using System.Text.Json;
using Jabbo.Engine;

namespace Jabbo.Messaging;

public sealed partial class LiveopsMessaging
{
    private bool m_rcInit;
    private ZOZPlacement? m_zozJson;
    private readonly Dictionary<string, PlacementInstance> m_placementInstances = new(StringComparer.Ordinal);
    private PlacementInstance? m_showPlacement;
    private int m_showPlacementIndex;
    private int m_timeStampLastShown;
    private GameObject? m_webViewObject;

    /// <summary>Whether a cross-promotion page is on screen.</summary>
    public bool IsShowingInterstitial => m_webViewObject is { IsDestroyed: false };

    /// <summary>The counters of a placement id, once it has been asked for; none before.</summary>
    public PlacementInstance? FindPlacementInstance(string id) => m_placementInstances.GetValueOrDefault(id);

    /// <summary>Shows the page of placement <paramref name="id"/> when its conditions hold; true when a page is being shown.</summary>
    public bool ShowPlacement(string id, Func<string?> getFirebaseValue)
    {
        LoadPlacements(getFirebaseValue);
        if (!m_rcInit) return false;
        // One page at a time: a second view would stack on the first and pause the game twice.
        if (IsShowingInterstitial) return false;
        if (!CheckPlacement(id)) return false;
        var content = GetCurrentContent();
        if (content == null) return false;
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var clickUrl = AddVendorId(content.click_url ?? "");
        var pageUrl = SetURLParam(content.url ?? "", "param", now);
        ShowCustomInterstitial(pageUrl, clickUrl, id, content);
        return true;
    }

    /// <summary>Reads the placements document once per run, at the first call that finds a value.</summary>
    public void LoadPlacements(Func<string?> getFirebaseValue)
    {
        if (m_rcInit) return;
        string? text;
        try { text = getFirebaseValue(); }
        catch (Exception e)
        {
            Log.Exception(e, "[ZOZ+] LoadPlacements()");
            return;
        }
        if (string.IsNullOrEmpty(text)) return;
        try { m_zozJson = InboxJson.ReadGeneral<ZOZPlacement>(text); }
        catch (JsonException e)
        {
            Log.Warning("[ZOZ+] LoadPlacements(): the placements cannot be read: " + e.Message);
            return;
        }
        m_rcInit = m_zozJson != null;
    }

    public bool CheckPlacement(string id)
    {
        var instance = GetPlacement(id);
        if (instance == null || !TestPlacement(instance)) return false;
        m_showPlacement = instance;
        return true;
    }

    public PlacementInstance? GetPlacement(string id)
    {
        if (m_placementInstances.TryGetValue(id, out var known)) return known;
        var matching = m_zozJson?.placements?.Where(p => p != null && p.id == id).ToList();
        if (matching is not { Count: > 0 }) return null;
        var instance = new PlacementInstance { placements = matching };
        m_placementInstances[id] = instance;
        return instance;
    }

    public bool TestPlacement(PlacementInstance placementInstance)
    {
        placementInstance.timesTriggered++;
        // 0 means "never" in the counters, so a showing in the first second is recorded as second 1.
        var now = Math.Max(1, (int)Math.Floor(Time.RealtimeSinceStartup));
        if (placementInstance.timeStampFirstTriggered == 0) placementInstance.timeStampFirstTriggered = now;
        for (var i = 0; i < placementInstance.placements.Count; i++)
        {
            if (!CheckConditions(placementInstance.placements[i].conditions, placementInstance, now, m_timeStampLastShown)) continue;
            m_showPlacementIndex = i;
            m_timeStampLastShown = now;
            placementInstance.timeStampLastShown = now;
            placementInstance.timesShown++;
            return true;
        }
        return false;
    }

    /// <summary>The chosen alternative's contents in rotation; none when it lists no content.</summary>
    public Content? GetCurrentContent()
    {
        var contents = m_showPlacement?.placements[m_showPlacementIndex].content;
        if (contents is not { Count: > 0 })
        {
            Log.Warning("[ZOZ+] GetCurrentContent(): the placement has no content to show");
            return null;
        }
        return contents[(m_showPlacement!.timesShown - 1) % contents.Count];
    }

    public string AddVendorId(string url) =>
        IsQLCrossPromoUrl(url) ? SetURLParam(url, "vendorId", Ask(m_options.GetVendorId!, "", "GetVendorId")) : url;

    public static bool IsQLCrossPromoUrl(string url) => GetURLParam(url, "gamePromoted").Length > 0;

    public static string SetURLParam(string url, string parameterName, string parameterValue) => UrlParams.Set(url, parameterName, parameterValue);

    public static string GetURLParam(string url, string param) => UrlParams.Get(url, param);

    /// <summary>Pauses the game and shows the page over it; the page's messages close it or open the click address.</summary>
    public void ShowCustomInterstitial(string adUrl, string clickUrl, string placement, Content content)
    {
        Notify(m_options.CallbackBeforeWebView!, "CallbackBeforeWebView");
        var campaign = GetURLParam(clickUrl, "utm_campaign");
        var game = GetURLParam(clickUrl, "gamePromoted");
        var type = content.type ?? "";
        var session = m_showPlacement?.timesShown ?? 0;
        Notify(() => m_options.SendCrossPromoPresentAnalytic!(campaign, game, type, placement, session), "SendCrossPromoPresentAnalytic");

        var holder = new GameObject("Cross-promotion web view");
        var view = holder.AddComponent<CrossPromoWebView>();
        m_webViewObject = holder;
        void End()
        {
            view.OnMessage -= Message;
            view.OnLoadError -= Failed;
            GameObject.Destroy(holder);
            m_webViewObject = null;
            CustomInterstitialEnded();
        }
        void Message(string text)
        {
            if (text.Contains("close", StringComparison.Ordinal)) End();
            else if (text.Contains("open", StringComparison.Ordinal))
            {
                Notify(() => m_options.SendCrossPromoClickAnalytic!(campaign, game, type, placement, session), "SendCrossPromoClickAnalytic");
                Application.OpenURL(clickUrl);
            }
        }
        void Failed(string error)
        {
            Notify(() => m_options.SendCrossPromoErrorAnalytic!(error, campaign, game, type, placement, session), "SendCrossPromoErrorAnalytic");
            End();
        }
        view.OnMessage += Message;
        view.OnLoadError += Failed;
        Log.Info("[ZOZ+] ShowCustomInterstitial(): " + adUrl);
        view.Load(new WebViewRequest(adUrl, 0, 0, Screen.WindowWidth, Screen.WindowHeight));
    }

    public void CustomInterstitialEnded() => Notify(m_options.CallbackAfterWebView!, "CallbackAfterWebView");

    // The callbacks are the owner's; one that throws must not leave the page open or the game paused.
    private static void Notify(Action callback, string name)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "[ZOZ+] " + name); }
    }
}
