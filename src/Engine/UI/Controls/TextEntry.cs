using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>
/// A field the player types text into, single or multi line. Selecting it (a press, Tab, or Return while
/// selected) starts editing: the window's typed text goes in at the caret (CJK from an input method as
/// well as Latin), the arrows, Home and End move the caret (Ctrl: by words; Shift: extending the
/// selection), Backspace and Delete remove, Ctrl+A/C/X/V select all, copy, cut and paste with the system
/// clipboard. Each added character must pass the entry's <see cref="kind"/> and then
/// <see cref="characterCheck"/>; text beyond <see cref="maxLength"/> is cut. Return ends a single-line
/// edit, Escape ends it and brings back the text it began with; <see cref="editFinished"/> tells the text
/// when editing ends, <see cref="textChanged"/> every change. While the text is empty the hint shows.
/// </summary>
public class TextEntry : Selectable, IDragPrepareReceiver, IDragMoveReceiver, ISubmitReceiver, ICancelReceiver
{
    private static readonly StringBuilder Edit = new();

    private string _text = "";
    private int _maxLength;
    private EntryKind _kind;
    private bool _multiLine;
    private char _maskCharacter = '*';
    private Text? _view;
    private Graphic? _hint;
    private bool _partsResolved;
    private TextEntryCaret? _caret;
    private int _caretIndex, _anchor;
    private string _textBeforeEdit = "";
    private int _editStartFrame = -1;
    private float _blinkStart;
    private bool _blinkOn;
    private KeyCode _repeatKey;
    private float _repeatAt;

    public StringEvent textChanged { get; } = new();

    /// <summary>Raised with the text when editing ends (Return, Escape, or the selection moving away).</summary>
    public StringEvent editFinished { get; } = new();

    /// <summary>Raised with the text after Return ended a single-line edit (a chat line being sent, say).</summary>
    public StringEvent submitted { get; } = new();

    /// <summary>The text; setting it drops what the kind does not let in and cuts it at <see cref="maxLength"/>.</summary>
    public string text
    {
        get => _text;
        set => Replace(Accept(value ?? ""), notify: true);
    }

    /// <summary>The most characters the text may have; 0 for no limit.</summary>
    public int maxLength
    {
        get => _maxLength;
        set
        {
            _maxLength = Math.Max(0, value);
            if (_maxLength > 0 && _text.Length > _maxLength)
                Replace(_text[.._maxLength], notify: true);
        }
    }

    public EntryKind kind
    {
        get => _kind;
        set
        {
            _kind = value;
            Replace(Accept(_text), notify: true);
            Show();
        }
    }

    /// <summary>Whether Return adds a line break (instead of ending the edit).</summary>
    public bool multiLine
    {
        get => _multiLine;
        set
        {
            _multiLine = value;
            _partsResolved = false;
            Show();
        }
    }

    /// <summary>Shown for every character of a <see cref="EntryKind.Secret"/> entry.</summary>
    public char maskCharacter
    {
        get => _maskCharacter;
        set
        {
            _maskCharacter = value == '\0' ? '*' : value;
            Show();
        }
    }

    /// <summary>Called for every character about to be added, after the kind's own rule; returns the character to add or '\0'.</summary>
    public CharacterCheck? characterCheck { get; set; }

    /// <summary>When true the text can be selected and copied but not changed.</summary>
    public bool readOnly { get; set; }

    /// <summary>The text graphic that shows the text; the child "text" unless set.</summary>
    public Text? textView
    {
        get
        {
            Resolve();
            return _view;
        }
        set
        {
            _view = value;
            _partsResolved = false;
            Show();
        }
    }

    /// <summary>Shown while the text is empty; the child "hint"'s graphic unless set.</summary>
    public Graphic? hint
    {
        get
        {
            Resolve();
            return _hint;
        }
        set
        {
            _hint = value;
            Show();
        }
    }

    public Color caretColor { get; set; } = new(0.95f, 0.95f, 0.95f, 1f);
    public Color selectionColor { get; set; } = new(0.65f, 0.8f, 1f, 0.45f);

    /// <summary>Seconds the caret stays on, and then off.</summary>
    public float caretBlinkSeconds { get; set; } = 0.5f;

    public bool isEditing { get; private set; }

    /// <summary>Where typing goes: 0 before the first character, <c>text.Length</c> after the last.</summary>
    public int caretIndex
    {
        get => _caretIndex;
        set
        {
            _caretIndex = _anchor = Math.Clamp(value, 0, _text.Length);
            CaretMoved();
        }
    }

    /// <summary>The other end of the selection; equal to <see cref="caretIndex"/> when nothing is selected.</summary>
    public int selectionStart
    {
        get => _anchor;
        set
        {
            _anchor = Math.Clamp(value, 0, _text.Length);
            CaretMoved();
        }
    }

    public string selectedText => _text.Substring(Math.Min(_anchor, _caretIndex), Math.Abs(_anchor - _caretIndex));

    /// <summary>What the text graphic shows: the text, or the mask characters of a secret.</summary>
    public string shownText => _kind == EntryKind.Secret ? new string(_maskCharacter, _text.Length) : _text;

    internal bool caretVisible => isEditing && _blinkOn;

    public void BeginEditing()
    {
        if (isEditing || !IsUsable())
            return;
        EnsureCaret();
        isEditing = true;
        _textBeforeEdit = _text;
        _editStartFrame = Time.frameCount;
        _caretIndex = _anchor = _text.Length;
        CaretMoved();
        if (EventSystem.current is { isSelecting: false } events && events.selected != sceneObject)
            events.Select(sceneObject);
    }

    /// <summary>Ends editing, keeping the text, and raises <see cref="editFinished"/>.</summary>
    public void EndEditing()
    {
        if (!isEditing)
            return;
        isEditing = false;
        _anchor = _caretIndex;
        _caret?.MarkMeshChanged();
        editFinished.Invoke(_text);
    }

    /// <summary>Types <paramref name="typed"/> at the caret as the keyboard would (replacing the selection); '\b' removes.</summary>
    public void Type(string typed)
    {
        foreach (char c in typed)
        {
            if (c == '\b')
                Backspace();
            else
                Insert(c.ToString());
        }
    }

    /// <summary>Puts text in at the caret, replacing the selection: each character must pass the rules, and the limit cuts the rest.</summary>
    public void Insert(string added)
    {
        if (readOnly || string.IsNullOrEmpty(added))
            return;
        Edit.Clear().Append(_text);
        int start = Math.Min(_anchor, _caretIndex);
        Edit.Remove(start, Math.Abs(_anchor - _caretIndex));
        int at = start;
        foreach (char raw in added)
        {
            if (raw == '\r')
                continue;
            if (_maxLength > 0 && Edit.Length >= _maxLength)
                break;
            string now = Edit.ToString();
            char c = EntryRules.Filter(_kind, now, at, raw, _multiLine);
            if (c != '\0' && characterCheck != null)
                c = RunCheck(now, at, c);
            if (c == '\0')
                continue;
            Edit.Insert(at, c);
            at++;
        }
        _caretIndex = _anchor = at;
        Replace(Edit.ToString(), notify: true);
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caretIndex = _text.Length;
        CaretMoved();
    }

    public void Copy()
    {
        if (_kind != EntryKind.Secret && _anchor != _caretIndex)
            SystemClipboard.text = selectedText;
    }

    public void Cut()
    {
        if (readOnly || _kind == EntryKind.Secret || _anchor == _caretIndex)
            return;
        Copy();
        DeleteSelection();
    }

    public void Paste() => Insert(SystemClipboard.text);

    public override void OnPressed(PointerEvent eventData)
    {
        base.OnPressed(eventData);
        if (eventData.button != InputButton.Left || !IsUsable())
            return;
        BeginEditing();
        int at = IndexAt(eventData.position);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (eventData.clickCount == 2)
        {
            (_anchor, _caretIndex) = WordAround(at);
        }
        else
        {
            _caretIndex = at;
            if (!shift)
                _anchor = at;
        }
        CaretMoved();
    }

    public void OnDragPrepare(PointerEvent eventData) => eventData.useDragThreshold = false;

    public void OnDragMove(PointerEvent eventData)
    {
        if (!isEditing || eventData.button != InputButton.Left)
            return;
        _caretIndex = IndexAt(eventData.position);
        CaretMoved();
    }

    public override void OnSelected(SelectionEvent eventData)
    {
        base.OnSelected(eventData);
        BeginEditing();
    }

    public override void OnDeselected(SelectionEvent eventData)
    {
        base.OnDeselected(eventData);
        EndEditing();
    }

    public void OnSubmitted(SelectionEvent eventData)
    {
        eventData.Use();
        if (!isEditing)
            BeginEditing();
        else if (!_multiLine && _editStartFrame != Time.frameCount)
        {
            EndEditing();
            submitted.Invoke(_text);
        }
    }

    public void OnCancelled(SelectionEvent eventData)
    {
        if (!isEditing)
            return;
        eventData.Use();
        if (_text != _textBeforeEdit)
            Replace(_textBeforeEdit, notify: true);
        EndEditing();
    }

    /// <summary>While editing the arrows move the caret, not the selection.</summary>
    public override void OnNavigated(SelectionEvent eventData)
    {
        if (isEditing)
            eventData.Use();
        else
            base.OnNavigated(eventData);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        EndEditing();
        base.OnDisable();
    }

    protected override void Update()
    {
        base.Update();
        if (!isEditing)
            return;
        bool blink = caretBlinkSeconds <= 0f || ((Time.unscaledTime - _blinkStart) / caretBlinkSeconds) % 2f < 1f;
        if (blink != _blinkOn)
        {
            _blinkOn = blink;
            _caret?.MarkMeshChanged();
        }
        // The frame that began the edit (a press, or Return) brings no keys of its own into it.
        if (_editStartFrame == Time.frameCount)
            return;
        string typed = Input.inputString;
        for (int i = 0; i < typed.Length && isEditing; i++)
        {
            char c = typed[i];
            if (c == '\b')
                Backspace();
            else if (c == '\n' && !_multiLine)
                continue;
            else if (char.IsHighSurrogate(c) && i + 1 < typed.Length)
                Insert(typed.Substring(i++, 2));
            else
                Insert(c.ToString());
        }
        if (isEditing)
            HandleKeys();
    }

    private void HandleKeys()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl) ||
                    Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (ctrl && Input.GetKeyDown(KeyCode.A))
            SelectAll();
        if (ctrl && Input.GetKeyDown(KeyCode.C))
            Copy();
        if (ctrl && Input.GetKeyDown(KeyCode.X))
            Cut();
        if (ctrl && Input.GetKeyDown(KeyCode.V))
            Paste();
        if (Pressed(KeyCode.Delete))
            DeleteForward();
        if (Pressed(KeyCode.LeftArrow))
            MoveCaret(ctrl ? WordStart(_caretIndex) : CollapseOr(_caretIndex - 1, left: true, shift), shift);
        if (Pressed(KeyCode.RightArrow))
            MoveCaret(ctrl ? WordEnd(_caretIndex) : CollapseOr(_caretIndex + 1, left: false, shift), shift);
        if (Input.GetKeyDown(KeyCode.Home))
            MoveCaret(ctrl ? 0 : LineStart(_caretIndex), shift);
        if (Input.GetKeyDown(KeyCode.End))
            MoveCaret(ctrl ? _text.Length : LineEnd(_caretIndex), shift);
        if (_multiLine && Pressed(KeyCode.UpArrow))
            MoveCaret(LineStep(_caretIndex, -1), shift);
        if (_multiLine && Pressed(KeyCode.DownArrow))
            MoveCaret(LineStep(_caretIndex, 1), shift);
    }

    /// <summary>A key pressed this frame, or held long enough to repeat.</summary>
    private bool Pressed(KeyCode key)
    {
        if (Input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = Time.unscaledTime + 0.45f;
            return true;
        }
        if (_repeatKey != key || !Input.GetKey(key) || Time.unscaledTime < _repeatAt)
            return false;
        _repeatAt = Time.unscaledTime + 0.05f;
        return true;
    }

    /// <summary>An arrow without Shift over a selection goes to its edge instead of moving one character.</summary>
    private int CollapseOr(int target, bool left, bool shift)
    {
        if (shift || _anchor == _caretIndex)
            return target;
        return left ? Math.Min(_anchor, _caretIndex) : Math.Max(_anchor, _caretIndex);
    }

    private void MoveCaret(int to, bool extend)
    {
        _caretIndex = Math.Clamp(to, 0, _text.Length);
        if (!extend)
            _anchor = _caretIndex;
        CaretMoved();
    }

    private void Backspace()
    {
        if (readOnly)
            return;
        if (_anchor != _caretIndex)
        {
            DeleteSelection();
            return;
        }
        if (_caretIndex == 0)
            return;
        int count = _caretIndex >= 2 && char.IsLowSurrogate(_text[_caretIndex - 1]) ? 2 : 1;
        int from = _caretIndex - count;
        _caretIndex = _anchor = from;
        Replace(_text.Remove(from, count), notify: true);
    }

    private void DeleteForward()
    {
        if (readOnly)
            return;
        if (_anchor != _caretIndex)
        {
            DeleteSelection();
            return;
        }
        if (_caretIndex >= _text.Length)
            return;
        int count = char.IsHighSurrogate(_text[_caretIndex]) && _caretIndex + 1 < _text.Length ? 2 : 1;
        Replace(_text.Remove(_caretIndex, count), notify: true);
    }

    private void DeleteSelection()
    {
        int start = Math.Min(_anchor, _caretIndex), count = Math.Abs(_anchor - _caretIndex);
        _caretIndex = _anchor = start;
        if (count > 0)
            Replace(_text.Remove(start, count), notify: true);
    }

    private char RunCheck(string now, int at, char c)
    {
        try
        {
            return characterCheck!(now, at, c);
        }
        catch (Exception e)
        {
            ConsoleLog.LogException(e);
            return '\0';
        }
    }

    /// <summary>A whole text run through the kind's rules and the limit, as if typed into an empty entry.</summary>
    private string Accept(string value)
    {
        Edit.Clear();
        foreach (char raw in value)
        {
            if (_maxLength > 0 && Edit.Length >= _maxLength)
                break;
            char c = raw == '\r' ? '\0' : EntryRules.Filter(_kind, Edit.ToString(), Edit.Length, raw, _multiLine);
            if (c != '\0')
                Edit.Append(c);
        }
        return Edit.ToString();
    }

    private void Replace(string value, bool notify)
    {
        _caretIndex = Math.Clamp(_caretIndex, 0, value.Length);
        _anchor = Math.Clamp(_anchor, 0, value.Length);
        if (value == _text)
        {
            CaretMoved();
            return;
        }
        _text = value;
        Show();
        CaretMoved();
        if (notify)
            textChanged.Invoke(_text);
    }

    private void CaretMoved()
    {
        _blinkStart = Time.unscaledTime;
        _blinkOn = true;
        _caret?.MarkMeshChanged();
    }

    // Looked up again while missing: the parts may be added after the entry.
    private void Resolve()
    {
        if (IsDestroyed)
            return;
        _hint ??= transform.Find("hint")?.sceneObject.FindComponent<Graphic>();
        if (_partsResolved)
            return;
        _view ??= transform.Find("text")?.sceneObject.FindComponent<Text>();
        if (_view == null)
            return;
        _partsResolved = true;
        // Caret stops are measured on the shown characters one by one: no markup, no wrapping of its own.
        _view.supportRichText = false;
        _view.horizontalOverflow = HorizontalWrapMode.Overflow;
        _view.alignment = _multiLine ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
        _view.takesPointer = false;
    }

    /// <summary>The caret's graphic, made the first time the entry is edited, over the text graphic.</summary>
    private void EnsureCaret()
    {
        Text? view = textView;
        if (_caret != null || view == null)
            return;
        var obj = new SceneObject("caret", typeof(LayoutRect));
        obj.transform.SetParent(view.transform, false);
        var rt = (LayoutRect)obj.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeOffset = Vector2.Zero;
        _caret = obj.AttachComponent<TextEntryCaret>();
        _caret.owner = this;
        _caret.takesPointer = false;
    }

    private void Show()
    {
        if (IsDestroyed)
            return;
        Text? view = textView;
        if (view != null)
            view.text = shownText;
        Graphic? h = hint;
        if (h != null && h.enabled != (_text.Length == 0))
            h.enabled = _text.Length == 0;
        _caret?.MarkMeshChanged();
    }

    /// <summary>The caret stop nearest a screen point.</summary>
    private int IndexAt(Vector2 screen)
    {
        Text? view = textView;
        if (view == null || !LayoutRectMath.ScreenPointToLocalPointInRectangle(view.layoutRect, screen, null, out Vector2 local))
            return _text.Length;
        return new CaretGeometry(this, view).IndexAt(local);
    }

    private (int, int) WordAround(int at)
    {
        if (_kind == EntryKind.Secret)
            return (0, _text.Length);
        return (WordStart(Math.Min(at + 1, _text.Length)), WordEnd(Math.Max(at - 1, 0)));
    }

    private int WordStart(int from)
    {
        int i = from;
        while (i > 0 && char.IsWhiteSpace(_text[i - 1]))
            i--;
        while (i > 0 && !char.IsWhiteSpace(_text[i - 1]))
            i--;
        return i;
    }

    private int WordEnd(int from)
    {
        int i = from;
        while (i < _text.Length && char.IsWhiteSpace(_text[i]))
            i++;
        while (i < _text.Length && !char.IsWhiteSpace(_text[i]))
            i++;
        return i;
    }

    private int LineStart(int at)
    {
        int i = Math.Min(at, _text.Length);
        while (i > 0 && _text[i - 1] != '\n')
            i--;
        return i;
    }

    private int LineEnd(int at)
    {
        int i = at;
        while (i < _text.Length && _text[i] != '\n')
            i++;
        return i;
    }

    /// <summary>The same column (in characters) on the line above (-1) or below (+1), clamped to that line.</summary>
    private int LineStep(int at, int direction)
    {
        int start = LineStart(at), column = at - start;
        if (direction < 0)
        {
            if (start == 0)
                return 0;
            int prevStart = LineStart(start - 1);
            return Math.Min(prevStart + column, start - 1);
        }
        int end = LineEnd(at);
        if (end >= _text.Length)
            return _text.Length;
        int nextStart = end + 1;
        return Math.Min(nextStart + column, LineEnd(nextStart));
    }
}
