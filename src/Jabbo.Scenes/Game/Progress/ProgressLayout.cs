using Jabbo.Engine;
using Jabbo.Engine.Presentation;

namespace Jabbo.Scenes.Game.Progress;

/// <summary>
/// Where the areas, knockdown, unlock, flurry, pause and idle-reward parts of the game scene sit, in canvas units
/// (1080 × 1920, origin top left). The modal buttons cover the attack area's centre, so the strike keys press them.
/// </summary>
public static class ProgressLayout
{
    /// <summary>Above the HUD, below the settings panel.</summary>
    public const int OverlayOrder = 30;
    public const int FlurryBackgroundOrder = -5;
    public const int SkyTintOrder = -99;

    public static readonly RectF PauseButton = new(30, 40, 120, 120);
    public static readonly RectF SkillsButton = new(30, 1430, 150, 150);
    public static readonly RectF FlurryGauge = new(40, 310, 240, 44);
    public static readonly RectF FlurryShout = new(240, 1040, 600, 130);
    public static readonly RectF CheckpointBadge = new(790, 310, 250, 44);
    // The first-fight hints sit on the ground under the fighters' feet, the guard's beside the shield.
    public static readonly RectF AttackHint = new(190, 1396, 660, 56);
    public static readonly RectF GuardHint = new(200, 1476, 650, 56);

    // Cards: an unlock announcement, the idle reward and the skills list.
    public static readonly RectF Card = new(110, 470, 860, 680);
    // Below the strike key's tap point (the attack area's centre, y 980), so mashing the key never closes a card.
    public static readonly RectF CardButton = new(240, 1000, 600, 130);
    public static readonly RectF SkillsCard = new(110, 420, 860, 1000);
    /// <summary>Inside the skills card, at its top corner beside the title.</summary>
    public static readonly RectF SkillsClose = new(750, 20, 90, 90);
    public static readonly RectF PauseCaption = new(0, 760, 1080, 200);
    public static readonly RectF PauseHint = new(0, 960, 1080, 80);
    public static readonly RectF TitleGlow = new(190, 610, 700, 500);
    /// <summary>The logo's 5:2 art, scaled to sit on the glow above the hint.</summary>
    public static readonly RectF TitleLogo = new(165, 640, 750, 300);

}
