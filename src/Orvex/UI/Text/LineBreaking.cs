namespace Orvex.UI;

/// <summary>
/// Where lines may break (a subset of the Unicode line-breaking rules): after spaces, after a hyphen or
/// dash inside a word, and before or after Chinese, Japanese and Korean characters, but not before closing
/// punctuation or after opening punctuation. Layout asks only between grapheme clusters.
/// </summary>
internal static class LineBreaking
{
    public static bool CanBreakBefore(List<LayoutChar> chars, int index)
    {
        LayoutChar previous = chars[index - 1];
        LayoutChar current = chars[index];
        if (current.IsSpace)
        {
            return false;
        }
        if (previous.IsSpace)
        {
            return true;
        }
        if (IsClosing(current.CodePoint) || IsOpening(previous.CodePoint))
        {
            return false;
        }
        if (IsHyphen(previous.CodePoint))
        {
            // After a hyphen or dash inside a word ("Jean-Luc"), but not before a number ("-5" stays whole).
            return index >= 2 && !chars[index - 2].IsSpace && !char.IsAsciiDigit((char)Math.Min(current.CodePoint, 0xFFFF));
        }
        return IsIdeographic(current.CodePoint) || IsIdeographic(previous.CodePoint);
    }

    /// <summary>Characters of scripts written without spaces, each of which may start a line.</summary>
    static bool IsIdeographic(int c) =>
        c is >= 0x2E80 and <= 0x9FFF       // radicals, kana, CJK symbols and ideographs
        or >= 0xAC00 and <= 0xD7AF         // Hangul syllables
        or >= 0xF900 and <= 0xFAFF         // compatibility ideographs
        or >= 0xFF00 and <= 0xFFEF         // full-width forms
        or >= 0x20000 and <= 0x3FFFF;      // ideograph extensions

    static bool IsClosing(int c) =>
        c is '.' or ',' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or '%'
        or '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '》' or '〉' or '…' or '～' or '·' or 'ー';

    static bool IsHyphen(int c) => c is '-' or 0x2010 or 0x2012 or 0x2013;

    static bool IsOpening(int c) =>
        c is '(' or '[' or '{' or '（' or '「' or '『' or '【' or '《' or '〈';
}
