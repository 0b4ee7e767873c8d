/*
 * Drives text fields through simulated typing, keys and fingers, then checks their text, events,
 * focus, caret and draw calls. Each test builds its fields on the shared canvas, sets input state
 * through Type, Press or Tap, and lets Step run the frame in which the engine reads that state. A
 * field has to be selected, by code, navigation or a tap, before typed text reaches it. Layout,
 * scroll offset and drawn text are read only after a Step, because they follow from a processed
 * frame.
 */
using System.Numerics;
using Jabbo.Engine.Input;
using Jabbo.Engine.Presentation;
using Jabbo.Engine.UI;

namespace Jabbo.Engine.Tests.Presentation;

public sealed class InputFieldTests : UiInputFixture
{

    /// <summary>
    /// Fields share one column and are 100 high, so callers passing y values of 100, 300 and 500
    /// get fields that don't overlap and taps that are unambiguous. A limit of 0 means no limit, as
    /// the unlimited cases of the typing test show.
    /// </summary>
    private InputField Field(string name, float y, ContentType type = ContentType.Standard, int limit = 0)
    {
        var field = Ui.CreateInputField(_canvas, name);
        RectTransform.Of(field.GameObject).Place(Vector2.Zero, new Vector2(100, y), new Vector2(600, 100), Vector2.Zero);
        field.ContentType = type;
        field.CharacterLimit = limit;
        return field;
    }

    /// <summary>
    /// Hands over the whole string in one frame, so a field handles it as a single edit rather than
    /// one edit per character.
    /// </summary>
    private void Type(string text)
    {
        _input.Typed = text;
        Step();
    }

    /// <summary>Presses a key for one frame, with modifiers held around it.</summary>
    private void Press(Key key, params Key[] held)
    {
        foreach (var h in held) _input.Keys.Add(h);
        _input.Keys.Add(key);
        Step();
        _input.Keys.Clear();
        Step();
    }

    /// <summary>
    /// A tap needs two frames, one with finger 0 down and one after it has lifted, so the engine
    /// sees both the press and the release.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _input.Fingers[0] = at;
        Step();
        _input.Fingers.Remove(0);
        Step();
    }

    [Theory]
    [InlineData(ContentType.Standard, 0, "ab c!", "ab c!")]
    [InlineData(ContentType.EmailAddress, 0, "Ann Lee@x.org", "AnnLee@x.org")]
    [InlineData(ContentType.Digits, 0, "1a2 -3", "123")]
    [InlineData(ContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(ContentType.Password, 0, "s3cret", "s3cret")]
    public void Typing_keeps_what_the_content_type_and_the_limit_let_in(ContentType type, int limit, string typed, string expected)
    {
        var field = Field("f", 100, type, limit);
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        field.Select();
        Type(typed);

        Assert.Equal(expected, field.Text);
        // Exactly one notice is expected for the frame's text, and it carries the filtered result,
        // not what was typed.
        Assert.Equal([expected], changes);
        // Text keeps the real password while the text component shows one bullet for each
        // character.
        Assert.Equal(type == ContentType.Password ? new string('•', expected.Length) : expected, field.TextComponent!.Text);
        // Revealing changes only what is shown, and the shown text catches up in the next frame,
        // hence the Step before the check.
        field.RevealPassword = true;
        Step();
        Assert.Equal(expected, field.TextComponent.Text);
    }

    [Fact]
    public void A_field_without_the_focus_takes_no_typing()
    {
        var field = Field("f", 100);
        Type("abc");
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Arrows_move_the_caret_shift_extends_the_selection_and_typing_replaces_it()
    {
        var field = Field("f", 100);
        field.Select();
        Type("hello");
        // The caret starts at 5, after "hello". Two steps left bring it to 3, and the shifted step
        // extends from 3 to 2, which selects the second-last "l" at index 2. Typing X then gives
        // "he" + "X" + "lo" with the caret at 3, just behind the new letter.
        Press(Key.Left);
        Press(Key.Left);
        Press(Key.Left, Key.LeftShift);
        Assert.Equal("l", field.SelectedText);
        Type("X");
        Assert.Equal("heXlo", field.Text);
        Assert.Equal(3, field.CaretPosition);

        Press(Key.Home);
        Press(Key.End, Key.RightShift);
        Assert.Equal("heXlo", field.SelectedText);
        // With a selection, Backspace removes all of it instead of a single character, so one
        // press empties the field.
        Press(Key.Backspace);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Backspace_and_delete_remove_one_character_each_and_a_held_key_repeats()
    {
        var field = Field("f", 100);
        field.Select();
        Type("abcdef");
        // Backspace takes "f" from the end, then Delete at the start takes "a", leaving "bcde".
        Press(Key.Backspace);
        Press(Key.Home);
        Press(Key.Delete);
        Assert.Equal("bcde", field.Text);

        Press(Key.End);
        // Keys are set by hand here because Press would release after one frame. The first frame
        // deletes "e", the repeat deletes "d", and the third frame deletes nothing, so "bc" proves
        // that holding alone is not enough.
        _input.Keys.Add(Key.Backspace);
        Step();
        _input.Repeats.Add(Key.Backspace);
        Step();
        Step(); // held without a repeat this frame
        _input.Keys.Clear();
        Step();
        Assert.Equal("bc", field.Text);
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard_and_a_hidden_password_is_never_copied()
    {
        var from = Field("from", 100);
        var to = Field("to", 300);
        var secret = Field("secret", 500, ContentType.Password);
        // Tab follows this link, which is how the focus gets from the first field to the one that
        // is pasted into.
        from.NavigateNext = to;
        from.Select();
        Type("a@b.org");
        Press(Key.A, Key.LeftControl);
        Press(Key.C, Key.LeftControl);
        Press(Key.Tab);
        Assert.True(to.IsSelected);
        // Either control key works, and the second paste goes in at the caret behind the first, so
        // the address appears twice.
        Press(Key.V, Key.LeftControl);
        Press(Key.V, Key.RightControl);
        Assert.Equal("a@b.orga@b.org", to.Text);

        Press(Key.A, Key.LeftControl);
        Press(Key.X, Key.LeftControl);
        Assert.Equal("", to.Text);
        Assert.Equal("a@b.orga@b.org", Clipboard.Current.GetText());

        secret.Select();
        Type("pw");
        // Select-all followed by cut would empty an ordinary field. For the hidden password both
        // the text and the clipboard must stay as they were, so the clipboard still holds the
        // earlier cut.
        Press(Key.A, Key.LeftControl);
        Press(Key.X, Key.LeftControl);
        Assert.Equal("pw", secret.Text);
        Assert.Equal("a@b.orga@b.org", Clipboard.Current.GetText());
    }

    [Fact]
    public void A_paste_override_can_take_the_paste_instead_of_the_field()
    {
        var field = Field("f", 100);
        var taken = new List<string>();
        // Returning true tells the field that the paste has been dealt with. The six characters
        // are therefore taken and the field stays empty, while "12" returns false and the field
        // inserts it itself.
        field.PasteOverride = text =>
        {
            taken.Add(text);
            return text.Length == 6;
        };
        Clipboard.Current.SetText("123456");
        field.Select();
        Press(Key.V, Key.LeftControl);
        Clipboard.Current.SetText("12");
        Press(Key.V, Key.LeftControl);

        Assert.Equal(["123456", "12"], taken);
        Assert.Equal("12", field.Text);
    }

    /// <summary>
    /// Keeps only the character just before the caret, as a one-character box would, and records
    /// what it was asked.
    /// </summary>
    private sealed class LastCharacterFilter : IInputFilter
    {
        public readonly List<(string Proposed, string Previous)> Seen = new();

        public TextEdit Filter(InputField field, TextEdit proposed, string previousText)
        {
            Seen.Add((proposed.Text, previousText));
            // For "57" with the caret at 2 the range 1..2 yields "7" with the caret at 1. Texts of
            // one character or none pass unchanged, which lets a deletion through. A longer text
            // needs a caret of at least 1, or the range would start below zero.
            return proposed.Text.Length <= 1 ? proposed : new TextEdit(proposed.Text[(proposed.Caret - 1)..proposed.Caret], 1);
        }
    }

    [Fact]
    public void The_filter_sees_each_edit_with_the_text_before_it_and_the_special_key_notice_comes_before_the_deletion()
    {
        var field = Field("f", 100);
        var filter = new LastCharacterFilter();
        field.Filter = filter;
        var atNotice = new List<string>();
        // The text is read inside the handler, so the log shows what the field held when the
        // notice came.
        field.SpecialKeyPressed += key => atNotice.Add($"{key}:{field.Text}");
        field.Select();
        Type("5");
        Type("7");
        Press(Key.Backspace);
        Press(Key.Backspace);

        // The second Backspace finds an empty field: it still raises the key notice but proposes
        // no edit, so the filter is called three times for four inputs.
        Assert.Equal([("5", ""), ("57", "5"), ("", "7")], filter.Seen);
        Assert.Equal(["Backspace:7", "Backspace:"], atNotice);
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void Tab_and_enter_walk_the_fields_enter_on_the_last_presses_the_submit_button_and_the_highlight_follows_the_focus()
    {
        var first = Field("first", 100);
        var second = Field("second", 300);
        var skipped = Field("skipped", 500);
        skipped.Interactable = false;
        var submit = Ui.CreateButton(_canvas, "submit", Color.White, "Go");
        var clicks = 0;
        submit.Clicked += () => clicks++;
        first.NavigateNext = second;
        second.NavigateNext = skipped;
        // The disabled field still passes navigation on through its own link, so leaving the
        // second field ends at the button.
        skipped.NavigateNext = submit;
        foreach (var s in new Selectable[] { first, second, submit })
            s.FocusHighlight = Ui.CreateRect(s.GetComponent<RectTransform>()!, "ring").GameObject;
        var submitted = new List<string>();
        second.Submitted += submitted.Add;

        first.Select();
        Press(Key.Enter);
        Assert.True(second.IsSelected);
        Assert.False(first.FocusHighlight!.ActiveSelf);
        Assert.True(second.FocusHighlight!.ActiveSelf);
        Type("x");
        // Enter raises Submitted with the field's text, and because the next usable target is a
        // button, it is both focused and clicked. The first Enter only moved the focus, as its
        // target was a field.
        Press(Key.KpEnter);
        Assert.True(submit.IsSelected);
        Assert.Equal(1, clicks);
        Assert.Equal(["x"], submitted);

        // Only forward links were set, so going back means finding the control that leads here,
        // past the disabled field. Nothing leads to the first field, so the last press leaves the
        // focus there.
        Press(Key.Tab, Key.LeftShift);
        Assert.True(second.IsSelected);
        Press(Key.Tab, Key.LeftShift);
        Assert.True(first.IsSelected);
        Press(Key.Tab, Key.LeftShift);
        Assert.True(first.IsSelected);
    }

    [Fact]
    public void A_press_focuses_the_field_and_places_the_caret_a_drag_selects_and_a_press_elsewhere_ends_the_edit()
    {
        var field = Field("f", 100);
        field.Text = "abcdefgh";
        var ended = new List<string>();
        field.EditEnded += ended.Add;
        // The glyph positions read below exist only once the new text has been laid out.
        Step();
        var glyphs = field.TextComponent!.Layout.Glyphs.ToArray();
        var area = field.TextArea!.Rect;
        // Gives a point one unit inside the left edge of glyph i, so a press there puts the caret
        // before that glyph, at position i.
        Vector2 Between(int i) => new(area.X + glyphs[i].X + 1, area.Center.Y);

        Tap(Between(3));
        Assert.True(field.IsSelected);
        Assert.Equal(3, field.CaretPosition);

        // Dragging from position 1 to 6 selects indices 1 to 5, "bcdef".
        _input.Fingers[0] = Between(1);
        Step();
        _input.Fingers[0] = Between(6);
        Step();
        _input.Fingers.Remove(0);
        Step();
        Assert.Equal("bcdef", field.SelectedText);

        // This point lies below and to the right of the field. The single entry in the list shows
        // that the earlier tap and drag did not end the edit.
        Tap(new Vector2(900, 1500));
        Assert.False(field.IsSelected);
        Assert.Equal(["abcdefgh"], ended);
    }

    [Fact]
    public void Text_longer_than_the_field_scrolls_to_keep_the_caret_in_view_and_draws_only_inside_the_text_area()
    {
        var field = Field("f", 100);
        field.Select();
        Type(new string('w', 60));
        Step();

        var area = field.TextArea!.Rect;
        var caret = field.CaretImage!.RectTransform.Rect;
        Assert.InRange(caret.Center.X, area.X, area.Right);
        // Scrolling shifts the text component to the left, so a negative offset means the start of
        // the text has moved out of view.
        Assert.True(field.TextComponent!.Transform.LocalPosition.X < 0);
        var text = _backend.Calls.Single(c => c.Glyphs != null);
        Assert.Equal(area, text.Clip);
        // The clip belongs to the text and must not leak to the first thing drawn.
        Assert.Null(_backend.Calls.First().Clip);

        Press(Key.Home);
        Step();
        Assert.Equal(0, field.TextComponent.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Selects the field while its screen is still being activated, when the field below it may not
    /// be active yet.
    /// </summary>
    private sealed class FocusOnEnable : Component
    {
        public InputField? Field;
        protected internal override void OnEnable() => Field?.Select();
    }

    [Fact]
    public void A_screen_that_focuses_its_field_as_it_opens_gives_the_field_the_focus_once_the_field_is_active()
    {
        var screen = Ui.CreateRect(_canvas, "screen");
        screen.GameObject.SetActive(false);
        var field = Ui.CreateInputField(screen, "f");
        // The screen is inactive at this point, so OnEnable waits until Field has been assigned.
        screen.GameObject.AddComponent<FocusOnEnable>().Field = field;

        screen.GameObject.SetActive(true);
        Step();
        Assert.True(field.IsSelected);
        Assert.True(field.FocusHighlight!.ActiveSelf);
        Type("ok");
        Assert.Equal("ok", field.Text);
    }

    [Fact]
    public void A_key_press_lands_in_one_field_only_even_when_that_field_hands_the_focus_on()
    {
        var first = Field("first", 100);
        var second = Field("second", 300);
        // Moves the focus in the middle of handling the key, the moment at which a second field
        // could pick up the same "7".
        first.ValueChanged += _ => second.Select();
        first.Select();
        Step();
        Type("7");

        Assert.Equal(("7", ""), (first.Text, second.Text));
        Assert.True(second.IsSelected);
        Type("8");
        Assert.Equal("8", second.Text);
    }

    [Fact]
    public void The_caret_of_an_empty_centred_field_stands_in_its_middle()
    {
        var field = Field("digit", 100);
        // With no glyphs to measure, the caret's place has to come from the alignment and the text
        // area.
        field.TextComponent!.Alignment = Jabbo.Engine.Text.TextAlignment.Center;
        field.Select();
        Step();

        var area = field.TextArea!.Rect;
        Assert.Equal(area.Center.X, field.CaretImage!.RectTransform.Rect.Center.X, 1);
    }
}
