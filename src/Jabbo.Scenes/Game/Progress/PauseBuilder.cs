using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;
using Jabbo.Progression;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>
/// The pause button (two faces: pause while playing, play while paused), the pause overlay it opens over the fight,
/// which a tap on it closes (the title card of a first run, until the idle reward unlocks), and the flash of the fight resuming.
/// </summary>
internal static class PauseBuilder
{
    /// <summary>Wires the pause parts into the menu; returns the pause button, which unlock announcements hide.</summary>
    public static GameObject Build(SettingsMenu menu, RectTransform hud, RectTransform overlay, Unlockable? idleReward)
    {
        var button = ProgressUi.Button(hud, "Pause Button", ProgressLayout.PauseButton, "", Palette.Card);
        var face = button.GetComponent<Image>()!.RectTransform;
        var size = new RectF(0, 0, ProgressLayout.PauseButton.Width, ProgressLayout.PauseButton.Height);
        var pauseFace = GameUi.Text(face, "Pause Face", size, "II", 64, Color.White, TextAlignment.Center);
        var resumeFace = GameUi.Text(face, "Resume Face", size, "\u25B6", 64, Palette.Gold, TextAlignment.Center);
        resumeFace.GameObject.SetActive(false);
        button.Clicked += () => menu.TogglePause(!menu.IsPaused);

        // Over the fight only: the bars, money and upgrades stay in plain view while paused.
        var paused = GameUi.Rect(overlay, "Pause Overlay", RectTransform.CanvasRect);
        var dim = ProgressUi.Dim(paused, "Dim", GameLayout.AttackArea);
        var pausedFace = GameUi.Rect(paused, "Paused Face", RectTransform.CanvasRect);
        GameUi.Text(pausedFace, "Paused", ProgressLayout.PauseCaption, ScreenTexts.Get("Game/Paused"), 160, Color.White, TextAlignment.Center);
        GameUi.Text(pausedFace, "Hint", ProgressLayout.PauseHint, ScreenTexts.Get("Game/TapToFightOn"), 48, Palette.Text, TextAlignment.Center, bold: false);
        var titleFace = GameUi.Rect(paused, "Title Card", RectTransform.CanvasRect);
        // The glow lets taps through to the dim behind it, which resumes.
        GameUi.Image(titleFace, "Glow", ProgressLayout.TitleGlow, Palette.Gold.WithAlpha(0.35f), GameUi.Art("art/ui/flash.png")).RaycastTarget = false;
        // The logo art of the splash and the landing screen.
        GameUi.Image(titleFace, "Logo", ProgressLayout.TitleLogo, Color.White, GameUi.Art(AccountScene.LogoFile));
        GameUi.Text(titleFace, "Hint", ProgressLayout.PauseHint, ScreenTexts.Get("Game/TapToFight"), 56, Color.White, TextAlignment.Center);
        var overlayControl = paused.GameObject.AddComponent<PauseOverlay>();
        overlayControl.m_pausedFace = pausedFace.GameObject;
        overlayControl.m_titleFace = titleFace.GameObject;
        overlayControl.m_idleReward = idleReward;
        dim.GameObject.AddComponent<Button>().Clicked += overlayControl.Resume;
        paused.GameObject.SetActive(false);

        var flashImage = GameUi.Image(overlay, "Resume Flash", RectTransform.CanvasRect, Color.White.WithAlpha(0));
        var flash = flashImage.GameObject.AddComponent<ScreenFlash>();
        flash.m_graphic = flashImage;
        flash.m_startAlpha = 0.35f;
        flash.m_seconds = 0.3f;
        flashImage.GameObject.SetActive(false);

        menu.m_pauseImage = pauseFace.GameObject;
        menu.m_resumeImage = resumeFace.GameObject;
        menu.m_pauseResumeObject = paused.GameObject;
        menu.m_settingsPauseResumeObject = flashImage.GameObject;
        return button.GameObject;
    }
}
