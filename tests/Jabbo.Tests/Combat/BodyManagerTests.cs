/*
 * Checks the pool of knocked-out enemy bodies: its initial size, what a spawned body looks like,
 * how the pool grows and how a reset frees it. The constructor builds by hand the scene the
 * manager expects, a template body plus two end points, then steps one frame so each test starts
 * from a ready pool. Tests rely on spawn order, because free bodies are taken from the front of
 * the list.
 */
using System.Numerics;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Physics;
using Jabbo.Engine.Presentation;

namespace Jabbo.Tests.Combat;

public sealed class BodyManagerTests : IDisposable
{
    private readonly GameHost _host = new(seed: 2);
    private readonly BodyManager _manager;
    private readonly EntityStats _stats;
    private readonly Sprite _uppercut = new("uppercut.png", 1, 1);

    public BodyManagerTests()
    {
        Log.ConsoleEnabled = false;
        var root = new GameObject("bodies");
        _manager = root.AddComponent<BodyManager>();

        var template = new GameObject("body");
        template.Transform.SetParent(root.Transform);
        // Switched off before its components are added, so that their enable hooks do not run on
        // the template itself.
        template.SetActive(false);
        var body = template.AddComponent<EnemyBody>();
        body.m_spriteRenderer = template.AddComponent<SpriteRenderer>();
        var rigidbody = template.AddComponent<Rigidbody2D>();
        body.m_spinner = template.AddComponent<RigidbodySpinner2D>();
        body.m_spinner.m_rigidbody2D = rigidbody;
        // Equal range ends take the chance out of the spin: each one adds exactly 2 radians per
        // second, so two give 4, or about 229.18 degrees per second.
        body.m_spinner.m_spinSpeed = new Vector2(2f, 2f);
        _manager.m_bodyTemplate = body;

        // Both ends share the height 1, so a spawned body's x may vary from -5 to 5 while its y is
        // fixed.
        _manager.m_minPosition = Point("min", new Vector3(-5, 1, 0), root);
        _manager.m_maxPosition = Point("max", new Vector3(5, 1, 0), root);
        _stats = new EntityStats { m_spriteVisuals = new CharacterSpritesConfig { m_uppercutSprite = _uppercut } };
        _host.Step(1 / 60f);
    }

    private static Transform Point(string name, Vector3 at, GameObject parent)
    {
        var point = new GameObject(name);
        point.Transform.SetParent(parent.Transform);
        point.Transform.LocalPosition = at;
        return point.Transform;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Starts_with_twenty_free_inactive_bodies()
    {
        Assert.Equal(20, _manager.m_bodies.Count);
        Assert.All(_manager.m_bodies, b => Assert.False(b.m_isActive || b.GameObject.ActiveSelf));
        Assert.Same(_manager, BodyManager.Instance);
    }

    [Fact]
    public void A_spawned_body_lands_on_the_line_with_the_uppercut_sprite_and_two_spins()
    {
        _manager.SpawnBody(_stats);
        var body = _manager.m_bodies[0];
        Assert.True(body.m_isActive && body.GameObject.ActiveInHierarchy);
        Assert.Same(_uppercut, body.m_spriteRenderer!.Sprite);
        Assert.InRange(body.Transform.Position.X, -5f, 5f);
        Assert.Equal(1f, body.Transform.Position.Y, 4);
        // One spin from activation, one from the spinner's enable hook, 2 each.
        Assert.Equal(4f * 180f / MathF.PI, body.GetComponent<Rigidbody2D>()!.AngularVelocity, 2);
    }

    [Fact]
    public void The_twenty_first_knockout_grows_the_pool_by_five_and_uses_the_second_new_body()
    {
        for (var i = 0; i < 20; i++) _manager.SpawnBody(_stats);
        Assert.All(_manager.m_bodies, b => Assert.True(b.m_isActive));
        _manager.SpawnBody(_stats);
        Assert.Equal(25, _manager.m_bodies.Count);
        // The new bodies take indices 20 to 24, and the spawn uses 21, leaving 20 free. Code that
        // assumes the first new body is used would break here.
        Assert.Same(_manager.m_tempBody, _manager.m_bodies[21]);
        Assert.Equal(21, _manager.m_bodies.Count(b => b.m_isActive));
    }

    [Fact]
    public void Reset_frees_every_body_for_reuse()
    {
        for (var i = 0; i < 3; i++) _manager.SpawnBody(_stats);
        _manager.ResetBodies();
        Assert.All(_manager.m_bodies, b => Assert.False(b.m_isActive || b.GameObject.ActiveSelf));
        _manager.SpawnBody(_stats);
        // The search starts at the front again after a reset, so the first body is reused and not
        // the fourth.
        Assert.Same(_manager.m_bodies[0], _manager.m_tempBody);
    }
}
