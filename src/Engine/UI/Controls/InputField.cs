/*
 * Keeps an editable string with a caret and mirrors it into a text component. Selection or a click
 * gives the field focus; while it is focused, each update first inserts the typed text and then
 * handles the pressed keys. Edits change the string and caret, refresh the label and only then
 * notify listeners, so a handler sees a consistent field. Losing focus, by whatever route, goes
 * through one method that raises the end-of-edit event once. The caret is drawn after the
 * children, using the label's layout.
 */
using System.Numerics;
using System.Text;

namespace Nebrix.Engine;

/// <summary>
/// An editable text: pressing it gives it the keyboard; typed characters, paste, backspace, delete, arrows,
/// home and end edit it at the caret. A placeholder shows while it is empty. Single-line fields end the edit
/// on Enter; multi-line fields either submit on Enter or take it as a new line.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, IDrawAfterChildren
{
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password }

    string _text = "";
    /// <summary>
    /// Index into _text in UTF-16 units, from 0 to _text.Length inclusive; it stands before the
    /// character at that index. Code that shortens _text must bring it back into this range.
    /// </summary>
    int _caret;
    bool _focused;
    float _blinkStart;

    public Text? TextComponent;
    public Graphic? Placeholder;
    /// <summary>Most characters the field takes (0: no limit).</summary>
    public int CharacterLimit;
    public LineType Lines = LineType.SingleLine;
    public ContentType Content = ContentType.Standard;
    public char AsteriskChar = '*';
    public Color CaretColor = new(0.2f, 0.9f, 1f, 1f);
    public float CaretWidth = 2f;
    public float CaretBlinkRate = 0.85f;
    public bool ReadOnly;

    public UIEvent<string> OnValueChanged { get; private set; } = new();
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    public bool IsFocused => _focused;
    public bool MultiLine => Lines != LineType.SingleLine;
    public int CaretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string? value, bool notify)
    {
        value = Filter(value ?? "", int.MaxValue);
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = Cut(value, CharacterLimit);
        // Setting the same text raises no event, but the label is still refreshed in case the
        // component shows something else.
        if (value == _text) { UpdateLabel(); return; }
        _text = value;
        // With the caret at 5, a new text "abc" moves it to 3.
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Shortens to at most n units without splitting a surrogate pair: if the last unit kept would
    /// be the first half of a pair, it is dropped too, so the result can be one shorter than n.
    /// </summary>
    static string Cut(string s, int n)
    {
        if (n <= 0) return "";
        if (n < s.Length && char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (TextComponent != null) TextComponent.SupportRichText = false;
        UpdateLabel();
    }

    protected internal override void OnEnable() { base.OnEnable(); UpdateLabel(); }

    protected internal override void OnDisable()
    {
        // Disabling the field in the middle of an edit still ends that edit, so OnEndEdit
        // listeners hear the text.
        if (_focused) Deactivate(notify: true);
        base.OnDisable();
    }

    void UpdateLabel()
    {
        if (TextComponent.IsAlive())
        {
            TextComponent!.SupportRichText = false;
            // A password shows one asterisk per UTF-16 unit, not per visible character, so label
            // positions and caret indices stay equal.
            TextComponent.Value = Content == ContentType.Password ? new string(AsteriskChar, _text.Length) : _text;
        }
        if (Placeholder.IsAlive()) Placeholder!.Enabled = _text.Length == 0;
    }

    /// <summary>Gives the field the keyboard, the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || ReadOnly) return;
        // Set before the object is selected below, so that an OnSelect raised by that selection
        // finds the field focused and does not activate it again.
        _focused = true;
        _caret = _text.Length;
        _blinkStart = Time.UnscaledTime;
        var es = EventSystem.Current;
        if (es != null && es.CurrentSelected != SceneObject) es.SetSelectedGameObject(SceneObject);
    }

    /// <summary>Takes the keyboard away; the edit ends (its listeners hear the text).</summary>
    public void DeactivateInputField() => Deactivate(notify: true);

    void Deactivate(bool notify)
    {
        if (!_focused) return;
        // Cleared before the event, so a handler that deselects or disables the field cannot raise
        // OnEndEdit a second time.
        _focused = false;
        if (notify) OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData e)
    {
        base.OnSelect(e);
        if (!_focused) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData e)
    {
        base.OnDeselect(e);
        Deactivate(notify: true);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || ReadOnly) return;
        // Activation sends the caret to the end, so it must come before the pressed position is
        // applied; if the position cannot be mapped, the caret stays where it was.
        if (!_focused) ActivateInputField();
        // Put the caret where the press landed.
        if (TextComponent.IsAlive() && TextComponent!.RectTransform is { } rt
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, e.Position, e.PressEventCamera, out var local))
            _caret = Math.Clamp(TextComponent.GetLayout().SourceIndexAt(local, _text.Length), 0, _text.Length);
        _blinkStart = Time.UnscaledTime;
    }

    public void OnUpdateSelected(BaseEventData e)
    {
        if (!_focused || ReadOnly) return;
        string typed = Input.TypedText;
        // Typed text goes in before the keys, so characters arriving in the same update as Enter
        // are part of the text that is submitted.
        if (typed.Length > 0) Insert(typed);
        foreach (var key in Input.KeysDown)
        {
            // Enter or Escape earlier in the list may have ended the edit, and the remaining keys
            // must not change the text.
            if (!_focused) break;
            HandleKey(key);
        }
    }

    void HandleKey(Key key)
    {
        switch (key)
        {
            case Key.Backspace:
                if (_caret > 0)
                {
                    // A surrogate pair is removed as a whole: with "ab" plus one emoji the length
                    // is 4, and from caret 4 this removes 2 units and leaves the caret at 2.
                    int n = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;
                    _caret -= n;
                    Replace(_text.Remove(_caret, n));
                }
                break;
            case Key.Delete:
                if (_caret < _text.Length)
                {
                    int n = _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) ? 2 : 1;
                    Replace(_text.Remove(_caret, n));
                }
                break;
            case Key.Left: if (_caret > 0) _caret -= _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : 1; break;
            case Key.Right: if (_caret < _text.Length) _caret += char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1; break;
            case Key.Home: _caret = MultiLine ? _text.LastIndexOf('\n', Math.Max(0, _caret - 1)) + 1 : 0; if (_caret < 0) _caret = 0; break;
            case Key.End:
                // Stops before the next line break: in "ab\ncd" a caret at 1 goes to 2. On the
                // last line no break is found and the end of the text is used.
                if (MultiLine) { int nl = _text.IndexOf('\n', _caret); _caret = nl < 0 ? _text.Length : nl; }
                else _caret = _text.Length;
                break;
            case Key.Enter:
                // The edit ends before the selection is cleared, so the OnDeselect that may follow
                // finds nothing left to end.
                if (Lines == LineType.MultiLineNewline) Insert("\n");
                else { Deactivate(notify: true); var es = EventSystem.Current; if (es != null && es.CurrentSelected == SceneObject) es.SetSelectedGameObject(null); }
                break;
            case Key.Escape:
                // The text is kept as edited, and the object stays selected, unlike after Enter.
                Deactivate(notify: true);
                break;
            case Key.Paste:
                Insert(Input.Clipboard ?? "");
                break;
            case Key.SelectAll:
                _caret = _text.Length;
                break;
        }
        // Restarts the blink after each key, so the caret is visible while it moves.
        _blinkStart = Time.UnscaledTime;
    }

    void Replace(string s)
    {
        if (s == _text) return;
        _text = s;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateLabel();
        OnValueChanged.Invoke(_text);
    }

    /// <summary>Inserts text at the caret as typed (filtered, cut at the limit).</summary>
    public void Insert(string s)
    {
        // With a limit of 5 and "abc" in the field, room is 2, so pasting "xyz" inserts "xy".
        int room = CharacterLimit > 0 ? CharacterLimit - _text.Length : int.MaxValue;
        if (room <= 0) return;
        var add = Filter(s, _caret);
        if (add.Length == 0) return;
        if (add.Length > room) add = Cut(add, room);
        _text = _text.Insert(_caret, add);
        _caret += add.Length;
        UpdateLabel();
        OnValueChanged.Invoke(_text);
    }

    /// <summary>Drops what the field cannot hold: control characters, line breaks in a single line, non-digits in numbers.</summary>
    string Filter(string s, int at)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // Dropping the carriage return turns a pasted "\r\n" into a single "\n".
            if (c == '\r') continue;
            // Tested before IsControl, which would reject it as well. MultiLineSubmit drops line
            // breaks just as a single line does.
            if (c == '\n') { if (Lines == LineType.MultiLineNewline) sb.Append(c); continue; }
            if (char.IsControl(c)) continue;
            switch (Content)
            {
                case ContentType.IntegerNumber:
                    if (char.IsAsciiDigit(c) || (c == '-' && at == 0 && sb.Length == 0 && !_text.StartsWith('-'))) sb.Append(c);
                    continue;
                case ContentType.DecimalNumber:
                    // The second check catches points within the same input: "1.2.3" put into an
                    // empty field gives "1.23".
                    if (char.IsAsciiDigit(c) || (c == '.' && !_text.Contains('.') && !sb.ToString().Contains('.')) || (c == '-' && at == 0 && sb.Length == 0)) sb.Append(c);
                    continue;
                case ContentType.Alphanumeric:
                    if (char.IsAsciiLetterOrDigit(c)) sb.Append(c);
                    continue;
            }
            // Reached only for Standard and Password, as the other cases continue with the next
            // character.
            sb.Append(c);
        }
        return sb.ToString();
    }

    public void DrawAfterChildren(UIDrawContext ctx)
    {
        if (!_focused || !TextComponent.IsAlive() || TextComponent!.RectTransform is not { } rt) return;
        // Blinks CaretBlinkRate times a second: shown for the first half of each period.
        if (CaretBlinkRate > 0)
        {
            // At the default 0.85 the period is about 1.18 seconds, with the caret shown for the
            // first 0.59; a rate of 0 or less keeps it steadily visible.
            float period = 1f / CaretBlinkRate;
            if ((Time.UnscaledTime - _blinkStart) % period > period * 0.5f) return;
        }
        var layout = TextComponent.GetLayout();
        var (x, line) = layout.CaretAt(_caret);
        float size = TextComponent.FontSize;
        float top, bottom;
        if (layout.Lines.Count > 0 && line < layout.Lines.Count)
        {
            var l = layout.Lines[line];
            // Y grows upwards in the text's local space, so the bottom is the top minus the
            // height.
            top = l.Top; bottom = l.Top - l.Height;
        }
        else
        {
            // Without a laid-out line for the caret, it stands at the top of the rectangle, one
            // font size high.
            var r = rt.Rect;
            top = r.YMax; bottom = r.YMax - size;
        }
        ctx.DrawLocalQuad(TextComponent.Transform, Rect.MinMax(x, bottom, x + CaretWidth, top), CaretColor, SceneObject);
    }
}
