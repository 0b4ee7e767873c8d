using System.Diagnostics;
using Jabbo.Integration.Tests.Desktop;

namespace Jabbo.Integration.Tests.Links;

/// <summary>Links given to later starts of the desktop program, and the jabbo: scheme registered for them.</summary>
public sealed class LinkHandOverTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private const string Promo = "jabbo://open?dynamicLinkId=d1&gamePromoted=zoz";
    private readonly string _folder = Directory.CreateTempSubdirectory("jabbo-links-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static int Count(string output, string text) => output.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Links_of_later_starts_reach_the_running_game_once_each_and_a_meaningless_one_is_not_processed()
    {
        var data = Path.Combine(_folder, "data");
        using var game = new RunningGame("--scene", "Game", "--seed", "1", "--data-dir", data);
        Assert.True(game.WaitFor("this game plays on the data folder", Wait), game.Output);

        var (promo, promoOutput) = DesktopProcess.Run(["--headless", "--data-dir", data, "--deep-link", Promo], window: false, Wait);
        var (plain, plainOutput) = DesktopProcess.Run(["--headless", "--data-dir", data, "--deep-link", "jabbo:nothing"], window: false, Wait);

        Assert.True(promo == 0, promoOutput);
        Assert.True(plain == 0, plainOutput);
        Assert.True(game.WaitFor("Propagating DeepLink: {processed=True; url=" + Promo + "}", Wait), game.Output);
        Assert.True(game.WaitFor("Propagating DeepLink: {processed=False; url=jabbo:nothing}", Wait), game.Output);
        Assert.Equal(1, Count(game.Output, "Enqueuing DeepLink: {url=" + Promo + "}"));
        Assert.Equal(1, Count(game.Output, "Propagating DeepLink: {processed=True; url=" + Promo + "}"));
        Assert.Equal(0, game.Signal("TERM", Wait));
    }

    [Fact]
    public void The_desktop_entry_registers_the_scheme_and_its_command_hands_the_link_over()
    {
        var data = Path.Combine(_folder, "data");
        var home = Path.Combine(_folder, "home");
        var program = Path.Combine(_folder, "jabbo");
        // The entry runs a program; this one starts the game built for the tests on the test's data folder.
        File.WriteAllText(program, $"#!/bin/sh\nexec dotnet '{DesktopProcess.ProgramPath}' --headless --data-dir '{data}' \"$@\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, (UnixFileMode)0b111_101_101);
        var install = new ProcessStartInfo("bash", [Path.Combine(Repository, "scripts", "install-desktop-entry.sh"), program])
        {
            RedirectStandardOutput = true, RedirectStandardError = true,
            Environment = { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "data"), ["XDG_CONFIG_HOME"] = Path.Combine(home, "config") },
        };
        using (var run = Process.Start(install)!)
        {
            var output = run.StandardOutput.ReadToEnd() + run.StandardError.ReadToEnd();
            run.WaitForExit();
            Assert.True(run.ExitCode == 0, output);
        }
        var entry = File.ReadAllLines(Path.Combine(home, "data", "applications", "jabbo.desktop"));
        Assert.Contains("MimeType=x-scheme-handler/jabbo;", entry);
        Assert.Contains("x-scheme-handler/jabbo=jabbo.desktop", File.ReadAllText(Path.Combine(home, "config", "mimeapps.list")));
        var exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..];
        Assert.Equal($"{program} --deep-link %u", exec);

        using var game = new RunningGame("--scene", "Game", "--seed", "1", "--data-dir", data);
        Assert.True(game.WaitFor("this game plays on the data folder", Wait), game.Output);
        using (var clicked = Process.Start(new ProcessStartInfo(program, ["--deep-link", Promo]) { RedirectStandardOutput = true })!)
        {
            var said = clicked.StandardOutput.ReadToEnd();
            Assert.True(clicked.WaitForExit(Wait) && clicked.ExitCode == 0, said);
        }
        Assert.True(game.WaitFor("Enqueuing DeepLink: {url=" + Promo + "}", Wait), game.Output);
        Assert.Equal(0, game.Signal("TERM", Wait));
    }

    private static string Repository
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Jabbo.slnx"))) dir = dir.Parent;
            return dir!.FullName;
        }
    }
}
