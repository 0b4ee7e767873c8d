using Jabbo.Engine;
using Jabbo.Engine.Text;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Screens;

/// <summary>
/// The typed text of a field in a right-to-left language: against the right edge while it fits, from the left
/// once it is longer than the field, where the field scrolls it to keep the caret in view.
/// </summary>
public class RightAlignedWhileFits : Component
{
    // Wide enough for any text a field takes, so the measure is the text's own width.
    private const float Unbounded = 100_000f;

    public InputField? field;

    protected override void Update()
    {
        if (field?.TextComponent is not { IsAlive: true } label || field.TextArea is not { IsAlive: true } area) return;
        label.SetText(field.DisplayText);
        var fits = label.LayoutFor(Unbounded, area.Rect.Height).Width <= area.Rect.Width;
        label.Alignment = fits ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
    }
}
