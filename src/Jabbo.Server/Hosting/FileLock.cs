namespace Jabbo.Server.Hosting;

/// <summary>A lock held by one process at a time over a file beside the data it guards, for instances sharing a data folder.</summary>
static class FileLock
{
    /// <summary>Waits up to five seconds for the lock; disposing the stream releases it.</summary>
    public static FileStream Acquire(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < 100)
            {
                Thread.Sleep(50);
            }
        }
    }
}
