/*
 * Starts one game on a data folder, starts the program again on the same folder with a link, and
 * reads in the first game's output that the link arrived. One test passes the link directly, the
 * other through the command that the installed desktop entry names. The shared data folder is what
 * joins the two processes, so the first game must have reported that it plays there before a later
 * start is made.
 */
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

    /// <summary>
    /// Counts lines, not occurrences: a line that holds the text twice counts once.
    /// </summary>
    private static int Count(string output, string text) => output.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void Links_of_later_starts_reach_the_running_game_once_each_and_a_meaningless_one_is_not_processed()
    {
        var data = Path.Combine(_folder, "data");
        using var game = new RunningGame("--scene", "Game", "--seed", "1", "--data-dir", data);
        Assert.True(game.WaitFor("this game plays on the data folder", Wait), game.Output);

        // Run returns when the later start has ended, so the two links go out one after the other.
        // Both are expected to exit with 0, even the meaningless one: the exit code tells of the
        // hand-over, not of what the game made of the link.
        var (promo, promoOutput) = DesktopProcess.Run(["--headless", "--data-dir", data, "--deep-link", Promo], window: false, Wait);
        var (plain, plainOutput) = DesktopProcess.Run(["--headless", "--data-dir", data, "--deep-link", "jabbo:nothing"], window: false, Wait);

        Assert.True(promo == 0, promoOutput);
        Assert.True(plain == 0, plainOutput);
        Assert.True(game.WaitFor("Propagating DeepLink: {processed=True; url=" + Promo + "}", Wait), game.Output);
        Assert.True(game.WaitFor("Propagating DeepLink: {processed=False; url=jabbo:nothing}", Wait), game.Output);
        // Counted only after the second link has come through, so a repeat of the first one in
        // between would show.
        Assert.Equal(1, Count(game.Output, "Enqueuing DeepLink: {url=" + Promo + "}"));
        Assert.Equal(1, Count(game.Output, "Propagating DeepLink: {processed=True; url=" + Promo + "}"));
        Assert.Equal(0, game.Signal("TERM", Wait));
    }

    [Fact]
    public void The_desktop_entry_registers_the_scheme_and_its_command_hands_the_link_over()
    {
        var data = Path.Combine(_folder, "data");
        var installed = DesktopEntry.Install(_folder, data);
        var entry = installed.Lines;
        Assert.Contains("MimeType=x-scheme-handler/jabbo;", entry);
        Assert.Contains("x-scheme-handler/jabbo=jabbo.desktop", installed.MimeApps);
        // Drops the five characters of "Exec=" and keeps the command, in which the desktop puts
        // the link in place of %u.
        var exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..];
        Assert.Equal($"{installed.Program} --deep-link %u", exec);

        using var game = new RunningGame("--scene", "Game", "--seed", "1", "--data-dir", data);
        Assert.True(game.WaitFor("this game plays on the data folder", Wait), game.Output);
        // Runs the entry's command by hand, with the link where %u stands, so this test does not
        // need xdg-open.
        using (var clicked = Process.Start(new ProcessStartInfo(installed.Program, ["--deep-link", Promo]) { RedirectStandardOutput = true })!)
        {
            // Read to the end before waiting, since a child that fills the output pipe would
            // otherwise never exit.
            var said = clicked.StandardOutput.ReadToEnd();
            Assert.True(clicked.WaitForExit(Wait) && clicked.ExitCode == 0, said);
        }
        Assert.True(game.WaitFor("Enqueuing DeepLink: {url=" + Promo + "}", Wait), game.Output);
        Assert.Equal(0, game.Signal("TERM", Wait));
    }
}
