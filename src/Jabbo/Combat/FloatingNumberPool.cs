/*
 * Show reuses the first copy that is off screen and adds one only when all are showing, so the
 * list grows to the most numbers shown at once.
 */
using Jabbo.Engine;

namespace Jabbo.Combat;

/// <summary>Copies of one floating-number template under its anchor, made as needed and shown again once they faded.</summary>
internal sealed class FloatingNumberPool(FloatingNumber template, Transform? anchor)
{
    private readonly List<FloatingNumber> _copies = new();
    /// <summary>
    /// Shared by the copies, since they all use the template's format.
    /// </summary>
    private readonly NumberTexts _texts = new(template.m_format);

    public FloatingNumber Template => template;
    public Transform? Anchor => anchor;

    public FloatingNumber Show(int number)
    {
        var copy = Free() ?? Add();
        copy.ShowAgain(number);
        return copy;
    }

    private FloatingNumber? Free()
    {
        // Destroyed copies go first, so that none is handed out.
        _copies.RemoveAll(static c => !c.IsAlive);
        foreach (var copy in _copies)
            if (!copy.IsShowing) return copy;
        return null;
    }

    private FloatingNumber Add()
    {
        var copy = FloatingNumber.CopyOf(template, anchor, _texts);
        _copies.Add(copy);
        return copy;
    }
}
