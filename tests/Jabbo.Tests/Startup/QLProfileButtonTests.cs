/*
 * Checks that the profile button passes a press on to the account service if there is one, and
 * otherwise does nothing. The constructor registers a recording analytics service, which the tests
 * read to see whether the sign-up gate was reported.
 */
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Progression.Startup;
using Jabbo.Tests.Analytics;

namespace Jabbo.Tests.Startup;

public sealed class QLProfileButtonTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly RecordingAnalyticsService _analytics = new();
    private readonly QLProfileButton _button;

    public QLProfileButtonTests()
    {
        Log.ConsoleEnabled = false;
        _host.SetService<IAnalyticsService>(_analytics);
        // Done after the recording service is registered, so the manager has a service to send
        // events to.
        FirebaseAnalyticsManager.Instance.OnFirebaseInitialize();
        _button = new GameObject("ProfileButton").AddComponent<QLProfileButton>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Without_an_account_service_the_press_does_nothing()
    {
        _button.OpenQLProfile();

        Assert.DoesNotContain("gate_shown", _analytics.EventNames);
    }

    [Fact]
    public void A_press_reaches_the_account_service_which_shows_the_sign_up_gate()
    {
        var prompt = new GameObject("TrySignUp");
        // Hidden first, so that finding it active afterwards proves the press showed it.
        prompt.SetActive(false);
        new GameObject("Account").AddComponent<quillonPlusSystem>().TrySignUpPrompt = prompt;

        _button.OpenQLProfile();

        var gate = Assert.Single(_analytics.Events, e => e.Name == "gate_shown");
        // Equivalent compares contents without regard to order, so the event may list these
        // parameters in another order.
        Assert.Equivalent(
            new[] { AnalyticsParameter.Of("is_inside_game", 1), AnalyticsParameter.Of("is_user_logged", 0), AnalyticsParameter.Of("is_gate_landing", 0) },
            gate.Parameters);
        Assert.True(prompt.ActiveSelf);
    }
}
