using Jabbo.Desktop.Hosting;
using Jabbo.Engine.Settings;

namespace Jabbo.Integration.Tests.Desktop;

/// <summary>One game per data folder, and a game that a signal stops quits as closing its window does.</summary>
public sealed class SingleInstanceTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    private readonly string _data = Directory.CreateTempSubdirectory("jabbo-instance-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private RunningGame StartFirst()
    {
        var game = new RunningGame("--scene", "Game", "--seed", "1", "--data-dir", _data);
        Assert.True(game.WaitFor("this game plays on the data folder", Wait), game.Output);
        return game;
    }

    [Fact]
    public void A_second_start_on_the_same_data_folder_hands_over_its_deep_link_or_says_the_game_runs_and_does_not_play()
    {
        using var first = StartFirst();

        var (linked, linkedOutput) = DesktopProcess.Run(["--headless", "--frames", "600", "--data-dir", _data, "--deep-link", "jabbo://reward?id=7"], window: false, Wait);
        var (plain, plainOutput) = DesktopProcess.Run(["--headless", "--frames", "600", "--data-dir", _data], window: false, Wait);
        var (elsewhere, elsewhereOutput) = DesktopProcess.Run(["--headless", "--frames", "5", "--scene", "Game", "--data-dir", Path.Combine(_data, "other")], window: false, Wait);

        Assert.True(linked == 0, linkedOutput);
        Assert.Contains("already runs on the data folder", linkedOutput);
        Assert.Contains("the deep link was handed to it", linkedOutput);
        Assert.True(plain == StartGuard.AlreadyRunningExitCode, plainOutput);
        Assert.Contains($"Jabbo already runs on the data folder {_data}: close that game first", plainOutput);
        Assert.True(elsewhere == 0, "another data folder is another game: " + elsewhereOutput);
        Assert.True(first.WaitFor("deep link handed over by a later start: jabbo://reward?id=7", Wait), first.Output);
        Assert.True(first.WaitFor("a later start on this data folder was turned away", Wait), first.Output);
        Assert.Equal(0, first.Signal("TERM", Wait));
    }

    [Fact]
    public void The_channel_hands_over_one_line_of_text_and_drops_what_is_overlong()
    {
        var claim = SingleInstance.Acquire(_data);
        using var running = Assert.IsType<SingleInstance>(claim.Instance);

        var later = SingleInstance.Acquire(_data, SingleInstance.DeepLinkPrefix + "https://example.test/a?b=c");
        Assert.Equal((null, true, true), (later.Instance, later.AlreadyRunning, later.HandedOver));
        Assert.False(SingleInstance.Acquire(_data, new string('x', 20_000)).HandedOver);

        Assert.True(running.TryTake(out var message));
        Assert.Equal(SingleInstance.DeepLinkPrefix + "https://example.test/a?b=c", message);
        Assert.False(running.TryTake(out _));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_signal_quits_as_closing_the_window_does_storing_the_time_and_the_play_time_event(string signal)
    {
        using (var game = StartFirst())
        {
            Thread.Sleep(500);
            Assert.Equal(0, game.Signal(signal, Wait));
        }

        using (var settings = (IDisposable)SqliteStoredSettings.Open(_data))
            Assert.True(((IStoredSettings)settings).HasKey("EndTime"), "the quit did not store the time");
        var events = File.ReadAllLines(Path.Combine(_data, "analytics", "events.jsonl"));
        Assert.Contains(events, l => l.Contains("\"length_of_playTime\"", StringComparison.Ordinal));
    }
}
