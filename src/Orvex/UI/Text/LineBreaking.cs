namespace Orvex.UI;

/// <summary>
/// Where lines may break: after spaces, and before or after Chinese, Japanese and Korean characters, but
/// not before closing punctuation or after opening punctuation.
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

    static bool IsOpening(int c) =>
        c is '(' or '[' or '{' or '（' or '「' or '『' or '【' or '《' or '〈';
}
