using System.Globalization;

namespace Orvex.UI;

/// <summary>
/// Grapheme cluster boundaries of a string (what a reader sees as one character: a letter with its
/// marks, an emoji with its modifiers and joiners, a flag), for editing that never splits one.
/// </summary>
internal static class Graphemes
{
    /// <summary>The boundary before <paramref name="index"/> (0 at the start).</summary>
    public static int Previous(string text, int index)
    {
        int previous = 0;
        int at = 0;
        while (at < index && at < text.Length)
        {
            previous = at;
            at += Length(text, at);
        }
        return previous;
    }

    /// <summary>The boundary after <paramref name="index"/> (the length at the end).</summary>
    public static int Next(string text, int index)
    {
        int at = 0;
        while (at <= index && at < text.Length)
        {
            at += Length(text, at);
        }
        return Math.Min(at, text.Length);
    }

    /// <summary>The last boundary at or before <paramref name="index"/>.</summary>
    public static int Floor(string text, int index)
    {
        if (index >= text.Length)
        {
            return text.Length;
        }
        int at = 0;
        while (true)
        {
            int next = at + Length(text, at);
            if (next > index)
            {
                return at;
            }
            at = next;
        }
    }

    /// <summary>The boundary nearest <paramref name="index"/> in the direction of <paramref name="forward"/>.</summary>
    public static int Snap(string text, int index, bool forward)
    {
        int floor = Floor(text, index);
        return floor == index || !forward ? floor : Next(text, floor);
    }

    static int Length(string text, int at) => Math.Max(1, StringInfo.GetNextTextElementLength(text, at));
}
