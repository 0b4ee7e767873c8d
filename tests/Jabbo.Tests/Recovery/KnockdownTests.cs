/*
 * Plays knockdowns through a whole fight and checks what the recovery manager, the counter on its
 * screen, the player and the enemy do together. A test calls Start first, because that assigns the
 * manager, counter and screen objects the assertions read. KnockDown then takes the last health
 * point, and either TapUp fills the gauge or RunFor lets the count run out. State moves on when
 * the host steps a frame, so actions are followed by a step before their effects are read. The
 * steps behind the numbers are the fixture's: 10, 20 and 30 points, draining 2, 3 and 4 a second.
 */
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Settings;

namespace Jabbo.Tests.Recovery;

public sealed class KnockdownTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the fight, its settings and
    /// its get-up count start over with this field, and Dispose ends them.
    /// </summary>
    private readonly RecoveryFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_knockdown_opens_the_knocked_down_screen_and_changes_the_mood()
    {
        var started = 0;
        // Subscribed before Start, so the expected count of 1 also proves that building the fight
        // raises no recovery of its own.
        RecoveryManager.OnPlayerRecoveryStarted += () => started++;
        _f.Start();
        // Switched on by hand, so that finding it off below can be put down to the knockdown.
        _f.Arc.AreaName.GameObject.SetActive(true);

        _f.KnockDown();

        Assert.True(RecoveryManager.RecoveryActive);
        Assert.True(_f.Stored);
        Assert.Equal(1, started);
        Assert.True(_f.Screen.ActiveSelf);
        Assert.True(_f.Dialogue.ActiveSelf);
        Assert.True(_f.Visual.ActiveSelf);
        Assert.False(_f.Button.ActiveSelf);
        Assert.False(_f.HintAttack.ActiveSelf);
        Assert.False(_f.HintDefend.ActiveSelf);
        Assert.False(_f.Arc.AreaName.GameObject.ActiveSelf);
        Assert.True(_f.Counter.isPlayingHeartbeat);
        Assert.True(_f.Counter.m_playbackContext!.IsPlaying());
        Assert.True(_f.InRecovery.IsPlaying);
        Assert.True(_f.Background.GameObject.ActiveSelf);
        Assert.Equal(Color.Black, _f.Enemy.m_spriteRenderer!.Color);
        // The mixer gets a quarter of a second to reach the knocked-down level, so the test allows
        // a glide instead of a jump.
        _f.RunFor(0.25f);
        Assert.Equal(RecoveryFixture.KnockedDownMusic, _f.MusicLevel, 2);
    }

    [Fact]
    public void Filling_the_gauge_gets_the_player_up_with_part_of_its_health_and_restores_the_mood()
    {
        _f.Start();
        _f.KnockDown();
        // With an empty gauge this second drains nothing: the points stay at zero and the two hits
        // below count in full.
        _f.RunFor(1f);

        // Six of the 10 points are not enough. The frame drains about 0.03, so the second hit
        // brings the gauge to roughly 11.97 and the player gets up.
        _f.Counter.OnPlayerAttacked(6);
        _f.Arc.Host.Step(1f / 60);
        Assert.True(RecoveryManager.RecoveryActive);
        _f.Counter.OnPlayerAttacked(6);
        _f.Arc.Host.Step(1f / 60);

        Assert.False(RecoveryManager.RecoveryActive);
        Assert.False(_f.Stored);
        Assert.False(_f.Screen.ActiveSelf);
        Assert.Equal(_f.Player.m_maxHealth / 2, _f.Player.CurrentHealth);
        // The health given back must also reach the store, since a later run begins from the
        // stored value.
        Assert.Equal(_f.Player.CurrentHealth, StoredSettings.GetInt(_f.Player.m_currentHealthSaveID));
        Assert.False(_f.Player.m_isDead);
        Assert.Equal(Color.White, _f.Enemy.m_spriteRenderer!.Color);
        Assert.False(_f.InRecovery.IsRunning);
        Assert.False(_f.Background.GameObject.ActiveSelf);
        Assert.True(_f.BackUp.IsPlaying);
        Assert.Equal(1, _f.Revive.Plays);
        Assert.Equal(1, _f.ReviveCheer.Plays);
        Assert.Equal(1, _f.GetUpCheer.Plays);
        Assert.False(_f.Counter.isPlayingHeartbeat);
        Assert.True(_f.Arc.AreaName.GameObject.ActiveSelf);
        // The fixture took hold of the timer in Start, which is how its destruction can still be
        // seen once the counter has let go of it.
        Assert.True(_f.Timer.IsDestroyed);
        Assert.Null(_f.Counter.timer);
        // The counter is loaded with the second step as soon as the player is up, so the next
        // knockdown needs 20 points and drains 3 a second.
        Assert.Equal(_f.Second.m_knockdownPointsToReach, _f.Counter.m_pointsToReach);
        Assert.Equal(_f.Second.m_decreasePointOverTime, _f.Counter.m_pointDecreaseOverTime);
        _f.RunFor(0.6f);
        Assert.Equal(RecoveryFixture.FightingMusic, _f.MusicLevel, 2);
    }

    [Fact]
    public void Each_get_up_in_a_row_is_harder_and_the_fifth_sends_the_enemy_back_to_the_checkpoint()
    {
        _f.Start(enemyLevel: 8);
        // Health is the share given back by this get-up, while Points and Drain are what the
        // following knockdown will ask for. The first row thus pairs the first step's 50 % with
        // the second step's 20 and 3. Past the third step the demands double, 30 to 60 to 120
        // points and 4 to 8 to 16 drain, and the fourth get-up leaves 5 % of the health.
        var steps = new (float Health, int Points, int Drain)[]
        {
            (0.5f, 20, 3), (0.4f, 30, 4), (0.3f, 60, 8), (0.05f, 120, 16),
        };
        foreach (var (health, points, drain) in steps)
        {
            _f.KnockDown();
            _f.TapUp();
            // The cast cuts off the fraction, so the expected health is rounded down.
            Assert.Equal((int)(_f.Player.m_maxHealth * health), _f.Player.CurrentHealth);
            Assert.Equal(points, _f.Counter.m_pointsToReach);
            Assert.Equal(drain, _f.Counter.m_pointDecreaseOverTime);
            Assert.Equal(8, _f.Enemy.CurrentLevel);
        }

        _f.KnockDown();
        _f.TapUp();
        // The fifth get-up gives full health but costs progress: the enemy drops from level 8 to
        // the street's reset number, both live and in the store.
        Assert.Equal(_f.Player.m_maxHealth, _f.Player.CurrentHealth);
        Assert.Equal(_f.Arc.Street.m_roundResetNumber, _f.Enemy.CurrentLevel);
        Assert.Equal(_f.Arc.Street.m_roundResetNumber, _f.Arc.StoredEnemyLevel);
        Assert.True(_f.KoBanner.ActiveSelf);
        Assert.Equal(5, _f.Counter.recoveredTimes);
        // The doubling has stopped: the gauge stays at 120 points after the fifth get-up.
        Assert.Equal(120, _f.Counter.m_pointsToReach);
    }

    [Fact]
    public void The_gauge_drains_at_its_rate_and_never_below_zero()
    {
        _f.Start();
        _f.KnockDown();
        // Eight points less one second at 2 a second leave 6, which is 0.6 of the 10-point gauge.
        // Four more seconds would take off 8, so the value has to stop at zero.
        _f.Counter.OnPlayerAttacked(8);
        _f.RunFor(1f);
        Assert.Equal(6f, _f.Counter.CurrentPoint, 1);
        Assert.Equal(0.6f, _f.Gauge.FillAmount, 1);
        _f.RunFor(4f);
        Assert.Equal(0f, _f.Counter.CurrentPoint);
        // A negative hit meets the same floor as the drain.
        _f.Counter.OnPlayerAttacked(-5);
        Assert.Equal(0f, _f.Counter.CurrentPoint);
    }

    /// <summary>
    /// Out of 10 points, 2 leaves the sprite alone, 4 and 5.8 give the first pose and 6.5 the
    /// second, so the changes lie between 2 and 4 and between 5.8 and 6.5.
    /// </summary>
    [Theory]
    [InlineData(2, null)]
    [InlineData(4, 1)]
    [InlineData(5.8, 1)]
    [InlineData(6.5, 2)]
    public void The_player_shows_the_getting_up_poses_as_the_gauge_fills(double points, int? pose)
    {
        _f.Start();
        _f.KnockDown();
        var before = _f.Player.m_spriteRenderer!.Sprite;
        // Without drain the points set here are still the same when the frame picks the sprite.
        _f.Counter.m_pointDecreaseOverTime = 0;
        _f.Counter.CurrentPoint = (float)points;
        _f.Arc.Host.Step(1f / 60);
        var expected = pose switch { null => before, 1 => _f.Counter.m_getup1, _ => _f.Counter.m_getup2 };
        Assert.Same(expected, _f.Player.m_spriteRenderer.Sprite);
    }

    [Fact]
    public void The_count_pops_one_to_ten_and_just_after_eleven_seconds_the_player_is_counted_out()
    {
        _f.Start();
        _f.KnockDown();
        var seen = new List<string>();
        // This makes 670 frames, about 11.17 seconds, which ends just after the count-out.
        for (var i = 0; i < 11 * 60 + 10; i++)
        {
            _f.Arc.Host.Step(1f / 60);
            // A number stays visible for several frames, so its text is noted at first sight; the
            // list then shows the order of appearance as well.
            foreach (var n in _f.NumbersShown) if (!seen.Contains(n)) seen.Add(n);
        }

        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString()), seen);
        Assert.True(_f.Button.ActiveSelf);
        Assert.True(_f.KoBanner.ActiveSelf);
        Assert.False(_f.Visual.ActiveSelf);
        Assert.True(_f.Arc.AreaName.GameObject.ActiveSelf);
        Assert.False(_f.Counter.isPlayingHeartbeat);
        // Being counted out does not end the recovery, which stays active until the player
        // restarts.
        Assert.True(RecoveryManager.RecoveryActive);

        // A hit far above the 10 points needed must no longer count, or the player could get up
        // after the knockout.
        _f.Counter.OnPlayerAttacked(100);
        _f.Arc.Host.Step(1f / 60);
        Assert.Equal(0f, _f.Counter.CurrentPoint);
        Assert.True(RecoveryManager.RecoveryActive);
        Assert.Equal(_f.First.m_knockdownPointsToReach, _f.Counter.m_pointsToReach);
    }

    [Fact]
    public void A_count_out_resets_the_get_up_steps()
    {
        _f.Start();
        _f.KnockDown();
        // One get-up moves the counter on to the second step, so the count-out below has something
        // to reset.
        _f.TapUp();
        _f.KnockDown();
        _f.RunFor(11.5f);
        Assert.Equal(0, _f.Counter.recoveredTimes);
        Assert.Equal(_f.First.m_knockdownPointsToReach, _f.Counter.m_pointsToReach);
    }

    [Fact]
    public void The_recovery_button_after_a_count_out_restarts_the_area_at_full_health()
    {
        _f.Start(enemyLevel: 7);
        _f.KnockDown();
        _f.RunFor(11.5f);

        _f.Counter.RestartAfterCountOut();
        _f.Arc.Host.Step(1f / 60);

        Assert.False(RecoveryManager.RecoveryActive);
        Assert.False(_f.Stored);
        Assert.False(_f.Screen.ActiveSelf);
        Assert.False(_f.KoBanner.ActiveSelf);
        Assert.Equal(_f.Player.m_maxHealth, _f.Player.CurrentHealth);
        Assert.Equal(_f.Arc.Street.m_roundResetNumber, _f.Enemy.CurrentLevel);

        // A second knockdown shows that the restart cleaned the screen up: the count is visible
        // again and the button hidden.
        _f.KnockDown();
        Assert.True(_f.Screen.ActiveSelf);
        Assert.True(_f.Visual.ActiveSelf);
        Assert.False(_f.Button.ActiveSelf);
        // Exactly one more number after 1.5 seconds, reading 1, means the count began anew instead
        // of going on from ten.
        var before = _f.NumbersShown.Count;
        _f.RunFor(1.5f);
        Assert.Equal("1", _f.NumbersShown.Last());
        Assert.Equal(before + 1, _f.NumbersShown.Count);
    }

    [Fact]
    public void Hits_blocks_and_knockouts_during_a_recovery_shorten_its_countdown()
    {
        _f.Start();
        _f.KnockDown();
        // Compared to whole seconds, because the frame stepped by the knockdown has already used
        // up a little of the 60.
        Assert.Equal(60, _f.Manager.m_recoveryTimeRemaining, 0);
        // The player's call takes off 1 second and the enemy's knockout 10, leaving 49.
        _f.Player.SpeedUpRecovery();
        _f.Enemy.Kill();
        Assert.Equal(60 - 1 - 10, _f.Manager.m_recoveryTimeRemaining, 0);
    }
}
