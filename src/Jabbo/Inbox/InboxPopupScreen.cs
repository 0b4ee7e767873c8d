/*
 * Drives the popup through its loading, list, empty and detail states. OnEnable shows the loading
 * state and asks NetworkEffectsManager for posts, which later calls back into OnResultsArrive or
 * OnFetchFailed. ResetView is the common baseline: the loading, empty and list states call it
 * first and then switch on what differs. A click on a card goes to Choose, which reports it, fills
 * the detail area and slides it in.
 */
using Jabbo.Engine;
using Jabbo.Engine.Presentation.Animation;
using Jabbo.Engine.UI;
using Jabbo.Messaging;

namespace Jabbo.Inbox;

/// <summary>
/// The inbox popup: each opening fetches the posts afresh and lists them as cards; choosing one slides in the
/// detail area with the post's content. Shows a spinner while loading and an empty screen when there is nothing.
/// </summary>
public sealed class InboxPopupScreen : Component
{
    public const string AnimResetView = "resetView";
    public const string SlideInContent = "slideInContent";

    public GameObject? backButton;
    public GameObject? loadingCircle;
    public GameObject? scrollContainer;
    public GameObject? displayContainer;
    public GameObject? emptyScreen;
    public GameObject? landscapePlaceholder;
    public InboxMessageCard? messageCard;
    public Animator? m_animator;

    private NetworkEffectsManager? _manager;

    /// <summary>The cards of the last results, in their order.</summary>
    public IReadOnlyList<InboxMessageCard> Cards => scrollContainer?.Transform.Children
        .Select(c => c.GameObject.GetComponent<InboxMessageCard>()).OfType<InboxMessageCard>().Where(c => c.IsAlive).ToList() ?? [];

    protected override void OnEnable()
    {
        DisplayLoading();
        _manager = HostSingleton<NetworkEffectsManager>.Require(this);
        _manager?.FetchInboxMessages(OnResultsArrive, OnFetchFailed);
    }

    public void DisplayLoading()
    {
        // ResetView turns the spinner off and the list on, so it has to run before the two lines
        // that reverse this.
        ResetView();
        loadingCircle?.SetActive(true);
        scrollContainer?.SetActive(false);
        // Results are appended to the container, so cards of the previous opening would otherwise
        // stay above the new ones.
        DestroyChildren(scrollContainer);
        DestroyChildren(displayContainer);
    }

    public void ResetView()
    {
        backButton?.SetActive(false);
        loadingCircle?.SetActive(false);
        scrollContainer?.SetActive(true);
        emptyScreen?.SetActive(false);
        landscapePlaceholder?.SetActive(false);
        m_animator?.SetBool(SlideInContent, false);
        m_animator?.SetTrigger(AnimResetView);
    }

    public void DisplayEmptyMessages()
    {
        ResetView();
        emptyScreen?.SetActive(true);
        landscapePlaceholder?.SetActive(false);
    }

    public void ShowMessageContent(bool value)
    {
        m_animator?.SetBool(SlideInContent, value);
        backButton?.SetActive(true);
    }

    public void OnResultsArrive(IReadOnlyList<RichInboxPost> posts)
    {
        // Results of a fetch started by an earlier opening may arrive after the popup closed.
        if (!IsAlive || !GameObject.ActiveInHierarchy) return;
        // A missing card template or container ends in the same empty screen as a fetch without
        // posts.
        if (posts.Count == 0 || messageCard == null || scrollContainer == null)
        {
            DisplayEmptyMessages();
            return;
        }
        var locale = NetworkEffectsManager.GetLanguageCode();
        foreach (var post in posts)
        {
            var card = GameObject.Instantiate(messageCard, scrollContainer.Transform);
            // The copy is activated explicitly, so the template itself may be kept inactive in the
            // scene.
            card.GameObject.SetActive(true);
            card.SetPost(post, locale);
            // The variable belongs to one pass of the loop, so each handler keeps its own card and
            // not the last one made.
            if (card.GameObject.GetComponentInChildren<Button>(includeInactive: true) is { } button) button.Clicked += () => Choose(card);
        }
        ResetView();
        // Set after ResetView, which hides the placeholder. A 1920 by 1080 window shows it; a
        // portrait or square one does not.
        landscapePlaceholder?.SetActive(Screen.WindowWidth > Screen.WindowHeight);
    }

    private void Choose(InboxMessageCard card)
    {
        if (card.Post == null || displayContainer == null) return;
        // Report before Display: Display marks the post read, while the report takes its
        // first-time flag from the post's read state, so the other order could record a first
        // reading as a repeat.
        _manager?.EmitAnalytics(InboxInteractionType.message_read, card.Post, card.GetUrlButton());
        card.Display(displayContainer);
        ShowMessageContent(true);
    }

    public void OnFetchFailed(string error)
    {
        Log.Warning("[ZOZ+] InboxPopupScreen.OnFetchFailed() Inbox messages failed: " + error);
        // A failure that arrives after closing is logged but leaves the hidden view as it is.
        if (IsAlive && GameObject.ActiveInHierarchy) DisplayEmptyMessages();
    }

    private static void DestroyChildren(GameObject? parent)
    {
        if (parent == null) return;
        // The children are copied to an array first, so destroying them cannot disturb the
        // collection being walked.
        foreach (var child in parent.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
    }
}
