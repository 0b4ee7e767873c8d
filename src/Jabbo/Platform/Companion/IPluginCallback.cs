namespace Jabbo.Platform.Companion;

/// <summary>How the companion layer answers a request that finishes later: once, from any thread.</summary>
public interface IPluginCallback
{
    void onSuccess(string result);
    void onError(string message);
}
