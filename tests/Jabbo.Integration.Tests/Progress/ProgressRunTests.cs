/*
 * Checks progress that must survive from one process to the next, by running the built program
 * several times on one profile folder. Between runs the tests read or change the stored settings
 * directly, to seed a state, to move the clock back or to see what a run left behind. The second
 * test kills a run in mid-knockdown and opens the same profile in-process to inspect the restored
 * scene.
 */
using Jabbo.Combat;
using Jabbo.Progression;
using Jabbo.Scenes;
using Jabbo.Scenes.Game;

namespace Jabbo.Integration.Tests.Progress;

/// <summary>Time away and knockdowns across runs of the built program on one profile.</summary>
public sealed class ProgressRunTests : IDisposable
{
    private readonly ProfileRuns _runs = new();

    public void Dispose() => _runs.Dispose();

    /// <summary>
    /// Each read opens the profile's store anew, so it sees what the last run wrote.
    /// </summary>
    private int Money => _runs.Settings(s => s.GetInt("Money", 0));

    [Fact]
    public void A_day_away_credits_a_capped_reward_once()
    {
        _runs.Seed(("IdleReward", 1), ("Enemy1", 30), ("AreaReached", 2));
        // This first run leaves behind the end time that is moved back below.
        var (exit, output) = _runs.Headless(60);
        Assert.True(exit == 0, output);
        var end = _runs.Settings(s => s.GetString(ApplicationFocus.EndTimeKey));
        Assert.NotNull(ApplicationFocus.ParseStoredTime(end));
        var before = Money;

        // Moving the stored time back one day stands for the day away, so the next start finds
        // about 86400 s to reward.
        _runs.Settings(s =>
        {
            s.SetString(ApplicationFocus.EndTimeKey, ApplicationFocus.FormatStoredTime(ApplicationFocus.ParseStoredTime(end)!.Value.AddDays(-1)));
            return 0;
        });
        (exit, output) = _runs.Headless(60);
        Assert.True(exit == 0, output);
        var reward = Money - before;
        // 3 (speed) × 86400 s ÷ 4 × level 30 is far past the cap, so the reward is the cap drawn for it.
        var shipped = GameContent.Load(ShippedAssets.Root).Get<IdleRewardConfig>("IdleReward");
        // Uncapped, the reward would be 3 × 86400 ÷ 4 × 30 = 1,944,000. InRange includes both
        // ends, so the minus one treats the maximum cap as exclusive.
        Assert.InRange(reward, shipped.m_minRewardCap, shipped.m_maxRewardCap - 1);

        (exit, output) = _runs.Headless(60);
        // Hardly any time passes before this third run, so a changed balance would mean the same
        // day was paid twice.
        Assert.True(exit == 0, output);
        Assert.Equal(before + reward, Money);
    }

    [Fact]
    public void A_run_killed_while_knocked_down_comes_back_on_the_knocked_down_screen()
    {
        _runs.Seed(("IdleReward", 1), ("P_CurrentHealth", 1));
        // The kill leaves no chance to save on quitting, so the recovery must already be stored
        // while the player is down.
        _runs.KillWhen(s => s.GetInt(RecoveryManager.RecoveryActiveStorage, 0) == 1, TimeSpan.FromSeconds(60));

        using var host = _runs.OpenScene();
        Assert.True(RecoveryManager.RecoveryActive);
        Assert.True(RecoveryManager.Instance!.m_recoveryUI!.ActiveSelf);
        Assert.True(RecoveryCounter.Instance!.m_visual!.ActiveSelf);
        Assert.True(Player.Instance!.m_isDead);
        Assert.Equal(0, Player.Instance.CurrentHealth);

        // Getting up ends the stored recovery; the next start is a normal fight.
        RecoveryCounter.Instance.OnPlayerAttacked(RecoveryCounter.Instance.m_pointsToReach + 10);
        host.Step(1f / 60);
        Assert.False(RecoveryManager.RecoveryActive);
        // The default of -1 tells a stored 0 from a key that is missing.
        Assert.Equal(0, host.Settings.GetInt(RecoveryManager.RecoveryActiveStorage, -1));
    }
}
