/*
 * Plays account deletion and feedback in a live game connected to a real server, then checks both
 * the client's state and what the server kept. Each test gets its own temporary folder, with the
 * server's data and the game's data in separate subfolders. Start opens the connected game and
 * builds the account screens, after which the tests press buttons directly and step the game until
 * the server's answer has taken effect.
 */
using Jabbo.Account.Core;
using Jabbo.Account.Screens;
using Jabbo.Scenes;
using Jabbo.Integration.Tests.Account;
using Jabbo.Platform;
using Microsoft.Data.Sqlite;

namespace Jabbo.Integration.Tests.Profile;

/// <summary>The profile screen's deletion and the feedback popup against the real server.</summary>
public sealed class ProfileServerTests : IAsyncLifetime
{
    private const string Email = "leaving@example.fr", Password = "correct horse";
    private readonly string _folder = Directory.CreateTempSubdirectory("jabbo-profile-").FullName;
    private LiveServer _server = null!;

    public async Task InitializeAsync() => _server = await LiveServer.StartAsync(Path.Combine(_folder, "server"));

    public async Task DisposeAsync()
    {
        // The server is stopped first, because its database lies in the folder deleted next.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    private (LiveGame Game, quillonPlusSystem Account, mainMenu Menu) Start()
    {
        var game = new LiveGame(_server.Address, Path.Combine(_folder, "game"));
        var account = game.PlayConnected();
        var menu = AccountOverlay.Build(ShippedAssets.Root, new OverlayLanding.Clips("video/none", "video/none", "video/none"), null);
        menu.ResetScreens();
        game.Host.Step(1f / 60);
        return (game, account, menu);
    }

    [Fact]
    public void Deleting_from_the_profile_removes_the_account_on_the_server_and_signs_out()
    {
        var (game, account, _) = Start();
        // A deconstruction cannot declare a using variable, so this second local is what disposes
        // the game.
        using var _game = game;
        game.Await(account.CreateUserWithEmailAsync(Email, Password));
        Assert.True(account.isSignedIn());
        var profile = account.ProfileScreen!.GetComponent<screenProfile>()!;
        profile.GameObject.SetActive(true);
        game.Host.Step(1f / 60);

        profile.AskToDelete();
        profile.popupInfo!.m_buttonOk!.OnSubmit();
        Assert.True(game.Until(() => !account.isSignedIn()), "the player was not signed out");

        // Signing in again with the same email and password must fail. That shows the account is
        // gone on the server, where being signed out could be a local change alone.
        game.Await(account.GetCustomToken(Email, quillonPlusSystem.hashPassword(Email, Password)));
        Assert.NotEqual(AuthError.None, account.m_lastErrorCode);
        Assert.False(profile.GameObject.ActiveSelf);
        Assert.Equal("", quillonPlusSystem.Credentials.Parse(account.GetCredentials())!.username);
    }

    /// <summary>
    /// The empty comment checks that feedback without text is still sent and stored.
    /// </summary>
    [Theory]
    [InlineData("The arenas are great")]
    [InlineData("")]
    public void Sent_feedback_reaches_the_server_and_the_popup_is_not_offered_again(string comment)
    {
        var (game, account, _) = Start();
        using var _game = game;
        account.ShowFeedbackQVIfNotSent();
        game.Host.Step(1f / 60);
        var popup = account.FeedbackPopup!.GetComponent<popupFeedbackQVScreen>()!;
        popup.Choose(LikeState.Like);
        popup.feedbackText!.Text = comment;
        popup.m_buttonOk!.OnSubmit();
        Assert.True(game.Until(account.IsFeedbackSent), "the feedback was not sent");

        // Without pooling the connection releases the database file when disposed, so the folder
        // can be deleted afterwards; read-only mode keeps the check from changing the server's
        // data.
        using (var db = new SqliteConnection($"Data Source={Path.Combine(_folder, "server", "server.db")};Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            using var command = db.CreateCommand();
            // Joining the columns checks both at once: the first case gives "The arenas are
            // great/0" and the empty one "/0". A comment stored as NULL would make the whole
            // result NULL and fail.
            command.CommandText = "SELECT feedback || '/' || sentiment FROM feedback";
            Assert.Equal(comment + "/0", command.ExecuteScalar());
        }
        Assert.False(popup.GameObject.ActiveSelf);
        // Asking a second time must leave the popup closed, now that the feedback counts as sent.
        account.ShowFeedbackQVIfNotSent();
        game.Host.Step(1f / 60);
        Assert.False(popup.GameObject.ActiveSelf);
    }
}
