using System.Numerics;
using Jabbo.Engine.Input;
using Jabbo.Engine.Text;

namespace Jabbo.Engine.UI;

/// <summary>What a field accepts as typed or pasted: anything, an address (no spaces), digits, or a hidden password.</summary>
public enum ContentType { Standard, EmailAddress, Digits, Password }

/// <summary>A field's text with the caret position after an edit.</summary>
public readonly record struct TextEdit(string Text, int Caret);

/// <summary>A live filter: sees every edit of a field, with the text before it, and says what the field keeps.</summary>
public interface IInputFilter
{
    TextEdit Filter(InputField field, TextEdit proposed, string previousText);
}

/// <summary>
/// A one-line text field. While it has the keyboard focus it takes typed text, moves the caret with the arrows,
/// Home and End (Shift extends the selection), deletes with Backspace and Delete, and selects all, copies, cuts
/// and pastes with Control+A, C, X and V; a press places the caret and a drag selects. Enter submits: the focus
/// goes to the next field, or the next control (a submit button) is pressed. An edit is cut to
/// <see cref="CharacterLimit"/>, then passed through <see cref="Filter"/>. The text scrolls inside its area to keep
/// the caret in view.
/// </summary>
public sealed class InputField : Selectable, IBeginDragHandler, IDragHandler, ISubmitHandler
{
    private const char PasswordMask = '•';
    private const float BlinkSeconds = 0.53f;

    private string _text = "";
    private int _caret, _anchor;
    private float _scroll;
    private double _blinkStart;
    private int _focusFrame = -1;

    /// <summary>The label that shows the text; the field keeps it plain, left-to-right and on one line.</summary>
    public Label? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }
    /// <summary>The area the text scrolls in, masked; the text label's parent.</summary>
    public RectTransform? TextArea { get; set; }
    public Image? CaretImage { get; set; }
    public Image? SelectionImage { get; set; }

    public ContentType ContentType { get; set; }
    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public IInputFilter? Filter { get; set; }
    /// <summary>Sees a paste before the field does; when it returns true the field leaves the paste alone.</summary>
    public Func<string, bool>? PasteOverride { get; set; }

    /// <summary>Shows a password as typed instead of masked.</summary>
    public bool RevealPassword { get; set; }

    /// <summary>Raised with the new text whenever it changes, unless set without notice.</summary>
    public event Action<string>? ValueChanged;
    /// <summary>Raised with the text on Enter.</summary>
    public event Action<string>? Submitted;
    /// <summary>Raised with the text when the field loses the focus.</summary>
    public event Action<string>? EditEnded;
    /// <summary>Backspace or Delete pressed in the field, raised before the field deletes anything.</summary>
    public event Action<Key>? SpecialKeyPressed;

    public string Text
    {
        get => _text;
        set
        {
            var old = _text;
            SetTextWithoutNotify(value);
            if (_text != old) RaiseChanged();
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        value ??= "";
        _text = CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
        _caret = _anchor = Math.Min(_caret, _text.Length);
    }

    public int CaretPosition
    {
        get => _caret;
        set => _caret = _anchor = Math.Clamp(value, 0, _text.Length);
    }

    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
    }

    public void MoveTextEnd() => CaretPosition = _text.Length;

    /// <summary>The text as drawn: masked for a password that is not revealed.</summary>
    public string DisplayText => ContentType == ContentType.Password && !RevealPassword ? new string(PasswordMask, _text.Length) : _text;

    public override void OnSelect()
    {
        base.OnSelect();
        MoveTextEnd();
        _blinkStart = GameHost.Current.Time.UnscaledTime;
        _focusFrame = GameHost.Current.Time.FrameCount;
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        _anchor = _caret;
        try { EditEnded?.Invoke(_text); }
        catch (Exception e) { Log.Exception(e, $"edit end handler of field '{Name}'"); }
    }

    public void OnSubmit()
    {
        try { Submitted?.Invoke(_text); }
        catch (Exception e) { Log.Exception(e, $"submit handler of field '{Name}'"); }
        if (FindNavigation(false) is not { } next) return;
        next.Select();
        if (next is not InputField) UiEvents.Send<ISubmitHandler>(next.GameObject, h => h.OnSubmit());
    }

    protected override void OnPressed(PointerEventData eventData)
    {
        var at = IndexAt(eventData.Position);
        if (InputState.Current.Shift) _caret = at;
        else CaretPosition = at;
        _blinkStart = GameHost.Current.Time.UnscaledTime;
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) _caret = IndexAt(eventData.Position);
    }

    protected internal override void Update()
    {
        // A field that got the focus this frame (from a field that took a digit and moved on) leaves this frame's
        // keys to that field, so one key press never lands in two fields.
        if (!IsSelected || !IsInteractable() || _focusFrame == GameHost.Current.Time.FrameCount) return;
        var input = InputState.Current;
        var caretBefore = (_caret, _anchor, _text);
        if (input.Control) Shortcuts(input);
        else if (input.TypedText.Length > 0) Insert(input.TypedText);
        Navigate(input);
        if (input.WasPressedOrRepeated(Key.Backspace)) Delete(Key.Backspace);
        if (input.WasPressedOrRepeated(Key.Delete)) Delete(Key.Delete);
        if (caretBefore != (_caret, _anchor, _text)) _blinkStart = GameHost.Current.Time.UnscaledTime;
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        Present();
    }

    private void Shortcuts(InputState input)
    {
        if (input.WasPressed(Key.A)) SelectAll();
        var hidden = ContentType == ContentType.Password && !RevealPassword;
        if ((input.WasPressed(Key.C) || input.WasPressed(Key.X)) && SelectionEnd > SelectionStart && !hidden)
            Clipboard.Current.SetText(SelectedText);
        if (input.WasPressed(Key.X) && !hidden) Replace("");
        if (input.WasPressed(Key.V)) Paste(Clipboard.Current.GetText());
    }

    /// <summary>Puts text in at the caret as a paste does, offering it to <see cref="PasteOverride"/> first.</summary>
    public void Paste(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            if (PasteOverride?.Invoke(text) == true) return;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"paste handler of field '{Name}'");
            return;
        }
        Insert(text);
    }

    private void Navigate(InputState input)
    {
        var to = _caret;
        if (input.WasPressedOrRepeated(Key.Left)) to = SelectionEnd > SelectionStart && !input.Shift ? SelectionStart : Math.Max(0, _caret - 1);
        else if (input.WasPressedOrRepeated(Key.Right)) to = SelectionEnd > SelectionStart && !input.Shift ? SelectionEnd : Math.Min(_text.Length, _caret + 1);
        else if (input.WasPressed(Key.Home)) to = 0;
        else if (input.WasPressed(Key.End)) to = _text.Length;
        else return;
        _caret = to;
        if (!input.Shift) _anchor = to;
    }

    private void Delete(Key key)
    {
        try { SpecialKeyPressed?.Invoke(key); }
        catch (Exception e) { Log.Exception(e, $"key handler of field '{Name}'"); }
        if (!IsSelected) return;
        if (SelectionEnd == SelectionStart)
        {
            if (key == Key.Backspace && _caret > 0) _anchor = _caret - 1;
            else if (key == Key.Delete && _caret < _text.Length) _anchor = _caret + 1;
            else return;
        }
        Replace("");
    }

    private void Insert(string typed)
    {
        var accepted = Accept(typed);
        if (CharacterLimit > 0)
        {
            var room = CharacterLimit - (_text.Length - (SelectionEnd - SelectionStart));
            if (accepted.Length > room) accepted = accepted[..Math.Max(0, room)];
        }
        if (accepted.Length > 0) Replace(accepted);
    }

    /// <summary>What the content type lets in of typed or pasted text.</summary>
    private string Accept(string typed)
    {
        var kept = new System.Text.StringBuilder(typed.Length);
        foreach (var c in typed)
        {
            if (char.IsControl(c)) continue;
            if (ContentType == ContentType.Digits && c is < '0' or > '9') continue;
            if (ContentType == ContentType.EmailAddress && char.IsWhiteSpace(c)) continue;
            kept.Append(c);
        }
        return kept.ToString();
    }

    /// <summary>Replaces the selection (or inserts at the caret), runs the filter and notifies a change.</summary>
    private void Replace(string with)
    {
        var start = SelectionStart;
        var proposed = new TextEdit(_text[..start] + with + _text[SelectionEnd..], start + with.Length);
        var previous = _text;
        if (Filter != null)
        {
            try { proposed = Filter.Filter(this, proposed, previous); }
            catch (Exception e) { Log.Exception(e, $"filter of field '{Name}'"); }
        }
        _text = proposed.Text ?? "";
        _caret = _anchor = Math.Clamp(proposed.Caret, 0, _text.Length);
        if (_text != previous) RaiseChanged();
    }

    private void RaiseChanged()
    {
        try { ValueChanged?.Invoke(_text); }
        catch (Exception e) { Log.Exception(e, $"value handler of field '{Name}'"); }
    }

    /// <summary>The caret index nearest a canvas point.</summary>
    private int IndexAt(Vector2 canvasPoint)
    {
        if (TextArea is not { IsAlive: true } area || !Matrix3x2.Invert(area.LocalToCanvas, out var inverse)) return _text.Length;
        var x = Vector2.Transform(canvasPoint, inverse).X - area.Rect.X + _scroll;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= _text.Length; i++)
        {
            var d = MathF.Abs(CaretX(i) - x);
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return best;
    }

    /// <summary>Where the caret stands before character <paramref name="index"/>, in the text label's own units.</summary>
    private float CaretX(int index)
    {
        if (TextComponent is not { IsAlive: true } label) return 0;
        var glyphs = label.Layout.Glyphs;
        // An empty field's caret stands where its text would start: the left, the middle or the right.
        if (glyphs.Length == 0)
            return label.Alignment.Horizontal switch
            {
                HorizontalAlignment.Center => label.RectTransform.Rect.Width / 2,
                HorizontalAlignment.Right => label.RectTransform.Rect.Width,
                _ => 0,
            };
        if (index < glyphs.Length) return glyphs[index].X;
        var last = glyphs[^1];
        return last.X + last.Advance;
    }

    private void Present()
    {
        if (TextComponent is not { IsAlive: true } label) return;
        label.RichText = false;
        label.WordWrap = false;
        label.RightToLeft = false;
        label.SetText(DisplayText);
        if (Placeholder is { IsAlive: true } placeholder) placeholder.GameObject.SetActive(_text.Length == 0);
        if (TextArea is not { IsAlive: true } area) return;
        var width = area.Rect.Width;
        var caretX = CaretX(_caret);
        if (caretX - _scroll > width) _scroll = caretX - width;
        if (caretX - _scroll < 0) _scroll = caretX;
        if (CaretX(_text.Length) <= width) _scroll = 0;
        label.Transform.LocalPosition = new Vector3(-_scroll, 0, 0);
        var editing = IsSelected && IsInteractable();
        var height = label.FontSize * 1.25f;
        if (CaretImage is { IsAlive: true } caret)
        {
            var blinkOn = (GameHost.Current.Time.UnscaledTime - _blinkStart) % (2 * BlinkSeconds) < BlinkSeconds;
            caret.Enabled = editing && blinkOn;
            caret.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(caretX - _scroll, 0), new Vector2(3, height), new Vector2(0.5f, 0.5f));
        }
        if (SelectionImage is { IsAlive: true } selection)
        {
            var from = CaretX(SelectionStart) - _scroll;
            var to = CaretX(SelectionEnd) - _scroll;
            selection.Enabled = editing && to > from;
            selection.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(from, 0), new Vector2(to - from, height), new Vector2(0, 0.5f));
        }
    }
}
