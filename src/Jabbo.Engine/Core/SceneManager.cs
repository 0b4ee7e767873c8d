using Jabbo.Engine.Assets;

namespace Jabbo.Engine;

/// <summary>Scenes by name and build index, single-mode loading (also asynchronous) and the objects that survive it.</summary>
public sealed class SceneManager
{
    private readonly List<SceneDefinition> _definitions = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly GameHost _host;

    internal SceneManager(GameHost host)
    {
        _host = host;
        ActiveScene = new Scene("Untitled", -1);
        DontDestroyOnLoadScene = new Scene("DontDestroyOnLoad", -1);
    }

    public Scene ActiveScene { get; private set; }
    public Scene DontDestroyOnLoadScene { get; }

    /// <summary>Raised after a load has made another scene active: (previous, next).</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Raised after a loaded scene's objects are built, before its Start hooks run.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised just before a scene is torn down and the next one built, which can make a long frame.</summary>
    public event Action? SceneActivating;

    public int SceneCountInBuildSettings => _definitions.Count;

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        if (_definitions.Any(d => d.Name == name || d.BuildIndex == buildIndex))
            throw new ArgumentException($"a scene named '{name}' or with build index {buildIndex} is registered already");
        _definitions.Add(new SceneDefinition(name, buildIndex, build));
    }

    public SceneDefinition? FindDefinition(string name) => _definitions.FirstOrDefault(d => d.Name == name);
    public SceneDefinition? FindDefinition(int buildIndex) => _definitions.FirstOrDefault(d => d.BuildIndex == buildIndex);

    /// <summary>Replaces the active scene at the start of the next frame.</summary>
    public void LoadScene(string name) => LoadSceneAsync(name);
    public void LoadScene(int buildIndex) => LoadSceneAsync(buildIndex);

    public SceneLoadOperation LoadSceneAsync(string name) =>
        Queue(FindDefinition(name) ?? throw new ArgumentException($"no scene named '{name}' is registered"));

    public SceneLoadOperation LoadSceneAsync(int buildIndex) =>
        Queue(FindDefinition(buildIndex) ?? throw new ArgumentException($"no scene with build index {buildIndex} is registered"));

    private SceneLoadOperation Queue(SceneDefinition definition)
    {
        var operation = new SceneLoadOperation(definition) { RequestedFrame = _host.Time.FrameCount };
        _pending.Add(operation);
        return operation;
    }

    /// <summary>Frame stage: a queued load reaches 0.9 on the frame after it was asked for, then activates once allowed.</summary>
    internal void ProcessLoads()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.Progress < 0.9f)
            {
                op.Progress = 0.9f;
                if (op.RequestedFrame == _host.Time.FrameCount) continue;
            }
            if (!op.AllowSceneActivation) continue;
            _pending.RemoveAt(i);
            Activate(op);
            return; // one activation per frame, as each replaces the scene
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        Raise(() => SceneActivating?.Invoke(), "scene activating handler");
        var previous = ActiveScene;
        TearDown(previous);
        previous.IsLoaded = false;
        var next = new Scene(op.Definition.Name, op.Definition.BuildIndex);
        ActiveScene = next;
        try { op.Definition.Build(next); }
        catch (AssetLoadException e)
        {
            // Bad content: a scene half built from it would play wrong, so the run ends with the reason.
            Log.Error($"cannot build the scene '{next.Name}': {e.Message}");
            _host.Quit(exitCode: 1);
        }
        catch (Exception e) { Log.Exception(e, $"building scene '{next.Name}'"); }
        Raise(() => SceneLoaded?.Invoke(next), "scene loaded handler");
        Raise(() => ActiveSceneChanged?.Invoke(previous, next), "active scene changed handler");
        op.Complete();
    }

    // OnDestroy hooks may make objects, which land in the scene being torn down; further passes take those too.
    private static void TearDown(Scene scene)
    {
        for (var pass = 0; pass < 8 && scene.RootObjects.Count > 0; pass++)
            foreach (var root in scene.RootObjects.ToArray()) root.DestroyNow();
        if (scene.RootObjects.Count > 0)
            Log.Warning($"scene '{scene.Name}': objects made while it was unloaded keep making more; {scene.RootObjects.Count} left behind");
    }

    private static void Raise(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, what); }
    }

    /// <summary>Builds a scene as the active one at once; used by hosts at start-up and by tests.</summary>
    public void LoadImmediately(string name)
    {
        var op = Queue(FindDefinition(name) ?? throw new ArgumentException($"no scene named '{name}' is registered"));
        _pending.Remove(op);
        Activate(op);
    }
}
