/*
 * Drives the account overlay from launch to the place where startup ends: the landing screen, the
 * verification screen or the game scene. What startup finds in the stored settings and what the
 * scripted server answers decide the route, so tests that need a certain route set these up before
 * calling Start. Until then steps the overlay until a condition holds, and the emitted analytics
 * events show which route was taken and how often. xUnit builds a new instance for each test, so
 * the OverlayFixture is never shared between them.
 */
using Jabbo.Account.Core;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Engine.UI;
using Jabbo.Tests.Platform;

namespace Jabbo.Tests.AccountScreens;

public sealed class StartupFlowTests : IDisposable
{
    private readonly OverlayFixture _overlay = new();

    public void Dispose() => _overlay.Dispose();

    /// <summary>
    /// Looks only at the scene name, so it can turn true while overlay screens are still closing.
    /// </summary>
    private bool InGame => _overlay.Game.Host.Scenes.ActiveScene.Name == "Game";

    /// <summary>
    /// Gives null both before a landing screen exists and while it is inactive, so Until can poll
    /// it from the first step.
    /// </summary>
    private GameObject? ShownLanding => _overlay.Menu.landingScreen is { ActiveSelf: true } landing ? landing : null;

    [Fact]
    public void With_no_user_the_loading_screen_plays_its_clip_and_veil_then_shows_the_landing_screen_once()
    {
        _overlay.Start();
        Assert.True(_overlay.Until(() => ShownLanding != null));

        Assert.Equal(mainMenu.BaseLandingTemplate, ShownLanding!.Name);
        Assert.False(_overlay.Menu.loadingScreen!.ActiveSelf);
        Assert.False(_overlay.Menu.splashAnimator!.GameObject.ActiveSelf);
        var ready = Assert.Single(_overlay.Emitted("landing_screen_ready"));
        // Numbers arrive as long, hence 0L. With no remote configuration the base variant is
        // shown, and that counts as a reason, not as an error.
        Assert.Equal(("base", "noRemoteConfig", 0L), (ready["variation_name"], ready["reason"], ready["has_error"]));
        // The fallback is an empty string, so reading "{}" proves that the variant was really
        // written.
        Assert.Equal("{}", StoredSettings.GetString(mainMenu.LandingVariantKey, ""));
        var gate = Assert.Single(_overlay.Emitted("gate_shown"));
        Assert.Equal((0L, 0L, 1L), (gate["is_inside_game"], gate["is_user_logged"], gate["is_gate_landing"]));
        // Thirty more steps give a repeated showing time to emit a second event.
        _overlay.Step(30);
        Assert.Single(_overlay.Emitted("gate_shown"));
        Assert.False(InGame);
    }

    [Fact]
    public void A_stored_skip_goes_into_the_game_without_the_landing_screen()
    {
        StoredSettings.SetString(quillonPlusSystem.SkipLoginKey, "true");
        _overlay.Start();
        Assert.True(_overlay.Until(() => InGame));

        Assert.Empty(_overlay.Emitted("gate_shown"));
        Assert.Empty(_overlay.Emitted("landing_screen_ready"));
        var skip = Assert.Single(_overlay.Emitted("skip_login"));
        // 1 marks a skip taken from storage; the tap on the try button in the offline test reports
        // 0.
        Assert.Equal(1L, skip["is_automatic"]);
        // The scene becomes active first, so the overlay gets a few steps to put its loading parts
        // away.
        _overlay.Step(5);
        Assert.False(_overlay.Menu.loadingScreen!.ActiveSelf);
        Assert.False(_overlay.Menu.splashAnimator!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pending_address_reopens_the_verification_screen_from_the_loading_screen()
    {
        StoredSettings.SetString(quillonPlusSystem.k_email_link_key, "ann@example.org");
        // The stored source comes back in the event as verification_login_or_signup, and
        // is_from_loading tells this route from one opened through the menu.
        StoredSettings.SetString(quillonPlusSystem.k_verification_source, "Login");
        _overlay.Start();
        Assert.True(_overlay.Until(() => _overlay.Menu.verificationScreen!.ActiveSelf));

        var shown = Assert.Single(_overlay.Emitted("verification_screen_shown"));
        Assert.Equal(("Login", 1L), (shown["verification_login_or_signup"], shown["is_from_loading"]));
        Assert.Null(ShownLanding);
        Assert.Equal("ann@example.org", _overlay.Screen<verificationScreen>().emailText!.Text);
    }

    [Fact]
    public void With_the_server_down_the_landing_screen_still_comes_and_try_plays_offline()
    {
        _overlay.Server.Down = true;
        // With the server down, waiting for a connection could hold the test up before it reaches
        // the landing screen.
        _overlay.Start(waitForConnection: false);
        Assert.True(_overlay.Until(() => ShownLanding != null));
        var landing = ShownLanding!.GetComponent<landingScreen>()!;
        _overlay.Tap(landing.tryButton!);
        Assert.True(_overlay.Until(() => InGame));

        // The tap also records the skip in the service, besides closing the gate and loading the
        // game.
        Assert.True(_overlay.Service.GetSkipLogin());
        var closed = Assert.Single(_overlay.Emitted("gate_closed"));
        Assert.Equal(("Skip", 1L), (closed["closing_reason"], closed["is_gate_landing"]));
        var skip = Assert.Single(_overlay.Emitted("skip_login"));
        Assert.Equal(("Landing", 0L), (skip["screen_source"], skip["is_automatic"]));
    }

    [Fact]
    public void A_verified_user_from_the_last_run_goes_straight_into_the_game()
    {
        // The second fixture gets the same folder and server, which is how the session saved by
        // the first run reaches the next one.
        var folder = _overlay.Game.Folder;
        _overlay.Server.On("/auth/v1/signInWithEmailLink", 200, ScriptedServer.Session("u7", "ann@example.org"));
        _overlay.Start();
        StoredSettings.SetString(quillonPlusSystem.k_email_link_key, "ann@example.org");
        Assert.True(_overlay.Service.ProcessEmailLink("https://jabbo.example/signin?mode=signIn&oobCode=oob-1&apiKey=" + Account.AccountFixture.ApiKey));
        Assert.True(_overlay.Until(() => _overlay.Service.isSignedIn()));
        // Scripted before the second start, so that a lookup of the saved user reports a verified
        // address.
        _overlay.Server.On("/auth/v1/lookup", 200, """{"user":{"uid":"u7","email":"ann@example.org","emailVerified":true}}""");

        using var next = new OverlayFixture(_overlay.Server, folder);
        next.Start();
        // InGame reads the first fixture, so the second one's scene has to be asked for directly.
        Assert.True(next.Until(() => next.Game.Host.Scenes.ActiveScene.Name == "Game"));
        Assert.Empty(next.Emitted("gate_shown"));
        Assert.Single(next.Emitted("total_login_funnel"));
    }

    [Fact]
    public void A_second_request_to_enter_the_game_during_the_fade_is_ignored()
    {
        _overlay.Start();
        _overlay.Menu.ToHubScreen(true);
        _overlay.Menu.ToHubScreen(true);
        // The argument differs here to show that a request of the other kind is dropped too. Three
        // calls must leave one skip_login.
        _overlay.Menu.ToHubScreen(false);
        Assert.True(_overlay.Until(() => InGame));
        _overlay.Step(30);

        Assert.Single(_overlay.Emitted("skip_login"));
    }

    [Fact]
    public void Only_the_first_change_to_a_scene_other_than_the_splash_resets_the_screens()
    {
        // The callback does nothing, so any change to the screens comes from the scene change
        // itself.
        _overlay.Game.Host.Scenes.Register("Splash", 0, _ => { });
        _overlay.Game.Host.Scenes.Register("Other", 7, _ => { });
        _overlay.Start();
        var scenes = _overlay.Game.Host.Scenes;
        // Used as a marker: it is switched on by hand and goes off only if the screens are reset.
        _overlay.Menu.registerScreen!.SetActive(true);
        scenes.LoadScene("Splash");
        _overlay.Step(2);
        Assert.True(_overlay.Menu.registerScreen.ActiveSelf);

        // The first scene other than the splash triggers the reset and sets m_isNewScene, while
        // the menu itself lives on.
        scenes.LoadScene("Game");
        _overlay.Step(2);
        Assert.False(_overlay.Menu.registerScreen.ActiveSelf);
        Assert.True(_overlay.Menu.m_isNewScene);
        Assert.NotNull(mainMenu.Instance);

        // Switched on again, the marker must now survive a further scene change, because the reset
        // has already been used up.
        _overlay.Menu.registerScreen.SetActive(true);
        scenes.LoadScene("Other");
        _overlay.Step(2);
        Assert.True(_overlay.Menu.registerScreen.ActiveSelf);
    }
}
