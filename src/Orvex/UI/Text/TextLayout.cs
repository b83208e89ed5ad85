using System.Numerics;

namespace Orvex.UI;

/// <summary>
/// Lays out a text: its characters with their faces from the fallback chain, the lines they break into
/// and the glyph bitmaps placed in the rectangle. The lists are kept and refilled, so laying out again
/// allocates only for glyphs never drawn before.
/// </summary>
internal sealed class TextLayout
{
    const float TabSpaces = 4f;

    readonly RichTextParser _parser = new();
    readonly List<FontFace> _chain = new();
    readonly List<TextLine> _scratch = new();

    /// <summary>The visible characters, tags taken out.</summary>
    public List<LayoutChar> Chars { get; } = new();

    /// <summary>The lines drawn (after truncation).</summary>
    public List<TextLine> Lines { get; } = new();

    /// <summary>The glyph bitmaps, in character order.</summary>
    public List<PlacedGlyph> Glyphs { get; } = new();

    /// <summary>True when there is a font to draw with.</summary>
    public bool HasFont => _chain.Count > 0;

    /// <summary>The size the text was last arranged at (the best-fit size when best fit is on).</summary>
    public float SizeUsed { get; private set; }

    /// <summary>Reads the text into characters and picks the face of each along the fallback chain.</summary>
    public void Prepare(string text, Font? font, GlyphStyle style, bool richText)
    {
        BuildChain(font);
        Chars.Clear();
        _parser.Parse(text, richText, style, Chars);
        if (_chain.Count == 0)
        {
            return;
        }
        FontFace primary = _chain[0];
        float space = primary.Advance(primary.GlyphFor(' '));
        for (int i = 0; i < Chars.Count; i++)
        {
            LayoutChar c = Chars[i];
            c.Face = primary;
            if (c.IsLineBreak)
            {
                c.Advance = 0f;
            }
            else if (c.CodePoint == '\t')
            {
                c.Advance = space * TabSpaces;
            }
            else
            {
                foreach (FontFace face in _chain)
                {
                    ushort glyph = face.GlyphFor(c.CodePoint);
                    if (glyph != 0)
                    {
                        c.Face = face;
                        c.Glyph = glyph;
                        break;
                    }
                }
                // Glyph 0 of the primary face is its missing-character box.
                c.Advance = c.Face.Advance(c.Glyph) + ((c.Style & GlyphStyle.Bold) != 0 ? BoldWidening : 0f);
            }
            Chars[i] = c;
        }
    }

    /// <summary>Extra advance per unit of size that the heavier strokes of bold glyphs take.</summary>
    public const float BoldWidening = 1f / 18f;

    /// <summary>Breaks the characters into lines at <paramref name="size"/> with nothing left out; the block's width and height.</summary>
    public Vector2 Measure(float size, float fontSize, float lineSpacing, float maxWidth)
    {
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
        float maxWidth = wrap ? rect.Width : float.PositiveInfinity;
        float size = settings.BestFit ? BestFit(settings, rect, maxWidth) : settings.FontSize;
        SizeUsed = size;
        Break(size, settings.FontSize, settings.LineSpacing, maxWidth, Lines);
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            int fitting = 0;
            while (fitting < Lines.Count && Lines[fitting].Bottom <= rect.Height + 0.01f)
            {
                fitting++;
            }
            Lines.RemoveRange(fitting, Lines.Count - fitting);
        }
        Place(settings, rect, pixelsPerUnit, size);
    }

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
        FontFace face = FontFace.Of(font);
        if (!_chain.Contains(face))
        {
            _chain.Add(face);
        }
    }

    float BestFit(in TextSettings settings, Rect rect, float maxWidth)
    {
        int low = Math.Max(1, settings.MinSize);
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

    float SizeOf(in LayoutChar c, float size, float fontSize) =>
        c.SizeTag > 0f && fontSize > 0f ? c.SizeTag * size / fontSize : size;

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
            if (i > start && LineBreaking.CanBreakBefore(Chars, i))
            {
                lastBreak = i;
            }
            float advance = c.Advance * SizeOf(c, size, fontSize);
            if (x + advance > maxWidth + 0.01f && i > start && !c.IsSpace)
            {
                int at = lastBreak > start ? lastBreak : i;
                AddLine(lines, start, at, size, fontSize, lineSpacing);
                start = at;
                lastBreak = -1;
                x = 0f;
                for (int j = at; j < i; j++)
                {
                    x += Chars[j].Advance * SizeOf(Chars[j], size, fontSize);
                }
            }
            x += advance;
        }
        AddLine(lines, start, count, size, fontSize, lineSpacing);
    }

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
        if (largest == 0f)
        {
            largest = size;
        }
        var line = new TextLine
        {
            Start = start,
            End = end,
            Width = width,
            Ascent = primary.Ascent * largest,
            Descent = primary.Descent * largest,
        };
        line.Advance = (line.Ascent + line.Descent + primary.Leading * largest) * lineSpacing;
        if (lines.Count > 0)
        {
            TextLine previous = lines[^1];
            line.Top = previous.Top + previous.Advance;
        }
        lines.Add(line);
    }

    static Vector2 Extent(List<TextLine> lines, int count)
    {
        float width = 0f;
        for (int i = 0; i < count; i++)
        {
            width = MathF.Max(width, lines[i].Width);
        }
        return new Vector2(width, count == 0 ? 0f : lines[count - 1].Bottom);
    }

    void Place(in TextSettings settings, Rect rect, float pixelsPerUnit, float size)
    {
        if (Lines.Count == 0)
        {
            return;
        }
        int column = (int)settings.Alignment % 3;
        int row = (int)settings.Alignment / 3;
        float blockHeight = Extent(Lines, Lines.Count).Y;
        float blockTop = row switch
        {
            0 => 0f,
            1 => (rect.Height - blockHeight) * 0.5f,
            _ => rect.Height - blockHeight,
        };
        float top = rect.Y + rect.Height;
        GlyphAtlas atlas = GlyphAtlas.Shared;
        for (int l = 0; l < Lines.Count; l++)
        {
            TextLine line = Lines[l];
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
            for (int i = line.Start; i < line.End; i++)
            {
                LayoutChar c = Chars[i];
                float charSize = SizeOf(c, size, settings.FontSize);
                c.X = rect.X + pen;
                c.PlacedAdvance = c.Advance * charSize;
                Chars[i] = c;
                if (!c.IsSpace)
                {
                    int pixelSize = Math.Clamp((int)MathF.Round(charSize * pixelsPerUnit), 1, GlyphAtlas.MaxPixelSize);
                    AtlasGlyph glyph = atlas.Get(new GlyphKey(c.Face, c.Glyph, pixelSize, c.Style));
                    if (glyph.Page is not null)
                    {
                        float unit = charSize / pixelSize;
                        float left = rect.X + Snap(pen, pixelsPerUnit) + glyph.Left * unit;
                        float glyphTop = baseline + glyph.Top * unit;
                        Glyphs.Add(new PlacedGlyph
                        {
                            Rect = new Rect(left, glyphTop - glyph.Height * unit, glyph.Width * unit, glyph.Height * unit),
                            Uv = glyph.Uv,
                            Page = glyph.Page,
                            Char = i,
                            HasColor = c.HasColor,
                            Color = c.Color,
                        });
                    }
                }
                pen += c.Advance * charSize;
            }
        }
        atlas.Commit();
    }

    /// <summary>
    /// The caret before the character at <paramref name="sourceIndex"/> of the source string (its length
    /// for the end): x, and the bottom and height of its line, in the element's own space. False when no
    /// line is shown.
    /// </summary>
    public bool TryGetCaret(int sourceIndex, out float x, out float bottom, out float height)
    {
        x = bottom = height = 0f;
        if (Lines.Count == 0)
        {
            return false;
        }
        int k = 0;
        while (k < Chars.Count && Chars[k].SourceIndex < sourceIndex)
        {
            k++;
        }
        // A position where a wrapped line ends is shown at the start of the next line.
        int l = 0;
        while (l + 1 < Lines.Count && k >= Lines[l + 1].Start)
        {
            l++;
        }
        TextLine line = Lines[l];
        if (k < line.End)
        {
            x = Chars[k].X;
        }
        else if (line.End > line.Start)
        {
            LayoutChar last = Chars[line.End - 1];
            x = last.X + last.PlacedAdvance;
        }
        else
        {
            x = line.Left;
        }
        bottom = line.Baseline - line.Descent;
        height = line.Ascent + line.Descent;
        return true;
    }

    /// <summary>
    /// The source string position nearest to <paramref name="point"/> (element space): the line whose band
    /// is closest in height, then the gap between characters closest sideways. The source length after
    /// the last character; 0 when no line is shown.
    /// </summary>
    public int IndexAt(Vector2 point, int sourceLength)
    {
        if (Lines.Count == 0)
        {
            return 0;
        }
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int l = 0; l < Lines.Count; l++)
        {
            TextLine candidate = Lines[l];
            float distance = MathF.Abs(point.Y - (candidate.Baseline + (candidate.Ascent - candidate.Descent) * 0.5f));
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = l;
            }
        }
        TextLine line = Lines[best];
        for (int i = line.Start; i < line.End; i++)
        {
            LayoutChar c = Chars[i];
            if (point.X < c.X + c.PlacedAdvance * 0.5f)
            {
                return c.SourceIndex;
            }
        }
        return line.End < Chars.Count ? Chars[line.End].SourceIndex : sourceLength;
    }

    static float Snap(float units, float pixelsPerUnit) => MathF.Round(units * pixelsPerUnit) / pixelsPerUnit;
}
