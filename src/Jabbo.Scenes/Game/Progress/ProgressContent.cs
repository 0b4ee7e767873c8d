using Jabbo.Audio;
using Jabbo.Combat;
using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Assets;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>
/// The game scene's progression on top of the fight: the area's sky tint, music, checkpoint marker and new-area
/// flash; unlockables with their announcements and the skills list; the flurry; the pause
/// controls; time away and the idle reward. Call it once the fighters are built and before the managers wake.
/// </summary>
public static class ProgressContent
{
    public const float MusicFadeSeconds = 1.5f;
    private const int TutorialSeconds = 15;

    public static void Build(AssetDatabase assets, RectTransform hud, GameObject managers, SettingsMenu menu, AreaManager areas, Player player, Enemy enemy,
        GameObject controlsHint)
    {
        if (MusicPlayer.Instance == null) new GameObject("Music Player").AddComponent<MusicPlayer>();
        var overlay = Ui.CreateCanvas("Overlays", ProgressLayout.OverlayOrder).RectTransform;
        var recovery = managers.GetComponent<RecoveryManager>()!;

        BuildArea(areas, hud, overlay);
        // The knocked-down screen is the fight's; its banner slams in and leaves by itself after an area restart.
        recovery.m_koVisual?.AddComponent<KnockoutBanner>();

        var unlockables = assets.All<Unlockable>().ToList();
        var unlocks = UnlockBuilder.Manager(unlockables, overlay, assets.Get<SoundCue>("UI.Unlock"));
        player.m_perfectBlockUnlockable = enemy.m_perfectBlockUnlockable = Find(unlocks, "PerfectBlock");
        player.m_playerAutoRegen = enemy.m_playerAutoRegen = Find(unlocks, "AutoRegen");
        var flurry = Find(unlocks, "Flurry");
        if (flurry != null) FlurryBuilder.Build(assets, flurry, player, hud);
        enemy.m_flurry = flurry;

        var skills = UnlockBuilder.SkillsList(hud, overlay, unlockables);
        var idle = Find(unlocks, "IdleReward");
        if (idle != null) IdleRewardBuilder.Build(assets, idle, assets.Get<CurrencyConfig>("Money"), overlay, skills.m_skillListPanel!);

        var pauseButton = PauseBuilder.Build(menu, hud, overlay, idle);
        var hider = new GameObject("Pause Button Hider");
        hider.AddComponent<TogglePauseOnUnlock>().m_togglePauseObject = pauseButton;
        var withSettings = hider.AddComponent<PauseButtonWithSettings>();
        withSettings.m_menu = menu;
        withSettings.m_pauseButton = pauseButton;
        var (tutorial, defend) = Tutorials(hud, controlsHint);
        recovery.tutorialAttack = tutorial;
        recovery.tutorialDefend = defend;
    }

    /// <summary>The area's sky tint, new-area flash and checkpoint marker, with the music's fade.</summary>
    internal static void BuildArea(AreaManager areas, RectTransform hud, RectTransform overlay)
    {
        areas.m_musicFadeTime = MusicFadeSeconds;
        var sky = ProgressUi.Backdrop("Sky Tint", new ColorGradient(), ProgressLayout.SkyTintOrder);
        areas.m_backgroundGradient = sky.GetComponent<GradientBackground>();

        var flash = GameUi.Image(overlay, "New Area Flash", RectTransform.CanvasRect, Color.White.WithAlpha(0));
        var fade = flash.GameObject.AddComponent<ScreenFlash>();
        fade.m_graphic = flash;
        flash.GameObject.SetActive(false);
        areas.m_impactFrameEffect = flash.GameObject;

        var badge = GameUi.Image(hud, "Checkpoint", ProgressLayout.CheckpointBadge, Palette.Gold).RectTransform;
        GameUi.Image(badge, "Star", new RectF(8, 4, 36, 36), Color.White, GameUi.Art("art/ui/star.png"));
        GameUi.Text(badge, "Caption", new RectF(44, 0, ProgressLayout.CheckpointBadge.Width - 52, ProgressLayout.CheckpointBadge.Height), ScreenTexts.Get("Game/Checkpoint"), 26,
            Palette.Ink, TextAlignment.Center);
        badge.GameObject.SetActive(false);
        areas.m_checkpointObject = badge.GameObject;
    }

    /// <summary>
    /// The first-fight hints with the keyboard's, in one group; they go after a while and at the first knockdown,
    /// and stop coming back once the player has struck and guarded. Returns the group and the guard hint.
    /// </summary>
    private static (GameObject Group, GameObject Defend) Tutorials(RectTransform hud, GameObject controlsHint)
    {
        var group = GameUi.Rect(hud, "Tutorial", RectTransform.CanvasRect);
        group.GameObject.SetActive(false);
        var hints = group.GameObject.AddComponent<TutorialHints>();
        hints.m_group = group.GameObject.AddComponent<CanvasGroup>();
        controlsHint.Transform.SetParent(group.Transform);
        hints.m_attackHint = Hint(group, "Attack Hint", ProgressLayout.AttackHint, ScreenTexts.Get("Game/AttackHint"), TextAlignment.Center);
        var defend = Hint(group, "Guard Hint", ProgressLayout.GuardHint, ScreenTexts.Get("Game/GuardHint"), TextAlignment.MiddleRight);
        hints.m_guardHint = defend;
        group.GameObject.SetActive(true);
        return (group.GameObject, defend);
    }

    private static GameObject Hint(RectTransform parent, string name, RectF area, string text, TextAlignment alignment)
    {
        var label = GameUi.Text(parent, name, area, text, 34, Color.White, alignment);
        var timer = new GameObject(name + " Timer");
        timer.SetActive(false);
        var hide = timer.AddComponent<HideButtonAfterTime>();
        hide.buttonToHide = label.GameObject;
        hide.timeToHide = TutorialSeconds;
        timer.SetActive(true);
        return label.GameObject;
    }

    private static Unlockable? Find(UnlockableManagager unlocks, string skillName)
    {
        var found = unlocks.M_Unlockables.Find(u => u.skillName == skillName);
        if (found == null) Log.Warning($"no unlockable '{skillName}' among the game's unlockables");
        return found;
    }
}
