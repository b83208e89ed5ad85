using HarfBuzzSharp;

namespace Orvex.UI;

/// <summary>
/// The shaped glyphs of words a face has shaped before, keyed by direction, script and the word with the
/// spaces after it: texts that change often (scores, names in a list) mostly reuse words, and HarfBuzz is
/// most of what a first layout costs. A word ends at a space, which nothing joins or forms a ligature
/// across, so a word shapes the same wherever it stands. Kept per face; emptied when it grows past a cap.
/// </summary>
internal sealed class ShapedWords
{
    const int Cap = 4096;

    readonly Dictionary<string, ShapedGlyph[]> _words = new();
    readonly Dictionary<string, ShapedGlyph[]>.AlternateLookup<ReadOnlySpan<char>> _lookup;
    char[] _key = new char[64];

    public ShapedWords() => _lookup = _words.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Words held now.</summary>
    public int Count => _words.Count;

    /// <summary>The glyphs of <paramref name="word"/> in HarfBuzz's order (visual), clusters counted from the word's start.</summary>
    public ShapedGlyph[] Get(FontFace face, HarfBuzzSharp.Buffer buffer, ReadOnlySpan<char> word, Script script, bool rightToLeft)
    {
        int length = word.Length + 5;
        if (_key.Length < length)
        {
            _key = new char[Math.Max(length, _key.Length * 2)];
        }
        uint tag = script;
        _key[0] = rightToLeft ? 'R' : 'L';
        _key[1] = (char)(tag >> 24);
        _key[2] = (char)((tag >> 16) & 0xFF);
        _key[3] = (char)((tag >> 8) & 0xFF);
        _key[4] = (char)(tag & 0xFF);
        word.CopyTo(_key.AsSpan(5));
        ReadOnlySpan<char> key = _key.AsSpan(0, length);
        if (_lookup.TryGetValue(key, out ShapedGlyph[]? glyphs))
        {
            return glyphs;
        }
        buffer.ClearContents();
        buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Script = script;
        buffer.ClusterLevel = ClusterLevel.MonotoneGraphemes;
        buffer.AddUtf16(word);
        face.Shaper.Shape(buffer);
        ReadOnlySpan<GlyphInfo> infos = buffer.GetGlyphInfoSpan();
        ReadOnlySpan<GlyphPosition> positions = buffer.GetGlyphPositionSpan();
        glyphs = new ShapedGlyph[infos.Length];
        for (int i = 0; i < infos.Length; i++)
        {
            glyphs[i] = new ShapedGlyph((ushort)infos[i].Codepoint, (int)infos[i].Cluster, positions[i].XAdvance, positions[i].XOffset, positions[i].YOffset);
        }
        if (_words.Count >= Cap)
        {
            _words.Clear();
        }
        _words.Add(new string(key), glyphs);
        return glyphs;
    }
}

/// <summary>One glyph of a shaped word, in font units.</summary>
internal readonly record struct ShapedGlyph(ushort Glyph, int Cluster, int Advance, int OffsetX, int OffsetY);
