/*
 * Checks how the push token is stored, reported and uploaded, and how the notification permission
 * is asked for and reported. The token tests wait until the account has a vendor id of scope 2,
 * because an upload is refused without a vendor id or with a scope below 1; the token and its
 * uploaded flag live in StoredSettings and are reached through static members. The permission
 * tests start RequestNotificationPermissions as a routine on the account and step the host frame
 * by frame, changing the permission's status between steps to play the user's answer. Both classes
 * read their results from a recording analytics service installed before the account starts.
 */
using Jabbo.Account.Core;
using Jabbo.Account.Links;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Tests.Account;
using Jabbo.Tests.Analytics;

namespace Jabbo.Tests.Links;

public sealed class PushTokenTests : IDisposable
{
    private readonly AccountFixture _game = new();
    private readonly RecordingAnalyticsService _analytics = new();
    private readonly quillonPlusSystem _account;

    public PushTokenTests()
    {
        _game.Host.SetService<Jabbo.Analytics.IAnalyticsService>(_analytics);
        _account = _game.Start();
        // Both conditions are needed: the upload test expects scope 2 in the request body, and the
        // refusal rows start from this valid state and spoil one part of it.
        Assert.True(_game.Until(() => _account.m_vendorIdScope == 2 && !string.IsNullOrEmpty(_account.m_vendorId)));
        quillonPlusSystem.AppIdentifier = "jabbo";
    }

    public void Dispose()
    {
        // AppIdentifier is static, so the value set in the constructor would otherwise carry over
        // into tests of other classes.
        quillonPlusSystem.AppIdentifier = "";
        _game.Dispose();
    }

    /// <summary>
    /// The default of -1 tells a flag that was never written from 0, upload needed, and 1,
    /// uploaded.
    /// </summary>
    private int Uploaded => StoredSettings.GetInt(quillonPlusSystem.FcmTokenUploadedKey, -1);

    /// <summary>
    /// The index counts just the token reports, in the order they were sent. A parameter without a
    /// string value is returned as culture-independent digits, so tests can compare text
    /// throughout; the pattern matches in all cases and serves to name the parameter.
    /// </summary>
    private string? Param(int index, string name) =>
        _analytics.Events.Where(e => e.Name == "fcm_token_received").ElementAt(index).Parameters.Single(p => p.Name == name) is var p
            ? p.StringValue ?? p.IntegerValue.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    [Fact]
    public void A_new_token_replaces_the_old_and_needs_an_upload_while_the_same_token_changes_nothing()
    {
        quillonPlusSystem.SetFcmToken("t1");
        // The flag is set to 1 by hand so that the next call can show its effect: if storing the
        // same token reset the flag, the check below would read 0.
        StoredSettings.SetInt(quillonPlusSystem.FcmTokenUploadedKey, 1);
        quillonPlusSystem.SetFcmToken("t1");
        Assert.Equal(("t1", 1), (quillonPlusSystem.GetFcmToken(), Uploaded));

        quillonPlusSystem.SetFcmToken("t2");
        // A different token moves t1 to the previous-token key and puts the flag back to 0, which
        // asks for a new upload.
        Assert.Equal(("t2", "t1", 0), (quillonPlusSystem.GetFcmToken(), StoredSettings.GetString(quillonPlusSystem.FcmTokenPreviousKey), Uploaded));
    }

    [Fact]
    public void The_token_report_says_whether_it_changed_and_whether_it_is_the_first()
    {
        // The four calls cover no token, a first token, the same token again and a different one.
        // Each builds on what the earlier calls left behind, so their order matters.
        _game.Await(_account.SendFcmTokenReceivedAnalytics(null));
        _game.Await(_account.SendFcmTokenReceivedAnalytics("t1"));
        _game.Await(_account.SendFcmTokenReceivedAnalytics("t1"));
        _game.Await(_account.SendFcmTokenReceivedAnalytics("t2"));

        Assert.Equal(["0", "1", "1", "1"], Enumerable.Range(0, 4).Select(i => Param(i, "valid")));
        // Without a token both flags are sent as the text null. For t1 the first report has
        // changed and refresh True, the repeat has both False, and t2 counts as changed but no
        // longer as a refresh.
        Assert.Equal(["null", "True", "False", "True"], Enumerable.Range(0, 4).Select(i => Param(i, "changed")));
        Assert.Equal(["null", "True", "False", "False"], Enumerable.Range(0, 4).Select(i => Param(i, "refresh")));
    }

    /// <summary>
    /// Columns are the app identifier, the token passed in, the stored token, the vendor id scope
    /// and the expected log text. A scope of -1 is a signal to the test to blank the vendor id
    /// instead, leaving the scope at 2.
    /// </summary>
    public static TheoryData<string?, string?, string?, int, string> RefusedUploads => new()
    {
        { "", "", "t1", 2, "a prefix MUST be defined" },
        { "jabbo", "", null, 2, "current token is invalid!" },
        { "jabbo", "other", "t1", 2, "the current token and the given token do not match" },
        { "jabbo", "", "t1", 1, "scope_vendor_id is invalid (<1)!" },
        { "jabbo", "", "t1", -1, "vendor_id is invalid!" },
    };

    [Theory]
    [MemberData(nameof(RefusedUploads))]
    public void An_upload_whose_preconditions_fail_answers_false_without_calling_the_server(string? identifier, string? given, string? stored, int scope, string warning)
    {
        quillonPlusSystem.AppIdentifier = identifier ?? "";
        // A null here means no token is stored at all, which is what the invalid current token row
        // needs.
        if (stored != null) quillonPlusSystem.SetFcmToken(stored);
        if (scope < 0) _account.m_vendorId = "";
        else _account.m_vendorIdScope = scope;

        Assert.False(_game.Await(_account.PushFcmToken(null, given, analytic: true)));
        // The refusals are accepted at either information or warning level, so this test does not
        // fix which reason uses which.
        Assert.True(_game.Logged(LogLevel.Info, warning) || _game.Logged(LogLevel.Warning, warning), warning);
        Assert.DoesNotContain("/functions/updateFcmToken", _game.Server.Paths);
        // A refused upload sends no report either, although the call asks for one with analytic
        // set to true.
        Assert.DoesNotContain("fcm_token_received", _analytics.EventNames);
    }

    /// <summary>
    /// The middle row has the text ok but no code, and that alone keeps the upload from counting:
    /// the call answers false and the flag stays 0, so the token still needs an upload.
    /// </summary>
    [Theory]
    [InlineData(200, """{"result":{"response":"ok","code":200}}""", true, 1)]
    [InlineData(200, """{"result":{"response":"ok"}}""", false, 0)]
    [InlineData(500, """{"error":{"status":"INTERNAL","message":"down"}}""", false, 0)]
    public void An_upload_counts_only_when_the_server_says_ok_with_code_200(int status, string answer, bool uploaded, int stored)
    {
        _game.Server.On("/functions/updateFcmToken", status, answer);
        quillonPlusSystem.SetFcmToken("t1");

        // With an empty given token there is nothing to compare, so the stored t1 is the one sent,
        // as the request body shows.
        Assert.Equal(uploaded, _game.Await(_account.PushFcmToken("", "", analytic: true)));
        Assert.Equal(stored, Uploaded);
        var sent = _game.Server.Requests.Single(r => r.Path == "/functions/updateFcmToken").Body!["data"]!;
        Assert.Equal(("jabbo", "t1", 2), ((string)sent["prefix"]!, (string)sent["fcm_token"]!, (int)sent["scope_vendor_id"]!));
        // The report depends on the HTTP status and not on the upload counting: the row without a
        // code still sends one, while status 500 sends none and logs an error.
        Assert.Equal(status == 200 ? 1 : 0, _analytics.EventNames.Count(n => n == "fcm_token_received"));
        Assert.Equal(status != 200, _game.Logged(LogLevel.Error, "Could not upload FCM token: "));
    }
}

/// <summary>
/// Steps the permission routine through waiting, asking and reporting. Reports are compared as
/// pairs of status and attempt number, where attempt 0 means the status was settled without the
/// game having asked.
/// </summary>
public sealed class NotificationPermissionTests : IDisposable
{
    /// <summary>
    /// Stands in for the platform's permission. Request just counts the call and leaves the status
    /// pending, so a test decides when and how the user answers by setting Status.
    /// </summary>
    private sealed class Permission(PermissionStatus status) : INotificationPermission
    {
        public PermissionStatus Status { get; set; } = status;
        public bool ShouldExplain => false;
        public int Requests { get; private set; }

        public void Request()
        {
            Requests++;
            Status = PermissionStatus.RequestPending;
        }
    }

    private readonly AccountFixture _game = new();
    private readonly RecordingAnalyticsService _analytics = new();
    private readonly quillonPlusSystem _account;

    public NotificationPermissionTests()
    {
        _game.Host.SetService<Jabbo.Analytics.IAnalyticsService>(_analytics);
        _account = _game.Start(waitForConnection: false);
    }

    public void Dispose() => _game.Dispose();

    private IEnumerable<(long Status, long Attempt)> Reports => _analytics.Events.Where(e => e.Name == "notification_permissions")
        .Select(e => (e.Parameters.Single(p => p.Name == "status").IntegerValue, e.Parameters.Single(p => p.Name == "attempt").IntegerValue));

    [Fact]
    public void A_question_waits_the_delay_asks_once_and_reports_the_answer()
    {
        var permission = new Permission(PermissionStatus.NotRequested);
        _game.Host.SetService<INotificationPermission>(permission);
        _account.StartRoutine(_account.RequestNotificationPermissions(0.5f));
        // A tenth of a second is well inside the half-second delay, so no request may have been
        // made yet.
        _game.Host.Step(0.1f);
        Assert.Equal(0, permission.Requests);

        Assert.True(_game.Until(() => permission.Requests == 1));
        // While the answer is pending the routine has to keep waiting and send nothing, however
        // many frames pass.
        for (var i = 0; i < 5; i++) _game.Host.Step(1f / 60);
        Assert.Empty(Reports);
        permission.Status = PermissionStatus.Allowed;
        _game.Host.Step(1f / 60);

        // Allowed is reported as status 1 with attempt 1, and the same attempt number is kept in
        // the stored settings.
        Assert.Equal([(1L, 1L)], Reports);
        Assert.Equal(1, StoredSettings.GetInt(quillonPlusSystem.NotificationPermissionsAttemptKey));
        Assert.True(_game.Logged(LogLevel.Info, "Notification permissions allowed!"));
    }

    [Fact]
    public void A_status_already_answered_is_reported_once_and_never_asked_again()
    {
        var permission = new Permission(PermissionStatus.Denied);
        _game.Host.SetService<INotificationPermission>(permission);
        // The second run finds the status unchanged and adds no report, so a single pair is left:
        // status 2 for denied, attempt 0.
        for (var run = 0; run < 2; run++)
        {
            _account.StartRoutine(_account.RequestNotificationPermissions(0));
            _game.Host.Step(1f / 60);
        }

        Assert.Equal([(2L, 0L)], Reports);
        Assert.Equal(0, permission.Requests);
        Assert.True(_game.Logged(LogLevel.Info, "Notification permissions already denied; will not request them!"));
    }

    [Theory]
    [InlineData(true, 1L)]
    [InlineData(false, 2L)]
    public void The_games_own_question_is_asked_once_and_its_answer_kept(bool allow, long status)
    {
        var question = NotificationQuestion.Build();
        _game.Host.SetService<INotificationPermission>(question);
        _account.StartRoutine(_account.RequestNotificationPermissions(0));
        _game.Host.Step(1f / 60);
        _game.Host.Step(1f / 60);
        Assert.Equal(PermissionStatus.RequestPending, question.Status);

        (allow ? question.AllowButton : question.NotNowButton)!.OnSubmit();
        _game.Host.Step(1f / 60);
        // Running the routine again after the answer must neither ask again nor report again, so
        // one report and attempt 1 remain.
        _account.StartRoutine(_account.RequestNotificationPermissions(0));
        _game.Host.Step(1f / 60);

        // The cast works because the reported number is the numeric value of PermissionStatus
        // itself.
        Assert.Equal((PermissionStatus)status, question.Status);
        Assert.Equal([(status, 1L)], Reports);
        Assert.Equal(1, StoredSettings.GetInt(quillonPlusSystem.NotificationPermissionsAttemptKey));
    }
}
