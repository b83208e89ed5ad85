using System.Numerics;
using System.Text;

namespace Orvex.UI;

/// <summary>
/// A one-line text box. Pressing it gives it the keyboard focus and puts the caret under the pointer;
/// dragging selects. While focused it takes typed text and the editing keys: Backspace, Delete, Left,
/// Right, Home and End (with Shift to select), Ctrl+A (select all), Return (submit and end) and Escape
/// (restore the text it had when editing began, and end). Typing replaces the selection. The caret,
/// the selection and deletion move by grapheme clusters: a letter with its combining marks, an emoji with
/// its modifiers and joined parts, or a flag is one step.
/// </summary>
/// <remarks>
/// The field shows its text in <see cref="TextComponent"/> (rich-text tags off, so what is typed shows as
/// typed) and <see cref="Placeholder"/> while the text is empty. While focused it draws a blinking caret
/// and the selection as child objects of the text component, which go away when editing ends.
/// Characters that <see cref="ContentType"/> refuses, control characters and anything past
/// <see cref="CharacterLimit"/> are dropped.
/// </remarks>
public sealed class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    [SerializeField] Text? _textComponent;
    [SerializeField] Graphic? _placeholder;
    [SerializeField] string _text = "";
    [SerializeField] int _characterLimit;
    [SerializeField] ContentType _contentType = ContentType.Standard;
    [SerializeField] bool _readOnly;
    [SerializeField] char _asteriskChar = '*';
    [SerializeField] float _caretBlinkRate = 0.85f;
    [SerializeField] float _caretWidth = 2f;
    [SerializeField] Color _caretColor = new(0.196f, 0.196f, 0.196f);
    [SerializeField] Color _selectionColor = new(0.66f, 0.81f, 1f, 0.75f);

    int _caret;
    int _anchor;
    bool _focused;
    bool _wasCanceled;
    string _original = "";
    float _blinkStart;
    Image? _caretImage;
    Image? _selectionImage;

    /// <summary>Called with the text after every change the user makes, and after setting <see cref="Text"/>.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called with the text when editing ends: Return, Escape, or the focus moving elsewhere.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Called with the text when Return is pressed while editing, before <see cref="OnEndEdit"/>.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>The text component that shows the text.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Show();
        }
    }

    /// <summary>The graphic shown while the text is empty (a hint such as "Enter a name"), or null.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Show();
        }
    }

    /// <summary>The text. Setting it keeps what the content type and character limit allow.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>
    /// The most characters (UTF-16 code units) the text may have; 0 for no limit. What does not fit is
    /// dropped by whole grapheme clusters, so an emoji or a letter with its marks is kept whole or not at all.
    /// </summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _characterLimit = value;
            SetText(_text, notify: true);
        }
    }

    /// <summary>What the field accepts.</summary>
    public ContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            SetText(_text, notify: true);
        }
    }

    /// <summary>When set, the text can be selected but not changed.</summary>
    public bool ReadOnly
    {
        get => _readOnly;
        set => _readOnly = value;
    }

    /// <summary>The character shown for each hidden character of a password or pin.</summary>
    public char AsteriskChar
    {
        get => _asteriskChar;
        set
        {
            _asteriskChar = value;
            Show();
        }
    }

    /// <summary>Caret blinks per second; 0 keeps it lit.</summary>
    public float CaretBlinkRate
    {
        get => _caretBlinkRate;
        set => _caretBlinkRate = value;
    }

    /// <summary>Width of the caret in canvas units.</summary>
    public float CaretWidth
    {
        get => _caretWidth;
        set => _caretWidth = value;
    }

    /// <summary>Colour of the caret.</summary>
    public Color CaretColor
    {
        get => _caretColor;
        set => _caretColor = value;
    }

    /// <summary>Colour of the selection highlight.</summary>
    public Color SelectionColor
    {
        get => _selectionColor;
        set => _selectionColor = value;
    }

    /// <summary>True while the field is being edited.</summary>
    public bool IsFocused => _focused;

    /// <summary>True when the last edit ended with Escape.</summary>
    public bool WasCanceled => _wasCanceled;

    /// <summary>Where the caret is, as a character index from 0 to the text's length; setting it clears the selection.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = _anchor = Math.Clamp(value, 0, _text.Length);
            Restart();
        }
    }

    /// <summary>The fixed end of the selection; equal to <see cref="CaretPosition"/> when nothing is selected.</summary>
    public int SelectionAnchorPosition
    {
        get => _anchor;
        set
        {
            _anchor = Math.Clamp(value, 0, _text.Length);
            Restart();
        }
    }

    /// <summary>The selected text, empty when nothing is selected.</summary>
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    int SelectionStart => Math.Min(_caret, _anchor);

    int SelectionEnd => Math.Max(_caret, _anchor);

    bool HasSelection => _caret != _anchor;

    /// <summary>Sets the text without calling the listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives the field the focus and starts editing.</summary>
    public void ActivateInputField()
    {
        Select();
        Activate();
    }

    /// <summary>Ends editing (calling <see cref="OnEndEdit"/>) and gives up the focus.</summary>
    public void DeactivateInputField()
    {
        Deactivate();
        if (EventSystem.Current is { AlreadySelecting: false } system && system.CurrentSelectedObject == SceneObject)
        {
            system.SetSelectedObject(null);
        }
    }

    /// <summary>Selects the whole text.</summary>
    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
        Restart();
    }

    /// <inheritdoc/>
    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        Activate();
    }

    /// <inheritdoc/>
    public override void OnDeselect(BaseEventData eventData)
    {
        Deactivate();
        base.OnDeselect(eventData);
    }

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        base.OnPointerDown(eventData);
        if (!_focused)
        {
            return;
        }
        int at = IndexAt(eventData.Position);
        _caret = at;
        if (!IsShiftHeld())
        {
            _anchor = at;
        }
        Restart();
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && eventData.ClickCount >= 2 && _focused)
        {
            SelectAll();
        }
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData)
    {
        if (_focused && eventData.Button == PointerButton.Left)
        {
            _caret = IndexAt(eventData.Position);
            Restart();
        }
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData)
    {
    }

    /// <summary>Takes this frame's typed text and editing keys, and keeps them from the other key handlers.</summary>
    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused)
        {
            return;
        }
        InputState input = SceneObject.Engine.Input;
        string typed = input.TypedText;
        if (typed.Length > 0)
        {
            Insert(typed);
        }
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        bool control = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        if (input.GetKeyDown(KeyCode.Backspace))
        {
            DeleteBackward();
        }
        if (input.GetKeyDown(KeyCode.Delete))
        {
            DeleteForward();
        }
        if (input.GetKeyDown(KeyCode.LeftArrow))
        {
            Move(HasSelection && !shift ? SelectionStart : Graphemes.Previous(_text, _caret), shift);
        }
        if (input.GetKeyDown(KeyCode.RightArrow))
        {
            Move(HasSelection && !shift ? SelectionEnd : Graphemes.Next(_text, _caret), shift);
        }
        if (input.GetKeyDown(KeyCode.Home))
        {
            Move(0, shift);
        }
        if (input.GetKeyDown(KeyCode.End))
        {
            Move(_text.Length, shift);
        }
        if (control && input.GetKeyDown(KeyCode.A))
        {
            SelectAll();
        }
        if (input.GetKeyDown(KeyCode.Return))
        {
            OnSubmit.Invoke(_text);
            DeactivateInputField();
        }
        else if (input.GetKeyDown(KeyCode.Escape))
        {
            _wasCanceled = true;
            SetText(_original, notify: true);
            DeactivateInputField();
        }
        eventData.Use();
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        SetText(_text, notify: false);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        Deactivate();
        base.OnDisable();
    }

    /// <summary>Keeps the caret blinking and the caret and selection where the text is.</summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_focused)
        {
            PlaceEditingMarks();
        }
    }

    void Activate()
    {
        if (_focused || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        _focused = true;
        _wasCanceled = false;
        _original = _text;
        _caret = _anchor = _text.Length;
        Restart();
    }

    void Deactivate()
    {
        if (!_focused)
        {
            return;
        }
        _focused = false;
        _anchor = _caret;
        RemoveEditingMarks();
        OnEndEdit.Invoke(_text);
    }

    void Insert(string typed)
    {
        if (_readOnly)
        {
            return;
        }
        var builder = new StringBuilder(_text.Length + typed.Length);
        builder.Append(_text, 0, SelectionStart);
        string tail = _text[SelectionEnd..];
        int head = builder.Length;
        foreach (char c in typed)
        {
            if (Accepts(c, builder, tail))
            {
                builder.Append(c);
            }
        }
        if (_characterLimit > 0 && builder.Length + tail.Length > _characterLimit)
        {
            // What does not fit is dropped by whole clusters, so an emoji is never left in halves.
            string added = builder.ToString(head, builder.Length - head);
            int room = Math.Max(0, _characterLimit - head - tail.Length);
            builder.Length = head;
            builder.Append(added, 0, Graphemes.Floor(added, room));
        }
        int caret = builder.Length;
        builder.Append(tail);
        Edit(builder.ToString(), caret);
    }

    void DeleteBackward()
    {
        if (_readOnly)
        {
            return;
        }
        if (HasSelection)
        {
            Edit(_text.Remove(SelectionStart, SelectionEnd - SelectionStart), SelectionStart);
        }
        else if (_caret > 0)
        {
            int start = Graphemes.Previous(_text, _caret);
            Edit(_text.Remove(start, _caret - start), start);
        }
    }

    void DeleteForward()
    {
        if (_readOnly)
        {
            return;
        }
        if (HasSelection)
        {
            Edit(_text.Remove(SelectionStart, SelectionEnd - SelectionStart), SelectionStart);
        }
        else if (_caret < _text.Length)
        {
            int end = Graphemes.Next(_text, _caret);
            Edit(_text.Remove(_caret, end - _caret), _caret);
        }
    }

    void Move(int to, bool extend)
    {
        // Never inside a cluster: a letter with its marks or an emoji sequence moves as one.
        to = Graphemes.Snap(_text, Math.Clamp(to, 0, _text.Length), to > _caret);
        _caret = to;
        if (!extend)
        {
            _anchor = to;
        }
        Restart();
    }

    void Edit(string text, int caret)
    {
        _caret = _anchor = caret;
        if (text != _text)
        {
            _text = text;
            Show();
            OnValueChanged.Invoke(_text);
        }
        Restart();
    }

    void SetText(string? value, bool notify)
    {
        value ??= "";
        var builder = new StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (Accepts(c, builder, ""))
            {
                builder.Append(c);
            }
        }
        string text = builder.ToString();
        if (_characterLimit > 0 && text.Length > _characterLimit)
        {
            text = text[..Graphemes.Floor(text, _characterLimit)];
        }
        bool changed = text != _text;
        _text = text;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        Show();
        if (changed && notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>Whether <paramref name="c"/> may follow <paramref name="before"/> with <paramref name="after"/> behind it.</summary>
    bool Accepts(char c, StringBuilder before, string after)
    {
        if (char.IsControl(c))
        {
            return false;
        }
        switch (_contentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && before.Length == 0 && !after.StartsWith('-'));
            case ContentType.DecimalNumber:
                if (char.IsAsciiDigit(c))
                {
                    return true;
                }
                if (c == '-')
                {
                    return before.Length == 0 && !after.StartsWith('-');
                }
                return c == '.' && !Contains(before, '.') && !after.Contains('.');
            case ContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            case ContentType.Pin:
                return char.IsAsciiDigit(c);
            default:
                return true;
        }
    }

    static bool Contains(StringBuilder builder, char c)
    {
        for (int i = 0; i < builder.Length; i++)
        {
            if (builder[i] == c)
            {
                return true;
            }
        }
        return false;
    }

    string Displayed => _contentType is ContentType.Password or ContentType.Pin ? new string(_asteriskChar, _text.Length) : _text;

    void Show()
    {
        if (EngineObject.Exists(_textComponent))
        {
            _textComponent.SupportRichText = false;
            _textComponent.Value = Displayed;
        }
        if (EngineObject.Exists(_placeholder))
        {
            _placeholder.Enabled = _text.Length == 0;
        }
    }

    void Restart() => _blinkStart = Now;

    float Now => EngineObject.Exists(this) ? (float)SceneObject.Engine.TimeState.UnscaledTime : 0f;

    bool IsShiftHeld()
    {
        InputState input = SceneObject.Engine.Input;
        return input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
    }

    /// <summary>The caret position nearest to a screen point, along the text's first line.</summary>
    int IndexAt(Vector2 screenPosition)
    {
        if (!EngineObject.Exists(_textComponent) || !Measure(out TextLayout layout, out _, out _))
        {
            return _text.Length;
        }
        Vector3 local = _textComponent.RectNode.InverseTransformPoint(new Vector3(screenPosition, 0f));
        TextLine line = layout.Lines[0];
        int index = layout.IndexAt(new Vector2(local.X, line.Baseline), _text.Length);
        return Graphemes.Floor(_text, Math.Min(index, _text.Length));
    }

    /// <summary>The x of the caret before character <paramref name="index"/>, in the text component's space.</summary>
    static float XOf(TextLayout layout, Rect rect, float left, int index) =>
        layout.TryGetCaret(index, out float x, out _, out _) ? x : rect.X + left;

    bool Measure(out TextLayout layout, out Rect rect, out float left)
    {
        layout = null!;
        rect = default;
        left = 0f;
        if (!EngineObject.Exists(_textComponent))
        {
            return false;
        }
        _textComponent.Arranged();
        layout = _textComponent.Layout;
        if (layout.Lines.Count == 0)
        {
            return false;
        }
        rect = _textComponent.RectNode.Rect;
        TextLine line = layout.Lines[0];
        left = ((int)_textComponent.Alignment % 3) switch
        {
            0 => 0f,
            1 => (rect.Width - line.Width) * 0.5f,
            _ => rect.Width - line.Width,
        };
        return true;
    }

    void PlaceEditingMarks()
    {
        if (!Measure(out TextLayout layout, out Rect rect, out float left))
        {
            return;
        }
        TextLine line = layout.Lines[0];
        int row = (int)_textComponent!.Alignment / 3;
        float blockHeight = layout.Lines[^1].Bottom;
        float blockTop = row switch
        {
            0 => 0f,
            1 => (rect.Height - blockHeight) * 0.5f,
            _ => rect.Height - blockHeight,
        };
        float top = rect.Y + rect.Height - blockTop - line.Top;
        float height = line.Ascent + line.Descent;

        _selectionImage ??= Mark("Selection");
        _caretImage ??= Mark("Caret");
        if (HasSelection)
        {
            float from = XOf(layout, rect, left, SelectionStart);
            float to = XOf(layout, rect, left, SelectionEnd);
            Place(_selectionImage, rect, from, top - height, to - from, height, _selectionColor);
            _selectionImage.Enabled = true;
        }
        else
        {
            _selectionImage.Enabled = false;
        }
        float caretX = XOf(layout, rect, left, _caret);
        Place(_caretImage, rect, caretX, top - height, _caretWidth, height, _caretColor);
        bool lit = _caretBlinkRate <= 0f || (Now - _blinkStart) * _caretBlinkRate % 1f < 0.5f;
        _caretImage.Enabled = lit && !_readOnly;
    }

    Image Mark(string name)
    {
        var obj = new SceneObject(name, _textComponent!.Node);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        Image image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    static void Place(Image image, Rect textRect, float x, float y, float width, float height, Color color)
    {
        RectNode rect = image.RectNode;
        var position = new Vector2(x - textRect.X, y - textRect.Y);
        var size = new Vector2(width, height);
        if (rect.AnchoredPosition != position)
        {
            rect.AnchoredPosition = position;
        }
        if (rect.SizeDelta != size)
        {
            rect.SizeDelta = size;
        }
        if (image.Color != color)
        {
            image.Color = color;
        }
    }

    void RemoveEditingMarks()
    {
        if (EngineObject.Exists(_caretImage))
        {
            EngineObject.Destroy(_caretImage.SceneObject);
        }
        if (EngineObject.Exists(_selectionImage))
        {
            EngineObject.Destroy(_selectionImage.SceneObject);
        }
        _caretImage = null;
        _selectionImage = null;
    }
}
