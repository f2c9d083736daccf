using System.Text;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Mathematics;
using Tessera.Engine.Ui.Events;

namespace Tessera.Engine.Ui;

/// <summary>
/// A one-line text box. A press on it gives it the focus and puts the caret at the press; typed characters go
/// in at the caret up to <see cref="characterLimit"/>; Backspace, Delete, Left, Right, Home and End edit and
/// move; Ctrl+V pastes the clipboard's text (its first line) at the caret. Enter, or a press anywhere else, ends the
/// edit and runs <see cref="onEndEdit"/>; Escape puts back the text the edit began with, then ends it the same way,
/// with <see cref="wasCanceled"/> set. With <see cref="onFocusSelectAll"/> the press that gives the focus selects
/// the whole text instead, so typing or pasting replaces it; Backspace or Delete removes a selection, Left,
/// Right, Home and End drop it. It shows its text through <see cref="textComponent"/> (or draws it itself) and,
/// while focused, a focus ring, the selection's highlight and a blinking caret.
/// </summary>
public sealed class InputField : Selectable, ISubmitHandler
{
    private string _text = "";
    private int _characterLimit;
    private int _caret;
    private int _anchor;
    private long _focusFrame = -1;
    private bool _focused;
    private float _blinkStart;
    private Color? _caretColor;
    private string _textAtFocus = "";

    public UiEvent<string> onValueChanged { get; set; } = new();
    public UiEvent<string> onEndEdit { get; set; } = new();

    /// <summary>The label that shows the text; when null the field draws its text itself.</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown instead of the text while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>Look of the text when the field draws it itself, in canvas units.</summary>
    public float fontSize { get; set; } = 14f;
    public Color textColor { get; set; } = Color.Black;
    public TextAlign alignment { get; set; } = TextAlign.MiddleLeft;

    /// <summary>The caret's colour; unless set, the colour the text is drawn in, so it shows wherever the text does.</summary>
    public Color caretColor
    {
        get => _caretColor ?? (textComponent is not null ? textComponent.color : textColor);
        set => _caretColor = value;
    }

    /// <summary>The ring drawn just inside the field's edges while it has the keyboard.</summary>
    public Color focusOutlineColor { get; set; } = new(0.33f, 0.62f, 1f);

    /// <summary>The focus ring's thickness in canvas units; 0 draws none.</summary>
    public float focusOutlineWidth { get; set; } = 2f;

    /// <summary>Caret width in canvas units.</summary>
    public float caretWidth { get; set; } = 1f;

    /// <summary>Blinks per second; 0 keeps the caret on.</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    public bool readOnly { get; set; }

    /// <summary>Whether gaining the focus selects the whole text rather than putting the caret at the press.</summary>
    public bool onFocusSelectAll { get; set; }

    /// <summary>The highlight drawn behind selected text.</summary>
    public Color selectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The most characters (UTF-16 units) the field holds; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    public bool isFocused => _focused;

    /// <summary>Whether the last edit was ended by Escape, its text put back as it was.</summary>
    public bool wasCanceled { get; private set; }

    /// <summary>Where typing goes: 0 before the first character, text length after the last. Setting it drops the selection.</summary>
    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            _anchor = _caret;
            RestartBlink();
        }
    }

    /// <summary>The selection's other end: the selection runs between it and the caret, none when the two meet.</summary>
    public int selectionAnchorPosition => _anchor;

    public string selectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>Selects the whole text, the caret at its end.</summary>
    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
        RestartBlink();
    }

    private int SelectionStart => Math.Min(_anchor, _caret);

    private int SelectionEnd => Math.Max(_anchor, _caret);

    private bool HasSelection => _anchor != _caret;

    // Takes the selected text out, the caret where it began; what was typed or pasted then goes in there.
    private void RemoveSelection()
    {
        if (!HasSelection) return;
        int from = SelectionStart, to = SelectionEnd;
        SetText(_text.Remove(from, to - from), notify: true);
        caretPosition = from;
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit) value = Truncate(value, _characterLimit);
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>Gives the field the focus, as a press on it does.</summary>
    public void ActivateInputField() => world.Ui.SetSelectedGameObject(gameObject);

    /// <summary>Ends the edit: the focus goes and <see cref="onEndEdit"/> runs once.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        if (world.Ui.currentSelectedGameObject == gameObject) world.Ui.SetSelectedGameObject(null);
        onEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        if (!IsInteractable() || _focused) return;
        _focused = true;
        _textAtFocus = _text;
        wasCanceled = false;
        _focusFrame = world.Time.frameCount;
        if (onFocusSelectAll) SelectAll();
        else caretPosition = _text.Length;
    }

    public override void OnDeselect(BaseEventData eventData) => DeactivateInputField();

    /// <summary>Enter on the focused field begins an edit, as a press on it does; the next Enter ends it.</summary>
    public void OnSubmit(BaseEventData eventData)
    {
        if (IsActive() && IsInteractable()) ActivateInputField();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The press that gave the focus (in this frame) keeps the whole text selected when the field selects all on focus.
        bool focusedByThisPress = _focusFrame == world.Time.frameCount;
        if (_focused && eventData.button == 0 && !(onFocusSelectAll && focusedByThisPress)) caretPosition = CaretIndexAt(eventData.position.X);
    }

    internal void ProcessText(int codepoint)
    {
        if (!_focused || readOnly) return;
        if (codepoint < 32 || codepoint == 127 || !Rune.IsValid(codepoint)) return;
        var piece = new Rune(codepoint).ToString();
        if (_characterLimit > 0 && _text.Length - (SelectionEnd - SelectionStart) + piece.Length > _characterLimit) return;
        RemoveSelection();
        int at = _caret;
        SetText(_text.Insert(at, piece), notify: true);
        caretPosition = at + piece.Length;
    }

    /// <summary>A key while the field has the keyboard; true when it is one of the field's own (so nothing else acts on it).</summary>
    internal bool ProcessKey(Key key, bool control = false)
    {
        if (!_focused) return false;
        switch (key)
        {
            case Key.Enter:
                DeactivateInputField();
                return true;
            case Key.Escape:
                SetText(_textAtFocus, notify: true);
                wasCanceled = true;
                DeactivateInputField();
                return true;
            case Key.V when control:
                if (!readOnly) Paste();
                return true;
            case Key.Backspace or Key.Delete when !readOnly && HasSelection:
                RemoveSelection();
                return true;
            case Key.Backspace:
                if (!readOnly && _caret > 0)
                {
                    int from = StepBack(_caret);
                    SetText(_text.Remove(from, _caret - from), notify: true);
                    caretPosition = from;
                }
                return true;
            case Key.Delete:
                if (!readOnly && _caret < _text.Length)
                {
                    int at = _caret;
                    SetText(_text.Remove(at, StepForward(at) - at), notify: true);
                    caretPosition = at;
                }
                return true;
            case Key.Left: caretPosition = HasSelection ? SelectionStart : StepBack(_caret); return true;
            case Key.Right: caretPosition = HasSelection ? SelectionEnd : StepForward(_caret); return true;
            case Key.Home: caretPosition = 0; return true;
            case Key.End: caretPosition = _text.Length; return true;
            default: return false;
        }
    }

    private void Paste()
    {
        var pasted = world.Services.TryGet<IClipboard>()?.GetText();
        if (string.IsNullOrEmpty(pasted)) return;
        // A one-line field takes the first line, without the characters typing could not give it.
        int lineEnd = pasted.IndexOfAny(new[] { '\r', '\n' });
        if (lineEnd >= 0) pasted = pasted[..lineEnd];
        var piece = new StringBuilder();
        foreach (var rune in pasted.EnumerateRunes())
            if (rune.Value >= 32 && rune.Value != 127) piece.Append(rune.ToString());
        if (_characterLimit > 0)
        {
            int room = _characterLimit - _text.Length + (SelectionEnd - SelectionStart);
            if (room <= 0) return;
            if (piece.Length > room) { var cut = Truncate(piece.ToString(), room); piece.Clear().Append(cut); }
        }
        if (piece.Length == 0) return;
        RemoveSelection();
        int at = _caret;
        SetText(_text.Insert(at, piece.ToString()), notify: true);
        caretPosition = at + piece.Length;
    }

    // Surrogate pairs move and delete as one character.
    private int StepBack(int i) => i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1;

    private int StepForward(int i) => i >= _text.Length ? _text.Length : i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : i + 1;

    private static string Truncate(string s, int length) =>
        length < s.Length && length > 0 && char.IsHighSurrogate(s[length - 1]) ? s[..(length - 1)] : s[..length];

    private void RestartBlink() => _blinkStart = world.Time.time;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // An edit cut short by hiding the field is dropped quietly.
        _focused = false;
        if (world.Ui.currentSelectedGameObject == gameObject) world.Ui.Forget(gameObject);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        onValueChanged = new UiEvent<string>();
        onEndEdit = new UiEvent<string>();
        _focused = false;
    }

    private void UpdateLabel()
    {
        if (textComponent is not null) textComponent.text = _text;
        if (placeholder is not null) placeholder.enabled = _text.Length == 0;
    }

    // ---------------------------------------------------------------- drawing

    private (RectTransform Area, float FontSize, TextAlign Align) TextLayout() =>
        textComponent is not null
            ? (textComponent.rectTransform, textComponent.fontSize, textComponent.alignment)
            : (rectTransform, fontSize, alignment);

    internal override void Paint(DrawList list, float alpha)
    {
        var (area, size, align) = TextLayout();
        float px = area.PixelScale;
        var r = area.ComputedScreenRect;
        var measurer = world.Ui.textMeasurer;
        // Some measurers give an empty string no height; a line's height is then that of a line with letters.
        float lineHeight = measurer.Measure("", size).Y;
        if (lineHeight <= 0f) lineHeight = measurer.Measure("Ag", size).Y;
        lineHeight *= px;
        float lineStart = LineStart(r, measurer.Measure(_text, size).X * px, align);
        int row = (int)align / 3;
        float y = row == 0 ? r.y : row == 1 ? r.center.Y - lineHeight / 2f : r.yMax - lineHeight;
        // The highlight first, so the text (its own or the text component, a child drawn later) lies on it.
        if (_focused && HasSelection)
        {
            float from = lineStart + measurer.Measure(_text[..SelectionStart], size).X * px;
            float to = lineStart + measurer.Measure(_text[..SelectionEnd], size).X * px;
            list.FillRect(new Rect(from, y, to - from, lineHeight), selectionColor.WithAlpha(selectionColor.a * alpha));
        }
        if (textComponent is null)
        {
            var c = textColor;
            list.Text(_text, r, size * px, c.WithAlpha(c.a * alpha), align);
        }
        if (!_focused) return;
        PaintFocusOutline(list, alpha);
        if (HasSelection || !CaretVisible()) return;
        float x = lineStart + measurer.Measure(_text[.._caret], size).X * px;
        var caret = caretColor;
        list.FillRect(new Rect(x, y, MathF.Max(1f, caretWidth * px), lineHeight), caret.WithAlpha(caret.a * alpha));
    }

    /// <summary>Four bars just inside the field's rectangle, so a parent's clip never cuts the ring off.</summary>
    private void PaintFocusOutline(DrawList list, float alpha)
    {
        if (focusOutlineWidth <= 0f) return;
        var r = rectTransform.ComputedScreenRect;
        float w = MathF.Min(MathF.Max(1f, focusOutlineWidth * rectTransform.PixelScale), MathF.Min(r.width, r.height) / 2f);
        var c = focusOutlineColor.WithAlpha(focusOutlineColor.a * alpha);
        list.FillRect(new Rect(r.x, r.y, r.width, w), c);
        list.FillRect(new Rect(r.x, r.yMax - w, r.width, w), c);
        list.FillRect(new Rect(r.x, r.y + w, w, r.height - 2f * w), c);
        list.FillRect(new Rect(r.xMax - w, r.y + w, w, r.height - 2f * w), c);
    }

    private bool CaretVisible()
    {
        if (caretBlinkRate <= 0f) return true;
        float phase = (world.Time.time - _blinkStart) * caretBlinkRate;
        return phase - MathF.Floor(phase) < 0.5f;
    }

    private static float LineStart(Rect r, float width, TextAlign align) => ((int)align % 3) switch
    {
        0 => r.x,
        1 => r.center.X - width / 2f,
        _ => r.xMax - width,
    };

    /// <summary>The caret index nearest a screen x on the text's line.</summary>
    private int CaretIndexAt(float screenX)
    {
        var (area, size, align) = TextLayout();
        var r = area.screenRect;
        float px = area.PixelScale;
        var measurer = world.Ui.textMeasurer;
        float start = LineStart(r, measurer.Measure(_text, size).X * px, align);
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i <= _text.Length; i = StepForward(i))
        {
            float d = MathF.Abs(start + measurer.Measure(_text[..i], size).X * px - screenX);
            if (d < bestDistance) { bestDistance = d; best = i; }
            if (i == _text.Length) break;
        }
        return best;
    }
}
