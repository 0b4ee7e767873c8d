using System.Buffers.Binary;
using System.Diagnostics;

namespace Jabbo.Integration.Tests.Audio;

/// <summary>
/// A private PulseAudio daemon with a null sink, in a folder of its own, and a recording of what is played into
/// it. Programs started with <see cref="Environment"/> play into the sink.
/// </summary>
internal sealed class NullSinkRecorder : IDisposable
{
    private readonly string _runtime = Directory.CreateTempSubdirectory("jabbo-pulse-").FullName;
    private Process? _recorder;

    public static string? WhyNoRecording()
    {
        foreach (var tool in new[] { "xvfb-run", "pulseaudio", "pactl", "parec" })
            if (!OnPath(tool)) return $"no {tool} on this machine (scripts/setup.sh installs xvfb, pulseaudio and pulseaudio-utils)";
        return null;
    }

    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = _runtime };

    public string RecordingPath => Path.Combine(_runtime, "recording.wav");

    public void Start()
    {
        RunTool("pulseaudio", "--daemonize=yes", "--exit-idle-time=-1", "-n",
            "--load=module-null-sink sink_name=nullsink rate=48000", "--load=module-native-protocol-unix");
        RunTool("pactl", "set-default-sink", "nullsink");
        _recorder = Process.Start(Tool("parec", "-d", "nullsink.monitor", "--file-format=wav", RecordingPath))!;
        Thread.Sleep(300); // the recorder connects before anything plays
    }

    /// <summary>Ends the recording and gives the root mean square of its samples, 0 to 1.</summary>
    public float StopAndMeasure()
    {
        if (_recorder is { HasExited: false })
        {
            _recorder.Kill();
            _recorder.WaitForExit();
        }
        return Rms(File.ReadAllBytes(RecordingPath));
    }

    /// <summary>RMS of a 16-bit PCM WAV whose header may not know its length (the recorder was stopped).</summary>
    private static float Rms(byte[] wav)
    {
        var data = wav.AsSpan().IndexOf("data"u8);
        if (data < 0) return 0f;
        var samples = wav.AsSpan(data + 8);
        double sum = 0;
        var count = samples.Length / 2;
        for (var i = 0; i < count; i++)
        {
            var s = BinaryPrimitives.ReadInt16LittleEndian(samples.Slice(i * 2, 2)) / 32768.0;
            sum += s * s;
        }
        return count == 0 ? 0f : (float)Math.Sqrt(sum / count);
    }

    public void Dispose()
    {
        if (_recorder is { HasExited: false }) _recorder.Kill();
        _recorder?.Dispose();
        var pidFile = Path.Combine(_runtime, "pulse", "pid");
        if (File.Exists(pidFile) && int.TryParse(File.ReadAllText(pidFile).Trim(), out var pid))
        {
            try { using var daemon = Process.GetProcessById(pid); daemon.Kill(); daemon.WaitForExit(5000); }
            catch (ArgumentException) { } // already gone
        }
        try { Directory.Delete(_runtime, recursive: true); }
        catch (IOException) { }
    }

    private void RunTool(string name, params string[] args)
    {
        using var process = Process.Start(Tool(name, args))!;
        process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{name} failed: {errors}");
    }

    internal ProcessStartInfo Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_RUNTIME_DIR"] = _runtime;
        return start;
    }

    private static bool OnPath(string tool) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => File.Exists(Path.Combine(p, tool)));
}

/// <summary>A test that records the program's sound; skipped, saying why, where no window or no PulseAudio is available.</summary>
public sealed class SoundCaptureFactAttribute : FactAttribute
{
    public SoundCaptureFactAttribute()
    {
        if (NullSinkRecorder.WhyNoRecording() is { } why) Skip = why;
    }
}
