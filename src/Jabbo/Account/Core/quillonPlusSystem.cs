using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.Settings;

namespace Jabbo.Account.Core;

/// <summary>
/// The account service, reached through <see cref="Instance"/>. Holds for now only what the game consults: the
/// connected notification, the signed-in check, the game's pause hooks, the profile button's wanted state and the
/// feedback popup offered at set enemy levels. Connecting, signing in and the account screens come with the account feature.
/// </summary>
public class quillonPlusSystem : Component
{
    public const string FeedbackSentKey = "feedbackSent";

    private static readonly HostLocal<Action> s_onFirebaseInitialize = new();

    /// <summary>The scene's account service, looked up on first use and remembered.</summary>
    public static quillonPlusSystem? Instance => HostSingleton<quillonPlusSystem>.Instance;

    /// <summary>Raised once the hosted services are connected.</summary>
    public static event Action? OnFirebaseInitialize
    {
        add => s_onFirebaseInitialize.Update(h => h + value);
        remove => s_onFirebaseInitialize.Update(h => h - value);
    }

    /// <summary>Called by the account screens when a popup opens; the game adds its pause hook.</summary>
    public Action? pauseGameInteraction { get; set; }

    /// <summary>Called by the account screens when a popup closes; the game adds its resume hook.</summary>
    public Action? unpauseGameInteraction { get; set; }

    /// <summary>The feedback popup of the account screens; none until they provide it.</summary>
    public GameObject? FeedbackPopup { get; set; }

    /// <summary>The optional sign-up prompt of the account screens; none until they provide it.</summary>
    public GameObject? TrySignUpPrompt { get; set; }

    /// <summary>Whether the in-game profile button is to be shown.</summary>
    public bool ProfileButtonActive { get; private set; } = true;

    /// <summary>No user can be signed in before the account service connects anyone.</summary>
    public bool isSignedIn() => false;

    public void SetProfileButtonActive(bool active) => ProfileButtonActive = active;

    /// <summary>
    /// The in-game profile button: nobody can be signed in yet, so the player meets the sign-up gate — counted,
    /// and shown once the account screens provide the prompt.
    /// </summary>
    public void CustomProfileButtonPressed()
    {
        FirebaseAnalyticsManager.Instance.EmitEvent(new gate_shown { is_inside_game = 1, is_user_logged = 0, is_gate_landing = 0 });
        TrySignUpPrompt?.SetActive(true);
    }

    public bool IsFeedbackSent() => StoredSettings.GetInt(FeedbackSentKey, 0) == 1;

    public void SetFeedbackSent() => StoredSettings.SetInt(FeedbackSentKey, 1);

    public void ShowFeedbackQV() => FeedbackPopup?.SetActive(true);

    /// <summary>Asks for feedback only from a player who has not sent it yet.</summary>
    public void ShowFeedbackQVIfNotSent()
    {
        if (!IsFeedbackSent()) ShowFeedbackQV();
    }

    /// <summary>Announces the connection to the hosted services.</summary>
    internal static void RaiseFirebaseInitialize() => s_onFirebaseInitialize.Value?.Invoke();
}
