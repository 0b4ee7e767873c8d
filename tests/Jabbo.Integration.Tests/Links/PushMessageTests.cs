/*
 * Follows a push message from the admin send to the running game, where it must reach the
 * notification center, raise the deep link event and be reported as an analytics event. The test
 * then makes the server lose its installations and expects the game to register again by itself.
 * Besides the game's own state it looks straight into the server's SQLite file, both to read the
 * uploaded token and to delete rows. InitializeAsync has the server running before the test
 * begins.
 */
using Jabbo.Account.Core;
using Jabbo.Account.Links;
using Jabbo.Integration.Tests.Account;
using Microsoft.Data.Sqlite;

namespace Jabbo.Integration.Tests.Links;

/// <summary>Push messages from the real server to a running game, through its registration and event stream.</summary>
public sealed class PushMessageTests : IAsyncLifetime
{
    private sealed class Shown : INotificationCenter
    {
        public readonly List<PushMessage> Messages = new();
        public void Show(PushMessage message) => Messages.Add(message);
    }

    private readonly string _folder = Directory.CreateTempSubdirectory("jabbo-push-").FullName;
    private LiveServer _server = null!;

    private string ServerData => Path.Combine(_folder, "server");

    public async Task InitializeAsync() => _server = await LiveServer.StartAsync(ServerData);

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Null both when there is no row and when the column is NULL. Pooling is off so that closing
    /// the connection lets go of the file, which the server uses and DisposeAsync deletes.
    /// </summary>
    private string? UploadedToken()
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(ServerData, "server.db")};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT fcm_token FROM push_tokens WHERE prefix = 'jabbo'";
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// Called between stopping and restarting the server. The rows of push_tokens stay, so the old
    /// token is still found there until the game uploads another.
    /// </summary>
    private void ForgetInstallations()
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(ServerData, "server.db")};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "DELETE FROM push_installations";
        command.ExecuteNonQuery();
    }

    [Fact]
    public void A_message_sent_from_the_server_is_shown_reported_and_opens_its_link_and_a_new_token_is_uploaded_again()
    {
        // Static state, set before the game is created and emptied again at the end. It is the
        // same "jabbo" that UploadedToken looks for as prefix.
        quillonPlusSystem.AppIdentifier = "jabbo";
        using var game = new LiveGame(_server.Address, Path.Combine(_folder, "game"));
        var shown = new Shown();
        game.Host.SetService<INotificationCenter>(shown);
        var account = game.PlayConnected();

        // The pattern rules out null, as otherwise a missing row and a game without a token would
        // count as equal.
        Assert.True(game.Until(() => UploadedToken() is { } t && t == quillonPlusSystem.GetFcmToken()), "the token was not uploaded");
        var first = quillonPlusSystem.GetFcmToken()!;
        var links = new List<(bool, string)>();
        // Subscribed before the send, so the event cannot be missed.
        quillonPlusSystem.DeepLinkActivated += (processed, url) => links.Add((processed, url));

        var sent = game.Await(PushAdmin.SendAsync(_server, first, "Winter cup", "jabbo://open?dynamicLinkId=cup&gamePromoted=jabbo"));
        Assert.True(sent.IsSuccessStatusCode);
        Assert.True(game.Until(() => shown.Messages.Count == 1), "the message did not arrive");
        Assert.Equal("Winter cup", shown.Messages[0].Title);
        Assert.True(game.Until(() => links.Count == 1));
        Assert.Equal((true, "jabbo://open?dynamicLinkId=cup&gamePromoted=jabbo"), links[0]);
        Assert.True(game.Until(() => game.SentEvents.Any(e => (string?)e["name"] == "fcm_message_received")), "no report of the message");

        // The server forgets the installation and restarts: the game registers again and uploads its new token.
        game.Await(_server.StopAsync());
        ForgetInstallations();
        game.Await(_server.StartAgainAsync());
        Assert.True(game.Until(() => quillonPlusSystem.GetFcmToken() != first, 30), "no new token");
        // The new token in the game is not enough: the table holds the first one until the upload
        // has replaced it.
        Assert.True(game.Until(() => UploadedToken() == quillonPlusSystem.GetFcmToken(), 30), "the new token was not uploaded");
        // Registering again must not deliver the first message a second time.
        Assert.Single(shown.Messages);
        quillonPlusSystem.AppIdentifier = "";
    }
}
