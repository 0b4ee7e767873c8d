/*
 * Checks when the manager unlocks skills and what follows: the flag, its stored copy, the
 * announcement and the popup. Each test prepares flags or templates on the UnlockFixture first,
 * because Start creates the manager that reads them. Knockouts or direct manager calls then drive
 * the unlocks.
 */
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Progression;

namespace Jabbo.Tests.Unlockables;

public sealed class UnlockableManagerTests : IDisposable
{
    private readonly UnlockFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void An_unlockable_unlocks_on_the_knockout_that_raises_the_enemy_to_its_level()
    {
        // The levels run 3, 4, 5: the first knockout stops one short of Flurry and Idle, the
        // second unlocks both, and Regen still waits for 8.
        _f.Start(enemyLevel: 3);
        _f.Arc.KnockOut();
        Assert.False(_f.Flurry.IsUnlocked);
        Assert.Empty(_f.Popups);

        _f.Arc.Enemy.Kill();
        Assert.True(_f.Flurry.IsUnlocked);
        Assert.Equal(1, StoredSettings.GetInt("Flurry"));
        Assert.Equal([_f.Flurry, _f.Idle], _f.Announced);
        Assert.Equal(["Flurry popup(Clone)", "IdleReward popup(Clone)"], _f.Popups.Select(p => p.Name));
        Assert.False(_f.Regen.IsUnlocked);
    }

    [Fact]
    public void After_a_restart_the_stored_flag_unlocks_at_once_and_no_popup_comes_again()
    {
        StoredSettings.SetInt("Flurry", 1);
        // Storage says unlocked while the object says locked, so the flag asserted after Start has
        // to come from storage.
        _f.Flurry.m_isUnlocked = false;
        _f.Start(enemyLevel: 6);
        Assert.True(_f.Flurry.IsUnlocked);

        // The enemy is already past level 5 here, yet this knockout still announces Idle, so the
        // level is a minimum and not an exact match.
        _f.Arc.KnockOut();
        Assert.Equal([_f.Idle], _f.Announced);
        Assert.Single(_f.Popups);
    }

    [Theory]
    [InlineData(7, true, 1)]
    [InlineData(1, true, 1)]
    [InlineData(0, false, 0)]
    [InlineData(-3, false, 0)]
    public void Creation_takes_the_stored_flags_and_writes_them_back_as_0_or_1(int stored, bool unlocked, int rewritten)
    {
        StoredSettings.SetInt("AutoRegen", stored);
        _f.Regen.m_isUnlocked = !unlocked; // a value left in the asset must not win
        _f.Start(enemyLevel: 1);
        Assert.Equal(unlocked, _f.Regen.IsUnlocked);
        Assert.Equal(rewritten, StoredSettings.GetInt("AutoRegen"));
    }

    [Fact]
    public void Unlock_announces_without_a_popup_and_a_reset_clears_every_flag()
    {
        _f.Start(enemyLevel: 1);
        _f.Manager.Unlock(_f.Regen);
        Assert.True(_f.Regen.IsUnlocked);
        Assert.Equal([_f.Regen], _f.Announced);
        Assert.Empty(_f.Popups);

        _f.Manager.ResetSkillUnlocks();
        Assert.All([_f.Flurry, _f.Idle, _f.Regen], u => Assert.False(u.IsUnlocked));
        Assert.Equal(0, StoredSettings.GetInt("AutoRegen", -1));
    }

    [Fact]
    public void An_unlockable_without_a_popup_is_unlocked_and_the_gap_logged()
    {
        // Cleared before Start, since the fixture's constructor gave Flurry a template.
        _f.Flurry.popUpObject = null;
        _f.Start(enemyLevel: 4);
        _f.Arc.Enemy.Kill();
        Assert.True(_f.Flurry.IsUnlocked);
        Assert.Contains(_f.Arc.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("Flurry"));
    }
}
