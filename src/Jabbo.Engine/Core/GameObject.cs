/*
 * Keeps a tree of named objects with their components and decides when component hooks may run.
 * Each object has its own on/off switch and a cached effective state that also depends on its
 * ancestors; switching, reparenting or enabling leads to the host's Lifecycle being told to
 * activate or deactivate components. Copying builds a whole inactive tree first, lets
 * ComponentCloner repoint references through a template-to-copy map, and only then registers and
 * activates the result. Hooks, routines and lookups go through GameHost.Current, which throws when
 * no host runs on the calling thread.
 */
using System.Collections;
using System.Reflection;

namespace Jabbo.Engine;

/// <summary>A scene object: a named node with a transform and components, living in one scene.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached combination of _activeSelf and the ancestors' states. RefreshActiveInHierarchy
    /// compares against it to see whether hooks are due, so setting it directly changes the state
    /// without running any; CopyTree does this to keep a copy silent.
    /// </summary>
    private bool _activeInHierarchy;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, GameHost.Current.Scenes.ActiveScene) { }

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene.AddRoot(this);
        _activeInHierarchy = true;
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public string Tag { get; set; } = "Untagged";
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// Set by Destroy so that the object is queued once. The object still counts as live until
    /// DestroyNow sets IsDestroyed.
    /// </summary>
    internal bool DestroyPending;
    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        // Must come before registration and activation: lookups and hooks reach the object, its
        // transform and its name through this property.
        component.GameObject = this;
        _components.Add(component);
        GameHost.Current.Register(component);
        // On an inactive object the component is only registered; its activation comes when
        // RefreshActiveInHierarchy turns the object on.
        if (_activeInHierarchy) GameHost.Current.Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving mark only quiets the compiler: component is null whenever this
        // returns false.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class =>
        _components.Where(c => !c.Destroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: one child's whole branch is searched before the next child, so a deep match
        // under the first child wins over a shallow one under the second.
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over an ancestor's. Active state is not
        // checked on the way up.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) into.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(into, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        // Under an inactive parent, SetActive(true) only stores the switch: the effective state
        // stays false and no hook runs until the parent is turned on.
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Expects Transform.Parent to hold the new parent already. The effective state is refreshed
    /// last because the new ancestors may turn the object on or off.
    /// </summary>
    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent == null) Scene.AddRoot(this);
        else
        {
            // Has to happen while Scene is still the old scene: MoveToScene sees a parent, takes
            // the object for a non-root and leaves the root lists alone.
            Scene.RemoveRoot(this);
            MoveToScene(parent.GameObject.Scene);
        }
        RefreshActiveInHierarchy();
    }

    /// <summary>Reparents during a copy, before the copy's hooks may run.</summary>
    internal void AttachWhileCopying(Transform parent)
    {
        Scene.RemoveRoot(this);
        Scene = parent.GameObject.Scene;
        Transform.AttachSilently(parent);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        var wasRoot = Transform.Parent == null;
        if (wasRoot) Scene.RemoveRoot(this);
        Scene = scene;
        if (wasRoot) scene.AddRoot(this);
        // Descendants only have their Scene changed, because root lists hold parentless objects.
        foreach (var child in Transform.Children) child.GameObject.MoveToSceneKeepingParent(scene);
    }

    private void MoveToSceneKeepingParent(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.MoveToSceneKeepingParent(scene);
    }

    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && !IsDestroyed && (parent == null || parent.GameObject._activeInHierarchy);
        // Ends the walk where nothing changes. With A on, its child B switched off and C on below
        // B, turning A off stops at B: B and C were already inactive.
        if (now == _activeInHierarchy) return;
        // Stored before any hook runs, so hooks see the new state and a nested SetActive compares
        // against it.
        _activeInHierarchy = now;
        var lifecycle = GameHost.Current.Lifecycle;
        if (!now) GameHost.Current.Routines.StopAllOnObject(this);
        // Hooks may add or remove components and children, so each pass walks a copy (a pooled one: effects and
        // floating numbers flip on and off every blow). A hook that flips the object back has already brought the
        // rest of the tree to the new state.
        using (var components = Snapshot<Component>.Of(_components))
        {
            foreach (var c in components.Items)
            {
                if (now) lifecycle.Activate(c);
                else lifecycle.Deactivate(c);
                if (_activeInHierarchy != now) return;
            }
        }
        using var children = Snapshot<Transform>.Of(Transform.Children);
        foreach (var child in children.Items)
        {
            child.GameObject.RefreshActiveInHierarchy();
            if (_activeInHierarchy != now) return;
        }
    }

    /// <summary>
    /// Called by the Enabled setter after the new value is stored. On an inactive object nothing
    /// runs, as its components are not active whatever the flag says.
    /// </summary>
    internal void RefreshComponentState(Component component)
    {
        if (!_activeInHierarchy) return;
        if (component.Enabled) GameHost.Current.Lifecycle.Activate(component);
        else GameHost.Current.Lifecycle.Deactivate(component);
    }

    /// <summary>Destroys the object and its children at the end of the frame's update stages.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject == null || gameObject.IsDestroyed || gameObject.DestroyPending) return;
        gameObject.DestroyPending = true;
        GameHost.Current.Lifecycle.QueueDestroy(gameObject);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed) return;
        GameHost.Current.Lifecycle.QueueDestroy(component);
    }

    /// <summary>
    /// Runs the disable and destroy hooks before returning, without waiting for the frame's destroy
    /// step.
    /// </summary>
    public static void DestroyImmediate(GameObject gameObject) => gameObject.DestroyNow();

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children go first, so their hooks still find this object and its components in place.
        // The copy is needed because the list may change as children are destroyed.
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        var lifecycle = GameHost.Current.Lifecycle;
        GameHost.Current.Routines.StopAllOnObject(this);
        foreach (var c in _components.ToArray())
        {
            // Deactivating before destroying keeps the hook order of OnDisable, then OnDestroy; an
            // inactive object has no disabling left to do.
            if (_activeInHierarchy) lifecycle.Deactivate(c);
            lifecycle.DestroyComponent(c);
        }
        _components.Clear();
        _activeInHierarchy = false;
        IsDestroyed = true;
        // Must precede the detach: the test reads Parent, and a detached child would look like a
        // root.
        if (Transform.Parent == null) Scene.RemoveRoot(this);
        Transform.DetachForDestroy();
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        // Climbs to the top because a scene holds whole trees; moving only a child would leave it
        // in another scene than its parent.
        var root = gameObject.Transform;
        while (root.Parent != null) root = root.Parent;
        root.GameObject.MoveToScene(GameHost.Current.Scenes.DontDestroyOnLoadScene);
    }

    /// <summary>First live component of type T in every loaded scene, in creation order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        GameHost.Current.FindComponent<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        GameHost.Current.FindComponents<T>(includeInactive);

    /// <summary>
    /// Matches active objects only, by exact name: first the owners of registered components in
    /// registration order, then the roots of the active and the kept-alive scene.
    /// </summary>
    public static GameObject? Find(string name) => GameHost.Current.FindObject(name);

    /// <summary>
    /// Copies a template object tree. Fields of the copied components that point at objects, transforms or
    /// components inside the template are repointed into the copy; other references stay shared.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        // Template object, transform or component to its copy. Keys compare by identity, so a
        // component that overrides Equals cannot be mistaken for another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var host = GameHost.Current;
        var copy = CopyTree(template, parent?.GameObject.Scene ?? host.Scenes.ActiveScene, map);
        // Waits for the complete tree, since a field may point at a sibling copied later, and
        // comes before activation, so that Awake and OnEnable already see the copy's own
        // references.
        foreach (var pair in map)
            if (pair.Value is Component c) ComponentCloner.Remap(c, map);
        if (parent != null) copy.AttachWhileCopying(parent);
        copy.ActivateTree(parent == null || parent.GameObject._activeInHierarchy);
        return copy;
    }

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        // Copies the component's whole object, children included, and returns the component at the
        // same list position on the copy's top object.
        var copy = Instantiate(templateComponent.GameObject, parent);
        var index = templateComponent.GameObject._components.IndexOf(templateComponent);
        return (T)copy._components[index];
    }

    private static GameObject CopyTree(GameObject source, Scene scene, Dictionary<object, object> map)
    {
        // The map is empty only for the top object, so "Orc" with a child "Sword" gives
        // "Orc(Clone)" and "Sword". The initializer runs after the constructor and overrides the
        // active state set there.
        var copy = new GameObject(source.Name + (map.Count == 0 ? "(Clone)" : ""), scene)
        {
            Tag = source.Tag,
            _activeSelf = source._activeSelf,
            _activeInHierarchy = false,
        };
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalEulerAngles = source.Transform.LocalEulerAngles;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source._components)
        {
            if (c.Destroyed) continue;
            var clone = c.CloneShallow();
            clone.GameObject = copy;
            copy._components.Add(clone);
            map[c] = clone;
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyTree(child.GameObject, scene, map);
            childCopy.AttachWhileCopying(copy.Transform);
        }
        return copy;
    }

    private void ActivateTree(bool parentActive)
    {
        var host = GameHost.Current;
        foreach (var c in _components) host.Register(c);
        // Children are passed false, so they only register. The top object's refresh then reaches
        // them, which means every copied component is registered before the first hook runs.
        foreach (var child in Transform.Children) child.GameObject.ActivateTree(false);
        if (parentActive) RefreshActiveInHierarchy();
    }

    public override string ToString() => Name;
}

/// <summary>Repoints a copied component's scene references (fields, arrays and lists) into its copied tree.</summary>
internal static class ComponentCloner
{
    /// <summary>
    /// Shared by all hosts, and each thread can have its own, hence the lock in FieldsOf.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static void Remap(Component component, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            if (value == null) continue;
            // The field's declared type decides here, while the array branch goes by the element
            // type of the actual array. A reference missing from the map lies outside the template
            // and is kept.
            if (IsSceneReference(field.FieldType))
            {
                if (map.TryGetValue(value, out var mapped)) field.SetValue(component, mapped);
            }
            else if (value is Array array && IsSceneReference(array.GetType().GetElementType()!))
            {
                // The shallow clone still shares this array with the template, so entries are
                // replaced in a fresh one. The list branch builds a new list for the same reason
                // and keeps null items in place.
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } item && map.TryGetValue(item, out var m)) copy.SetValue(m, i);
                field.SetValue(component, copy);
            }
            else if (value is IList list && field.FieldType.IsGenericType
                     && field.FieldType.GetGenericTypeDefinition() == typeof(List<>)
                     && IsSceneReference(field.FieldType.GetGenericArguments()[0]))
            {
                var copy = (IList)Activator.CreateInstance(field.FieldType)!;
                foreach (var item in list) copy.Add(item != null && map.TryGetValue(item, out var m) ? m : item);
                field.SetValue(component, copy);
            }
        }
    }

    private static bool IsSceneReference(Type type) =>
        type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            // Reflection on a derived type leaves out private fields of its bases, so each level
            // is read separately. Stopping at Component keeps its own fields, such as the owner
            // set by CopyTree, out of the remapping.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return FieldCache[type] = fields.ToArray();
        }
    }
}
