/*
 * Builds the knocked-down screen once, hidden, and hands its parts to the two components that run
 * it. RecoveryCounter gets the gauge, the count, the three knockdown configs and the get-up art;
 * RecoveryManager gets the screen, dialogue, restart button, banner, mixer snapshots, veil and
 * stars. Build needs an area and a player that already exist, since it reads the player's sprite
 * handler and stores the counter in the area. GameScene calls it while the manager objects are
 * still inactive, so the references are in place before those managers wake.
 */
using System.Numerics;
using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Audio;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Presentation.Effects;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game;

/// <summary>
/// The knocked-down screen: taps anywhere fill the get-up gauge while the count runs to eleven; after a count-out
/// a restart button and the K.O. banner show. Also the mood of a knockdown on the stage: a dark red veil and dizzy
/// stars over the player.
/// </summary>
internal static class RecoveryScreenBuilder
{
    private static readonly Color Veil = Color.FromBytes(90, 0, 20, 150);

    public static void Build(RectTransform canvas, RecoveryManager recovery, AreaManager area, Player player, AssetDatabase assets)
    {
        var screen = GameUi.Rect(canvas, "Knocked Down", RectTransform.CanvasRect);
        // Switched off before anything is added, so the components below have their fields set
        // before they wake, when the screen is first shown.
        screen.GameObject.SetActive(false);
        // Over the attack area, so taps and the strike keys land here while the player is down.
        var tapArea = GameUi.Image(screen, "Tap Area", GameLayout.AttackArea, Color.Clear);
        // The clear colour leaves the area invisible; the raycast flag is what makes it take taps.
        tapArea.RaycastTarget = true;
        tapArea.GameObject.AddComponent<RecoveryTapTarget>();

        var dialogue = GameUi.Image(screen, "Dialogue", GameLayout.KnockdownDialogue, Palette.Panel).RectTransform;
        var width = GameLayout.KnockdownDialogue.Width;
        var title = GameUi.Text(dialogue, "Title", new RectF(0, 14, width, 70), CountOutDialogue.DownTitle, 58, Palette.Danger, TextAlignment.Center);
        // Leaves 40 on each side of the dialogue. The track and fill sit 4 inside the back: 44 - 8
        // = 36 high and width - 80 - 8 = width - 88 wide.
        var gauge = GameUi.Rect(dialogue, "Gauge", new RectF(40, 100, width - 80, 90));
        GameUi.Image(gauge, "Back", new RectF(0, 0, width - 80, 44), Palette.Ink);
        GameUi.Image(gauge, "Track", new RectF(4, 4, width - 88, 36), Palette.BarBack);
        var fill = GameUi.Image(gauge, "Fill", new RectF(4, 4, width - 88, 36), Palette.Gold);
        // FillAmount sets how much of a filled image is drawn, so the gauge can grow without
        // resizing. It starts empty, and the counter gets this image as m_fillAmount.
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0;
        var tapHint = GameUi.Text(gauge, "Tap Hint", new RectF(0, 48, width - 80, 40), ScreenTexts.Get("Game/TapFastToGetUp"), 32, Color.White, TextAlignment.Center);
        var followGauge = dialogue.GameObject.AddComponent<CountOutDialogue>();
        followGauge.m_gauge = gauge.GameObject;
        followGauge.m_title = title;
        followGauge.m_fullHeight = GameLayout.KnockdownDialogue.Height;
        var counter = GameUi.Rect(screen, "Count", GameLayout.KnockdownCount);
        var number = GameUi.Text(counter, "Number", new RectF(0, 0, GameLayout.KnockdownCount.Width, GameLayout.KnockdownCount.Height), "", 150, Color.White, TextAlignment.Center);
        number.GameObject.SetActive(false);
        // The group is handed to CountPop while the number is still inactive, so it is there when
        // the number first shows.
        number.GameObject.AddComponent<CountPop>().m_group = number.GameObject.AddComponent<CanvasGroup>();

        // Hangs on the canvas rather than on the screen, so hiding the screen does not hide the
        // banner.
        var knockout = KnockoutBanner(canvas);

        var restart = GameUi.Image(screen, "Restart", GameLayout.RestartButton, Palette.Button);
        restart.RaycastTarget = true;
        var restartLabel = GameUi.Text(restart.RectTransform, "Caption", new RectF(0, 0, GameLayout.RestartButton.Width, GameLayout.RestartButton.Height),
            ScreenTexts.Get("Game/Restart"), 44, Color.White, TextAlignment.Center);
        var caption = restart.GameObject.AddComponent<AreaNameText>();
        caption.m_areaNameText = restartLabel;
        caption.m_localAreaManager = area;
        restart.GameObject.SetActive(false);

        var count = screen.GameObject.AddComponent<RecoveryCounter>();
        count.m_visual = gauge.GameObject;
        count.m_fillAmount = fill;
        count.first = assets.Get<KnockdownConfig>("Knockdown.First");
        count.second = assets.Get<KnockdownConfig>("Knockdown.Second");
        count.third = assets.Get<KnockdownConfig>("Knockdown.Third");
        // The first knockdown's gauge drains as the first step says; later steps set their own drain.
        count.m_pointDecreaseOverTime = count.first.m_decreasePointOverTime;
        count.m_recoveryButton = restart.GameObject;
        count.m_counterParent = counter.Transform;
        count.m_counterChild = number;
        count.m_areaManager = area;
        // Counter and area refer to each other, and both directions are set here.
        area.m_recoveryCounter = count;
        // Despite its name, this field holds the tap hint and not a clock.
        count.timer = tapHint.GameObject;
        count.m_getup1 = GameUi.Art("art/fighters/player_getup_0.png");
        count.m_getup2 = GameUi.Art("art/fighters/player_getup_1.png");
        count.m_entitySpriteHandler = player.m_spriteHandler;
        count.m_backUpEffect = FightEffects.Burst(player.Transform, "Back Up", GameLayout.SpriteAboveFeet, GameUi.Art("art/ui/star.png"),
            Color.White, 16, 90, 140, size: 40).GetComponent<ParticleSystem>();
        count.m_Heartbeat = assets.Get<ISound>("SFX.Heartbeat");
        // The click goes to the counter, although the manager below also holds the same button
        // object.
        restart.GameObject.AddComponent<Button>().Clicked += count.RestartAfterCountOut;

        recovery.m_recoveryUI = screen.GameObject;
        recovery.m_recoveryDialogue = dialogue.GameObject;
        recovery.m_recoveryButton = restart.GameObject;
        recovery.m_areaManager = area;
        recovery.m_koVisual = knockout;
        recovery.PlayerFighting = assets.Get<AudioMixerSnapshot>("PlayerFighting");
        recovery.PlayerKnockedDown = assets.Get<AudioMixerSnapshot>("PlayerKnockedDown");
        recovery.SFXRevive = assets.Get<SoundCue>("SFX.Revive");
        recovery.m_playerInRecoveryBackground = StageVeil();
        recovery.m_playerInRecoveryParticleSystem = DizzyStars(player);
    }

    /// <summary>
    /// "K.O." on a dark drop shadow, so it reads over any backdrop; it turns and scales about its centre.
    /// </summary>
    private static GameObject KnockoutBanner(RectTransform canvas)
    {
        var root = GameUi.ShadowText(canvas, "K.O.", GameLayout.KnockoutBanner, "K.O.", 180, Palette.Danger);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static SpriteRenderer StageVeil()
    {
        // Uses the area's gradient art one sorting step above GradientOrder, coloured with Veil,
        // whose alpha of 150 out of 255 is about 59 percent.
        var veil = GameUi.WorldSprite("Knockdown Veil", GameUi.Art($"art/areas/{ArenaBuilder.Area}_gradient.png"), default, GameLayout.GradientOrder + 1);
        veil.Color = Veil;
        veil.GameObject.SetActive(false);
        return veil;
    }

    private static ParticleSystem DizzyStars(Player player)
    {
        var go = new GameObject("Dizzy Stars");
        // Parented before it is placed, so the offset is local to the player and the stars move
        // along with it.
        go.Transform.SetParent(player.Transform);
        go.Transform.LocalPosition = GameLayout.SpriteAboveFeet + new Vector3(0, 120, 0);
        var stars = go.AddComponent<ParticleSystem>();
        // Activating the player does not start the stars; the recovery manager is given the system
        // instead.
        stars.PlayOnEnable = false;
        stars.Sprite = GameUi.Art("art/ui/star.png");
        stars.Loop = true;
        // There is no burst, only a steady stream: 6 stars a second, each living 0.8 to 1.2
        // seconds, keep about 5 to 7 alive at once.
        stars.BurstCount = 0;
        stars.EmissionRate = 6;
        stars.Lifetime = new FloatRange(0.8f, 1.2f);
        stars.Speed = new FloatRange(40, 90);
        stars.Size = new FloatRange(24, 36);
        stars.EndSizeFactor = 0.5f;
        stars.StartColor = Color.White;
        stars.EndColor = Color.White.WithAlpha(0);
        stars.SortingOrder = GameLayout.FlashOrder;
        return stars;
    }
}
