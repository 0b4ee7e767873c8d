/*
 * Feeds WindowNotices a series of window states and checks which application callbacks reach a
 * component. Listener records each callback in the static Notices list, which the constructor
 * clears because it outlives a single test instance.
 */
using Jabbo.Engine.Input;

namespace Jabbo.Engine.Tests.Input;

public sealed class WindowNoticesTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private static readonly List<string> Notices = new();

    private sealed class Listener : Component
    {
        protected internal override void OnApplicationPause(bool paused) => Notices.Add(paused ? "pause" : "resume");
        protected internal override void OnApplicationFocus(bool focused) => Notices.Add(focused ? "focus" : "blur");
        protected internal override void OnApplicationQuit() => Notices.Add("quit");
    }

    public WindowNoticesTests()
    {
        Log.ConsoleEnabled = false;
        Notices.Clear();
        new GameObject("listener").AddComponent<Listener>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Focus_and_minimising_send_pause_and_resume_once_per_change_and_closing_quits()
    {
        var notices = new WindowNotices();
        (bool Focused, bool Minimised)[] frames =
        [
            (true, false), (false, false), (false, false), (false, true), (true, true), (true, false), (true, false),
        ];
        // Only changes are sent. Frame 2 gives blur, frame 4 pause, frame 5 focus while still
        // minimised, and frame 6 resume; the others repeat the state before them. Pause therefore
        // follows minimising, not loss of focus.
        foreach (var (focused, minimised) in frames) notices.Update(_host, focused, minimised, closeRequested: false);
        notices.Update(_host, true, false, closeRequested: true);

        Assert.Equal(new[] { "blur", "pause", "focus", "resume", "quit" }, Notices);
        Assert.True(_host.QuitRequested);
    }
}
