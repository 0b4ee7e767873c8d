using Jabbo.Engine;

namespace Jabbo.Progression;

/// <summary>A scene component found on first use and remembered per game host; a destroyed one is looked up again.</summary>
internal static class SceneLookup<T> where T : Component
{
    private static readonly HostLocal<T> s_cached = new();

    public static T? Find()
    {
        if (!GameHost.HasCurrent) return null;
        if (s_cached.Value is not { IsAlive: true }) s_cached.Value = GameObject.FindObjectOfType<T>();
        return s_cached.Value;
    }
}
