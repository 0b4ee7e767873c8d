/*
 * Handles the prompt's buttons and its pausing of the game. OnEnable pauses the game and hides the
 * profile button, and Back reverses both. SignUp and Login hand over to the service's screens
 * without resuming the game. Links and the inbox go through the static helpers of screenProfile,
 * so both screens treat them alike.
 */
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Screens;

/// <summary>
/// The try-sign-up prompt over the running game, for a player without a verified account: sign up, log in, help,
/// privacy, agreement and the inbox. The game pauses while it is open; back (or Escape) resumes it.
/// </summary>
public class screenTrySignUp : Component
{
    public Button? backButton;
    public Button? signupButton;
    public Button? supportButton;
    public Button? privacyButton;
    public Button? agreementButton;
    public Button? loginButton;
    public Button? inboxButton;
    public GameObject? popupInbox;

    private static quillonPlusSystem? Service => quillonPlusSystem.Instance;

    protected override void Start()
    {
        if (backButton != null) backButton.Clicked += Back;
        if (signupButton != null) signupButton.Clicked += SignUp;
        if (loginButton != null) loginButton.Clicked += Login;
        // The link is read from the service at the moment of the click, so a value set after Start
        // is still used.
        if (supportButton != null) supportButton.Clicked += () => screenProfile.Open(Service?.supportLink);
        if (privacyButton != null) privacyButton.Clicked += () => screenProfile.Open(Service?.privacyLink);
        if (agreementButton != null) agreementButton.Clicked += () => screenProfile.Open(Service?.subAgreement);
        if (inboxButton != null) inboxButton.Clicked += OpenInbox;
    }

    protected override void OnEnable()
    {
        Service?.pauseGameInteraction?.Invoke();
        Service?.SetProfileButtonActive(false, false);
        FirebaseAnalyticsManager.Instance.SetCurrentScreen("Gate");
    }

    protected override void Update()
    {
        // The menu, when there is one, decides whether the back key belongs to this screen.
        if (mainMenu.Instance is { } menu ? menu.BackKeyFor(GameObject) : Engine.Input.Input.BackPressed) Back();
    }

    private static void Closed(string reason) =>
        FirebaseAnalyticsManager.Instance.EmitEvent(new gate_closed { closing_reason = reason, is_gate_landing = 0 });

    /// <summary>
    /// Resumes the game last, when the prompt is already hidden.
    /// </summary>
    public void Back()
    {
        Service?.SetProfileButtonActive(true, false);
        Closed("BackAction");
        GameObject.SetActive(false);
        Service?.unpauseGameInteraction?.Invoke();
    }

    /// <summary>
    /// Leaves the profile button hidden and the game paused, as the sign-up screen follows at once.
    /// </summary>
    public void SignUp()
    {
        Closed("SignUp");
        Service?.ShowSignUp();
        GameObject.SetActive(false);
    }

    public void Login()
    {
        Service?.ShowLogin();
        Closed("Login");
        GameObject.SetActive(false);
    }

    /// <summary>
    /// The shared method hides this prompt only if it finds an inbox; otherwise the prompt stays
    /// open.
    /// </summary>
    public void OpenInbox() => screenProfile.OpenInbox(GameObject, popupInbox);
}
