/*
 * Drives the profile screen from opening to one of its exits. OnEnable pauses the game, hides the
 * profile button and refreshes the e-mail, while Start wires the buttons once. Back resumes the
 * game, Logout and a completed deletion lead to the log-in screen, and OpenInbox gives way to the
 * inbox. The static OpenInbox and Open are also used by screenTrySignUp.
 */
using System.Collections;
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Screens;

/// <summary>
/// The profile screen over the running game: version, e-mail, log-out, deletion with confirmation, help, privacy,
/// agreement and the inbox. The game pauses while it is open; back (or Escape) resumes it.
/// </summary>
public class screenProfile : Component
{
    public Button? logoutButton;
    public Button? backButton;
    public Button? helpButton;
    public Button? deleteUserButton;
    public Button? privacyButton;
    public Button? agreementButton;
    public Button? inboxButton;
    public Label? versionNumberText;
    public Label? userIdText;
    public popupInfoScreen? popupInfo;
    public GameObject? popupInbox;
    /// <summary>
    /// These are keys that AskToDelete looks up through ScreenTexts.Get, not the text shown to the
    /// player.
    /// </summary>
    public string DELETE_USER_INFO = "Profile/Delete_Title";
    public string DELETE_USER_PROMPT = "Profile/Delete_Prompt";
    public string DELETE_USER_OK = "Profile/Delete_Ok";
    public string DELETE_USER_CANCEL = "Profile/Delete_Cancel";
    /// <summary>
    /// The three counters cover one opening of the screen: OnEnable sets them to zero and Closed
    /// reports them.
    /// </summary>
    public int privacyClicked;
    public int supportClicked;
    public int agreementClicked;

    private static quillonPlusSystem? Service => quillonPlusSystem.Instance;

    protected override void Start()
    {
        // A version of 1.2 and a version number of 34 would show as "1.2(34)".
        if (versionNumberText != null) versionNumberText.Text = Application.Version + "(" + quillonPlusSystem.GetVersionNumber() + ")";
        Wire(backButton, Back);
        Wire(logoutButton, Logout);
        Wire(deleteUserButton, AskToDelete);
        Wire(helpButton, Help);
        Wire(privacyButton, Privacy);
        Wire(agreementButton, Agreement);
        Wire(inboxButton, OpenInbox);
    }

    private static void Wire(Button? button, Action action)
    {
        if (button != null) button.Clicked += action;
    }

    protected override void OnEnable()
    {
        var service = Service;
        service?.pauseGameInteraction?.Invoke();
        service?.SetProfileButtonActive(false, false);
        FirebaseAnalyticsManager.Instance.SetCurrentScreen("profileScreen");
        // Read at each opening, because another player may have logged in since the last one;
        // without a service the label is empty.
        if (userIdText != null) userIdText.Text = service?.getUserEmail() ?? "";
        privacyClicked = supportClicked = agreementClicked = 0;
    }

    protected override void Update()
    {
        if (mainMenu.Instance is { } menu ? menu.BackKeyFor(GameObject) : Engine.Input.Input.BackPressed) Back();
    }

    private void Closed(string reason) => FirebaseAnalyticsManager.Instance.EmitEvent(new profile_closed
    {
        closing_reason = reason, privacy_clicked = privacyClicked, support_clicked = supportClicked, agreement_clicked = agreementClicked,
    });

    /// <summary>
    /// Undoes OnEnable: the profile button comes back and the game resumes once the screen is
    /// hidden.
    /// </summary>
    public void Back()
    {
        var service = Service;
        service?.SetProfileButtonActive(true, false);
        Closed("BackAction");
        GameObject.SetActive(false);
        service?.unpauseGameInteraction?.Invoke();
    }

    /// <summary>
    /// Does not resume the game as Back does, since the log-in screen takes this screen's place.
    /// </summary>
    public void Logout()
    {
        var service = Service;
        service?.SignOut(false, true, "");
        service?.LogoutMaster();
        Closed("Logout");
        GameObject.SetActive(false);
        service?.ShowLogin();
    }

    public const string DeletedTitle = "Profile/Deleted_Title";
    public const string DeletedText = "Profile/Deleted_Text";
    public const string DeletedOk = "Profile/Deleted_Ok";

    /// <summary>
    /// Only asks; the deletion starts in ConfirmDelete. Without a popupInfo nothing happens, so an
    /// account is not deleted unconfirmed.
    /// </summary>
    public void AskToDelete() => popupInfo?.Show(ScreenTexts.Get(DELETE_USER_INFO), ScreenTexts.Get(DELETE_USER_PROMPT),
        ScreenTexts.Get(DELETE_USER_OK), ScreenTexts.Get(DELETE_USER_CANCEL), ConfirmDelete, CancelDelete);

    private void CancelDelete()
    {
        FirebaseAnalyticsManager.Instance.EmitEvent(new deleting_user_popup { is_succesful = 0, is_canceled_by_user = 1 });
        mainMenu.Instance?.ShowSpinningWheel(false);
    }

    private void ConfirmDelete()
    {
        popupInfo?.Close();
        mainMenu.Instance?.ShowSpinningWheel(true);
        StartRoutine(Delete());
    }

    private IEnumerator Delete()
    {
        var service = Service;
        // A missing service counts as a failed deletion.
        var deletion = service?.DeleteCurrentUser() ?? Task.FromResult(false);
        while (!deletion.IsCompleted) yield return null;
        // The order of the test matters: reading Result of a failed or cancelled task would throw,
        // so success is checked first.
        var deleted = deletion.IsCompletedSuccessfully && deletion.Result;
        Log.Info("delete user " + deleted);
        FirebaseAnalyticsManager.Instance.EmitEvent(new deleting_user_popup { is_succesful = deleted ? 1 : 0, is_canceled_by_user = 0 });
        var menu = mainMenu.Instance;
        menu?.ShowSpinningWheel(false);
        // After a failure the player stays signed in and the profile stays open for another try.
        // The steps below run only once the account is deleted.
        if (!deleted) yield break;
        Closed("UserDeleted");
        // The sign-out follows the deletion, which acts on the current user.
        service?.SignOut(true, true, "user deleted");
        service?.LogoutMaster();
        GameObject.SetActive(false);
        menu?.deleteUserPopup?.SetActive(false);
        service?.ShowLogin();
        // The same log-in screen follows a log-out: the player is told the account itself is gone.
        popupInfo?.Show(ScreenTexts.Get(DeletedTitle), ScreenTexts.Get(DeletedText), ScreenTexts.Get(DeletedOk), "", popupInfo.Close, null);
    }

    public void Help()
    {
        supportClicked++;
        FirebaseAnalyticsManager.Instance.EmitEvent(new faq_popup { src = "profile" });
        Open(Service?.supportLink);
    }

    public void Privacy()
    {
        privacyClicked++;
        Open(Service?.privacyLink);
    }

    public void Agreement()
    {
        agreementClicked++;
        Open(Service?.subAgreement);
    }

    /// <summary>
    /// Passes this screen's own popupInbox, which may be null, to the shared method.
    /// </summary>
    public void OpenInbox() => OpenInbox(GameObject, popupInbox);

    /// <summary>
    /// Opens the inbox from an account screen. The inbox belongs to the game scene (built after the overlay, again at
    /// each load) and is drawn below the account overlay, so the screen makes way for it; the inbox pauses the game
    /// itself while it is open.
    /// </summary>
    internal static void OpenInbox(GameObject screen, GameObject? popupInbox)
    {
        FirebaseAnalyticsManager.Instance.SetCurrentScreen("inbox");
        // An assigned inbox is preferred; otherwise the scene is searched, inactive objects
        // included, since a closed inbox is inactive.
        var inbox = popupInbox ?? GameObject.FindObjectOfType<Inbox.InboxPopupScreen>(includeInactive: true)?.GameObject;
        // Without an inbox the calling screen stays open and the game stays paused.
        if (inbox == null) return;
        Service?.SetProfileButtonActive(true, false);
        screen.SetActive(false);
        // Must come before the inbox is activated: the inbox pauses the game when it opens, and
        // resuming afterwards would undo that.
        Service?.unpauseGameInteraction?.Invoke();
        inbox.SetActive(true);
    }

    internal static void Open(string? url)
    {
        // A link that is null or empty is ignored, so the button then does nothing.
        if (!string.IsNullOrEmpty(url)) Application.OpenURL(url);
    }
}
