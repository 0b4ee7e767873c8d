using System.Numerics;
using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Effects;
using Jabbo.Engine.Text;
using Jabbo.Engine.Tweening;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>
/// The flurry: its gauge under the player's bar (hidden until unlocked), a warm wash behind the fighters that
/// flares with every flurry hit, the gauge's pulse and "FLURRY!" while it runs, and the flurry's punch sparks.
/// </summary>
internal static class FlurryBuilder
{
    public const int PointsToReach = 25;
    public const float Duration = 6f;

    public static FlurrySkill Build(AssetDatabase assets, Unlockable flurry, Player player, RectTransform hud)
    {
        var gauge = GameUi.Rect(hud, "Flurry Gauge", ProgressLayout.FlurryGauge);
        var fill = ProgressUi.Bar(gauge, "Bar", new RectF(0, 0, ProgressLayout.FlurryGauge.Width, ProgressLayout.FlurryGauge.Height), Palette.Accent);
        GameUi.Text(gauge, "Caption", new RectF(0, 0, ProgressLayout.FlurryGauge.Width, ProgressLayout.FlurryGauge.Height), ScreenTexts.Get("Game/Flurry"), 30, Color.White,
            TextAlignment.Center);
        var pulse = gauge.GameObject.AddComponent<TweenAnimation>();
        pulse.AnimationType = TweenAnimationType.PunchScale;
        pulse.EndValue = new Vector3(0.12f, 0.25f, 0);
        pulse.Duration = 0.45f;
        pulse.Loops = -1;
        pulse.AutoPlay = false;
        pulse.AutoKill = false;

        // "FLURRY!" grows in about its centre when the flurry starts and shrinks away to nothing when it is rewound at
        // the end. It stands low, across the fighters, clear of the knockout bonus that pops and rises above their
        // heads; its drop shadow keeps it off the fighters' skin and gloves.
        var shout = GameUi.ShadowText(hud, "Flurry Shout", ProgressLayout.FlurryShout, ScreenTexts.Get("Game/FlurryShout"), 110, Palette.Accent);
        shout.Transform.LocalScale = Vector3.Zero;
        var grow = shout.GameObject.AddComponent<TweenAnimation>();
        grow.AnimationType = TweenAnimationType.Scale;
        grow.EndValue = Vector3.One;
        grow.Duration = 0.35f;
        grow.Ease = Ease.OutBack;
        grow.AutoPlay = false;
        grow.AutoKill = false;

        var wash = ProgressUi.Backdrop("Flurry Background", ProgressUi.Blend(Color.White, Color.White), ProgressLayout.FlurryBackgroundOrder);
        wash.Enabled = false;

        var holder = new GameObject("Flurry");
        holder.SetActive(false);
        var skill = holder.AddComponent<FlurrySkill>();
        skill.m_visual = gauge.GameObject;
        skill.m_fillAmount = fill;
        skill.m_flurryUnlockable = flurry;
        skill.m_flurryActiveAnimation = [pulse, grow];
        skill.m_flurryBackground = wash;
        skill.m_backgroundColor = Color.FromBytes(255, 150, 40);
        skill.m_backgroundAlphaIncreaseOnAttack = 0.18f;
        skill.m_backgroundAlphaDecreaseOverTime = 0.9f;
        skill.m_pointsToReach = PointsToReach;
        skill.m_pointDecreaseOverTime = 0.5f;
        skill.m_flurryDuration = Duration;
        skill.m_resetPointOnDeath = true;
        skill.m_flurryActivated = assets.Get<SoundCue>("SFX.FlurryActivated");
        skill.m_flurryPunches = assets.Get<SoundCue>("SFX.FlurryPunch");
        holder.SetActive(true);

        player.m_flurry = flurry;
        var sparks = FightEffects.Burst(player.Transform, "Flurry Sparks", GameLayout.SpriteAboveFeet + new Vector3(360, 80, 0),
            GameUi.Art("art/ui/spark.png"), Palette.Accent, 22, 0, 200, size: 34).GetComponent<ParticleSystem>()!;
        // Played on every flurry hit rather than replayed by switching, so it stays on.
        sparks.PlayOnEnable = false;
        sparks.GameObject.SetActive(true);
        player.m_flurryAttackParticleSystem = sparks;
        return skill;
    }
}
