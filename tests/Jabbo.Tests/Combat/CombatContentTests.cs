using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Settings;
using Jabbo.Progression;

using Jabbo.Tests.Common;

namespace Jabbo.Tests.Combat;

/// <summary>The authored fight content loads with every reference resolved, and its first levels play as intended.</summary>
public sealed class CombatContentTests
{
    private const float TapInterval = 0.2f; // five taps a second

    private static AssetDatabase LoadGameContent() => ShippedContent.Load("config/audio", "config/progression", "config/combat");

    [Fact]
    public void Every_look_has_the_sprites_the_fight_shows()
    {
        var assets = LoadGameContent();
        var looks = assets.All<CharacterSpritesConfig>().ToList();
        Assert.Equal(6, looks.Count);
        foreach (var look in looks)
        {
            Assert.True(look.m_idleSprite != null && look.m_defeatSprite != null && look.m_blockingSprite != null
                        && look.m_uppercutSprite != null, look.name);
            Assert.Equal(3, look.m_attackingSprites.Length);
            Assert.All(look.m_attackingSprites, s => Assert.Equal((512, 640), (s.Width, s.Height)));
        }
        Assert.True(assets.Get<CharacterSpritesConfig>("Look.Player").m_altAttackingSprites.Length >= 2);
    }

    [Fact]
    public void The_enemy_keeps_its_level_under_the_key_the_areas_read_and_the_player_uses_the_upgrade_stats()
    {
        var assets = LoadGameContent();
        var enemy = assets.Get<EntityStats>("EnemyStats");
        Assert.Equal("Enemy1", enemy.m_entityID);
        Assert.True(enemy.m_hasVariants);
        var player = assets.Get<EntityStats>("PlayerStats");
        Assert.Same(assets.Get<ScaleableStat>("PlayerDamage"), player.m_strength);
        Assert.Same(assets.Get<CurrencyConfig>("Money"), player.m_currencyToEarnOnAttack);
        Assert.IsType<SoundCue>(player.m_onBlockSound);
        // Every enemy turn leaves room for its wind-up, however fast the enemy gets.
        Assert.True(enemy.m_speed!.GetFloatValue(1000) > enemy.TelegraphToHitDuration);
    }

    /// <summary>
    /// The game's own stats in a fresh fight whose enemy stands at <paramref name="enemyLevel"/>; the player has the
    /// given upgrade levels of damage and defence.
    /// </summary>
    private static FightFixture GameFight(int enemyLevel, int upgradeLevel = 1)
    {
        var assets = LoadGameContent();
        var fight = new FightFixture
        {
            PlayerStats = assets.Get<EntityStats>("PlayerStats"),
            EnemyStats = assets.Get<EntityStats>("EnemyStats"),
            TimeCycle = assets.Get<TimeCycleConfig>("TimeCycle"),
            KnockedDown = assets.Get<IntVariable>("PlayerKnockdowns"),
            RecoveryConfig = assets.Get<PlayerRecoveryConfig>("Recovery"),
            Money = assets.Get<CurrencyConfig>("Money"),
        };
        fight.StartTurnsWith(t => t.m_useEnemySpeedStat = true);
        StoredSettings.SetInt("Enemy1", enemyLevel);
        assets.Get<ScaleableStat>("PlayerDamage").ResetLevel(upgradeLevel);
        assets.Get<ScaleableStat>("PlayerDefense").ResetLevel(upgradeLevel);
        fight.Start();
        return fight;
    }

    /// <summary>
    /// Taps five times a second for <paramref name="seconds"/>. A guarding player raises the guard while the enemy
    /// winds up and lowers it once the blow has landed. Returns the health the enemy's hits took.
    /// </summary>
    private static int Play(FightFixture fight, float seconds, bool guard)
    {
        var lost = 0;
        Player.ReceivedDamage += (damage, _) => lost += damage;
        var nextTap = 0f;
        // Seconds of fight: slow motion stretches them, as it does for the player.
        for (var t = 0f; t < seconds; t += FightFixture.Frame * Time.TimeScale)
        {
            var windUp = fight.Enemy.m_telegraphSequence is { IsActive: true } s
                         && s.Elapsed <= fight.EnemyStats.TelegraphToHitDuration + 0.05f;
            if (guard && windUp && !fight.Player.IsDefending) fight.Attacks.PlayerDefendStart();
            if (guard && !windUp && fight.Player.IsDefending) fight.Attacks.PlayerDefendEnd();
            if (t >= nextTap)
            {
                fight.Attacks.PlayerAttack(false);
                nextTap += TapInterval;
            }
            fight.Host.Step(FightFixture.Frame);
        }
        return lost;
    }

    [Fact]
    public void At_level_one_tapping_knocks_the_enemy_out_in_a_few_seconds_before_it_lands_a_hit()
    {
        using var fight = GameFight(enemyLevel: 1);
        var knockedOutAt = -1f;
        Enemy.OnEnemyKilled += () => { if (knockedOutAt < 0) knockedOutAt = Time.TimeSinceStart; };
        var lost = Play(fight, 5f, guard: false);
        Assert.InRange(knockedOutAt, 1f, 4f);
        Assert.Equal(0, lost);
        Assert.True(fight.Enemy.CurrentLevel >= 2);
        Assert.True(fight.Money.GetSavedCurrency() > 0);
    }

    [Theory]
    [InlineData(1, 1.05f)] // starting defence: the guard helps a little, though guarding costs taps
    [InlineData(8, 1.5f)] // seven upgrades, about what a player who buys defence has by level ten: a third less lost
    public void At_level_ten_an_unguarded_player_loses_noticeably_more_health_than_a_guarding_one(int upgradeLevel, float ratio)
    {
        int unguarded, guarded, maxHealth;
        using (var fight = GameFight(enemyLevel: 10, upgradeLevel))
        {
            maxHealth = fight.Player.m_maxHealth;
            unguarded = Play(fight, 20f, guard: false);
        }
        using (var fight = GameFight(enemyLevel: 10, upgradeLevel))
            guarded = Play(fight, 20f, guard: true);

        Assert.True(unguarded >= maxHealth / 4, $"unguarded lost only {unguarded} of {maxHealth}");
        Assert.True(unguarded >= ratio * guarded, $"unguarded lost {unguarded}, guarded {guarded}");
    }
}
