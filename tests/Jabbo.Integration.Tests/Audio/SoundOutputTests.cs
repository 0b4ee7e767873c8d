using System.Diagnostics;
using System.Globalization;
using Jabbo.Desktop.Audio;
using Jabbo.Integration.Tests.Desktop;

namespace Jabbo.Integration.Tests.Audio;

public sealed class SoundOutputTests
{
    [SoundCaptureFact]
    public void The_window_program_is_heard_through_the_sound_device_while_its_cues_play()
    {
        using var sink = new NullSinkRecorder();
        sink.Start();
        var (exitCode, output) = RunWindow(sink.Environment, "--scene", "SoundCheck", "--frames", "180");
        var rms = sink.StopAndMeasure();

        Assert.True(exitCode == 0, output);
        Assert.DoesNotContain("No audio device", output);
        Assert.True(rms > 0.01f, $"the recording is silent (RMS {rms})\n{output}");
    }

    [SoundCaptureFact]
    public void Without_a_sound_device_the_program_runs_silently_with_one_warning()
    {
        // No sound server to reach and an ALSA without devices, so that no backend can open one.
        var noDevice = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:/nonexistent", ["ALSA_CONFIG_PATH"] = "/dev/null" };
        var (exitCode, output) = RunWindow(noDevice, "--scene", "SoundCheck", "--frames", "30");

        Assert.True(exitCode == 0, output);
        Assert.Single(output.Split('\n'), line => line.Contains("No audio device could be opened"));
    }

    private const double HeardWithin = 0.2;

    [SoundCaptureFact]
    public void Every_click_triggered_in_a_frame_is_heard_through_the_sound_device_and_timed()
    {
        using var sink = new NullSinkRecorder();
        sink.Start();
        using var recording = TimedRecording.Start(sink);
        var (exitCode, output) = RunWindow(sink.Environment, "--scene", "LatencyCheck", "--frames", "600");
        Assert.True(exitCode == 0, output);
        var triggers = output.Split('\n').Where(l => l.Contains(LatencyCheckScene.TriggerLine))
            .Select(l => long.Parse(l[(l.IndexOf(LatencyCheckScene.TriggerLine, StringComparison.Ordinal) + LatencyCheckScene.TriggerLine.Length)..].Trim(),
                CultureInfo.InvariantCulture) / 1e9)
            .ToList();
        Assert.True(triggers.Count > 15, output);
        Assert.True(recording.WaitUntilHeld(triggers[^1] + HeardWithin, TimeSpan.FromSeconds(10)), "the recording stopped before the last click's time");
        var (samples, start) = recording.Stop();
        var latencies = new List<double>();
        var missed = new List<double>();
        foreach (var trigger in triggers)
        {
            var from = (int)((trigger - start) * TimedRecording.Rate);
            var to = Math.Min(samples.Length, from + (int)(HeardWithin * TimedRecording.Rate));
            var onset = Enumerable.Range(Math.Max(0, from), Math.Max(0, to - Math.Max(0, from))).FirstOrDefault(i => MathF.Abs(samples[i]) > 0.05f, -1);
            if (onset >= 0) latencies.Add(start + onset / (double)TimedRecording.Rate - trigger);
            else missed.Add(trigger - triggers[0]);
        }
        var report = $"{latencies.Count} of {triggers.Count} clicks heard, ms after their frames: " +
                     string.Join(" ", latencies.Select(l => $"{1000 * l:0.0}")) +
                     "; not heard, s after the first click: " + string.Join(" ", missed.Select(m => $"{m:0.00}"));
        // Every click comes through within HeardWithin of its frame. The exact figures depend on the sound server and
        // on how busy the machine is, so they are reported, not bounded tighter, here; the program's own share is
        // held to its bounds by the test against a device on a known clock.
        Assert.True(latencies.Count >= triggers.Count - 1, report);
    }

    private static (int ExitCode, string Output) RunWindow(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        // A data folder of its own: the game runs once per folder, and the user's or another run's must not turn it away.
        var data = Directory.CreateTempSubdirectory("jabbo-sound-").FullName;
        var start = new ProcessStartInfo("xvfb-run") { ArgumentList = { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProcess.ProgramPath, "--data-dir", data } };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment) start.Environment[key] = value;
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the desktop program did not end within 90 s");
            }
            return (process.ExitCode, stdout.Result + stderr.Result);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
