using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Screens;

/// <summary>
/// The account screens' information popup: a title, a text, an OK button and an optional cancel button. OK runs
/// its action and leaves closing to it; cancel, the close button and the back key (unless shown without it) run
/// the cancel action and close.
/// </summary>
public class popupInfoScreen : Component
{
    public Label? titleText;
    public Label? infoText;
    public Label? okText;
    public Label? cancelText;
    public Button? closeButton;
    public Action? m_okAction;
    public Action? m_cancelAction;
    public Button? m_buttonOk;
    public Button? m_buttonCancel;
    public bool m_isBackButtonEnabled = true;

    protected override void Awake()
    {
        m_buttonOk ??= ButtonAround(okText);
        m_buttonCancel ??= ButtonAround(cancelText);
        if (m_buttonOk != null) m_buttonOk.Clicked += Ok;
        if (m_buttonCancel != null) m_buttonCancel.Clicked += Cancel;
        if (closeButton != null) closeButton.Clicked += Cancel;
    }

    protected override void OnEnable() => m_isBackButtonEnabled = true;

    protected override void Update()
    {
        if (m_isBackButtonEnabled && Engine.Input.Input.BackPressed) Cancel();
    }

    public void Show(string title, string info, string ok, string cancel, Action? okAction, Action? cancelAction)
    {
        GameObject.SetActive(true);
        if (titleText != null) titleText.Text = title;
        if (infoText != null) infoText.Text = info;
        if (okText != null) okText.Text = ok;
        if (cancelText != null) cancelText.Text = cancel;
        m_okAction = okAction;
        m_cancelAction = cancelAction;
        m_buttonCancel?.GameObject.SetActive(cancelAction != null);
        ShareRow(cancelAction != null);
        m_buttonOk?.Select();
    }

    /// <summary>The same as <see cref="Show"/>, but the back key does not close it until it is shown again.</summary>
    public void ShowWithoutBackButton(string title, string info, string ok, string cancel, Action? okAction, Action? cancelAction)
    {
        Show(title, info, ok, cancel, okAction, cancelAction);
        m_isBackButtonEnabled = false;
    }

    public void Close() => GameObject.SetActive(false);

    private float? _okWidth;

    /// <summary>With a cancel button the two share the row, OK after it; without one OK spans the row.</summary>
    private void ShareRow(bool shared)
    {
        if (m_buttonOk == null || m_buttonCancel == null) return;
        var ok = RectTransform.Of(m_buttonOk.GameObject);
        var cancel = RectTransform.Of(m_buttonCancel.GameObject);
        var full = _okWidth ??= ok.SizeDelta.X;
        var gap = full - 2 * cancel.SizeDelta.X;
        ok.SizeDelta = ok.SizeDelta with { X = shared ? cancel.SizeDelta.X : full };
        ok.AnchoredPosition = ok.AnchoredPosition with { X = cancel.AnchoredPosition.X + (shared ? cancel.SizeDelta.X + gap : 0) };
    }

    private void Ok() => Run(m_okAction, "OK");

    private void Cancel()
    {
        Run(m_cancelAction, "cancel");
        GameObject.SetActive(false);
    }

    private void Run(Action? action, string what)
    {
        try { action?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"{what} action of the information popup"); }
    }

    private static Button? ButtonAround(Label? label)
    {
        for (var t = label?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() is { } b) return b;
        return null;
    }
}
