/*
 * Exercises the account service's start-up, its stored settings and its screen switching on a
 * headless game with a scripted server and a clock held at 24 December 2026, 10:00 UTC. Stored
 * values, host services and server answers that a test depends on are put in place before Start,
 * because start-up reads them. Start returns once the service has connected, but the links, vendor
 * id, country and remote configuration can arrive later, so tests step frames with Until before
 * reading them. xUnit builds a new instance of the class for each test, so stored settings do not
 * carry over through _game.
 */
using System.Text.Json.Nodes;
using Jabbo.Account.Core;
using Jabbo.Analytics;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Platform;
using Jabbo.Tests.Analytics;
using Jabbo.Tests.Platform;

namespace Jabbo.Tests.Account;

public sealed class AccountCoreTests : IDisposable
{
    private readonly AccountFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Connecting_records_the_run_raises_the_notice_once_and_lets_held_analytics_out()
    {
        var analytics = new RecordingAnalyticsService();
        _game.Host.SetService<IAnalyticsService>(analytics);
        // Emitted while no account service exists yet, so the event has to be held; finding its
        // name in the recorder after Start shows that connecting released it.
        FirebaseAnalyticsManager.Instance.EmitEvent(new privacy_clicked { number_of_privacy_clicks = 1 });
        var notices = 0;
        // The event is static and is raised during start-up, so a handler added after Start would
        // miss it and leave the count at 0.
        quillonPlusSystem.OnFirebaseInitialize += () => notices++;

        var service = _game.Start();

        Assert.True(service.IsInit);
        Assert.Equal(DependencyStatus.Available, service.dependencyStatus);
        Assert.Equal(1, notices);
        Assert.Equal(["privacy_clicked"], analytics.EventNames);
        Assert.Contains(("install_version", "2.3.4"), analytics.UserProperties);
        Assert.Contains(("rollingPlayedDay", "1"), analytics.UserProperties);
        // The service must use the authentication of the app registered under SecondaryAppName;
        // Same compares the reference, so an equal but separate instance would fail.
        Assert.Same(service.auth, _game.Services.GetInstance(HostedServices.SecondaryAppName)!.Auth);
    }

    [Fact]
    public void Once_connected_the_help_privacy_agreement_and_mailed_links_lead_to_the_servers_pages()
    {
        using var game = new AccountFixture();
        var service = game.Start();
        var language = quillonPlusSystem.GetSystemLanguage();
        string Page(string name) => new Uri(ScriptedServer.Address, $"/pages/{name}?lang={language}").AbsoluteUri;
        // The links may still be unset when Start returns, so the first is polled. The other three
        // are then read without a wait, which requires them to be set by the frame in which
        // supportLink is.
        Assert.True(game.Until(() => service.supportLink == Page("help")), service.supportLink);
        Assert.Equal(Page("privacy"), service.privacyLink);
        Assert.Equal(Page("agreement"), service.subAgreement);
        Assert.Equal(new Uri(ScriptedServer.Address, $"/auth/v1/action?lang={language}").AbsoluteUri, service.actionLink);
    }

    [Fact]
    public void A_quit_before_the_first_frame_still_connects_and_lets_held_analytics_out()
    {
        var analytics = new RecordingAnalyticsService();
        _game.Host.SetService<IAnalyticsService>(analytics);
        // Ensure is called directly because the fixture's Start also steps a frame, and this case
        // needs the quit to come before any frame has run.
        var service = AccountServices.Ensure();
        FirebaseAnalyticsManager.Instance.EmitEvent(new privacy_clicked { number_of_privacy_clicks = 3 });

        // No frame is stepped afterwards, so connecting and releasing the held event must both be
        // finished by the time Quit returns.
        _game.Host.Quit();

        Assert.True(service.m_firebaseInitialized);
        Assert.Equal(["privacy_clicked"], analytics.EventNames);
    }

    [Fact]
    public void Without_a_configured_client_the_service_is_initialised_but_never_connects()
    {
        var notices = 0;
        quillonPlusSystem.OnFirebaseInitialize += () => notices++;
        // Replaces the hosted services that the fixture registered, leaving the service with no
        // client to connect through.
        _game.Host.SetService<HostedServices>(null!);

        // Start must not wait here: it would assert m_firebaseInitialized, which this set-up is
        // not expected to reach. IsInit is the flag to wait for, as it means start-up has ended,
        // with or without a connection.
        var service = _game.Start(waitForConnection: false);
        _game.Until(() => service.IsInit);

        Assert.True(service.IsInit);
        Assert.Equal(DependencyStatus.UnavailableMissing, service.dependencyStatus);
        Assert.Equal(0, notices);
        Assert.True(_game.Logged(LogLevel.Error, "Could not resolve all Firebase dependencies: UnavailableMissing"));
        Assert.False(service.isSignedIn());
    }

    [Fact]
    public void A_second_service_destroys_its_own_object_and_leaves_the_first()
    {
        var first = _game.Start();
        var second = new GameObject("another").AddComponent<quillonPlusSystem>();
        // One frame runs before the checks, so the duplicate has until the end of it to destroy
        // its own object. Instance must still be the first service.
        _game.Host.Step(1f / 60);

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, quillonPlusSystem.Instance);
        Assert.True(first.m_firebaseInitialized);
    }

    /// <summary>
    /// A stored version wins. With none stored, the last played day decides: absent means a first
    /// run and records the running version 2.3.4, present means the game was played before a
    /// version was kept and records 0.0.0.
    /// </summary>
    [Theory]
    [InlineData(null, false, "2.3.4")]
    [InlineData(null, true, "0.0.0")]
    [InlineData("1.5.0", true, "1.5.0")]
    public void The_install_version_is_kept_from_the_first_run(string? stored, bool playedBefore, string expected)
    {
        if (stored != null) StoredSettings.SetString(quillonPlusSystem.INSTALLVERSIONKEY, stored);
        if (playedBefore) StoredSettings.SetInt(quillonPlusSystem.LASTPLAYEDDAYSTRING, 2025100);
        _game.Start();
        Assert.Equal(expected, StoredSettings.GetString(quillonPlusSystem.INSTALLVERSIONKEY));
    }

    /// <summary>
    /// Day numbers are the year times 1000 plus the day of the year, so 2026358 is day 358 of 2026.
    /// Any later day adds exactly one, however long the gap: from 2025365 the count still goes from
    /// 4 to 5. It is therefore a count of days played, not of days in a row.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]              // first run
    [InlineData(2026358, 4, 4)]        // second run on the same day (24 December 2026 is day 358)
    [InlineData(2026357, 4, 5)]        // the next day
    [InlineData(2025365, 4, 5)]        // across the new year
    [InlineData(2026359, 4, 4)]        // the clock set back behind the stored day
    public void Played_days_count_once_per_day_number(int lastDay, int rolling, int expected)
    {
        // Zero means the key is left absent, which is how a first run looks to the service.
        if (lastDay > 0) StoredSettings.SetInt(quillonPlusSystem.LASTPLAYEDDAYSTRING, lastDay);
        if (rolling > 0) StoredSettings.SetInt(quillonPlusSystem.ROLLINGPLAYEDDAYSTRING, rolling);
        var service = _game.Start();
        Assert.Equal(expected, service.GetRollingPlayedDay());
        // The stored day never moves back. With 2026359 stored and the clock at 2026358, 2026359
        // stays, so the same day cannot be counted again once the clock is put right.
        Assert.Equal(Math.Max(lastDay, 2026358), StoredSettings.GetInt(quillonPlusSystem.LASTPLAYEDDAYSTRING));
    }

    [Fact]
    public void The_vendor_id_is_made_once_for_the_maker_and_shared_by_its_next_game()
    {
        var service = _game.Start();
        // The id is made after the connection, so it is null for a while and has to be polled.
        Assert.True(_game.Until(() => service.GetVendorId() != null));

        Assert.True(Guid.TryParse(service.GetVendorId(), out _));
        Assert.Equal(2, service.GetVendorIdScope());
        var file = _game.Services.Companion.VendorIdFile;
        Assert.True(FileModes.IsOwnerOnly(file));
        // The same id is handed to crash reporting as its user id, so the two must not drift
        // apart.
        Assert.Equal(service.GetVendorId(), _game.Services.Crashlytics.UserId);
        Assert.True(_game.Logged(LogLevel.Info, "New vendor id scope: 2"));

        // The second fixture has its own data and maker folders inside the first one's folder.
        // Because it is given a folder it does not delete it; the first fixture removes the whole
        // tree when it is disposed.
        using var otherGame = new AccountFixture(folder: Path.Combine(_game.Folder, "other"));
        Directory.CreateDirectory(otherGame.MakerFolder);
        // The file must be in place before otherGame starts, or that game would find no id and
        // make its own. Only this file is shared, so equal ids prove that it was read.
        File.Copy(file, otherGame.Services.Companion.VendorIdFile);
        var other = otherGame.Start();
        Assert.True(otherGame.Until(() => other.GetVendorId() != null));
        Assert.Equal(service.GetVendorId(), other.GetVendorId());
    }

    /// <summary>
    /// A 200 answer without iso_code counts as a failure just as a 403 does: no country is
    /// returned, no key is stored, and the raw body goes to the log.
    /// </summary>
    [Theory]
    [InlineData(200, """{"country":{"iso_code":"FR"}}""", "FR")]
    [InlineData(200, """{"country":{}}""", null)]
    [InlineData(403, """{"error":"forbidden"}""", null)]
    public void The_country_is_looked_up_with_the_secret_and_kept(int status, string body, string? expected)
    {
        _game.Server.On("/GeoIPLookup", status, body);
        var service = _game.Start();
        // Waits for either outcome, since in the failing cases the country stays null and waiting
        // for it alone would use up the whole time limit.
        _game.Until(() => service.GetCountryCode() != null || _game.Logs.Any(l => l.Message.StartsWith("Error getting country code")));

        var lookup = Assert.Single(_game.Server.Requests, r => r.Path == "/GeoIPLookup");
        Assert.Equal("?secret=" + Uri.EscapeDataString(AccountFixture.GeoSecret), lookup.Query);
        Assert.Equal(expected, service.GetCountryCode());
        Assert.Equal(expected != null, StoredSettings.HasKey(quillonPlusSystem.COUNTRYKEY));
        if (expected == null) Assert.True(_game.Logged(LogLevel.Info, "Error getting country code: " + body));
        // The secret travels in the query string, so logging the request address would disclose
        // it. The check covers every message logged so far, at any level.
        Assert.DoesNotContain(_game.Logs, l => l.Message.Contains(AccountFixture.GeoSecret, StringComparison.Ordinal));
    }

    /// <summary>
    /// The fetch holds back for at most CountryLookupWaitSeconds of game time. An answer after 1
    /// second (60 frames) is sent with the request; one arriving a second past the limit is too
    /// late, and the fetch goes out without a country.
    /// </summary>
    [Theory]
    [InlineData(1.0, "FR")]
    [InlineData(quillonPlusSystem.CountryLookupWaitSeconds + 1, null)]
    public void A_first_runs_configuration_fetch_waits_a_moment_for_the_country(double answerAfterSeconds, string? sentCountry)
    {
        // Asynchronous continuations keep SetResult from running the waiting server code inside
        // the test's own call.
        var answer = new TaskCompletionSource<(int, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
        _game.Server.On("/GeoIPLookup", _ => answer.Task);
        var service = _game.Start();
        // The fetch begins its wait once connected; the look-up answers that much game time later.
        for (var frame = 0; frame < answerAfterSeconds * 60; frame++) _game.Host.Step(1f / 60);
        answer.SetResult((200, """{"country":{"iso_code":"FR"}}"""));
        // The answer travels on the thread pool; frames paced near real time keep it inside the wait, as in play.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Both conditions are needed in the late case too: the fetch has completed without the
        // country, yet the answer must still be taken up when it comes.
        while (!(service.m_remoteConfigCompleted && service.GetCountryCode() != null) && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(16);
            _game.Host.Step(1f / 60);
        }
        Assert.True(service.m_remoteConfigCompleted && service.GetCountryCode() != null);

        var fetch = Assert.Single(_game.Server.Requests, r => r.Path == "/remoteconfig/v1/fetch");
        Assert.Equal(sentCountry, fetch.Body!["country"]?.GetValue<string>());
    }

    [Fact]
    public void A_stored_country_is_not_looked_up_again()
    {
        StoredSettings.SetString(quillonPlusSystem.COUNTRYKEY, "AR");
        var service = _game.Start();
        // Read straight after Start with no polling, as a stored country needs no answer from the
        // server.
        Assert.Equal("AR", service.GetCountryCode());
        Assert.DoesNotContain("/GeoIPLookup", _game.Server.Paths);
    }

    /// <summary>
    /// Completed and initialised are separate flags: m_remoteConfigCompleted is set after a 500 as
    /// well, so callers waiting on it are not stuck, while m_remoteConfigInit and the announcement
    /// need a successful fetch.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(500, false)]
    public void Remote_configuration_is_fetched_activated_and_announced(int status, bool activated)
    {
        _game.Server.On("/remoteconfig/v1/fetch", status, """{"version":3,"entries":{"landing":{"value":"blue","source":"server"}}}""");
        var fetched = 0;
        quillonPlusSystem.OnRemoteConfigFetch += () => fetched++;
        var service = _game.Start();
        Assert.True(_game.Until(() => service.m_remoteConfigCompleted));

        Assert.Equal(activated, service.m_remoteConfigInit);
        Assert.Equal(activated ? 1 : 0, fetched);
        Assert.Equal(activated ? "blue" : "", quillonPlusSystem.GetRemoteConfigString("landing"));
        // The fetch time comes from the fixture's clock, not the machine's, which is why the exact
        // text can be asserted.
        Assert.True(_game.Logged(LogLevel.Info, activated ? "[RemoteConfig] Fetch completed. Fetch time = 2026-12-24T10:00:00.0000000+00:00" : "error remote config fetch"));
        var request = Assert.Single(_game.Server.Requests, r => r.Path == "/remoteconfig/v1/fetch");
        Assert.Equal("2.3.4", request.Body!["appVersion"]!.GetValue<string>());
    }

    [Fact]
    public void Screens_and_settings_helpers_keep_their_stored_values()
    {
        var service = _game.Start();
        Assert.Equal("SignUp", service.GetParentVerification);
        service.SetParentVerification("Login");
        service.SetSkipLogin(true);
        Assert.Equal(("Login", "true", true), (service.GetParentVerification, StoredSettings.GetString("skipLogin"), service.GetSkipLogin()));
        // The setting is kept as text, and a value such as "yes" reads as false instead of
        // throwing.
        StoredSettings.SetString("skipLogin", "yes");
        Assert.False(service.GetSkipLogin());

        var register = new GameObject("register");
        var login = new GameObject("login");
        var signUp = new GameObject("signUp");
        // Starts hidden so that the next check shows ShowSignUp activating the parent screen as
        // well as choosing between its two sub-screens.
        register.SetActive(false);
        (service.RegisterScreen, service.LoginSubScreen, service.SignUpSubScreen) = (register, login, signUp);
        service.ShowSignUp();
        Assert.Equal((true, false, true, false), (register.ActiveSelf, login.ActiveSelf, signUp.ActiveSelf, service.GetSkipLogin()));
        service.ShowLogin();
        Assert.Equal((true, false), (login.ActiveSelf, signUp.ActiveSelf));
    }

    [Fact]
    public void The_profile_button_opens_the_profile_of_a_verified_user_and_the_gate_for_anyone_else()
    {
        var analytics = new RecordingAnalyticsService();
        _game.Host.SetService<IAnalyticsService>(analytics);
        _game.Server.On("/auth/v1/signInWithCustomToken", 200, ScriptedServer.Session("u1", "a@b.fr", verified: true));
        var service = _game.Start();
        var (profile, prompt) = (new GameObject("profile"), new GameObject("prompt"));
        profile.SetActive(false);
        prompt.SetActive(false);
        (service.ProfileScreen, service.TrySignUpPrompt) = (profile, prompt);

        // Nobody is signed in yet, so the press must show the prompt, leave the profile closed and
        // record gate_shown.
        service.CustomProfileButtonPressed();
        Assert.Equal((false, true), (profile.ActiveSelf, prompt.ActiveSelf));
        Assert.Equal(["gate_shown"], analytics.EventNames);

        // SigninWithCustomToken sends whatever m_customToken holds, so the token is set first. The
        // scripted session is marked verified, which the profile needs in order to open.
        service.m_customToken = "token";
        _game.Await(service.SigninWithCustomToken());
        service.CustomProfileButtonPressed();
        Assert.True(profile.ActiveSelf);
        // Still one event after two presses: opening the profile must not record another
        // gate_shown.
        Assert.Single(analytics.EventNames);
    }
}
