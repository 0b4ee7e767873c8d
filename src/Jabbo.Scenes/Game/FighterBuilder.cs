using System.Numerics;
using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.Tweening;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game;

/// <summary>
/// The two fighters: a root at the feet, a sprite child that moves for strikes and uppercuts, and the health bar
/// and label they report to. Fighters are wired while inactive, because waking reads the stats and sprite.
/// </summary>
internal static class FighterBuilder
{
    /// <summary>What a fighter shows its health on.</summary>
    public readonly record struct HealthDisplay(Image Bar, Label Text);

    public static Player BuildPlayer(AssetDatabase assets, HealthDisplay health, Label bonus, AreaManager area, FightEffects effects)
    {
        var player = Build<Player>("Player", assets.Get<EntityStats>("PlayerStats"), GameLayout.PlayerFeet, facesLeft: false, health, area, assets);
        player.m_telegraphHitPosition = GameLayout.SpriteAboveFeet + new Vector3(70, 0, 0);
        player.m_uppercutPullPosition = GameLayout.SpriteAboveFeet + new Vector3(-30, -16, 0);
        player.m_uppercutHitPosition = GameLayout.SpriteAboveFeet + new Vector3(90, 26, 0);
        var tuning = Tuning(assets);
        player.m_cameraShakeDuration = tuning.m_cameraShakeDuration;
        player.m_cameraShakeAmount = tuning.m_cameraShakeAmount;
        player.m_cameraShakeDelayUppercut = tuning.m_cameraShakeDelayUppercut;
        player.m_cameraShakeDurationUppercut = tuning.m_cameraShakeDurationUppercut;
        player.m_cameraShakeAmountUppercut = tuning.m_cameraShakeAmountUppercut;
        player.m_attackPoseTime = tuning.m_attackPoseTime;
        player.m_damagedPoseTime = tuning.m_damagedPoseTime;
        player.m_perfectBlockTimeWindow = tuning.m_perfectBlockTimeWindow;
        player.m_hitReviveSound = assets.Get<SoundCue>("SFX.HitRevive");
        player.m_perfectBlockSound = assets.Get<SoundCue>("SFX.PerfectBlock");
        player.bonusCurrency = bonus;
        effects.AttachTo(player);
        return player;
    }

    public static Enemy BuildEnemy(AssetDatabase assets, HealthDisplay health, Label level, AreaManager area, FightEffects effects)
    {
        var enemy = Build<Enemy>("Enemy", assets.Get<EntityStats>("EnemyStats"), GameLayout.EnemyFeet, facesLeft: true, health, area, assets);
        // The enemy faces left: it winds up away from the player and strikes towards it.
        enemy.m_telegraphPullPosition = GameLayout.SpriteAboveFeet + new Vector3(36, 10, 0);
        enemy.m_telegraphHitPosition = GameLayout.SpriteAboveFeet + new Vector3(-120, 0, 0);
        enemy.m_uppercutPullPosition = GameLayout.SpriteAboveFeet + new Vector3(20, 30, 0);
        enemy.m_uppercutHitPosition = GameLayout.SpriteAboveFeet + new Vector3(70, 190, 0);
        enemy.m_uppercutEndPosition = GameLayout.SpriteAboveFeet + new Vector3(520, 760, 0);
        enemy.m_uppercutEndEase = Ease.InQuad;
        enemy.m_respawnWaitDuration = Tuning(assets).m_respawnWaitDuration;
        enemy.m_levelText = level;
        enemy.m_spawnBellSound = assets.Get<SoundCue>("SFX.SpawnBell");
        enemy.m_knockoutBellSound = assets.Get<SoundCue>("SFX.KnockoutBell");
        effects.AttachTo(enemy);
        return enemy;
    }

    /// <summary>Switches the fighters on together, so each finds the other when it wakes.</summary>
    public static void Activate(params Entity[] fighters)
    {
        foreach (var fighter in fighters) fighter.GameObject.SetActive(true);
    }

    /// <summary>
    /// A fighter of any kind with its body, health display, area and hit shake, left inactive at <paramref name="feet"/>;
    /// its strike and uppercut positions all start at the sprite's rest.
    /// </summary>
    public static T Build<T>(string name, EntityStats stats, Vector3 feet, bool facesLeft, HealthDisplay health, AreaManager? area,
        AssetDatabase assets) where T : Entity, new()
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.Transform.LocalPosition = feet;
        var sprite = GameUi.WorldSprite(name + " Sprite", null, GameLayout.SpriteAboveFeet, 2, root.Transform);
        sprite.FlipX = facesLeft;
        var handler = sprite.GameObject.AddComponent<EntitySpriteHandler>();
        handler.m_spriteRenderer = sprite;

        var fighter = root.AddComponent<T>();
        fighter.m_entityID = stats.m_entityID;
        fighter.m_stats = stats;
        fighter.m_entityTransform = root.Transform;
        fighter.m_spriteTransform = sprite.Transform;
        fighter.m_spriteRenderer = sprite;
        fighter.m_spriteHandler = handler;
        fighter.m_healthBar = health.Bar;
        fighter.m_healthText = health.Text;
        fighter.m_telegraphPullPosition = fighter.m_telegraphHitPosition = GameLayout.SpriteAboveFeet;
        fighter.m_uppercutPullPosition = fighter.m_uppercutHitPosition = fighter.m_uppercutEndPosition = GameLayout.SpriteAboveFeet;
        fighter.m_areaManager = area;
        fighter.m_playerKnockedDown = assets.Get<IntVariable>("PlayerKnockdowns");
        var tuning = Tuning(assets);
        fighter.howOftenToPlayPunchSound = tuning.m_punchCheerChance;
        var shake = root.AddComponent<TweenAnimation>();
        shake.AnimationType = TweenAnimationType.ShakePosition;
        shake.EndValue = tuning.m_hitShakeStrength;
        shake.Duration = tuning.m_hitShakeDuration;
        shake.Vibrato = tuning.m_hitShakeVibrato;
        shake.AutoPlay = false;
        shake.AutoKill = false;
        fighter.m_damageReceivedShakeAnimation = shake;
        return fighter;
    }

    private static FighterTuning Tuning(AssetDatabase assets) => assets.Get<FighterTuning>("FighterTuning");
}
