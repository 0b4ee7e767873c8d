using System.Collections;
using Jabbo.Engine;
using Jabbo.Engine.Input;
using Jabbo.Engine.UI;

namespace Jabbo.Account.Screens;

/// <summary>
/// One digit field of the verification code: a digit moves the focus to the next field, Backspace in an empty
/// field empties the one before and moves there, the highlight shows while the field has the focus, and a tap
/// puts the caret after the digit.
/// </summary>
public class JumpToNextInputField : Component, IPointerClickHandler
{
    public InputField? previousInputField;
    public InputField? advancedInputField;
    public InputField? nextInputField;
    public GameObject? purpleHighlight;

    protected override void Awake()
    {
        advancedInputField = GetComponent<InputField>();
        if (advancedInputField == null) return;
        advancedInputField.ValueChanged += OnValueChanged;
        advancedInputField.SpecialKeyPressed += OnSpecialKey;
        advancedInputField.Selected += () => purpleHighlight?.SetActive(true);
        advancedInputField.Deselected += () => purpleHighlight?.SetActive(false);
        purpleHighlight?.SetActive(advancedInputField.IsSelected);
    }

    private void OnValueChanged(string text)
    {
        if (text.Length == 1 && nextInputField != null) nextInputField.Select();
    }

    private void OnSpecialKey(Key key)
    {
        if (key is not (Key.Backspace or Key.Delete) || advancedInputField == null) return;
        if (advancedInputField.Text.Length == 0 && previousInputField != null)
        {
            previousInputField.Text = "";
            StartRoutine(SelectNextFrame(previousInputField));
        }
        else if (advancedInputField.Text.Length == 1) advancedInputField.Text = "";
    }

    /// <summary>Moves the focus to the next field on the next frame, when there is one.</summary>
    public void jumpToNext()
    {
        if (nextInputField != null) StartRoutine(SelectNextFrame(nextInputField));
    }

    private static IEnumerator SelectNextFrame(InputField field)
    {
        yield return null;
        field.Select();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (advancedInputField is { Text.Length: > 0 } field) field.MoveTextEnd();
    }
}
