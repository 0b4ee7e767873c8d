using Jabbo.Engine;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Screens;

/// <summary>
/// The live filter of a digit field: the field keeps only the last digit typed, caret after it; typing the digit
/// it already holds leaves the value unchanged, so the filter moves the focus on itself.
/// </summary>
public class BlockDuplicateCharacterFilter : Component, IInputFilter
{
    public JumpToNextInputField? jumpToNextInputField;

    protected override void Awake()
    {
        jumpToNextInputField = GetComponent<JumpToNextInputField>();
        if (GetComponent<InputField>() is { } field) field.Filter = this;
    }

    public TextEdit Filter(InputField field, TextEdit proposed, string previousText)
    {
        if (proposed.Text == previousText || proposed.Text.Length == 0) return proposed;
        var typed = proposed.Text[Math.Clamp(proposed.Caret - 1, 0, proposed.Text.Length - 1)];
        if (proposed.Text.Length == 2 && proposed.Text[0] == typed && proposed.Text[1] == typed) jumpToNextInputField?.jumpToNext();
        return new TextEdit(typed.ToString(), 1);
    }
}
