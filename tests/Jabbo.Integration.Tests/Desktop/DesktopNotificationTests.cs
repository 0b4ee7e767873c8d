using Jabbo.Account.Core;
using Jabbo.Account.Links;
using Jabbo.Desktop.Platform;
using Jabbo.Engine;
using Jabbo.Integration.Tests.Account;
using Jabbo.Integration.Tests.Links;

namespace Jabbo.Integration.Tests.Desktop;

/// <summary>
/// A push message from the real server shown through the desktop's notification service on a session bus of the
/// test's own, or in the game's banner where that service is missing, refuses, or the player did not allow it.
/// </summary>
public sealed class DesktopNotificationTests : IAsyncLifetime
{
    /// <summary>
    /// A permission already settled: being asked again throws, so a game that prompts this player
    /// fails the test.
    /// </summary>
    private sealed class Answered(PermissionStatus status) : INotificationPermission
    {
        public PermissionStatus Status => status;
        public bool ShouldExplain => false;
        public void Request() => throw new InvalidOperationException("the player already answered");
    }

    /// <summary>
    /// NoBus gives the center no address, Absent a bus on which the service's name has no owner,
    /// Answers a service that accepts Notify, and Fails one that records the call and then returns
    /// an error.
    /// </summary>
    public enum Service { NoBus, Absent, Answers, Fails }

    private readonly string _folder = Directory.CreateTempSubdirectory("jabbo-notify-").FullName;
    private LiveServer _server = null!;

    /// <summary>
    /// xUnit makes a new instance for each case and awaits this first, so every case has its own
    /// folder and server.
    /// </summary>
    public async Task InitializeAsync() => _server = await LiveServer.StartAsync(Path.Combine(_folder, "server"));

    public async Task DisposeAsync()
    {
        // The server keeps its files inside the folder, so it has to be down before the folder is
        // deleted.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(Service.Answers, PermissionStatus.Allowed, true)]
    [InlineData(Service.Answers, PermissionStatus.Denied, false)]
    [InlineData(Service.Fails, PermissionStatus.Allowed, false)]
    [InlineData(Service.Absent, PermissionStatus.Allowed, false)]
    [InlineData(Service.NoBus, PermissionStatus.Allowed, false)]
    public void A_pushed_message_reaches_the_desktop_service_when_it_can_else_the_games_banner(Service service, PermissionStatus permission, bool onDesktop)
    {
        // Disposal runs in reverse order: the center and the service leave the bus before its
        // daemon is killed.
        using var bus = service == Service.NoBus ? null : PrivateSessionBus.Start();
        using var notifications = service is Service.Answers or Service.Fails ? bus!.Notifications(answers: service == Service.Answers) : null;
        using var game = new LiveGame(_server.Address, Path.Combine(_folder, "game"));
        var answered = new Answered(permission);
        // Permission and center are both put in place before the game connects, so they are there
        // when the message arrives.
        game.Host.SetService<INotificationPermission>(answered);
        using var center = new DesktopNotificationCenter(bus?.Address, game.Host.Dispatcher, answered);
        game.Host.SetService<INotificationCenter>(center);
        // The lookup of the bus must be over before anything is sent, or the outcome would depend
        // on which finished first.
        Assert.True(SpinWait.SpinUntil(() => center.BusLookup.IsCompleted, TimeSpan.FromSeconds(20)), "the session bus was not looked up");
        game.PlayConnected();
        Assert.True(game.Until(() => !string.IsNullOrEmpty(quillonPlusSystem.GetFcmToken())), "no push token");

        Assert.True(game.Await(PushAdmin.SendAsync(_server, quillonPlusSystem.GetFcmToken()!, "Winter cup")).IsSuccessStatusCode);

        Assert.True(game.Until(() => game.SentEvents.Any(e => (string?)e["name"] == "fcm_message_received"), 30), "the message did not arrive");
        if (onDesktop) Assert.True(game.Until(() => notifications!.Received.Count == 1), "the service was not told");
        else Assert.True(game.Until(() => BannerTitle() == "Winter cup"), "the banner did not show the message");
        // The wait above covers the expected outlet; this also proves that the banner stayed empty
        // when the desktop took the message.
        Assert.Equal(onDesktop ? "" : "Winter cup", BannerTitle());
        // Being told is not the same as showing: with Fails and Allowed the service holds one
        // record and the banner shows the message too. With Denied the list must stay empty though
        // the service would have answered.
        var told = permission == PermissionStatus.Allowed && service is Service.Answers or Service.Fails;
        Assert.Equal(told ? [("Jabbo", "Winter cup", PushAdmin.Body, -1)] : [], notifications?.Received ?? []);
    }

    /// <summary>
    /// A missing canvas, component or title all count as an empty string, so this can be polled
    /// before the banner exists.
    /// </summary>
    private static string BannerTitle() => GameObject.Find("PushNoticeCanvas")?.GetComponent<PushNoticeBanner>()?.ShownTitle ?? "";
}
