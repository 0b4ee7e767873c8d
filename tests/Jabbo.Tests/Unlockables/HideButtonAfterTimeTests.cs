/*
 * Checks that HideButtonAfterTime hides its button after timeToHide seconds of scaled game time,
 * counted anew each time its own object is switched on.
 */
using Jabbo.Engine;
using Jabbo.Progression;

namespace Jabbo.Tests.Unlockables;

public sealed class HideButtonAfterTimeTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_button_hides_after_its_game_seconds_each_time_the_object_is_switched_on()
    {
        var button = new GameObject("button");
        var timer = new GameObject("timer");
        // Kept off until both fields are set, since switching the object on starts the countdown.
        timer.SetActive(false);
        var hide = timer.AddComponent<HideButtonAfterTime>();
        hide.buttonToHide = button;
        hide.timeToHide = 3;

        timer.SetActive(true);
        _host.RunFor(1f);
        // Five seconds at time scale 0 must not count; the button goes once the running parts, 1 +
        // 2.1 seconds, pass 3.
        _host.Time.TimeScale = 0f;
        _host.RunFor(5f);
        Assert.True(button.ActiveSelf);
        _host.Time.TimeScale = 1f;
        _host.RunFor(2.1f);
        Assert.False(button.ActiveSelf);

        button.SetActive(true);
        // Off and on again restarts the full 3 seconds, so the button is still there at 2.9 and
        // gone at 3.1.
        timer.SetActive(false);
        timer.SetActive(true);
        _host.RunFor(2.9f);
        Assert.True(button.ActiveSelf);
        _host.RunFor(0.2f);
        Assert.False(button.ActiveSelf);
    }
}
