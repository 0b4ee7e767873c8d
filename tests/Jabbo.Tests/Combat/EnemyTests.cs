/*
 * Checks the enemy's life cycle in a complete fight: spawn, knockout, level gain, respawn and the
 * side effects on player, turns, sounds and analytics. Tests adjust stats and stored settings on
 * the fixture first, then call Begin, because the enemy reads them as the scene opens. KnockOut
 * plays a real uppercut up to the end of the flight, and the tests then compare events, stored
 * levels and counters. Dispose tears the fixture down after each test.
 */
using System.Numerics;
using Jabbo.Analytics;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Physics;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Settings;

namespace Jabbo.Tests.Combat;

public sealed class EnemyTests : IDisposable
{
    private readonly FightFixture _fight = new();
    private readonly RecordingAnalytics _analytics = new();

    public void Dispose() => _fight.Dispose();

    private sealed class RecordingAnalytics : IAnalyticsService
    {
        public readonly List<(string Name, Dictionary<string, object> Values)> Events = new();
        public string ScreenViewEventName => "screen_view";
        public string ScreenNameParameterName => "screen_name";
        public string ScreenClassParameterName => "screen_class";
        /// <summary>
        /// Flattens the parameters into a dictionary by name, so a repeated parameter name in one
        /// event throws here instead of being overwritten silently.
        /// </summary>
        public void LogEvent(string name, AnalyticsParameter[] parameters) => Events.Add((name, parameters.ToDictionary(p => p.Name, p => p.Value)));
        public void SetUserProperty(string name, string value) { }
        public void SetUserId(string userId) { }
    }

    /// <summary>
    /// The recording service must be registered before the analytics manager initializes, and both
    /// come before the fight starts, so that events raised during the fight reach the recorder.
    /// </summary>
    private void Begin()
    {
        _fight.Host.SetService<IAnalyticsService>(_analytics);
        FirebaseAnalyticsManager.Instance.OnFirebaseInitialize();
        _fight.Start();
    }

    private Enemy E => _fight.Enemy;

    /// <summary>Knocks the enemy out with the player's uppercut and waits for the flight to end.</summary>
    private void KnockOut()
    {
        // With one point of health left, the uppercut is fatal whatever the player's strength.
        E.m_currentHealth = 1;
        _fight.Attacks.PlayerAttack(false);
        // Both conditions are needed: before the blow lands the enemy is not yet dead, and after
        // it the flight is still running. The wait gives up after 3 s and fails the test.
        Assert.True(_fight.RunUntil(() => !E.m_isRecievingUppercut && E.m_isDead, 3f));
    }

    [Fact]
    public void The_first_enemy_spawns_at_level_one_with_the_bell_as_the_scene_opens()
    {
        Begin();
        Assert.Equal(1, E.CurrentLevel);
        Assert.Equal(30, E.CurrentHealth);
        Assert.Equal(8, E.CurrentStrength);
        Assert.Equal(3f, E.Speed);
        Assert.Equal("1", _fight.EnemyLevelText.Text);
        Assert.Equal(1, _fight.SpawnBell.Plays);
        Assert.Same(E, Enemy.Instance);
    }

    [Fact]
    public void A_knockout_raises_and_stores_the_level_after_the_kill_notifications_and_resets_the_knockdowns()
    {
        Begin();
        var seen = new List<string>();
        E.OnThisEntityKilled += () => seen.Add("this:" + StoredSettings.GetInt("Enemy1", 1));
        // Records the stored level and the knockdown count at the moment of the call, which shows
        // what has already been updated when subscribers run.
        Enemy.OnEnemyKilled += () => seen.Add("enemy:" + StoredSettings.GetInt("Enemy1", 1) + ":" + _fight.KnockedDown.value);
        _fight.KnockedDown.value = 2;

        KnockOut();

        // The entity's own event still sees level 1. The static enemy event sees the stored level
        // 2 but the old knockdown count of 2, so the count is cleared after that event.
        Assert.Equal(["this:1", "enemy:2:2"], seen);
        Assert.Equal(0, _fight.KnockedDown.value);
        Assert.Equal(2, E.CurrentLevel);
        Assert.Equal("2", _fight.EnemyLevelText.Text);
        Assert.Equal(1, _fight.KnockoutBell.Plays);
        Assert.Equal(1, _fight.KnockoutCheer.Plays);
        Assert.Equal(10, _fight.Player.currentMultiplier);
        Assert.True(E.M_Respawning);
    }

    [Fact]
    public void A_failing_kill_subscriber_neither_stops_the_knockout_nor_keeps_the_others_from_hearing_it()
    {
        Begin();
        var heard = new List<string>();
        // On each event the throwing handler is registered ahead of the recording one. An ordinary
        // multicast call would stop at the exception and the recorder would hear nothing.
        E.OnThisEntityKilled += () => throw new InvalidOperationException("area change failed");
        E.OnThisEntityKilled += () => heard.Add("this");
        Entity.OnEntityKilled += _ => throw new InvalidOperationException("flurry failed");
        Entity.OnEntityKilled += _ => heard.Add("any");
        Enemy.OnEnemyKilled += () => throw new InvalidOperationException("unlock check failed");
        Enemy.OnEnemyKilled += () => heard.Add("enemy");
        // This handler throws during the respawn, so the later checks also prove that a failed
        // announcement does not leave the enemy dead or the player unable to attack.
        Enemy.OnEnemySpawnned += () => throw new InvalidOperationException("announcement failed");

        KnockOut();
        Assert.Equal(["this", "any", "enemy"], heard);
        Assert.Equal(2, StoredSettings.GetInt("Enemy1", 1));
        Assert.True(E.M_Respawning);
        Assert.True(_fight.RunUntil(() => !E.M_Respawning, 3f));
        Assert.False(E.m_isDead);
        Assert.True(_fight.Player.CanAttack);
    }

    [Fact]
    public void After_the_respawn_delay_the_next_enemy_comes_at_the_new_level()
    {
        Begin();
        var spawned = 0;
        // Subscribed after Begin, so the opening spawn is not counted and the count starts from
        // zero.
        Enemy.OnEnemySpawnned += () => spawned++;
        KnockOut();
        Assert.Equal(0, spawned);
        Assert.True(_fight.RunUntil(() => !E.M_Respawning, 2f));
        Assert.Equal(1, spawned);
        Assert.False(E.m_isDead);
        // Level 2 adds one step to each stat: health goes from 30 to 40 and strength from 8 to 11.
        Assert.Equal(40, E.CurrentHealth);
        Assert.Equal(11, E.CurrentStrength);
        Assert.Equal(2, _fight.SpawnBell.Plays);
        // The knockout flight moved the sprite and death changed its look, so the respawn has to
        // restore both position and idle sprite.
        Assert.Equal(E.m_startPosition, E.m_spriteTransform!.LocalPosition);
        Assert.Same(_fight.EnemyLook.m_idleSprite, E.m_spriteRenderer!.Sprite);
    }

    [Fact]
    public void A_knockout_speeds_up_the_enemy_turns_from_its_speed_stat()
    {
        _fight.EnemySpeed.m_linearIncrease = -5; // 2.5 s at level 1, 2 s at level 2
        Begin();
        // The turn timer still holds 3 s although the speed stat gives 2.5 s at level 1. The
        // knockout is what copies the stat's value for the new level, 2 s, into the timer.
        Assert.Equal(3f, _fight.Turns!.m_currentTurnTimerEnemy);
        KnockOut();
        Assert.Equal(2f, _fight.Turns.m_currentTurnTimerEnemy);
    }

    [Fact]
    public void The_round_change_event_reports_current_health_and_strength_and_zero_for_untouched_levels()
    {
        Begin();
        _fight.Money.Save(77);
        // Raising the health level shows that health_level carries current health, not a level:
        // the player starts at 100, loses 9 and the event reports 91.
        _fight.PlayerHealth.LevelUp(2);
        _fight.KnockedDown.value = 1;
        _fight.Player.ReceiveDamage(9);
        KnockOut();
        var (name, values) = Assert.Single(_analytics.Events);
        Assert.Equal("on_round_change", name);
        Assert.Equal(77L, values["currency"]);
        Assert.Equal(10L, values["current_strength_level"]);
        Assert.Equal(0L, values["defence_level"]);
        Assert.Equal(91L, values["health_level"]);
        Assert.Equal(0L, values["speed_level"]);
        // The count is reported as 1, so the event takes its value before the knockout resets the
        // knockdowns to zero.
        Assert.Equal(1L, values["player_knocked_down"]);
    }

    [Fact]
    public void With_auto_regeneration_unlocked_a_knockout_heals_the_player()
    {
        _fight.AutoRegen.m_isUnlocked = true;
        _fight.PlayerRegen.m_linearIncrease = 3;
        Begin();
        _fight.Player.ReceiveDamage(50);
        // Clears the healing flag that may be set after the damage, so the knockout meets a player
        // who is not marked as healing. Health is 50 at this point and the knockout brings it to
        // 56.
        _fight.Player.m_isHealingOverTime = false;
        KnockOut();
        Assert.Equal(56, _fight.Player.CurrentHealth);
    }

    [Fact]
    public void A_knockout_during_the_recovery_shortens_it()
    {
        Begin();
        _fight.Recovery.StartRecovery(-1);
        _fight.Player.PerformUppercut(E);
        E.m_currentHealth = 1;
        // Waits for death alone, not for the end of the flight as KnockOut does, so the remaining
        // time is read right after the fatal blow.
        Assert.True(_fight.RunUntil(() => E.m_isDead, 2f));
        Assert.InRange(_fight.Recovery.m_recoveryTimeRemaining, 49f, 50f);
    }

    [Fact]
    public void With_sound_effects_muted_the_spawn_bell_does_not_ring()
    {
        // Under this key a stored 1 silences the effects. It must be written before Begin, because
        // the bell belongs to the scene's opening.
        StoredSettings.SetInt("sfxOn", 1);
        Begin();
        Assert.Equal(0, _fight.SpawnBell.Plays);
    }

    [Fact]
    public void ResetLevel_moves_the_enemy_without_a_spawn()
    {
        Begin();
        var spawned = 0;
        Enemy.OnEnemySpawnned += () => spawned++;
        E.ResetLevel(5);
        // Four steps above level 1: health is 30 + 4 × 10 = 70 and strength is 8 + 4 × 3 = 20.
        Assert.Equal(70, E.CurrentHealth);
        Assert.Equal(20, E.CurrentStrength);
        Assert.Equal(5, StoredSettings.GetInt("Enemy1"));
        Assert.Equal("5", _fight.EnemyLevelText.Text);
        Assert.Equal(0, spawned);
        Assert.Equal(1, _fight.SpawnBell.Plays);

        // Without an argument the reset goes back to level 1 and does raise the spawn event,
        // unlike the call with a level.
        E.ResetLevel();
        Assert.Equal(1, E.CurrentLevel);
        Assert.Equal(1, spawned);
    }

    [Fact]
    public void A_second_kill_of_a_dead_enemy_does_nothing_more()
    {
        Begin();
        E.ReceiveDamage(100);
        // The 100 damage already killed the enemy, which had 30 health. If this second call
        // counted again, the stored level would be 3 instead of 2.
        E.Kill();
        Assert.Equal(2, StoredSettings.GetInt("Enemy1"));
        // Still true because the kill by plain damage also starts the knockout flight, and no
        // frame has run since.
        Assert.True(E.m_isRecievingUppercut);
    }

    [Fact]
    public void The_end_of_the_knockout_flight_throws_a_body_and_draws_the_next_look()
    {
        var second = new CharacterSpritesConfig { name = "other", m_idleSprite = new Sprite("other_idle.png", 1, 1) };
        _fight.EnemyStats.m_hasVariants = true;
        _fight.EnemyStats.m_spriteEntityID = "EnemyLook";
        _fight.EnemyStats.m_spriteVariants = [_fight.EnemyLook, second, second];
        // Starts on the last index, which the draw for a new look leaves out. Finding 0 or 1
        // afterwards therefore proves that a new look was drawn.
        StoredSettings.SetInt("EnemyLook", 2);
        // The body manager has to exist before the knockout, since the end of the flight asks it
        // for a body.
        var bodies = BodiesWithTemplate();
        Begin();
        Assert.Same(second.m_idleSprite, E.m_spriteRenderer!.Sprite);

        KnockOut();
        Assert.Single(bodies.m_bodies, b => b.m_isActive);
        Assert.InRange(StoredSettings.GetInt("EnemyLook", -1), 0, 1);
    }

    /// <summary>
    /// Builds a manager whose template is inactive and fully wired, down to the rigidbody that the
    /// spinner turns, so that copies made from it can be thrown.
    /// </summary>
    private static BodyManager BodiesWithTemplate()
    {
        var manager = new GameObject("bodies").AddComponent<BodyManager>();
        var template = new GameObject("body");
        template.SetActive(false);
        var body = template.AddComponent<EnemyBody>();
        body.m_spriteRenderer = template.AddComponent<SpriteRenderer>();
        body.m_spinner = template.AddComponent<RigidbodySpinner2D>();
        body.m_spinner.m_rigidbody2D = template.AddComponent<Rigidbody2D>();
        manager.m_bodyTemplate = body;
        return manager;
    }
}
