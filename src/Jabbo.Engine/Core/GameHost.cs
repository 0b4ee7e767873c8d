using Jabbo.Engine.Settings;
using Jabbo.Engine.Tweening;

namespace Jabbo.Engine;

/// <summary>Points in the frame where platform systems (input, drawing, audio) plug in.</summary>
public enum FrameStage { Input, Draw, Audio }

/// <summary>
/// Owns the main loop. One frame, in order: input → queued main-thread work → scene activation → Start hooks of
/// new components → Update → LateUpdate → routines → tweens → deferred destroys → drawing → end-of-frame routines
/// → audio block. The desktop drives <see cref="Step"/> with real time; tests drive it with a manual clock.
/// </summary>
public sealed class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? t_current;

    private readonly List<Component> _components = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<Action<GameHost>>[] _stageHandlers = [new(), new(), new()];
    private readonly SynchronizationContext? _previousContext;

    public GameHost(IStoredSettings? settings = null, int? seed = null, string? dataDirectory = null)
    {
        Time = new GameTime();
        Settings = settings ?? new MemoryStoredSettings();
        Random = seed is { } s ? new GameRandom(s) : new GameRandom();
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "jabbo-" + Guid.NewGuid().ToString("N"));
        Dispatcher = new MainThreadDispatcher();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Dispatcher);
        t_current = this;
        Lifecycle = new Lifecycle();
        Routines = new RoutineRunner(Time);
        Tweens = new TweenManager(Time);
        Scenes = new SceneManager(this);
    }

    /// <summary>The host running on this thread.</summary>
    public static GameHost Current => t_current ?? throw new InvalidOperationException("no game host runs on this thread");
    public static bool HasCurrent => t_current != null;

    public GameTime Time { get; }
    /// <summary>Wall-clock time of the frames run so far.</summary>
    public FrameTimes FrameTimes { get; } = new();
    public SceneManager Scenes { get; }
    public TweenManager Tweens { get; }
    public IStoredSettings Settings { get; set; }
    public GameRandom Random { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public string DataDirectory { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }

    public int RunningRoutineCount => Routines.Count;
    public int UpdatingComponentCount => Lifecycle.UpdatingCount;
    public bool QuitRequested { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }

    /// <summary>Every log line written on this host's thread, for tests and in-game consoles.</summary>
    public event Action<LogLevel, string>? Logged;

    internal void OnLogged(LogLevel level, string message)
    {
        if (Logged is not { } listeners) return;
        foreach (var listener in listeners.GetInvocationList()) Log.Deliver((Action<LogLevel, string>)listener, level, message);
    }

    public void AddStageHandler(FrameStage stage, Action<GameHost> handler) => _stageHandlers[(int)stage].Add(handler);
    public void RemoveStageHandler(FrameStage stage, Action<GameHost> handler) => _stageHandlers[(int)stage].Remove(handler);

    /// <summary>Platform services (input, drawing backend, audio output) by type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs one frame that advanced real time by <paramref name="realSeconds"/>.</summary>
    public void Step(float realSeconds)
    {
        t_current = this;
        FrameTimes.Begin();
        Time.Advance(realSeconds);
        RunStage(FrameStage.Input);
        Dispatcher.Pump();
        Scenes.ProcessLoads();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Lifecycle.RunLateUpdates();
        Routines.RunFrame();
        Tweens.Update();
        Lifecycle.RunDestroys();
        RunStage(FrameStage.Draw);
        Routines.RunEndOfFrame();
        RunStage(FrameStage.Audio);
        FrameTimes.End();
    }

    public void RunFor(float seconds, float frameSeconds = 1f / 60f)
    {
        var frames = (int)MathF.Round(seconds / frameSeconds);
        for (var i = 0; i < frames; i++) Step(frameSeconds);
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the limit of real seconds.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f, float frameSeconds = 1f / 60f)
    {
        for (var elapsed = 0f; elapsed <= maxSeconds; elapsed += frameSeconds)
        {
            if (condition()) return true;
            Step(frameSeconds);
        }
        return condition();
    }

    public void SendApplicationPause(bool paused)
    {
        IsPaused = paused;
        Lifecycle.Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    public void SendApplicationFocus(bool focused)
    {
        IsFocused = focused;
        Lifecycle.Broadcast(c => c.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    /// <summary>The process exit code the platform returns once the loop ends; set by the first <see cref="Quit"/>.</summary>
    public int ExitCode { get; private set; }

    /// <summary>
    /// Tells every component the application quits and asks the platform to end the loop; a non-zero
    /// <paramref name="exitCode"/> says the run failed (a later quit does not overwrite the first reason).
    /// </summary>
    public void Quit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
        Lifecycle.Broadcast(static c => c.OnApplicationQuit(), "OnApplicationQuit");
    }

    internal void Register(Component c)
    {
        if (!_components.Contains(c)) _components.Add(c);
    }

    internal void Unregister(Component c) => _components.Remove(c);

    internal Component[] AllComponents() => _components.ToArray();

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    internal List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.Destroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) result.Add(t);
        return result;
    }

    internal GameObject? FindObject(string name)
    {
        foreach (var c in _components)
            if (!c.Destroyed && c.GameObject.ActiveInHierarchy && c.GameObject.Name == name) return c.GameObject;
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.DontDestroyOnLoadScene })
            foreach (var root in scene.RootObjects)
                if (root.ActiveInHierarchy && root.Name == name) return root;
        return null;
    }

    private void RunStage(FrameStage stage)
    {
        var handlers = _stageHandlers[(int)stage];
        for (var i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](this); }
            catch (Exception e) { Log.Exception(e, $"{stage} stage"); }
        }
    }

    public void Dispose()
    {
        if (t_current == this) t_current = null;
        if (SynchronizationContext.Current == Dispatcher) SynchronizationContext.SetSynchronizationContext(_previousContext);
        (Settings as IDisposable)?.Dispose();
    }
}
