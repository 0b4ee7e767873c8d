using System.Collections;
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.Video;

namespace Jabbo.Account.Screens;

/// <summary>
/// The first account screen: plays its clip (chosen by orientation and aspect), waits for the account service
/// and decides once where the player goes: into the game, back to a pending verification, or to the landing
/// screen. Every decision plays the clip and the veil first.
/// </summary>
public class loadingScreen : Component
{
    public GameObject? videoPortrait;
    public GameObject? videoLandscape;
    public GameObject? videoPortraitFoldz;
    public GameObject? videoPortrailUnfoldz;
    public GameObject? videoLandscapeFoldz;
    public GameObject? videoLandscapeUnfoldz;
    public VideoPlayer? m_videoPlayer;
    public bool m_checkedCredentials;
    public bool m_inProcess;

    private bool _videoFailed;

    protected override void Awake()
    {
        mainMenu.Instance?.landingScreen?.SetActive(false);
        var chosen = ChooseVideo(Screen.Orientation, Screen.WindowWidth, Screen.WindowHeight);
        m_videoPlayer = chosen?.GetComponent<VideoPlayer>();
        if (m_videoPlayer != null) m_videoPlayer.ErrorReceived += (_, _) => _videoFailed = true;
        chosen?.SetActive(true);
    }

    protected override void Start() => FirebaseAnalyticsManager.Instance.SetCurrentScreen(Name);

    /// <summary>Upright portrait picks among the portrait clips, anything else among the landscape ones; above 2.2 the fold cover's, below 1.4 the unfolded one's.</summary>
    public GameObject? ChooseVideo(ScreenOrientation orientation, int width, int height)
    {
        var portrait = orientation == ScreenOrientation.Portrait;
        return AspectClass(width, height) switch
        {
            VideoAspect.Tall => portrait ? videoPortraitFoldz : videoLandscapeFoldz,
            VideoAspect.Square => portrait ? videoPortrailUnfoldz : videoLandscapeUnfoldz,
            _ => portrait ? videoPortrait : videoLandscape,
        };
    }

    /// <summary>The longer side over the shorter: above 2.2 tall, below 1.4 nearly square, else plain (both bounds included).</summary>
    public static VideoAspect AspectClass(int width, int height)
    {
        var ratio = (float)Math.Max(width, height) / Math.Max(1, Math.Min(width, height));
        return ratio > 2.2f ? VideoAspect.Tall : ratio < 1.4f ? VideoAspect.Square : VideoAspect.Plain;
    }

    protected override void Update()
    {
        var service = quillonPlusSystem.Instance;
        if (service == null || !service.IsInit || m_inProcess) return;
        if (service.isSignedIn() && service.isUserValidated())
        {
            // The hub logged out or holds another user: the next frames go on as with no user.
            if (service.CheckSharedCredentialsOfSignedInUser()) return;
            TransitionToScreen(EnterGame);
            return;
        }
        if (service.isSignedIn())
        {
            ToLandingOrHub();
            return;
        }
        if (m_checkedCredentials) return;
        m_checkedCredentials = true;
        var started = service.StartSharedSignIn(signedIn =>
        {
            m_inProcess = false;
            if (signedIn) TransitionToScreen(EnterGame);
            else ToLandingOrHub();
        });
        if (started) m_inProcess = true;
        else ToLandingOrHub();
    }

    public void ToLandingOrHub()
    {
        var service = quillonPlusSystem.Instance;
        var menu = mainMenu.Instance;
        if (service != null && service.GetSkipLogin())
        {
            TransitionToScreen(EnterGame);
            return;
        }
        if (service is { IsInit: true } && !service.isSignedIn() && service.GetPendingEmailLink.Length > 0)
        {
            TransitionToScreen(() =>
            {
                menu?.splashAnimator?.GameObject.SetActive(false);
                service.SetFromLoading(true);
                menu?.ToVerificationScreen();
                GameObject.SetActive(false);
            });
            return;
        }
        menu?.SetLandingScreenVariation();
        TransitionToScreen(() =>
        {
            menu?.splashAnimator?.GameObject.SetActive(false);
            menu?.ShowLandingScreen();
            GameObject.SetActive(false);
        });
    }

    private static void EnterGame()
    {
        if (mainMenu.Instance is { m_isTransitioning: false } menu) menu.ToHubScreen(false);
    }

    public void TransitionToScreen(Action target)
    {
        m_inProcess = true;
        StartRoutine(Transition(target));
    }

    private IEnumerator Transition(Action target)
    {
        if (m_videoPlayer != null)
        {
            m_videoPlayer.Prepare();
            while (!m_videoPlayer.IsPrepared && !_videoFailed) yield return null;
            if (!_videoFailed)
            {
                m_videoPlayer.Play();
                while (m_videoPlayer.IsPlaying) yield return null;
            }
        }
        if (mainMenu.Instance is { } menu) yield return menu.PlayVeil();
        target();
    }
}

/// <summary>Which loading clip a screen shape calls for.</summary>
public enum VideoAspect { Plain, Tall, Square }
