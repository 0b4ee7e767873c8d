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
        if (m_buttonOk != null && m_buttonCancel != null) ShareRow(cancelAction != null);
        m_buttonOk?.Select();
    }

    /// <summary>The same as <see cref="Show"/>, but the back key does not close it until it is shown again.</summary>
    public void ShowWithoutBackButton(string title, string info, string ok, string cancel, Action? okAction, Action? cancelAction)
    {
        Show(title, info, ok, cancel, okAction, cancelAction);
        m_isBackButtonEnabled = false;
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>OK takes the cancel button's row alone, or the half of it after cancel.</summary>
    private void ShareRow(bool withCancel)
    {
        var ok = RectTransform.Of(m_buttonOk!.GameObject);
        var cancel = RectTransform.Of(m_buttonCancel!.GameObject);
        var row = cancel.Rect;
        var width = withCancel ? row.Width : row.Width * 2 + Gap;
        var x = withCancel ? row.Right + Gap : row.X;
        ok.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(x - (ok.ParentRect?.Rect.X ?? 0), row.Y - (ok.ParentRect?.Rect.Y ?? 0)),
            new System.Numerics.Vector2(width, row.Height), System.Numerics.Vector2.Zero);
    }

    private const float Gap = 20f;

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
