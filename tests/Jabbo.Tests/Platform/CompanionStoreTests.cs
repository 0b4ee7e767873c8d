/*
 * Checks the folder in which the games of one maker share credentials, named values and the list
 * of installed games. Each HostedServices gets its own view of the same maker folder below a
 * temporary directory, so two of them in turn stand for two games. One writes through its
 * credentials plugin, and another must read the same from the files. Damaged files and the choice
 * of the default folder are covered as well.
 */
using Jabbo.Platform;
using Jabbo.Platform.Companion;

namespace Jabbo.Tests.Platform;

public sealed class CompanionStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("jabbo-maker-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Every call uses the same data and maker folders, so what one instance leaves on disk is what
    /// the next one finds.
    /// </summary>
    private HostedServices Services() => new(new ServerConnection(ScriptedServer.Address, new ScriptedServer()),
        new HostedAppOptions("key", "app", "project"), Path.Combine(_dir, "data"), Path.Combine(_dir, "maker"), "1.0.0", "secret");

    [Fact]
    public void The_shared_record_values_and_installed_games_are_private_files_every_game_of_the_maker_reads()
    {
        // The first game is disposed before the hub opens, so what the hub reads has to come from
        // the files and not from memory.
        using (var game = Services())
        {
            var plugin = game.CredentialsPlugin;
            Assert.Equal("", plugin.getCredentials());
            plugin.WriteCredentials("a@b.fr", "c2VjcmV0", "12/24/2026 10:00:00");
            plugin.WriteValues("logout_stamp", "12/24/2026 11:00:00");
            plugin.WriteInstalled("Jabbo");
            // Registering the same game again must not add a second entry; the file is checked
            // below to hold the name once.
            plugin.WriteInstalled("Jabbo");
        }

        using var hub = Services();
        var shared = hub.CredentialsPlugin;
        Assert.Equal("""{"username":"a@b.fr","password":"c2VjcmV0","timestamp":"12/24/2026 10:00:00"}""", shared.getCredentials());
        // A value nobody wrote reads as an empty string and not as null.
        Assert.Equal(("12/24/2026 11:00:00", ""), (shared.getValues("logout_stamp"), shared.getValues("other")));
        Assert.True(shared.isInstalled("Jabbo"));
        Assert.False(shared.isInstalled("Other"));
        Assert.Equal("[\"Jabbo\"]", File.ReadAllText(hub.Companion.InstalledGamesFile));
        Assert.All(Directory.GetFiles(hub.Companion.Path), f => Assert.True(FileModes.IsOwnerOnly(f), f));
        // The folder needs the execute bit for its owner, without which the files in it could not
        // be opened; group and others get nothing.
        Assert.True(OperatingSystem.IsWindows() || File.GetUnixFileMode(hub.Companion.Path) == (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
        // A further instance arrives at the same key, which games need in order to read what
        // another one protected with it.
        Assert.Equal(hub.CredentialsPlugin.SharedKey(), Services().CredentialsPlugin.SharedKey());
    }

    [Fact]
    public void A_damaged_shared_file_reads_as_empty()
    {
        using var game = Services();
        Directory.CreateDirectory(game.Companion.Path);
        File.WriteAllText(game.Companion.ValuesFile, "{not json");
        // This is valid JSON of the wrong shape, an object where a list belongs, while the values
        // file above does not parse at all. Both must read as empty.
        File.WriteAllText(game.Companion.InstalledGamesFile, "{}");
        Assert.Equal("", game.CredentialsPlugin.getValues("logout_stamp"));
        Assert.False(game.CredentialsPlugin.isInstalled("Jabbo"));
        // Writing over the damaged file must work too, so one bad file does not block the store
        // for good.
        game.CredentialsPlugin.WriteValues("k", "v");
        Assert.Equal("v", game.CredentialsPlugin.getValues("k"));
    }

    [Theory]
    [InlineData("/home/p/.data", "/home/p/.data/quillon")]
    [InlineData("relative/path", null)]
    [InlineData("", null)]
    public void The_makers_folder_is_under_the_xdg_data_home(string xdg, string? expected)
    {
        // The variable belongs to the whole process, so it is put back in the finally block even
        // when the assertion fails.
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        try
        {
            var fallback = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "quillon");
            // Only an absolute path is taken from the variable; a relative or empty one falls back
            // to .local/share in the user's home.
            Assert.Equal(expected ?? fallback, CompanionFolder.Default());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }
}
