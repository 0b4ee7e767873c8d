/*
 * Tests the recovery manager's countdown and events by themselves, on a bare host without a fight
 * or a knocked-down screen. The constructor gives the manager a 30-second recovery with savings of
 * 1, 2 and 5 seconds, and the tests start it through StartRecovery, where -1 asks for a fresh
 * countdown.
 */
using Jabbo.Combat;
using Jabbo.Engine;

namespace Jabbo.Tests.Recovery;

public sealed class RecoveryCountdownTests : IDisposable
{
    private readonly GameHost _host = new(seed: 1);
    private readonly RecoveryManager _manager;

    public RecoveryCountdownTests()
    {
        Log.ConsoleEnabled = false;
        _manager = new GameObject("recovery").AddComponent<RecoveryManager>();
        _manager.m_recoveryConfig = new PlayerRecoveryConfig
        {
            m_overallRecoveryTime = 30, m_timeRecoveredOnAttack = 1, m_timeRecoveredOnBlock = 2, m_timeRecoveredOnKill = 5,
        };
        // One frame lets the new component begin before a test calls it.
        _host.Step(1 / 60f);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_fresh_start_runs_once_and_the_end_notifies()
    {
        int started = 0, recovered = 0;
        RecoveryManager.OnPlayerRecoveryStarted += () => started++;
        RecoveryManager.OnPlayerRecovered += () => recovered++;
        Assert.Same(_manager, RecoveryManager.Instance);

        _manager.StartRecovery(-1);
        // The 12 serves as a marker: a second fresh start during a recovery must neither put the
        // time back to 30 nor raise the started event again.
        _manager.m_recoveryTimeRemaining = 12;
        _manager.StartRecovery(-1);
        Assert.True(RecoveryManager.RecoveryActive);
        Assert.Equal(1, started);
        Assert.Equal(12, _manager.m_recoveryTimeRemaining);

        _manager.EndRecovery();
        Assert.False(RecoveryManager.RecoveryActive);
        Assert.Equal(1, recovered);
    }

    /// <summary>
    /// The results are 30 less the configured seconds: 29, 28 and 25. No frame runs in between, so
    /// they compare exactly.
    /// </summary>
    [Theory]
    [InlineData(RecoverySource.Attack, 29)]
    [InlineData(RecoverySource.Block, 28)]
    [InlineData(RecoverySource.Kill, 25)]
    public void Each_source_shortens_the_countdown_by_its_seconds(RecoverySource source, float expected)
    {
        _manager.StartRecovery(-1);
        _manager.SpeedUpRecovery(source);
        Assert.Equal(expected, _manager.m_recoveryTimeRemaining);
        // A value outside the handled sources has to throw instead of passing without effect.
        Assert.Throws<ArgumentOutOfRangeException>(() => _manager.SpeedUpRecovery((RecoverySource)3));
    }

    [Fact]
    public void The_countdown_runs_on_game_time_and_may_go_below_zero()
    {
        // A given time does not start a recovery when none is active. Once one is, the same call
        // sets the countdown to 1, and two seconds of game time bring it to -1.
        _manager.StartRecovery(1);
        Assert.False(RecoveryManager.RecoveryActive);
        _manager.StartRecovery(-1);
        _manager.StartRecovery(1);
        _host.RunFor(2f);
        Assert.Equal(-1f, _manager.m_recoveryTimeRemaining, 1);
    }
}
