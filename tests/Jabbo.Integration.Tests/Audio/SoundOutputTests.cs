using System.Diagnostics;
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

    private static (int ExitCode, string Output) RunWindow(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run") { ArgumentList = { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProcess.ProgramPath } };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment) start.Environment[key] = value;
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop program did not end within 90 s");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
