using System.Numerics;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Links;

/// <summary>
/// Push messages shown in the game, where the desktop has no notification service: an opaque card under the top
/// bar and the health bars, with the title and the text, for a few seconds or until tapped; a newer message
/// replaces it.
/// </summary>
public sealed class PushNoticeBanner : Component, INotificationCenter
{
    public const float ShownSeconds = 6f;
    // Over everything, popups and their dims included, as the desktop's own notifications are: a message that has
    // just come in reads at full strength and leaves by itself.
    public const int CanvasOrder = 100;
    /// <summary>Canvas units: below the top bar, the health bars and the gauges, so it hides no control of the game.</summary>
    public static readonly RectF Area = new(40, 390, 1000, 190);

    private Label? _title;
    private Label? _body;
    private GameObject? _card;
    private float _left;

    public static PushNoticeBanner Build()
    {
        var canvas = Ui.CreateCanvas("PushNoticeCanvas", CanvasOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var banner = canvas.GameObject.AddComponent<PushNoticeBanner>();
        var frame = Ui.CreateImage(canvas.RectTransform, "Notice", new Color(1f, 0.82f, 0.3f));
        frame.RectTransform.Place(Vector2.Zero, new Vector2(Area.X, Area.Y), new Vector2(Area.Width, Area.Height), pivot: Vector2.Zero);
        var card = Ui.CreateImage(frame.RectTransform, "Card", new Color(0.1f, 0.08f, 0.16f));
        card.RectTransform.Stretch(16, 4, 4, 4);
        card.RaycastTarget = false;
        banner._title = Ui.CreateLabel(card.RectTransform, "Title", "", 44f, TextAlignment.MiddleLeft);
        banner._title.Bold = true;
        banner._title.Color = new Color(1f, 0.82f, 0.3f);
        banner._title.RectTransform.Place(Vector2.Zero, new Vector2(28, 14), new Vector2(Area.Width - 76, 64), pivot: Vector2.Zero);
        banner._body = Ui.CreateLabel(card.RectTransform, "Body", "", 36f, TextAlignment.TopLeft);
        banner._body.Color = Color.White;
        banner._body.WordWrap = true;
        banner._body.RectTransform.Place(Vector2.Zero, new Vector2(28, 84), new Vector2(Area.Width - 76, 94), pivot: Vector2.Zero);
        frame.GameObject.AddComponent<Button>().Clicked += banner.Hide;
        banner._card = frame.GameObject;
        banner._card.SetActive(false);
        return banner;
    }

    public string ShownTitle => _card is { ActiveSelf: true } ? _title!.Text : "";

    public void Show(PushMessage message)
    {
        if (_card == null) return;
        // The message comes in its sender's language, not necessarily the game's: its letters tell the direction.
        var rightToLeft = IsRightToLeft(message.Title + message.Body);
        foreach (var (label, text) in new[] { (_title!, message.Title), (_body!, message.Body) })
        {
            label.Text = text;
            label.RightToLeft = rightToLeft;
            label.Alignment = label.Alignment with { Horizontal = rightToLeft ? HorizontalAlignment.Right : HorizontalAlignment.Left };
        }
        _card.SetActive(true);
        _left = ShownSeconds;
    }

    /// <summary>Whether the first letter with a direction is Hebrew or Arabic.</summary>
    public static bool IsRightToLeft(string text)
    {
        foreach (var c in text)
        {
            if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF') return true;
            if (char.IsLetter(c)) return false;
        }
        return false;
    }

    /// <summary>A tap puts the message away at once, so the place it covers is free again.</summary>
    public void Hide() => _card?.SetActive(false);

    protected override void Update()
    {
        if (_card is not { ActiveSelf: true }) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0) Hide();
    }
}
