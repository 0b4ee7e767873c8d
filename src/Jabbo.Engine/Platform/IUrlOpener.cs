namespace Jabbo.Engine;

/// <summary>Opens an address in the system browser; the desktop supplies one, headless hosts only log.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}
