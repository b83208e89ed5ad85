namespace Orvex.UI;

/// <summary>
/// Draws a string in a font over its rectangle: a size and colour, nine alignments, wrapping or overflow
/// sideways, truncation or overflow downward, line spacing, best fit between a smallest and a largest
/// size, and simple rich-text tags: &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a colour name such as red),
/// &lt;size=N&gt;, &lt;b&gt; and &lt;i&gt;, each closed by its end tag.
/// </summary>
/// <remarks>
/// Characters the font lacks come from its <see cref="Font.Fallbacks"/> and then from
/// <see cref="FontFallbacks.Default"/>; a text without a font uses the first font of that chain. Text is
/// shaped (kerning, ligatures, combining marks, joined scripts such as Arabic and Devanagari) per run of
/// one font and script, mixed directions are ordered by the Unicode bidirectional algorithm, emoji draw
/// in colour from colour fonts, and carets, line breaks and cuts fall between grapheme clusters. Glyphs
/// are rasterised at the size they show on screen. The text is laid out again only when it, a setting,
/// its rectangle or the canvas scale changes; a colour change only recolours the glyphs. In layout groups
/// and size fitters the text asks for <see cref="PreferredWidth"/> and <see cref="PreferredHeight"/>, and a
/// change to what they depend on lays the layout around it out again.
/// </remarks>
public sealed class Text : Graphic, ILayoutElement
{
    [SerializeField] string _text = "";
    [SerializeField] Font? _font;
    [SerializeField] int _fontSize = 14;
    [SerializeField] FontStyle _fontStyle;
    [SerializeField] float _lineSpacing = 1f;
    [SerializeField] TextAnchor _alignment;
    [SerializeField] HorizontalWrapMode _horizontalOverflow;
    [SerializeField] VerticalWrapMode _verticalOverflow;
    [SerializeField] bool _supportRichText = true;
    [SerializeField] bool _resizeTextForBestFit;
    [SerializeField] int _resizeTextMinSize = 10;
    [SerializeField] int _resizeTextMaxSize = 40;
    [SerializeField] TextDirection _direction;
    [SerializeField] bool _alignByDirection;
    [SerializeField] bool _ellipsis;

    readonly TextLayout _layout = new();
    bool _prepareNeeded = true;
    bool _arrangeNeeded = true;
    int _fallbackVersion = -1;
    Rect _arrangedRect;
    float _arrangedPixelsPerUnit;
    bool _warnedNoFont;

    Text()
    {
    }

    /// <summary>The string shown, with its rich-text tags when <see cref="SupportRichText"/> is on. Null reads back as empty.</summary>
    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text != value)
            {
                _text = value;
                Reprepare();
            }
        }
    }

    /// <summary>The font, or null for the first font of <see cref="FontFallbacks.Default"/>.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            if (!ReferenceEquals(_font, value))
            {
                _font = value;
                _warnedNoFont = false;
                Reprepare();
            }
        }
    }

    /// <summary>The size of the text in canvas units (the height of a line before spacing is about 1.2 times this).</summary>
    public int FontSize
    {
        get => _fontSize;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The font size must be at least 1.");
            }
            Set(ref _fontSize, value, resizes: true);
        }
    }

    /// <summary>Bold and italic for the whole text.</summary>
    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => SetPrepared(ref _fontStyle, value);
    }

    /// <summary>Line height as a multiple of the font's own line height (1 by default).</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The line spacing must be a number.");
            }
            Set(ref _lineSpacing, value, resizes: true);
        }
    }

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Whether lines wrap at the rectangle's width or run past it.</summary>
    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value, resizes: true);
    }

    /// <summary>Whether lines that do not fit the rectangle's height are left out or drawn anyway.</summary>
    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    /// <summary>Whether tags in <see cref="Value"/> are read as styling (on by default) or shown as they are.</summary>
    public bool SupportRichText
    {
        get => _supportRichText;
        set => SetPrepared(ref _supportRichText, value);
    }

    /// <summary>
    /// When on, the text takes the largest whole size from <see cref="ResizeTextMinSize"/> to
    /// <see cref="ResizeTextMaxSize"/> at which it fits its rectangle (the smallest when none fits), instead
    /// of <see cref="FontSize"/>. Sizes set by tags scale along.
    /// </summary>
    public bool ResizeTextForBestFit
    {
        get => _resizeTextForBestFit;
        set => Set(ref _resizeTextForBestFit, value);
    }

    /// <summary>The smallest size best fit may choose.</summary>
    public int ResizeTextMinSize
    {
        get => _resizeTextMinSize;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The smallest best-fit size must be at least 1.");
            }
            Set(ref _resizeTextMinSize, value);
        }
    }

    /// <summary>The largest size best fit may choose.</summary>
    public int ResizeTextMaxSize
    {
        get => _resizeTextMaxSize;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The largest best-fit size must be at least 1.");
            }
            Set(ref _resizeTextMaxSize, value);
        }
    }

    /// <summary>
    /// The direction of the paragraphs, which orders runs of left-to-right and right-to-left text on a line
    /// (by the Unicode bidirectional algorithm): by default each paragraph's first letter decides.
    /// </summary>
    public TextDirection Direction
    {
        get => _direction;
        set => SetPrepared(ref _direction, value);
    }

    /// <summary>
    /// When on, left and right in <see cref="Alignment"/> mean the start and end of each line's paragraph,
    /// so a right-to-left paragraph aligned to the left sits at the right. Off by default.
    /// </summary>
    public bool AlignByDirection
    {
        get => _alignByDirection;
        set => Set(ref _alignByDirection, value);
    }

    /// <summary>
    /// When on, a line wider than the rectangle, and the last line shown when lines below it are cut off,
    /// ends in "…" in place of the clusters that do not fit (for names in a leaderboard row). Off by default.
    /// </summary>
    public bool Ellipsis
    {
        get => _ellipsis;
        set => Set(ref _ellipsis, value);
    }

    /// <summary>Number of lines drawn in the current rectangle (after wrapping and truncation).</summary>
    public int LineCount
    {
        get
        {
            Arranged();
            return _layout.Lines.Count;
        }
    }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the size best fit chose.</summary>
    public float SizeUsed
    {
        get
        {
            Arranged();
            return _layout.SizeUsed;
        }
    }

    /// <summary>The width the text needs to show every line unwrapped at <see cref="FontSize"/>, in canvas units; what it asks of layout groups.</summary>
    public float PreferredWidth
    {
        get
        {
            Prepared();
            return _layout.HasFont ? _layout.Measure(_fontSize, _fontSize, _lineSpacing, float.PositiveInfinity).X : 0f;
        }
    }

    /// <summary>The height the text needs at <see cref="FontSize"/>, wrapped at the current width when it wraps, in canvas units; what it asks of layout groups.</summary>
    public float PreferredHeight
    {
        get
        {
            Prepared();
            if (!_layout.HasFont)
            {
                return 0f;
            }
            float maxWidth = _horizontalOverflow == HorizontalWrapMode.Wrap ? RectNode.Rect.Width : float.PositiveInfinity;
            return _layout.Measure(_fontSize, _fontSize, _lineSpacing, maxWidth).Y;
        }
    }

    /// <summary>
    /// The caret before the character at <paramref name="index"/> of <see cref="Value"/> (its length for the
    /// end), as a rectangle of no width in the element's own space spanning the height of its line; for
    /// input fields. Positions inside a tag go to the next visible character. When no line is shown the
    /// caret sits at the element's lower-left corner with no height.
    /// </summary>
    public Rect GetCaretRect(int index)
    {
        if ((uint)index > (uint)_text.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The text has {_text.Length} characters.");
        }
        Arranged();
        if (_layout.TryGetCaret(index, out float x, out float bottom, out float height))
        {
            return new Rect(x, bottom, 0f, height);
        }
        Rect rect = RectNode.Rect;
        return new Rect(rect.X, rect.Y, 0f, 0f);
    }

    /// <summary>
    /// The position in <see cref="Value"/> nearest to <paramref name="localPoint"/> (the element's own
    /// space), where a click puts the caret: on the nearest line, before the character whose left half
    /// the point falls in.
    /// </summary>
    public int GetIndexAt(System.Numerics.Vector2 localPoint)
    {
        Arranged();
        return _layout.IndexAt(localPoint, _text.Length);
    }

    float ILayoutElement.MinWidth => -1f;

    float ILayoutElement.FlexibleWidth => -1f;

    float ILayoutElement.MinHeight => -1f;

    float ILayoutElement.FlexibleHeight => -1f;

    int ILayoutElement.LayoutPriority => 0;

    void ILayoutElement.CalculateLayoutInputHorizontal()
    {
    }

    void ILayoutElement.CalculateLayoutInputVertical()
    {
    }

    /// <summary>The layout as last arranged, for inspection by tests and tools.</summary>
    internal TextLayout Layout => _layout;

    /// <summary>Lays the text out for the current rectangle and canvas scale when that is out of date.</summary>
    internal void Arranged() => Arrange(RectNode.Rect, Canvas?.ScaleFactor ?? 1f);

    /// <inheritdoc/>
    protected override void OnPopulateMesh(UIMesh mesh, float pixelsPerUnit)
    {
        Arrange(RectNode.Rect, pixelsPerUnit);
        Color color = Color;
        foreach (PlacedGlyph glyph in _layout.Glyphs)
        {
            Color tint = glyph.HasColor ? glyph.Color with { A = glyph.Color.A * color.A } : color;
            if (glyph.IsColorGlyph)
            {
                // Emoji keep their own colours; only the transparency of the text applies.
                tint = new Color(1f, 1f, 1f, tint.A);
            }
            mesh.AddRect(glyph.Rect, glyph.Uv, tint, glyph.Page);
        }
    }

    internal override void OnFieldsRestored()
    {
        base.OnFieldsRestored();
        _text ??= "";
        _prepareNeeded = true;
    }

    void Prepared()
    {
        if (_prepareNeeded || _fallbackVersion != FontFallbacks.Version)
        {
            _layout.Prepare(_text, _font, Style(_fontStyle), _supportRichText, _direction);
            _prepareNeeded = false;
            _fallbackVersion = FontFallbacks.Version;
            _arrangeNeeded = true;
            if (!_layout.HasFont && !_warnedNoFont && _text.Length > 0)
            {
                _warnedNoFont = true;
                Console.LogWarning($"The text '{Name}' has no font and no default font is set (FontFallbacks.SetDefault); it draws nothing.");
            }
        }
    }

    void Arrange(Rect rect, float pixelsPerUnit)
    {
        Prepared();
        if (!_arrangeNeeded && rect == _arrangedRect && pixelsPerUnit == _arrangedPixelsPerUnit)
        {
            return;
        }
        var settings = new TextSettings(_fontSize, _lineSpacing, _alignment, _horizontalOverflow, _verticalOverflow,
            _resizeTextForBestFit, _resizeTextMinSize, _resizeTextMaxSize, _ellipsis, _alignByDirection);
        _layout.Arrange(settings, rect, pixelsPerUnit);
        _arrangeNeeded = false;
        _arrangedRect = rect;
        _arrangedPixelsPerUnit = pixelsPerUnit;
    }

    void Reprepare()
    {
        _prepareNeeded = true;
        SetDirty();
        SetLayoutDirty();
    }

    /// <summary>Sets a setting the glyphs are made from.</summary>
    void SetPrepared<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Reprepare();
        }
    }

    /// <summary>Sets a setting the lines are arranged by; <paramref name="resizes"/> when the preferred size depends on it.</summary>
    void Set<T>(ref T field, T value, bool resizes = false)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        _arrangeNeeded = true;
        SetDirty();
        if (resizes)
        {
            SetLayoutDirty();
        }
    }

    static GlyphStyle Style(FontStyle style) => style switch
    {
        FontStyle.Bold => GlyphStyle.Bold,
        FontStyle.Italic => GlyphStyle.Italic,
        FontStyle.BoldAndItalic => GlyphStyle.Bold | GlyphStyle.Italic,
        _ => GlyphStyle.Regular,
    };
}
