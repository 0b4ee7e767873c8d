/*
 * Runs the turn loops of TurnTimeCycleManager in simulated time and checks when each side strikes,
 * what holds it back, and that an exception during one turn does not end a loop. Begin starts the
 * fight, then notes the time of each hit on the player and counts the player's own attacks through
 * static events. The tests step the host and compare these records with the fixture's durations:
 * an enemy turn of 3 s, and a player turn of 3 s from speed level 2.
 */
using System.Numerics;
using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.UI;

namespace Jabbo.Tests.Combat;

public sealed class TurnCycleTests : IDisposable
{
    private readonly FightFixture _fight = new();
    /// <summary>
    /// Game times in the order the hits landed, so the difference of two neighbours is the length
    /// of a cycle.
    /// </summary>
    private readonly List<float> _enemyHits = new();
    private int _playerHits;

    public TurnCycleTests()
    {
        // Plenty of health on both sides so nobody falls during a test.
        _fight.PlayerHealth.m_baseValue = 100_000;
        // Still below the limit of 1,000,000 that the fixture's stats have, so it is not clamped.
        // A test can lower it again before Begin.
        _fight.EnemyHealth.m_baseValue = 100_000;
    }

    public void Dispose() => _fight.Dispose();

    private void Begin()
    {
        _fight.Start();
        Player.ReceivedDamage += (_, _) => _enemyHits.Add(Time.TimeSinceStart);
        Player.Attacked += _ => _playerHits++;
    }

    [Fact]
    public void Enemy_hits_land_a_turn_plus_the_return_apart_when_the_telegraph_strikes()
    {
        Begin();
        var telegraphStarts = new List<float>();
        var wasMoving = false;
        // Twelve seconds hold the hits expected near 3.1, 6.5 and 9.9 s, but not a fourth near
        // 13.3 s.
        for (var i = 0; i < 60 * 12; i++)
        {
            _fight.Host.Step(FightFixture.Frame);
            // The enemy leaves its start position when the wind-up begins, so the change from
            // still to moving marks the start of a telegraph.
            var moving = _fight.Enemy.m_spriteTransform!.LocalPosition != _fight.Enemy.m_startPosition;
            if (moving && !wasMoving) telegraphStarts.Add(Time.TimeSinceStart);
            wasMoving = moving;
        }
        // First hit: 0.1 s start wait + 3 s turn; then every 3 s turn + 0.4 s return + one frame.
        Assert.Equal(3, _enemyHits.Count);
        Assert.Equal(3.1f, _enemyHits[0], 1);
        Assert.Equal(3.4f, _enemyHits[1] - _enemyHits[0], 1);
        Assert.Equal(3.4f, _enemyHits[2] - _enemyHits[1], 1);
        // The wind-up (0.3 s) and strike (0.1 s) happen inside the 3 s turn and do not lengthen
        // it.
        Assert.Equal(0.4f, _enemyHits[0] - telegraphStarts[0], 1);
    }

    private sealed class FailingCue : SoundCue
    {
        public int Plays;

        public override SoundPlaybackContext? Play(IAudioSourceProvider? audioSourceProvider, Vector3 position)
        {
            // Counted before the throw, so Plays gives the number of attempts.
            Plays++;
            throw new InvalidOperationException("no audio source");
        }
    }

    [Fact]
    public void A_failing_hit_subscriber_does_not_end_the_enemy_turns()
    {
        // Subscribed before Begin adds the recorder, so the recorder gets its hits only if the
        // exception does not stop the later subscribers.
        Player.ReceivedDamage += (_, _) => throw new InvalidOperationException("flurry gauge failed");
        Begin();
        // Seven seconds cover the hits near 3.1 and 6.5 s.
        _fight.RunFor(7f);
        Assert.Equal(2, _enemyHits.Count);
    }

    [Fact]
    public void Turns_whose_hits_fail_are_logged_and_both_loops_go_on()
    {
        var playerHitCheer = new FailingCue();
        var enemyHitSound = new FailingCue();
        _fight.Area.m_playerGotPunchedCheer = playerHitCheer;
        _fight.EnemyStats.m_onDamageSound = enemyHitSound;
        // Speed level 2 makes the player strike by itself, so both loops run into a failing cue.
        _fight.PlayerSpeed.ResetLevel(2);
        var errors = 0;
        _fight.Host.Logged += (level, _) => { if (level == LogLevel.Error) errors++; };
        Begin();
        _fight.RunFor(7f);
        Assert.Equal(2, playerHitCheer.Plays);
        Assert.Equal(2, enemyHitSound.Plays);
        // Two turns on each side, with one logged error for each.
        Assert.Equal(4, errors);
    }

    private sealed class StumblingEnemy : Enemy
    {
        public int Telegraphs;

        public override void StartTelegraph()
        {
            // Counted before the throw, so the test can see that a second turn tried again.
            Telegraphs++;
            throw new InvalidOperationException("wind-up failed");
        }
    }

    [Fact]
    public void A_failing_wind_up_is_logged_and_the_enemy_turns_go_on()
    {
        var errors = new List<string>();
        _fight.Host.Logged += (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        Begin();
        GameObject.Destroy(_fight.Enemy.GameObject);
        // Lets the destroyed enemy go before its replacement is built.
        _fight.Host.Step(FightFixture.Frame);
        var enemy = _fight.Fighter<StumblingEnemy>("stumbling", _fight.EnemyStats, new Vector3(2, 0, 0), out _, out _);
        enemy.GameObject.SetActive(true);

        _fight.RunFor(7f);

        Assert.Equal(2, enemy.Telegraphs);
        // The hits still land although each wind-up failed.
        Assert.Equal(2, _enemyHits.Count);
        Assert.Equal(2, errors.Count(e => e.Contains("wind-up failed")));
    }

    [Fact]
    public void A_knockout_whose_bell_fails_is_logged_and_the_next_enemy_still_comes()
    {
        var errors = 0;
        _fight.Host.Logged += (level, _) => { if (level == LogLevel.Error) errors++; };
        Begin();
        var bell = new FailingCue();
        // Set on the enemy itself, because the builder has already handed it the fixture's bell.
        _fight.Enemy.m_knockoutBellSound = bell;

        _fight.Enemy.Kill();
        // The wait before the next enemy is 1 s in the fixture's tuning, so 3 s is ample.
        Assert.True(_fight.RunUntil(() => !_fight.Enemy.m_isDead, 3f));

        Assert.Equal(1, bell.Plays);
        Assert.Equal(1, errors);
        Assert.Equal(2, _fight.Enemy.CurrentLevel);
    }

    [Fact]
    public void Without_a_speed_upgrade_the_player_never_strikes_alone_and_the_first_upgrade_turns_it_on()
    {
        Begin();
        _fight.RunFor(10f);
        Assert.Equal(0, _playerHits);
        Assert.False(_fight.Turns!.m_usePlayerTurnTimer);

        // The turn already waiting ends on the base 5 s timer; the next ones take the upgraded 3 s plus half the return.
        _fight.PlayerSpeed.LevelUp(1);
        Assert.True(_fight.Turns.m_usePlayerTurnTimer);
        // Level 2 gives (40 - 5 * 2) / 10 = 3.
        Assert.Equal(3f, _fight.Turns.m_currentTurnTimerPlayer, 4);
        Assert.True(_fight.RunUntil(() => _playerHits == 1, 6f));
        var first = Time.TimeSinceStart;
        Assert.True(_fight.RunUntil(() => _playerHits == 2, 6f));
        // Half of the stay (0.1 s) and return (0.2 s) is 0.15 s, so the strikes are about 3.15 s
        // apart; the upper bound leaves room for a few frames.
        Assert.InRange(Time.TimeSinceStart - first, 3.14f, 3.2f);
    }

    [Fact]
    public void A_speed_level_above_one_at_start_turns_automatic_attacks_on()
    {
        // ResetLevel raises no event, so the manager must find the level when it starts.
        _fight.PlayerSpeed.ResetLevel(2);
        Begin();
        Assert.True(_fight.Turns!.m_usePlayerTurnTimer);
        // Enough for a 3 s turn and the short wait at the start, but not for the base timer of 5
        // s.
        Assert.True(_fight.RunUntil(() => _playerHits == 1, 3.2f));
    }

    [Fact]
    public void The_enemy_does_not_attack_at_listed_levels_nor_during_a_recovery()
    {
        // The first enemy has level 1, which is in the list.
        _fight.StartTurnsWith(t => t.m_enemyCantAttackRounds = [1, 5]);
        Begin();
        _fight.RunFor(8f);
        Assert.Empty(_enemyHits);

        // Emptied so that only the recovery can hold the enemy back from here.
        _fight.Turns!.m_enemyCantAttackRounds = [];
        _fight.Recovery.StartRecovery(-1);
        // Turns the player's own strikes on; without it their absence would say nothing about the
        // recovery.
        _fight.PlayerSpeed.LevelUp(1);
        _fight.RunFor(8f);
        Assert.Empty(_enemyHits);
        Assert.Equal(0, _playerHits);

        _fight.Recovery.EndRecovery();
        Assert.True(_fight.RunUntil(() => _enemyHits.Count == 1, 4f));
    }

    [Fact]
    public void A_pause_freezes_both_loops()
    {
        _fight.PlayerSpeed.ResetLevel(2);
        Begin();
        // Stops about 1.1 s before the first hits are due.
        _fight.RunFor(2f);
        _fight.Menu.SetPause(true, false);
        _fight.RunFor(10f);
        Assert.Empty(_enemyHits);
        Assert.Equal(0, _playerHits);
        _fight.Menu.SetPause(false, false);
        // The bound of 1.5 s is shorter than a whole turn, so it holds only if the loops resume
        // where they stopped instead of starting over.
        Assert.True(_fight.RunUntil(() => _enemyHits.Count == 1 && _playerHits == 1, 1.5f));
    }

    [Fact]
    public void Restarting_the_enemy_loop_mid_telegraph_drops_the_pending_hit()
    {
        Begin();
        // The wind-up began near 2.7 s and its hit is due near 3.1 s, so the restart falls between
        // them.
        _fight.RunFor(2.9f);
        Assert.NotEqual(Vector3.Zero, _fight.Enemy.m_spriteTransform!.LocalPosition);
        _fight.Turns!.RestartEnemyTimeCycle();
        // Runs past the time at which the dropped hit would have landed.
        _fight.RunFor(1f);
        Assert.Empty(_enemyHits);
        Assert.True(_fight.RunUntil(() => _enemyHits.Count == 1, 3f));
    }

    [Fact]
    public void A_tap_strikes_unless_paused_and_a_fatal_one_uppercuts()
    {
        _fight.EnemyHealth.m_baseValue = 10; // 20 at level 1: two hits of 10
        _fight.WithTurns = false;
        Begin();
        var attacks = _fight.Attacks;
        _fight.Menu.SetPause(true, false);
        attacks.Attack(new PointerEventData());
        Assert.Equal(20, _fight.Enemy.CurrentHealth);
        _fight.Menu.SetPause(false, false);

        attacks.Attack(new PointerEventData());
        Assert.Equal(10, _fight.Enemy.CurrentHealth);
        Assert.False(_fight.Player.IsUppercutting);
        // The enemy has 10 health left, as much as one hit takes, so this tap becomes an uppercut.
        attacks.Attack(new PointerEventData());
        Assert.True(_fight.Player.IsUppercutting);
        // Only the normal hit has raised Attacked so far.
        Assert.Equal(1, _playerHits);
    }

    [Fact]
    public void A_two_finger_tap_does_nothing_outside_the_flurry()
    {
        _fight.WithTurns = false;
        Begin();
        var input = InputSystem.Install(_fight.Host);
        var fingers = new Fingers();
        input.AddSource(fingers);
        fingers.Down = 2;
        // The fingers are polled during a step, so one has to pass before the tap can see them.
        _fight.Host.Step(FightFixture.Frame);
        _fight.Attacks.Attack(new PointerEventData());
        Assert.Equal(0, _playerHits);
        fingers.Down = 1;
        _fight.RunFor(2 * FightFixture.Frame); // a lifted finger is reported once more as ended
        _fight.Attacks.Attack(new PointerEventData());
        Assert.Equal(1, _playerHits);
    }

    private sealed class Fingers : IInputSource
    {
        public int Down;

        public void Poll(InputFrame frame)
        {
            // The index serves as the contact's number, so lowering Down from 2 to 1 lifts the
            // second finger and keeps the first. Two fingers lie at x 500 and 550.
            for (var i = 0; i < Down; i++) frame.Contact(i, new Vector2(500 + 50 * i, 1400));
        }
    }
}
