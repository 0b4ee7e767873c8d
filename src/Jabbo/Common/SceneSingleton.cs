using Jabbo.Engine;

namespace Jabbo.Common;

/// <summary>
/// A scene component with one instance per game host: found in the scene or created on first use, and any second
/// one destroys its own object when it wakes. It belongs to its scene, so loading a scene again brings a fresh
/// one wired to that scene.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>, new()
{
    /// <summary>The registered instance of this game host, if any (a destroyed one counts as none).</summary>
    protected static T? instance => HostSingleton<T>.Registered;

    public static T Instance => HostSingleton<T>.Instance ?? new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>Registers this component, or destroys its object if another instance exists. Overrides call this first.</summary>
    protected override void Awake()
    {
        if (instance is { } other && !ReferenceEquals(other, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        HostSingleton<T>.Register((T)this);
    }
}
