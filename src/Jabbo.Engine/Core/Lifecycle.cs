/*
 * Takes components through Awake, OnEnable, Start, the per-frame hooks, OnDisable and OnDestroy,
 * with flags on each component recording how far it has come. Activate puts a component on the
 * update and start lists, but RunUpdates and RunLateUpdates skip it until RunStarts has marked it
 * started. Deactivating only marks the update list as stale; RunLateUpdates sweeps it after its
 * loop. Queued destruction waits for RunDestroys. Hooks run through Call, which logs an exception
 * so the pass carries on.
 */
namespace Jabbo.Engine;

/// <summary>Calls components' hooks in order and keeps the lists of what to start, update and destroy.</summary>
internal sealed class Lifecycle
{
    private readonly List<Component> _updating = new();
    private readonly List<Component> _toStart = new();
    private readonly List<GameObject> _objectsToDestroy = new();
    private readonly List<Component> _componentsToDestroy = new();
    private bool _updatingDirty;

    public int UpdatingCount => _updating.Count;

    public void Activate(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake(), "Awake");
            // Awake may itself have destroyed the component or deactivated its object, in which
            // case OnEnable must not follow.
            if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.EnabledHookCalled) return;
        c.EnabledHookCalled = true;
        // A disabled component keeps its place until the sweep, so re-enabling it before then must
        // not add it twice, or it would update twice a frame.
        if (!c.InUpdateList)
        {
            c.InUpdateList = true;
            _updating.Add(c);
        }
        if (!c.Started) _toStart.Add(c);
        Call(c, static x => x.OnEnable(), "OnEnable");
    }

    public void Deactivate(Component c)
    {
        if (!c.EnabledHookCalled) return;
        c.EnabledHookCalled = false;
        _updatingDirty = true;
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    public void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        Deactivate(c);
        if (c.Awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c.Destroyed = true;
        _updatingDirty = true;
        GameHost.Current.Routines.StopAllOf(c);
        GameHost.Current.Unregister(c);
    }

    public void QueueDestroy(GameObject gameObject) => _objectsToDestroy.Add(gameObject);
    public void QueueDestroy(Component component) => _componentsToDestroy.Add(component);

    public void RunStarts()
    {
        // Count is read afresh each turn, so a component activated by another's Start is started
        // in this same pass.
        for (var i = 0; i < _toStart.Count; i++)
        {
            var c = _toStart[i];
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, static x => x.Start(), "Start");
        }
        // A component disabled before its Start is dropped here; Activate lists it again when it
        // is re-enabled.
        _toStart.RemoveAll(static c => c.Started || c.Destroyed || !c.EnabledHookCalled);
    }

    public void RunUpdates()
    {
        // The count is fixed up front, so components added by an Update wait for a later pass.
        var count = _updating.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updating[i];
            if (c.Started && c.EnabledHookCalled) Call(c, static x => x.Update(), "Update");
        }
    }

    public void RunLateUpdates()
    {
        var count = _updating.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updating[i];
            if (c.Started && c.EnabledHookCalled) Call(c, static x => x.LateUpdate(), "LateUpdate");
        }
        if (_updatingDirty)
        {
            _updating.RemoveAll(LeavesUpdates);
            _updatingDirty = false;
        }
    }

    /// <summary>
    /// Not a pure test: it also sets InUpdateList to match whether the component stays.
    /// </summary>
    private static bool LeavesUpdates(Component c)
    {
        c.InUpdateList = c.EnabledHookCalled && !c.Destroyed;
        return !c.InUpdateList;
    }

    public void RunDestroys()
    {
        // Components go first, newest first, then objects oldest first: with A, B and object G
        // queued, the order is B, A, G. Destruction queued by a hook is handled in the same call.
        while (_objectsToDestroy.Count > 0 || _componentsToDestroy.Count > 0)
        {
            if (_componentsToDestroy.Count > 0)
            {
                var c = _componentsToDestroy[^1];
                _componentsToDestroy.RemoveAt(_componentsToDestroy.Count - 1);
                if (c.Destroyed) continue;
                DestroyComponent(c);
                c.GameObject.RemoveComponent(c);
                continue;
            }
            var g = _objectsToDestroy[0];
            _objectsToDestroy.RemoveAt(0);
            g.DestroyNow();
        }
    }

    /// <summary>
    /// Disabled components are reached too, provided they have had Awake.
    /// </summary>
    public void Broadcast(Action<Component> hook, string what)
    {
        foreach (var c in GameHost.Current.AllComponents())
            if (c.Awoken && !c.Destroyed) Call(c, hook, what);
    }

    private static void Call(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { Log.Exception(e, $"{what} of {c.GetType().Name} on '{c.GameObject?.Name}'"); }
    }
}
