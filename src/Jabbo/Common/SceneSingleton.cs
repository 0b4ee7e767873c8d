using Jabbo.Engine;

namespace Jabbo.Common;

/// <summary>
/// A scene component with one instance per game: found in the scene or created on first use, kept across scene
/// loads, and any second one destroys its own object when it is created.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>, new()
{
    private static readonly HostLocal<T> s_instance = new();

    /// <summary>The registered instance of this game host, if any (a destroyed one counts as none).</summary>
    protected static T? instance
    {
        get => s_instance.Value is { IsAlive: true } live ? live : null;
        set => s_instance.Value = value;
    }

    public static T Instance
    {
        get
        {
            if (instance is { } registered) return registered;
            instance = GameObject.FindObjectOfType<T>() ?? new GameObject(typeof(T).Name).AddComponent<T>();
            return instance!;
        }
    }

    /// <summary>Registers this component, or destroys its object if another instance exists. Overrides call this first.</summary>
    protected override void Awake()
    {
        if (instance is { } other && !ReferenceEquals(other, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = (T)this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) instance = null;
    }
}
