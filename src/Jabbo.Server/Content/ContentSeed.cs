namespace Jabbo.Server.Content;

/// <summary>One file of what a new data folder starts with.</summary>
public static class ContentSeed
{
    /// <summary>Copies the file unless the target exists, also when another server instance made it meanwhile.</summary>
    public static void CopyIfMissing(string from, string to)
    {
        if (File.Exists(to)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        try
        {
            File.Copy(from, to);
        }
        catch (IOException) when (File.Exists(to))
        {
            // Another instance on the same data folder copied it first.
        }
    }
}
