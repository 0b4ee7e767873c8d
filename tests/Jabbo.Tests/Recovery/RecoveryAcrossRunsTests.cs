/*
 * Checks what a recovery leaves behind for the next run of the game. Fixtures built by Run are
 * given the same in-memory store, so starting a second one acts like launching the game again on
 * the saved values. The tests write that state by playing a first run or by setting the stored
 * keys directly, then start a run and read its screen, player and countdown.
 */
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Settings;

namespace Jabbo.Tests.Recovery;

public sealed class RecoveryAcrossRunsTests : IDisposable
{
    private readonly MemoryStoredSettings _store = new();
    /// <summary>
    /// Earlier runs stay undisposed while a later one plays, and all of them are released together
    /// at the end of the test.
    /// </summary>
    private readonly List<RecoveryFixture> _runs = new();

    public void Dispose()
    {
        foreach (var run in _runs) run.Dispose();
    }

    private RecoveryFixture Run()
    {
        // The run is listed before anything is started on it, so Dispose reaches it even when a
        // later step throws.
        var run = new RecoveryFixture(_store);
        _runs.Add(run);
        return run;
    }

    [Fact]
    public void A_recovery_comes_back_on_the_knocked_down_screen_with_the_player_down_and_its_time_kept()
    {
        var first = Run().Start();
        first.KnockDown();
        first.RunFor(3.5f);
        // Destroying the manager and stepping a frame stands for the end of the run. About 3.5 of
        // the 60 seconds are gone, and the store holds the whole number 57.
        GameObject.Destroy(first.Manager.GameObject);
        first.Arc.Host.Step(1f / 60);
        Assert.Equal(57, StoredSettings.GetInt(RecoveryManager.RecoveryTimeStorage));

        var second = Run().Start();
        Assert.True(RecoveryManager.RecoveryActive);
        Assert.True(second.Screen.ActiveSelf);
        Assert.True(second.Visual.ActiveSelf);
        Assert.True(second.Counter.isPlayingHeartbeat);
        Assert.True(second.Player.m_isDead);
        Assert.Equal(0, second.Player.CurrentHealth);
        // The enemy keeps its normal colour here, unlike straight after a knockdown, where it
        // turns black.
        Assert.Equal(Color.White, second.Enemy.m_spriteRenderer!.Color);
        Assert.True(second.InRecovery.IsPlaying);
        Assert.Equal(57, second.Manager.m_recoveryTimeRemaining, 0);

        second.TapUp();
        Assert.False(second.Player.m_isDead);
        Assert.Equal(second.Player.m_maxHealth / 2, second.Player.CurrentHealth);
        Assert.False(RecoveryManager.RecoveryActive);
    }

    /// <summary>
    /// Zero and negative times are real values, as the countdown may pass zero. The value -1
    /// matters most: StartRecovery takes it as a request for a fresh countdown, yet a stored -1 has
    /// to come back as -1 and not as the full time.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(-12, true)]
    public void Any_stored_time_of_a_recovery_brings_back_the_knocked_down_screen(int storedTime, bool restartedByHand)
    {
        // Written before the run is built, so that its start finds a recovery in progress.
        _store.SetInt(RecoveryManager.RecoveryActiveStorage, 1);
        _store.SetInt(RecoveryManager.RecoveryTimeStorage, storedTime);
        var run = Run().Start();
        if (restartedByHand)
        {
            // The screen is closed first, so finding it open below proves that the restart by hand
            // opened it.
            run.Manager.ToggleRecoveryUI(false);
            run.Manager.RestartRecoveryAfterRestart();
        }

        Assert.True(RecoveryManager.RecoveryActive);
        Assert.True(run.Screen.ActiveSelf);
        Assert.True(run.Visual.ActiveSelf);
        Assert.Equal(storedTime, run.Manager.m_recoveryTimeRemaining, 0);
        run.TapUp();
        Assert.False(RecoveryManager.RecoveryActive);
        Assert.False(run.Player.m_isDead);
    }

    [Fact]
    public void A_run_that_ends_after_a_get_up_starts_the_next_one_fighting()
    {
        var first = Run().Start();
        first.KnockDown();
        first.TapUp();
        // This is the part of the health given back by the get-up, and the next run must start
        // with it instead of full health.
        var kept = first.Player.CurrentHealth;

        var second = Run().Start();
        Assert.False(RecoveryManager.RecoveryActive);
        Assert.False(second.Screen.ActiveSelf);
        Assert.Equal(kept, second.Player.CurrentHealth);
    }
}
