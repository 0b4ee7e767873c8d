/*
 * Tests the flurry skill inside a running fight: hits and perfect blocks fill a gauge, a full
 * gauge starts a timed flurry, and the gauge empties when it ends. Open must come first in each
 * test, because it starts the fight and builds the skill with its gauge, background, cue and
 * pulse. After that, tests act through the player and attacks, advance time by stepping frames,
 * and read the skill's points, time left and visuals.
 */
using System.Numerics;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Tweening;
using Jabbo.Engine.UI;
using Jabbo.Progression;
using Jabbo.Tests.Combat;
using Jabbo.Tests.Unlockables;

namespace Jabbo.Tests.Flurry;

public sealed class FlurryTests : IDisposable
{
    private readonly UnlockFixture _u = new();
    private readonly RecordingCue _activated = new();
    private FlurrySkill _flurry = null!;
    private GameObject _gaugeGroup = null!;
    private SpriteRenderer _background = null!;
    private TweenAnimation _pulse = null!;

    public void Dispose() => _u.Dispose();

    private FightFixture Fight => _u.Arc.Fight;
    private Player Player => _u.Arc.Player;

    /// <summary>A flurry of 20 points and 3 seconds, without drain unless a test sets one.</summary>
    private void Open(bool unlocked = true, int enemyLevel = 1)
    {
        if (unlocked) _u.Flurry.IsUnlocked = true;
        _u.Start(enemyLevel);
        // Enough health that a long series of hits does not knock the enemy out and interrupt the
        // count.
        _u.Arc.Enemy.m_currentHealth = _u.Arc.Enemy.m_maxHealth = 1_000_000;
        var holder = new GameObject("flurry");
        // The object stays inactive while its fields are assigned and is switched on once they are
        // all in place.
        holder.SetActive(false);
        _flurry = holder.AddComponent<FlurrySkill>();
        _gaugeGroup = new GameObject("flurry gauge");
        _flurry.m_visual = _gaugeGroup;
        _flurry.m_fillAmount = _gaugeGroup.AddComponent<Image>();
        _flurry.m_flurryUnlockable = _u.Flurry;
        _background = new GameObject("flurry background").AddComponent<SpriteRenderer>();
        _flurry.m_flurryBackground = _background;
        _flurry.m_backgroundColor = new Color(1, 0.8f, 0.2f, 1);
        _flurry.m_backgroundAlphaIncreaseOnAttack = 0.2f;
        _flurry.m_backgroundAlphaDecreaseOverTime = 0.5f;
        _flurry.m_pointsToReach = 20;
        _flurry.m_flurryDuration = 3f;
        _flurry.m_flurryActivated = _activated;
        var pulseTarget = new GameObject("flurry pulse");
        _pulse = pulseTarget.AddComponent<TweenAnimation>();
        _pulse.AnimationType = TweenAnimationType.Scale;
        _pulse.EndValue = new Vector3(2, 2, 2);
        // The pulse neither starts by itself nor is discarded when done, so a change of scale
        // comes from the skill, which can also rewind it.
        _pulse.AutoPlay = false;
        _pulse.AutoKill = false;
        _flurry.m_flurryActiveAnimation = [_pulse];
        holder.SetActive(true);
        _u.Arc.Host.Step(FightFixture.Frame);
    }

    private void Hit(int times = 1)
    {
        for (var i = 0; i < times; i++) Fight.Attacks.PlayerAttack(false);
    }

    private void PerfectBlock()
    {
        Fight.PerfectBlock.IsUnlocked = true;
        Fight.RunFor(1f);
        // The guard goes up and down with no frame in between, so the blow that follows lands
        // within the perfect-block window although the guard is already lowered.
        Player.ToggleDefend(true);
        Player.ToggleDefend(false);
        Player.ReceiveDamage(5);
    }

    [Fact]
    public void The_twentieth_hit_starts_the_flurry_once_with_its_cue_and_animations()
    {
        Open();
        Hit(19);
        Assert.False(_flurry.IsActive);
        Assert.Equal(19f, _flurry.CurrentPoint);
        Hit();
        Assert.True(_flurry.IsActive);
        Assert.Equal(1, _activated.Plays);
        Assert.True(_background.Enabled);
        Fight.RunFor(0.5f);
        Assert.True(_pulse.Transform.LocalScale.X > 1.2f);

        // Hits during the flurry neither replay the cue nor push the points past 20.
        Hit(30);
        Assert.Equal(1, _activated.Plays);
        Assert.Equal(20f, _flurry.CurrentPoint);
    }

    [Fact]
    public void The_flurry_ends_after_its_duration_with_an_empty_gauge_and_its_animations_rewound()
    {
        Open();
        Hit(20);
        Fight.RunFor(2.9f);
        Assert.True(_flurry.IsActive);
        // During the flurry the gauge shows time left, not points: 0.1 of 3 seconds is about 0.03,
        // while 20 of 20 points would read as full.
        Assert.Equal(0.03f, _flurry.m_fillAmount!.FillAmount, 1);
        Fight.RunFor(0.2f);
        Assert.False(_flurry.IsActive);
        Assert.Equal(0f, _flurry.CurrentPoint);
        // A scale of one is where the pulse began, so it was rewound and not merely stopped.
        Assert.Equal(Vector3.One, _pulse.Transform.LocalScale);
        Assert.Equal(1, _activated.Plays);
    }

    [Fact]
    public void A_perfect_block_adds_ten_and_an_unblocked_hit_takes_ten_never_below_zero()
    {
        Open();
        Hit(3);
        PerfectBlock();
        // Three hits plus ten for the block make 13; the two blows below then take it to 3 and,
        // instead of -7, to 0.
        Assert.Equal(13f, _flurry.CurrentPoint);
        Fight.RunFor(1.5f); // out of the perfect-block window and its slow motion
        Player.ReceiveDamage(5);
        Assert.Equal(3f, _flurry.CurrentPoint);
        Player.ReceiveDamage(5);
        Assert.Equal(0f, _flurry.CurrentPoint);
    }

    [Fact]
    public void A_blocked_hit_that_still_hurts_costs_no_points()
    {
        Open();
        Hit(5);
        Player.ToggleDefend(true);
        var health = Player.CurrentHealth;
        Player.ReceiveDamage(50);
        // Proves that damage got through the guard; otherwise the unchanged points would show
        // nothing.
        Assert.True(Player.CurrentHealth < health);
        Assert.Equal(5f, _flurry.CurrentPoint);
    }

    [Fact]
    public void During_the_flurry_the_player_cannot_be_hurt_and_hits_make_the_background_flash()
    {
        Open();
        Hit(20);
        var health = Player.CurrentHealth;
        Player.ReceiveDamage(40);
        Assert.Equal(health, Player.CurrentHealth);

        Hit(3);
        Fight.Host.Step(FightFixture.Frame);
        // Three hits add 0.2 each; the single frame's fade, at 0.5 a second, disappears in
        // rounding to one decimal.
        Assert.Equal(0.6f, _background.Color.A, 1);
        // The green of the configured colour is kept while the alpha changes.
        Assert.Equal(0.8f, _background.Color.G, 3);
        // Longer than the 3 seconds of the flurry, so the background must be off again.
        Fight.RunFor(4f);
        Assert.False(_flurry.IsActive);
        Assert.False(_background.Enabled);
    }

    [Fact]
    public void The_flurry_clock_stops_while_the_player_uppercuts_and_while_the_game_is_paused()
    {
        Open();
        Hit(20);
        // With one health left, the next hit finishes the enemy and sends the player into the
        // uppercut.
        _u.Arc.Enemy.m_currentHealth = 1;
        Fight.Attacks.PlayerAttack(false);
        Assert.True(Player.IsUppercutting);
        var left = _flurry.m_flurryTimeLeft;
        Fight.RunFor(0.3f);
        Assert.True(Player.IsUppercutting);
        Assert.Equal(left, _flurry.m_flurryTimeLeft);

        // The uppercut has to be over first, so that only the pause can be holding the clock.
        Assert.True(Fight.RunUntil(() => !Player.IsUppercutting));
        SettingsMenu.Instance.SetPause(true, false);
        left = _flurry.m_flurryTimeLeft;
        // Five seconds exceed the whole flurry, so a clock that still ran would have ended it.
        Fight.RunFor(5f);
        Assert.Equal(left, _flurry.m_flurryTimeLeft);
        Assert.True(_flurry.IsActive);
    }

    [Fact]
    public void The_gauge_drains_over_time_while_the_flurry_is_off()
    {
        Open();
        _flurry.m_pointDecreaseOverTime = 2;
        Hit(10);
        Fight.RunFor(2f);
        // Ten points less 2 a second for 2 seconds leave 6, and 6 of 20 fills 0.3 of the gauge.
        Assert.Equal(6f, _flurry.CurrentPoint, 1);
        Assert.Equal(0.3f, _flurry.m_fillAmount!.FillAmount, 1);
    }

    [Fact]
    public void The_players_knockdown_empties_the_gauge_when_asked_to()
    {
        Open();
        _flurry.m_resetPointOnDeath = true;
        Hit(12);
        // The enemy's death leaves the 12 points alone even with the reset switched on; the
        // player's own knockdown clears them.
        _u.Arc.Enemy.Kill();
        Assert.Equal(12f, _flurry.CurrentPoint);
        Player.m_currentHealth = 1;
        Player.ReceiveDamage(100);
        Assert.Equal(0f, _flurry.CurrentPoint);
    }

    [Fact]
    public void A_locked_skill_ignores_the_fight_then_counts_from_its_unlock_and_shows_with_the_announcement()
    {
        Open(unlocked: false, enemyLevel: 4);
        Assert.False(_gaugeGroup.ActiveSelf);
        // More than the 20 points needed, so a locked skill that counted in secret would show up
        // here.
        Hit(25);
        Assert.Equal(0f, _flurry.CurrentPoint);
        Assert.False(_flurry.IsActive);

        // This kill, at enemy level 4, unlocks the skill.
        _u.Arc.Enemy.Kill();
        Assert.True(_u.Flurry.IsUnlocked);
        Hit(3);
        Assert.Equal(3f, _flurry.CurrentPoint);
        // Points count from the moment of the unlock, but the gauge stays hidden until the popup
        // announcing it is showing.
        Assert.False(_gaugeGroup.ActiveSelf);

        Assert.True(Fight.RunUntil(() => _u.Popups.Any(p => p.IsShowing)));
        Assert.True(_gaugeGroup.ActiveSelf);
    }

    [Fact]
    public void Two_finger_taps_strike_only_during_the_flurry()
    {
        Open();
        var hits = 0;
        Player.Attacked += _ => hits++;
        // Two fingers stay down for the rest of the test, so the flurry is the only thing that
        // differs between the two taps.
        _u.Touch.Down = 2;
        Fight.Host.Step(FightFixture.Frame);
        Fight.Attacks.Attack(new PointerEventData());
        Assert.Equal(0, hits);

        // Setting the points to the target starts the flurry without landing hits, which would
        // raise the counter.
        _flurry.CurrentPoint = 20;
        Fight.Attacks.Attack(new PointerEventData());
        Assert.Equal(1, hits);
    }
}
