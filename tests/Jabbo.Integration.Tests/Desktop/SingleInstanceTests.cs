/*
 * Tests that one data folder admits one running game, at two levels: whole game processes started
 * through RunningGame and DesktopProcess, and SingleInstance, PeerCredentials and PrivateFolder
 * called directly. Tests that need a second user run as root and act as nobody through runuser and
 * chown; elsewhere they are skipped. Each test works in its own temporary folder, and the
 * processes and claims it holds in using variables end before Dispose deletes that folder.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Jabbo.Desktop.Hosting;
using Jabbo.Engine.Settings;

namespace Jabbo.Integration.Tests.Desktop;

/// <summary>One game per data folder, and a game that a signal stops quits as closing its window does.</summary>
public sealed class SingleInstanceTests : IDisposable
{
    /// <summary>
    /// An upper limit for each wait, not a delay: WaitFor and Signal return as soon as they have
    /// their answer.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private readonly string _data = Directory.CreateTempSubdirectory("jabbo-instance-").FullName;

    /// <summary>
    /// xUnit calls this after each test method, when its using variables have already stopped
    /// whatever was still writing here.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    private RunningGame StartFirst()
    {
        var game = new RunningGame("--scene", "Game", "--seed", "1", "--data-dir", _data);
        // The line shows that this game holds the folder. Without the wait, a later start could
        // claim it first and the roles would be swapped.
        Assert.True(game.WaitFor("this game plays on the data folder", Wait), game.Output);
        return game;
    }

    [Fact]
    public void A_second_start_on_the_same_data_folder_hands_over_its_deep_link_or_says_the_game_runs_and_does_not_play()
    {
        using var first = StartFirst();

        var (linked, linkedOutput) = DesktopProcess.Run(["--headless", "--frames", "600", "--data-dir", _data, "--deep-link", "jabbo://reward?id=7"], window: false, Wait);
        var (plain, plainOutput) = DesktopProcess.Run(["--headless", "--frames", "600", "--data-dir", _data], window: false, Wait);
        // A subfolder of the claimed folder counts as a different data folder, so this start
        // really plays and ends after its 5 frames.
        var (elsewhere, elsewhereOutput) = DesktopProcess.Run(["--headless", "--frames", "5", "--scene", "Game", "--data-dir", Path.Combine(_data, "other")], window: false, Wait);

        // The exit code tells the two cases apart: 0 when a deep link was handed over,
        // AlreadyRunningExitCode when there was nothing to hand over.
        Assert.True(linked == 0, linkedOutput);
        Assert.Contains("already runs on the data folder", linkedOutput);
        Assert.Contains("the deep link was handed to it", linkedOutput);
        Assert.True(plain == StartGuard.AlreadyRunningExitCode, plainOutput);
        Assert.Contains($"Jabbo already runs on the data folder {_data}: close that game first", plainOutput);
        Assert.True(elsewhere == 0, "another data folder is another game: " + elsewhereOutput);
        // The first game's output arrives on another thread and may lag behind the exit of the
        // later start, so these lines are waited for rather than read once.
        Assert.True(first.WaitFor("deep link handed over by a later start: jabbo://reward?id=7", Wait), first.Output);
        Assert.True(first.WaitFor("a later start on this data folder was turned away", Wait), first.Output);
        // Exit code 0 means the game handled the signal and quit by itself; a process killed by
        // TERM would report 143 (128 + 15).
        Assert.Equal(0, first.Signal("TERM", Wait));
    }

    [Fact]
    public void The_channel_hands_over_one_line_of_text_and_drops_what_is_overlong()
    {
        var claim = SingleInstance.Acquire(_data);
        // The claim has to stay alive for the whole test, because the later calls to Acquire in
        // this same process must find the folder taken.
        using var running = Assert.IsType<SingleInstance>(claim.Instance);

        var later = SingleInstance.Acquire(_data, SingleInstance.DeepLinkPrefix + "https://example.test/a?b=c");
        Assert.Equal((null, true, true), (later.Instance, later.AlreadyRunning, later.HandedOver));
        // A text of 20,000 characters is not reported as handed over, and the last TryTake below
        // shows that it left nothing in the queue either.
        Assert.False(SingleInstance.Acquire(_data, new string('x', 20_000)).HandedOver);

        // TryTake removes what it returns: the first call yields the link, the second finds
        // nothing.
        Assert.True(running.TryTake(out var message));
        Assert.Equal(SingleInstance.DeepLinkPrefix + "https://example.test/a?b=c", message);
        Assert.False(running.TryTake(out _));
    }

    [Fact]
    public void A_peer_credential_reads_as_pid_uid_and_gid_and_a_short_one_is_refused()
    {
        // Three 4-byte fields in the machine's own byte order: pid at offset 0, uid at 4, gid at
        // 8. The ids are written unsigned.
        var raw = new byte[12];
        BitConverter.TryWriteBytes(raw.AsSpan(0), 4242);
        BitConverter.TryWriteBytes(raw.AsSpan(4), 65534u);
        BitConverter.TryWriteBytes(raw.AsSpan(8), 100u);

        Assert.Equal(new PeerCredentials.Credential(4242, 65534, 100), PeerCredentials.Parse(raw));
        // Eight bytes end before the gid, and Parse throws instead of returning a partly filled
        // credential.
        Assert.Throws<ArgumentException>(() => PeerCredentials.Parse(raw.AsSpan(0, 8)));
    }

    [AsRootFact]
    [SupportedOSPlatform("linux")]
    public void The_running_game_drops_a_connection_from_another_user()
    {
        var folder = SharedFolder();
        using var running = Assert.IsType<SingleInstance>(SingleInstance.Acquire(_data, SingleInstance.Hello, folder).Instance);
        var socket = SingleInstance.SocketPath(_data, folder);
        // Mode 0666 lets nobody connect, since connecting to a Unix socket needs write permission.
        // The refusal must therefore come from the running game and not from the file system.
        File.SetUnixFileMode(socket, (UnixFileMode)0b110_110_110);

        // An end of stream and a connection error both count as dropped, as either can reach the
        // client depending on timing. A timeout is neither: it ends the script with an error,
        // which fails the test in AsNobody.
        var answer = AsNobody("""
            import socket, sys
            s = socket.socket(socket.AF_UNIX); s.settimeout(10); s.connect(sys.argv[1])
            try:
                s.sendall(b"deep-link jabbo://planted\n"); s.shutdown(socket.SHUT_WR)
                answer = s.recv(16)
            except ConnectionError:
                answer = b""
            print("dropped" if answer == b"" else repr(answer))
            """, socket);

        Assert.Equal("dropped", answer.Trim());
        Assert.False(running.TryTake(out var taken), "a link from another user reached the game: " + taken);
    }

    [AsRootFact]
    [SupportedOSPlatform("linux")]
    public void A_later_start_refuses_to_hand_its_link_to_a_socket_served_by_another_user()
    {
        var folder = SharedFolder();
        var socket = SingleInstance.SocketPath(_data, folder);
        // The script plays the running game: it locks the file beside the socket path, so Acquire
        // finds the folder taken, and then serves the socket as nobody. It prints one line when it
        // listens and one with what it received.
        using var server = StartAsNobody("""
            import fcntl, os, socket, sys
            lock = open(sys.argv[1] + ".lock", "w"); fcntl.flock(lock, fcntl.LOCK_EX)
            s = socket.socket(socket.AF_UNIX); s.bind(sys.argv[1]); os.chmod(sys.argv[1], 0o666); s.listen(1)
            print("ready", flush=True)
            s.settimeout(20); c, _ = s.accept(); c.settimeout(10)
            print(repr(c.recv(64)), flush=True)
            """, socket);
        // Acquire may only run once the lock is held and the socket listens. If the script fails
        // early, ReadLine returns null and the test stops here.
        Assert.Equal("ready", server.StandardOutput.ReadLine());

        var later = SingleInstance.Acquire(_data, SingleInstance.DeepLinkPrefix + "jabbo://reward?id=7", folder);

        Assert.Equal((true, false), (later.AlreadyRunning, later.HandedOver));
        Assert.Contains("served by user 65534", later.Problem);
        // Empty bytes mean that the later start did connect but closed without sending any of its
        // link.
        Assert.Equal("b''", server.StandardOutput.ReadLine());
        Assert.True(server.WaitForExit(10_000));
    }

    /// <summary>
    /// The modes are 0700 and 0777. With nobody as owner both are refused; with root as owner even
    /// 0777 is accepted, and Prepare narrows it to 0700.
    /// </summary>
    [AsRootTheory]
    [InlineData("nobody", 0b111_000_000, true)]
    [InlineData("nobody", 0b111_111_111, true)]
    [InlineData("root", 0b111_111_111, false)]
    [SupportedOSPlatform("linux")]
    public void A_private_folder_is_refused_when_another_user_owns_it_whatever_its_mode(string owner, int mode, bool refused)
    {
        var folder = Path.Combine(_data, "runtime", "jabbo");
        Directory.CreateDirectory(folder);
        File.SetUnixFileMode(folder, (UnixFileMode)mode);
        Chown(owner, folder);

        var problem = Record.Exception(() => PrivateFolder.Prepare(folder));

        if (refused) Assert.Equal($"'{folder}' belongs to user 65534, not this user", Assert.IsType<InvalidOperationException>(problem).Message);
        else Assert.Equal((null, (UnixFileMode)0b111_000_000), (problem, File.GetUnixFileMode(folder)));
        // Prepare leaves the owner as it was in both outcomes: 65534 for nobody, 0 for root.
        Assert.Equal(refused ? 65534u : 0u, PrivateFolder.OwnerUid(folder));
    }

    [AsRootFact]
    [SupportedOSPlatform("linux")]
    public void A_game_whose_runtime_folder_holds_another_users_jabbo_folder_says_so_and_plays_unguarded()
    {
        var runtime = Path.Combine(_data, "runtime");
        Directory.CreateDirectory(Path.Combine(runtime, "jabbo"));
        // Only the inner folder changes hands; the runtime folder that XDG_RUNTIME_DIR names stays
        // with root.
        Chown("nobody", Path.Combine(runtime, "jabbo"));

        var (exit, output) = DesktopProcess.Run(["--headless", "--frames", "5", "--scene", "Game", "--data-dir", Path.Combine(_data, "game")],
            window: false, Wait, new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtime });

        Assert.True(exit == 0, output);
        Assert.Contains($"cannot make sure no other game plays on '{Path.Combine(_data, "game")}' ('{Path.Combine(runtime, "jabbo")}' belongs to user 65534, not this user)", output);
        // The game must leave no entry in a folder that it refused to use.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(runtime, "jabbo")));
    }

    private static void Chown(string user, string path)
    {
        using var chown = Process.Start("chown", [user, path]);
        // The order matters: ExitCode throws while the process still runs, so it is read only
        // after WaitForExit has returned true.
        Assert.True(chown.WaitForExit(10_000) && chown.ExitCode == 0, "chown " + user + " failed");
    }

    // A folder another user can reach, standing in for one the second user could not otherwise get into.
    [SupportedOSPlatform("linux")]
    private string SharedFolder()
    {
        var folder = Path.Combine(_data, "shared");
        Directory.CreateDirectory(folder);
        // The temporary folder is created for its owner only, so nobody needs 0755 here to pass
        // through it, and 0777 on the shared folder to create a lock and a socket there.
        File.SetUnixFileMode(_data, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
        return folder;
    }

    private static Process StartAsNobody(string script, string argument)
    {
        // Python receives the script through -c, which makes the argument sys.argv[1]. The caller
        // owns the returned process and its redirected streams.
        var start = new ProcessStartInfo("runuser", ["-u", "nobody", "--", "/usr/bin/python3", "-c", script, argument])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        return Process.Start(start)!;
    }

    private static string AsNobody(string script, string argument)
    {
        using var process = StartAsNobody(script, argument);
        // Errors are read in the background while the output is read to its end; otherwise a full
        // error pipe would block the script and this method with it.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(20_000), "the other user's process did not finish");
        Assert.True(process.ExitCode == 0, "the other user's process failed: " + output + errors.Result);
        return output;
    }

    // Only root can start a process as another user or give a folder away; only Linux reports a peer's user.
    private static string? NotRoot => !OperatingSystem.IsLinux() || PeerCredentials.EffectiveUid != 0
        ? "needs root on Linux to act as another user (runuser -u nobody, chown nobody)"
        : null;

    private sealed class AsRootFactAttribute : FactAttribute
    {
        /// <summary>
        /// A null Skip lets the test run, while a text skips it with that reason.
        /// </summary>
        public AsRootFactAttribute() => Skip = NotRoot;
    }

    private sealed class AsRootTheoryAttribute : TheoryAttribute
    {
        public AsRootTheoryAttribute() => Skip = NotRoot;
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_signal_quits_as_closing_the_window_does_storing_the_time_and_the_play_time_event(string signal)
    {
        // This block ends before the checks, so the game is gone and its files are complete when
        // they are read.
        using (var game = StartFirst())
        {
            // Once a frame has run the signal handlers are in place; a signal before them ends the process outright.
            Assert.True(game.WaitFor("startup: first frame drawn", Wait), game.Output);
            Assert.Equal(0, game.Signal(signal, Wait));
        }

        // Closes the settings store before Dispose deletes the folder it lies in.
        using (var settings = (IDisposable)SqliteStoredSettings.Open(_data))
            Assert.True(((IStoredSettings)settings).HasKey("EndTime"), "the quit did not store the time");
        var events = File.ReadAllLines(Path.Combine(_data, "analytics", "events.jsonl"));
        Assert.Contains(events, l => l.Contains("\"length_of_playTime\"", StringComparison.Ordinal));
    }
}
