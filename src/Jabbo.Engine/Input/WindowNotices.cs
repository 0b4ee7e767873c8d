namespace Jabbo.Engine.Input;

/// <summary>
/// Turns the window's state into application notices: losing focus or being minimised pauses, getting both
/// back resumes, closing quits. Each notice is sent once per change.
/// </summary>
public sealed class WindowNotices
{
    private bool _focused = true;
    private bool _paused;

    public void Update(GameHost host, bool focused, bool minimised, bool closeRequested)
    {
        if (focused != _focused)
        {
            _focused = focused;
            host.SendApplicationFocus(focused);
        }
        var paused = !focused || minimised;
        if (paused != _paused)
        {
            _paused = paused;
            host.SendApplicationPause(paused);
        }
        if (closeRequested) host.Quit();
    }
}
