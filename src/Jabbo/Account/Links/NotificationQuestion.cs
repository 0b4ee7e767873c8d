/*
 * Builds a hidden dialog on a canvas of its own and turns a tap on one of its two buttons into a
 * stored permission answer. Build creates the tree and wires the buttons, Request shows the
 * dialog, and the tap runs Answer, which stores the choice and hides the dialog again. No event
 * reports the answer; callers read Status, which is worked out anew on each read from the pending
 * flag and the stored number.
 */
using System.Numerics;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Links;

/// <summary>
/// The desktop's notification permission: a question the game asks once in its own dialog, the answer kept in
/// stored settings. Allowed messages become desktop notifications; otherwise they show only in the game.
/// </summary>
public sealed class NotificationQuestion : Component, INotificationPermission
{
    public const string AnswerKey = "notification_permission_answer";
    /// <summary>
    /// Lower than the push notice's canvas order of 100, so an incoming message shows above this
    /// question.
    /// </summary>
    public const int CanvasOrder = 95;

    private GameObject? _dialog;
    /// <summary>
    /// Held in memory only: if the game closes while the dialog is open, the next start reports the
    /// status from before the request.
    /// </summary>
    private bool _asking;

    /// <summary>
    /// A pending question outranks a stored answer: with 2 stored, a new Request gives
    /// RequestPending until a tap, not Denied. The stored number is cast straight to the enum, so
    /// renumbering its members would change what saved answers mean.
    /// </summary>
    public PermissionStatus Status => _asking ? PermissionStatus.RequestPending
        : StoredSettings.HasKey(AnswerKey) ? (PermissionStatus)StoredSettings.GetInt(AnswerKey) : PermissionStatus.NotRequested;

    public bool ShouldExplain => false;

    public Button? AllowButton { get; private set; }
    public Button? NotNowButton { get; private set; }

    public static NotificationQuestion Build()
    {
        var canvas = Ui.CreateCanvas("NotificationQuestionCanvas", CanvasOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var question = canvas.GameObject.AddComponent<NotificationQuestion>();
        var layer = Ui.CreateRect(canvas.RectTransform, "Dialog").Stretch();
        Ui.CreateImage(layer, "Dim", new Color(0f, 0f, 0f, 0.6f)).RectTransform.Stretch();
        var card = Ui.CreateImage(layer, "Card", new Color(0.13f, 0.12f, 0.2f));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 620));
        var title = Ui.CreateLabel(card.RectTransform, "Title", "", 60f);
        ScreenTexts.Apply(title, "Notify/Title");
        title.Bold = true;
        title.Color = new Color(1f, 0.82f, 0.3f);
        title.RectTransform.Place(Vector2.Zero, new Vector2(50, 50), new Vector2(800, 90), pivot: Vector2.Zero);
        var text = Ui.CreateLabel(card.RectTransform, "Text", "", 38f);
        ScreenTexts.Apply(text, "Notify/Text");
        text.Color = Color.White;
        text.RectTransform.Place(Vector2.Zero, new Vector2(50, 170), new Vector2(800, 200), pivot: Vector2.Zero);
        // Both buttons are 380 wide on the 900 wide card: 50 to 430 and 470 to 850, leaving a gap
        // of 40 and margins of 50.
        question.NotNowButton = Choice(card.RectTransform, "NotNow", ScreenTexts.Get("Notify/NotNow"), new Vector2(50, 430), new Color(0.3f, 0.3f, 0.38f));
        question.AllowButton = Choice(card.RectTransform, "Allow", ScreenTexts.Get("Notify/Allow"), new Vector2(470, 430), new Color(0.2f, 0.62f, 0.35f));
        question.NotNowButton.Clicked += () => question.Answer(PermissionStatus.Denied);
        question.AllowButton.Clicked += () => question.Answer(PermissionStatus.Allowed);
        question._dialog = layer.GameObject;
        layer.GameObject.SetActive(false);
        return question;
    }

    private static Button Choice(RectTransform card, string name, string text, Vector2 at, Color color)
    {
        var button = Ui.CreateButton(card, name, color, text);
        button.GetComponent<Image>()!.RectTransform.Place(Vector2.Zero, at, new Vector2(380, 130), pivot: Vector2.Zero);
        var label = button.GetComponentInChildren<Label>()!;
        label.FontSize = 46f;
        label.Bold = true;
        label.Color = Color.White;
        return button;
    }

    public void Request()
    {
        // Without a dialog no button could end the request, so the pending flag must stay unset.
        if (_dialog == null) return;
        _asking = true;
        _dialog.SetActive(true);
    }

    private void Answer(PermissionStatus answer)
    {
        StoredSettings.SetInt(AnswerKey, (int)answer);
        _asking = false;
        _dialog?.SetActive(false);
    }
}
