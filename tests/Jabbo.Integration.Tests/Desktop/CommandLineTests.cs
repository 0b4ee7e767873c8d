/*
 * Checks the desktop program's command line at two levels. The parser is called directly through
 * `CommandLine.Parse`, which hands back options and an error, one of them null in these cases.
 * What a user would see is checked by starting the program with `DesktopProcess.Run`, without a
 * window, and looking at its exit code and its joined standard output and error.
 */
using Jabbo.Desktop;

namespace Jabbo.Integration.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_and_kept()
    {
        // The upper-case `.PNG` has to pass as a PNG name, and `-7` has to be taken as the seed's
        // value although it begins with a dash.
        var (o, error) = CommandLine.Parse([
            "--data-dir", "/tmp/p", "--server", "https://example.test/api", "--headless", "--fixed-step", "--frames", "30", "--seed", "-7",
            "--screenshot", "out.PNG", "--input", "script.txt", "--deep-link", "jabbo://open?x=1", "--scene", "Game",
        ]);

        Assert.Null(error);
        // The options are compared as a whole, so a value that lands in the wrong property fails
        // too.
        Assert.Equal(new CommandLineOptions
        {
            DataDirectory = "/tmp/p", ServerUrl = "https://example.test/api", Headless = true, FixedStep = true, Frames = 30, Seed = -7,
            ScreenshotPath = "out.PNG", InputPath = "script.txt", DeepLink = "jabbo://open?x=1", Scene = "Game",
        }, o);
    }

    /// <summary>
    /// Each case is one command line and a part of the message it must give. In `--data-dir
    /// --headless` the second word is an option, so it must not be swallowed as the folder's name.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames needs a whole number above 0")]
    [InlineData("--frames ten", "--frames needs a whole number above 0")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--screenshot shot.jpg", "ending in .png")]
    [InlineData("--server ftp://host", "http or https")]
    [InlineData("--deep-link not-a-link", "absolute http, https or jabbo: address")]
    [InlineData("--deep-link ftp://host/file", "absolute http, https or jabbo: address")]
    [InlineData("--deep-link javascript:alert(1)", "absolute http, https or jabbo: address")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--server --deep-link jabbo://open", "--server needs a value")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--fast", "unknown option '--fast'")]
    public void A_bad_option_is_named_in_the_message(string line, string message)
    {
        // Splitting at single spaces means that no value in the cases above can hold a space
        // itself.
        var (o, error) = CommandLine.Parse(line.Split(' '));

        Assert.Null(o);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Help_explains_the_options_the_input_script_and_the_keys()
    {
        var (exit, output) = DesktopProcess.Run(["--help"], window: false, TimeSpan.FromSeconds(60));

        Assert.Equal(0, exit);
        foreach (var word in new[] { "--data-dir", "--headless", "--fixed-step", "--frames", "--seed", "--screenshot", "--input", "--server", "--deep-link", "every 0.2 until 60", "F11", "no screenshot" })
            Assert.Contains(word, output);
    }

    [Fact]
    public void Headless_runs_the_frames_with_a_script_and_a_bad_script_stops_start_up_with_its_line()
    {
        var folder = Path.Combine(Path.GetTempPath(), "jabbo-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var good = Path.Combine(folder, "good.txt");
            File.WriteAllText(good, "0.05 tap 540 1575\n0.1 key SPACE\n");
            var bad = Path.Combine(folder, "bad.txt");
            File.WriteAllText(bad, "0.05 tap 540\n");

            var (ok, okOutput) = DesktopProcess.Run(["--headless", "--frames", "20", "--input", good, "--data-dir", folder], window: false, TimeSpan.FromSeconds(60));
            // No `--frames` here: the script's error has to end the program with exit code 2, and
            // a run still going after 60 s becomes a TimeoutException. The folder can be shared
            // because the first run has ended by now.
            var (failed, failedOutput) = DesktopProcess.Run(["--headless", "--input", bad, "--data-dir", folder], window: false, TimeSpan.FromSeconds(60));

            Assert.True(ok == 0, okOutput);
            Assert.Equal(2, failed);
            Assert.Contains("line 1: expected 'tap X Y [finger]'", failedOutput);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
