/*
 * Holds an editable string with a caret and mirrors it into a label and a placeholder. Selection
 * or a left click focuses the field; while it is focused, Update polls the keys and typed
 * characters each frame, and DeactivateInputField ends the edit and raises OnEndEdit. Text set by
 * code goes through SetText, which filters the whole string, while Update edits the string in
 * place and filters one typed character at a time; both use Validate and the _edit buffer. The
 * caret is an index between characters, from 0 to the text length.
 */
using System.Numerics;
using System.Text;

namespace Platform;

/// <summary>
/// An editable one-line (or multi-line) text field. A click selects and focuses it; typed characters
/// come from <see cref="Input"/> and pass the content type's rules and the character limit; Backspace
/// and Delete erase, Left/Right/Home/End move the caret, Return ends the edit of a one-line field.
/// Leaving the field (deselect) ends the edit too. Password and pin fields show asterisks.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard = 0, Autocorrected = 1, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Name = 5, EmailAddress = 6, Password = 7, Pin = 8 }
    public enum LineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }

    public TextGraphic? TextComponent;
    public Graphic? Placeholder;
    [ContentField] private string _text = "";
    [ContentField] private ContentType _contentType = ContentType.Standard;
    [ContentField] private int _characterLimit;
    public LineType LineMode = LineType.SingleLine;
    /// <summary>
    /// Keeps the field from gaining focus and ends a running edit on the next Update; code can
    /// still set the text.
    /// </summary>
    public bool ReadOnly;
    public char AsteriskChar = '*';
    /// <summary>
    /// Blinks per second. At 0.85 a cycle lasts about 1.18 seconds and the caret shows for the
    /// first half; zero or less keeps it on while focused.
    /// </summary>
    public float CaretBlinkRate = 0.85f;
    public float CaretWidth = 2f;
    public Color CaretColor = new(0.2f, 0.2f, 0.2f, 1f);
    public EngineEvent<string> OnValueChanged = new();
    public EngineEvent<string> OnEndEdit = new();
    public EngineEvent<string> OnSubmit = new();

    private bool _focused;
    private int _caret;
    private float _blink;
    /// <summary>
    /// Scratch text handed to Validate: the characters accepted so far in SetText, or those before
    /// the caret in Update.
    /// </summary>
    private readonly StringBuilder _edit = new();
    /// <summary>
    /// The masked string, kept between label updates and rebuilt only when the text length changes.
    /// </summary>
    private string _shown = "";

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public ContentType Content
    {
        get => _contentType;
        // The present text is filtered again under the new rules, so it may shrink and raise
        // OnValueChanged: "a1b2" becomes "12" as an integer field.
        set { _contentType = value; SetText(_text, true); UpdateLabel(); }
    }

    /// <summary>Most characters the text may hold; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        // A lower limit cuts the present text at once: with 3, "hello" becomes "hel". Negative
        // values become 0.
        set { _characterLimit = Math.Max(0, value); SetText(_text, true); }
    }

    public bool IsFocused => _focused;
    public bool MultiLine => LineMode != LineType.SingleLine;

    public int CaretPosition
    {
        get => _caret;
        // Clamping here lets the arrow keys pass positions beyond either end. Restarting the blink
        // shows the caret right after a move.
        set { _caret = Math.Clamp(value, 0, _text.Length); _blink = 0f; }
    }

    /// <summary>Whether the caret is drawn this frame (focused and in the on phase of its blink).</summary>
    public bool CaretVisible => _focused && (CaretBlinkRate <= 0f || (_blink % (1f / CaretBlinkRate)) < 0.5f / CaretBlinkRate);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // Apply the content rules character by character, as if typed.
        _edit.Clear();
        for (int i = 0; i < value.Length; i++)
        {
            // The limit counts accepted characters, not those offered: "1a2b3" in an integer field
            // with limit 2 gives "12".
            if (_characterLimit > 0 && _edit.Length >= _characterLimit) break;
            char c = Validate(_edit, _edit.Length, value[i]);
            if (c != '\0') _edit.Append(c);
        }
        var v = _edit.ToString();
        // Text that is unchanged after filtering raises no event, but the label is still
        // refreshed.
        if (string.Equals(v, _text, StringComparison.Ordinal)) { UpdateLabel(); return; }
        _text = v;
        if (_caret > _text.Length) _caret = _text.Length;
        UpdateLabel();
        // The event comes last, so handlers see the text, caret and label already in agreement.
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>The character accepted at position <paramref name="pos"/> of <paramref name="text"/>, or '\0'.</summary>
    private char Validate(StringBuilder text, int pos, char ch)
    {
        // Control characters are refused except tab, and newline in MultiLineNewline mode. A tab
        // must still pass the content type's own rules below.
        if (ch < ' ' && !(ch == '\n' && LineMode == LineType.MultiLineNewline) && ch != '\t') return '\0';
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
                if (ch >= '0' && ch <= '9') return ch;
                if (ch == '-' && pos == 0 && !Contains(text, '-')) return ch;
                return '\0';
            case ContentType.DecimalNumber:
                if (ch >= '0' && ch <= '9') return ch;
                if (ch == '-' && pos == 0 && !Contains(text, '-')) return ch;
                // A comma is stored as a point, so "3,14" becomes "3.14".
                if ((ch == '.' || ch == ',') && !Contains(text, '.')) return '.';
                return '\0';
            case ContentType.Pin:
                return ch >= '0' && ch <= '9' ? ch : '\0';
            case ContentType.Alphanumeric:
                return IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case ContentType.Name:
            {
                // The start counts as following a space, so first letters are capitalised there
                // and after spaces and hyphens, and lowered elsewhere: "mary-ann SMITH" becomes
                // "Mary-Ann Smith". Separators are refused at the start and directly after one
                // another.
                char prev = pos > 0 ? text[pos - 1] : ' ';
                if (char.IsLetter(ch))
                    return prev == ' ' || prev == '-' ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                if (ch == ' ' || ch == '\'' || ch == '-') return pos > 0 && prev != ' ' && prev != '\'' && prev != '-' ? ch : '\0';
                return '\0';
            }
            case ContentType.EmailAddress:
            {
                if (IsAsciiLetterOrDigit(ch)) return ch;
                if (ch == '@') return Contains(text, '@') ? '\0' : ch;
                // A point is refused at the start and directly after another point.
                if (ch == '.') return pos > 0 && text[pos - 1] != '.' ? ch : '\0';
                return "!#$%&'*+-/=?^_`{|}~".IndexOf(ch) >= 0 ? ch : '\0';
            }
            default:
                return ch;
        }
    }

    private static bool IsAsciiLetterOrDigit(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9';

    private static bool Contains(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++) if (sb[i] == c) return true;
        return false;
    }

    private void UpdateLabel()
    {
        var label = TextComponent;
        if (label != null && label.IsAlive)
        {
            string shown = _text;
            if (_contentType is ContentType.Password or ContentType.Pin)
            {
                if (_shown.Length != _text.Length) _shown = new string(AsteriskChar, _text.Length);
                shown = _shown;
            }
            // With tags off, typed markup shows literally and each label character matches one
            // text character, which the caret calculations depend on.
            label.RichTextEnabled = false;
            label.Text = shown;
        }
        if (Placeholder is { IsAlive: true } ph) ph.Enabled = _text.Length == 0;
    }

    /// <summary>Focuses the field (the caret goes to the end).</summary>
    public void ActivateInputField()
    {
        if (ReadOnly || !IsActiveAndEnabled || !IsInteractable()) return;
        // A second activation must not throw the caret back to the end.
        if (_focused) return;
        _focused = true;
        _caret = _text.Length;
        _blink = 0f;
    }

    /// <summary>Ends editing: the field loses focus and <see cref="OnEndEdit"/> reports the text.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Focus is cleared before the event, so a handler that deactivates the field again does
        // not raise OnEndEdit twice.
        _focused = false;
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsInteractable()) return;
        ActivateInputField();
        // Activation puts the caret at the end, so the clicked position is applied afterwards. A
        // click in an already focused field just moves the caret.
        if (_focused) CaretPosition = CaretFromScreen(eventData.Position, eventData.PressEventCamera);
    }

    private int CaretFromScreen(Vector2 screen, Camera? cam)
    {
        var label = TextComponent;
        if (label == null || !label.IsAlive) return _text.Length;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(label.RectTransform, screen, cam, out var local)) return _text.Length;
        var info = label.TextInfo;
        if (info.CharacterCount == 0) return 0;
        // Picks the last line whose top is at or above the point, relying on lines running
        // downwards. With tops at 20, 0 and -20, a height of -5 picks the second; points above the
        // text stay on the first.
        int line = 0;
        for (int l = 0; l < info.LineCount; l++)
            if (local.Y <= info.LineInfo[l].Ascender) line = l;
        var li = info.LineInfo[line];
        for (int i = li.FirstCharacterIndex; i <= li.LastCharacterIndex && i < info.CharacterCount; i++)
        {
            ref var c = ref info.CharacterInfo[i];
            // The caret goes before the first character whose middle lies right of the point. For
            // a character from 10 to 20, 14 lands before it and 16 after it.
            if (local.X < (c.Origin + c.XAdvance) * 0.5f) return Math.Min(i, _text.Length);
        }
        return Math.Min(li.LastCharacterIndex + 1, _text.Length);
    }

    /// <summary>The caret's rectangle in the label's local space.</summary>
    public Rect GetCaretLocalRect()
    {
        var label = TextComponent;
        if (label == null || !label.IsAlive) return default;
        var info = label.TextInfo;
        var r = label.RectTransform.Rect;
        float x, bottom, top;
        // At position 0 there is no character to the left, so the first line and the start of its
        // first character are used.
        if (info.CharacterCount == 0 || _caret == 0)
        {
            if (info.LineCount > 0)
            {
                var l = info.LineInfo[0];
                // With no characters, the alignment's remainder by 3 gives 0, half or all of the
                // free width as offset: 1 in a label 200 wide with an empty line gives 100.
                x = info.CharacterCount > 0 ? info.CharacterInfo[0].Origin : r.XMin + (r.Width - l.Width) * ((int)label.Alignment % 3) * 0.5f;
                bottom = l.Descender;
                top = l.Ascender;
            }
            else
            {
                x = r.XMin;
                bottom = r.YMin;
                top = r.YMax;
            }
        }
        else
        {
            // The caret stands at the right edge of the character before it, so position 3 reads
            // entry 2. Both indices are capped in case the layout holds less than the text.
            ref var c = ref info.CharacterInfo[Math.Min(_caret, info.CharacterCount) - 1];
            var l = info.LineInfo[Math.Min(c.LineNumber, info.LineCount - 1)];
            x = c.XAdvance;
            bottom = l.Descender;
            top = l.Ascender;
        }
        return new Rect(x - CaretWidth * 0.5f, bottom, CaretWidth, top - bottom);
    }

    protected override void Update()
    {
        if (!_focused) return;
        if (!IsActiveAndEnabled || !IsInteractable() || ReadOnly) { DeactivateInputField(); return; }
        // Unscaled time keeps the caret blinking while game time is stopped.
        _blink += Platform.Time.UnscaledDeltaTime;
        var input = Runtime.Current!.Input;
        bool changed = false;
        // Remembered because one press can also arrive as '\b' among the typed characters; the
        // check there keeps it from erasing twice.
        bool backspaceKey = input.GetKeyDown(KeyCode.Backspace);
        if (backspaceKey && _caret > 0)
        {
            _text = _text.Remove(_caret - 1, 1);
            _caret--;
            changed = true;
        }
        if (input.GetKeyDown(KeyCode.Delete) && _caret < _text.Length)
        {
            _text = _text.Remove(_caret, 1);
            changed = true;
        }
        if (input.GetKeyDown(KeyCode.LeftArrow)) CaretPosition = _caret - 1;
        if (input.GetKeyDown(KeyCode.RightArrow)) CaretPosition = _caret + 1;
        if (input.GetKeyDown(KeyCode.Home)) CaretPosition = 0;
        if (input.GetKeyDown(KeyCode.End)) CaretPosition = _text.Length;
        bool submit = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter);
        var chars = input.InputChars;
        for (int i = 0; i < chars.Length; i++)
        {
            char ch = chars[i];
            if (ch == '\b')
            {
                if (!backspaceKey && _caret > 0) { _text = _text.Remove(_caret - 1, 1); _caret--; changed = true; }
                continue;
            }
            if (ch == '\r' || ch == '\n')
            {
                if (LineMode == LineType.MultiLineNewline) ch = '\n';
                else { submit = true; continue; }
            }
            // Skips the character instead of leaving the loop, so a later erase or Return in the
            // same frame still counts.
            if (_characterLimit > 0 && _text.Length >= _characterLimit) continue;
            // Validate gets the text before the caret, so its rules about the previous character
            // look at the right place.
            _edit.Clear().Append(_text, 0, _caret);
            char v = Validate(_edit, _caret, ch);
            if (v == '\0') continue;
            // The accepted character can differ from the typed one, for example a capital letter
            // or a point for a comma.
            _text = _text.Insert(_caret, v.ToString());
            _caret++;
            changed = true;
        }
        if (submit && LineMode == LineType.MultiLineNewline && !changed)
        {
            if (_characterLimit == 0 || _text.Length < _characterLimit)
            {
                // Handles a Return seen only as a key press: "ab" with the caret at 1 becomes "a",
                // a line break and "b", with the caret at 2.
                _text = _text.Insert(_caret, "\n");
                _caret++;
                changed = true;
            }
            submit = false;
        }
        // All edits of one frame are reported by a single event, after the label is up to date.
        if (changed)
        {
            _blink = 0f;
            UpdateLabel();
            OnValueChanged.Invoke(_text);
        }
        if (submit)
        {
            OnSubmit.Invoke(_text);
            var es = EventSystem.Current;
            // When this field is the selected object the selection is cleared as well, rather than
            // only ending the edit. OnSubmit has already been raised by then.
            if (es != null && ReferenceEquals(es.CurrentSelectedObject, SceneObject)) es.SetSelectedObject(null);
            else DeactivateInputField();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Text loaded from content has not passed through SetText, so the label and placeholder
        // are brought in line here.
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        // Ends a running edit before the base class shuts down, so OnEndEdit still reports the
        // text.
        DeactivateInputField();
        base.OnDisable();
    }
}
