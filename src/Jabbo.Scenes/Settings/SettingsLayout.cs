using Jabbo.Account.Screens;
using Jabbo.Engine;
using Jabbo.Engine.Presentation;

namespace Jabbo.Scenes.Settings;

/// <summary>
/// Where the settings panel's parts sit, in canvas units (origin top left) inside the safe area, which is the
/// whole canvas unless the screen insets it. Card rectangles are relative to the card's top left.
/// </summary>
public static class SettingsLayout
{
    public const int CanvasOrder = 60;

    public static readonly RectF SettingButton = new(930, 40, 120, 120);
    public static readonly RectF Card = new(90, 300, 900, 1320);
    public static readonly RectF CreditsCard = new(60, 160, 960, 1600);

    public static readonly RectF Title = new(0, 40, 900, 110);
    public const float RowTop = 190;
    public const float RowHeight = 150;
    public static readonly RectF RowTitle = new(60, 25, 560, 100);
    public static readonly RectF RowSwitch = new(640, 27, 200, 96);

    public static readonly RectF Help = new(60, 680, 375, 110);
    public static readonly RectF Privacy = new(465, 680, 375, 110);
    public static readonly RectF Credits = new(60, 820, 780, 110);
    public static readonly RectF Resume = new(60, 1010, 780, 140);
    public static readonly RectF Version = new(60, 1220, 500, 60);
    public static readonly RectF FrameRate = new(560, 1220, 280, 60);

    public static readonly RectF CreditsTitle = new(0, 30, 960, 100);
    public static readonly RectF CreditsList = new(50, 150, 860, 1240);
    public static readonly RectF CreditsClose = new(180, 1440, 600, 120);

    /// <summary>
    /// Where an area of the card (or of a row across it) sits for the player's language: mirrored for a reader from
    /// the right, who finds the names at the right and their switches at the left.
    /// </summary>
    public static RectF ForReader(RectF inCard) => ScreenTexts.RightToLeft ? inCard.MirroredIn(Card.Width) : inCard;

    /// <summary>The middle of a row's switch on the canvas, with the whole canvas as safe area: where a tap toggles it.</summary>
    public static System.Numerics.Vector2 SwitchCentre(int row) =>
        new(Card.X + ForReader(RowSwitch).Center.X, Card.Y + RowTop + row * RowHeight + RowSwitch.Center.Y);

    public static System.Numerics.Vector2 CardCentre(RectF inCard) => new(Card.X + ForReader(inCard).Center.X, Card.Y + inCard.Center.Y);
}
