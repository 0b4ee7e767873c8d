using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Progression.Startup;

/// <summary>
/// Gives every top-level canvas of every scene its <see cref="CanvasSafeSpaceHelper"/>: after each scene load,
/// and twice a second for canvases made later (popups). Lives for the whole run.
/// </summary>
public class CanvasSafeAreas : Component
{
    public const float RescanSeconds = 0.5f;

    private float _sinceScan;

    /// <summary>Creates the run's one attacher, unless there is one.</summary>
    public static CanvasSafeAreas Install()
    {
        if (GameObject.FindObjectOfType<CanvasSafeAreas>(includeInactive: true) is { } existing) return existing;
        var go = new GameObject("CanvasSafeAreas");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<CanvasSafeAreas>();
    }

    protected override void OnEnable() => GameHost.Current.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => GameHost.Current.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void Update()
    {
        _sinceScan += Time.UnscaledDeltaTime;
        if (_sinceScan < RescanSeconds) return;
        _sinceScan = 0f;
        AttachToAll();
    }

    private void OnSceneLoaded(Scene scene) => AttachToAll();

    /// <summary>Adds a helper to each top-level canvas that has none; nested canvases follow their parent's.</summary>
    public static void AttachToAll()
    {
        foreach (var canvas in GameObject.FindObjectsOfType<Canvas>(includeInactive: true))
            if (!canvas.IsNested && canvas.GetComponent<CanvasSafeSpaceHelper>() == null)
                canvas.GameObject.AddComponent<CanvasSafeSpaceHelper>();
    }
}
