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
        var (root, sprite, handler) = Body("Player", GameLayout.PlayerFeet, flip: false);
        var player = root.AddComponent<Player>();
        Wire(player, assets.Get<EntityStats>("PlayerStats"), root, sprite, handler, health, area, assets);
        player.m_telegraphHitPosition = GameLayout.SpriteAboveFeet + new Vector3(70, 0, 0);
        player.m_uppercutPullPosition = GameLayout.SpriteAboveFeet + new Vector3(-30, -16, 0);
        player.m_uppercutHitPosition = GameLayout.SpriteAboveFeet + new Vector3(90, 26, 0);
        player.m_cameraShakeDuration = 0.15f;
        player.m_cameraShakeAmount = 10f;
        player.m_cameraShakeDelayUppercut = 0.05f;
        player.m_cameraShakeDurationUppercut = 0.3f;
        player.m_cameraShakeAmountUppercut = 26f;
        player.m_attackPoseTime = 0.12f;
        player.m_damagedPoseTime = 0.2f;
        player.m_hitReviveSound = assets.Get<SoundCue>("SFX.HitRevive");
        player.m_perfectBlockSound = assets.Get<SoundCue>("SFX.PerfectBlock");
        player.bonusCurrency = bonus;
        effects.AttachTo(player);
        return player;
    }

    public static Enemy BuildEnemy(AssetDatabase assets, HealthDisplay health, Label level, AreaManager area, FightEffects effects)
    {
        var (root, sprite, handler) = Body("Enemy", GameLayout.EnemyFeet, flip: true);
        var enemy = root.AddComponent<Enemy>();
        Wire(enemy, assets.Get<EntityStats>("EnemyStats"), root, sprite, handler, health, area, assets);
        // The enemy faces left: it winds up away from the player and strikes towards it.
        enemy.m_telegraphPullPosition = GameLayout.SpriteAboveFeet + new Vector3(36, 10, 0);
        enemy.m_telegraphHitPosition = GameLayout.SpriteAboveFeet + new Vector3(-120, 0, 0);
        enemy.m_uppercutPullPosition = GameLayout.SpriteAboveFeet + new Vector3(20, 30, 0);
        enemy.m_uppercutHitPosition = GameLayout.SpriteAboveFeet + new Vector3(70, 190, 0);
        enemy.m_uppercutEndPosition = GameLayout.SpriteAboveFeet + new Vector3(520, 760, 0);
        enemy.m_uppercutEndEase = Ease.InQuad;
        enemy.m_respawnWaitDuration = 1.2f;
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

    private static (GameObject Root, SpriteRenderer Sprite, EntitySpriteHandler Handler) Body(string name, Vector3 feet, bool flip)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.Transform.LocalPosition = feet;
        var renderer = GameUi.WorldSprite(name + " Sprite", null, GameLayout.SpriteAboveFeet, 2, root.Transform);
        renderer.FlipX = flip;
        var handler = renderer.GameObject.AddComponent<EntitySpriteHandler>();
        handler.m_spriteRenderer = renderer;
        return (root, renderer, handler);
    }

    private static void Wire(Entity fighter, EntityStats stats, GameObject root, SpriteRenderer sprite, EntitySpriteHandler handler,
        HealthDisplay health, AreaManager area, AssetDatabase assets)
    {
        fighter.m_entityID = stats.m_entityID;
        fighter.m_stats = stats;
        fighter.m_entityTransform = root.Transform;
        fighter.m_spriteTransform = sprite.Transform;
        fighter.m_spriteRenderer = sprite;
        fighter.m_spriteHandler = handler;
        fighter.m_healthBar = health.Bar;
        fighter.m_healthText = health.Text;
        fighter.m_telegraphPullPosition = GameLayout.SpriteAboveFeet;
        fighter.m_uppercutEndPosition = GameLayout.SpriteAboveFeet;
        fighter.m_areaManager = area;
        fighter.m_playerKnockedDown = assets.Get<IntVariable>("PlayerKnockdowns");
        fighter.howOftenToPlayPunchSound = 30;
        var shake = root.AddComponent<TweenAnimation>();
        shake.AnimationType = TweenAnimationType.ShakePosition;
        shake.EndValue = new Vector3(14, 6, 0);
        shake.Duration = 0.22f;
        shake.Vibrato = 22;
        shake.AutoPlay = false;
        shake.AutoKill = false;
        fighter.m_damageReceivedShakeAnimation = shake;
    }
}
