using System.Numerics;
using Jabbo.Engine.Presentation;

namespace Jabbo.Scenes.Game;

/// <summary>
/// Where everything of the game scene sits. Canvas rectangles are in canvas units (1080 × 1920, origin top left);
/// world points are in world units with y up and the camera's centre at the origin (one unit per canvas unit).
/// </summary>
public static class GameLayout
{
    // World: the ground strip's far edge is at canvas y 1180, the fighters stand 200 units in front of it.
    public static readonly Vector3 GroundCentre = new(0, -470, 0);
    public static readonly Vector3 CrowdCentre = new(0, -10, 0);
    public static readonly Vector3 PlayerFeet = new(-210, -420, 0);
    public static readonly Vector3 EnemyFeet = new(210, -420, 0);
    /// <summary>The fighter art's feet lie 280 px below the picture's centre.</summary>
    public static readonly Vector3 SpriteAboveFeet = new(0, 280, 0);
    public static readonly Vector3 BodyLineLeft = new(-430, 70, 0);
    public static readonly Vector3 BodyLineRight = new(430, 70, 0);

    public const int BackgroundOrder = -100;
    public const int BodyOrder = -30;
    public const int CrowdOrder = -20;
    public const int GroundOrder = -10;
    public const int FlashOrder = 10;
    public const int GradientOrder = 20;

    // Canvas: top bar, the fight in the middle, upgrades at the bottom.
    public static readonly RectF MoneyPanel = new(330, 36, 420, 104);
    public static readonly RectF PlayerBar = new(40, 176, 470, 58);
    public static readonly RectF EnemyBar = new(570, 176, 470, 58);
    public static readonly RectF PlayerTag = new(40, 246, 200, 54);
    public static readonly RectF EnemyLevelTag = new(790, 246, 250, 54);
    /// <summary>In the row of the player's tag and the enemy's level, above the pause's dim.</summary>
    public static readonly RectF AreaName = new(370, 246, 340, 54);
    /// <summary>Its stars reach 110 above it, to just under the "PERFECT!" callout.</summary>
    public static readonly RectF BonusPopup = new(290, 600, 500, 140);
    /// <summary>Beside the enemy's head, clear of the floating numbers over it.</summary>
    public static readonly RectF WindUpMark = new(905, 770, 130, 170);
    /// <summary>Over the fight's middle, under the area's name and above the bonus popup: clear of the numbers over the player.</summary>
    public static readonly RectF PerfectCallout = new(190, 378, 700, 110);
    public static readonly RectF AttackArea = new(0, 320, 1080, 1320);
    public static readonly RectF GuardButton = new(870, 1420, 180, 180);
    public static readonly RectF ControlsHint = new(30, 1596, 820, 44);
    public static readonly RectF UpgradePanel = new(0, 1650, 1080, 270);
    public static readonly RectF UpgradeNudge = new(30, 1568, 820, 72);
    public static readonly RectF KnockdownDialogue = new(140, 380, 800, 210);
    public static readonly RectF KnockdownCount = new(390, 620, 300, 220);
    public static readonly RectF KnockoutBanner = new(190, 620, 700, 220);
    public static readonly RectF RestartButton = new(290, 880, 500, 110);

    /// <summary>Where floating numbers start: above each fighter's head.</summary>
    public static readonly Vector2 PlayerDamageNumber = new(300, 830);
    public static readonly Vector2 PlayerHealNumber = new(200, 780);
    public static readonly Vector2 PlayerDefenseNumber = new(430, 900);
    public static readonly Vector2 EnemyDamageNumber = new(780, 830);

    public const int UpgradeButtonCount = 4;
    public const float UpgradeButtonWidth = 246;
    public const float UpgradeButtonGap = 16;

    /// <summary>The upgrade button at <paramref name="index"/> (damage, defence, health, speed).</summary>
    public static RectF UpgradeButton(int index) =>
        new(UpgradePanel.X + 26 + index * (UpgradeButtonWidth + UpgradeButtonGap), UpgradePanel.Y + 14, UpgradeButtonWidth, 240);
}
