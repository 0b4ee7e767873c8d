/*
 * Checks the player's side of a fight: damage and guard, perfect blocks, knockout and recovery,
 * income, the attack animations, upgrades and regeneration. A test first changes the fixture's
 * assets or the stored settings, then calls Begin, which builds the fight and listens to the
 * player's static events, and finally acts and reads health, settings, cue counts and sprites. The
 * turn loops are off, so the blows are those the test deals itself. Expected numbers start from
 * level 1: the player has 100 health, strength 10 and defence 5, and the enemy has 30 health.
 */
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Settings;
using Jabbo.Engine.Tweening;

namespace Jabbo.Tests.Combat;

public sealed class PlayerTests : IDisposable
{
    private readonly FightFixture _fight = new() { WithTurns = false };
    /// <summary>
    /// Holds the damage left after the guard has absorbed its part, not the strength of the blow: 8
    /// against a raised defence of 5 is recorded as (3, true).
    /// </summary>
    private readonly List<(int Damage, bool Blocked)> _received = new();
    private int _perfectBlocks;

    public void Dispose() => _fight.Dispose();

    /// <summary>
    /// Stored settings and assets have to be prepared before this call, because the player reads
    /// them while it starts.
    /// </summary>
    private void Begin()
    {
        _fight.Start();
        Player.ReceivedDamage += (d, b) => _received.Add((d, b));
        Player.PerfectBlocked += () => _perfectBlocks++;
    }

    /// <summary>
    /// Read from the fixture on each use, as the player exists only after Begin.
    /// </summary>
    private Player P => _fight.Player;

    /// <summary>Lowers the guard (after raising it) at the current game time.</summary>
    private void LowerGuard()
    {
        // The guard has to go up first, because a perfect block is timed from the moment a raised
        // guard comes down.
        P.ToggleDefend(true);
        P.ToggleDefend(false);
    }

    [Fact]
    public void Health_comes_from_the_upgrade_stats_and_a_saved_health_is_loaded()
    {
        // Stored before Begin, because the player loads it on starting. A value other than the
        // maximum of 100 shows that it was really loaded.
        StoredSettings.SetInt("P_CurrentHealth", 37);
        Begin();
        Assert.Equal(100, P.m_maxHealth);
        Assert.Equal(37, P.CurrentHealth);
        Assert.Equal(10, P.CurrentStrength);
        Assert.Equal("37/100", _fight.PlayerHealthText.Text);
        Assert.Same(P, Player.Instance);
    }

    [Fact]
    public void An_unblocked_hit_takes_health_saves_it_and_cheers()
    {
        Begin();
        // With the guard down the defence of 5 plays no part: 100 - 8 = 92.
        P.ReceiveDamage(8);
        Assert.Equal(92, P.CurrentHealth);
        Assert.Equal(92, StoredSettings.GetInt("P_CurrentHealth"));
        Assert.Equal([(8, false)], _received);
        Assert.Equal(1, _fight.GotPunchedCheer.Plays);
        Assert.Equal(0, _fight.BlockSound.Plays);
    }

    [Fact]
    public void A_raised_guard_absorbs_the_defence()
    {
        Begin();
        P.ToggleDefend(true);
        Assert.Same(_fight.PlayerLook.m_blockingSprite, P.m_spriteRenderer!.Sprite);
        // The guard takes 5 of 8, so 3 get through and 97 health remain.
        P.ReceiveDamage(8);
        Assert.Equal(97, P.CurrentHealth);
        Assert.Equal([(3, true)], _received);
        Assert.Equal(1, _fight.BlockSound.Plays);
        Assert.Equal(1, _fight.BlockedCheer.Plays);
        // Blocking with the guard still up is an ordinary block.
        Assert.Equal(0, _perfectBlocks);
    }

    [Fact]
    public void A_block_that_absorbs_everything_takes_and_saves_nothing()
    {
        Begin();
        P.ToggleDefend(true);
        // 5 - 5 leaves 0, yet the hit is still reported as blocked with zero damage.
        P.ReceiveDamage(5);
        Assert.Equal(100, P.CurrentHealth);
        // Looks for the key rather than the value, since a needless save of 100 would otherwise
        // pass unnoticed.
        Assert.False(StoredSettings.HasKey("P_CurrentHealth"));
        Assert.Equal([(0, true)], _received);
    }

    [Fact]
    public void Lowering_the_guard_just_before_a_hit_is_a_perfect_block()
    {
        _fight.PerfectBlock.m_isUnlocked = true;
        Begin();
        _fight.RunFor(2f);
        LowerGuard();
        // A release 0.3 s before the hit is inside the window; the 0.7 s row of the next test is
        // outside it.
        _fight.RunFor(0.3f);
        P.ReceiveDamage(14);
        // Defence 5 doubled absorbs 10 of 14, though the guard is down.
        Assert.Equal(96, P.CurrentHealth);
        Assert.Equal([(4, true)], _received);
        Assert.Equal(1, _perfectBlocks);
        // The factor is m_perfectBlockCurrencyMultiplier from the fixture, and the label shows it
        // multiplied by one income.
        Assert.Equal(5, P.currentMultiplier);
        Assert.True(_fight.BonusText.GameObject.ActiveSelf);
        Assert.Equal((5 * _fight.Money.GetIncomeFromSavedLevel()).ToString(), _fight.BonusText.Text);
        Assert.Equal(0.5f, Time.TimeScale);
        // The slow motion has to end by itself, without another call to the player.
        _fight.Host.Step(1f / 60);
        _fight.RunFor(1f);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(false, 0.3f, 2.0f)] // the feature is locked
    [InlineData(true, 0.7f, 2.0f)]  // lowered too early
    [InlineData(true, 0.3f, 0.1f)]  // lowered twice within the window
    public void Not_a_perfect_block(bool unlocked, float releaseBeforeHit, float previousReleaseBeforeThat)
    {
        _fight.PerfectBlock.m_isUnlocked = unlocked;
        Begin();
        _fight.RunFor(3f);
        // Two releases are made, the first previousReleaseBeforeThat seconds before the second.
        // Each row breaks one condition only: the lock, the age of the last release (0.7 s), or
        // the gap between releases (0.1 s). The guard is down by the time of the hit, so a refused
        // perfect block lets all 14 through.
        LowerGuard();
        _fight.RunFor(previousReleaseBeforeThat);
        LowerGuard();
        _fight.RunFor(releaseBeforeHit);
        P.ReceiveDamage(14);
        Assert.Equal(0, _perfectBlocks);
        Assert.Equal([(14, false)], _received);
    }

    /// <summary>
    /// The products are 12.5, 10.5 and 13.5, which round to the even neighbours 12, 10 and 14.
    /// Rounding halves up would give 13 and 11 in the first two rows.
    /// </summary>
    [Theory]
    [InlineData(5, 2.5f, 12)]
    [InlineData(7, 1.5f, 10)]
    [InlineData(9, 1.5f, 14)]
    public void Perfect_defence_rounds_halves_to_even(int defence, float multiplier, int absorbed)
    {
        _fight.PerfectBlock.m_isUnlocked = true;
        _fight.PlayerDefense.m_baseValue = defence;
        // Without an increase the defence is exactly the base value at level 1.
        _fight.PlayerDefense.m_linearIncrease = 0;
        Begin();
        // These two are fields of the built player, so they can be set only after Begin.
        P.m_perfectBlockTimeWindow = 0.5f;
        P.m_perfectBlockDefenseMultiplier = multiplier;
        _fight.RunFor(2f);
        LowerGuard();
        P.ReceiveDamage(50);
        Assert.Equal([(50 - absorbed, true)], _received);
    }

    [Fact]
    public void A_fatal_hit_stores_zero_counts_a_knockdown_and_starts_the_recovery()
    {
        Begin();
        P.ReceiveDamage(500);
        Assert.True(P.m_isDead);
        // The fallback of -1 tells a stored zero from a missing key.
        Assert.Equal(0, StoredSettings.GetInt("P_CurrentHealth", -1));
        Assert.Equal(1, _fight.KnockedDown.value);
        Assert.True(RecoveryManager.RecoveryActive);
        Assert.Same(_fight.PlayerLook.m_defeatSprite, P.m_spriteRenderer!.Sprite);
    }

    [Fact]
    public void Loading_a_stored_knockout_kills_without_counting_a_knockdown()
    {
        // This zero stands for a fall from before the start; counting it on loading would count
        // the same fall twice.
        StoredSettings.SetInt("P_CurrentHealth", 0);
        Begin();
        Assert.True(P.m_isDead);
        Assert.Equal(0, _fight.KnockedDown.value);
        Assert.False(RecoveryManager.RecoveryActive);
    }

    [Fact]
    public void Getting_up_resets_to_full_health_then_keeps_the_given_part()
    {
        Begin();
        P.ReceiveDamage(500);
        _fight.Recovery.EndRecovery();
        Assert.False(P.m_isDead);
        Assert.Equal(100, StoredSettings.GetInt("P_CurrentHealth"));
        // Ending the recovery has already restored and saved 100; this call then sets the health
        // to 0.35 * 100 = 35.
        P.ResetAfterKO(0.35f);
        Assert.Equal(35, P.CurrentHealth);
        Assert.True(P.CanAttack);
    }

    [Fact]
    public void The_guard_and_normal_hits_are_refused_during_a_recovery_but_the_uppercut_is_weakened()
    {
        _fight.RecoveryConfig.m_attackReduction = 50;
        _fight.PlayerDamage.m_baseValue = 10; // 15 at level 1
        Begin();
        // Started directly instead of by a fatal hit, so the player is still alive while it is
        // refused the guard and the normal attack.
        _fight.Recovery.StartRecovery(-1);
        P.ToggleDefend(true);
        Assert.False(P.IsDefending);
        P.Attack(_fight.Enemy);
        Assert.Equal(30, _fight.Enemy.CurrentHealth);
        // Half of 15 is 7.5, and the fraction is dropped.
        Assert.Equal(7, P.CurrentActiveStrength());

        P.PerformUppercut(_fight.Enemy);
        // The uppercut lands after its pull of 0.2 s and hit of 0.1 s, so the damage has to be
        // waited for: 30 - 7 = 23.
        Assert.True(_fight.RunUntil(() => _fight.Enemy.CurrentHealth < 30, 1f));
        Assert.Equal(23, _fight.Enemy.CurrentHealth);
    }

    [Fact]
    public void A_tap_while_the_guard_is_up_does_nothing()
    {
        Begin();
        P.ToggleDefend(true);
        // Goes through the attack manager, as a tap does. The same call takes 10 health once the
        // guard is down.
        _fight.Attacks.PlayerAttack(false);
        Assert.Equal(30, _fight.Enemy.CurrentHealth);
        P.ToggleDefend(false);
        _fight.Attacks.PlayerAttack(false);
        Assert.Equal(20, _fight.Enemy.CurrentHealth);
    }

    [Fact]
    public void Each_hit_earns_one_income_when_the_stats_say_so()
    {
        _fight.PlayerStats.m_earnCurrencyOnAttack = true;
        Begin();
        var income = _fight.Money.GetIncomeFromSavedLevel();
        // With an income of zero the sums below would hold without anything being paid.
        Assert.True(income > 0);
        P.Attack(_fight.Enemy);
        P.Attack(_fight.Enemy);
        Assert.Equal(2 * income, _fight.Money.GetSavedCurrency());
        P.GiveBonusStars(4);
        // Bonus stars are paid here and not when given: two hits and a bonus of 4 make 6 incomes.
        P.EarnIncomeAfterAnimation();
        Assert.Equal(6 * income, _fight.Money.GetSavedCurrency());
    }

    [Theory]
    [InlineData(new[] { 5 }, 5)]
    [InlineData(new[] { 5, 10 }, 15)]
    [InlineData(new[] { 10, 5, 5 }, 20)]
    public void Every_bonus_shown_is_paid_once_even_when_the_next_comes_before_its_popup_ends(int[] bonuses, int incomes)
    {
        Begin();
        var income = _fight.Money.GetIncomeFromSavedLevel();
        foreach (var bonus in bonuses) P.GiveBonusStars(bonus);
        P.EarnIncomeAfterAnimation();
        // The second call must pay nothing. Bonuses add up until the first payment, which clears
        // them: 10 + 5 + 5 = 20 incomes, not 40.
        P.EarnIncomeAfterAnimation();
        Assert.Equal(incomes * income, _fight.Money.GetSavedCurrency());
    }

    [Theory]
    [InlineData(0.15f)]
    [InlineData(0f)]
    public void A_hit_poses_at_the_strike_spot_then_returns(float attackPoseTime)
    {
        Begin();
        P.m_attackPoseTime = attackPoseTime;
        var attacked = new List<int>();
        Player.Attacked += attacked.Add;
        P.Attack(_fight.Enemy);
        Assert.Equal([10], attacked);
        // Checked without stepping the host: the sprite is at the strike spot as soon as Attack
        // returns.
        Assert.Equal(P.m_telegraphHitPosition, P.m_spriteTransform!.LocalPosition);
        Assert.Equal(4, P.m_spriteRenderer!.SortingOrder);
        Assert.Same(_fight.PlayerLook.m_attackingSprites[1], P.m_spriteRenderer.Sprite);
        // Long enough for the pose of 0.15 s, the stay of 0.1 s and the return of 0.2 s even if
        // they followed one another.
        _fight.RunFor(0.45f);
        Assert.Equal(P.m_startPosition, P.m_spriteTransform.LocalPosition);
    }

    [Fact]
    public void The_uppercut_slows_time_locks_attacks_until_the_next_enemy_and_restarts_the_camera_tween()
    {
        Begin();
        var camera = new GameObject("camera");
        // The ID is how the player finds this tween. Without SetAutoKill(false) it would be gone
        // after its one second and could not be restarted.
        var cameraTween = camera.Transform.DOLocalMove(new System.Numerics.Vector3(0, 0, 5), 1f).SetId(Player.UppercutCameraTweenId).SetAutoKill(false);
        _fight.RunFor(2f);
        // Paused after it has finished, so that IsPlaying being true below can only come from the
        // uppercut.
        cameraTween.Pause();
        P.m_useParticles = true;
        // Equal to the player's strength of 10, so the next tap is fatal and the attack manager
        // makes it an uppercut.
        _fight.Enemy.m_currentHealth = 10;
        _fight.Attacks.PlayerAttack(false);

        Assert.Equal(0.75f, Time.TimeScale);
        Assert.True(cameraTween.IsPlaying);
        Assert.False(P.CanAttack);
        Assert.False(_fight.Areas.m_areaNameStayText!.GameObject.ActiveSelf);
        Assert.True(_fight.RunUntil(() => _fight.Enemy.m_isDead, 1f));
        Assert.True(_fight.RunUntil(() => !P.IsUppercutting, 2f));
        Assert.Equal(1f, Time.TimeScale);
        // The lock outlasts the animation: attacks come back with the next enemy, not when the
        // uppercut ends.
        Assert.False(P.CanAttack);
        Assert.True(_fight.RunUntil(() => !_fight.Enemy.M_Respawning, 3f));
        Assert.True(P.CanAttack);
        Assert.True(_fight.Areas.m_areaNameStayText.GameObject.ActiveSelf);
    }

    [Fact]
    public void Upgrades_raise_maximum_health_and_strength_but_keep_the_current_health()
    {
        Begin();
        P.ReceiveDamage(30);
        // At level 2 the maximum is 90 + 10 * 2 = 110 and the strength 5 + 5 * 2 = 15; the current
        // health stays at 100 - 30 = 70.
        _fight.PlayerHealth.LevelUp(1);
        _fight.PlayerDamage.LevelUp(1);
        P.UpdateEntityStats();
        Assert.Equal(110, P.m_maxHealth);
        Assert.Equal(70, P.CurrentHealth);
        Assert.Equal(15, P.CurrentStrength);
    }

    [Fact]
    public void Regeneration_runs_for_the_whole_run_with_the_first_tick_after_half_an_interval()
    {
        // Gives 2 health per tick at level 1. With m_healRepeatRate at 0.5 the first tick comes
        // after 0.25 s and the next 0.5 s later: 80, 82, 84.
        _fight.PlayerRegen.m_linearIncrease = 2;
        Begin();
        P.ReceiveDamage(20);
        _fight.RunFor(0.25f);
        Assert.Equal(82, P.CurrentHealth);
        _fight.RunFor(0.5f);
        Assert.Equal(84, P.CurrentHealth);
    }

    [Fact]
    public void A_tap_on_the_knocked_down_screen_shortens_the_recovery_and_shows_the_ground_punch()
    {
        var revive = new RecordingCue();
        Begin();
        // Replaces the cue the builder supplied, so the fixture's HitRevive does not count this
        // play.
        P.m_hitReviveSound = revive;
        P.ReceiveDamage(500);
        var before = _fight.Recovery.m_recoveryTimeRemaining;
        P.SpeedUpRecovery();
        // One tap takes off m_timeRecoveredOnAttack, which the fixture sets to 1.
        Assert.Equal(before - 1, _fight.Recovery.m_recoveryTimeRemaining);
        Assert.Equal(1, revive.Plays);
        Assert.Same(_fight.PlayerLook.m_altAttackingSprites[0], P.m_spriteRenderer!.Sprite);
    }

    [Fact]
    public void The_account_screens_pause_the_game_and_their_closing_hides_the_profile_button()
    {
        // Made before Begin, so that it exists when the fight's components start and its two
        // events can be connected.
        var account = new GameObject("account").AddComponent<Jabbo.Account.Core.quillonPlusSystem>();
        Begin();
        account.pauseGameInteraction!.Invoke();
        Assert.True(_fight.Menu.IsPaused);
        account.unpauseGameInteraction!.Invoke();
        Assert.False(account.profileButtonWasActive);
    }
}
