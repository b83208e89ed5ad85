/*
 * Turns a string into placed glyph rectangles in two stages. Prepare must come first: it gathers
 * the faces, parses the text and shapes it into Chars, whose advances are per unit of size, so
 * Measure and Arrange can then run repeatedly at different sizes without shaping again. Both find
 * lines through Break; Measure and the best-fit search use a scratch list, Arrange fills Lines.
 * Arrange then truncates, shortens lines with an ellipsis and fills Glyphs from the shared atlas,
 * writing positions back into Lines and Chars. The lists are reused, so their contents last only
 * until the next call that refills them.
 */
using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Lays out a text: its shaped glyphs with their faces from the fallback chain, the lines they break into
/// (in logical order), and the glyph bitmaps placed in the rectangle in visual order. The lists are kept and refilled, so laying out again
/// allocates only for glyphs never drawn before.
/// </summary>
internal sealed partial class TextLayout
{
    const int EllipsisChar = 0x2026;

    readonly RichTextParser _parser = new();
    readonly TextShaper _shaper = new();
    /// <summary>
    /// Parser output, one entry per character. Shaping can merge or split characters, so indices
    /// here do not match indices in Chars, which is what the lines refer to.
    /// </summary>
    readonly List<LayoutChar> _source = new();
    /// <summary>
    /// This buffer and the two below are VisualOrder's working space for one line; they grow
    /// together and share one length.
    /// </summary>
    int[] _order = new int[64];
    byte[] _lineLevels = new byte[64];
    BidiClass[] _lineTypes = new BidiClass[64];
    /// <summary>
    /// Set by Prepare once the chain has a face; Arrange returns early on an empty chain, so
    /// PlaceEllipsis can rely on it.
    /// </summary>
    FontFace? _ellipsisFace;
    ushort _ellipsisGlyph;
    /// <summary>
    /// Per unit of size, like the advances in Chars; multiply by a character size before use.
    /// </summary>
    float _ellipsisAdvance;
    readonly FaceChain _chain = new();
    /// <summary>
    /// Holds trial line breaks for Measure and BestFit, so that neither disturbs Lines.
    /// </summary>
    readonly List<TextLine> _scratch = new();

    /// <summary>The shaped glyphs in logical order, each with the character that starts its cluster.</summary>
    public List<LayoutChar> Chars { get; } = new();

    /// <summary>The lines drawn (after truncation).</summary>
    public List<TextLine> Lines { get; } = new();

    /// <summary>The glyph bitmaps, in character order.</summary>
    public List<PlacedGlyph> Glyphs { get; } = new();

    /// <summary>True when there is a font to draw with.</summary>
    public bool HasFont => _chain.Count > 0;

    /// <summary>The size the text was last arranged at (the best-fit size when best fit is on).</summary>
    public float SizeUsed { get; private set; }

    /// <summary>Reads the text into characters, picks faces along the fallback chain and shapes it into glyphs.</summary>
    public void Prepare(string text, Font? font, GlyphStyle style, bool richText, TextDirection direction = TextDirection.Auto)
    {
        BuildChain(font);
        _source.Clear();
        Chars.Clear();
        _parser.Parse(text, richText, style, _source);
        // Without a face there is nothing to shape with: Chars stays empty, HasFont is false and
        // Arrange produces no lines.
        if (_chain.Count == 0)
        {
            return;
        }
        _shaper.Shape(_source, _chain, direction, Chars);
        // The first face that has "…" supplies it. If none has, the first face stays chosen and
        // its glyph 0 is drawn.
        _ellipsisFace = _chain[0];
        for (int f = 0; f < _chain.Count; f++)
        {
            if (_chain[f].GlyphFor(EllipsisChar) != 0)
            {
                _ellipsisFace = _chain[f];
                break;
            }
        }
        _ellipsisGlyph = _ellipsisFace.GlyphFor(EllipsisChar);
        _ellipsisAdvance = _ellipsisFace.Advance(_ellipsisGlyph);
    }

    /// <summary>Extra advance per unit of size that the heavier strokes of bold glyphs take.</summary>
    public const float BoldWidening = 1f / 18f;

    /// <summary>Breaks the characters into lines at <paramref name="size"/> with nothing left out; the block's width and height.</summary>
    public Vector2 Measure(float size, float fontSize, float lineSpacing, float maxWidth)
    {
        // Needs a non-empty chain, because AddLine reads the first face even for an empty text.
        Break(size, fontSize, lineSpacing, maxWidth, _scratch);
        return Extent(_scratch, _scratch.Count);
    }

    /// <summary>Lays the text out in <paramref name="rect"/> and places its glyph bitmaps for <paramref name="pixelsPerUnit"/> screen pixels per unit.</summary>
    public void Arrange(in TextSettings settings, Rect rect, float pixelsPerUnit)
    {
        Glyphs.Clear();
        Lines.Clear();
        if (_chain.Count == 0)
        {
            return;
        }
        bool wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        // An infinite width means only line breaks in the text end a line.
        float maxWidth = wrap ? rect.Width : float.PositiveInfinity;
        float size = settings.BestFit ? BestFit(settings, rect, maxWidth) : settings.FontSize;
        SizeUsed = size;
        Break(size, settings.FontSize, settings.LineSpacing, maxWidth, Lines);
        bool cut = false;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            int fitting = 0;
            // The 0.01 tolerance matches the one in BestFit, so float rounding does not drop a
            // line from a size that was accepted as fitting. If even the first line is too tall,
            // no line remains and nothing is placed.
            while (fitting < Lines.Count && Lines[fitting].Bottom <= rect.Height + 0.01f)
            {
                fitting++;
            }
            cut = fitting < Lines.Count;
            Lines.RemoveRange(fitting, Lines.Count - fitting);
        }
        if (settings.Ellipsis)
        {
            for (int l = 0; l < Lines.Count; l++)
            {
                TextLine line = Lines[l];
                // The last line kept after a cut gets an ellipsis even if it has room to spare,
                // since it stands for the lines removed below it.
                if (line.Width > rect.Width + 0.01f || (cut && l == Lines.Count - 1))
                {
                    Ellide(ref line, rect.Width, size, settings.FontSize);
                    // TextLine is a struct, so the changed copy has to be stored back.
                    Lines[l] = line;
                }
            }
        }
        Place(settings, rect, pixelsPerUnit, size);
    }

    /// <summary>
    /// Order is priority, because the shaper tries faces from the front: the font itself, then its
    /// own fallbacks, then the defaults. A font that does not exist contributes neither itself nor
    /// its fallbacks.
    /// </summary>
    void BuildChain(Font? font)
    {
        _chain.Clear();
        // Index loops: enumerating the read-only lists through their interface would allocate.
        if (EngineObject.Exists(font))
        {
            Add(font);
            IReadOnlyList<Font> own = font.Fallbacks;
            for (int i = 0; i < own.Count; i++)
            {
                Add(own[i]);
            }
        }
        IReadOnlyList<Font> chain = FontFallbacks.Default;
        for (int i = 0; i < chain.Count; i++)
        {
            Add(chain[i]);
        }
    }

    void Add(Font font)
    {
        if (!EngineObject.Exists(font))
        {
            return;
        }
        _chain.Add(font);
    }

    /// <summary>
    /// Binary search over whole sizes, which relies on smaller sizes fitting whenever a larger one
    /// does. With sizes 10 to 40 it tries 25; if that fits it tries 33, if that does not it tries
    /// 29, and so on. When no size fits, the smallest is returned.
    /// </summary>
    float BestFit(in TextSettings settings, Rect rect, float maxWidth)
    {
        int low = Math.Max(1, settings.MinSize);
        // A maximum below the minimum is raised to it, so at least one size is tried.
        int high = Math.Max(low, settings.MaxSize);
        int best = low;
        while (low <= high)
        {
            int mid = (low + high) / 2;
            Break(mid, settings.FontSize, settings.LineSpacing, maxWidth, _scratch);
            Vector2 extent = Extent(_scratch, _scratch.Count);
            bool fits = extent.Y <= rect.Height + 0.01f && extent.X <= rect.Width + 0.01f;
            if (fits)
            {
                best = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        return best;
    }

    /// <summary>
    /// Scales an explicit size tag along with best fit: a tag of 30 in a text of font size 20 that
    /// is laid out at 10 gives 15. Without a tag, or with a font size of zero, the layout size
    /// applies.
    /// </summary>
    float SizeOf(in LayoutChar c, float size, float fontSize) =>
        c.SizeTag > 0f && fontSize > 0f ? c.SizeTag * size / fontSize : size;

    /// <summary>
    /// Greedy breaking in one pass, where x is the pen position including spaces. At least one line
    /// comes out: an empty text gives one empty line, and a final line break gives an empty line
    /// after it.
    /// </summary>
    void Break(float size, float fontSize, float lineSpacing, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        int count = Chars.Count;
        int start = 0;
        int lastBreak = -1;
        float x = 0f;
        for (int i = 0; i < count; i++)
        {
            LayoutChar c = Chars[i];
            if (c.IsLineBreak)
            {
                AddLine(lines, start, i, size, fontSize, lineSpacing);
                start = i + 1;
                lastBreak = -1;
                x = 0f;
                continue;
            }
            // Remembers the latest allowed break, but not at the line's own start, where breaking
            // would yield an empty line.
            if (i > start && c.ClusterStart && LineBreaking.CanBreakBefore(Chars, i))
            {
                lastBreak = i;
            }
            float advance = c.Advance * SizeOf(c, size, fontSize);
            // Spaces never force a break; they hang past the edge and are left out of the line's
            // width.
            if (x + advance > maxWidth + 0.01f && i > start && !c.IsSpace)
            {
                // A word longer than the line breaks between clusters, never inside one.
                int at = lastBreak > start ? lastBreak : ClusterStartAtOrBefore(i);
                // False when a single cluster is wider than the line. It then stays and overflows,
                // as splitting it or adding an empty line would not help.
                if (at > start)
                {
                    AddLine(lines, start, at, size, fontSize, lineSpacing);
                    start = at;
                    lastBreak = -1;
                    x = 0f;
                    // Glyphs between the break and i move to the new line, so their advances are
                    // counted again. With advances of 10 and a width of 30, "a bcd" overflows at
                    // c; the break before b leaves x at 10 for b, then c makes it 20.
                    for (int j = at; j < i; j++)
                    {
                        x += Chars[j].Advance * SizeOf(Chars[j], size, fontSize);
                    }
                }
            }
            x += advance;
        }
        AddLine(lines, start, count, size, fontSize, lineSpacing);
    }

    int ClusterStartAtOrBefore(int index)
    {
        while (index > 0 && !Chars[index].ClusterStart)
        {
            index--;
        }
        return index;
    }

    /// <summary>
    /// Measures the glyphs from start up to, not including, end and stacks the line under the
    /// previous one. Height comes from the first face at the line's largest character size, so a
    /// glyph from a fallback face does not change it.
    /// </summary>
    void AddLine(List<TextLine> lines, int start, int end, float size, float fontSize, float lineSpacing)
    {
        FontFace primary = _chain[0];
        float width = 0f;
        float trailing = 0f;
        float largest = 0f;
        for (int i = start; i < end; i++)
        {
            LayoutChar c = Chars[i];
            float charSize = SizeOf(c, size, fontSize);
            largest = MathF.Max(largest, charSize);
            float advance = c.Advance * charSize;
            // Spaces count only once something follows them: advances of 5 for "a b " give a width
            // of 15, not 20.
            if (c.IsSpace)
            {
                trailing += advance;
            }
            else
            {
                width += trailing + advance;
                trailing = 0f;
            }
        }
        // An empty line still takes up height, at the layout size.
        if (largest == 0f)
        {
            largest = size;
        }
        // An empty line after the final line break has no glyph of its own, so it takes its
        // direction from that break. In an empty text the probe is -1 and the line runs left to
        // right.
        int probe = start < Chars.Count ? start : start - 1;
        var line = new TextLine
        {
            Start = start,
            End = end,
            Width = width,
            RightToLeft = probe >= 0 && Chars[probe].RightToLeftParagraph,
            Ascent = primary.Ascent * largest,
            Descent = primary.Descent * largest,
        };
        // Line spacing scales the step to the next line, not this line's own ascent and descent,
        // so it does not affect the height of a single line.
        line.Advance = (line.Ascent + line.Descent + primary.Leading * largest) * lineSpacing;
        if (lines.Count > 0)
        {
            TextLine previous = lines[^1];
            line.Top = previous.Top + previous.Advance;
        }
        lines.Add(line);
    }

    /// <summary>
    /// The height is the last line's bottom, which leaves out the leading and spacing below it.
    /// </summary>
    static Vector2 Extent(List<TextLine> lines, int count)
    {
        float width = 0f;
        for (int i = 0; i < count; i++)
        {
            width = MathF.Max(width, lines[i].Width);
        }
        return new Vector2(width, count == 0 ? 0f : lines[count - 1].Bottom);
    }

    /// <summary>Cuts whole clusters off the line's end until it fits <paramref name="maxWidth"/> with "…" after it.</summary>
    void Ellide(ref TextLine line, float maxWidth, float size, float fontSize)
    {
        // The ellipsis takes the size of the line's last glyph. An empty line borrows the glyph at
        // its start or the last one in the text; -1 means there are no glyphs at all.
        int last = line.End > line.Start ? line.End - 1 : Math.Min(line.Start, Chars.Count - 1);
        float ellipsis = last >= 0 ? _ellipsisAdvance * SizeOf(Chars[last], size, fontSize) : 0f;
        int end = line.End;
        float width = WidthOf(line.Start, end, size, fontSize);
        // If the ellipsis alone is too wide, the loop stops at an empty line and the ellipsis
        // overflows.
        while (end > line.Start && width + ellipsis > maxWidth + 0.01f)
        {
            end = ClusterStartAtOrBefore(end - 1);
            width = WidthOf(line.Start, end, size, fontSize);
        }
        // Puts the ellipsis right against the last visible glyph. The width stays valid because
        // WidthOf already ignores trailing spaces.
        while (end > line.Start && Chars[end - 1].IsSpace)
        {
            end--;
        }
        line.End = end;
        line.Width = width + ellipsis;
        line.Ellipsis = true;
    }

    /// <summary>
    /// Follows the same trailing-space rule as AddLine; the two must agree for shortened and
    /// untouched lines to align alike.
    /// </summary>
    float WidthOf(int start, int end, float size, float fontSize)
    {
        float width = 0f;
        float trailing = 0f;
        for (int i = start; i < end; i++)
        {
            LayoutChar c = Chars[i];
            float advance = c.Advance * SizeOf(c, size, fontSize);
            if (c.IsSpace)
            {
                trailing += advance;
            }
            else
            {
                width += trailing + advance;
                trailing = 0f;
            }
        }
        return width;
    }

    void Place(in TextSettings settings, Rect rect, float pixelsPerUnit, float size)
    {
        if (Lines.Count == 0)
        {
            return;
        }
        // The alignment value counts through a grid of three columns, row by row: 5 gives row 1
        // and column 2, so middle and right.
        int row = (int)settings.Alignment / 3;
        float blockHeight = Extent(Lines, Lines.Count).Y;
        float blockTop = row switch
        {
            0 => 0f,
            1 => (rect.Height - blockHeight) * 0.5f,
            _ => rect.Height - blockHeight,
        };
        // Y grows upwards here, so line offsets, which are measured downwards, are subtracted from
        // the rectangle's top edge.
        float top = rect.Y + rect.Height;
        for (int l = 0; l < Lines.Count; l++)
        {
            TextLine line = Lines[l];
            int column = (int)settings.Alignment % 3;
            if (settings.AlignByDirection && line.RightToLeft)
            {
                // Swaps left and right and leaves the centre alone.
                column = 2 - column;
            }
            float lineLeft = column switch
            {
                0 => 0f,
                1 => (rect.Width - line.Width) * 0.5f,
                _ => rect.Width - line.Width,
            };
            // Baselines and pen positions sit on whole screen pixels so that glyphs stay sharp.
            float baseline = top - Snap(blockTop + line.Top + line.Ascent, pixelsPerUnit);
            line.Left = rect.X + lineLeft;
            line.Baseline = baseline;
            Lines[l] = line;
            float pen = lineLeft;
            int last = line.End > line.Start ? line.End - 1 : Math.Min(line.Start, Chars.Count - 1);
            // A right-to-left line ends at its left, so its ellipsis is placed first and pushes
            // the glyphs right. In the other direction it follows the last glyph.
            if (line.Ellipsis && line.RightToLeft && last >= 0)
            {
                pen += PlaceEllipsis(Chars[last], rect, pen, baseline, size, settings.FontSize, pixelsPerUnit);
            }
            int n = line.End - line.Start;
            ReadOnlySpan<int> order = VisualOrder(line);
            for (int k = 0; k < n; k++)
            {
                int i = line.Start + order[k];
                LayoutChar c = Chars[i];
                float charSize = SizeOf(c, size, settings.FontSize);
                c.X = rect.X + pen;
                c.PlacedAdvance = c.Advance * charSize;
                Chars[i] = c;
                if (!c.IsSpace && !c.IsBidiControl)
                {
                    PlaceGlyph(c, c.Face, c.Glyph, i, rect.X, pen + c.OffsetX * charSize, baseline + c.OffsetY * charSize, charSize, pixelsPerUnit);
                }
                // The pen itself is never rounded; snapping happens per glyph in PlaceGlyph, so
                // rounding errors do not add up along the line.
                pen += c.PlacedAdvance;
            }
            if (line.Ellipsis && !line.RightToLeft && last >= 0)
            {
                PlaceEllipsis(Chars[last], rect, pen, baseline, size, settings.FontSize, pixelsPerUnit);
            }
        }
        GlyphAtlas.Shared.Commit();
    }

    /// <summary>The line's glyphs in visual order, as offsets from its start; tabs and trailing whitespace keep the paragraph's level.</summary>
    ReadOnlySpan<int> VisualOrder(in TextLine line)
    {
        // The returned span points into _order and is overwritten by the next call, so a line must
        // be used up before the next is ordered.
        int n = line.End - line.Start;
        if (_order.Length < n)
        {
            _order = new int[Math.Max(n, _order.Length * 2)];
            _lineLevels = new byte[_order.Length];
            _lineTypes = new BidiClass[_order.Length];
        }
        for (int k = 0; k < n; k++)
        {
            LayoutChar c = Chars[line.Start + k];
            // Works on a copy, because the whitespace reset depends on where this line ends, while
            // the levels in Chars must serve later breaks at other widths.
            _lineLevels[k] = c.Level;
            _lineTypes[k] = Bidi.ClassOf(c.CodePoint);
        }
        Bidi.ResetWhitespace(_lineTypes.AsSpan(0, n), _lineLevels.AsSpan(0, n), line.RightToLeft ? (byte)1 : (byte)0);
        Bidi.Reorder(_lineLevels.AsSpan(0, n), _order.AsSpan(0, n));
        return _order.AsSpan(0, n);
    }

    float PlaceEllipsis(in LayoutChar style, Rect rect, float pen, float baseline, float size, float fontSize, float pixelsPerUnit)
    {
        float charSize = SizeOf(style, size, fontSize);
        // Index -1 marks a bitmap that belongs to no entry in Chars.
        PlaceGlyph(style, _ellipsisFace!, _ellipsisGlyph, -1, rect.X, pen, baseline, charSize, pixelsPerUnit);
        return _ellipsisAdvance * charSize;
    }

    /// <summary>Adds the bitmap of a glyph whose pen sits <paramref name="pen"/> right of <paramref name="originX"/> on <paramref name="baseline"/>.</summary>
    void PlaceGlyph(in LayoutChar c, FontFace face, ushort glyphId, int index, float originX, float pen, float baseline, float charSize, float pixelsPerUnit)
    {
        // The atlas holds whole pixel sizes, so the wanted size is rounded and clamped, and unit
        // scales the bitmap back. A size of 14 at 1.5 pixels per unit uses a 21 pixel glyph, where
        // 12 bitmap pixels cover 8 units.
        int pixelSize = Math.Clamp((int)MathF.Round(charSize * pixelsPerUnit), 1, GlyphAtlas.MaxPixelSize);
        AtlasGlyph glyph = GlyphAtlas.Shared.Get(new GlyphKey(face, glyphId, pixelSize, c.Style));
        // No bitmap is added, but Place still advances the pen past the glyph.
        if (glyph.Page is null)
        {
            return;
        }
        float unit = charSize / pixelSize;
        float left = originX + Snap(pen, pixelsPerUnit) + glyph.Left * unit;
        float glyphTop = baseline + glyph.Top * unit;
        Glyphs.Add(new PlacedGlyph
        {
            Rect = new Rect(left, glyphTop - glyph.Height * unit, glyph.Width * unit, glyph.Height * unit),
            Uv = glyph.Uv,
            Page = glyph.Page,
            Char = index,
            HasColor = c.HasColor,
            Color = c.Color,
            IsColorGlyph = glyph.IsColor,
        });
    }

    /// <summary>
    /// Rounds to the nearest whole pixel and converts back: 10.3 units at 2 pixels per unit is
    /// 20.6, becomes 21 and returns 10.5. The scale must not be zero.
    /// </summary>
    static float Snap(float units, float pixelsPerUnit) => MathF.Round(units * pixelsPerUnit) / pixelsPerUnit;
}
