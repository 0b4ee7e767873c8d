/*
 * Runs the feedback popup as a small state machine over likeState. Awake subscribes the buttons
 * once, and OnEnable returns the popup to no choice and an empty comment at each opening. Choices
 * and withdrawals go through Show, which keeps the buttons and OK in step with the state. Send
 * passes the comment and choice to quillonPlusSystem, which hides the popup itself when the server
 * accepts them.
 */
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Screens;

/// <summary>The player's choice on the feedback popup.</summary>
public enum LikeState
{
    /// <summary>
    /// The numbers matter: Send casts the choice to int, and that value goes to the server and into
    /// analytics. None is never sent.
    /// </summary>
    None = -1,
    Like = 0,
    Dislike = 1,
}

/// <summary>
/// The feedback popup: like or dislike, a comment, and OK to send them; OK stays off until a choice is made.
/// Cancel, the close button and Escape close it.
/// </summary>
public class popupFeedbackQVScreen : Component
{
    public Label? titleText;
    public Label? infoText;
    public Label? okText;
    public Label? cancelText;
    public Button? closeButton;
    public Button? likeOff;
    public Button? likeOn;
    public Button? dislikeOff;
    public Button? dislikeOn;
    public InputField? feedbackText;
    public Action? m_okAction;
    public Action? m_cancelAction;
    public Button? m_buttonOk;
    public Button? m_buttonCancel;
    public LikeState likeState = LikeState.None;

    protected override void Awake()
    {
        // A button assigned beforehand is kept; otherwise it is looked up from its label.
        m_buttonOk ??= okText?.GameObject.GetComponentInParent<Button>();
        m_buttonCancel ??= cancelText?.GameObject.GetComponentInParent<Button>();
        if (likeOff != null) likeOff.Clicked += () => Choose(LikeState.Like);
        if (dislikeOff != null) dislikeOff.Clicked += () => Choose(LikeState.Dislike);
        if (likeOn != null) likeOn.Clicked += Withdraw;
        if (dislikeOn != null) dislikeOn.Clicked += Withdraw;
        if (m_buttonOk != null) m_buttonOk.Clicked += Send;
        if (m_buttonCancel != null) m_buttonCancel.Clicked += Cancel;
        if (closeButton != null) closeButton.Clicked += Cancel;
    }

    protected override void OnEnable()
    {
        Show(LikeState.None);
        if (feedbackText != null) feedbackText.Text = "";
        FirebaseAnalyticsManager.Instance.EmitEvent(new popup_feedback_qv_shown());
    }

    protected override void Update()
    {
        // With a menu present, the menu decides whether the back key is meant for this popup;
        // without one, the raw key press counts.
        if (mainMenu.Instance is { } menu ? menu.BackKeyFor(GameObject) : Engine.Input.Input.BackPressed) Cancel();
    }

    public void Choose(LikeState choice) => Show(choice);

    public void Withdraw() => Show(LikeState.None);

    /// <summary>
    /// The one place that changes likeState. For Like, likeOn and dislikeOff are visible and OK is
    /// enabled; for None, both off buttons show and OK is disabled.
    /// </summary>
    private void Show(LikeState state)
    {
        likeState = state;
        likeOn?.GameObject.SetActive(state == LikeState.Like);
        likeOff?.GameObject.SetActive(state != LikeState.Like);
        dislikeOn?.GameObject.SetActive(state == LikeState.Dislike);
        dislikeOff?.GameObject.SetActive(state != LikeState.Dislike);
        if (m_buttonOk != null) m_buttonOk.Interactable = state != LikeState.None;
    }

    public void Send()
    {
        // Send is public, so it checks the choice again instead of relying on the disabled button.
        if (likeState == LikeState.None) return;
        m_okAction?.Invoke();
        StartRoutine(Sending(feedbackText?.Text ?? "", (int)likeState));
    }

    private System.Collections.IEnumerator Sending(string comment, int sentiment)
    {
        var menu = mainMenu.Instance;
        menu?.ShowSpinningWheel(true);
        // Without a service there is nothing to wait for, so a completed task ends the loop at
        // once.
        var sending = quillonPlusSystem.Instance?.SendFeedback(comment, sentiment) ?? Task.CompletedTask;
        while (!sending.IsCompleted) yield return null;
        menu?.ShowSpinningWheel(false);
    }

    public void Cancel()
    {
        m_cancelAction?.Invoke();
        FirebaseAnalyticsManager.Instance.EmitEvent(new popup_feedback_qv_closed { closing_reason = "popup_closed" });
        GameObject.SetActive(false);
    }
}
