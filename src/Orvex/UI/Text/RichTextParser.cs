using System.Globalization;
using System.Text;

namespace Orvex.UI;

/// <summary>
/// Splits a text into visible characters and the style the tags give them: &lt;color=#RRGGBB&gt; or
/// #RRGGBBAA or a colour name, &lt;size=N&gt;, &lt;b&gt; and &lt;i&gt;, each closed by its end tag. Tags
/// nest. Anything that is not a well-formed tag, or an end tag with nothing open, stays as text.
/// </summary>
internal sealed class RichTextParser
{
    /// <summary>
    /// The last entry is the innermost open tag and the one in force; removing it brings back the
    /// value around it.
    /// </summary>
    readonly List<Color> _colors = new();
    readonly List<float> _sizes = new();
    /// <summary>
    /// Depths rather than flags, so in "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt;" the y is still
    /// bold.
    /// </summary>
    int _bold;
    int _italic;

    /// <summary>Appends the visible characters of <paramref name="text"/> to <paramref name="chars"/>.</summary>
    public void Parse(string text, bool rich, GlyphStyle baseStyle, List<LayoutChar> chars)
    {
        // The parser is reused between texts, so a tag left open in the last one would otherwise
        // style this one.
        _colors.Clear();
        _sizes.Clear();
        _bold = 0;
        _italic = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<' && TryTag(text, i, out int end))
            {
                i = end;
                continue;
            }
            // An unpaired surrogate becomes U+FFFD and consumes one UTF-16 unit, so the loop still
            // advances.
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out Rune rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = 1;
            }
            // Dropping '\r' makes "\r\n" a single line break.
            if (rune.Value != '\r')
            {
                GlyphStyle style = baseStyle;
                if (_bold > 0)
                {
                    style |= GlyphStyle.Bold;
                }
                if (_italic > 0)
                {
                    style |= GlyphStyle.Italic;
                }
                // `SourceIndex` counts tag characters too: in "<b>A" the A has index 3. Face,
                // glyph and advance stay at their defaults until `TextLayout.Prepare` sets them.
                chars.Add(new LayoutChar
                {
                    CodePoint = rune.Value,
                    SourceIndex = i,
                    HasColor = _colors.Count > 0,
                    Color = _colors.Count > 0 ? _colors[^1] : default,
                    SizeTag = _sizes.Count > 0 ? _sizes[^1] : 0f,
                    Style = style,
                });
            }
            i += used;
        }
    }

    /// <summary>Applies the tag starting at <paramref name="start"/> when it is one; <paramref name="end"/> is the index after it.</summary>
    bool TryTag(string text, int start, out int end)
    {
        end = 0;
        // No tag holds a '<', so the scan for its '>' stops at the next '<', where the next attempt starts:
        // every character is looked at once or twice, however many '<' never close.
        int found = text.AsSpan(start + 1).IndexOfAny('<', '>');
        if (found < 0 || text[start + 1 + found] == '<')
        {
            return false;
        }
        int close = start + 1 + found;
        ReadOnlySpan<char> tag = text.AsSpan(start + 1, close - start - 1);
        end = close + 1;
        switch (tag)
        {
            case "b":
                _bold++;
                return true;
            case "/b":
                return Close(ref _bold);
            case "i":
                _italic++;
                return true;
            case "/i":
                return Close(ref _italic);
            case "/color":
                return Pop(_colors);
            case "/size":
                return Pop(_sizes);
        }
        if (tag.StartsWith("color="))
        {
            if (!TryColor(Unquote(tag[6..]), out Color color))
            {
                return false;
            }
            _colors.Add(color);
            return true;
        }
        if (tag.StartsWith("size="))
        {
            if (!float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0f) || !float.IsFinite(size))
            {
                return false;
            }
            _sizes.Add(size);
            return true;
        }
        return false;
    }

    static bool Close(ref int depth)
    {
        if (depth == 0)
        {
            return false;
        }
        depth--;
        return true;
    }

    static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0)
        {
            return false;
        }
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    /// <summary>
    /// The length check keeps a lone quote from counting as both opening and closing quote.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            ReadOnlySpan<char> hex = value[1..];
            // The length is checked separately because `TryParse` also accepts shorter hex
            // numbers.
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
            {
                return false;
            }
            if (hex.Length == 6)
            {
                // Six digits get an opaque alpha byte: FF8000 becomes 0xFF8000FF, matching the
                // RRGGBBAA order unpacked below.
                bits = (bits << 8) | 0xFF;
            }
            color = Color.FromBytes((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
            return true;
        }
        // Names match case-sensitively; an unknown one yields null, which leaves the whole tag
        // visible as text.
        Color? named = value switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => new Color(0f, 0.5f, 0f),
            "lime" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => new Color(1f, 1f, 0f),
            "cyan" or "aqua" => Color.Cyan,
            "magenta" or "fuchsia" => Color.Magenta,
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "orange" => new Color(1f, 0.647f, 0f),
            "purple" => new Color(0.5f, 0f, 0.5f),
            "brown" => new Color(0.647f, 0.165f, 0.165f),
            _ => null,
        };
        color = named.GetValueOrDefault();
        return named.HasValue;
    }
}
