/*
 * Tests how EntitySpriteHandler switches a fighter between timed sprites and its idle sprite, and
 * how it shakes the sprite on a hit. The constructor puts handler and renderer on one object and
 * applies an idle sprite at once, so each test starts from a known picture. Tests then set
 * sprites, let the host's clock run and compare the renderer's sprite by reference.
 */
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;

namespace Jabbo.Tests.Combat;

public sealed class EntitySpriteHandlerTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly EntitySpriteHandler _handler;
    private readonly SpriteRenderer _renderer;
    private readonly Sprite _idle = new("idle.png", 1, 1);
    private readonly Sprite _attack = new("attack.png", 1, 1);
    private readonly Sprite _newIdle = new("new_idle.png", 1, 1);

    public EntitySpriteHandlerTests()
    {
        Log.ConsoleEnabled = false;
        var fighter = new GameObject("fighter");
        _renderer = fighter.AddComponent<SpriteRenderer>();
        _handler = fighter.AddComponent<EntitySpriteHandler>();
        _handler.m_spriteRenderer = _renderer;
        _handler.SetIdleSprite(_idle, instantlyApplyVisuals: true, cancelDelay: true);
        _host.Step(1 / 60f);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_timed_sprite_falls_back_to_the_idle_sprite_on_the_first_frame_after_its_delay()
    {
        _handler.SetSprite(_attack, 0.1f);
        Assert.Same(_attack, _renderer.Sprite);
        // At 0.08 s the 0.1 s delay is still running; the next 0.05 s brings the total to 0.13 s,
        // past its end.
        _host.RunFor(0.08f);
        Assert.Same(_attack, _renderer.Sprite);
        _host.RunFor(0.05f);
        Assert.Same(_idle, _renderer.Sprite);
    }

    [Fact]
    public void A_new_idle_sprite_without_cancelling_shows_when_the_timed_sprite_ends()
    {
        _handler.SetSprite(_attack, 0.1f);
        // The new idle sprite is only remembered here. The running delay picks it up when it ends,
        // so the old idle sprite does not come back.
        _handler.SetIdleSprite(_newIdle, instantlyApplyVisuals: false, cancelDelay: false);
        Assert.Same(_attack, _renderer.Sprite);
        _host.RunFor(0.15f);
        Assert.Same(_newIdle, _renderer.Sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cancelling_ends_the_delay_and_only_an_instant_apply_replaces_the_timed_sprite(bool instantly)
    {
        _handler.SetSprite(_attack, 0.1f);
        _handler.SetIdleSprite(_newIdle, instantly, cancelDelay: true);
        // Waits far beyond the 0.1 s delay. Without an instant apply the attack sprite stays up,
        // because the cancelled delay no longer brings back an idle sprite.
        _host.RunFor(0.5f);
        Assert.Same(instantly ? _newIdle : _attack, _renderer.Sprite);
    }

    [Fact]
    public void Attack_and_damage_sprites_use_their_own_delays()
    {
        // The two delays differ by a factor of ten, so using the wrong one fails: the damage
        // sprite is gone by 0.1 s, while the attack sprite is still up at 0.3 s and gone by 0.6 s.
        _handler.m_attackToIdleDelay = 0.5f;
        _handler.m_damageToIdleDelay = 0.05f;
        _handler.SetDamageSprite(_attack);
        _host.RunFor(0.1f);
        Assert.Same(_idle, _renderer.Sprite);
        _handler.SetAttackSprite(_attack);
        _host.RunFor(0.3f);
        Assert.Same(_attack, _renderer.Sprite);
        _host.RunFor(0.3f);
        Assert.Same(_idle, _renderer.Sprite);
    }

    [Fact]
    public void A_sprite_shake_tilts_and_flushes_the_sprite_then_restores_it()
    {
        _handler.StartRoutine(_handler.ShakeSprite(System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero, 10f, 0.5f));
        // Read without running a frame: starting the routine already applies the first tilt and
        // the flush.
        var tilt = _renderer.Transform.LocalEulerAngles;
        Assert.Equal(180f, tilt.Y);
        Assert.InRange(MathF.Abs(tilt.Z), 0.5f, 10f);
        Assert.Equal(new Color(1, 0.8f, 0.8f), _renderer.Color);
        _host.RunFor(0.25f);
        // Green starts at 0.8 and returns to 1 over the 0.5 s shake, so about halfway it lies near
        // 0.9 or a little above.
        Assert.InRange(_renderer.Color.G, 0.9f, 0.96f);
        _host.RunFor(0.3f);
        Assert.Equal(Color.White, _renderer.Color);
        // The half turn around Y stays after the shake; only the tilt around Z is taken back.
        Assert.Equal(new System.Numerics.Vector3(0, 180, 0), _renderer.Transform.LocalEulerAngles);
    }
}
