using System.Globalization;
using HarfBuzzSharp;

namespace Orvex.UI;

/// <summary>
/// Turns a text's characters into glyphs: grapheme clusters, bidirectional levels per paragraph, a face
/// per cluster along the fallback chain, and HarfBuzz shaping per run of one face, one script and one
/// level (kerning, ligatures, marks, joining scripts), word by word through the face's
/// <see cref="ShapedWords"/>. Glyphs come out in logical order, each carrying the style and source
/// position of the character that starts its cluster. Buffers are kept between texts.
/// </summary>
internal sealed class TextShaper
{
    const float TabSpaces = 4f;

    readonly HarfBuzzSharp.Buffer _buffer = new();
    char[] _plain = new char[64];
    int[] _charOfUnit = new int[64];
    int[] _unitOfChar = new int[64];
    bool[] _graphemeStart = new bool[64];
    BidiClass[] _types = new BidiClass[64];
    int[] _codePoints = new int[64];
    byte[] _levels = new byte[64];
    bool[] _rightToLeft = new bool[64];
    Script[] _scripts = new Script[64];
    bool[] _neutral = new bool[64];
    FontFace[] _faces = new FontFace[64];

    /// <summary>Shapes <paramref name="source"/> with the faces of <paramref name="chain"/> (not empty) into <paramref name="glyphs"/>.</summary>
    public void Shape(List<LayoutChar> source, FaceChain chain, TextDirection direction, List<LayoutChar> glyphs)
    {
        glyphs.Clear();
        int count = source.Count;
        int units = Plain(source);
        Graphemes(units);
        Levels(source, direction);
        Scripts(source);
        Faces(source, chain);
        FontFace primary = chain[0];
        int start = 0;
        while (start < count)
        {
            LayoutChar first = source[start];
            if (first.IsLineBreak || first.CodePoint == '\t' || first.IsBidiControl)
            {
                // Line breaks and bidi controls take no room and draw nothing; a tab is four spaces wide.
                LayoutChar c = first;
                c.Face = primary;
                bool tab = c.CodePoint == '\t';
                c.Glyph = tab ? primary.GlyphFor(' ') : (ushort)0;
                c.Advance = tab ? primary.Advance(c.Glyph) * TabSpaces : 0f;
                c.Level = _levels[start];
                c.RightToLeftParagraph = _rightToLeft[start];
                c.ClusterStart = true;
                glyphs.Add(c);
                start++;
                continue;
            }
            int end = start + 1;
            while (end < count && !source[end].IsLineBreak && source[end].CodePoint != '\t' && !source[end].IsBidiControl
                && _faces[end] == _faces[start] && _scripts[end] == _scripts[start] && _levels[end] == _levels[start])
            {
                end++;
            }
            ShapeRun(source, start, end, glyphs);
            start = end;
        }
    }

    int Plain(List<LayoutChar> source)
    {
        int count = source.Count;
        Grow(ref _unitOfChar, count + 1);
        Grow(ref _graphemeStart, count);
        Grow(ref _types, count);
        Grow(ref _codePoints, count);
        Grow(ref _levels, count);
        Grow(ref _rightToLeft, count);
        Grow(ref _scripts, count);
        Grow(ref _neutral, count);
        Grow(ref _faces, count);
        Grow(ref _plain, count * 2);
        Grow(ref _charOfUnit, count * 2);
        int units = 0;
        for (int i = 0; i < count; i++)
        {
            _unitOfChar[i] = units;
            int codePoint = source[i].CodePoint;
            if (codePoint >= 0x10000)
            {
                _plain[units] = (char)(0xD800 + ((codePoint - 0x10000) >> 10));
                _plain[units + 1] = (char)(0xDC00 + ((codePoint - 0x10000) & 0x3FF));
                _charOfUnit[units] = _charOfUnit[units + 1] = i;
                units += 2;
            }
            else
            {
                _plain[units] = (char)codePoint;
                _charOfUnit[units] = i;
                units++;
            }
        }
        _unitOfChar[count] = units;
        return units;
    }

    void Graphemes(int units)
    {
        Array.Clear(_graphemeStart);
        ReadOnlySpan<char> plain = _plain.AsSpan(0, units);
        int at = 0;
        while (at < units)
        {
            _graphemeStart[_charOfUnit[at]] = true;
            // Two ASCII characters always have a boundary between them, except CR LF.
            bool ascii = plain[at] < 0x80 && plain[at] != '\r' && (at + 1 == units || plain[at + 1] < 0x80);
            at += ascii ? 1 : Math.Max(1, StringInfo.GetNextTextElementLength(plain[at..]));
        }
    }

    void Levels(List<LayoutChar> source, TextDirection direction)
    {
        int count = source.Count;
        for (int i = 0; i < count; i++)
        {
            _codePoints[i] = source[i].CodePoint;
            _types[i] = Bidi.ClassOf(_codePoints[i]);
        }
        int start = 0;
        while (start < count)
        {
            int end = start;
            while (end < count && _types[end] != BidiClass.B)
            {
                end++;
            }
            Span<BidiClass> types = _types.AsSpan(start, end - start);
            bool rightToLeft = direction switch
            {
                TextDirection.LeftToRight => false,
                TextDirection.RightToLeft => true,
                _ => Bidi.IsRightToLeft(types),
            };
            byte level = rightToLeft ? (byte)1 : (byte)0;
            Bidi.Resolve(_codePoints.AsSpan(start, end - start), types, _levels.AsSpan(start, end - start), level);
            _rightToLeft.AsSpan(start, end - start).Fill(rightToLeft);
            if (end < count)
            {
                _levels[end] = level;
                _rightToLeft[end] = rightToLeft;
            }
            start = end + 1;
        }
    }

    void Scripts(List<LayoutChar> source)
    {
        int count = source.Count;
        UnicodeFunctions unicode = UnicodeFunctions.Default;
        Script current = Script.Unknown;
        int pending = 0;
        for (int i = 0; i < count; i++)
        {
            int codePoint = source[i].CodePoint;
            Script script = codePoint < 0x80
                ? (char.IsAsciiLetter((char)codePoint) ? Script.Latin : Script.Common)
                : unicode.GetScript(codePoint);
            _neutral[i] = script == Script.Common || script == Script.Inherited;
            if (_neutral[i] || script == Script.Unknown)
            {
                _scripts[i] = current;
                continue;
            }
            // Neutral characters before the first letter join its script.
            for (; pending < i; pending++)
            {
                if (_scripts[pending] == Script.Unknown)
                {
                    _scripts[pending] = script;
                }
            }
            current = script;
            _scripts[i] = script;
            pending = i + 1;
        }
    }

    void Faces(List<LayoutChar> source, FaceChain chain)
    {
        int count = source.Count;
        FontFace? previous = null;
        int start = 0;
        while (start < count)
        {
            int end = start + 1;
            while (end < count && !_graphemeStart[end])
            {
                end++;
            }
            FontFace face;
            if (source[start].IsBidiControl)
            {
                // Drawn as nothing, so it leaves the faces around it as they are.
                _faces[start] = previous ?? chain[0];
                start = end;
                continue;
            }
            if (previous is not null && !previous.IsColor && _neutral[start] && Covers(previous, source, start, end))
            {
                // Spaces and punctuation stay in the face around them, so runs of one script stay whole
                // (but not in an emoji font, whose spaces and digits are emoji-wide).
                face = previous;
            }
            else
            {
                face = Pick(chain, source, start, end);
            }
            _faces.AsSpan(start, end - start).Fill(face);
            previous = face;
            start = end;
        }
    }

    static FontFace Pick(FaceChain chain, List<LayoutChar> source, int start, int end)
    {
        // An emoji sequence (U+FE0F, a joiner, a skin tone, a keycap) asks for a colour font first, U+FE0E for a plain one.
        bool? color = Presentation(source, start, end);
        if (color is bool wanted)
        {
            for (int f = 0; f < chain.Count; f++)
            {
                if (chain[f].IsColor == wanted && Covers(chain[f], source, start, end))
                {
                    return chain[f];
                }
            }
        }
        for (int f = 0; f < chain.Count; f++)
        {
            if (Covers(chain[f], source, start, end))
            {
                return chain[f];
            }
        }
        // No face has the whole cluster: the first with its base character, else the primary face's box.
        int codePoint = source[start].CodePoint;
        for (int f = 0; f < chain.Count; f++)
        {
            if (chain[f].GlyphFor(codePoint) != 0)
            {
                return chain[f];
            }
        }
        if (!IsIgnorable(codePoint) && !char.IsControl((char)Math.Min(codePoint, 0xFFFF)))
        {
            FontFallbacks.ReportMissing(codePoint);
        }
        return chain[0];
    }

    static bool? Presentation(List<LayoutChar> source, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            int c = source[i].CodePoint;
            if (c == 0xFE0E)
            {
                return false;
            }
            if (c is 0xFE0F or 0x200D or 0x20E3 or >= 0x1F3FB and <= 0x1F3FF or >= 0xE0020 and <= 0xE007F)
            {
                return true;
            }
        }
        return null;
    }

    static bool Covers(FontFace face, List<LayoutChar> source, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            int c = source[i].CodePoint;
            if (IsIgnorable(c) && i > start)
            {
                continue;
            }
            if (face.GlyphFor(c) == 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Joiners, bidi marks and controls, variation selectors and tag characters, which a font may shape without having a glyph for them.</summary>
    static bool IsIgnorable(int c) => c is 0x061C or >= 0x200B and <= 0x200F or >= 0x202A and <= 0x202E or >= 0x2060 and <= 0x206F or 0xFEFF
        or >= 0xFE00 and <= 0xFE0F or >= 0xE0020 and <= 0xE007F or >= 0xE0100 and <= 0xE01EF;

    void ShapeRun(List<LayoutChar> source, int start, int end, List<LayoutChar> glyphs)
    {
        FontFace face = _faces[start];
        bool rightToLeft = (_levels[start] & 1) != 0;
        Script script = _scripts[start] == Script.Unknown ? Script.Latin : _scripts[start];
        int runEnd = _unitOfChar[end];
        float unit = 1f / face.UnitsPerEm;
        int previousCluster = -1;
        int word = _unitOfChar[start];
        while (word < runEnd)
        {
            // A word runs to the end of the spaces after it.
            int wordEnd = word;
            while (wordEnd < runEnd && _plain[wordEnd] != ' ')
            {
                wordEnd++;
            }
            while (wordEnd < runEnd && _plain[wordEnd] == ' ')
            {
                wordEnd++;
            }
            ShapedGlyph[] shaped = face.Words.Get(face, _buffer, _plain.AsSpan(word, wordEnd - word), script, rightToLeft);
            for (int k = 0; k < shaped.Length; k++)
            {
                // Right-to-left words come out in visual order; the layout keeps glyphs in logical order.
                ShapedGlyph glyph = shaped[rightToLeft ? shaped.Length - 1 - k : k];
                int cluster = word + glyph.Cluster;
                int index = _charOfUnit[Math.Clamp(cluster, word, wordEnd - 1)];
                LayoutChar c = source[index];
                c.Face = face;
                c.Glyph = glyph.Glyph;
                c.Advance = glyph.Advance * unit;
                if (c.Advance > 0f && (c.Style & GlyphStyle.Bold) != 0)
                {
                    c.Advance += TextLayout.BoldWidening;
                }
                c.OffsetX = glyph.OffsetX * unit;
                c.OffsetY = glyph.OffsetY * unit;
                c.Level = _levels[index];
                c.RightToLeftParagraph = _rightToLeft[index];
                c.ClusterStart = cluster != previousCluster && _graphemeStart[index];
                previousCluster = cluster;
                glyphs.Add(c);
            }
            word = wordEnd;
        }
    }

    static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length)
        {
            array = new T[Math.Max(length, array.Length * 2)];
        }
    }
}
