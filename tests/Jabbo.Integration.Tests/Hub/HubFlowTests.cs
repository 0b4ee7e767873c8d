/*
 * Runs the hub and the game side by side over one maker folder, with accounts held by a live
 * server on loopback. The hub writes or clears the shared sign-in; the game takes it up through
 * StartSignedIn and notices later changes through CheckSharedCredentialsOfSignedInUser. Accounts
 * are made first, from a separate machine folder, so that the shared store holds only what the hub
 * put there. The tests also cover a damaged store and a refused password.
 */
using Jabbo.Account.Core;
using Jabbo.Hub;
using Jabbo.Integration.Tests.Account;
using Jabbo.Platform;

namespace Jabbo.Integration.Tests.Hub;

/// <summary>The hub tool and a game sharing one maker folder, against the real server on loopback.</summary>
public sealed class HubFlowTests : IAsyncLifetime
{
    private const string Password = "correct horse";

    private readonly string _folder = Directory.CreateTempSubdirectory("jabbo-hub-").FullName;
    /// <summary>
    /// Empty until InitializeAsync has run, which xUnit awaits before the test body; the
    /// constructor must not use it.
    /// </summary>
    private LiveServer _server = null!;

    public async Task InitializeAsync() => _server = await LiveServer.StartAsync(Path.Combine(_folder, "server"));

    public async Task DisposeAsync()
    {
        // The server goes first because its data lies inside the folder that is deleted next.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Games are given this folder and the hub its "maker" subfolder, which is where the two meet.
    /// Passing another folder to either one would separate them.
    /// </summary>
    private string Machine => Path.Combine(_folder, "machine");

    /// <summary>
    /// The "status" command in the options only fills its place: the tests call the session's
    /// methods directly.
    /// </summary>
    private HubSession Hub() => new(new HubOptions(_server.Address, LiveServer.ApiKey, Path.Combine(Machine, "maker"), "status", null));

    /// <summary>Makes a password account from another machine, so this machine's shared store stays untouched.</summary>
    private void CreateAccount(string email)
    {
        // Each address gets its own folder, so a second account does not start from the first
        // one's signed-in state.
        using var elsewhere = new LiveGame(_server.Address, Path.Combine(_folder, "elsewhere-" + email));
        var account = elsewhere.PlayConnected();
        elsewhere.Await(account.CreateUserWithEmailAsync(email, Password));
        Assert.Equal(AuthError.None, account.m_lastErrorCode);
    }

    /// <summary>
    /// Checks the command's exit code and returns its text without the line ending, so callers can
    /// compare whole messages.
    /// </summary>
    private static string Run(Func<TextWriter, int> command, int expected = 0)
    {
        var output = new StringWriter();
        Assert.Equal(expected, command(output));
        return output.ToString().Trim();
    }

    /// <summary>A start of the game on this machine: the loading screen's shared sign-in when nobody is signed in.</summary>
    private static bool StartSignedIn(LiveGame game, quillonPlusSystem account)
    {
        // Null means that no answer has come yet, which a plain false could not be told from.
        bool? result = null;
        // A false return means that no sign-in was started, so there is no callback to wait for.
        if (!account.StartSharedSignIn(ok => result = ok)) return false;
        Assert.True(game.Until(() => result != null), "the shared sign-in did not end");
        return result!.Value;
    }

    /// <summary>
    /// Callers compare this count with exactly 1, so a logout reported twice under the same cause
    /// does not pass as one.
    /// </summary>
    private static int LogoutsWith(LiveGame game, string cause) =>
        game.SentEvents.Count(e => (string?)e["name"] == "user_logout" && e["params"]?["logout_cause"]?.ToString() == cause);

    [Fact]
    public void The_hub_signs_the_game_in_and_its_logout_signs_the_game_out_once()
    {
        CreateAccount("hub@example.fr");
        using var hub = Hub();
        Assert.Equal("signed in as hub@example.fr", Run(o => hub.SignInAsync("hub@example.fr", Password, o).GetAwaiter().GetResult()));

        // The block ends this game before the next one starts on the same folder, so the second is
        // a true restart that has only the stored state to go by.
        using (var game = new LiveGame(_server.Address, Machine))
        {
            var account = game.PlayConnected();
            Assert.True(StartSignedIn(game, account));
            Assert.Equal("hub@example.fr", account.getUserEmail());
            // The store still names the signed-in user, so there is nothing to act on and the
            // check returns false; it returns true once it has signed the player out.
            Assert.False(account.CheckSharedCredentialsOfSignedInUser());

            Assert.Equal("logged out", Run(hub.Logout));
            Assert.True(account.CheckSharedCredentialsOfSignedInUser());
            Assert.False(account.isSignedIn());
            Assert.True(game.Until(() => LogoutsWith(game, "Logged out from hub") == 1));
        }
        Assert.StartsWith("logged out (at ", Run(hub.Status));

        using var next = new LiveGame(_server.Address, Machine);
        var again = next.PlayConnected();
        // After the hub's logout the record remains but names no user, as the status text above
        // shows with its "logged out (at " line.
        Assert.False(StartSignedIn(next, again), "a record without a user signs nobody in");
        Assert.False(again.CheckSharedCredentialsOfSignedInUser(), "the same logout is acted on once");
    }

    [Fact]
    public void A_hub_holding_another_user_signs_the_game_out_and_its_user_in()
    {
        CreateAccount("player@example.fr");
        CreateAccount("other@example.fr");
        using var game = new LiveGame(_server.Address, Machine);
        var account = game.PlayConnected();
        game.Await(account.SigninWithEmailCredentialAsync("player@example.fr", Password, saltPassword: true));
        Assert.Equal("player@example.fr", account.getUserEmail());

        using var hub = Hub();
        game.Await(hub.SignInAsync("other@example.fr", Password, TextWriter.Null));
        // The change of user takes two steps: this check only signs the old player out, and the
        // shared sign-in that follows brings in the hub's user.
        Assert.True(account.CheckSharedCredentialsOfSignedInUser());
        Assert.False(account.isSignedIn());
        Assert.True(StartSignedIn(game, account));
        Assert.Equal("other@example.fr", account.getUserEmail());
        Assert.True(game.Until(() => LogoutsWith(game, "Different username") == 1));
    }

    /// <summary>
    /// Each row names a file of the maker folder and the text that replaces it. The first is not
    /// JSON, the next two are well-formed records whose password the hub did not write, and the
    /// last spoils the key while the credentials stay as the hub stored them.
    /// </summary>
    public static TheoryData<string, string> DamagedStores => new()
    {
        { "credentials.json", "{not json" },
        { "credentials.json", """{"username":"hub@example.fr","password":"plain text password","timestamp":"12/24/2026 10:00:00"}""" },
        { "credentials.json", """{"username":"hub@example.fr","password":"AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=","timestamp":"12/24/2026 10:00:00"}""" },
        { "credential-key", "not a key" },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_or_plain_store_leaves_the_player_signed_out_and_the_game_running(string file, string text)
    {
        CreateAccount("hub@example.fr");
        using var hub = Hub();
        // A real sign-in comes first, so the account exists and the other file is intact; only the
        // replaced one can stop the game from signing in.
        Run(o => hub.SignInAsync("hub@example.fr", Password, o).GetAwaiter().GetResult());
        File.WriteAllText(Path.Combine(Machine, "maker", file), text);

        using var game = new LiveGame(_server.Address, Machine);
        var account = game.PlayConnected();
        Assert.False(StartSignedIn(game, account));
        Assert.False(account.isSignedIn());
        // One more frame shows that the game loop still runs after the failed sign-in.
        game.Host.Step(1f / 60);
    }

    [Fact]
    public void A_wrong_password_is_refused_and_writes_nothing()
    {
        CreateAccount("hub@example.fr");
        using var hub = Hub();
        Assert.Equal("sign-in refused: ERROR_WRONG_PASSWORD", Run(o => hub.SignInAsync("hub@example.fr", "wrong", o).GetAwaiter().GetResult(), expected: 1));
        // The folder is new for each test, so this answer means that the refused attempt stored
        // nothing.
        Assert.Equal("no shared sign-in", Run(hub.Status));
    }
}
