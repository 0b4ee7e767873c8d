using Jabbo.Engine.Presentation;

namespace Jabbo.Scenes.Inbox;

/// <summary>Where the inbox button and popup sit, in canvas units (1080 × 1920, origin top left).</summary>
internal static class InboxLayout
{
    public const int PopupOrder = 40;
    public const float SlideSeconds = 0.25f;

    public static readonly RectF InboxButton = new(770, 40, 120, 120);
    public static readonly RectF Badge = new(846, 26, 58, 58);

    public static readonly RectF Panel = new(50, 150, 980, 1640);
    public static readonly RectF Title = new(200, 20, 580, 90);
    public static readonly RectF CloseButton = new(870, 20, 90, 90);
    public static readonly RectF BackButton = new(20, 20, 170, 90);

    /// <summary>A place in the panel seen from its other side, for languages read from the right.</summary>
    public static RectF Mirrored(RectF area) => area.MirroredIn(Panel.Width);
    /// <summary>The list and the detail area, inside the panel.</summary>
    public static readonly RectF Body = new(20, 130, 940, 1490);
    public static readonly RectF Spinner = new(410, 600, 120, 120);
    public static readonly RectF Empty = new(60, 560, 820, 240);
    public static readonly RectF Placeholder = new(60, 1380, 820, 80);

    public const float CardHeight = 240;
    public const float CardSpacing = 20;
    public static readonly RectF Thumbnail = new(16, 16, 208, 208);
    public static readonly RectF Categories = new(244, 22, 620, 44);
    public static readonly RectF Subject = new(244, 70, 660, 150);
    public static readonly RectF UnreadIcon = new(886, 24, 30, 30);

    public const float PostPadding = 36;
    public const float ImageHeight = 420;
    public const float ButtonHeight = 120;
}
