/*
 * Checks the lifetime of scene singletons: creation on first use, removal of duplicates,
 * replacement after destruction or a scene load, and separation between game hosts. Manager is the
 * sample singleton and Asker a component that depends on it. Each test gets its own host, and
 * frames are stepped by hand where a destruction has to show.
 */
using Jabbo.Common;
using Jabbo.Engine;

namespace Jabbo.Tests.Common;

public sealed class SceneSingletonTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);

    public void Dispose() => _host.Dispose();

    private sealed class Manager : SceneSingleton<Manager>
    {
        public int AwakeCalls;

        protected override void Awake()
        {
            // The base call does the singleton's own work first; the counter then shows how often
            // Awake ran on this object.
            base.Awake();
            AwakeCalls++;
        }
    }

    [Fact]
    public void A_second_object_with_the_singleton_destroys_itself_and_the_first_stays()
    {
        var first = new GameObject("first").AddComponent<Manager>();
        var second = new GameObject("second").AddComponent<Manager>();
        _host.Step(1 / 60f);

        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(first, Manager.Instance);
    }

    [Fact]
    public void The_instance_belongs_to_its_scene_and_a_new_load_brings_a_fresh_one()
    {
        // The name "next" tells the object built by the scene from one that Instance makes on
        // demand, which would be called "Manager".
        _host.Scenes.Register("Other", 1, _ => new GameObject("next").AddComponent<Manager>());
        var first = Manager.Instance;
        Assert.Same(_host.Scenes.ActiveScene, first.GameObject.Scene);

        _host.Scenes.LoadImmediately("Other");

        Assert.False(first.IsAlive);
        Assert.Equal("next", Manager.Instance.Name);
        Assert.Single(GameObject.FindObjectsOfType<Manager>());
    }

    [Fact]
    public void A_component_that_needs_a_missing_one_says_which_in_one_error()
    {
        var errors = new List<string>();
        _host.Logged += (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        var asker = new GameObject("asker").AddComponent<Asker>();
        // Require returns null and logs when there is no instance; unlike Instance, it does not
        // create one.
        Assert.Null(HostSingleton<Manager>.Require(asker));
        Assert.Equal(["Asker on 'asker' needs a Manager, and there is none"], errors);

        var manager = Manager.Instance;
        Assert.Same(manager, HostSingleton<Manager>.Require(asker));
        // Still one error in the list, so the successful call logged none.
        Assert.Single(errors);
    }

    private sealed class Asker : Component;

    [Fact]
    public void Instance_finds_the_scene_component_or_creates_an_object_named_after_the_type()
    {
        var created = Manager.Instance;
        Assert.Equal("Manager", created.GameObject.Name);
        // Awake has already run by the time Instance returns the new component.
        Assert.Equal(1, created.AwakeCalls);
        Assert.Same(created, Manager.Instance);
        Assert.Single(GameObject.FindObjectsOfType<Manager>());
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_on_the_next_use()
    {
        var first = Manager.Instance;
        GameObject.Destroy(first.GameObject);
        _host.Step(1 / 60f);
        var next = Manager.Instance;
        Assert.NotSame(first, next);
        Assert.True(next.IsAlive);
    }

    [Fact]
    public void Each_game_host_has_its_own_instance()
    {
        var here = Manager.Instance;
        Manager? there = null;
        // The second host lives on its own thread, and the last assertion shows that this thread
        // still gets its first instance.
        var thread = new Thread(() =>
        {
            using var other = new GameHost(seed: 2);
            there = Manager.Instance;
        });
        thread.Start();
        // Joining makes the write to there visible here. The other host is disposed by then, so
        // its instance is only compared by reference.
        thread.Join();
        Assert.NotNull(there);
        Assert.NotSame(here, there);
        Assert.Same(here, Manager.Instance);
    }
}
