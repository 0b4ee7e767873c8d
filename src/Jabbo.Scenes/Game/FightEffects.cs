using System.Numerics;
using Jabbo.Combat;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Effects;
using Jabbo.Engine.UI;

namespace Jabbo.Scenes.Game;

/// <summary>
/// The hit feedback a fighter carries: the impact flash where blows land, and spark bursts for its own hits, the
/// hits it takes, its blocks and the uppercut. Bursts start switched off; the fight replays them by switching on.
/// </summary>
internal sealed class FightEffects
{
    private static readonly Color Warm = new(1f, 0.92f, 0.6f);
    private static readonly Color Hurt = new(1f, 0.45f, 0.35f);
    private static readonly Color Guard = new(0.55f, 0.8f, 1f);
    private readonly Sprite _flash = GameUi.Art("art/ui/flash.png");
    private readonly Sprite _spark = GameUi.Art("art/ui/spark.png");
    private readonly Sprite _star = GameUi.Art("art/ui/star.png");

    public void AttachTo(Entity fighter)
    {
        var onEnemy = fighter is Enemy;
        var toward = onEnemy ? -1f : 1f;
        // Blows land on the chest, on the side that faces the other fighter; sparks fly the way the blow went.
        var chest = GameLayout.SpriteAboveFeet + new Vector3(60 * toward, 60, 0);
        var renderer = GameUi.WorldSprite("Impact Flash", _flash, chest, GameLayout.FlashOrder, fighter.Transform);
        var flash = renderer.GameObject.AddComponent<ImpactFlash>();
        flash.m_renderer = renderer;
        flash.m_onEnemy = onEnemy;

        var root = fighter.Transform;
        var opponentChest = GameLayout.SpriteAboveFeet + new Vector3(360 * toward, 60, 0);
        fighter.m_useParticles = true;
        fighter.m_attackParticle = Burst(root, "Hit Sparks", opponentChest, _spark, Warm, 14, 90f - 90f * toward, 120);
        fighter.m_getHitParticle = Burst(root, "Hurt Sparks", chest, _spark, Hurt, 12, 90f + 90f * toward, 120);
        fighter.m_blockParticle = Burst(root, "Block Sparks", chest + new Vector3(30 * toward, 40, 0), _spark, Guard, 16, 90f + 90f * toward, 160);
        fighter.m_perfectBlockParticle = Burst(root, "Perfect Block Stars", chest + new Vector3(30 * toward, 60, 0), _star, Color.White, 10, 90, 360, size: 40);
        fighter.m_uppercutParticle = Burst(root, "Uppercut Stars", opponentChest + new Vector3(0, 140, 0), _star, Color.White, 14, 90, 200, size: 46);
    }

    /// <summary>A one-shot burst of sprites that fly out in a cone and fade.</summary>
    public static GameObject Burst(Transform parent, string name, Vector3 at, Sprite sprite, Color color, int count, float direction,
        float spread, float size = 26)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent);
        go.Transform.LocalPosition = at;
        var particles = go.AddComponent<ParticleSystem>();
        Configure(particles, sprite, color, count, direction, spread, size);
        return go;
    }

    /// <summary>The same burst on a canvas, at the centre of <paramref name="parent"/>.</summary>
    public static GameObject CanvasBurst(RectTransform parent, string name, Sprite sprite, Color color, int count, float size = 24)
    {
        var rect = Ui.CreateRect(parent, name).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rect.GameObject.SetActive(false);
        var particles = rect.GameObject.AddComponent<ParticleSystem>();
        Configure(particles, sprite, color, count, 90, 360, size);
        particles.Gravity = Vector2.Zero;
        particles.Speed = new FloatRange(120, 320);
        return rect.GameObject;
    }

    private static void Configure(ParticleSystem particles, Sprite sprite, Color color, int count, float direction, float spread, float size)
    {
        particles.Sprite = sprite;
        particles.BurstCount = count;
        particles.Duration = 0.1f;
        particles.Direction = direction;
        particles.Spread = spread;
        particles.Speed = new FloatRange(260, 620);
        particles.Size = new FloatRange(size * 0.6f, size * 1.3f);
        particles.Lifetime = new FloatRange(0.2f, 0.45f);
        particles.StartColor = color;
        particles.EndColor = color.WithAlpha(0);
        particles.Gravity = new Vector2(0, -900);
        particles.UnscaledTime = true;
        particles.SortingOrder = GameLayout.FlashOrder + 1;
    }
}
