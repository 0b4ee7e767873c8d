using Jabbo.Account.Core;
using Jabbo.Engine;
using Jabbo.Engine.Presentation.Animation;
using Jabbo.Engine.Text;

namespace Jabbo.Account.Screens;

/// <summary>The account screens' shared error banner: shown with a message, it plays its animation once and hides itself.</summary>
public class errorNotification : Component, IErrorBanner
{
    public const string StateName = "anim_notifications";

    public Animator? m_animator;
    public bool m_playing;
    /// <summary>Where the banner says what went wrong; a general message is shown when none is given.</summary>
    public Label? messageText;
    public string defaultMessage = "";

    /// <summary>Plays from the start, also when the banner is already showing.</summary>
    public void Play()
    {
        m_animator ??= GetComponent<Animator>();
        m_playing = true;
        GameObject.SetActive(true);
        m_animator?.Play(StateName, 0f);
    }

    public void Play(string message)
    {
        if (messageText != null) messageText.Text = string.IsNullOrEmpty(message) ? defaultMessage : message;
        Play();
    }

    protected override void Update()
    {
        if (!m_playing || m_animator == null) return;
        var state = m_animator.GetCurrentStateInfo();
        if (!state.IsName(StateName) || state.NormalizedTime < 1f) return;
        m_playing = false;
        GameObject.SetActive(false);
    }
}
