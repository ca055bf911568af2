/*
 * Edits one line of text held in _text and mirrors it, masked for passwords, into a Text
 * component. Focus follows the EventSystem's selection: OnSelect starts editing, OnDeselect ends
 * it, and Update handles keys only in between. Typing, pasting, cutting and deleting all pass
 * through Insert, which replaces the selected range, while assignments from code go through
 * SetText. Pointer hits, caret and highlight need Measure first, because it fills the shared
 * arrays that translate between visual positions and logical indices.
 */
using System.Numerics;
using System.Text;
using LetterTrail.Engine.Typography;

namespace LetterTrail.Engine.UI;

/// <summary>
/// A one-line text entry: caret and selection by pointer and keys, typed text in any script, paste,
/// a character limit, masking for passwords, value-changed and end-edit events.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ICanvasDrawable
{
    public enum ContentType { Standard, EmailAddress, Password }

    public sealed class InputEvent : EngineEvent<string> { }

    private string _text = "";
    /// <summary>
    /// Logical indices into _text, from 0 to its length. The focus end is where the caret stands,
    /// and equal values mean no selection.
    /// </summary>
    private int _anchor, _focus;
    private float _blinkStart;
    /// <summary>
    /// Scratch arrays filled by Measure and valid only for the line it just measured. They grow but
    /// don't shrink, so entries beyond the line's length are stale. _map is indexed by visual
    /// position, _levels by logical position, and _edges holds one more entry than there are
    /// characters.
    /// </summary>
    private int[] _map = Array.Empty<int>();
    private byte[] _levels = Array.Empty<byte>();
    private float[] _edges = Array.Empty<float>();

    public Text? textComponent { get; set; }
    public Graphic? placeholder { get; set; }
    public ContentType contentType { get; set; } = ContentType.Standard;
    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int characterLimit { get; set; }
    public char asteriskChar { get; set; } = '*';
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.3f, 1f);
    public Color selectionColor { get; set; } = new(0.55f, 0.75f, 1f, 0.6f);
    public float caretWidth { get; set; } = 3f;
    public float caretBlinkRate { get; set; } = 0.85f;
    public InputEvent onValueChanged { get; private set; } = new();
    public InputEvent onEndEdit { get; private set; } = new();
    public bool isFocused { get; private set; }

    public string text { get => _text; set => SetText(value, true); }

    public int caretPosition { get => _focus; set { _anchor = _focus = Math.Clamp(value, 0, _text.Length); RestartBlink(); } }
    public int selectionAnchorPosition { get => _anchor; set => _anchor = Math.Clamp(value, 0, _text.Length); }
    public int selectionFocusPosition { get => _focus; set => _focus = Math.Clamp(value, 0, _text.Length); }
    public string selectedText => _text.Substring(SelStart, SelEnd - SelStart);

    private int SelStart => Math.Min(_anchor, _focus);
    private int SelEnd => Math.Max(_anchor, _focus);
    private bool HasSelection => _anchor != _focus;

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value = Filter(value ?? "");
        if (characterLimit > 0) value = TextLimits.CutAtCharacter(value, characterLimit);
        // An unchanged value raises no event, but the label and placeholder are still brought up
        // to date.
        if (value == _text) { Refresh(); return; }
        _text = value;
        // Both ends are only pulled back into range, so the caret keeps its place when the new
        // text is long enough.
        _anchor = Math.Min(_anchor, _text.Length);
        _focus = Math.Min(_focus, _text.Length);
        Refresh();
        // Raised last, when the text, caret and label already agree, so a listener can read or set
        // the field.
        if (notify) onValueChanged.Invoke(_text);
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (EventSystem.current.currentSelectedGameObject != gameObject) EventSystem.current.SetSelectedGameObject(gameObject);
        // Needed when the object is already selected but editing has ended, since no OnSelect
        // comes in that case.
        isFocused = true;
        RestartBlink();
    }

    public void DeactivateInputField()
    {
        // Makes onEndEdit fire once per edit: Update deactivates the field and then clears the
        // selection, and the resulting OnDeselect ends here.
        if (!isFocused) return;
        isFocused = false;
        _anchor = _focus;
        onEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable()) { isFocused = true; RestartBlink(); }
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        ActivateInputField();
        int at = IndexAt(eventData.position, eventData.pressEventCamera);
        if (eventData.clickCount >= 2) { _anchor = 0; _focus = _text.Length; return; }
        _anchor = _focus = at;
        RestartBlink();
    }

    /// <summary>
    /// Empty, but its presence makes the field the nearest click handler, so a click on it doesn't
    /// go to a clickable parent.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isFocused) return;
        // Moves only the focus end. The anchor stays where the press put it, so the drag stretches
        // a selection.
        _focus = IndexAt(eventData.position, eventData.pressEventCamera);
        RestartBlink();
    }

    public void OnEndDrag(PointerEventData eventData) { }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (!isFocused) return;
        // A field that becomes non-interactable while being edited ends its edit and reports the
        // text so far.
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = Runtime.Current.Input;
        bool shift = input.ShiftHeld, ctrl = input.ControlHeld;
        // Arrow keys follow the screen: in right-to-left text the left arrow goes forward in the
        // string, so its step is +1.
        bool rtl = Bidi.IsRightToLeft(_text);
        if (input.GetKeyDown(KeyCode.Backspace)) DeleteBackward();
        if (input.GetKeyDown(KeyCode.Delete)) DeleteForward();
        if (input.GetKeyDown(KeyCode.LeftArrow)) Move(rtl ? 1 : -1, shift);
        if (input.GetKeyDown(KeyCode.RightArrow)) Move(rtl ? -1 : 1, shift);
        if (input.GetKeyDown(KeyCode.Home)) MoveTo(0, shift);
        if (input.GetKeyDown(KeyCode.End)) MoveTo(_text.Length, shift);
        if (ctrl && input.GetKeyDown(KeyCode.A)) { _anchor = 0; _focus = _text.Length; }
        // Copy and cut are refused for passwords, so the clipboard never receives the hidden text
        // from here.
        if (ctrl && input.GetKeyDown(KeyCode.C) && contentType != ContentType.Password && HasSelection) input.ClipboardText = selectedText;
        if (ctrl && input.GetKeyDown(KeyCode.X) && contentType != ContentType.Password && HasSelection) { input.ClipboardText = selectedText; Insert(""); }
        if (ctrl && input.GetKeyDown(KeyCode.V) && !string.IsNullOrEmpty(input.ClipboardText)) Insert(input.ClipboardText);
        // Ignored while Control is held, so that a shortcut doesn't also type its letter.
        if (input.InputString.Length > 0 && !ctrl) Insert(input.InputString);
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            // Checked again because an onEndEdit listener may have moved the selection to another
            // object, which should keep it.
            if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        }
    }

    private void Move(int step, bool extend)
    {
        // Without Shift, an arrow collapses a selection to its edge instead of stepping: with 2 to
        // 5 selected, a step back lands on 2 and a step forward on 5.
        int to = !extend && HasSelection ? (step < 0 ? SelStart : SelEnd) : Math.Clamp(_focus + step, 0, _text.Length);
        MoveTo(to, extend);
    }

    private void MoveTo(int index, bool extend)
    {
        _focus = index;
        if (!extend) _anchor = index;
        RestartBlink();
    }

    private void DeleteBackward()
    {
        if (HasSelection) { Insert(""); return; }
        if (_focus == 0) return;
        // A character stored as a surrogate pair is removed whole, since half a pair is not valid
        // text. The range is marked by moving the anchor, and Insert with an empty string then
        // deletes it.
        int remove = _focus >= 2 && char.IsLowSurrogate(_text[_focus - 1]) && char.IsHighSurrogate(_text[_focus - 2]) ? 2 : 1;
        _anchor = _focus - remove;
        Insert("");
    }

    private void DeleteForward()
    {
        if (HasSelection) { Insert(""); return; }
        if (_focus >= _text.Length) return;
        int remove = _focus + 1 < _text.Length && char.IsHighSurrogate(_text[_focus]) && char.IsLowSurrogate(_text[_focus + 1]) ? 2 : 1;
        _anchor = _focus + remove;
        Insert("");
    }

    /// <summary>Replaces the selection with the (filtered, limited) string and puts the caret after it.</summary>
    private void Insert(string s)
    {
        s = Filter(s);
        int start = SelStart, end = SelEnd;
        // Selected characters free their room: a limit of 10 with 10 characters, 3 of them
        // selected, leaves room for 3.
        int room = characterLimit > 0 ? characterLimit - (_text.Length - (end - start)) : int.MaxValue;
        // A full field ignores typing. An empty string still passes, as deletion depends on it.
        if (room <= 0 && s.Length > 0 && start == end) return;
        if (s.Length > room) s = TextLimits.CutAtCharacter(s, room);
        var next = string.Concat(_text.AsSpan(0, start), s, _text.AsSpan(end));
        // Set before the comparison below, so replacing a selection with identical text still
        // collapses it, without raising an event.
        _anchor = _focus = start + s.Length;
        RestartBlink();
        if (next == _text) return;
        _text = next;
        Refresh();
        onValueChanged.Invoke(_text);
    }

    private string Filter(string s)
    {
        // Created at the first dropped character, with the part before it copied in, so clean
        // input returns the same string. Dropping control characters removes pasted line breaks
        // and keeps the text on one line.
        StringBuilder? sb = null;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            bool keep = !char.IsControl(c) && !(contentType == ContentType.EmailAddress && char.IsWhiteSpace(c));
            if (keep) { sb?.Append(c); continue; }
            sb ??= new StringBuilder(s, 0, i, s.Length);
        }
        return sb?.ToString() ?? s;
    }

    /// <summary>
    /// The mask has the same length as the text, so indices measured on the label are valid in
    /// _text.
    /// </summary>
    private string DisplayText => contentType == ContentType.Password ? new string(asteriskChar, _text.Length) : _text;

    private void Refresh()
    {
        if (textComponent != null) textComponent.text = DisplayText;
        if (placeholder != null) placeholder.enabled = _text.Length == 0;
    }

    /// <summary>
    /// Restarts the caret's visible phase, so it stays in sight while the user types or moves it.
    /// Without a current Runtime the start is 0.
    /// </summary>
    private void RestartBlink() => _blinkStart = Runtime.HasCurrent ? Runtime.Current.UnscaledTime : 0;

    /// <summary>Visual edge positions (local x) of the display text's characters, and the visual-to-logical map.</summary>
    private bool Measure(out TextLine line, out float size, out RectF r)
    {
        line = default; size = 0; r = default;
        var tc = textComponent;
        if (tc == null) return false;
        var layout = tc.Layout;
        r = tc.rectTransform.rect;
        size = layout.FontSize;
        if (layout.Lines.Count == 0) return false;
        line = layout.Lines[0];
        int n = line.Visual.Length;
        // Allocates twice the needed length, so typing further characters doesn't reallocate each
        // time.
        if (_map.Length < n) { _map = new int[n * 2]; _levels = new byte[n * 2]; }
        if (_edges.Length < n + 1) _edges = new float[n * 2 + 1];
        var display = tc.text.Substring(line.LogicalStart, n);
        // Levels are resolved in logical order and then turned into the map from visual position
        // to logical index. An odd level marks a right-to-left character.
        Bidi.ResolveLevels(display, line.ParagraphLevel, _levels.AsSpan(0, n));
        Bidi.VisualOrder(_levels.AsSpan(0, n), _map.AsSpan(0, n));
        var font = FontLibrary.Get(tc.drawnFont);
        float scale = font.Scale(size), x = r.xMin + line.X;
        _edges[0] = x;
        for (int v = 0; v < n; v++)
        {
            char c = line.Visual[v];
            x += font.AdvanceUnits(c) * scale;
            // Kerning with the next character is counted into this one's right edge, so neighbours
            // share a single edge.
            if (v + 1 < n) x += font.KerningUnits(c, line.Visual[v + 1]) * scale;
            _edges[v + 1] = x;
        }
        return true;
    }

    private int IndexAt(Vector2 screen, Camera? cam)
    {
        // A point that can't be mapped onto the label puts the caret at the end, and a label with
        // nothing to measure gives 0.
        if (textComponent == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(textComponent.rectTransform, screen, cam, out var local)) return _text.Length;
        if (!Measure(out var line, out _, out _) || line.Visual.Length == 0) return 0;
        int n = line.Visual.Length;
        for (int v = 0; v < n; v++)
        {
            // Stops at the first character whose right edge reaches the point. Points left of the
            // line fall to the first character and points right of it to the last.
            if (local.X > _edges[v + 1] && v + 1 < n) continue;
            int logical = _map[v];
            bool rtlChar = (_levels[logical] & 1) == 1;
            bool rightHalf = local.X > (_edges[v] + _edges[v + 1]) * 0.5f;
            // The half nearer the character's logical end puts the caret after it. For logical
            // character 3 with edges 30 and 40, x = 37 gives 4 if it reads left to right and 3 if
            // right to left.
            return line.LogicalStart + logical + (rightHalf != rtlChar ? 1 : 0);
        }
        return line.LogicalStart + n;
    }

    /// <summary>Local x of the caret before the logical index.</summary>
    private float CaretX(int index, in TextLine line, RectF r)
    {
        int n = line.Visual.Length;
        if (n == 0) return r.xMin + line.X;
        int logical = index - line.LogicalStart;
        bool after = logical >= n;
        // An index at the end of the line has no character of its own, so the last one is used and
        // the caret goes on its far side.
        int target = after ? n - 1 : Math.Max(0, logical);
        for (int v = 0; v < n; v++)
        {
            if (_map[v] != target) continue;
            bool rtlChar = (_levels[target] & 1) == 1;
            // Before a left-to-right character is its left edge, before a right-to-left one its
            // right edge. The after case swaps the two.
            return after != rtlChar ? _edges[v + 1] : _edges[v];
        }
        return r.xMax;
    }

    public void Draw(DrawContext context)
    {
        if (!isFocused || textComponent == null || !Measure(out var line, out float size, out var r)) return;
        var m = textComponent.transform.localToWorldMatrix;
        var font = FontLibrary.Get(textComponent.drawnFont);
        // Line positions are measured down from the top of the rectangle, while local y runs up.
        float top = r.yMax - line.Y, height = font.LineHeight(size);
        var white = UiSprites.White;
        if (HasSelection)
        {
            // Drawn per character because in text of mixed direction one logical range can appear
            // as several separate pieces on screen.
            for (int v = 0; v < line.Visual.Length; v++)
            {
                int logical = line.LogicalStart + _map[v];
                if (logical < SelStart || logical >= SelEnd) continue;
                context.Rect(m, RectF.MinMax(_edges[v], top - height, _edges[v + 1], top), white.texture, white.UvRect, selectionColor);
            }
            return;
        }
        float t = Runtime.Current.UnscaledTime - _blinkStart;
        // The caret shows in the first half of each period. At 0.85 blinks per second a period
        // lasts about 1.18 s, with the caret visible for the first 0.59 s. A rate of 0 or less
        // keeps it steady.
        if (caretBlinkRate > 0 && t % (1f / caretBlinkRate) > 0.5f / caretBlinkRate) return;
        float x = CaretX(_focus, line, r);
        context.Rect(m, new RectF(x - caretWidth / 2, top - height, caretWidth, height), white.texture, white.UvRect, caretColor);
    }
}
