using System.Globalization;

namespace Orvex.UI;

/// <summary>
/// The embedding levels of a paragraph by the Unicode bidirectional algorithm, for implicit text: the
/// weak-type rules (digits, separators, marks), the neutral rules and the implicit levels. Explicit
/// embedding, override and isolate controls are treated as marks, and bracket pairs as plain neutrals.
/// Even levels run left to right, odd levels right to left.
/// </summary>
internal static class Bidi
{
    /// <summary>The bidirectional type of a code point.</summary>
    public static BidiClass ClassOf(int c)
    {
        if (c < 0x80)
        {
            return c switch
            {
                '\n' or '\r' => BidiClass.B,
                '\t' => BidiClass.S,
                ' ' => BidiClass.WS,
                >= '0' and <= '9' => BidiClass.EN,
                '+' or '-' => BidiClass.ES,
                '#' or '$' or '%' => BidiClass.ET,
                ',' or '.' or '/' or ':' => BidiClass.CS,
                >= 'A' and <= 'Z' or >= 'a' and <= 'z' => BidiClass.L,
                _ => BidiClass.ON,
            };
        }
        if (c is >= 0x0660 and <= 0x0669 or 0x066B or 0x066C or >= 0x0600 and <= 0x0605 or 0x08E2)
        {
            return BidiClass.AN;
        }
        if (c is >= 0x06F0 and <= 0x06F9)
        {
            return BidiClass.EN;
        }
        UnicodeCategory category = CharUnicodeInfo.GetUnicodeCategory(c);
        switch (category)
        {
            case UnicodeCategory.NonSpacingMark:
            case UnicodeCategory.EnclosingMark:
                return BidiClass.NSM;
            case UnicodeCategory.Format:
                // Joiners and the bidi controls; the marks U+200E and U+200F are strong.
                return c switch
                {
                    0x200E => BidiClass.L,
                    0x200F => BidiClass.R,
                    0x061C => BidiClass.AL,
                    _ => BidiClass.NSM,
                };
            case UnicodeCategory.SpaceSeparator:
                return c == 0xA0 ? BidiClass.CS : BidiClass.WS;
            case UnicodeCategory.LineSeparator:
                return BidiClass.WS;
            case UnicodeCategory.ParagraphSeparator:
                return BidiClass.B;
            case UnicodeCategory.CurrencySymbol:
                return BidiClass.ET;
        }
        if (c is >= 0x0590 and <= 0x05FF or >= 0x07C0 and <= 0x085F or >= 0xFB1D and <= 0xFB4F
            or >= 0x10800 and <= 0x10CFF or >= 0x10D40 and <= 0x10EBF or >= 0x1E800 and <= 0x1EC6F)
        {
            return BidiClass.R;
        }
        if (c is >= 0x0600 and <= 0x07BF or >= 0x0860 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF
            or >= 0x10D00 and <= 0x10D3F or >= 0x10EC0 and <= 0x10EFF or >= 0x1EC70 and <= 0x1EFFF)
        {
            return BidiClass.AL;
        }
        switch (category)
        {
            case UnicodeCategory.DecimalDigitNumber:
                return BidiClass.EN;
            case UnicodeCategory.UppercaseLetter:
            case UnicodeCategory.LowercaseLetter:
            case UnicodeCategory.TitlecaseLetter:
            case UnicodeCategory.ModifierLetter:
            case UnicodeCategory.OtherLetter:
            case UnicodeCategory.SpacingCombiningMark:
            case UnicodeCategory.LetterNumber:
                return BidiClass.L;
            default:
                return c is 0xB0 or 0xB1 or 0x2030 or 0x2031 or 0x2032 or 0x2033 or 0x2034 or 0x212E ? BidiClass.ET : BidiClass.ON;
        }
    }

    /// <summary>True when the first strong character of <paramref name="types"/> runs right to left.</summary>
    public static bool IsRightToLeft(ReadOnlySpan<BidiClass> types)
    {
        foreach (BidiClass type in types)
        {
            if (type == BidiClass.L)
            {
                return false;
            }
            if (type is BidiClass.R or BidiClass.AL)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Fills <paramref name="levels"/> for one paragraph of types (no paragraph separator inside) at
    /// <paramref name="paragraphLevel"/>; <paramref name="types"/> is rewritten as the rules resolve it.
    /// </summary>
    public static void Resolve(Span<BidiClass> types, Span<byte> levels, byte paragraphLevel)
    {
        int n = types.Length;
        BidiClass sos = paragraphLevel % 2 == 0 ? BidiClass.L : BidiClass.R;
        // W1: marks take the type before them.
        BidiClass previous = sos;
        for (int i = 0; i < n; i++)
        {
            if (types[i] == BidiClass.NSM)
            {
                types[i] = previous;
            }
            previous = types[i];
        }
        // W2 and W3: digits after Arabic letters are Arabic digits; Arabic letters are right to left.
        BidiClass strong = sos;
        for (int i = 0; i < n; i++)
        {
            BidiClass t = types[i];
            if (t is BidiClass.L or BidiClass.R or BidiClass.AL)
            {
                strong = t;
            }
            if (t == BidiClass.EN && strong == BidiClass.AL)
            {
                types[i] = BidiClass.AN;
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (types[i] == BidiClass.AL)
            {
                types[i] = BidiClass.R;
            }
        }
        // W4: one separator between two numbers of a kind joins them.
        for (int i = 1; i + 1 < n; i++)
        {
            BidiClass before = types[i - 1];
            BidiClass after = types[i + 1];
            if (types[i] == BidiClass.ES && before == BidiClass.EN && after == BidiClass.EN)
            {
                types[i] = BidiClass.EN;
            }
            else if (types[i] == BidiClass.CS && before == after && before is BidiClass.EN or BidiClass.AN)
            {
                types[i] = before;
            }
        }
        // W5: currency and percent signs beside European digits count as digits.
        for (int i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.ET)
            {
                continue;
            }
            int end = i;
            while (end < n && types[end] == BidiClass.ET)
            {
                end++;
            }
            bool touches = (i > 0 && types[i - 1] == BidiClass.EN) || (end < n && types[end] == BidiClass.EN);
            for (int j = i; j < end; j++)
            {
                types[j] = touches ? BidiClass.EN : BidiClass.ON;
            }
            i = end - 1;
        }
        // W6 and W7: leftover separators are neutral; European digits after a left-to-right letter are left to right.
        strong = sos;
        for (int i = 0; i < n; i++)
        {
            BidiClass t = types[i];
            if (t is BidiClass.ES or BidiClass.CS)
            {
                types[i] = BidiClass.ON;
            }
            else if (t is BidiClass.L or BidiClass.R)
            {
                strong = t;
            }
            else if (t == BidiClass.EN && strong == BidiClass.L)
            {
                types[i] = BidiClass.L;
            }
        }
        // N1 and N2: neutrals between two of one direction take it, others the paragraph's.
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(types[i]))
            {
                continue;
            }
            int end = i;
            while (end < n && IsNeutral(types[end]))
            {
                end++;
            }
            BidiClass before = i == 0 ? sos : Direction(types[i - 1]);
            BidiClass after = end == n ? sos : Direction(types[end]);
            BidiClass resolved = before == after ? before : sos;
            for (int j = i; j < end; j++)
            {
                types[j] = resolved;
            }
            i = end - 1;
        }
        // I1 and I2: implicit levels.
        for (int i = 0; i < n; i++)
        {
            BidiClass t = types[i];
            byte level = paragraphLevel;
            if (level % 2 == 0)
            {
                level += t switch { BidiClass.R => (byte)1, BidiClass.AN or BidiClass.EN => (byte)2, _ => (byte)0 };
            }
            else if (t is BidiClass.L or BidiClass.EN or BidiClass.AN)
            {
                level++;
            }
            levels[i] = level;
        }
    }

    static bool IsNeutral(BidiClass t) => t is BidiClass.ON or BidiClass.WS or BidiClass.S or BidiClass.B;

    static BidiClass Direction(BidiClass t) => t == BidiClass.L ? BidiClass.L : BidiClass.R;

    /// <summary>
    /// Writes into <paramref name="order"/> the visual order (left to right) of the items of one line whose
    /// levels are <paramref name="levels"/>: from the highest level down to the lowest odd one, every
    /// stretch at that level or above is reversed.
    /// </summary>
    public static void Reorder(ReadOnlySpan<byte> levels, Span<int> order)
    {
        int n = levels.Length;
        byte highest = 0;
        byte lowestOdd = byte.MaxValue;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            highest = Math.Max(highest, levels[i]);
            if (levels[i] % 2 == 1)
            {
                lowestOdd = Math.Min(lowestOdd, levels[i]);
            }
        }
        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[order[i]] < level)
                {
                    continue;
                }
                int end = i;
                while (end < n && levels[order[end]] >= level)
                {
                    end++;
                }
                order[i..end].Reverse();
                i = end;
            }
        }
    }
}
