using System.Globalization;
using System.Net;
using Jabbo.Engine;

namespace Jabbo.Desktop.Hosting;

/// <summary>The embedded server's port of the last run, kept in the profile so the next run can listen on it again.</summary>
internal sealed class ServerPortFile(string path)
{
    /// <summary>The last run's loopback port; 0 when none was kept or the file cannot be read.</summary>
    public int LastPort()
    {
        try
        {
            return int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
                && port is >= 1024 and <= IPEndPoint.MaxPort ? port : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    public void Keep(int port)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, port.ToString(CultureInfo.InvariantCulture) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot keep the built-in server's port in '{path}': {e.Message}; the next run takes a new one");
        }
    }
}
