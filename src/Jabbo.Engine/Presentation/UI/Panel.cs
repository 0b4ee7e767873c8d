using Jabbo.Engine.Tweening;

namespace Jabbo.Engine.UI;

/// <summary>
/// A part of the UI shown and hidden as one, fading over <see cref="FadeSeconds"/> of real time (so it also works
/// while the game is paused). Hidden means inactive; while it fades out it no longer catches pointers.
/// </summary>
public sealed class Panel : Component
{
    private Tween? _fade;
    private bool _hiding;

    public float FadeSeconds { get; set; } = 0.15f;
    public bool IsShown => GameObject.ActiveSelf && !_hiding;
    public event Action? Shown;
    public event Action? Hidden;

    private CanvasGroup Group => GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public void Show()
    {
        if (IsShown) return;
        _hiding = false;
        _fade?.Kill();
        GameObject.SetActive(true);
        var group = Group;
        group.BlocksRaycasts = true;
        if (FadeSeconds > 0)
        {
            group.Alpha = 0;
            _fade = Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeSeconds).SetUpdate(true);
        }
        else group.Alpha = 1;
        Raise(Shown, "shown");
    }

    public void Hide()
    {
        if (!IsShown) return;
        _fade?.Kill();
        var group = Group;
        group.BlocksRaycasts = false;
        if (FadeSeconds <= 0 || !GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            Raise(Hidden, "hidden");
            return;
        }
        _hiding = true;
        _fade = Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, FadeSeconds).SetUpdate(true).OnComplete(() =>
        {
            _hiding = false;
            GameObject.SetActive(false);
            Raise(Hidden, "hidden");
        });
    }

    public void SetShown(bool shown)
    {
        if (shown) Show();
        else Hide();
    }

    private void Raise(Action? handlers, string what)
    {
        try { handlers?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"{what} handler of panel '{Name}'"); }
    }
}
