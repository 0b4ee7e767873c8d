/*
 * Checks the order and number of component hooks as objects are created, toggled, cloned,
 * destroyed and carried across scenes. Small components record or provoke hooks, and most tests
 * compare the Calls list after stepping the host. Each test gets a new host, while Calls is static
 * and emptied by the constructor; tests also clear it midway to leave out hooks from their setup.
 * Objects are made with plain constructors, so the host must exist before them.
 */
using Jabbo.Engine;

namespace Jabbo.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    /// <summary>
    /// Static so that the recorders can reach it without a reference to the test; tests within one
    /// xUnit class run one after another, so they do not mix their entries.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// On an active object Awake and OnEnable run inside AddComponent, before a caller can set
        /// this, and are recorded with an empty tag.
        /// </summary>
        public string Tag = "";
        protected internal override void Awake() => Calls.Add(Tag + ":Awake");
        protected internal override void OnEnable() => Calls.Add(Tag + ":OnEnable");
        protected internal override void Start() => Calls.Add(Tag + ":Start");
        protected internal override void Update() => Calls.Add(Tag + ":Update");
        protected internal override void OnDisable() => Calls.Add(Tag + ":OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Tag + ":OnDestroy");
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Linked : Component
    {
        public GameObject? Child;
        public Recorder? ChildRecorder;
        public List<Transform> Items = new();
        public object? Shared;
    }

    /// <summary>Turns its own object back to the given activity from the hook reporting the opposite change.</summary>
    private sealed class Flipper : Component
    {
        /// <summary>
        /// Null leaves the object alone; false undoes an activation and true undoes a deactivation.
        /// </summary>
        public bool? BackTo;
        protected internal override void OnEnable() { if (BackTo == false) GameObject.SetActive(false); }
        protected internal override void OnDisable() { if (BackTo == true) GameObject.SetActive(true); }
    }

    private sealed class SpawnsOnDestroy : Component
    {
        /// <summary>
        /// Creates an object at an awkward moment, while its own scene is being torn down.
        /// </summary>
        protected internal override void OnDestroy() => new GameObject("spawned").AddComponent<Recorder>().Tag = "spawned";
    }

    public LifecycleTests()
    {
        Log.ConsoleEnabled = false;
        Calls.Clear();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hooks_run_in_order_and_start_precedes_first_update()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>().Tag = "a";
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Calls); // tag is set after AddComponent returns
        Calls.Clear();
        _host.Step(1 / 60f);
        Assert.Equal(new[] { "a:Start", "a:Update" }, Calls);
        Calls.Clear();
        go.SetActive(false);
        _host.Step(1 / 60f);
        GameObject.Destroy(go);
        // Destroy only marks the object; the destruction itself happens during the next step.
        Assert.False(go.IsDestroyed);
        _host.Step(1 / 60f);
        Assert.True(go.IsDestroyed);
        // OnDisable appears once, from SetActive(false); destroying an object that is already
        // inactive does not repeat it. The step in between adds no Update.
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy" }, Calls);
    }

    [Fact]
    public void Inactive_parent_holds_back_awake_until_activated()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().Tag = "c";
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(Calls);
        parent.SetActive(true);
        // The tag is present this time, because Awake waited until the parent was activated, long
        // after AddComponent returned.
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, Calls);
    }

    [Fact]
    public void A_throwing_update_is_logged_and_others_still_run()
    {
        var errors = new List<string>();
        _host.Logged += (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        new GameObject("bad").AddComponent<Thrower>();
        var good = new GameObject("good").AddComponent<Recorder>();
        good.Tag = "g";
        _host.RunFor(0.05f);
        Assert.Contains(Calls, c => c == "g:Update");
        // The logged error must name the object as well as the exception, so that the failing
        // component can be found.
        Assert.Contains(errors, e => e.Contains("'bad'") && e.Contains("boom"));
    }

    [Fact]
    public void A_throwing_log_listener_neither_breaks_the_frame_nor_stops_other_listeners()
    {
        var heard = new List<string>();
        _host.Logged += (_, _) => throw new InvalidOperationException("listener broke");
        // Breaks both ways of listening, the host's event and the global sink, before the working
        // listener is attached.
        Log.AddSink(Broken);
        try
        {
            _host.Logged += (_, message) => heard.Add(message);
            new GameObject("bad").AddComponent<Thrower>();
            new GameObject("good").AddComponent<Recorder>().Tag = "g";

            _host.Step(1 / 60f);
            _host.Step(1 / 60f);

            Assert.Equal(2, Calls.Count(c => c == "g:Update"));
            // The thrower fails in both frames, so it goes on being updated after its first
            // exception, and each failure reaches the working listener.
            Assert.Equal(2, heard.Count(m => m.Contains("boom")));
        }
        finally
        {
            // Sinks belong to the static log and would outlive this test's host.
            Log.RemoveSink(Broken);
        }

        static void Broken(LogLevel level, string message) => throw new InvalidOperationException("sink broke");
    }

    [Fact]
    public void Instantiate_points_internal_references_into_the_copy()
    {
        var template = new GameObject("t");
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform);
        var rec = child.AddComponent<Recorder>();
        var shared = new object();
        var linked = template.AddComponent<Linked>();
        linked.Child = child;
        linked.ChildRecorder = rec;
        linked.Items.Add(child.Transform);
        linked.Shared = shared;

        var copy = GameObject.Instantiate(template);
        var copyLinked = copy.GetComponent<Linked>()!;
        var copyChild = copy.Transform.GetChild(0).GameObject;
        Assert.Equal("t(Clone)", copy.Name);
        // References to objects inside the template are redirected to their counterparts in the
        // copy, including those held in a list.
        Assert.Same(copyChild, copyLinked.Child);
        Assert.Same(copyChild.GetComponent<Recorder>(), copyLinked.ChildRecorder);
        Assert.Same(copyChild.Transform, copyLinked.Items[0]);
        Assert.NotSame(linked.Items, copyLinked.Items);
        // The plain object is not part of the template's tree, so both copies share it.
        Assert.Same(shared, copyLinked.Shared);
        // Cloning must leave the template's own references as they were.
        Assert.Same(child, linked.Child);
    }

    [Fact]
    public void Scene_load_destroys_old_objects_but_keeps_survivors()
    {
        _host.Scenes.Register("one", 0, _ => new GameObject("in-one"));
        _host.Scenes.Register("two", 1, _ => new GameObject("in-two"));
        _host.Scenes.LoadImmediately("one");
        var survivor = new GameObject("survivor");
        GameObject.DontDestroyOnLoad(survivor);
        // Fetched before the load, since the object is no longer among the active scene's roots
        // afterwards.
        var inOne = _host.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "in-one");
        (Scene, Scene)? changed = null;
        _host.Scenes.ActiveSceneChanged += (a, b) => changed = (a, b);

        // Loads by the index given at registration, so 1 is "two".
        var op = _host.Scenes.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        _host.RunFor(0.1f);
        // With activation held back, loading stops at 0.9 and the old scene stays active; the last
        // step is the switch itself.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("one", _host.Scenes.ActiveScene.Name);
        op.AllowSceneActivation = true;
        _host.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal("two", _host.Scenes.ActiveScene.Name);
        Assert.True(inOne.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        // The event passes the scene being left first and the new one second.
        Assert.Equal(("one", "two"), (changed!.Value.Item1.Name, changed.Value.Item2.Name));
    }

    [Fact]
    public void Toggling_a_component_or_its_object_within_a_frame_still_updates_it_once_per_frame()
    {
        var go = new GameObject("a");
        var rec = go.AddComponent<Recorder>();
        rec.Tag = "a";
        _host.Step(1 / 60f);
        rec.Enabled = false;
        rec.Enabled = true;
        go.SetActive(false);
        go.SetActive(true);
        // Drops the OnDisable and OnEnable entries of the toggles, leaving only what the next
        // frame does.
        Calls.Clear();
        _host.Step(1 / 60f);
        // A component registered again by each toggle would update more than once here, and a
        // repeated Start would show up as well.
        Assert.Equal(new[] { "a:Update" }, Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_object_whose_hook_flips_its_activity_leaves_its_other_components_as_it_now_is(bool activating)
    {
        var go = new GameObject("a");
        // Added before the recorder, so that its hook can flip the object while the recorder's
        // turn is still to come.
        var flipper = go.AddComponent<Flipper>();
        go.AddComponent<Recorder>().Tag = "r";
        // Gets Start out of the way, so it cannot appear among the calls compared below.
        _host.Step(1 / 60f);
        if (activating) go.SetActive(false);
        flipper.BackTo = !activating;
        Calls.Clear();

        go.SetActive(activating);
        // Turns the flipper off, so that neither the step nor the cleanup triggers another flip.
        flipper.BackTo = null;
        _host.Step(1 / 60f);

        Assert.Equal(!activating, go.ActiveInHierarchy);
        // Activating ends inactive, and the recorder hears nothing. Deactivating ends active, and
        // the recorder only has its usual Update, with no OnDisable or OnEnable for a change that
        // did not last.
        Assert.Equal(activating ? Array.Empty<string>() : new[] { "r:Update" }, Calls);
    }

    [Fact]
    public void An_object_made_while_the_old_scene_is_torn_down_goes_with_it()
    {
        _host.Scenes.Register("one", 0, _ => new GameObject("spawner").AddComponent<SpawnsOnDestroy>());
        _host.Scenes.Register("two", 1, _ => { });
        _host.Scenes.LoadImmediately("one");

        // Tearing down "one" runs the spawner's OnDestroy, which makes a new object while "one" is
        // still going away.
        _host.Scenes.LoadImmediately("two");
        // The spawned recorder may have logged hooks during the load; only calls made after it
        // count.
        Calls.Clear();
        _host.Step(1 / 60f);

        Assert.Empty(Calls);
        // No Update alone could also mean an inactive leftover, so the recorder is searched for as
        // well.
        Assert.Null(GameObject.FindObjectOfType<Recorder>());
    }
}
