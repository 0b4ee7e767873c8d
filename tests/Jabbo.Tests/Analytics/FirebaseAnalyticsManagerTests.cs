/*
 * Checks how FirebaseAnalyticsManager turns record objects into analytics events and when it lets
 * them out. Until it is initialised, directly or through the notice raised by quillonPlusSystem,
 * it holds events and user properties; then it flushes them and passes later ones straight on.
 * Each test has its own GameHost with a recording service and a captured log, so what was sent and
 * what was complained about can both be counted. The nested record types supply field types and
 * mixes chosen for these tests.
 */
using Jabbo.Analytics;
using Jabbo.Analytics.AnalyticsJabbo;
using Jabbo.Account.Core;
using Jabbo.Engine;

namespace Jabbo.Tests.Analytics;

public sealed class FirebaseAnalyticsManagerTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly RecordingAnalyticsService _service = new();
    /// <summary>
    /// Filled from the host's Logged event, so that tests can count warnings and errors.
    /// </summary>
    private readonly List<(LogLevel Level, string Message)> _log = new();

    public enum Mood { Calm, Angry }

    /// <summary>
    /// Has one field for each kind of mapping. Parameters are expected in the order in which the
    /// fields are declared.
    /// </summary>
    public sealed class typed_record : analytics_event
    {
        public bool flag;
        public int count;
        public float ratio;
        public double precise;
        public string? text;
        public Mood mood;
    }

    public sealed class array_record : analytics_event
    {
        public int[] scores = [];
        /// <summary>
        /// Placed after the array to show that later fields still follow once the array has been
        /// spread out.
        /// </summary>
        public string after = "tail";
    }

    public sealed class unsupported_record : analytics_event
    {
        /// <summary>
        /// A valid field ahead of the unsupported one, so a partly sent event would be noticed.
        /// </summary>
        public int fine;
        public DateTime when;
    }

    public FirebaseAnalyticsManagerTests()
    {
        Log.ConsoleEnabled = false;
        _host.SetService<IAnalyticsService>(_service);
        _host.Logged += (level, message) => _log.Add((level, message));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// For tests about the content of events; without initialisation these would only be queued.
    /// </summary>
    private static FirebaseAnalyticsManager Initialised()
    {
        var manager = FirebaseAnalyticsManager.Instance;
        manager.OnFirebaseInitialize();
        return manager;
    }

    private static object[] Values(AnalyticsParameter[] parameters) => parameters.Select(p => p.Value).ToArray();

    [Fact]
    public void Events_before_initialisation_are_held_and_flushed_in_order_with_their_parameters()
    {
        var manager = FirebaseAnalyticsManager.Instance;
        manager.EmitEvent(new privacy_clicked { number_of_privacy_clicks = 2 });
        manager.EmitEvent(new on_round_change { currency = 40, current_strength_level = 7, health_level = 90, player_knocked_down = 1 });
        Assert.Empty(_service.Events);
        Assert.Equal(2, manager.QueuedEventCount);

        // The notice does not go through the manager variable. It works because the manager is
        // already listening once Instance has created it.
        quillonPlusSystem.RaiseFirebaseInitialize();

        Assert.Equal(FirebaseAnalyticsManager.State.Initialised, manager.CurrentState);
        Assert.Equal(["privacy_clicked", "on_round_change"], _service.EventNames);
        // Fields that were not set still go out as zero: defence_level is third and speed_level
        // fifth in the record.
        Assert.Equal(new object[] { 40L, 7L, 0L, 90L, 0L, 1L }, Values(_service.Events[1].Parameters));
        Assert.Equal(0, manager.QueuedEventCount);

        manager.EmitEvent(new login_screen_shown());
        Assert.Equal("login_screen_shown", _service.Events[^1].Name);
        // A record without fields is still sent, with an empty parameter list.
        Assert.Empty(_service.Events[^1].Parameters);
    }

    [Fact]
    public void User_properties_before_initialisation_keep_only_the_last_value_per_name()
    {
        var manager = FirebaseAnalyticsManager.Instance;
        manager.SetUserProperty("previouslyLogged", "0");
        manager.SetUserProperty("install_version", "1.0");
        manager.SetUserProperty("previouslyLogged", "1");
        Assert.Empty(_service.UserProperties);

        manager.OnFirebaseInitialize();
        // A repeated name keeps its first place but takes the latest value, so previouslyLogged
        // stays ahead of install_version and carries "1".
        Assert.Equal([("previouslyLogged", "1"), ("install_version", "1.0")], _service.UserProperties);

        manager.SetUserProperty("qlplus_id", "a@b.c");
        Assert.Equal(("qlplus_id", "a@b.c"), _service.UserProperties[^1]);
        // The held values were dropped after the first flush, so a second one adds nothing: two
        // held and one direct make three.
        manager.FlushCachedData();
        Assert.Equal(3, _service.UserProperties.Count);
    }

    [Fact]
    public void Screen_views_and_the_user_id_bypass_the_queue()
    {
        var manager = FirebaseAnalyticsManager.Instance;
        // The manager is deliberately left uninitialised here, and both calls must still reach the
        // service at once.
        manager.SetCurrentScreen("Gate");
        manager.SetFirebaseUserID("vendor-7");

        var (name, parameters) = Assert.Single(_service.Events);
        Assert.Equal("screen_view", name);
        Assert.Equal([("screen_name", "Gate"), ("screen_class", "login")], parameters.Select(p => (p.Name, (string)p.Value)));
        Assert.Equal(["vendor-7"], _service.UserIds);
    }

    [Fact]
    public void Field_types_map_to_integer_floating_and_text_parameters()
    {
        Initialised().EmitEvent(new typed_record { flag = true, count = -3, ratio = 0.25f, precise = 1e300, text = null, mood = Mood.Angry });

        var parameters = Assert.Single(_service.Events).Parameters;
        Assert.Equal(["flag", "count", "ratio", "precise", "text", "mood"], parameters.Select(p => p.Name));
        Assert.Equal(
            [AnalyticsParameterKind.Integer, AnalyticsParameterKind.Integer, AnalyticsParameterKind.Floating,
             AnalyticsParameterKind.Floating, AnalyticsParameterKind.String, AnalyticsParameterKind.String],
            parameters.Select(p => p.Kind));
        // Booleans and integers become long, float becomes double, null text becomes an empty
        // string and an enum is sent by name. 0.25 has an exact binary form, so widening it from
        // float changes nothing.
        Assert.Equal(new object[] { 1L, -3L, 0.25d, 1e300, "", "Angry" }, Values(parameters));

        FirebaseAnalyticsManager.Instance.EmitEvent(new typed_record { flag = false });
        Assert.Equal(0L, _service.Events[^1].Parameters[0].Value);
    }

    /// <summary>
    /// The limit is inclusive: 100 characters pass untouched and 101 is the first length to be cut.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, false)]
    [InlineData(101, true)]
    [InlineData(250, true)]
    public void Strings_over_one_hundred_characters_are_cut_with_a_warning(int length, bool cut)
    {
        // The repeating alphabet makes a cut at the wrong place visible: the last kept character,
        // at index 99, is 'v' and the next would be 'w'.
        var value = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));
        Initialised().EmitEvent(new faq_popup { src = value });

        var sent = (string)Assert.Single(_service.Events).Parameters[0].Value;
        Assert.Equal(cut ? value[..100] : value, sent);
        var warnings = _log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        // The warning quotes the full value, not the shortened one, so the lost part can still be
        // found in the log.
        if (cut)
            Assert.Equal("Attempted to log a string parameter over length 100, the parameter will be limited to 100 characters. Parameter value was " + value, Assert.Single(warnings));
        else
            Assert.Empty(warnings);
    }

    [Fact]
    public void Array_fields_become_one_parameter_per_element()
    {
        Initialised().EmitEvent(new array_record { scores = [4, 5, 6] });

        var parameters = Assert.Single(_service.Events).Parameters;
        // The element index is appended to the field name, counting from zero.
        Assert.Equal(["scores_0", "scores_1", "scores_2", "after"], parameters.Select(p => p.Name));
        Assert.Equal(new object[] { 4L, 5L, 6L, "tail" }, Values(parameters));
    }

    [Fact]
    public void A_field_of_an_unsupported_type_drops_the_whole_event()
    {
        var manager = Initialised();
        manager.EmitEvent(new unsupported_record { fine = 1 });
        manager.EmitEvent(new unsupported_record { fine = 2 });

        Assert.Empty(_service.Events);
        // The error is logged for each refused event, not just for the first of its type.
        Assert.Equal(2, _log.Count(l => l.Level == LogLevel.Error
            && l.Message == "Invalid parameter type System.DateTime. Analytic unsupported_record will not be sent!"));
        // A refused record must not stop later valid ones.
        manager.EmitEvent(new terms_clicked { number_of_terms_clicks = 1 });
        Assert.Equal(["terms_clicked"], _service.EventNames);
    }

    [Fact]
    public void The_manager_is_created_on_demand_once_and_survives_scene_loads()
    {
        var manager = FirebaseAnalyticsManager.Instance;
        Assert.Equal("Analytics Manager", manager.Name);
        // Living in this scene is what keeps the manager alive when another scene is loaded.
        Assert.Same(_host.Scenes.DontDestroyOnLoadScene, manager.GameObject.Scene);
        Assert.Same(manager, FirebaseAnalyticsManager.Instance);

        // A second manager is added by hand. One step later its whole GameObject must be gone,
        // with the first manager still in charge.
        var second = new GameObject("second");
        second.AddComponent<FirebaseAnalyticsManager>();
        _host.Step(1f / 60);

        Assert.True(second.IsDestroyed);
        Assert.Same(manager, FirebaseAnalyticsManager.Instance);
        // The surviving manager must still hear the notice after the duplicate has been destroyed.
        quillonPlusSystem.RaiseFirebaseInitialize();
        Assert.Equal(FirebaseAnalyticsManager.State.Initialised, manager.CurrentState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_event_is_refused_with_an_error_and_nothing_is_sent_or_queued(bool initialised)
    {
        // Covers both paths, since a missing event could otherwise slip into the queue before
        // initialisation or reach the service after it.
        var manager = initialised ? Initialised() : FirebaseAnalyticsManager.Instance;
        manager.EmitEvent(null!);
        Assert.Empty(_service.Events);
        Assert.Equal(0, manager.QueuedEventCount);
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Message.Contains("no event"));
    }
}
