namespace Jabbo.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
/// Hook order: Awake (once, when the object is first active) → OnEnable → Start (once, before its first Update)
/// → Update / LateUpdate every frame while enabled and active → OnDisable → OnDestroy (once).
/// Application notices (OnApplicationPause, OnApplicationFocus, OnApplicationQuit) reach every live component.
/// An exception thrown by a hook is logged with the object's name and never reaches other objects.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledHookCalled;
    internal bool Destroyed;
    /// <summary>Listed for per-frame hooks; a component disabled and enabled again within a frame is listed once.</summary>
    internal bool InUpdateList;

    /// <summary>Whether the component's per-frame hooks run; it still needs an active object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.RefreshComponentState(this);
        }
    }

    public bool IsActiveAndEnabled => !Destroyed && _enabled && GameObject.ActiveInHierarchy;
    public bool IsAlive => !Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) =>
        GameHost.Current.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine on <paramref name="finished"/>, a handle of this component's whose routine has ended and
    /// that nothing else waits on, so a routine started again and again makes no new handle; otherwise on a new one.
    /// </summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine, RoutineHandle? finished) =>
        GameHost.Current.Routines.Start(this, routine, finished);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle != null) GameHost.Current.Routines.Stop(handle);
    }

    public void StopAllRoutines() => GameHost.Current.Routines.StopAllOf(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Makes a copy of the component for <see cref="GameObject.Instantiate"/>; references are remapped after.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.GameObject = null!;
        copy.Awoken = copy.Started = copy.EnabledHookCalled = copy.Destroyed = copy.InUpdateList = false;
        return copy;
    }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
