using System.Diagnostics;

namespace Jabbo.Integration.Tests.Audio;

/// <summary>
/// A recording of the null sink read as it arrives, each piece stamped on the monotonic clock, so that a sample's
/// moment can be told: the piece that arrived soonest after it was recorded sets the recording's start.
/// </summary>
internal sealed class TimedRecording : IDisposable
{
    public const int Rate = 48000;

    private readonly Process _recorder;
    private readonly Thread _reader;
    private readonly List<float> _samples = new();
    private double _start = double.MaxValue;

    private TimedRecording(NullSinkRecorder sink)
    {
        _recorder = Process.Start(sink.Tool("parec", "-d", "nullsink.monitor", "--raw", "--format=float32le", "--channels=1",
            $"--rate={Rate}", "--latency-msec=2"))!;
        _reader = new Thread(Read) { IsBackground = true };
        _reader.Start();
    }

    /// <summary>Starts recording and returns once the sink delivers: a fresh sink sends nothing for over a second.</summary>
    public static TimedRecording Start(NullSinkRecorder sink)
    {
        var recording = new TimedRecording(sink);
        var waited = Stopwatch.StartNew();
        while (recording.SampleCount == 0 && waited.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(20);
        Thread.Sleep(100);
        return recording;
    }

    private int SampleCount
    {
        get { lock (_samples) return _samples.Count; }
    }

    /// <summary>
    /// Waits until the recording holds what was played up to <paramref name="moment"/> (monotonic seconds): the sound
    /// server hands the last of it over later on a busy machine. False when <paramref name="limit"/> ran out first.
    /// </summary>
    public bool WaitUntilHeld(double moment, TimeSpan limit)
    {
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < limit)
        {
            lock (_samples)
                if (_start + _samples.Count / (double)Rate >= moment) return true;
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Ends the recording: its samples and the monotonic time of the first, in seconds.</summary>
    public (float[] Samples, double StartSeconds) Stop()
    {
        if (!_recorder.HasExited) _recorder.Kill();
        _reader.Join(TimeSpan.FromSeconds(5));
        lock (_samples) return (_samples.ToArray(), _start);
    }

    public static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private void Read()
    {
        var stream = _recorder.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        var carry = 0;
        while (true)
        {
            int read;
            try { read = stream.Read(buffer, carry, buffer.Length - carry); }
            catch (IOException) { return; }
            if (read <= 0) return;
            var arrived = Now;
            var bytes = carry + read;
            var whole = bytes / 4 * 4;
            lock (_samples)
            {
                for (var i = 0; i < whole; i += 4) _samples.Add(BitConverter.ToSingle(buffer, i));
                _start = Math.Min(_start, arrived - _samples.Count / (double)Rate);
            }
            carry = bytes - whole;
            Array.Copy(buffer, whole, buffer, 0, carry);
        }
    }

    public void Dispose()
    {
        if (!_recorder.HasExited) _recorder.Kill();
        _recorder.Dispose();
    }
}
