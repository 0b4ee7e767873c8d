namespace Jabbo.Engine.Audio;

/// <summary>
/// The one background thread that decodes every streamed voice ahead of the mixer, so that no decoding happens on
/// the game thread. It sleeps until a stream is restarted or runs low, and looks round every few milliseconds.
/// It holds the streams weakly: one whose source went away with its host without being disabled is let go.
/// </summary>
internal static class StreamDecoder
{
    private static readonly object Gate = new();
    private static readonly AutoResetEvent Signal = new(false);
    private static WeakReference<ClipStream>[] s_streams = [];
    private static Thread? s_thread;

    public static void Add(ClipStream stream)
    {
        lock (Gate)
        {
            s_streams = [.. Array.FindAll(s_streams, w => w.TryGetTarget(out _)), new WeakReference<ClipStream>(stream)];
            if (s_thread != null) return;
            s_thread = new Thread(Run) { IsBackground = true, Name = "Audio stream decoder", Priority = ThreadPriority.AboveNormal };
            s_thread.Start();
        }
    }

    public static void Remove(ClipStream stream)
    {
        lock (Gate) s_streams = Array.FindAll(s_streams, w => w.TryGetTarget(out var s) && !ReferenceEquals(s, stream));
    }

    public static void Wake() => Signal.Set();

    private static void Run()
    {
        while (true)
        {
            var busy = false;
            foreach (var entry in Volatile.Read(ref s_streams))
                if (entry.TryGetTarget(out var stream)) busy |= stream.Service();
            if (!busy) Signal.WaitOne(5);
        }
    }
}
