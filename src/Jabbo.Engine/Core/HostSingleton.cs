namespace Jabbo.Engine;

/// <summary>
/// The one instance of a component type per game host, the way every manager is reached: the instance that
/// registered itself (the latest one wins), else the first active one in the scene, remembered once found. A
/// destroyed instance counts as none. Without a running host there is none.
/// </summary>
public static class HostSingleton<T> where T : Component
{
    private static readonly HostLocal<T> s_instance = new();

    public static T? Instance
    {
        get
        {
            if (!GameHost.HasCurrent) return null;
            if (s_instance.Value is { IsAlive: true } registered) return registered;
            return s_instance.Value = GameObject.FindObjectOfType<T>();
        }
    }

    /// <summary>The registered instance only, without looking in the scene.</summary>
    public static T? Registered => s_instance.Value is { IsAlive: true } live ? live : null;

    public static void Register(T instance) => s_instance.Value = instance;

    /// <summary>
    /// The instance a component needs, resolved once when it starts; when there is none it says so in one error
    /// naming both, so a missing wire is found instead of silently doing nothing.
    /// </summary>
    public static T? Require(Component needer)
    {
        var found = Instance;
        if (found == null) Log.Error($"{needer.GetType().Name} on '{needer.Name}' needs a {typeof(T).Name}, and there is none");
        return found;
    }
}
