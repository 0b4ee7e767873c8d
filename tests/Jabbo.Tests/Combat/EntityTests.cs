/*
 * Tests the behaviour that Entity gives any fighter: health and its display, death events,
 * attacks, telegraph, uppercut and regeneration. Begin adds two plain fighters to the fixture's
 * scene, and the tests drive them directly while the fixture's turns stay off. Settings on the
 * stats must be made before Begin, because a fighter reads them when it is created. Timed moves
 * are checked by running the fixture's clock to just before and just after the expected moment.
 */
using System.Numerics;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Tests.Combat;

public sealed class EntityTests : IDisposable
{
    private readonly FightFixture _fight = new() { WithTurns = false };
    private Entity _target = null!;
    private Entity _attacker = null!;
    private Image _bar = null!;
    private Label _text = null!;

    public void Dispose() => _fight.Dispose();

    /// <summary>Two plain fighters beside the scene's: the target uses the enemy's stats, the attacker the player's.</summary>
    private void Begin(Action<Entity>? configureTarget = null)
    {
        _fight.Start();
        _target = _fight.Fighter<Entity>("target", _fight.EnemyStats, new Vector3(3, 0, 0), out _bar, out _text);
        _attacker = _fight.Fighter<Entity>("attacker", _fight.PlayerStats, new Vector3(-3, 0, 0), out _, out _);
        // Runs before the fighters are activated, so options such as the inverted bar are in place
        // when the target first sets itself up.
        configureTarget?.Invoke(_target);
        _target.GameObject.SetActive(true);
        _attacker.GameObject.SetActive(true);
        _fight.Host.Step(FightFixture.Frame);
    }

    [Fact]
    public void Creation_reads_health_and_strength_at_the_saved_levels_and_shows_them()
    {
        // Two levels above the first give 30 + 2 × 10 = 50 health. Strength stays at 8, because
        // each stat keeps a level of its own.
        _fight.EnemyHealth.ResetLevel(3);
        Begin();
        Assert.Equal(50, _target.m_maxHealth);
        Assert.Equal(50, _target.CurrentHealth);
        Assert.Equal(8, _target.CurrentStrength);
        Assert.Equal("50/50", _text.Text);
        Assert.Equal(1f, _bar.FillAmount);
        Assert.Same(_fight.EnemyLook.m_idleSprite, _target.m_spriteRenderer!.Sprite);
    }

    [Theory]
    [InlineData(30, 0, true)]
    [InlineData(29, 1, false)]
    public void Damage_equal_to_health_kills_and_one_less_leaves_one(int damage, int health, bool dead)
    {
        // A chance of 100 makes the cheer certain, so the play counts below do not depend on the
        // random source.
        Begin(t => t.howOftenToPlayPunchSound = 100);
        var order = new List<string>();
        _target.OnThisEntityKilled += () => order.Add("this");
        // This event is static and reports any fighter's death, so the handler tells the target
        // apart from the others.
        Entity.OnEntityKilled += e => order.Add(e == _target ? "entity" : "other");

        _target.ReceiveDamage(damage);

        Assert.Equal(health, _target.CurrentHealth);
        Assert.Equal(dead, _target.m_isDead);
        // A fighter's own subscribers hear of its death before those of the shared event.
        Assert.Equal(dead ? ["this", "entity"] : Array.Empty<string>(), order);
        // A fatal hit plays no hit feedback; the death sound instead.
        Assert.Equal(dead ? 0 : 1, _fight.DamageSound.Plays);
        Assert.Equal(dead ? 0 : 1, _fight.PunchCheer.Plays);
        Assert.Equal(dead ? 1 : 0, _fight.DeathSound.Plays);
        Assert.Equal($"{health}/30", _text.Text);
        Assert.Equal(health / 30f, _bar.FillAmount, 5);
        Assert.Same(dead ? _fight.EnemyLook.m_defeatSprite : _fight.EnemyLook.m_idleSprite, _target.m_spriteRenderer!.Sprite);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(100f, 20)]
    public void The_punch_cheer_chance_is_a_percentage(float chance, int expected)
    {
        // Raised so that twenty hits of one point cannot kill the target; a fatal hit would play
        // no cheer and spoil the count.
        _fight.EnemyHealth.m_baseValue = 1000;
        Begin(t => t.howOftenToPlayPunchSound = chance);
        // Only 0 and 100 are tried, since at these ends the outcome of every roll is certain.
        for (var i = 0; i < 20; i++) _target.ReceiveDamage(1);
        Assert.Equal(expected, _fight.PunchCheer.Plays);
    }

    [Fact]
    public void A_look_sound_takes_precedence_over_the_stats_sound()
    {
        var lookSound = new RecordingCue();
        // Only the look's damage sound is replaced, and the stats keep theirs, so the two counts
        // show which one was chosen.
        _fight.EnemyLook.m_onDamageSound = lookSound;
        Begin();
        _target.ReceiveDamage(1);
        Assert.Equal(1, lookSound.Plays);
        Assert.Equal(0, _fight.DamageSound.Plays);
    }

    [Fact]
    public void Healing_stops_at_maximum_and_an_inverted_bar_shows_the_missing_part()
    {
        Begin(t => t.m_invertHealthBarFill = true);
        Assert.Equal(0f, _bar.FillAmount);
        _target.ReceiveDamage(12);
        // The bar shows the missing share: 12 of 30 is 0.4. Healing 100 on the remaining 18 then
        // stops at 30 and empties it again.
        Assert.Equal(0.4f, _bar.FillAmount, 5);
        _target.HealDamage(100);
        Assert.Equal(30, _target.CurrentHealth);
        Assert.Equal(0f, _bar.FillAmount);
    }

    [Fact]
    public void Four_attack_sprites_cycle_and_each_hit_deals_the_strength()
    {
        Begin();
        var shown = new List<string>();
        // Five attacks pass through the four sprites and wrap to the first. At 10 damage each the
        // third already brings 30 health to zero, and the last two must not push it below.
        for (var i = 0; i < 5; i++)
        {
            _attacker.Attack(_target);
            shown.Add(_attacker.m_spriteRenderer!.Sprite!.Name);
        }
        Assert.Equal(["player_attack_0", "player_attack_1", "player_attack_2", "player_attack_3", "player_attack_0"], shown);
        Assert.Equal(3, _attacker.m_spriteRenderer!.SortingOrder);
        Assert.Equal(0, _target.CurrentHealth);
        Assert.True(_attacker.WillAttackBeFatal(_target));
    }

    [Fact]
    public void The_telegraph_reaches_the_strike_position_after_wind_up_and_strike_every_time_and_follows_new_timing()
    {
        Begin();
        var stats = _fight.EnemyStats;
        for (var i = 0; i < 3; i++)
        {
            // The last wind-up is slower: a change of timing must not replay the old move.
            if (i == 2) stats.m_telegraphPullDuration *= 2;
            _target.StartTelegraph();
            // Stops 0.05 s short of the blow, where the sprite must still be measurably away from
            // the strike position. The next 0.05 s has to bring it there.
            _fight.RunFor(stats.TelegraphToHitDuration - 0.05f);
            Assert.NotEqual(_target.m_telegraphHitPosition.X, _target.m_spriteTransform!.LocalPosition.X, 2);
            _fight.RunFor(0.05f);
            Assert.Equal(_target.m_telegraphHitPosition.X, _target.m_spriteTransform.LocalPosition.X, 2);
            // The extra 0.05 s covers frame rounding, so the sprite is exactly back at its start
            // before the next round begins.
            _fight.RunFor(stats.TelegraphFromHitDuration + 0.05f);
            Assert.Equal(_target.m_startPosition, _target.m_spriteTransform.LocalPosition);
        }
    }

    [Fact]
    public void A_pause_during_the_telegraph_freezes_the_move_and_it_continues_from_there()
    {
        Begin();
        _target.StartTelegraph();
        _fight.RunFor(0.2f);
        var at = _target.m_spriteTransform!.LocalPosition;
        _fight.Menu.SetPause(true, false);
        // A full second would finish the move if the pause did not hold it.
        _fight.RunFor(1f);
        Assert.Equal(at, _target.m_spriteTransform.LocalPosition);
        _fight.Menu.SetPause(false, false);
        // Together with the 0.2 s before the pause this makes 0.4 s of running time, enough to
        // arrive near the strike position. A move that restarted would still be far from it.
        _fight.RunFor(0.2f);
        Assert.Equal(_target.m_telegraphHitPosition.X, _target.m_spriteTransform.LocalPosition.X, 1);
    }

    [Fact]
    public void Receiving_an_uppercut_takes_the_damage_at_the_blow_and_reports_the_end_of_the_flight()
    {
        Begin();
        var fighter = _target;
        _attacker.PerformUppercut(_target);
        Assert.False(_attacker.CanAttack);
        Assert.False(_target.CanAttack);
        // The blow lands between 0.25 s and 0.35 s: health is still 30 at the first check and 20
        // at the second, after the attacker's 10 damage.
        _fight.RunFor(0.25f);
        Assert.Equal(30, _target.CurrentHealth);
        Assert.Equal(2, _target.m_spriteRenderer!.SortingOrder);
        _fight.RunFor(0.1f);
        Assert.Equal(20, _target.CurrentHealth);
        Assert.False(_attacker.CanAttack);
        // The attacker may strike again only when the target's flight has reached its end
        // position, not when the damage is dealt.
        Assert.True(_fight.RunUntil(() => fighter.m_spriteTransform!.LocalPosition == fighter.m_uppercutEndPosition, 1f));
        Assert.True(_attacker.CanAttack);
    }

    [Fact]
    public void Regeneration_ticks_every_interval_but_not_while_paused_or_dead()
    {
        _fight.EnemyStats.m_healthRegen = FightFixture.Linear("regen", 0, 1);
        _fight.EnemyStats.m_healOverTime = true;
        Begin();
        _target.ReceiveDamage(10);
        _target.StartHealOverTime();
        // Long enough for one tick of one point, from 20 to 21.
        _fight.RunFor(0.55f);
        Assert.Equal(21, _target.CurrentHealth);
        _fight.Menu.SetPause(true, false);
        _fight.RunFor(2f);
        Assert.Equal(21, _target.CurrentHealth);
        _fight.Menu.SetPause(false, false);
        // Paused time does not count, so 1.55 s have run in total and three ticks have healed: 20
        // becomes 23.
        _fight.RunFor(1f);
        Assert.Equal(23, _target.CurrentHealth);
        _target.ReceiveDamage(100);
        _target.HealDamage(0);
        _fight.RunFor(1f);
        Assert.Equal(0, _target.CurrentHealth);
        // Clearing the death flag by hand removes what held the healing back, so health staying at
        // 0 afterwards shows that EndHealOverTime really stopped the ticks.
        _target.m_isDead = false;
        _target.EndHealOverTime();
        _fight.RunFor(1f);
        Assert.Equal(0, _target.CurrentHealth);
    }

    [Theory]
    [InlineData(false, 21)]
    [InlineData(true, 20)]
    public void StartHealOverTime_without_ticks_heals_once_at_once(bool healOverTime, int expected)
    {
        _fight.EnemyStats.m_healthRegen = FightFixture.Linear("regen", 0, 1);
        _fight.EnemyStats.m_healOverTime = healOverTime;
        Begin();
        _target.ReceiveDamage(10);
        // With ticks enabled nothing heals until the first interval has passed, so health is still
        // 20. Without them the one point arrives inside this call.
        _target.StartHealOverTime();
        Assert.Equal(expected, _target.CurrentHealth);
    }

    [Fact]
    public void The_impact_flash_is_black_then_red_then_white_on_game_time()
    {
        Begin();
        var renderer = _target.m_spriteRenderer!;
        _target.StartRoutine(_target.ImpactFrameColorTween());
        // The first colour is set as the routine starts, before a frame runs. Red is showing at
        // 0.07 s and white at 0.12 s.
        Assert.Equal(Color.Black, renderer.Color);
        _fight.RunFor(0.07f);
        Assert.Equal(Color.Red, renderer.Color);
        _fight.RunFor(0.05f);
        Assert.Equal(Color.White, renderer.Color);
    }

    [Fact]
    public void A_new_stat_config_resets_the_fighter_with_it()
    {
        Begin();
        _target.ReceiveDamage(100);
        // The target is dead at this point, so the new config must revive it as well as bring the
        // other fighter's health and look.
        _target.SetNewStatConfig(_fight.PlayerStats);
        Assert.False(_target.m_isDead);
        Assert.Equal(100, _target.CurrentHealth);
        Assert.Same(_fight.PlayerLook.m_idleSprite, _target.m_spriteRenderer!.Sprite);
    }
}
