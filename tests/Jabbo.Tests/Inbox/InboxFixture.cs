using System.Numerics;
using System.Text.Json.Nodes;
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Inbox;
using Jabbo.Messaging;
using Jabbo.Tests.Account;
using Jabbo.Tests.Analytics;
using Jabbo.Tests.Messaging;

namespace Jabbo.Tests.Inbox;

/// <summary>
/// A headless game whose account service fetches remote configuration from a scripted server, posts on a loopback
/// content server, the network effects manager and a small inbox popup with a badge, and the analytics it emits.
/// </summary>
internal sealed class InboxFixture : IDisposable
{
    private readonly AccountFixture _game;
    public readonly LoopbackContentServer Content = new();
    public readonly RecordingAnalyticsService Analytics = new();
    public readonly RecordingBrowser Browser = new();

    public InboxFixture()
    {
        _game = new AccountFixture();
        Host.SetService<IAnalyticsService>(Analytics);
        Host.SetService<IUrlOpener>(Browser);
        RemoteEntries(new JsonObject());
    }

    public GameHost Host => _game.Host;
    public NetworkEffectsManager Manager { get; private set; } = null!;
    public InboxPopupScreen Popup { get; private set; } = null!;
    public GameObject Badge { get; private set; } = null!;
    public Label BadgeText { get; private set; } = null!;

    /// <summary>What the next remote configuration fetch answers: each key with its value text and source.</summary>
    public void RemoteEntries(JsonObject entries) =>
        _game.Server.On("/remoteconfig/v1/fetch", 200, new JsonObject { ["version"] = 1, ["entries"] = entries }.ToJsonString());

    /// <summary>A live post whose date window holds the real clock, which the manager's fetches filter by.</summary>
    public static RichInboxPost Live(string id, int sortOrder = 0, int end = int.MaxValue - 1) => Posts.Live(id, sortOrder: sortOrder, start: 1, end: end);

    public static JsonObject Entry(string value, string source = "server") => new() { ["value"] = value, ["source"] = source };

    /// <summary>Serves the posts and an index listing them under the key "nfxp_index".</summary>
    public void Publish(params RichInboxPost[] posts)
    {
        foreach (var post in posts) Content.Serve(post.id + ".json", Posts.Json(post));
        var index = Posts.Index(Content.BaseUrl, posts.Select(p => Posts.Entry(p.id!)).ToArray());
        RemoteEntries(new JsonObject { ["nfxp_index"] = Entry(System.Text.Json.JsonSerializer.Serialize(index, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })) });
    }

    /// <summary>
    /// Starts the account service (its remote configuration fetch), the manager and the inbox objects; unless told
    /// not to settle, waits for the fetch behind the badge's count.
    /// </summary>
    public void Start(Action<NetworkEffectsManager>? configure = null, bool settle = true)
    {
        var managerObject = new GameObject("Network Effects");
        managerObject.SetActive(false);
        Manager = managerObject.AddComponent<NetworkEffectsManager>();
        configure?.Invoke(Manager);
        managerObject.SetActive(true);
        BuildBadge();
        BuildPopup();
        var service = _game.Start();
        Assert.True(_game.Until(() => service.m_remoteConfigCompleted), "remote configuration was not fetched");
        // The vendor id is read on a worker thread; links and placements carry it.
        Assert.True(_game.Until(() => service.GetVendorId() != null), "the vendor id was not read");
        Host.Step(1f / 60);
        if (settle) Assert.True(_game.Until(() => Manager.Messaging is not { IsFetching: true }), "the unread count was not fetched");
    }

    private void BuildBadge()
    {
        var canvas = Ui.CreateCanvas("HUD").RectTransform;
        var holder = Ui.CreateRect(canvas, "Inbox Notification");
        Badge = Ui.CreateRect(canvas, "Badge").GameObject;
        BadgeText = Ui.CreateLabel(RectTransform.Of(Badge), "Count", "");
        BadgeText.RichText = false;
        holder.GameObject.AddComponent<InboxNotification>().notificationObj = Badge;
    }

    private void BuildPopup()
    {
        var canvas = Ui.CreateCanvas("Inbox").RectTransform;
        var root = Ui.CreateRect(canvas, "Inbox Popup");
        root.GameObject.SetActive(false);
        GameObject Child(string name) => Ui.CreateRect(root, name).GameObject;
        var templates = Child("Templates");
        templates.SetActive(false);
        var card = Ui.CreateImage(RectTransform.Of(templates), "Card", Color.White);
        card.GameObject.AddComponent<Button>();
        var messageCard = card.GameObject.AddComponent<InboxMessageCard>();
        // The picture keeps its ratio inside the thumbnail's place, as in the game, not inside the whole card.
        messageCard.thumbnail = Ui.CreateRect(card.RectTransform, "Thumbnail").GameObject;
        Ui.CreateRawImage(RectTransform.Of(messageCard.thumbnail), "Picture", null).GameObject.AddComponent<RatioFitter>();
        messageCard.labels = Ui.CreateLabel(card.RectTransform, "Categories", "");
        messageCard.subject = Ui.CreateLabel(card.RectTransform, "Subject", "");
        messageCard.unreadIcon = Ui.CreateRect(card.RectTransform, "Unread").GameObject;
        // A card laid out as the game's: thumbnail at the left, text beside it, the unread mark at the right.
        card.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(900, 200), pivot: Vector2.Zero);
        RectTransform.Of(messageCard.thumbnail).Place(Vector2.Zero, new Vector2(10, 10), new Vector2(180, 180), pivot: Vector2.Zero);
        messageCard.labels.RectTransform.Place(Vector2.Zero, new Vector2(210, 10), new Vector2(600, 40), pivot: Vector2.Zero);
        messageCard.subject.RectTransform.Place(Vector2.Zero, new Vector2(210, 60), new Vector2(600, 120), pivot: Vector2.Zero);
        RectTransform.Of(messageCard.unreadIcon).Place(Vector2.Zero, new Vector2(860, 10), new Vector2(30, 30), pivot: Vector2.Zero);
        messageCard.subjectBlockTemplate = Ui.CreateLabel(RectTransform.Of(templates), "Subject Block", "").GameObject;
        messageCard.richTextBlockTemplate = Ui.CreateLabel(RectTransform.Of(templates), "Text Block", "").GameObject;
        messageCard.imageBlockTemplate = Ui.CreateRawImage(RectTransform.Of(templates), "Image Block", null).GameObject;
        messageCard.buttonBlockTemplate = Ui.CreateButton(RectTransform.Of(templates), "Button Block", Color.White, "").GameObject;
        Popup = root.GameObject.AddComponent<InboxPopupScreen>();
        Popup.messageCard = messageCard;
        Popup.backButton = Child("Back");
        Popup.loadingCircle = Child("Loading");
        Popup.scrollContainer = Child("Cards");
        Popup.displayContainer = Child("Post");
        Popup.emptyScreen = Child("Empty");
        Popup.landscapePlaceholder = Child("Placeholder");
    }

    /// <summary>Opens the popup and waits until the spinner has gone (results, the empty screen or a failure).</summary>
    public void Open()
    {
        Popup.GameObject.SetActive(true);
        Host.Step(1f / 60);
        Assert.True(_game.Until(() => Popup.loadingCircle is { ActiveSelf: false }, 15), "the inbox did not finish loading");
    }

    public void Choose(int card)
    {
        var button = Popup.Cards[card].GameObject.GetComponent<Button>()!;
        button.OnSubmit();
        Host.Step(1f / 60);
    }

    public bool Until(Func<bool> condition, double seconds = 10) => _game.Until(condition, seconds);

    public bool Logged(LogLevel level, string text) => _game.Logged(level, text);

    public IEnumerable<Dictionary<string, object>> Events(string name) =>
        Analytics.Events.Where(e => e.Name == name).Select(e => e.Parameters.ToDictionary(p => p.Name, p => p.Value));

    public static void SetPlayedDays(int days) => StoredSettings.SetInt(quillonPlusSystem.ROLLINGPLAYEDDAYSTRING, days);

    public void Dispose()
    {
        Content.Dispose();
        _game.Dispose();
    }
}
