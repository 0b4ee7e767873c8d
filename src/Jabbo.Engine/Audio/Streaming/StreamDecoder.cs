namespace Jabbo.Engine.Audio;

/// <summary>
/// The one background thread that decodes every streamed voice ahead of the mixer, so that no decoding happens on
/// the game thread. It sleeps until a stream is restarted or runs low, and looks round every few milliseconds.
/// </summary>
internal static class StreamDecoder
{
    private static readonly object Gate = new();
    private static readonly AutoResetEvent Signal = new(false);
    private static ClipStream[] s_streams = [];
    private static Thread? s_thread;

    public static void Add(ClipStream stream)
    {
        lock (Gate)
        {
            s_streams = [.. s_streams, stream];
            if (s_thread != null) return;
            s_thread = new Thread(Run) { IsBackground = true, Name = "Audio stream decoder", Priority = ThreadPriority.AboveNormal };
            s_thread.Start();
        }
    }

    public static void Remove(ClipStream stream)
    {
        lock (Gate) s_streams = Array.FindAll(s_streams, s => !ReferenceEquals(s, stream));
    }

    public static void Wake() => Signal.Set();

    private static void Run()
    {
        while (true)
        {
            var busy = false;
            foreach (var stream in Volatile.Read(ref s_streams)) busy |= stream.Service();
            if (!busy) Signal.WaitOne(5);
        }
    }
}
