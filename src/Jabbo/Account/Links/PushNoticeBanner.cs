using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Links;

/// <summary>
/// Push messages shown in the game, where the desktop has no notification service: a card along the top of the
/// screen with the title and the text, for a few seconds; a newer message replaces it.
/// </summary>
public sealed class PushNoticeBanner : Component, INotificationCenter
{
    public const float ShownSeconds = 6f;
    // Above the game's and the settings' canvases, under nothing but the account overlay's popups.
    public const int CanvasOrder = 90;

    private Label? _title;
    private Label? _body;
    private GameObject? _card;
    private float _left;

    public static PushNoticeBanner Build()
    {
        var canvas = Ui.CreateCanvas("PushNoticeCanvas", CanvasOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var banner = canvas.GameObject.AddComponent<PushNoticeBanner>();
        var card = Ui.CreateImage(canvas.RectTransform, "Notice", new Color(0.1f, 0.1f, 0.16f, 0.94f));
        card.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(960, 200), pivot: new Vector2(0.5f, 0f));
        var accent = Ui.CreateImage(card.RectTransform, "Accent", new Color(1f, 0.82f, 0.3f));
        accent.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(12, 200), pivot: Vector2.Zero);
        banner._title = Ui.CreateLabel(card.RectTransform, "Title", "", 44f, TextAlignment.MiddleLeft);
        banner._title.Bold = true;
        banner._title.Color = new Color(1f, 0.82f, 0.3f);
        banner._title.RectTransform.Place(Vector2.Zero, new Vector2(36, 20), new Vector2(888, 60), pivot: Vector2.Zero);
        banner._body = Ui.CreateLabel(card.RectTransform, "Body", "", 34f, TextAlignment.TopLeft);
        banner._body.Color = Color.White;
        banner._body.RectTransform.Place(Vector2.Zero, new Vector2(36, 88), new Vector2(888, 96), pivot: Vector2.Zero);
        banner._card = card.GameObject;
        banner._card.SetActive(false);
        return banner;
    }

    public string ShownTitle => _card is { ActiveSelf: true } ? _title!.Text : "";

    public void Show(PushMessage message)
    {
        if (_card == null) return;
        _title!.Text = message.Title;
        _body!.Text = message.Body;
        _card.SetActive(true);
        _left = ShownSeconds;
    }

    protected override void Update()
    {
        if (_card is not { ActiveSelf: true }) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0) _card.SetActive(false);
    }
}
